/*
 * Drives the player with keys or stick axes and checks the resulting speed, direction and view
 * angles. Each case builds a fresh TrainingWorld and lets the motion settle before reading it;
 * walking speed is then measured over a further second, so the acceleration at the start does not
 * count.
 */
using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Game.Tests.Player;

public sealed class LocomotionTests
{
    /// <summary>
    /// Forward and sideways together still give 4.0, not 4.0 times the square root of two, and the
    /// direction splits evenly as 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData("", "W", 4.0f, 0f, 1f)]
    [InlineData("", "D", 3.2f, 1f, 0f)]
    [InlineData("", "A", 3.2f, -1f, 0f)]
    [InlineData("", "S", 2.4f, 0f, -1f)]
    [InlineData("", "W+D", 4.0f, 0.7071f, 0.7071f)]
    [InlineData("C", "W", 2.2f, 0f, 1f)]
    [InlineData("Z", "W", 0.99f, 0f, 1f)]
    [InlineData("", "W+LeftShift", 9.0f, 0f, 1f)]
    public void Settled_speed_on_flat_ground(string stanceKey, string keys, float expected, float dirX, float dirZ)
    {
        var w = new TrainingWorld();
        // Open ground behind the spawn, clear in every direction these cases walk.
        w.PlaceAt(new Vector3(0f, 0f, -30f));
        // The stance key is up again before walking starts, so the stance has to outlast the tap.
        if (stanceKey.Length > 0) { w.Tap(stanceKey); w.RunFor(1.2f); }
        w.Hold(keys.Split('+'));
        w.RunFor(2.5f);
        float speed = w.MeasureSpeed(1f, out var dir);
        Assert.InRange(speed, expected - 0.1f, expected + 0.1f);
        Assert.InRange(Vector3.Dot(dir, new Vector3(dirX, 0f, dirZ)), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(30f)]
    public void Walking_speed_does_not_depend_on_the_frame_rate(float fps)
    {
        var w = new TrainingWorld(1f / fps);
        w.Hold("W");
        w.RunFor(2.5f);
        Assert.InRange(w.MeasureSpeed(1f, out _), 3.9f, 4.1f);
    }

    /// <summary>
    /// The cases fit a dead zone of 0.15 with the rest rescaled: (0.575 - 0.15) / 0.85 = 0.5, half
    /// of 4 m/s, while 0.1 falls inside it.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.575f, 2f)]
    [InlineData(0.1f, 0f)]
    public void The_move_stick_walks_at_its_deflection_past_the_dead_zone(float stick, float expected)
    {
        var w = new TrainingWorld();
        w.Keys.SetAxis("Joystick Move Y", stick);
        w.RunFor(2.5f);
        Assert.InRange(w.MeasureSpeed(1f, out _), expected - 0.1f, expected + 0.1f);
    }

    [Fact]
    public void The_look_stick_turns_the_view_and_the_body_follows_in_yaw_only()
    {
        var w = new TrainingWorld();
        w.Keys.SetAxis("Joystick Look X", 1f);
        w.Keys.SetAxis("Joystick Look Y", 1f);
        w.RunFor(0.5f);
        w.Keys.SetAxis("Joystick Look X", 0f);
        w.Keys.SetAxis("Joystick Look Y", 0f);
        w.RunFor(0.2f);
        Assert.InRange(w.Look.inputX, 60f, 90f);
        Assert.InRange(w.Look.inputY, 60f, 85f);
        // Positive pitch looks up: the rig's forward rises, turned toward +X by the yaw.
        var forward = w.Walker.CameraObj!.Transform.Forward;
        Assert.True(forward.Y > 0.85f && forward.X > 0f, $"rig forward {forward}");
        // The body matches the yaw but stays upright; the pitch shows only on the camera rig.
        var euler = w.Body.Transform.EulerAngles;
        Assert.Equal(w.Look.inputX, euler.Y, 1);
        Assert.Equal(0f, euler.X, 3);
        Assert.Equal(0f, euler.Z, 3);
    }
}
