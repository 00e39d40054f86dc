/*
 * Checks how the player's weapons are aimed: the fields of view, where the weapon is held, when
 * aiming is refused, its sounds and look sensitivity, the idle sway and bob, the sight line, the
 * scope and the press modes. Tests that need a live player build a SightsRange, raise a weapon
 * through it, then set the aim and step frames until the smoothing has settled. Raising comes
 * first because aiming is refused until the weapon's ready time is over. Pure rules are called
 * directly with plain numbers. Ironsights_Krt.reloading is static and therefore shared between
 * tests, so a test that sets it has to clear it.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Game.Flow;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Tests.Weapons;

[LongRunning(3)]
public class SightsTests
{
    // ---- fields of view ----

    public enum View { Hip, Aim, Sprint }

    /// <summary>
    /// Settles each view and compares target, smoothing time and result. The weapon camera should
    /// end at 75 − 20 = 55° at the hip, 55 − 20 = 35° aimed and 85 − 20 = 65° sprinting.
    /// </summary>
    [Theory]
    [InlineData(View.Hip, 75f, 0.18f)]
    [InlineData(View.Aim, 55f, 0.09f)]
    [InlineData(View.Sprint, 85f, 0.18f)]
    public void The_view_settles_on_the_field_of_view_of_what_the_player_does_and_the_weapon_camera_stays_20_below(
        View view, float fov, float smoothing)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Sidearm); // its sights: the stock 55°
        if (view == View.Aim) r.Aim(true);
        if (view == View.Sprint)
        {
            r.World.Keys.SetKey("W", true);
            r.World.Keys.SetKey("LeftShift", true);
            r.RunFor(1.5f);
            Assert.True(r.Walker.sprintActive);
        }
        else r.RunFor(0.5f);

        // The target is compared to three decimals, but the camera to one, since a smoothed value
        // approaches its target without having to reach it exactly.
        Assert.Equal(fov, r.Sights.nextFov, 3);
        Assert.Equal(smoothing, r.Sights.FovSmoothSpeed, 3);
        Assert.Equal(fov, r.Camera.FieldOfView, 1);
        Assert.Equal(r.Camera.FieldOfView - 20f, r.WeaponCamera.FieldOfView, 1);
    }

    /// <summary>
    /// Compares the fraction of the gap still open after about 0.15 s with the spring formula. Into
    /// the sights w is 2 / 0.09 × 0.15 ≈ 3.33, which leaves about 0.155 of the 20° gap, a view near
    /// 58.1°. Back to the hip w is about 1.67 and half of the gap is left.
    /// </summary>
    [Theory]
    [InlineData(true, 0.09f)]  // into the sights
    [InlineData(false, 0.18f)] // back to the hip
    public void The_field_of_view_eases_over_its_smoothing_time_critically_damped(bool intoSights, float smoothing)
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Sidearm);
        if (!intoSights) r.Aim(true);
        float from = r.Camera.FieldOfView, to = intoSights ? 55f : 75f;
        r.Player.zoomed = intoSights;
        r.Step(); // the frame that changes the target smooths from the last one's view
        float start = r.Camera.FieldOfView, t0 = r.Now;
        r.RunFor(0.15f);
        // The elapsed time is read from the clock because a run covers whole frames and may not be
        // exactly 0.15 s.
        float t = r.Now - t0, w = 2f / smoothing * t;
        float expected = (1f + w) * MathF.Exp(-w); // the gap left by a critically damped spring starting at rest
        Assert.Equal(from, start); // the target changes after this frame's smoothing
        // Dividing by the starting gap gives 1 at the start and 0 at the target in both
        // directions, so one formula serves both rows.
        Assert.Equal(expected, (r.Camera.FieldOfView - to) / (start - to), 1);
    }

    [Fact]
    public void The_hip_field_of_view_comes_from_the_preference_store_and_the_sprint_and_aimed_views_keep_their_differences()
    {
        var r = new SightsRange();
        FieldOfViewSetting.Write(r.World.Engine.Preferences, 95.4f);
        // The scene is loaded again so that the player is set up with the stored preference. The
        // handles in r belong to the player from before the load, so the components are looked up
        // afresh below.
        r.World.Engine.Scenes.Load(ArmedRange.SceneName);
        r.World.Step(2);
        var sights = r.World.Engine.Scenes.ActiveScene.FindTagged(GameTags.Player)!.GetComponent<Ironsights_Krt>()!;
        // The stored 95.4 reads back as a whole degree, 95. Sprinting keeps its 10° lead over the
        // hip: 85 − 75 + 95 = 105.
        Assert.Equal(95f, sights.defaultFov);
        Assert.Equal(105f, sights.sprintFov);
        var sidearm = r.World.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>(includeInactive: true)!.BehaviorAt(SightsRange.Sidearm)!;
        Assert.Equal(75f, sights.AimFov(sidearm)); // 55 + (95 − 75)
        Assert.Equal(95f, sights.MainCameraComponent!.FieldOfView); // from the first frame
    }

    /// <summary>
    /// A null row leaves the key unwritten, which tests the default; the other rows test a value
    /// inside the range and one beyond each end.
    /// </summary>
    [Theory]
    [InlineData(null, 75f)]
    [InlineData(90, 90f)]
    [InlineData(30, 60f)]   // below the range
    [InlineData(150, 110f)] // above it
    public void The_field_of_view_setting_reads_clamped_and_missing_reads_75(int? stored, float read)
    {
        var store = new PreferenceStore(new MemoryPreferenceStorage());
        if (stored is int v) store.SetInt(FieldOfViewSetting.Key, v);
        Assert.Equal(read, FieldOfViewSetting.Read(store));
        // NaN fails ordinary comparisons, so range limits alone would not catch it; it has to be
        // treated as a missing value and give 75.
        store.SetFloat(FieldOfViewSetting.Key, float.NaN);
        Assert.Equal(75f, FieldOfViewSetting.Read(store));
    }

    // ---- placing the weapon ----

    [Fact]
    public void The_weapon_is_not_placed_in_the_levels_first_three_tenths_of_a_second_then_leaves_its_raise_pose()
    {
        var r = new SightsRange();
        var gun = r.Sights.gun!;
        // The raise puts a weapon resting at the holder's origin 0.3 below it (y' = 2y − 0.3) ...
        var raised = gun.LocalPosition;
        Assert.Equal(new Vector3(0f, -0.3f, 0f), raised);
        while (r.SceneTime < 0.28f) r.Step();
        // The loop ends on the first frame at or past 0.28 s. At 60 fps that is before 0.3 s, so
        // the pose must still be the raised one.
        Assert.Equal(raised, gun.LocalPosition);
        // ... and the aiming takes it over once the level has run 0.3 s.
        r.RunFor(0.1f);
        // About 0.1 s later the 0.3 s limit has passed and the aiming must have moved the weapon
        // to its hip depth.
        Assert.NotEqual(raised, gun.LocalPosition);
        Assert.Equal(r.Sights.gunOrigin.Z + r.InHand.unzoomZPosition, gun.LocalPosition.Z, 2);
    }

    [Fact]
    public void The_empty_hands_rest_still_at_their_hip_place_in_view()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Hands);
        var hands = r.Sights.gun!;
        var w = r.InHand;
        Assert.True(w.unarmed);
        // The raise put them 0.3 m below the holder's origin, out of sight; they are held at their rest instead.
        var rest = r.Sights.gunOrigin + new Vector3(w.unzoomXPosition, w.unzoomYPosition, w.unzoomZPosition);
        Assert.True(Vector3.Distance(rest, hands.LocalPosition) < 0.001f, $"{hands.LocalPosition}");
        // Walking and turning neither bob nor sway them (they turn only with the holder, about the pivot point).
        r.World.Keys.SetKey("W", true);
        for (int i = 0; i < 30; i++) { r.Mouse(3f, 0f); r.Step(); }
        // Proves that the mouse did produce sway. Without this the hands could pass as steady
        // because nothing had tried to move them.
        Assert.True(r.Sights.side < -0.02f); // the sway the weapons would take
        // Turning the holder about the pivot shifts the hands' local position, so that shift is
        // taken off before comparing with the rest place.
        var placed = hands.LocalPosition - r.Pivot.PivotShift();
        Assert.True(Vector3.Distance(rest, placed) < 0.002f, $"{placed}");
    }

    [Fact]
    public void Right_after_a_scripted_placement_the_weapon_jumps_to_its_target_and_eases_again_once_the_player_moves_on()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Sidearm);
        var control = r.Sights.CameraControlComponent!;
        // Snaps to the place where the camera's parent already is, so what the test uses is the
        // moment of the placement rather than a change of position.
        control.SnapTo(control.Transform.Parent!.Position);
        r.Player.zoomed = true;
        // Two frames are about 0.033 s, well inside the 0.1 s window, so newPos has to equal the
        // target nextPos already.
        r.Step(2);
        // No smoothing within 0.1 s of the placement: the weapon is at the sights (which lie 0.1 m and more from the hip).
        Assert.True(Vector3.Distance(r.Sights.nextPos, r.Sights.newPos) < 1e-3f);
        // Outlasts the window. The same two-frame check must then find the weapon still more than
        // 2 cm short of its target, which shows that smoothing is back.
        r.RunFor(0.2f);
        r.Player.zoomed = false;
        r.Step(2);
        Assert.True(Vector3.Distance(r.Sights.nextPos, r.Sights.newPos) > 0.02f);
    }

    [Fact]
    public void During_a_switch_the_vertical_smoothing_is_slower()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Sidearm);
        Assert.Equal(0.18f, r.Sights.yDampSpeed, 3);
        r.World.Inventory.StartRoutine(r.World.Inventory.SelectWeapon(SightsRange.Rifle));
        r.Step(2);
        // The slower value belongs to the switch, so the test first makes sure that the switch is
        // still running after two frames.
        Assert.True(r.World.Inventory.switching);
        Assert.Equal(0.2f, r.Sights.yDampSpeed, 3);
    }

    // ---- refusals ----

    public enum Refusal { None, EmptyHands, JustSwitched, Reloading, BelowOneHitPoint }

    /// <summary>
    /// Asks for aim in each row and reads the refusal from its effects: hip field of view, hip
    /// depth and a walker that is not slowed. The None row shows that the same steps do aim when
    /// nothing stands in the way.
    /// </summary>
    [Theory]
    [InlineData(Refusal.None, true)]
    [InlineData(Refusal.EmptyHands, false)]
    [InlineData(Refusal.JustSwitched, false)]
    [InlineData(Refusal.Reloading, false)]
    [InlineData(Refusal.BelowOneHitPoint, false)]
    public void Aiming_keeps_the_hip_pose_with_the_empty_hands_just_after_a_switch_while_reloading_and_when_dead(
        Refusal refusal, bool aims)
    {
        var r = new SightsRange();
        r.Raise(refusal == Refusal.EmptyHands ? SightsRange.Hands : SightsRange.Rifle);
        if (refusal == Refusal.JustSwitched)
        {
            // Stops as soon as the new weapon becomes current, without waiting for it to be ready.
            // More than 0.1 s of ready time must be left, so that the three frames stepped below,
            // about 0.05 s, still fall inside it.
            r.World.Inventory.StartRoutine(r.World.Inventory.SelectWeapon(SightsRange.Sidearm));
            Assert.True(r.RunUntil(() => r.World.Inventory.currentWeapon == SightsRange.Sidearm, 1f));
            Assert.True(r.Now + 0.1f < r.World.Inventory.switchTime + r.InHand.readyTimeAmt);
        }
        // Half a hit point is above zero but below one, which tests that the limit is one.
        if (refusal == Refusal.BelowOneHitPoint) r.Player.hitPoints = 0.5f;
        r.Player.zoomed = true;
        if (refusal == Refusal.Reloading) Ironsights_Krt.reloading = true;
        r.Step(3);
        Ironsights_Krt.reloading = refusal == Refusal.Reloading; // the weapon's own frame may have cleared it

        Assert.Equal(aims, r.Sights.AimAllowed(r.Player, r.InHand, r.Now));
        Assert.Equal(aims ? r.Sights.AimFov(r.InHand) : 75f, r.Sights.nextFov, 3);
        Assert.Equal(aims ? r.InHand.zoomZPosition : r.InHand.unzoomZPosition, r.Sights.nextPos.Z, 3);
        Assert.Equal(aims, r.Walker.zoomSpeed);
        // The flag is static, so leaving it set would make later tests refuse to aim.
        Ironsights_Krt.reloading = false;
    }

    [Fact]
    public void A_switch_refuses_the_sights_only_until_the_weapons_ready_time_is_over()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        r.World.Inventory.StartRoutine(r.World.Inventory.SelectWeapon(SightsRange.Sidearm));
        Assert.True(r.RunUntil(() => r.World.Inventory.currentWeapon == SightsRange.Sidearm, 1f));
        r.Player.zoomed = true;
        float ready = r.World.Inventory.switchTime + r.InHand.readyTimeAmt;
        // Makes sure that there is a wait to observe; with a very short ready time the loop below
        // could finish without checking anything.
        Assert.True(r.InHand.readyTimeAmt > 0.3f);
        // Stops 0.05 s before the limit, and the run after it carries on 0.1 s, so the check on
        // either side is a few frames away from the exact moment.
        while (r.Now < ready - 0.05f) { r.Step(); Assert.False(r.Sights.AimAllowed(r.Player, r.InHand, r.Now)); }
        r.RunFor(0.1f);
        Assert.True(r.Sights.AimAllowed(r.Player, r.InHand, r.Now));
    }

    // ---- sights sounds, sensitivity and speed ----

    [Fact]
    public void The_sights_sounds_alternate_up_and_down_once_each_at_the_time_scales_pitch()
    {
        // Four changes of aim must give four sounds in turn. The time scale is halved before the
        // last change, so the pitch read afterwards belongs to the final lowering sound.
        var r = new SightsRange();
        r.Raise(SightsRange.Sidearm);
        r.Aim(true, 0.3f);
        r.Aim(false, 0.3f);
        r.Aim(true, 0.3f);
        r.World.Engine.Time.ScaleRequests.Set("held by the test", 0.5f); // a plain write would be eased back toward 1
        r.Aim(false, 0.3f);
        Assert.Equal(["sightsUp", "sightsDown", "sightsUp", "sightsDown"], r.SightsSounds);
        Assert.Equal(0.5f, r.Sights.aSource!.Pitch, 3);
        // After a lowering sound the flag is true again, the same value that the melee test finds
        // when no sights sound has played.
        Assert.True(r.Sights.zoomSfxState);
    }

    /// <summary>
    /// Aims and lowers as the sidearm test does, but expects silence; the flag must also stay true,
    /// so that the up and down order is not upset for a weapon that does have sounds.
    /// </summary>
    [Theory]
    [InlineData(SightsRange.Knife)] // a melee weapon
    [InlineData(SightsRange.Hands)] // the empty hands
    public void Melee_weapons_and_the_empty_hands_play_no_sights_sound_and_keep_the_state(int number)
    {
        var r = new SightsRange();
        r.Raise(number);
        r.Aim(true, 0.3f);
        r.Aim(false, 0.3f);
        Assert.Empty(r.SightsSounds);
        Assert.True(r.Sights.zoomSfxState);
    }

    [Fact]
    public void Aiming_lowers_the_look_sensitivity_by_the_weapons_factor_and_slows_the_walker_and_the_hip_gives_both_back()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        r.Aim(true, 0.3f);
        // Compares against the weapon's own factor, so the check holds if the rifle's number
        // changes, unlike the measured turn in the next test.
        Assert.Equal(r.Look.sensitivity * r.InHand.zoomSensitivity, r.Look.sensitivityAmt, 4);
        Assert.True(r.Walker.zoomSpeed);
        r.Aim(false, 0.3f);
        Assert.Equal(r.Look.sensitivity, r.Look.sensitivityAmt, 4);
        Assert.False(r.Walker.zoomSpeed);
    }

    [Fact]
    public void The_lowered_sensitivity_turns_the_view_less_for_the_same_mouse_move()
    {
        // Builds a new range for each measurement, so the hip and aimed turns start from the same
        // state and differ in the aim alone.
        float Turned(bool aimed)
        {
            var r = new SightsRange();
            r.Raise(SightsRange.Rifle);
            r.Aim(aimed, 0.5f);
            float before = r.Look.inputX;
            r.Mouse(20f, 0f);
            // The mouse moves for one frame, but the view may go on turning while the look is
            // smoothed, so the angle is taken after half a second.
            r.RunFor(0.5f);
            return Corvath.Engine.Maths.Mathx.DeltaAngle(before, r.Look.inputX);
        }
        float hip = Turned(false), aimed = Turned(true);
        // Guards the comparison below, which two turns of zero would also satisfy.
        Assert.True(hip > 1f, $"hip turn {hip}");
        // The 0.3 is the look factor expected of the aimed rifle; it is written out here, so
        // changing that weapon's sensitivity also means changing this number.
        Assert.Equal(hip * 0.3f, aimed, 1);
    }

    // ---- idle sway and the jump ----

    public enum Pose { Hip, Aimed, Swimming, AimedMelee }

    /// <summary>
    /// The amplitude is a base for the pose times the weapon's factor for it. The three factors are
    /// set to 2, 3 and 4, so picking the wrong one shows: the aimed rifle gives 0.0005 × 3 =
    /// 0.0015, while the aimed knife stays at 0.0012 × 2 = 0.0024.
    /// </summary>
    [Theory]
    [InlineData(Pose.Hip, 0.0012f * 2f)]
    [InlineData(Pose.Aimed, 0.0005f * 3f)]
    [InlineData(Pose.Swimming, 0.003f * 4f)]
    [InlineData(Pose.AimedMelee, 0.0012f * 2f)] // a melee weapon breathes as at the hip
    public void The_idle_breathing_amplitude_follows_the_pose_and_the_weapons_factor(Pose pose, float amplitude)
    {
        var r = new SightsRange();
        r.Raise(pose == Pose.AimedMelee ? SightsRange.Knife : SightsRange.Rifle);
        var w = r.InHand;
        (w.idleSwayAmt, w.zoomIdleSwayAmt, w.swimIdleSwayAmt) = (2f, 3f, 4f);
        r.Player.zoomed = pose is Pose.Aimed or Pose.AimedMelee;
        r.Walker.swimming = pose == Pose.Swimming;
        // Called without a step in between, so the swimming and zoom flags set above are still in
        // force.
        Assert.Equal(amplitude, Ironsights_Krt.IdleSwayAmplitude(r.Walker, r.Player, w), 6);
    }

    [Fact]
    public void Standing_still_the_weapon_breathes_on_sin_1_25t_across_and_sin_1_5t_up()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        r.InHand.idleSwayAmt = 2f;
        for (int i = 0; i < 5; i++)
        {
            // An uneven interval samples the waves at five different phases, so a constant or a
            // wrong frequency does not match by chance.
            r.RunFor(0.37f);
            float now = r.Now;
            // The amplitude 0.0024 is the hip base 0.0012 times the factor 2 set above. The phase
            // comes from the game clock itself, not from the time since the weapon was raised.
            Assert.Equal(MathF.Sin(1.25f * now) * 0.0024f, r.Sights.idleX, 5);
            Assert.Equal(MathF.Sin(1.5f * now) * 0.0024f, r.Sights.idleY, 5);
        }
    }

    /// <summary>
    /// The rows sit on both sides of the 0.175 s change, at 0.17 and 0.18. While aiming there is no
    /// lift first: the offset is already −0.01 at 0.05 s. On the ground it is zero whatever the
    /// time.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.1f, 0f)]
    [InlineData(true, false, 0f, 0.015f)]
    [InlineData(true, false, 0.17f, 0.015f)]
    [InlineData(true, false, 0.18f, -0.025f)]
    [InlineData(true, false, 2f, -0.025f)]
    [InlineData(true, true, 0.05f, -0.01f)]
    [InlineData(true, true, 1f, -0.01f)]
    public void The_jump_offset_lifts_the_weapon_for_0_175_s_then_lowers_it_less_while_aiming(bool inAir, bool zoomed, float since, float offset) =>
        Assert.Equal(offset, Ironsights_Krt.JumpOffsetFor(inAir, zoomed, since));

    [Fact]
    public void A_real_jump_lifts_the_weapon_first_then_lowers_it_until_the_landing()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        // The key is down for a single frame, which gives one jump rather than a held button.
        r.World.Keys.SetKey("Space", true);
        r.Step();
        r.World.Keys.SetKey("Space", false);
        var seen = new List<(float Since, float Offset)>();
        for (int i = 0; i < 60; i++)
        {
            r.Step();
            // Frames on the ground are left out. airTime is a moment on the game clock, so
            // subtracting it from the present gives the time spent in the air.
            if (r.Walker.jumping) seen.Add((r.Now - r.Walker.airTime, r.Sights.jumpmove));
        }
        Assert.NotEmpty(seen);
        // Both offsets have to turn up among the samples; the check over the whole list would
        // otherwise pass for a jump that showed just one phase.
        Assert.Contains(seen, s => s.Offset == 0.015f);
        Assert.Contains(seen, s => s.Offset == -0.025f);
        Assert.All(seen, s => Assert.Equal(s.Since < 0.175f ? 0.015f : -0.025f, s.Offset));
        r.RunFor(1f);
        Assert.Equal(0f, r.Sights.jumpmove);
    }

    // ---- the bob rig ----

    [Fact]
    public void The_bob_rig_plays_idle_standing_walking_on_the_ground_and_sprinting_with_exactly_one_state_set()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        var rig = r.Sights.CamAndWeapAnimator!;
        // Joins the names of the states that are set, so two at once would read like
        // "Walking,Idle" and none would read as empty; either fails the comparisons with a single
        // name.
        string On() => string.Join(",", new[] { "Walking", "Sprinting", "Idle" }.Where(rig.GetBool));
        Assert.Equal("Idle", On());
        r.World.Keys.SetKey("W", true);
        r.RunFor(0.6f);
        Assert.Equal("Walking", On());
        // Shows that the rig is really moving the weapon, beyond having the right state set.
        Assert.NotEqual(Vector3.Zero, r.Sights.CamAndWeapAnimsComponent!.weapPosAnim);
        r.World.Keys.SetKey("LeftShift", true);
        r.RunFor(0.8f);
        Assert.Equal("Sprinting", On());
        Assert.Equal(r.InHand.sprintBobPosition, r.Sights.weapPositionBobAmt);
    }

    [Fact]
    public void Sprinting_sideways_with_forward_only_sprint_uses_the_walking_bob()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Rifle);
        // The two speeds are set far apart so that the animator's speed tells which bob is in use:
        // up to 0.71 can be the walking 0.7 but not the sprinting 1.9.
        r.Sights.walkBobSpeed = 0.7f;
        r.Sights.sprintBobSpeed = 1.9f;
        r.World.Keys.SetKey("D", true);
        r.World.Keys.SetKey("LeftShift", true);
        r.RunFor(1f);
        Assert.True(r.Walker.forwardSprintOnly);
        // Confirms the premise: the sideways key gives too little forward input to count as a
        // forward sprint.
        Assert.True(MathF.Abs(r.Walker.inputY) < 0.75f);
        Assert.InRange(r.Sights.CamAndWeapAnimator!.Speed, 0f, 0.71f);
    }

    // ---- the sight line ----

    public static TheoryData<int> AimingWeapons()
    {
        // The rows come from the catalogue, so a weapon added with canZoom is tested without a
        // change here. The pattern also passes over empty places in the order, and the index kept
        // is the number that Raise takes.
        var set = new TheoryData<int>();
        var catalog = Game.Weapons.Data.WeaponCatalog.Load().Catalog!;
        for (int n = 0; n < catalog.Order.Count; n++)
            if (catalog.Order[n] is { canZoom: true }) set.Add(n);
        return set;
    }

    [Theory]
    [MemberData(nameof(AimingWeapons))]
    public void Aimed_the_sight_line_of_every_shipped_weapon_meets_the_shot_ray_25_m_ahead(int number)
    {
        var r = new SightsRange();
        r.Raise(number);
        var weapon = r.InHand;
        weapon.zoomIdleSwayAmt = 0f; // the breathing moves the line by a fraction of a millimetre; leave it out
        r.Aim(true, 2f);
        var def = r.World.Catalog.Order[number]!;
        var model = weapon.weaponMesh!;
        var (rear, front) = WeaponRig.SightLine(model, def.Model)!.Value;
        // The model's breathing turns it by a fraction of a degree: measure the line in its rest pose under the weapon object.
        // (The scope puts the weapon out of sight by scaling it to nothing: the line is taken from its pose alone.)
        var toWorld = Matrix4x4.CreateFromQuaternion(weapon.Transform.Rotation) * Matrix4x4.CreateTranslation(weapon.Transform.Position);
        var a = Vector3.Transform(rear, toWorld);
        var b = Vector3.Transform(front, toWorld);
        var cam = r.Camera.Transform;
        // Turns a world point into camera space, where Z is the distance ahead and X and Y are how
        // far the point lies off the middle of the view.
        Vector3 ToView(Vector3 p) => Vector3.Transform(p - cam.Position, Quaternion.Inverse(cam.Rotation));
        var (ra, rb) = (ToView(a), ToView(b));
        Assert.InRange(ra.Z, 0.06f, 0.5f); // the rear of the sights sits in front of the eye, past the near plane
        // Extends the line through both sights to a depth of 25 m. With a rear at 0.2 m and a
        // front at 0.6 m the factor is 24.8 / 0.4 = 62, so an error of 0.03 mm between them grows
        // to nearly the 2 mm allowed.
        var at25 = ra + (rb - ra) * ((25f - ra.Z) / (rb.Z - ra.Z));
        Assert.True(new Vector2(at25.X, at25.Y).Length() < 0.002f, $"{def.Id}: the sight line passes {at25} at 25 m");
    }

    [Theory]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Rifle, "Sights")]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Pistol, "Sights")]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Smg, "Sights")]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Shotgun, "Sights")]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Sniper, "Scope")]
    [InlineData(Game.Weapons.Data.WeaponModelKind.Bow, "Arrow")]
    public void The_sight_line_runs_from_the_back_to_the_front_of_the_models_sights(Game.Weapons.Data.WeaponModelKind kind, string part)
    {
        _ = new SightsRange(); // a scene to build the model in
        var model = WeaponModels.Build(kind);
        var (rear, front) = WeaponRig.SightLine(model, kind)!.Value;
        var (min, max) = WeaponRig.BoundsOf(model.Transform.Find(part)!.SceneObject);
        // The part's bounds are measured in its own space, so its local position is added to
        // compare them with the line, which is in the model's space.
        var offset = model.Transform.Find(part)!.LocalPosition;
        // The front point is the part's front end and lies within its height; the line runs forward.
        Assert.Equal(max.Z + offset.Z, front.Z, 3);
        Assert.InRange(front.Y, min.Y + offset.Y - 1e-4f, max.Y + offset.Y + 1e-4f);
        // A line shorter than 10 cm, or one running backward, would be a poor base for the long
        // extension made in the aimed test.
        Assert.True(front.Z - rear.Z > 0.1f, $"{kind}: {rear} → {front}");
    }

    // ---- the scope ----

    [Fact]
    public void Through_the_scope_the_overlay_shows_the_weapon_is_out_of_sight_and_the_wheel_steps_the_zoom_without_switching()
    {
        var r = new SightsRange();
        r.Raise(SightsRange.Sniper);
        var gun = r.Sights.gun!;
        var view = r.Camera.SceneObject.GetComponent<ScopeView>()!;
        r.Aim(true, 1f);
        Assert.True(r.Sights.ScopeUp);
        // (The switch the dialogs flip is process-wide and other tests flip it meanwhile: ask the view for both.)
        Assert.True(view.WouldShow(true));
        Assert.False(view.WouldShow(false));
        // The weapon is hidden by a zero scale while its object stays in use, so lowering the
        // scope has to restore the scale to one, as checked further down.
        Assert.Equal(Vector3.Zero, gun.LocalScale);
        float scope = r.InHand.zoomFOV;
        Assert.Equal(scope, r.Camera.FieldOfView, 1);

        // The axis is set for one frame and then cleared, which makes a single notch of the wheel;
        // left set, it would be read again in the next frame.
        r.World.Keys.SetAxis("Mouse Scroll Wheel", 1f);
        r.Step();
        r.World.Keys.SetAxis("Mouse Scroll Wheel", 0f);
        r.RunFor(1f);
        Assert.Equal(SightsRange.Sniper, r.World.Inventory.currentWeapon);
        Assert.Equal(1, r.Sights.scopeZoomStep);
        // The first step halves the scope's field of view, and the current weapon must be
        // unchanged because the scope has taken the wheel for itself.
        Assert.Equal(scope * 0.5f, r.Camera.FieldOfView, 1);

        r.Aim(false, 1f);
        Assert.False(r.Sights.ScopeUp);
        Assert.False(view.WouldShow(true));
        Assert.Equal(Vector3.One, gun.LocalScale);
        // The same notch at the hip must now change the weapon, which shows that the scope gives
        // the wheel back when lowered.
        r.World.Keys.SetAxis("Mouse Scroll Wheel", 1f);
        r.Step();
        r.World.Keys.SetAxis("Mouse Scroll Wheel", 0f);
        r.RunFor(1.6f);
        Assert.NotEqual(SightsRange.Sniper, r.World.Inventory.currentWeapon); // at the hip the wheel switches as before
    }

    /// <summary>
    /// Steps run from 0, the widest, to 2, the narrowest. A notch past either end leaves the step
    /// where it is, and a wheel at rest changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1)]
    [InlineData(1, 1f, 2)]
    [InlineData(2, 1f, 2)]  // the narrowest step holds
    [InlineData(2, -1f, 1)]
    [InlineData(0, -1f, 0)] // the widest holds
    [InlineData(1, 0f, 1)]
    public void The_scopes_zoom_steps_in_on_the_wheel_up_and_out_on_the_wheel_down(int step, float wheel, int next) =>
        Assert.Equal(next, ScopeOverlay.NextStep(step, wheel));

    /// <summary>
    /// A scope has a field of view above 0 and below 20; exactly 20 and an unset 0 are ordinary
    /// sights.
    /// </summary>
    [Theory]
    [InlineData(14f, true)]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(45f, false)]
    [InlineData(0f, false)]
    public void Only_sights_narrower_than_20_degrees_are_a_scope_and_keep_their_own_view_whatever_the_hip_setting(float zoomFov, bool scope)
    {
        Assert.Equal(scope, ScopeOverlay.IsScope(zoomFov));
        // Provides a scene for the bare objects created below, which are otherwise independent of
        // the player.
        _ = new SightsRange();
        var sights = new SceneObject("s").AddComponent<Ironsights_Krt>();
        sights.ApplyFieldOfViewSetting(100f);
        var weapon = new SceneObject("w").AddComponent<WeaponBehavior_Krt>();
        weapon.zoomFOV = zoomFov;
        // The hip setting of 100 is 25 above the stock 75, so ordinary sights widen by 25, for
        // example 45 to 70, while a 14° scope stays at 14.
        Assert.Equal(scope ? zoomFov : zoomFov + 25f, sights.AimFov(weapon), 3);
    }

    // ---- aiming modes ----

    [Theory]
    // mode, press length (s), aiming while held, aiming after the release
    [InlineData(zoomType.hold, 0.2f, true, false)]
    [InlineData(zoomType.hold, 1f, true, false)]
    [InlineData(zoomType.toggle, 0.2f, true, true)]
    [InlineData(zoomType.toggle, 1f, true, true)]
    [InlineData(zoomType.both, 0.2f, true, true)]
    [InlineData(zoomType.both, 1f, true, false)]
    public void The_aiming_modes_tell_a_tap_from_a_hold_by_their_delay(zoomType mode, float press, bool whileHeld, bool afterRelease)
    {
        // The delay separates a tap from a hold. With 0.4 s for the mode that takes both, a 0.2 s
        // press is a tap and the aim stays, while a 1 s press is a hold and ends on release. A
        // delay of 0 makes these presses holds, and 999 makes them taps.
        float delay = Ironsights_Krt.ZoomDelayFor(mode);
        var input = new AimInput();
        bool zoomed = false;
        float now = 3f;
        // One step with the button up comes first, so that the next step is seen as the start of a
        // press.
        zoomed = input.Step(false, zoomed, now, delay, 1f);
        for (float t = 0f; t < press; t += 0.02f) zoomed = input.Step(true, zoomed, now += 0.02f, delay, 1f);
        Assert.Equal(whileHeld, zoomed);
        // Thirty steps of 0.02 s are 0.6 s, longer than the 0.4 s delay, so an aim that ends late
        // after the release would still be noticed.
        for (int i = 0; i < 30; i++) zoomed = input.Step(false, zoomed, now += 0.02f, delay, 1f);
        Assert.Equal(afterRelease, zoomed);
        // A second tap toggles a kept aim off again.
        if (afterRelease)
        {
            zoomed = input.Step(true, zoomed, now += 0.02f, delay, 1f);
            zoomed = input.Step(false, zoomed, now += 0.02f, delay, 1f);
            Assert.False(zoomed);
        }
    }

    /// <summary>
    /// Checks the delay twice: from the static rule, and as the player sees it after the mode is
    /// changed on the live component, so the change needs no new set-up to take effect.
    /// </summary>
    [Theory]
    [InlineData(zoomType.hold, 0f)]
    [InlineData(zoomType.toggle, 999f)]
    [InlineData(zoomType.both, 0.4f)]
    public void The_aiming_mode_gives_the_players_tap_delay(zoomType mode, float delay)
    {
        Assert.Equal(delay, Ironsights_Krt.ZoomDelayFor(mode));
        var r = new SightsRange();
        Assert.Equal(zoomType.both, r.Sights.zoomMode);
        r.Sights.zoomMode = mode;
        // The player reads it through its aiming component's interface.
        Assert.Equal(delay, r.Player.IronsightsComponent!.ZoomDelay);
    }
}
