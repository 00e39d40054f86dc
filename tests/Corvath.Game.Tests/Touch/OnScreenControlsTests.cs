/*
 * Drives the on-screen controls with simulated fingers, mouse and keys, and reads the result from
 * VirtualInput, PlayerInputState or the controls' own state. Most tests use TouchWorld, a bare
 * body with input state and controls; the training yard adds a real player who locks the cursor,
 * and a scripted level adds the flow that puts the controls away. Input is queued first and takes
 * effect when frames are stepped, usually two, because a new finger is only reported in the first.
 * The layout, visibility and stored-setting rules are checked without opening a scene.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Game.Flow;
using Corvath.Game.Player;
using Corvath.Game.Player.Touch;
using Corvath.Testing;

namespace Corvath.Game.Tests.Touch;

/// <summary>The player rig's input state with the on-screen controls on a screen of a given size, the setting on.</summary>
internal sealed class TouchWorld : HeadlessWorld
{
    /// <summary>
    /// Controls and Input are filled by the scene builder that Open runs, so they can be used only
    /// once the constructor has finished.
    /// </summary>
    public OnScreenControls Controls = null!;
    public PlayerInputState Input = null!;

    /// <summary>
    /// The input system goes in first because System looks it up on the next line. Screen size and
    /// setting are written before the scene opens, so its first frames already see them. With on
    /// false nothing is written, and a missing setting reads as off.
    /// </summary>
    public TouchWorld(int width = 1280, int height = 720, bool on = true)
    {
        InputSystem.Install(Engine);
        System.SetScreenSize(width, height);
        if (on) OnScreenControlsSetting.Write(Engine.Preferences, true);
        Engine.Scenes.Add("Touch", _ =>
        {
            var body = new SceneObject("Body");
            Input = body.AddComponent<PlayerInputState>();
            Controls = body.AddComponent<OnScreenControls>();
        });
        Open("Touch", frames: 2);
    }

    public InputSystem System => Engine.GetService<InputSystem>()!;
    /// <summary>
    /// Touch subtracts a GUI y from this to get the input system's y, which counts from the bottom:
    /// on a 720-pixel screen, GUI y 100 becomes 620. It is read live, so it stays right after a
    /// resize.
    /// </summary>
    public int Height => System.ScreenHeight;

    /// <summary>
    /// The name must be one that TouchLayout knows; the same index serves Centres and Radii.
    /// </summary>
    public Vector2 Centre(string control) => Controls.layout.Centres[TouchLayout.IndexOf(control)];
    public float Radius(string control) => Controls.layout.Radii[TouchLayout.IndexOf(control)];

    /// <summary>A finger in GUI pixels (top-left origin) for the next frame.</summary>
    public void Touch(int id, string phase, Vector2 gui) => System.Touch(id, phase, gui.X, Height - gui.Y);

    /// <summary>
    /// The finger goes down and comes up at one point with a frame for each, so it has no travel
    /// that could make it a swipe. Its effect can be read as soon as this returns.
    /// </summary>
    public void Tap(int id, Vector2 gui)
    {
        Touch(id, "began", gui);
        Step();
        Touch(id, "ended", gui);
        Step();
    }
}

public sealed class OnScreenControlsTests
{
    public enum Gesture { Hold, Slot, RimArrow, MoveStick, LookStick, Drag, Swipe }

    /// <summary>Every control name the player's input state reads from the screen, and the gesture that works it.</summary>
    public static TheoryData<string, Gesture, string, float> Names()
    {
        // For RimArrow the last number is a direction: 0 up, 1 right, 2 down, 3 left. The other
        // gestures do not read it.
        var data = new TheoryData<string, Gesture, string, float>
        {
            // name, gesture, the control the finger goes on, sign of the axis or 1 for a button
            { "Forward", Gesture.RimArrow, "Joystick Move", 0 },
            { "Right", Gesture.RimArrow, "Joystick Move", 1 },
            { "Back", Gesture.RimArrow, "Joystick Move", 2 },
            { "Left", Gesture.RimArrow, "Joystick Move", 3 },
            { "Joystick Move X", Gesture.MoveStick, "Joystick Move", 1 },
            { "Joystick Move Y", Gesture.MoveStick, "Joystick Move", 1 },
            { "Joystick Look X", Gesture.LookStick, "Joystick Look", 1 },
            { "Joystick Look Y", Gesture.LookStick, "Joystick Look", 1 },
            { "Mouse X", Gesture.Drag, "", 1 },
            { "Mouse Y", Gesture.Drag, "", 1 },
            { "Mouse Scroll Wheel", Gesture.Swipe, "Mouse Scroll Wheel", 1 },
        };
        // These names serve both as the button read from VirtualInput and as the control the
        // finger presses, so a name missing from either side fails its own row.
        foreach (var name in (string[])["Fire", "Zoom", "Reload", "Fire Mode", "Jump", "Crouch", "Prone", "Sprint", "Lean Left", "Lean Right", "Use",
                     "Toggle Camera", "Throw Grenade", "Melee Attack", "Toggle Flashlight", "Holster Weapon", "Drop Weapon", "Bullet Time",
                     "Toggle Deadzone Aiming", "Help", "Main Menu", "Pause", "Select Next Weapon", "Select Previous Weapon", "Select Next Grenade"])
            data.Add(name, Gesture.Hold, name, 1);
        for (int n = 0; n <= 9; n++) data.Add("Select Weapon " + n, Gesture.Slot, "Select Weapon " + n, 1);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_control_name_is_worked_from_the_screen(string name, Gesture gesture, string control, float arg)
    {
        var w = new TouchWorld();
        switch (gesture)
        {
            case Gesture.Hold:
                w.Touch(1, "began", w.Centre(control));
                w.Step(2);
                Assert.True(VirtualInput.IsButtonHeld(name), name);
                w.Touch(1, "ended", w.Centre(control));
                w.Step(2);
                Assert.False(VirtualInput.IsButtonHeld(name));
                return;
            case Gesture.Slot:
                Assert.False(w.Controls.slotsOpen);
                // The weapon slots have to be opened by a tap on the wheel control before one can
                // be pressed. Letting go of the slot closes them again, which the last assertion
                // of this case checks.
                w.Tap(1, w.Centre("Mouse Scroll Wheel"));
                Assert.True(w.Controls.slotsOpen);
                w.Touch(2, "began", w.Centre(control));
                w.Step(2);
                Assert.True(VirtualInput.IsButtonHeld(name), name);
                w.Touch(2, "ended", w.Centre(control));
                w.Step(2);
                Assert.False(w.Controls.slotsOpen);
                return;
            case Gesture.RimArrow:
            {
                // GUI y grows downwards, so up is (0, -1). At 0.85 of the radius the finger is out
                // on the rim, where it works an arrow.
                var dir = (int)arg switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
                w.Touch(1, "began", w.Centre(control) + dir * w.Radius(control) * 0.85f);
                w.Step(2);
                Assert.True(VirtualInput.IsButtonHeld(name), name);
                // This holds even for Right, where the finger is 0.85 of a radius to the side: a
                // finger on an arrow does not also deflect the stick.
                Assert.Equal(0f, VirtualInput.Axis("Joystick Move X"));
                return;
            }
            case Gesture.MoveStick or Gesture.LookStick:
            {
                // Half way up and to the right of the stick: both axes read positive (screen up is positive).
                var at = w.Centre(control) + new Vector2(0.4f, -0.4f) * w.Radius(control);
                w.Touch(1, "began", at);
                w.Step(2);
                // The axis is the finger's offset divided by the radius, with y turned over: -0.4
                // in GUI terms reads +0.4. The finger is about 0.57 of a radius from the centre,
                // short of the rim arrows. A dead zone or response curve that altered this value
                // would fail here.
                Assert.Equal(0.4f, VirtualInput.Axis(name), 2);
                return;
            }
            case Gesture.Drag:
            {
                var at = new Vector2(w.Controls.layout.Width * 0.6f, w.Controls.layout.Height * 0.4f);
                // A drag counts as looking only if it starts on no control, which is what -1
                // means. If a layout change puts a button at this point, the test stops here and
                // not at a puzzling axis value.
                Assert.Equal(-1, w.Controls.layout.HitTest(at, slotsOpen: false));
                w.Touch(1, "began", at);
                // The finger needs a frame at its starting point, so that the move after it has a
                // position to be measured from.
                w.Step();
                w.Touch(1, "moved", at + new Vector2(20f, -20f));   // right and up the screen
                w.Step(2);
                Assert.True(VirtualInput.RawAxis(name) > 0f, $"{name} reads {VirtualInput.RawAxis(name)}");
                return;
            }
            case Gesture.Swipe:
            {
                // The lowest reading of the whole swipe is kept, because the wheel need not turn
                // on each frame of it.
                float seen = 0f;
                var at = w.Centre(control);
                w.Touch(1, "began", at);
                w.Step();
                for (int i = 1; i <= 6; i++)
                {
                    // Six moves of 12 pixels make 72, the point where the finger is then lifted,
                    // so the release adds no travel of its own.
                    w.Touch(1, "moved", at + new Vector2(-12f * i, 0f));
                    w.Step();
                    seen = MathF.Min(seen, VirtualInput.Axis(name));
                }
                w.Touch(1, "ended", at + new Vector2(-72f, 0f));
                w.Step(2);
                Assert.True(seen < 0f, "a swipe to the left turns the wheel back");
                Assert.False(w.Controls.slotsOpen, "a swipe is not a tap");
                return;
            }
        }
    }

    [Fact]
    public void A_held_fire_button_reads_held_every_frame_and_pressed_on_the_first_only()
    {
        var w = new TouchWorld();
        w.Touch(1, "began", w.Centre("Fire"));
        int presses = 0, held = 0;
        for (int i = 0; i < 8; i++)
        {
            // Frames are stepped singly because firePress lasts for one frame and a longer step
            // would hide it. Of the eight frames the first shows nothing, the second shows press
            // and hold, and the other six show hold alone.
            w.Step();
            if (w.Input.firePress) presses++;
            if (w.Input.fireHold) held++;
        }
        Assert.Equal(1, presses);
        Assert.Equal(7, held);   // the first frame only reports the finger; the press shows from the next
        w.Touch(1, "ended", w.Centre("Fire"));
        w.Step(2);
        Assert.False(w.Input.fireHold);
    }

    [Fact]
    public void Several_fingers_work_several_controls_at_once()
    {
        var w = new TouchWorld();
        // Half a radius up the stick should give a clearly positive moveY; the check below asks
        // only for more than 0.3, not an exact value.
        w.Touch(1, "began", w.Centre("Joystick Move") + new Vector2(0f, -0.5f) * w.Radius("Joystick Move"));
        w.Touch(2, "began", w.Centre("Zoom"));
        w.Touch(3, "began", w.Centre("Fire"));
        w.Step(2);
        Assert.True(w.Input.moveY > 0.3f);
        Assert.True(w.Input.zoomHold);
        Assert.True(w.Input.fireHold);
        // Only finger 2 is lifted. Fire must stay held, since a control follows the finger that
        // pressed it and not the number of fingers down.
        w.Touch(2, "ended", w.Centre("Zoom"));
        w.Step(2);
        Assert.False(w.Input.zoomHold);
        Assert.True(w.Input.fireHold);
    }

    /// <summary>
    /// The rows after the first change one condition of it, so a failing row names the condition at
    /// fault. Bullet time and the target camera slow the game but leave it in play, so they keep
    /// the controls; the other owners listed hide them.
    /// </summary>
    public static TheoryData<bool, bool, string?, bool, bool> Visibility() => new()
    {
        // setting, flow shows the controls, time-scale owner, options menu up → shown
        { true, true, null, false, true },
        { true, true, GameTimeScale.BulletTime, false, true },
        { true, true, GameTimeScale.TargetCamera, false, true },
        { false, true, null, false, false },
        { true, false, null, false, false },        // the flow put them away (success countdown, a break)
        { true, true, GameTimeScale.Ready, false, false },
        { true, true, GameTimeScale.Pause, false, false },
        { true, true, GameTimeScale.Result, false, false },
        { true, true, GameTimeScale.CommercialBreak, false, false },
        { true, true, null, true, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void The_controls_show_only_in_play_and_never_over_a_dialog(bool on, bool flow, string? owner, bool menu, bool expected) =>
        Assert.Equal(expected, OnScreenControls.ShouldShow(on, flow, owner, menu));

    [Fact]
    public void A_dialog_opening_under_a_held_button_lets_it_go_and_its_fingers_do_nothing_after()
    {
        var w = new TouchWorld();
        w.Touch(1, "began", w.Centre("Fire"));
        w.Step(2);
        Assert.True(VirtualInput.IsButtonHeld("Fire"));
        // A zero-scale request under the Pause owner is all the controls need to see here; no real
        // dialog is opened. Finger 1 stays down throughout, which the end of the test relies on.
        w.Engine.Time.ScaleRequests.Set(GameTimeScale.Pause, 0f);
        w.Step(2);
        Assert.False(w.Controls.shown);
        Assert.False(VirtualInput.IsButtonHeld("Fire"));
        // A tap on the menu button under the dialog presses nothing.
        w.Tap(2, w.Centre("Main Menu"));
        Assert.False(VirtualInput.IsButtonHeld("Main Menu"));
        w.Engine.Time.ScaleRequests.Clear(GameTimeScale.Pause);
        w.Step(2);
        // The finger that was on fire when the dialog came is not picked up again.
        Assert.True(w.Controls.shown);
        // A control takes a finger only when it begins. Without that rule, closing a dialog with a
        // thumb still resting on the screen would fire the weapon.
        Assert.False(VirtualInput.IsButtonHeld("Fire"));
    }

    [Fact]
    public void The_setting_takes_effect_while_playing()
    {
        var w = new TouchWorld(on: false);
        w.Touch(1, "began", w.Centre("Fire"));
        w.Step(2);
        Assert.False(w.Controls.shown);
        Assert.False(VirtualInput.IsButtonHeld("Fire"));
        // The old finger is lifted first and a new one is used after the controls have appeared,
        // because a finger already down would not be picked up.
        w.Touch(1, "ended", w.Centre("Fire"));
        OnScreenControlsSetting.Write(w.Engine.Preferences, true);
        w.Step(2);
        w.Touch(2, "began", w.Centre("Fire"));
        w.Step(2);
        Assert.True(VirtualInput.IsButtonHeld("Fire"));
    }

    [Fact]
    public void The_quick_key_switches_the_setting_and_the_controls_with_it()
    {
        var w = new TouchWorld(on: false);
        // Key down and key up get a frame apiece, so the second F8 further down counts as a new
        // press. The key writes the stored preference, which is why both the preference and the
        // shown controls are checked.
        w.System.SetKey("F8", true);
        w.Step();
        w.System.SetKey("F8", false);
        w.Step();
        Assert.Equal(1, w.Engine.Preferences.GetInt(OnScreenControlsSetting.Key));
        Assert.True(w.Controls.shown);
        w.System.SetKey("F8", true);
        w.Step();
        w.System.SetKey("F8", false);
        w.Step();
        Assert.Equal(0, w.Engine.Preferences.GetInt(OnScreenControlsSetting.Key));
        Assert.False(w.Controls.shown);
    }

    /// <summary>
    /// The same click is made in both rows. With the controls off, the left button is bound to
    /// Fire; with them on, it becomes a finger at that point, and a finger on no control fires
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void While_the_controls_are_on_the_mouse_is_a_finger_not_the_fire_binding(bool on, bool fireFromClick)
    {
        var w = new TouchWorld(on: on);
        // A click in the middle of the screen, on no control.
        w.System.SetMousePosition(640f, 360f);
        w.System.SetMouseButton(0, true);
        w.Step(2);
        Assert.Equal(fireFromClick, VirtualInput.IsButtonHeld("Fire"));
        w.System.SetMouseButton(0, false);
        w.Step(2);
    }

    public static TheoryData<int, int> Screens() => new()
    {
        { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1366, 768 },   // 16:9
        { 2560, 1080 }, { 3440, 1440 },                                  // 21:9
        { 1024, 768 }, { 1440, 1080 }, { 800, 600 },                     // 4:3
        { 1280, 800 }, { 2400, 1080 },                                   // 16:10, a phone's 20:9
    };

    /// <summary>
    /// The HUD pieces the controls must keep clear of, as laid out on the HUD's 1280 × 720 canvas fitted to the
    /// screen: the objective panel, the clock, the pause button, the health meter, the ammunition read-out and the
    /// widest weapon row (ten cells).
    /// </summary>
    private static IEnumerable<(string Name, float X0, float Y0, float X1, float Y1)> Hud(int w, int h)
    {
        // The smaller ratio makes the whole canvas fit: 2560 × 1080 gives min(2, 1.5) = 1.5, and
        // 1024 × 768 gives min(0.8, 1.07) = 0.8. Positions are then measured from the left edge,
        // the middle or the right edge, so spare width opens up between the pieces.
        float s = MathF.Min(w / 1280f, h / 720f);
        yield return ("objective panel", 24 * s, 84 * s, 324 * s, 188 * s);
        yield return ("clock", w * 0.5f - 100 * s, 76 * s, w * 0.5f + 100 * s, 140 * s);
        yield return ("health meter", 24 * s, h - 128 * s, 354 * s, h - 92 * s);
        yield return ("ammunition", w - 370 * s, h - 152 * s, w - 30 * s, h - 92 * s);
        // Ten cells of 66 and nine gaps of 4 make 696, and the row ends 30 short of the right
        // edge. At 1280 × 720 it therefore runs from x = 554 to 1250.
        yield return ("weapon row", w - (30 + 10 * 66 + 9 * 4) * s, h - 204 * s, w - 30 * s, h - 160 * s);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_layout_fits_every_landscape_screen_without_overlaps_or_covering_the_hud(int width, int height)
    {
        // Arrange has to run before Centres and Radii are read. The layout needs only the screen
        // size, so no engine is started.
        var layout = new TouchLayout();
        layout.Arrange(width, height);
        var defs = TouchLayout.Controls;
        for (int i = 0; i < defs.Length; i++)
        {
            var c = layout.Centres[i];
            float r = layout.Radii[i];
            Assert.True(c.X - r >= 0 && c.Y - r >= 0 && c.X + r <= width && c.Y + r <= height, $"{defs[i].Control} leaves the {width}×{height} screen");
            // Thumb-sized: no button smaller than 22 reference pixels across its radius.
            Assert.True(r >= 22f * layout.Scale, $"{defs[i].Control} is too small");
            // Starting at i + 1 checks each pair once and keeps a control from being compared with
            // itself.
            for (int j = i + 1; j < defs.Length; j++)
            {
                bool iSlot = defs[i].Kind == TouchControlKind.Slot, jSlot = defs[j].Kind == TouchControlKind.Slot;
                // Only mixed pairs are skipped: two slots must still keep clear of each other.
                if (iSlot != jSlot) continue;   // open slots lie over the other controls on purpose
                // This is the distance between the rims: centres 100 apart with radii 40 and 50
                // leave 10. A negative value is an overlap.
                float gap = Vector2.Distance(c, layout.Centres[j]) - r - layout.Radii[j];
                Assert.True(gap >= 2f, $"{defs[i].Control} and {defs[j].Control} overlap on {width}×{height} (gap {gap:0.0})");
            }
            if (defs[i].Kind == TouchControlKind.Slot || defs[i].Control == "Pause") continue;
            foreach (var (name, x0, y0, x1, y1) in Hud(width, height))
            {
                // Clamping the centre to the rectangle gives the rectangle's nearest point. At
                // scale 1 a centre at (400, 150) clamps to (324, 150) on the objective panel, so a
                // radius of up to 76 passes. A centre inside the rectangle has distance 0 and
                // fails.
                float nx = Math.Clamp(c.X, x0, x1), ny = Math.Clamp(c.Y, y0, y1);
                Assert.True(Vector2.Distance(c, new Vector2(nx, ny)) >= r, $"{defs[i].Control} covers the {name} on {width}×{height}");
            }
        }
    }

    [Fact]
    public void The_layout_follows_a_resized_window()
    {
        var w = new TouchWorld(1280, 720);
        var before = w.Centre("Fire");
        w.System.SetScreenSize(1920, 1080);
        w.Step(2);
        var after = w.Centre("Fire");
        // Width and height both grow by 1.5, so the centre must scale by exactly that. The touch
        // that follows shows that hit testing has moved along with the layout.
        Assert.Equal(before * 1.5f, after);
        w.Touch(1, "began", after);
        w.Step(2);
        Assert.True(VirtualInput.IsButtonHeld("Fire"));
    }

    /// <summary>
    /// The columns are the stored value, the setting as read and the log lines expected. Only the
    /// integer 1 means on. A missing value and 0 are off without comment; another integer or
    /// another type is off and logged, even 1.0f, because the type counts as well as the value.
    /// </summary>
    public static TheoryData<object?, bool, int> StoredSettings() => new()
    {
        { null, false, 0 },
        { 0, false, 0 },
        { 1, true, 0 },
        { 7, false, 1 },
        { "on", false, 1 },
        { 1.0f, false, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredSettings))]
    public void A_broken_stored_setting_reads_off_with_one_log_line(object? stored, bool expected, int lines)
    {
        var engine = new EngineContext(new EngineOptions());
        engine.MakeCurrent();
        var prefs = engine.Preferences;
        // A null row matches no case, so nothing is stored and the missing setting is what gets
        // read.
        switch (stored)
        {
            case int i: prefs.SetInt(OnScreenControlsSetting.Key, i); break;
            case string s: prefs.SetString(OnScreenControlsSetting.Key, s); break;
            case float f: prefs.SetFloat(OnScreenControlsSetting.Key, f); break;
        }
        // Read as every frame reads it: the line is written once, not every frame.
        for (int n = 0; n < 3; n++) Assert.Equal(expected, OnScreenControlsSetting.Read(prefs));
        // The key with a colon picks out this setting's own lines from whatever else the engine
        // logs.
        Assert.Equal(lines, engine.Log.Lines.Count(l => l.Text.StartsWith(OnScreenControlsSetting.Key + ":")));
    }
}

/// <summary>
/// Checks who controls the cursor, which takes a scene with a real FPSPlayer_Krt to lock it.
/// </summary>
public sealed class OnScreenControlsInTrainingTests
{
    /// <summary>
    /// The setting is not written here, so a yard opens with the controls hidden and each test
    /// turns them on itself.
    /// </summary>
    private sealed class Yard : HeadlessWorld
    {
        public Yard()
        {
            InputSystem.Install(Engine);
            Engine.Scenes.Add(Content.Training.TrainingSceneBuilder.SceneName, Content.Training.TrainingSceneBuilder.Build);
            Open(Content.Training.TrainingSceneBuilder.SceneName, frames: 3);
        }

        public FPSPlayer_Krt Player => ActiveScene.FindComponent<FPSPlayer_Krt>()!;
        public OnScreenControls Controls => ActiveScene.FindComponent<OnScreenControls>()!;
        public bool Locked => Engine.GetService<InputSystem>()!.CursorLocked;
    }

    [Fact]
    public void The_cursor_is_free_while_the_controls_are_on_and_the_players_lock_comes_back_when_they_go()
    {
        var w = new Yard();
        w.Step(5);
        Assert.False(w.Controls.shown);
        Assert.True(w.Locked, "the player locks the cursor in play");
        OnScreenControlsSetting.Write(w.Engine.Preferences, true);
        w.Step(3);
        Assert.True(w.Controls.shown);
        Assert.False(w.Locked);
        // The controls free the cursor by clearing the player's manageCursor. If it stayed set,
        // the player would go on locking the cursor in play.
        Assert.False(w.Player.manageCursor);
        OnScreenControlsSetting.Write(w.Engine.Preferences, false);
        w.Step(3);
        Assert.False(w.Controls.shown);
        Assert.True(w.Player.manageCursor);
        Assert.True(w.Locked);
    }

    [Fact]
    public void A_scene_that_leaves_the_cursor_alone_keeps_doing_so_after_the_controls_were_on()
    {
        var w = new Yard();
        // This is set before the controls come on, so they must put back the value they found.
        // Restoring a plain true would pass the test above and fail this one.
        w.Player.manageCursor = false;
        OnScreenControlsSetting.Write(w.Engine.Preferences, true);
        w.Step(3);
        OnScreenControlsSetting.Write(w.Engine.Preferences, false);
        w.Step(3);
        Assert.False(w.Player.manageCursor);
    }
}

/// <summary>
/// Runs level 1 through its real flow, because hiding the in-play controls is the flow's decision
/// and not the setting's.
/// </summary>
public sealed class OnScreenControlsInTheLevelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_controls_go_where_the_flow_puts_the_in_play_controls_away_before_any_dialog_is_up(bool quickSuccess)
    {
        var run = new Levels.ScriptedLevelRun(1);
        // The setting is on from the start, so the hidden controls behind the Play button below
        // are the flow's doing.
        OnScreenControlsSetting.Write(run.Engine.Preferences, true);
        var controls = run.Engine.Scenes.ActiveScene.FindComponent<OnScreenControls>()!;
        Assert.True(run.StepUntil(() => run.IsActive("PlayButton"), 120));
        run.Step();
        Assert.False(controls.shown, "shown behind the Play button");
        run.PlayThroughIntro();
        run.Step();
        Assert.True(controls.shown);
        var game = Game_Script_Krt.instance!;
        // These are two ways out of play: the delayed success and the break. Both must hide the
        // controls at once, not when their dialog comes up.
        if (quickSuccess) game.OnSuccessAfter(false);
        else game.ShowAltAddsAfter();
        run.Step(2);
        // No dialog yet (the success comes 1 s later, the break's card 5 s later), but the controls are gone.
        Assert.Null(run.Engine.Time.ScaleRequests.Winner);
        // No time-scale owner is active at this point, so only the flow's own state can have
        // hidden the controls.
        Assert.False(controls.shown);
        if (quickSuccess) return;
        // The break is closed before its card has appeared, and the controls must still return.
        // The success case has no such way back and has already left the test.
        game.closeCAdds();
        run.Step(2);
        Assert.True(controls.shown, "the controls come back when the break ends");
    }
}
