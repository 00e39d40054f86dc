/*
 * Checks that the playable scenes are assembled with one working player and that raw input becomes
 * the flags and stick values the walker reads. The tests drive a headless engine frame by frame: a
 * scene is loaded, a few frames are stepped, and the live objects are then inspected. Most use a
 * ready world or fixture, while the last test builds a bare scene to see how the walker copes
 * without its companions. Each test makes its own host, so frame counts start afresh.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Tests.Flow;

namespace Corvath.Game.Tests.Player;

public sealed class AssemblyAndInputTests
{
    [Theory]
    [InlineData("Game_Scene")]
    [InlineData(TrainingSceneBuilder.SceneName)]
    public void The_scenes_hold_one_player_with_its_camera(string scene)
    {
        var f = new FlowFixture();
        InputSystem.Install(f.Engine);
        f.Engine.Scenes.Load(scene);
        f.Host.Step(3);
        var players = f.Engine.Scenes.ActiveScene.FindAllTagged("Player");
        // Other objects may carry the Player tag too, so the body is picked out by its walker
        // component.
        var body = Assert.Single(players, p => p.GetComponent<FPSRigidBodyWalker_Krt>() is not null);
        Assert.Equal("Player", body.Name);
        var camera = Assert.Single(f.Engine.Scenes.ActiveScene.FindAllTagged("MainCamera"));
        Assert.NotNull(camera.GetComponent<CameraControl>());
        // The camera must hang directly under the walker's own CameraObj, or it would not follow
        // that rig.
        Assert.Same(body.GetComponent<FPSRigidBodyWalker_Krt>()!.CameraObj!.Transform, camera.Transform.Parent);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void The_training_player_starts_facing_forward_with_clear_flat_ground_ahead()
    {
        var w = new TrainingWorld();
        Assert.True(Vector3.Dot(w.Body.Transform.Forward, Vector3.UnitZ) > 0.999f);
        for (float x = -TrainingLayout.LaneHalfWidth; x <= TrainingLayout.LaneHalfWidth; x += 1f)
        for (float z = 0.5f; z <= TrainingLayout.LaneLength; z += 1f)
        {
            // Each ray starts 3 above the ground and reaches down to -7, so a hole, a step or an
            // obstacle in the lane shows as a miss or a height other than 0.
            Assert.True(ScenePhysics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out var hit, 10f, GameLayers.PlayerClip));
            Assert.Equal(0f, hit.Point.Y, 3);
        }
        // The box spans heights 0.1 to 2.9, which keeps it off the floor itself while catching
        // anything a standing player would bump into.
        Assert.False(ScenePhysics.CheckBox(new Vector3(0f, 1.5f, TrainingLayout.LaneLength / 2f + 0.5f),
            new Vector3(TrainingLayout.LaneHalfWidth, 1.4f, TrainingLayout.LaneLength / 2f), Quaternion.Identity, GameLayers.PlayerClip));
    }

    [Fact]
    public void Pressed_flags_last_one_frame_and_held_flags_while_down()
    {
        var w = new TrainingWorld();
        var input = w.Body.GetComponent<PlayerInputState>()!;
        w.Hold("Space");
        w.Host.Step();
        Assert.True(input.jumpPress && input.jumpHold);
        // The key is still down here, so only the press flag may drop.
        w.Host.Step();
        Assert.False(input.jumpPress);
        Assert.True(input.jumpHold);
        w.Release("Space");
        w.Host.Step();
        Assert.False(input.jumpHold);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.575f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-1f, -1f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void The_stick_dead_zone_is_removed_and_the_rest_rescaled(float x, float expectedX, float expectedY)
    {
        // What lies beyond the zone is stretched back to the full range: (0.575 - 0.15) / (1 -
        // 0.15) = 0.5. The sign is kept, and NaN comes out as zero.
        var v = PlayerInputState.RemoveDeadZone(new Vector2(x, 0f), 0.15f);
        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
    }

    [Fact]
    public void A_walker_without_its_parts_logs_one_error_and_leaves_the_game_running()
    {
        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.Add("Bare", _ => new SceneObject("Lonely").AddComponent<FPSRigidBodyWalker_Krt>());
        host.Engine.Scenes.Load("Bare");
        host.Step(5);
        // Five frames have run, so a walker that complained every frame would fail the single-line
        // check.
        Assert.Single(host.Engine.Log.Lines, l => l.Text.StartsWith("FPSRigidBodyWalker_Krt on 'Lonely'", StringComparison.Ordinal));
        Assert.Empty(host.Engine.Errors);
    }
}
