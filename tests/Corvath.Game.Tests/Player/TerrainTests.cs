/*
 * Walks the player onto steps, up slopes and into a crate, and checks which of them let it
 * through. Steps of 0.3 and 0.6 m and slopes up to 40° must be climbed, while the 1 m step and the
 * 50° slope must not. Every test starts 2 m short of its obstacle, holds W and judges by the
 * body's position or the height of its feet.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Content.Training;

namespace Corvath.Game.Tests.Player;

public sealed class TerrainTests
{
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, true)]
    [InlineData(1.0f, false)]
    public void Steps_up_to_the_step_height_are_climbed(float height, bool climbs)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Steps, s => s.height == height).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.StepFrontZ - 2f));
        w.Hold("W");
        bool onTop = w.RunUntil(() => w.Position.Z > TrainingLayout.StepFrontZ + 1f, 3f);
        if (climbs)
        {
            Assert.True(onTop);
            // The body has only just passed the edge, so it gets a moment to settle before its
            // height is held to 6 cm.
            w.RunFor(0.2f);
            Assert.InRange(w.FeetY, height - 0.06f, height + 0.06f);
        }
        else
        {
            // For the 1 m step the player has pushed for the full 3 s and must still be on the
            // ground in front of it.
            Assert.InRange(w.FeetY, -0.06f, 0.06f);
            Assert.True(w.Position.Z < TrainingLayout.StepFrontZ);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void Slopes_up_to_the_slope_limit_are_walked_up(float degrees, bool walksUp)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Slopes, s => s.degrees == degrees).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.SlopeStartZ - 2f));
        w.Hold("W");
        float highest = 0f;
        // Six seconds of walking sampled every 0.1 s. The highest point is kept because a player
        // on the 50° slope may rise a little and slide back. On the 20° slope, 2 m of height needs
        // about 5.5 m of ground.
        for (int i = 0; i < 60; i++) { w.RunFor(0.1f); highest = MathF.Max(highest, w.FeetY); }
        if (walksUp) Assert.True(highest > 2f, $"got only {highest} m up the {degrees}° slope");
        // Too steep: the drive stops once the body has risen 0.2 m over its lowest contact, and it slides back.
        else Assert.True(highest < 1.5f && w.FeetY < 1f, $"climbed {highest} m up the {degrees}° slope");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    public void Standing_still_on_a_walkable_slope_does_not_slide(float degrees)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Slopes, s => s.degrees == degrees).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.SlopeStartZ - 2f));
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.FeetY > 1.5f, 4f));
        w.Release("W");
        // Half a second lets the walking speed die away, so that the distance measured next is
        // sliding and not the end of the walk.
        w.RunFor(0.5f);
        Vector3 rest = w.Position;
        w.RunFor(2f);
        Assert.True(Vector3.Distance(rest, w.Position) < 0.05f, $"slid from {rest} to {w.Position}");
        Assert.True(w.Walker.frictionState);
    }

    [Fact]
    public void Loose_crates_are_pushed_not_treated_as_walls()
    {
        var w = new TrainingWorld();
        var crate = w.Engine.Scenes.ActiveScene.Find("Crate 5")!;
        Vector3 start = crate.Transform.Position;
        // Only the crate's x and z are used; y is 0 because PlaceAt takes the height of the feet,
        // not of the body's centre.
        w.PlaceAt(new Vector3(start.X, 0f, start.Z - 2f));
        w.Hold("W");
        w.RunFor(2f);
        Assert.True(crate.Transform.Position.Z > start.Z + 0.5f, "the crate did not move");
    }
}
