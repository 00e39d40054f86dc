/*
 * Drives the player's controls with scripted keys and mouse in headless worlds, then checks player
 * flags, time scale and UI objects. Most tests use ControlsWorld, where the weapon and sights are
 * scripted; tests about dialogs start a level through GameSceneWith, and the weapon pick-up test
 * uses a WeaponRange. Input is set first and frames are stepped afterwards, since the player
 * reacts to it while the world runs. Ironsights_Krt.reloading is static and outlives a world, so
 * tests that raise it lower it again, and the ControlsWorld constructor clears it.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.UI;
using Corvath.Game.Flow;
using Corvath.Game.Player;
using Corvath.Game.Tests.Objectives;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Player;

/// <summary>The player's controls: aim button, bullet time, menu and pause keys, crosshair, hit marker, use button, settings.</summary>
[LongRunning(3)]
public sealed class ControlsTests
{
    // ---- aim button ----

    [Theory]
    // mode (0 hold, 1 toggle, 2 both), how long the button is held → aiming after release, after a second tap
    [InlineData(0, 0.2f, false, false)]
    [InlineData(0, 1f, false, false)]
    [InlineData(1, 0.2f, true, false)]
    [InlineData(1, 1f, true, false)]
    [InlineData(2, 0.2f, true, false)]
    [InlineData(2, 1f, false, true)]
    public void The_aim_button_holds_toggles_or_does_both_by_the_sights_mode(int mode, float held, bool afterRelease, bool afterSecondTap)
    {
        var w = new ControlsWorld();
        w.Sights.zoomMode = mode;
        w.HoldAim();
        w.RunFor(held);
        Assert.True(w.Player.zoomed);
        w.ReleaseAim();
        w.RunFor(0.1f);
        Assert.Equal(afterRelease, w.Player.zoomed);

        // The second press is a 0.2 s tap in each row, whatever the first was. In mode 2 a first
        // tap leaves the aim on, so this one turns it off; a first press of 1 s ended its aim on
        // release, so this one turns it on.
        w.HoldAim();
        w.RunFor(0.2f);
        w.ReleaseAim();
        w.RunFor(0.1f);
        Assert.Equal(afterSecondTap, w.Player.zoomed);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 999f)]
    [InlineData(2, 0.4f)]
    public void The_aim_delay_follows_the_mode(int mode, float delay)
    {
        var w = new ControlsWorld();
        w.Sights.zoomMode = mode;
        w.Step();
        // The delay fits the rows of the test above as the limit between a tap and a hold: with
        // 0.4, a press of 0.2 s latches and one of 1 s does not. At 999 no press here is long
        // enough to be a hold, and at 0 each one is.
        Assert.Equal(delay, w.Player.zoomDelay);
    }

    [Fact]
    public void A_weapon_that_cannot_aim_or_a_reload_refuses_the_aim_button()
    {
        var w = new ControlsWorld();
        w.Weapon.canZoom = false;
        w.HoldAim();
        w.RunFor(0.3f);
        Assert.False(w.Player.zoomed);
        // The button has to be seen up for a frame, so that the next HoldAim is a new press and
        // the reload alone is what refuses it.
        w.ReleaseAim();
        w.Step();

        w.Weapon.canZoom = true;
        Ironsights_Krt.reloading = true;
        w.HoldAim();
        w.RunFor(0.3f);
        Assert.False(w.Player.zoomed);
        Ironsights_Krt.reloading = false;
    }

    // ---- bullet time ----

    [Fact]
    public void Bullet_time_slows_the_world_the_physics_step_and_speeds_the_walker_then_eases_back()
    {
        var w = new ControlsWorld();
        float normalStep = w.Engine.Time.FixedDeltaTime;
        w.Tap("N");
        w.RunFor(1f);
        Assert.True(w.Player.bulletTimeActive);
        Assert.Equal(0.35f, w.TimeScale, 4);
        Assert.Equal(GameTimeScale.BulletTime, w.Engine.Time.ScaleRequests.Winner);
        // The physics step shrinks by the same factor as the time scale, so the number of physics
        // steps per real second stays the same and motion stays smooth in slow motion.
        Assert.Equal(normalStep * 0.35f, w.Engine.Time.FixedDeltaTime, 5);
        Assert.Equal(2f, w.Walker.moveSpeedMult);
        Assert.Equal(0.35f, w.Player.otherfx!.Pitch, 4);

        w.Tap("N");
        w.Step();
        // The walker's boost ends on the frame of the key press, while the time scale still climbs
        // back over the following frames.
        Assert.Equal(1f, w.Walker.moveSpeedMult);
        Assert.InRange(w.TimeScale, 0.35f, 0.999f); // easing, not snapped
        w.RunFor(3f);
        Assert.Equal(1f, w.TimeScale);
        // The finished request must be withdrawn, not left in place at 1, or it would still
        // compete with later requests for the time scale.
        Assert.Equal(0, w.Engine.Time.ScaleRequests.Count);
        Assert.Equal(normalStep, w.Engine.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Without_bullet_time_the_key_does_nothing_but_the_target_cameras_slow_motion_still_eases_back()
    {
        var w = new ControlsWorld(p => p.allowBulletTime = false);
        w.Tap("N");
        w.RunFor(0.5f);
        Assert.False(w.Player.bulletTimeActive);
        Assert.Equal(1f, w.TimeScale);

        // The slow motion is requested from outside the player here, under the target camera's own
        // name. The player has to ease it back even though its bullet time is switched off.
        w.Engine.Time.ScaleRequests.Set(GameTimeScale.TargetCamera, 0.001f);
        w.Step();
        Assert.True(w.TimeScale < 0.01f);
        w.RunFor(4f);
        // Without the easing the last-bullet camera would stall at 0.001.
        Assert.Equal(1f, w.TimeScale);
    }

    [Fact]
    public void Pausing_during_bullet_time_freezes_the_world_and_the_bullet_time_goes_on_after_unpausing()
    {
        var w = new ControlsWorld();
        w.Tap("N");
        w.RunFor(1f);
        w.Tap("P");
        Assert.Equal(0f, w.TimeScale);
        Assert.True(w.Player.paused);
        // RunFor counts frames' real time, so it returns although game time stands still. The
        // second of waiting shows that bullet time's own easing does not lift the scale off 0
        // during the pause.
        w.RunFor(1f);
        Assert.Equal(0f, w.TimeScale);
        w.Tap("P");
        Assert.False(w.Player.paused);
        w.RunFor(0.5f);
        Assert.Equal(0.35f, w.TimeScale, 4);
    }

    [Fact]
    public void ActivateBulletTime_lasts_its_duration_and_a_second_call_ends_it()
    {
        var w = new ControlsWorld();
        // The routine runs up to its first wait as soon as it is started, which is why the flag
        // can be checked without stepping a frame.
        w.Player.StartRoutine(w.Player.ActivateBulletTime(1f));
        Assert.True(w.Player.bulletTimeActive);
        float start = w.Now;
        Assert.True(w.Host.RunUntil(() => !w.Player.bulletTimeActive, 600));
        // One game second at a scale of 0.35 takes nearly three real seconds, so a duration
        // counted in real time would end with far less than 1 on this clock.
        Assert.InRange(w.Now - start, 1f, 1.2f); // game time, checked every 0.1 s
        w.Player.StartRoutine(w.Player.ActivateBulletTime(5f));
        w.Player.StartRoutine(w.Player.ActivateBulletTime(5f));
        Assert.False(w.Player.bulletTimeActive);
    }

    // ---- menu and pause keys ----

    [Fact]
    public void The_menu_key_shows_the_options_menu_and_freezes_the_world_and_closing_it_gives_back_the_scale_it_found()
    {
        // The menu is attached in the configure callback, while the scene is still being built, so
        // it is already there when the player starts. The check below that it is disabled relies
        // on that.
        var w = new ControlsWorld(p => p.MainMenuComponent = p.SceneObject.AddComponent<FakeOptionsMenu>());
        var menu = w.Player.MainMenuComponent!;
        Assert.False(menu.Enabled);
        w.Tap("N"); // bullet time, so the scale to give back is not 1
        w.RunFor(1f);
        w.Tap("M");
        Assert.True(menu.Enabled);
        Assert.True(w.Player.menuDisplayed);
        Assert.Equal(0f, w.TimeScale);
        // menuTime keeps the scale found on opening. Had closing simply set 1, the bullet time
        // begun above would be lost.
        Assert.Equal(0.35f, w.Player.menuTime, 4);
        Assert.False(PlayerInput.CursorLocked);
        w.Tap("M");
        Assert.False(menu.Enabled);
        Assert.Equal(0.35f, w.TimeScale, 2);
    }

    private static LevelFixture GameSceneWith(string state, out FPSPlayer_Krt player)
    {
        // Starts a level and brings it to the named state. "ready" stops shortly after the scene
        // is entered; the other names first go on to play through Tracking. "playing" matches no
        // case in the switch below, so play just continues.
        var f = new LevelFixture(level: 1);
        InputSystem.Install(f.Engine);
        if (state == "ready")
        {
            f.InScene();
            f.Host.RunFor(0.6f);
        }
        else f.Tracking();
        player = f.Engine.Scenes.ActiveScene.FindTagged(GameTags.Player)!.GetComponent<FPSPlayer_Krt>()!;
        player.MainMenuComponent = player.SceneObject.AddComponent<FakeOptionsMenu>();
        switch (state)
        {
            case "pause": f.Flow.Controller.OnTapPause(); break;
            case "timesup": f.Flow.Panels.Dia_TimesUp(); break;
            case "failure": f.Flow.Panels.Dia_Failed(); break;
            case "success": f.Flow.Panels.Dia_Success(); break;
            case "break":
                // The in-play break: its lead-in runs on at 1, then its card freezes the world.
                f.Countdown.timeToCompleteLevel = 600f;
                // The short interval makes the break due within the first 0.2 s run, and the 5.2 s
                // run then covers its lead-in. The level's time limit was raised to 600 beforehand
                // so that it cannot run out meanwhile and open another dialog.
                f.Flow.Controller.GetComponent<CommercialBreakSchedule>()!.interval = 0.1f;
                f.Host.RunFor(0.2f);
                f.Host.RunFor(5.2f);
                Assert.True(f.IsActive("BreakCard"));
                break;
        }
        // One more frame lets the opened dialog take effect before the caller reads the scale or
        // its owner.
        f.Host.Step();
        return f;
    }

    private static void TapKey(LevelFixture f, string key)
    {
        // Down for one frame and up for one frame, so that a following tap of the same key counts
        // as a new press.
        var keys = f.Engine.GetService<IScriptInputSink>()!;
        keys.SetKey(key, true);
        f.Host.Step();
        keys.SetKey(key, false);
        f.Host.Step();
    }

    [Theory]
    [InlineData("ready", 0f)]
    [InlineData("pause", 0f)]
    [InlineData("timesup", 0f)]
    [InlineData("failure", 1f)]
    [InlineData("success", 1f)]
    [InlineData("break", 0f)]
    public void The_menu_and_pause_keys_leave_the_time_scale_to_an_open_dialog(string state, float scale)
    {
        var f = GameSceneWith(state, out var player);
        // The owner is compared as well as the scale: a menu that took over with its own request
        // for 0 would leave the number unchanged, yet closing it could then release a world the
        // dialog still needs frozen.
        string? owner = f.Engine.Time.ScaleRequests.Winner;
        Assert.Equal(scale, f.TimeScale);
        // In the pause dialog and over a break's card the pause key is the pause dialog's own (resume, or a pause over
        // the card); elsewhere it must change nothing either.
        foreach (var key in state is "pause" or "break" ? ["M", "M", "M"] : new[] { "M", "M", "M", "P", "M" })
        {
            TapKey(f, key);
            Assert.Equal(scale, f.TimeScale);
            Assert.Equal(owner, f.Engine.Time.ScaleRequests.Winner);
        }
        Assert.False(player.paused);
    }

    [Fact]
    public void In_the_gameplay_scene_the_pause_key_opens_the_pause_dialog_and_only_that()
    {
        var f = GameSceneWith("playing", out var player);
        TapKey(f, "P");
        Assert.Equal(GamePhase.Paused, f.Flow.Controller.Phase);
        Assert.Equal(GameTimeScale.Pause, f.Engine.Time.ScaleRequests.Winner);
        Assert.False(player.paused);
        // The pause must have one owner. If the player's own pause request were live beside the
        // dialog's, resuming from the dialog would leave the world frozen.
        Assert.False(f.Engine.Time.ScaleRequests.IsLive(FPSPlayer_Krt.PauseKeyTimeScale));
        TapKey(f, "P");
        Assert.Equal(GamePhase.Playing, f.Flow.Controller.Phase);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void The_cursor_is_locked_while_playing_and_free_in_the_pause_and_result_dialogs()
    {
        var f = GameSceneWith("playing", out _);
        // The input system is registered as the scripted sink, so the cast reaches the same object
        // the player reads, and with it the cursor state.
        var input = (InputSystem)f.Engine.GetService<IScriptInputSink>()!;
        Assert.True(input.CursorLocked);
        f.Flow.Controller.OnTapPause();
        f.Host.Step();
        Assert.False(input.CursorLocked);
        f.Flow.Controller.OnTapResume();
        f.Host.Step();
        Assert.True(input.CursorLocked);
        // This dialog leaves the scale at 1, so the cursor's lock cannot be derived from a frozen
        // world alone; the open dialog itself must free it.
        f.Flow.Panels.Dia_Success(); // the world runs on at 1 behind it
        f.Host.Step();
        Assert.Equal(1f, f.TimeScale);
        Assert.False(input.CursorLocked);
    }

    // ---- crosshair ----

    [Theory]
    // weapon, situation → crosshair shown
    [InlineData("rifle", "idle", true)]
    [InlineData("rifle", "aim", false)]
    [InlineData("rifle", "reload", false)]
    [InlineData("scope", "aim", true)]      // shows its crosshair while aiming
    [InlineData("knife", "aim", true)]      // a melee weapon keeps it
    [InlineData("knife", "reload", true)]
    [InlineData("shield", "aim", false)]    // a block hides it
    [InlineData("hands", "reload", true)]   // the empty hands never hide it
    public void The_crosshair_hides_while_aiming_with_sights_and_during_a_reload(string weapon, string situation, bool shown)
    {
        var w = new ControlsWorld();
        // "rifle" has no case and keeps the scripted weapon as installed. A swing delay above 0 is
        // what makes a weapon melee here, so the knife and the shield differ only in zoomIsBlock.
        switch (weapon)
        {
            case "scope": w.Weapon.showZoomedCrosshair = true; break;
            case "knife": w.Weapon.meleeSwingDelay = 0.5f; break;
            case "shield": w.Weapon.meleeSwingDelay = 0.5f; w.Weapon.zoomIsBlock = true; break;
            case "hands": w.Weapon.unarmed = true; break;
        }
        if (situation == "aim") w.HoldAim();
        if (situation == "reload") Ironsights_Krt.reloading = true;
        w.RunFor(0.5f);
        // Cleared before the check so that a failing row does not leave the static flag raised.
        // The result is not affected, because the crosshair object keeps the state of the last
        // frame.
        Ironsights_Krt.reloading = false;
        Assert.Equal(shown, w.CrosshairShown);
    }

    [Fact]
    public void The_crosshair_comes_back_two_tenths_of_a_second_after_aiming_ends_not_at_once()
    {
        var w = new ControlsWorld();
        w.HoldAim();
        // In the scripted sights' default mode 2 a full second counts as a hold, so the release
        // ends the aim. A short tap would have left the player aiming.
        w.RunFor(1f);
        Assert.False(w.CrosshairShown);
        w.ReleaseAim();
        // At 0.1 s the aim is already off but the crosshair is still hidden; the next run brings
        // the total to 0.25 s, just past the delay.
        w.RunFor(0.1f);
        Assert.False(w.Player.zoomed);
        Assert.False(w.CrosshairShown);
        w.RunFor(0.15f);
        Assert.True(w.CrosshairShown);
    }

    [Fact]
    public void After_a_magazine_reload_the_crosshair_is_back_at_once_after_a_shell_reload_only_when_the_pump_is_done()
    {
        var w = new ControlsWorld();
        Ironsights_Krt.reloading = true;
        w.RunFor(0.3f);
        Ironsights_Krt.reloading = false;
        w.Step();
        Assert.True(w.CrosshairShown);

        w.Weapon.bulletsPerClip = 8;
        // Loading 1 round at a time into a clip of 8 makes this a shell reload. The crosshair then
        // waits on reloadLastStartTime as well as on the flag: still hidden 0.6 s after the last
        // shell began, back by 1.3 s.
        w.Weapon.bulletsToReload = 1;
        Ironsights_Krt.reloading = true;
        w.RunFor(0.3f);
        w.Weapon.reloadLastStartTime = w.Now;
        Ironsights_Krt.reloading = false;
        w.RunFor(0.6f);
        Assert.False(w.CrosshairShown);
        w.RunFor(0.7f);
        Assert.True(w.CrosshairShown);
    }

    [Fact]
    public void The_crosshair_takes_the_colour_and_style_of_the_settings_and_fades_out_for_a_weapon_without_one()
    {
        var w = new ControlsWorld(prefs: p =>
        {
            p.SetInt(ControlSettings.CrosshairStyleKey, (int)CrosshairStyle.Circle);
            p.SetString(ControlSettings.CrosshairColourKey, "#33FF66CC");
        });
        var image = w.Player.crosshairUiImage!;
        // With a usable box in view the pick-up icon would take the crosshair's place and the
        // style could not be checked.
        w.Weapon.weaponLookDirection = -System.Numerics.Vector3.UnitZ; // away from the boxes
        w.Step();
        Assert.Equal(Reticles.Circle, image.Sprite);
        // Each pair of hex digits is divided by 255: 33 is 51, giving 0.2; FF gives 1; 66 is 102,
        // giving 0.4; CC is 204, giving an alpha of 0.8.
        Assert.Equal(new Color(0.2f, 1f, 0.4f, 0.8f), image.Color);
        w.Weapon.showAimingCrosshair = false;
        w.Step();
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void The_crosshair_sits_where_the_weapon_points_when_it_follows_the_aim_and_in_the_centre_otherwise()
    {
        var w = new ControlsWorld();
        w.LookAtRight();
        w.Step();
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0f), w.Player.camCrosshairPos);

        w.Player.raycastCrosshair = true;
        w.Step();
        var at = w.Player.camCrosshairPos;
        // Screen positions run from 0 to 1 with the centre at 0.5. The right box is 0.6 to the
        // side at 1.2 ahead and level with the eye, so X must move clearly right while Y stays
        // near the middle.
        Assert.True(at.X > 0.6f && MathF.Abs(at.Y - 0.5f) < 0.05f, at.ToString());
        var image = w.Player.crosshairUiImage!;
        Assert.Equal(new System.Numerics.Vector2(at.X, at.Y), image.Rect.AnchorMin);
        Assert.Equal(image.Rect.AnchorMin, w.Player.hitmarkerUiImage!.Rect.AnchorMax);
    }

    [Fact]
    public void Crawling_prone_drops_the_aim()
    {
        var w = new ControlsWorld();
        w.RunFor(1f); // past the start's stance delay
        w.Tap("Z");
        w.RunFor(1.5f);
        Assert.True(w.Walker.prone);
        w.HoldAim();
        w.RunFor(0.3f);
        Assert.True(w.Player.zoomed);
        // The aim button stays down throughout, so the aim that is lost below is lost to the
        // crawling and not to a release.
        w.Hold("W");
        w.RunFor(0.3f);
        Assert.True(w.Walker.proneMove);
        Assert.False(w.Player.zoomed);
        w.Release("W");
        w.ReleaseAim();
    }

    // ---- hit marker ----

    [Theory]
    // weapon: meleeSwingDelay, swinging → the marker shows
    [InlineData(0f, false, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(0f, true, false)]     // an off-hand bash is melee too
    public void The_hit_marker_shows_once_per_hit_for_three_tenths_of_a_second_and_never_for_melee(float swingDelay, bool swinging, bool shows)
    {
        var w = new ControlsWorld();
        w.Weapon.meleeSwingDelay = swingDelay;
        w.Weapon.meleeActive = swinging;
        // What the weapon's hit does (UpdateHitTime).
        w.Player.hitTime = w.Now;
        // False marks the hit as not yet shown. Setting hitTime alone would not stand for a new
        // hit, since the marker is raised once per hit and hitMarkersShown counts those times.
        w.Player.hitMarkerState = false;
        w.Step();
        Assert.Equal(shows, w.HitMarkerShown);
        w.RunFor(0.2f);
        Assert.Equal(shows, w.HitMarkerShown);
        Assert.Equal(shows ? 1 : 0, w.Player.hitMarkersShown);
        // This brings the total to a little over 0.35 s, past the marker's 0.3 s. The count must
        // still be 1, so the marker did not go out and come on again for the same hit.
        w.RunFor(0.15f);
        Assert.False(w.HitMarkerShown);
        Assert.Equal(shows ? 1 : 0, w.Player.hitMarkersShown);
    }

    // ---- use button ----

    [Theory]
    // how the use button goes → messages sent
    [InlineData("tap", 1)]
    [InlineData("long press", 0)]
    [InlineData("release on another", 0)]
    [InlineData("two taps", 2)]
    public void A_use_tap_on_a_usable_sends_PickUpItem_and_ActivateObject_once(string press, int messages)
    {
        var w = new ControlsWorld();
        w.RunFor(0.5f); // past the start's busy moment
        w.Hold("F");
        w.RunFor(press == "long press" ? 0.6f : 0.15f);
        // The press began on the left box and ends on the right one. Neither may receive a
        // message, so the checks below add up both boxes in this row.
        if (press == "release on another") { w.LookAtRight(); w.Step(); }
        w.Release("F");
        w.RunFor(0.3f);
        if (press == "two taps")
        {
            w.Hold("F");
            w.RunFor(0.15f);
            w.Release("F");
            w.RunFor(0.3f);
        }
        var box = press == "release on another" ? w.RightBox : w.LeftBox;
        Assert.Equal(messages, box.PickUps + (press == "release on another" ? w.LeftBox.PickUps : 0));
        Assert.Equal(messages, w.LeftBox.Activations + w.RightBox.Activations);
        if (messages > 0) Assert.Same(w.Player.SceneObject, w.LeftBox.From);
    }

    [Fact]
    public void Looking_at_a_usable_shows_the_pick_up_icon_and_the_prompt_and_looking_away_brings_the_crosshair_back()
    {
        var w = new ControlsWorld();
        w.Step();
        Assert.Equal(Reticles.Pickup, w.Player.crosshairUiImage!.Sprite);
        Assert.True(w.Player.crosshairTextureState);
        Assert.Equal(FPSPlayer_Krt.PromptUse, w.Player.usePromptText!.Value);
        Assert.True(w.Player.usePromptText.SceneObject.ActiveSelf);

        // Nothing usable lies behind the player, so this look direction ends the hover without
        // moving the camera or the boxes.
        w.Weapon.weaponLookDirection = -System.Numerics.Vector3.UnitZ;
        w.Step();
        Assert.Equal(Reticles.Cross, w.Player.crosshairUiImage.Sprite);
        Assert.False(w.Player.crosshairTextureState);
        Assert.False(w.Player.usePromptText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void While_reloading_the_use_button_does_nothing()
    {
        var w = new ControlsWorld();
        Ironsights_Krt.reloading = true;
        w.Hold("F");
        w.RunFor(0.15f);
        w.Release("F");
        w.RunFor(0.3f);
        Ironsights_Krt.reloading = false;
        Assert.Equal(0, w.LeftBox.PickUps);
    }

    [Theory]
    // pick-up's weapon (2 the rifle, owned; 4 the sniper rifle, not), inventory full, goes on use, swap icon → icon shown
    [InlineData(4, false, true, true, "icon")]
    [InlineData(4, true, true, true, Reticles.Swap)]
    [InlineData(4, true, true, false, "icon")]
    [InlineData(2, false, true, true, "icon")]
    [InlineData(2, false, false, true, Reticles.NoPickup)]
    public void A_weapon_pick_up_shows_its_icon_the_swap_or_the_refusal_and_a_tap_takes_it(int number, bool full, bool removeOnUse, bool swapIcon, string icon)
    {
        var w = new Weapons.WeaponRange();
        w.Settle();
        // A reload refuses the use button, so one started while the weapon settles has to finish
        // before the tap. The wait is capped at 300 frames.
        w.Host.RunUntil(() => !Ironsights_Krt.reloading, 300);
        w.Step();
        var cam = w.Player.mainCamTransform!;
        var pickupObj = new SceneObject("Sniper Pickup") { Tag = GameTags.Usable };
        // The pick-up is placed on the camera's line of sight, within the distance at which
        // ControlsWorld puts its boxes.
        pickupObj.Transform.Position = cam.Position + cam.Forward * 1.2f;
        pickupObj.AddComponent<Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(0.5f, 0.5f, 0.5f);
        var pickup = pickupObj.AddComponent<WeaponPickup>();
        pickup.weaponNumber = number;
        pickup.removeOnUse = removeOnUse;
        pickup.useInTrigger = false;
        pickup.weaponPickupIcon = new Engine.Rendering.Texture(4, 4, "icon");
        // The inventory is made full by lowering its limit to the number already held, with no
        // need to hand out more weapons.
        if (full) w.Inventory.maxWeapons = w.Inventory.totalWeapons;
        w.Player.useSwapReticle = swapIcon;
        w.RunFor(0.2f);
        Assert.Equal(icon, w.Player.crosshairUiImage!.Sprite);
        Assert.Equal(FPSPlayer_Krt.PromptTake + "Sniper Pickup", w.Player.usePromptText!.Value);

        w.Keys.SetKey("F", true);
        w.RunFor(0.15f);
        w.Keys.SetKey("F", false);
        w.RunFor(0.3f);
        // The message reached the pick-up: a weapon not owned is owned now and being raised.
        Assert.True(w.Weapon(number).haveWeapon);
        // Only the row number 4 proves a change of weapon. Weapon 2 was owned from the start, so
        // its rows mainly check the icon and the prompt.
        if (number == 4) Assert.Equal(4, w.Inventory.currentWeapon);
    }

    // ---- settings ----

    [Theory]
    // stored sensitivity, invert, style, colour → what is read
    [InlineData(null, null, null, null, 1f, false, CrosshairStyle.Cross, "FFFFFFFF")]
    [InlineData(2.5f, 1, 3, "ff0000", 2.5f, true, CrosshairStyle.CrossDot, "FF0000FF")]
    [InlineData(50f, 0, 9, "#00FF0080", 10f, false, CrosshairStyle.Cross, "00FF0080")]
    [InlineData(-1f, 2, -1, "green", 1f, false, CrosshairStyle.Cross, "FFFFFFFF")]
    [InlineData(0.01f, 1, 1, "12345", 0.05f, true, CrosshairStyle.Dot, "FFFFFFFF")]
    public void Control_settings_are_read_from_the_preference_store_with_defaults_for_what_is_missing_or_wrong(
        float? sensitivity, int? invert, int? style, string? colour, float readSensitivity, bool readInvert, CrosshairStyle readStyle, string readColour)
    {
        var prefs = new Engine.Storage.PreferenceStore(new Engine.Storage.MemoryPreferenceStorage());
        // A null leaves the key unwritten, which tests the default for a missing value. A
        // sensitivity of 50 is cut to 10 and 0.01 raised to 0.05, but -1 gives the default 1
        // rather than the lower limit.
        if (sensitivity is { } s) prefs.SetFloat(ControlSettings.MouseSensitivityKey, s);
        if (invert is { } i) prefs.SetInt(ControlSettings.InvertMouseYKey, i);
        if (style is { } st) prefs.SetInt(ControlSettings.CrosshairStyleKey, st);
        if (colour is not null) prefs.SetString(ControlSettings.CrosshairColourKey, colour);
        var read = ControlSettings.Read(prefs);
        // Colours are compared as text with alpha: "ff0000" has none and reads as opaque, while
        // "green" and the five digits of "12345" fall back to white.
        Assert.Equal((readSensitivity, readInvert, readStyle, readColour),
            (read.MouseSensitivity, read.InvertMouseY, read.Crosshair, ControlSettings.FormatColour(read.CrosshairColour)));
    }

    [Theory]
    [InlineData(null, null)] // nothing stored: the sights keep their own mode
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, null)]    // out of range: ignored
    public void The_stored_aim_mode_is_read_only_when_it_is_one_of_the_three(int? stored, int? read)
    {
        var prefs = new Engine.Storage.PreferenceStore(new Engine.Storage.MemoryPreferenceStorage());
        if (stored is { } m) prefs.SetInt(ControlSettings.AimModeKey, m);
        Assert.Equal(read, ControlSettings.ReadAimMode(prefs));
    }

    [Fact]
    public void The_stored_aim_mode_becomes_the_sights_mode_when_the_scene_starts()
    {
        var w = new ControlsWorld(prefs: p => p.SetInt(ControlSettings.AimModeKey, 1));
        // This looks up the scene's own sights component, not the scripted one. ControlsWorld
        // swaps its fake in after the scene has opened, so the stored mode has already been
        // applied here at start.
        var sights = w.Engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Weapons.Ironsights_Krt>()!;
        Assert.Equal(Corvath.Game.Weapons.zoomType.toggle, sights.zoomMode);
    }

    private static (float yaw, float pitch) TurnAfter(ControlsWorld w, float dx, float dy)
    {
        // Returns how far the look turned, measured from where it stood, so calls can follow one
        // another in the same world. Yaw goes through DeltaAngle because it may wrap: from 359 to
        // 2 is a turn of 3, not -357.
        float yaw = w.Look.inputX, pitch = w.Look.inputY;
        w.Keys.MoveMouse(dx, dy);
        w.Step();
        w.RunFor(0.5f); // the short smoothing settles
        return (Mathx.DeltaAngle(yaw, w.Look.inputX), w.Look.inputY - pitch);
    }

    [Fact]
    public void Mouse_look_is_linear_in_the_mouse_movement_and_follows_the_sensitivity_and_invert_settings()
    {
        var plain = new ControlsWorld();
        var (yaw1, pitch1) = TurnAfter(plain, 4f, 3f);
        var (yaw2, pitch2) = TurnAfter(plain, 8f, 6f);
        Assert.True(yaw1 > 0f && pitch1 > 0f);
        // Twice the movement turns twice as far: no acceleration.
        Assert.Equal(2f * yaw1, yaw2, 3);
        Assert.Equal(2f * pitch1, pitch2, 3);

        var tuned = new ControlsWorld(prefs: p =>
        {
            p.SetFloat(ControlSettings.MouseSensitivityKey, 2f);
            p.SetInt(ControlSettings.InvertMouseYKey, 1);
        });
        var (yaw3, pitch3) = TurnAfter(tuned, 4f, 3f);
        // The same movement as the first turn, at sensitivity 2, must turn twice as far on both
        // axes. Inverting flips the sign of the pitch only; the yaw keeps its direction.
        Assert.Equal(2f * yaw1, yaw3, 3);
        Assert.Equal(-2f * pitch1, pitch3, 3);
    }
}
