/*
 * Checks how the player is attached to moving carriers and released, how a ladder is climbed, and
 * that a time scale of zero freezes the player's state. The riding tests read both the walker's
 * playerParented flag and the actual transform parent, since the two must agree. The pause test
 * compares two dictionaries built by Snapshot, one taken before a burst of input and one after.
 */
using System.Numerics;
using System.Reflection;
using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Player;

public sealed class RideClimbAndPauseTests
{
    [Theory]
    [InlineData("Moving Platform")]
    [InlineData("Elevator")]
    public void Standing_on_a_mover_carries_the_player_with_it(string mover)
    {
        var w = new TrainingWorld();
        var carrier = w.Engine.Scenes.ActiveScene.Find(mover)!;
        // The carrier's walking surface lies 0.25 m above its position; the same offset is used
        // for the feet check at the end.
        Vector3 top = carrier.Transform.Position + new Vector3(0f, 0.25f, 0f);
        w.PlaceAt(top + new Vector3(0f, 0.05f, 0f), settle: 0.3f);
        Assert.True(w.Walker.playerParented);
        Assert.Same(carrier.Transform, w.Body.Transform.Parent);

        Vector3 carrierStart = carrier.Transform.Position, bodyStart = w.Position;
        w.RunFor(2.5f);
        Vector3 moved = carrier.Transform.Position - carrierStart;
        // Without this, a carrier that stood still would pass the next check with both
        // displacements near zero.
        Assert.True(moved.Length() > 1.5f, "the mover did not move");
        Assert.True(Vector3.Distance(w.Position - bodyStart, moved) < 0.1f, $"body moved {w.Position - bodyStart}, carrier {moved}");
        Assert.InRange(w.FeetY - (carrier.Transform.Position.Y + 0.25f), -0.06f, 0.06f);
    }

    [Fact]
    public void Walking_off_the_platform_lets_go_of_it()
    {
        var w = new TrainingWorld();
        // A body model whose first-person body rides along with the player.
        var model = new SceneObject("Body Model").AddComponent<PlayerCharacter_Krt>();
        model.fpBodyObj = new SceneObject("First-person Body");
        // Set before the player is placed on the platform, so that boarding finds the model and
        // parents its body as well.
        w.Walker.PlayerCharacterComponent = model;
        var platform = w.Engine.Scenes.ActiveScene.Find("Moving Platform")!;
        w.PlaceAt(platform.Transform.Position + new Vector3(0f, 0.3f, 0f), yaw: 270f, settle: 0.3f);
        Assert.True(w.Walker.playerParented);
        Assert.Same(platform.Transform, model.fpBodyObj.Transform.Parent);
        w.Hold("W");
        Assert.True(w.RunUntil(() => !w.Walker.playerParented, 3f));
        // The vitals dissolved the assembly's root at start, so the body goes back to the top level.
        Assert.Null(w.Body.Transform.Parent);
        Assert.Null(w.Walker.CameraObj!.Transform.Parent);
        Assert.Null(model.fpBodyObj.Transform.Parent);
    }

    [Fact]
    public void The_ladder_takes_the_player_up_the_tower()
    {
        var w = new TrainingWorld();
        var ladder = (TrainingLayout.LadderMin + TrainingLayout.LadderMax) * 0.5f;
        w.PlaceAt(new Vector3(ladder.X, 0f, TrainingLayout.LadderMin.Z - 1f), 0f, 30f);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.climbing, 2f), "never reached the ladder");
        w.Host.Step(2);
        Assert.True(w.Walker.hideWeapon);
        // Both conditions are needed: the height alone could be met while still on the ladder, and
        // the end of climbing alone could mean a slip partway up.
        Assert.True(w.RunUntil(() => w.FeetY > TrainingLayout.TowerMax.Y - 0.05f && !w.Walker.climbing, 12f), $"stuck at {w.FeetY}");
        w.RunFor(0.5f);
        Assert.InRange(w.FeetY, TrainingLayout.TowerMax.Y - 0.06f, TrainingLayout.TowerMax.Y + 0.06f);
        Assert.False(w.Walker.hideWeapon);
    }

    [Fact]
    public void Nothing_changes_at_time_scale_zero()
    {
        var w = new TrainingWorld();
        w.Hold("W", "LeftShift");
        w.RunFor(1f);
        w.Engine.Time.TimeScale = 0f;
        // One frame at time scale zero runs before the first snapshot, so a change made on
        // entering the pause is not counted as a change during it.
        w.Host.Step();
        var before = Snapshot(w);
        w.Release("LeftShift");
        w.Tap("C");
        w.Tap("Space");
        w.Hold("Z", "Q");
        w.RunFor(2f);
        w.Tap("Z");
        var after = Snapshot(w);
        // Boxed values are compared with Equals and no tolerance, so even a tiny drift in a float
        // fails and is reported by name.
        foreach (var (name, value) in before)
            Assert.True(Equals(value, after[name]), $"{name} changed from {value} to {after[name]}");
    }

    /// <summary>Every field of the walker and of the input-free parts of the player, with the body's pose.</summary>
    private static Dictionary<string, object?> Snapshot(TrainingWorld w)
    {
        var values = new Dictionary<string, object?>();
        // Reflection picks up public instance fields, so a public field added to the walker is
        // covered without touching this test. Private fields and properties are not read here.
        foreach (var f in typeof(FPSRigidBodyWalker_Krt).GetFields(BindingFlags.Public | BindingFlags.Instance))
            values["walker." + f.Name] = f.GetValue(w.Walker);
        values["body.position"] = w.Position;
        values["body.rotation"] = w.Body.Transform.Rotation;
        values["body.velocity"] = w.Rb.Velocity;
        values["capsule.height"] = w.Walker.capsule.Height;
        values["player.hitPoints"] = w.Player.hitPoints;
        values["look.pitch"] = w.Look.inputY;
        values["look.yaw"] = w.Look.inputX;
        return values;
    }
}
