/*
 * Covers the rule that separates life from death and several things around the player that act on
 * health or react to movement. PlayerLife is called directly, while the lean collider, pain flash
 * and climb volume run in VitalsWorld. Walking, hazards and the opponent need the floor, keys and
 * attacker of TrainingWorld. Expected values follow from elapsed simulated time, so changing a run
 * length shifts what the later checks mean.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Scheduling;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Tests.Player;

namespace Corvath.Game.Tests.Vitals;

public class LifeRuleAndCompanionsTests
{
    [Theory]
    [InlineData(100f, false)]
    [InlineData(1f, false)]     // exactly one hit point is still alive
    [InlineData(0.99f, true)]
    [InlineData(0f, true)]
    [InlineData(-40f, true)]
    public void Below_one_hit_point_the_player_is_dead(float hitPoints, bool dead)
    {
        // Both questions are asked for each value, so the two methods must stay exact opposites,
        // also at the limit of 1.
        Assert.Equal(dead, PlayerLife.IsDead(hitPoints));
        Assert.Equal(!dead, PlayerLife.IsAlive(hitPoints));
    }

    [Theory]
    [InlineData(1f, true)]      // used to stand frozen: alive for the dialog, dead for the legs
    [InlineData(0.5f, false)]   // used to lean and animate while the failure dialog was on its way
    public void The_walker_moves_exactly_while_the_player_is_alive(float hitPoints, bool moves)
    {
        var t = new TrainingWorld();
        t.Player.hitPoints = hitPoints;
        t.Hold("W");
        float speed = t.MeasureSpeed(1f, out _);
        t.Release("W");
        Assert.Equal(moves, speed > 2f);
        // A dead player's capsule must be lower than when crouching, so the pose is tied to the
        // same life rule as the speed.
        bool proneHeight = t.Walker.capsule.Height < t.Walker.crouchingCapsuleHeight;
        Assert.Equal(!moves, proneHeight);
    }

    [Fact]
    public void Hits_on_the_lean_collider_are_hits_on_the_player()
    {
        var w = new VitalsWorld();
        var lean = w.Walker.leanObj!.GetComponent<LeanColliderDamage_Krt>()!;
        Assert.Same(w.Player, lean.FPSPlayerComponent);
        // The message goes to the lean object and not to the player, so the loss of 15 proves that
        // the collider passes it on.
        w.Walker.leanObj.Send("ApplyDamage", 15f);
        Assert.Equal(85f, w.Player.hitPoints, 3);
    }

    [Fact]
    public void The_pain_flash_is_gone_after_about_0_65_s_and_its_routine_ends_after_about_2_s()
    {
        var w = new VitalsWorld();
        var fade = w.Player.painFadeComponent!;
        // The fade is called directly here and not through a hit, so the test switches its object
        // on itself.
        w.Player.painFadeObj!.SetActive(true);
        fade.FadeIn(new Color(1f, 0f, 0f, 0.5f), 0.75f);
        Assert.InRange(w.FlashAlpha, 0.48f, 0.5f); // the first step already shows almost all of it
        w.RunFor(0.6f);
        Assert.True(w.FlashAlpha > 0f);
        w.RunFor(0.1f);
        Assert.Equal(0f, w.FlashAlpha);
        // This brings the total to 0.6 + 0.1 + 1.2 = 1.9 s. The routine outlives the visible flash
        // by more than a second, so zero alpha does not mean that it has ended.
        w.RunFor(1.2f);
        Assert.True(w.Engine.Scheduler.RoutineCount(fade) > 0, "still running at 1.9 s");
        w.RunFor(0.1f);
        Assert.Equal(0, w.Engine.Scheduler.RoutineCount(fade));
    }

    [Fact]
    public void An_edge_climb_volume_switches_its_box_on_when_something_enters()
    {
        BoxCollider? edge = null;
        var w = new VitalsWorld(extra: _ =>
        {
            var edgeObj = new SceneObject("Edge") { Layer = 2 };
            edgeObj.Transform.Position = new Vector3(0f, 3f, 10f);
            edge = edgeObj.AddComponent<BoxCollider>();
            edge.IsTrigger = true;
            // The box starts switched off, so finding it on at the end can only come from entering
            // the volume.
            edge.Enabled = false;
            var volume = LevelGeometry.Volume("EdgeVolume", new Vector3(-1f, 0f, 4f), new Vector3(1f, 2f, 6f), GameLayers.IgnoreRaycast);
            volume.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = edge;
        });
        // Standing outside first shows that the volume does not act merely because the scene has
        // started.
        w.RunFor(0.3f);
        Assert.False(edge!.Enabled);
        w.Host.Engine.GetService<Engine.Hosting.IScriptInputSink>()!.SetKey("W", true); // walk into it
        w.RunFor(1.2f);
        Assert.True(edge.Enabled);
    }

    [Fact]
    public void The_training_hazards_hurt_by_the_second_and_the_opponent_is_stopped_by_a_block()
    {
        var t = new TrainingWorld();
        var centre = (TrainingHazards.HazardMin + TrainingHazards.HazardMax) * 0.5f;
        t.PlaceAt(new Vector3(centre.X, 0f, centre.Z), settle: 0.05f);
        // At 10 a second, 2.5 s cost about 25 points and leave 75; the range allows for the
        // settling time and for tick timing.
        t.RunFor(2.5f);
        Assert.InRange(t.Player.hitPoints, 65f, 80f); // 10 a second

        var foe = t.Engine.Scenes.ActiveScene.Find("Attacker")!;
        var attacker = foe.GetComponent<TrainingAttacker>()!;
        // Health is refilled so that the hazard's damage does not enter the count of blows.
        t.Player.hitPoints = 100f;
        // Stand in reach, facing the opponent (it is to the north).
        t.PlaceAt(TrainingHazards.AttackerPosition - new Vector3(0f, 0f, 1.8f), yaw: 0f, settle: 0.05f);
        t.RunFor(2.3f); // the wind-up and the first blow, then one more 1.5 s later
        Assert.Equal(100f - 2 * attacker.damage, t.Player.hitPoints, 2);

        var (weapon, _) = WeaponDoubles.Install(t.Player);
        // With zoomIsBlock set, the zoomed flag below raises the block. A defence of 0.75 lets a
        // quarter of each melee blow through.
        weapon.zoomIsBlock = true;
        weapon.blockDefenseAmt = 0.75f;
        weapon.blockCoverage = 0.5f;
        weapon.onlyBlockMelee = true;
        weapon.shootStartTime = -100f;
        float before = t.Player.hitPoints;
        t.Player.zoomed = true;
        t.RunFor(1.5f); // the third blow, a quarter of it through the block
        Assert.Equal(before - attacker.damage * 0.25f, t.Player.hitPoints, 2);
    }
}
