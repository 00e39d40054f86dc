/*
 * Checks how the held weapon moves against the view: sway offsets and shot roll, dead-zone aiming
 * where the mouse turns the weapon before the view, and the swings of jumping and landing. Apart
 * from the plain arithmetic of ClampAngle, a test builds its own SightsRange, raises a weapon,
 * then sets state or feeds mouse and keys and steps frames before reading the result. That order
 * matters, because the values read are worked out during a step. Dead-zone tests mostly start from
 * DeadzoneOn. The reloading flag is static and so outlives a range.
 */
using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

[LongRunning(2)]
public class SwayAndPivotTests
{
    // ---- sway ----

    public enum State { Running, RunningAimed, Hip, Aimed, AimedMelee, AimedReloading }

    /// <summary>
    /// Being aimed does not by itself select the aimed strength 3: running, melee and reloading
    /// keep strength 2 and only take the halving. So Aimed clamps at 0.5 × 3 × 0.025 = 0.0375,
    /// while AimedReloading clamps at 0.5 × 2 × 0.035 = 0.035.
    /// </summary>
    [Theory]
    // swayVal is halved while aiming; the weapon's hip strength is 2, its aimed strength 3
    [InlineData(State.Running, 2f * 0.02f, 2f * 0.000025f)]
    [InlineData(State.RunningAimed, 0.5f * 2f * 0.02f, 0.5f * 2f * 0.000025f)] // running values whatever the aim
    [InlineData(State.Hip, 2f * 0.035f, 2f * 0.00015f)]
    [InlineData(State.Aimed, 0.5f * 3f * 0.025f, 0.5f * 3f * 0.0001f)]
    [InlineData(State.AimedMelee, 0.5f * 2f * 0.035f, 0.5f * 2f * 0.00015f)]
    [InlineData(State.AimedReloading, 0.5f * 2f * 0.035f, 0.5f * 2f * 0.00015f)]
    public void The_sway_clamp_and_gain_follow_the_state_and_halve_while_aiming(State state, float clamp, float gain)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        bool aimed = state is State.RunningAimed or State.Aimed or State.AimedMelee or State.AimedReloading;
        r.Player.zoomed = aimed;
        // One frame carries zoomed into swayVal, which has to be 0.5 or 1 before SetStrengths is
        // called directly below.
        r.Step();
        Assert.Equal(aimed ? 0.5f : 1f, r.Sway.swayVal);
        Ironsights_Krt.reloading = state == State.AimedReloading;
        r.Sway.SetStrengths(state is State.Running or State.RunningAimed, aimed, state == State.AimedMelee, 2f, 3f);
        // Cleared before the assertions, so a failed one cannot leave the static flag set for
        // later tests.
        Ironsights_Krt.reloading = false;
        Assert.Equal(clamp, r.Sway.swingAmt, 6);
        Assert.Equal(gain, r.Sway.swingSpeed, 8);
    }

    /// <summary>
    /// At 60 frames a second, 1 unit a frame is 2° × 60 = 120° a second, and 120 × 0.00015 = 0.018,
    /// inside the clamp. Ten units would give 0.18, so the clamp of 0.035 decides. The sign is
    /// opposite to the turn.
    /// </summary>
    [Theory]
    // mouse units per frame (2° each at the stock sensitivity) → the offset against the turn, clamped at 0.035
    [InlineData(1f, -120f * 0.00015f)]
    [InlineData(10f, -0.035f)]
    [InlineData(-1f, 120f * 0.00015f)]
    public void Turning_the_view_pushes_the_weapon_against_the_turn_by_the_turn_rate_up_to_the_clamp(float perFrame, float side)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        r.RunFor(0.5f);
        for (int i = 0; i < 30; i++)
        {
            r.Mouse(perFrame, 0f);
            r.Step();
        }
        Assert.Equal(side, r.Sights.side, 3);
        Assert.Equal(0f, r.Sights.raise, 4);
        r.RunFor(0.5f);
        Assert.Equal(0f, r.Sights.side, 4); // still again: no offset
    }

    [Fact]
    public void Looking_up_pushes_the_weapon_down()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        for (int i = 0; i < 20; i++)
        {
            r.Mouse(0f, 1f);
            r.Step();
        }
        // Shows that positive mouse Y raises the view, so the negative offset below really is
        // against the turn.
        Assert.True(r.Look.inputY > 5f);
        Assert.Equal(-120f * 0.00015f, r.Sights.raise, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void After_a_scripted_placement_the_sway_offsets_stay_for_a_fifth_of_a_second_scaled_by_the_time_scale(float timeScale)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        for (int i = 0; i < 20; i++) { r.Mouse(1f, 0f); r.Step(); }
        float held = r.Sights.side;
        // The offset must be clearly off zero first, or the equality in the loop would hold even
        // if nothing were being kept.
        Assert.True(held < -0.01f);
        r.World.Engine.Time.TimeScale = timeScale;
        var control = r.Sights.CameraControlComponent!;
        // The parent is placed at the position it already has, so only the act of placing is
        // tested, not a move.
        control.SnapTo(control.Transform.Parent!.Position);
        float placed = r.Now;
        // The window is measured on r.Now: 0.19 at full time scale, 0.095 at half. It stops just
        // short of the fifth of a second, after which the offset may ease away.
        while (r.Now - placed < 0.19f * timeScale)
        {
            r.Step();
            // Compared without tolerance: the offset has to be frozen, not merely slow to fade.
            Assert.Equal(held, r.Sights.side); // the view stopped turning, the offset stays
        }
        r.RunFor(0.4f);
        Assert.Equal(0f, r.Sights.side, 4);
    }

    [Fact]
    public void A_shot_rolls_the_weapon_by_its_roll_kick_and_the_roll_settles_once_it_stops_shooting()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        var w = r.InHand;
        w.randZkick = 6f;
        for (int i = 0; i < 30; i++)
        {
            // Both fields are renewed each frame to imitate steady fire without firing a round,
            // giving zDamp thirty frames to reach the kick of 6.
            w.shooting = true;
            w.shootStartTime = r.Now;
            r.Step();
        }
        Assert.Equal(6f, r.Sway.zDamp, 1);
        // Euler angles may be read back a full turn away, so the reading is wrapped to within
        // ±180° before it is compared.
        Assert.Equal(6f, Mathx.WrapAngle180(r.World.Inventory.Transform.LocalEulerAngles.Z), 1);
        w.shooting = false;
        r.RunFor(0.6f);
        Assert.Equal(0f, r.Sway.zDamp, 1);
    }

    // ---- dead-zone aiming ----

    private static SightsRange DeadzoneOn(int weapon = SightsRange.Rifle)
    {
        // Pressing K switches the mode on in the pivot, and the look and sway components must
        // agree with it. Checking all three here lets the tests below rely on that start.
        var r = new SightsRange();
        r.Raise(weapon);
        r.World.Tap("K");
        Assert.True(r.Pivot.deadzoneLooking);
        Assert.True(r.Look.dzAiming);
        Assert.True(r.Sway.dzAiming);
        return r;
    }

    [Fact]
    public void In_dead_zone_aiming_the_mouse_turns_the_weapon_and_at_the_box_edge_it_turns_the_view_at_the_look_sensitivity()
    {
        var r = DeadzoneOn();
        float yaw = r.Look.inputX;
        // 40 units right: inside the ±48° box, the view stays and the weapon turns.
        for (int i = 0; i < 8; i++) { r.Mouse(5f, 0f); r.Step(); }
        // In the box one mouse unit turns the weapon 1°, without the look sensitivity: 8 × 5 = 40.
        Assert.Equal(40f, r.Pivot.sumX, 3);
        Assert.Equal(40f, r.Pivot.pivotYaw, 3);
        Assert.Equal(yaw, r.Look.inputX, 3);
        // 20 more: the weapon stops at the edge and the remaining input turns the view, lookX × sensitivity each frame.
        for (int i = 0; i < 4; i++) { r.Mouse(5f, 0f); r.Step(); }
        // Gives the view time to finish its turn before the angle is measured.
        r.RunFor(0.3f);
        Assert.Equal(48f, r.Pivot.sumX, 3);
        Assert.Equal(48f, r.Pivot.pivotYaw, 3);
        float turned = Mathx.DeltaAngle(yaw, r.Look.inputX);
        // Frame 10 crosses the edge (3 of its 5 units move the weapon, all 5 turn the view), 11 and 12 turn it whole.
        Assert.Equal(3 * 5f * r.Look.sensitivityAmt, turned, 1);
        // Up and down the box is 31° up and 12° down.
        for (int i = 0; i < 20; i++) { r.Mouse(0f, 5f); r.Step(); }
        // Up is negative in sumY. The 100 units up stop at −31, and the 150 down that follow would
        // reach 119 but stop at 12.
        Assert.Equal(-31f, r.Pivot.sumY, 3);
        for (int i = 0; i < 30; i++) { r.Mouse(0f, -5f); r.Step(); }
        Assert.Equal(12f, r.Pivot.sumY, 3);
    }

    [Fact]
    public void The_weapon_turns_about_the_pivot_point_not_the_eye()
    {
        var r = DeadzoneOn();
        for (int i = 0; i < 6; i++) { r.Mouse(5f, 0f); r.Step(); }
        r.Step();
        var cam = r.Camera.Transform;
        var p = r.Pivot.pivotPoint;
        // The weapon's unturned place in camera space. The expected position swings this point
        // about p by pitch, then yaw, with pivotAmt added to the pitch, and only then goes to
        // world space.
        var q = r.Sights.gunOrigin + r.Sights.tempGunPos;
        var turn = Quat.AngleAxis(r.Pivot.pivotYaw, Vec.Up) * Quat.AngleAxis(r.Pivot.pivotPitch + r.Sights.pivotAmt, Vec.Right);
        var expected = cam.TransformPoint(p + Vector3.Transform(q - p, turn));
        Assert.True(Vector3.Distance(expected, r.Sights.gun!.Position) < 0.002f, $"{expected} vs {r.Sights.gun.Position}");
        // With hardly any yaw, turning about the eye or the pivot would give nearly the same
        // position, so the distance check needs this angle (6 × 5 = 30°).
        Assert.True(r.Pivot.pivotYaw > 25f);
        // Where the weapon points, for the crosshair's sight line: turned from the view by the pivot's yaw.
        Assert.Equal(r.Pivot.pivotYaw, Vec.SignedAngle(cam.Forward, r.Pivot.childTransform!.Forward, cam.Up), 0);
    }

    public enum Cause { Sprint, Climb, Aim }

    [Theory]
    [InlineData(Cause.Sprint)]
    [InlineData(Cause.Climb)]
    [InlineData(Cause.Aim)]
    public void Dead_zone_aiming_pauses_while_sprinting_climbing_or_aiming_and_comes_back_when_that_ends(Cause cause)
    {
        var r = DeadzoneOn();
        switch (cause)
        {
            // Sprinting is brought about by holding keys and waiting for the walker, while
            // climbing and aiming are set directly and need only two frames.
            case Cause.Sprint:
                r.World.Keys.SetKey("W", true);
                r.World.Keys.SetKey("LeftShift", true);
                r.RunFor(0.8f);
                Assert.True(r.Walker.sprintActive);
                Assert.True(r.Pivot.dzSprintState);
                break;
            case Cause.Climb:
                r.Walker.climbing = true;
                r.Step(2);
                Assert.True(r.Pivot.dzClimbState);
                break;
            case Cause.Aim:
                r.Player.zoomed = true;
                r.Step(2);
                Assert.True(r.Pivot.dzAimState);
                break;
        }
        Assert.False(r.Pivot.deadzoneLooking);
        Assert.False(r.Look.dzAiming); // the view turns with the mouse again

        // Releases the inputs of all three causes, whichever one was used. Sprinting is the slow
        // case, as its return also waits for the weapon's recovery, hence the limit of 1.5 s.
        r.World.Keys.SetKey("W", false);
        r.World.Keys.SetKey("LeftShift", false);
        r.Walker.climbing = false;
        r.Player.zoomed = false;
        Assert.True(r.RunUntil(() => r.Pivot.deadzoneLooking, 1.5f));
        Assert.False(r.Pivot.dzSprintState || r.Pivot.dzClimbState || r.Pivot.dzAimState);
        // RunUntil stops as soon as the pivot is back in the mode; one more frame lets the look
        // component follow.
        r.Step();
        Assert.True(r.Look.dzAiming);
    }

    [Fact]
    public void Sprinting_resumes_dead_zone_aiming_only_once_the_weapons_recovery_time_is_over()
    {
        var r = DeadzoneOn();
        r.World.Keys.SetKey("W", true);
        r.World.Keys.SetKey("LeftShift", true);
        r.RunFor(0.8f);
        r.World.Keys.SetKey("LeftShift", false);
        Assert.True(r.RunUntil(() => !r.Walker.sprintActive, 1f));
        r.Step();
        // The weapon stamps recoveryTime as the sprint ends; the dead zone comes back recoveryTimeAmt + 0.1 s later.
        float resume = r.InHand.recoveryTime + r.InHand.recoveryTimeAmt + 0.1f;
        // Makes sure there is a real wait left, so the loop below does check some frames.
        Assert.True(resume - r.Now > 0.3f, $"resume at {resume}, now {r.Now}");
        // The margin of 0.02 s is longer than one frame of 1/60 s, so the last step in the loop
        // still ends before the resume time.
        while (r.Now < resume - 0.02f)
        {
            r.Step();
            Assert.False(r.Pivot.deadzoneLooking);
            Assert.True(r.Pivot.dzSprintState);
        }
        r.RunFor(0.1f);
        Assert.True(r.Pivot.deadzoneLooking);
    }

    [Fact]
    public void Leaving_dead_zone_aiming_while_aiming_hands_the_weapons_turn_to_the_view()
    {
        var r = DeadzoneOn();
        for (int i = 0; i < 4; i++) { r.Mouse(5f, -2f); r.Step(); }
        float yaw = r.Pivot.pivotYaw, pitch = r.Pivot.pivotPitch, viewYaw = r.Look.inputX, viewPitch = r.Look.inputY;
        Assert.Equal(20f, yaw, 2);
        Assert.Equal(8f, pitch, 2); // the mouse down pitches the weapon down
        // Aiming through the sights suspends the dead zone: the view takes over where the weapon pointed.
        r.Player.zoomed = true;
        r.RunFor(0.5f);
        Assert.False(r.Pivot.deadzoneLooking);
        Assert.True(r.Pivot.dzAimState);
        // The view gains the weapon's angles degree for degree: 20° of yaw and 8° of pitch. The
        // pitch changes sign because pivotPitch grows downwards and inputY upwards.
        Assert.Equal(yaw, Mathx.DeltaAngle(viewYaw, r.Look.inputX), 1);
        Assert.Equal(-pitch, r.Look.inputY - viewPitch, 1);
        Assert.True(MathF.Abs(r.Pivot.pivotYaw) < 1f); // and the weapon eases back to centre
    }

    [Fact]
    public void Leaving_dead_zone_aiming_at_the_hip_leaves_the_view_where_it_was()
    {
        var r = DeadzoneOn();
        for (int i = 0; i < 4; i++) { r.Mouse(5f, -2f); r.Step(); }
        float viewYaw = r.Look.inputX, viewPitch = r.Look.inputY;
        // Same weapon turn as when aiming, but the mode is left by its key at the hip, so the 20°
        // and 8° are dropped rather than passed to the view.
        r.World.Tap("K");
        r.RunFor(0.5f);
        Assert.False(r.Pivot.deadzoneLooking);
        Assert.Equal(viewYaw, r.Look.inputX, 2);
        Assert.Equal(viewPitch, r.Look.inputY, 2);
    }

    [Theory]
    [InlineData(SightsRange.Rifle, true)]   // 45° sights
    [InlineData(SightsRange.Sniper, false)] // a 14° scope: no free aim inside it
    public void Dead_zone_zooming_keeps_free_aim_only_in_sights_wider_than_15_degrees(int weapon, bool free)
    {
        var r = new SightsRange();
        r.Raise(weapon);
        // Plain dead-zone aiming was never switched on here, so free aim can only come from
        // zooming and must end when the aim does.
        r.Pivot.ToggleDeadzoneZooming();
        r.Player.zoomed = true;
        r.Step(2);
        Assert.Equal(free, r.Pivot.deadzoneLooking);
        Assert.Equal(free, r.Sights.dzAiming);
        r.Player.zoomed = false;
        r.Step(2);
        Assert.False(r.Pivot.deadzoneLooking);
    }

    [Fact]
    public void Dead_zone_zooming_hides_the_reticle_and_ends_plain_dead_zone_aiming_and_a_second_toggle_clears_it()
    {
        var r = DeadzoneOn();
        r.Pivot.ToggleDeadzoneZooming();
        Assert.True(r.Pivot.deadzoneZooming && r.Pivot.wasDeadzoneZooming);
        Assert.False(r.Pivot.deadzoneLooking);
        Assert.Equal(0f, r.Player.reticleColor.A);
        r.Pivot.ToggleDeadzoneZooming();
        Assert.False(r.Pivot.deadzoneZooming || r.Pivot.wasDeadzoneZooming);
    }

    [Fact]
    public void With_dead_zone_aiming_forbidden_the_toggle_does_nothing()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        // Has to be set before the key is pressed, since it is the press that must be refused.
        r.Pivot.noDeadzoneAiming = true;
        r.World.Tap("K");
        Assert.False(r.Pivot.deadzoneLooking);
        float yaw = r.Look.inputX;
        r.Mouse(5f, 0f);
        r.RunFor(0.3f);
        // The view turns at the usual 2° a unit, 5 × 2 = 10°, so the mouse still drives it
        // directly.
        Assert.Equal(10f, Mathx.DeltaAngle(yaw, r.Look.inputX), 1);
    }

    /// <summary>
    /// Keeping the sign matters for −400: it winds to −40 and stays within the limits, whereas
    /// winding it to 320 would clamp it to 90.
    /// </summary>
    [Theory]
    [InlineData(370f, -90f, 90f, 10f)]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(100f, -90f, 90f, 90f)]
    [InlineData(-720f, -90f, 90f, 0f)]
    public void ClampAngle_winds_keeping_the_sign_then_clamps(float angle, float min, float max, float clamped) =>
        Assert.Equal(clamped, WeaponPivot_Krt.ClampAngle(angle, min, max));

    // ---- jump and landing swings ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_and_its_landing_swing_the_weapon_when_the_walker_has_jumping_animations(bool jumpingAnims)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        r.Walker.jumpingAnims = jumpingAnims;
        r.World.Keys.SetKey("Space", true);
        r.Step();
        r.World.Keys.SetKey("Space", false);
        float most = 0f, pitch = 0f;
        // Ninety frames are 1.5 s, enough to take in both the jump and the landing. Peaks are kept
        // as absolute values because a swing may go either way.
        for (int i = 0; i < 90; i++)
        {
            r.Step();
            most = MathF.Max(most, MathF.Abs(r.Pivot.animOffsetTarg.X));
            pitch = MathF.Max(pitch, MathF.Abs(r.Sights.pivotAmt));
        }
        // With the animations off, neither peak may pass its threshold, so one pair of checks
        // serves both cases.
        Assert.Equal(jumpingAnims, most > 0.2f);
        Assert.Equal(jumpingAnims, pitch > 1f);
        r.RunFor(1f);
        // Once the walker is down, the swing must die away and leave no lasting offset.
        Assert.Equal(0f, r.Pivot.animOffsetTarg.X, 3);
    }
}
