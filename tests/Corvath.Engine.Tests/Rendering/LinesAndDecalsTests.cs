/*
 * Checks trails, lines and decals by the positions and directions they work out. The trail and
 * line tests add their component in the callback given to TestEngine, keep it in a captured local
 * and then move its transform. The trail test also steps the engine, because points are laid and
 * aged as frames pass. The decal cases need no stepping: they read the mark's transform straight
 * after creation.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class LinesAndDecalsTests
{
    [Fact]
    public void TrailsDropPointsOlderThanTheirTimeAndSkipTinyMoves()
    {
        TrailRenderer? trail = null;
        var t = new TestEngine(_ =>
        {
            trail = new SceneObject("Bullet").AddComponent<TrailRenderer>();
            trail.Time = 0.1f;
            trail.MinVertexDistance = 0.5f;
        });
        // Each move of 1 is over the 0.5 minimum, so every step lays a point. The range of 4 to 6
        // leaves room for up to two more than the four moves.
        for (int i = 0; i < 4; i++)
        {
            trail!.Transform.Position += new Vector3(0, 0, 1);
            t.Step();
        }
        Assert.InRange(trail!.PointCount, 4, 6);
        Assert.Equal(trail.Transform.Position, trail.PointAt(trail.PointCount - 1)); // newest last
        Assert.True(trail.AgeAt(0) > trail.AgeAt(trail.PointCount - 1));
        int before = trail.PointCount;
        trail.Transform.Position += new Vector3(0, 0, 0.1f);  // under the minimum distance: the last point moves
        t.Step();
        Assert.True(trail.PointCount <= before);
        // With emission off no new point is laid, and 0.2 s is twice the trail's time, so even the
        // newest point must expire.
        trail.Emitting = false;
        t.Host.RunFor(0.2f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void LocalLinesFollowTheirObject()
    {
        LineRenderer? line = null;
        _ = new TestEngine(_ =>
        {
            line = new SceneObject("Laser").AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.SetPositions([Vector3.Zero, new Vector3(0, 0, 10)]);
        });
        line!.Transform.Position = new Vector3(1, 2, 3);
        line.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The object moves after its points are set, so the world point must follow the current
        // transform. A quarter turn about Y takes (0, 0, 10) to (10, 0, 0), and adding (1, 2, 3)
        // gives (11, 2, 3).
        var end = line.WorldPoint(1);
        Assert.Equal(11f, end.X, 3);
        Assert.Equal(2f, end.Y, 3);
        Assert.Equal(3f, end.Z, 3);
        line.PositionCount = 1;
        Assert.Equal(1, line.PositionCount);
    }

    /// <summary>
    /// The straight-up normal matters because it is parallel to the usual up axis, which then can't
    /// settle how a quad is turned about its normal.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0.6f, 0.8f, 0)]
    public void DecalsLieOnTheSurfaceFacingOutOfIt(float nx, float ny, float nz)
    {
        _ = new TestEngine();
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        var mark = Decals.Create(new Material("Unlit"), new Vector3(2, 1, 5), normal, 0.2f);
        var t = mark.Transform;
        // The quad's front faces its −Z; that must be the surface normal, and the mark sits just above the surface.
        var front = t.TransformDirection(-Vec.Forward);
        Assert.True(Vector3.Dot(front, normal) > 0.9999f);
        // The dot product measures only the height along the normal, so it holds for slanted
        // surfaces too.
        Assert.Equal(Decals.SurfaceOffset, Vector3.Dot(t.Position - new Vector3(2, 1, 5), normal), 5);
        Assert.Equal(0.2f, t.LocalScale.X, 5);
    }
}
