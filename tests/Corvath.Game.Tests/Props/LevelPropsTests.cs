/*
 * Runs one environment template as a live scene copy and checks its scenery. The test copies the
 * environment, lets it start, collects the logic components below its "Moving Props" object, and
 * compares their poses before and after thirty frames.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Tests.LevelBuild;

namespace Corvath.Game.Tests.Props;

public class LevelPropsTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 7)]
    [InlineData(4, 3)]
    public void EachEnvironmentsMovingPropsMoveInPlayAndBlockNothing(int environment, int movers)
    {
        var f = new LevelBuildFixture();
        var copy = SceneObject.Copy(f.Content.Environments[environment]!, Vector3.Zero, Quaternion.Identity);
        f.Step();
        var props = copy.Transform.Find("Moving Props")!.SceneObject;
        Assert.Empty(props.GetComponentsDownwards<Collider>(includeInactive: true));
        // Filtering by the Rotator's namespace keeps other logic under the node out of the count.
        var moving = props.GetComponentsDownwards<Logic>().Where(l => l.GetType().Namespace == typeof(Game.Props.Rotator).Namespace).ToArray();
        Assert.Equal(movers, moving.Length);
        var before = moving.Select(m => (m.Transform.Position, m.Transform.Rotation)).ToArray();
        f.Step(30);
        for (int i = 0; i < moving.Length; i++)
        {
            var t = moving[i].Transform;
            // The dot product is the cosine of half the turn, so 0.99999 demands about half a
            // degree.
            bool moved = Vector3.Distance(before[i].Position, t.Position) > 1e-3f || Quaternion.Dot(before[i].Rotation, t.Rotation) < 0.99999f;
            Assert.True(moved, $"{moving[i].SceneObject.Name} ({moving[i].GetType().Name}) stood still");
        }
    }
}
