/*
 * Checks the player's camera by driving a TrainingWorld with scripted keys and reading transforms
 * back. A test builds its own world, so no pose carries over from another case. Keys act only as
 * frames are stepped, so readings come after a run long enough for the motion to settle.
 */
using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Game.Tests.Player;

public sealed class CameraTests
{
    [Theory]
    [InlineData(144f)]
    [InlineData(60f)]
    [InlineData(75f)]
    public void The_view_moves_evenly_every_frame_while_walking(float fps)
    {
        var w = new TrainingWorld(1f / fps);
        var rig = w.Walker.CameraObj!.Transform;
        w.Hold("W");
        w.RunFor(2.5f);
        float least = float.MaxValue, most = 0f, last = rig.Position.Z;
        for (int i = 0; i < (int)fps; i++)
        {
            w.Host.Step();
            float step = rig.Position.Z - last;
            last = rig.Position.Z;
            least = MathF.Min(least, step);
            most = MathF.Max(most, step);
        }
        // One second of frames is sampled, and both extremes must stay within 20% of a 4 units per
        // second walk. At 60 fps that is about 0.067 a frame, between 0.053 and 0.08, so one
        // stalled frame (0) fails even if the next catches up.
        float expected = 4f / fps;
        Assert.True(least > expected * 0.8f && most < expected * 1.2f, $"frame steps from {least} to {most}, expected about {expected}");
    }

    [Theory]
    [InlineData("C", 0.45f)]
    [InlineData("Z", -0.2f)]
    public void The_camera_settles_at_the_stance_height(string key, float height)
    {
        var w = new TrainingWorld();
        var camera = w.Walker.mainCamTransform!;
        Assert.Equal(0.89f, camera.Position.Y - w.Position.Y, 2);
        w.Tap(key);
        w.RunFor(1.5f);
        Assert.Equal(height, camera.Position.Y - w.Position.Y, 2);
    }

    [Theory]
    [InlineData("Q", -0.75f)]
    [InlineData("E", 0.75f)]
    public void Leaning_moves_the_camera_sideways(string key, float offset)
    {
        var w = new TrainingWorld();
        var camera = w.Walker.mainCamTransform!;
        w.Hold(key);
        w.RunFor(1f);
        Assert.Equal(offset, w.Walker.leanPos, 2);
        Assert.Equal(offset, Vector3.Dot(camera.Position - w.Position, w.Body.Transform.Right), 2);
        Assert.True(w.Walker.leanCol!.Enabled);
        w.Release(key);
        w.RunFor(1f);
        Assert.Equal(0f, w.Walker.leanPos, 2);
        Assert.False(w.Walker.leanCol.Enabled);
    }
}
