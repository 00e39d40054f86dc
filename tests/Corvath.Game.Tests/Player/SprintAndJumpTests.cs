using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Tests.Player;

[LongRunning(2)]
public sealed class SprintAndJumpTests
{
    [Fact]
    public void Stamina_ends_a_sprint_after_five_seconds_and_comes_back_whole_three_seconds_after_running_stops()
    {
        var w = new TrainingWorld();
        // Five seconds at the 9 m/s sprint speed cover about 45 m, so the run starts far back.
        w.PlaceAt(new Vector3(0f, 0f, -60f));
        w.Hold("W", "LeftShift");
        Assert.True(w.RunUntil(() => w.Walker.canRun, 1f));
        float start = w.Now;
        Assert.True(w.RunUntil(() => !w.Walker.canRun, 7f));
        Assert.InRange(w.Now - start, 4.9f, 5.15f);
        Assert.True(w.Walker.staminaDepleted);
        Assert.False(w.Walker.sprintActive);

        float stopped = w.Walker.sprintStopTime;
        w.RunFor(2.8f);
        Assert.True(w.Walker.staminaForSprintAmt <= 0f, "stamina refilled before the wait was over");
        Assert.True(w.RunUntil(() => w.Walker.staminaForSprintAmt > 0f, 1f));
        // The first positive reading is already the full 5, so the refill comes in one go and not
        // gradually. The sprint key is still held meanwhile.
        Assert.Equal(5f, w.Walker.staminaForSprintAmt);
        Assert.InRange(w.Now - stopped, 3f, 3.1f);
        // Still holding the button does not sprint again; a new press does.
        Assert.False(w.Walker.sprintActive);
        w.Release("LeftShift");
        w.RunFor(0.1f);
        w.Hold("LeftShift");
        Assert.True(w.RunUntil(() => w.Walker.canRun, 0.5f));
    }

    /// <summary>
    /// Refill is one unit per second of rest and stops at the full 5, which is why six seconds give
    /// no more than five.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(6f, 5f)]
    public void Without_the_regeneration_wait_stamina_refills_a_second_per_second(float rest, float expected)
    {
        var w = new TrainingWorld();
        w.Walker.sprintRegenWait = false;
        w.PlaceAt(new Vector3(0f, 0f, -60f));
        w.Hold("W", "LeftShift");
        Assert.True(w.RunUntil(() => w.Walker.staminaDepleted, 7f));
        w.Release("W", "LeftShift");
        w.RunFor(rest);
        Assert.InRange(w.Walker.staminaForSprintAmt, expected - 0.06f, expected + 0.02f);
    }

    [Theory]
    [InlineData(144f, true, true)]
    [InlineData(60f, true, true)]
    [InlineData(144f, false, false)]
    public void A_reload_press_ends_the_sprint_at_any_frame_rate(float fps, bool reloadNeeded, bool cancels)
    {
        var w = new TrainingWorld(1f / fps);
        var (weapon, _) = WeaponDoubles.Install(w.Player);
        weapon.ReloadAnswer = reloadNeeded;
        w.PlaceAt(new Vector3(0f, 0f, -60f));
        w.Hold("W", "LeftShift");
        Assert.True(w.RunUntil(() => w.Walker.canRun, 1f));
        // The press lands in a frame after one that ran a physics step, so at 144 fps its own frame usually runs none.
        Assert.True(w.RunUntil(() => w.Engine.Time.FixedAlpha < 0.3f, 0.1f));
        w.Host.Step();
        w.Tap("R");
        w.RunFor(0.1f);
        Assert.Equal(!cancels, w.Walker.sprintActive);
        // About 14 frames pass at 144 fps after the tap, so asking the weapon again on later
        // frames would push the count past these values.
        Assert.Equal(reloadNeeded ? 2 : 1, weapon.ReloadChecks);
    }

    /// <summary>
    /// The expected gain grows with the square root of gravity: about 8.37 m/s at -9.81, 5.92 at
    /// -4.9 and 11.95 at -20.
    /// </summary>
    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-4.9f)]
    [InlineData(-20f)]
    public void A_jump_adds_the_upward_velocity_change_of_the_rescaled_jump_speed(float gravity)
    {
        var w = new TrainingWorld();
        ScenePhysics.Gravity = new Vector3(0f, gravity, 0f);
        w.RunFor(0.6f);
        float before = w.Rb.Velocity.Y;
        w.Hold("Space");
        w.Host.Step();
        Assert.True(w.Walker.jumping);
        Assert.Equal(MathF.Sqrt(7.143f * MathF.Abs(gravity)), w.Rb.Velocity.Y - before, 0.02f);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.4f, true)]
    public void No_jump_within_the_anti_bunny_hop_pause_after_landing(float wait, bool jumps)
    {
        var w = new TrainingWorld();
        w.Tap("Space");
        float takeOff = w.Walker.jumpTimer;
        // Requiring a landing time later than the take-off keeps an earlier landing from being
        // taken for the end of this jump.
        Assert.True(w.RunUntil(() => w.Walker.landStartTime > takeOff && !w.Walker.jumping, 3f));
        float landed = w.Walker.landStartTime;
        Assert.True(w.RunUntil(() => w.Now >= landed + wait, 1f));
        w.Hold("Space");
        w.Host.Step();
        Assert.Equal(jumps, w.Walker.jumping);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Aiming_refuses_a_jump_unless_the_weapon_allows_it(bool zoomed, bool canJumpZoom, bool jumps)
    {
        var w = new TrainingWorld();
        // The aim is set directly on the player, so no aim input is involved in the refusal.
        w.Player.zoomed = zoomed;
        WeaponDoubles.Install(w.Player).weapon.canJumpZoom = canJumpZoom;
        w.RunFor(0.1f);
        w.Hold("Space");
        w.Host.Step();
        Assert.Equal(jumps, w.Walker.jumping);
    }

    [Fact]
    public void Holding_jump_never_repeats_the_jump()
    {
        var w = new TrainingWorld();
        w.Hold("Space");
        w.Host.Step();
        Assert.True(w.Walker.jumping);
        Assert.True(w.RunUntil(() => !w.Walker.jumping, 3f));
        // This outlasts the pause after landing, in which a fresh press is refused too, so a jump
        // that repeated while the key is held would have had time to start.
        w.RunFor(1.5f);
        Assert.False(w.Walker.jumping);
        Assert.True(w.Walker.grounded);
    }
}
