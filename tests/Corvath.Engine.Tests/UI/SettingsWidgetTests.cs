/*
 * Drives a small settings screen through simulated keys, gamepad input and mouse clicks, and
 * checks focus, values and captured bindings. Build lays out the widgets, registers them with the
 * navigator and logs "apply" and "back". Tap and Pad then play one press and release each,
 * stepping the engine so the widgets see both. Input set without a following Step has no effect on
 * what a test reads. The shared log mainly proves which presses did not leak through to the
 * screen.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

/// <summary>The focus navigator and the settings widgets, driven by keys, gamepad buttons and the pointer.</summary>
public class SettingsWidgetTests
{
    /// <summary>
    /// Build's lambda fills the widget fields while the fixture is being constructed; F is assigned
    /// only after that, so the lambda must not use it.
    /// </summary>
    private sealed class Screen
    {
        public UiFixture F = null!;
        public FocusNavigator Nav = null!;
        public Button Apply = null!;
        public Toggle Toggle = null!;
        public Slider Slider = null!;
        public DropDown Drop = null!;
        public KeyCaptureButton Key = null!;
        public KeyCaptureButton Pad = null!;
        public Button Hidden = null!;
        public readonly List<string> Log = new();
    }

    /// <summary>A column: a button, a toggle, a slider, a drop-down, an inactive button, two capture buttons.</summary>
    private static Screen Build()
    {
        var s = new Screen();
        s.F = new UiFixture(_ =>
        {
            var canvas = UiFixture.Canvas();
            s.Nav = canvas.AddComponent<FocusNavigator>();
            // The anchor is the top-left corner, so y is negative going down: rows start 20, 80,
            // 140, 200, 260 and 320 below the top.
            s.Apply = UiFixture.Widget<Button>(canvas, "Apply", UiFixture.Corner(0, 1, 20, -20, 200, 40));
            s.Apply.AddListener(() => s.Log.Add("apply"));
            s.Toggle = UiFixture.Widget<Toggle>(canvas, "Toggle", UiFixture.Corner(0, 1, 20, -80, 200, 40));
            s.Slider = UiFixture.Widget<Slider>(canvas, "Slider", UiFixture.Corner(0, 1, 20, -140, 400, 40));
            // A range of 50 with whole numbers makes the 5% step land on a half, 2.5, which the
            // slider checks depend on.
            s.Slider.MinValue = 60;
            s.Slider.MaxValue = 110;
            s.Slider.WholeNumbers = true;
            s.Slider.Value = 75;
            s.Drop = UiFixture.Widget<DropDown>(canvas, "Drop", UiFixture.Corner(0, 1, 20, -200, 300, 40));
            s.Drop.Options.AddRange(["low", "medium", "high"]);
            s.Hidden = UiFixture.Widget<Button>(canvas, "Hidden", UiFixture.Corner(0, 1, 20, -260, 200, 40));
            s.Hidden.SceneObject.SetActive(false);
            s.Key = UiFixture.Widget<KeyCaptureButton>(canvas, "Key", UiFixture.Corner(0, 1, 20, -320, 200, 40));
            // Shares Key's row but starts at x 240, past Key's right edge at 220, so there is a
            // sideways move to test.
            s.Pad = UiFixture.Widget<KeyCaptureButton>(canvas, "Pad", UiFixture.Corner(0, 1, 240, -320, 200, 40));
            s.Pad.Device = CaptureDevice.Gamepad;
            s.Nav.Items.AddRange([s.Apply, s.Toggle, s.Slider, s.Drop, s.Hidden, s.Key, s.Pad]);
            s.Nav.BackRequested += () => s.Log.Add("back");
        });
        // The constructor has already run one frame. This extra one, with nothing held, puts the
        // navigator past the frame it goes live in, when it ignores input.
        s.F.T.Step();
        return s;
    }

    /// <summary>
    /// One frame with the key down and one with it up. Without the release, a second Tap of the
    /// same key would be no new press.
    /// </summary>
    private static void Tap(Screen s, string key)
    {
        s.F.Input.SetKey(key, true);
        s.F.T.Step();
        s.F.Input.SetKey(key, false);
        s.F.T.Step();
    }

    /// <summary>
    /// The gamepad counterpart of Tap. It releases only its own button, so another button held by
    /// the test stays down throughout.
    /// </summary>
    private static void Pad(Screen s, GamepadButton b)
    {
        s.F.Input.SetPadButton(b, true);
        s.F.T.Step();
        s.F.Input.SetPadButton(b, false);
        s.F.T.Step();
    }

    [Fact]
    public void ArrowsMoveToTheNearestWidgetThatWaySkippingWhatIsHiddenAndStopAtTheEdges()
    {
        var s = Build();
        Assert.Same(s.Apply, s.Nav.Focused);
        Tap(s, "UpArrow");
        Assert.Same(s.Apply, s.Nav.Focused);
        // Key appears twice because the fifth press finds no row below. From Drop, Key is the
        // nearer of the last two: its centre is 50 to the left of Drop's, while Pad's is 170 to
        // the right.
        foreach (var expected in new Widget[] { s.Toggle, s.Slider, s.Drop, s.Key, s.Key })
        {
            Tap(s, "DownArrow"); // down the column, past the inactive button, and no further than the last row
            Assert.Same(expected, s.Nav.Focused);
        }
        Tap(s, "RightArrow");
        Assert.Same(s.Pad, s.Nav.Focused); // across the row
        Tap(s, "RightArrow");
        Assert.Same(s.Pad, s.Nav.Focused);
        Tap(s, "UpArrow");
        // Drop spans x 20 to 320 and Pad 240 to 440, so they overlap by 80. The wider slider
        // overlaps too but is further up.
        Assert.Same(s.Drop, s.Nav.Focused); // the drop-down is above the pad column too
        // Focus is set directly because the Up press has just moved it away from the pad row.
        s.Nav.Focus(s.Pad);
        Tap(s, "LeftArrow");
        Assert.Same(s.Key, s.Nav.Focused);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("stick")]
    public void EveryDeviceOperatesTheWidgets(string device)
    {
        var s = Build();
        // Plays one command on the device under test. The stick has directions only, so its
        // Confirm and Back fall through to the A and B buttons in the last branch. The or-list
        // belongs to the single "is" pattern, so the device test applies to all four directions.
        void Do(NavCommand c)
        {
            if (device == "keys")
                Tap(s, c switch { NavCommand.Up => "UpArrow", NavCommand.Down => "DownArrow", NavCommand.Left => "LeftArrow", NavCommand.Right => "RightArrow", NavCommand.Confirm => "Enter", _ => "Escape" });
            else if (device == "stick" && c is NavCommand.Up or NavCommand.Down or NavCommand.Left or NavCommand.Right)
            {
                var axis = c is NavCommand.Left or NavCommand.Right ? GamepadAxis.LeftX : GamepadAxis.LeftY;
                // Up and right are positive on the stick axes, down and left negative.
                float v = c is NavCommand.Right or NavCommand.Up ? 0.9f : -0.9f;
                s.F.Input.SetPadAxis(axis, v);
                s.F.T.Step();
                s.F.T.Step(); // held: one step only
                // Centring the stick for a frame makes the next tilt a new press, so two Rights in
                // a row count as two steps.
                s.F.Input.SetPadAxis(axis, 0);
                s.F.T.Step();
            }
            else
                Pad(s, c switch { NavCommand.Up => GamepadButton.DpadUp, NavCommand.Down => GamepadButton.DpadDown, NavCommand.Left => GamepadButton.DpadLeft, NavCommand.Right => GamepadButton.DpadRight, NavCommand.Confirm => GamepadButton.A, _ => GamepadButton.B });
        }
        Do(NavCommand.Confirm);
        Assert.Equal(["apply"], s.Log);
        Do(NavCommand.Down);
        Do(NavCommand.Confirm);
        Assert.True(s.Toggle.IsOn);
        // On a toggle, Left changes the value and leaves the focus alone; the next Down relies on
        // that to reach the slider.
        Do(NavCommand.Left);
        Assert.False(s.Toggle.IsOn);
        Do(NavCommand.Down);
        Do(NavCommand.Right);
        Do(NavCommand.Right);
        // The step is rounded, not the sum: 75, 77, 79. Rounding the value instead would turn 77.5
        // into 78 on the first press.
        Assert.Equal(79, s.Slider.Value); // steps of 5% of the range, whole numbers: 2.5 rounds to 2
        Do(NavCommand.Left);
        Assert.Equal(77, s.Slider.Value);
        Do(NavCommand.Down);
        Do(NavCommand.Confirm);
        Assert.True(s.Drop.IsOpen);
        // With the list open, Down moves the highlight among its options; Selected changes only on
        // Confirm.
        Do(NavCommand.Down);
        Do(NavCommand.Down);
        Do(NavCommand.Down);
        Do(NavCommand.Confirm);
        Assert.False(s.Drop.IsOpen);
        Assert.Equal(2, s.Drop.Selected);
        Assert.Same(s.Drop, s.Nav.Focused); // moving inside the open list never moved the focus
        // No list is open any more, so Back now reaches the screen's handler.
        Do(NavCommand.Back);
        Assert.Equal(["apply", "back"], s.Log);
    }

    [Fact]
    public void BackClosesAnOpenListFirstAndChangesNothing()
    {
        var s = Build();
        s.Nav.Focus(s.Drop);
        // A known starting choice. The Down press below moves the highlight, and Escape must drop
        // that move and leave 1 in place.
        s.Drop.Selected = 1;
        Tap(s, "Enter");
        Tap(s, "DownArrow");
        Tap(s, "Escape");
        Assert.False(s.Drop.IsOpen);
        Assert.Equal(1, s.Drop.Selected);
        Assert.Empty(s.Log); // the screen's back did not run
    }

    [Fact]
    public void TheListOpensOnTopAndTakesThePointer()
    {
        var s = Build();
        var changes = new List<int>();
        s.Drop.SelectionChanged += changes.Add;
        var r = s.F.ScreenRectOf("Drop");
        s.F.Click(r.Center.X, r.Center.Y);
        Assert.True(s.Drop.IsOpen);
        // One more frame lets the new list be laid out; ScreenRectOf fails for an object that is
        // not in the layout tree.
        s.F.T.Step();
        // Option objects are named by zero-based index, so this is "high", and 2 is the value
        // reported to SelectionChanged.
        var option = s.F.ScreenRectOf("Option 2");
        Assert.True(option.Y >= r.Y + r.Height - 0.5f, "the list opens below the drop-down");
        // The list covers the button under the drop-down: the click picks the option and reaches nothing else.
        s.F.Click(option.Center.X, option.Center.Y);
        Assert.Equal([2], changes);
        Assert.False(s.Drop.IsOpen);
        Assert.Empty(s.Log);
        // A click beside the open list closes it without choosing and without reaching the button there.
        s.F.Click(r.Center.X, r.Center.Y);
        // The list is open again from the click just before, so a click on Apply lands outside it.
        var apply = s.F.ScreenRectOf("Apply");
        s.F.Click(apply.Center.X, apply.Center.Y);
        Assert.False(s.Drop.IsOpen);
        Assert.Equal([2], changes);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void NearTheBottomTheListOpensAboveAndStaysOnScreen()
    {
        DropDown drop = null!;
        var f = new UiFixture(_ =>
        {
            var canvas = UiFixture.Canvas();
            // Pinned 10 units above the bottom edge, which leaves no room below for four options.
            drop = UiFixture.Widget<DropDown>(canvas, "Low", UiFixture.Corner(0, 0, 20, 10, 300, 40));
            drop.Options.AddRange(["a", "b", "c", "d"]);
            drop.Selected = 2;
        }, 800, 600);
        f.T.Step();
        var r = f.ScreenRectOf("Low");
        f.Click(r.Center.X, r.Center.Y);
        f.T.Step();
        Assert.True(drop.IsOpen);
        var first = f.ScreenRectOf("Option 0");
        var last = f.ScreenRectOf("Option 3");
        // The last option ends above the drop-down and the first starts on screen, so together the
        // two checks bound the whole list.
        Assert.True(last.Y + last.Height <= r.Y + 0.5f, "the list sits above the drop-down");
        Assert.True(first.Y >= -0.5f);
        f.Click(first.Center.X, first.Center.Y);
        Assert.Equal(0, drop.Selected);
        Assert.False(drop.IsOpen);
        // Options changed while it was closed (as many as before) show when it opens again.
        drop.Options[3] = "e";
        f.Click(r.Center.X, r.Center.Y);
        f.T.Step();
        // The list is found by its owner's name plus the suffix. The child path below walks to the
        // text of the fourth option, so this check depends on how the list nests its objects.
        var opened = f.T.Engine.Scenes.ActiveScene.Find("Low" + DropDown.ListSuffix)!;
        Assert.Equal("e", opened.Transform.GetChild(0).GetChild(3).GetChild(0).SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ACaptureTakesTheNextKeyNotTheOneThatStartedItAndSwallowsIt()
    {
        var s = Build();
        var got = new List<string>();
        s.Key.Captured += src => got.Add(src.ToString());
        s.Nav.Focus(s.Key);
        // The Enter that starts listening must not be captured itself; the exact match on got
        // below would then hold two entries.
        Tap(s, "Enter");
        Assert.True(s.Key.Listening);
        Assert.Equal("Press a key…", s.Key.Caption);
        Tap(s, "DownArrow"); // a navigation key is a binding like any other while listening
        Assert.Equal(["DownArrow"], got);
        // DownArrow was used up by the capture, so it did not also move the focus.
        Assert.Same(s.Key, s.Nav.Focused);
        Assert.Equal("DownArrow", s.Key.Caption);
        // Escape cancels and keeps the binding; the screen's back does not run.
        Tap(s, "Enter");
        Tap(s, "Escape");
        Assert.False(s.Key.Listening);
        Assert.Equal(["DownArrow"], got);
        Assert.Empty(s.Log);
    }

    [Theory]
    [InlineData(false, "Pad.Y")]
    [InlineData(true, "Pad.LeftBumper+Pad.Y")]
    public void AGamepadCaptureTakesAButtonAndTheLbLayer(bool holdLb, string expected)
    {
        var s = Build();
        var got = new List<string>();
        s.Pad.Captured += src => got.Add(src.ToString());
        var r = s.F.ScreenRectOf("Pad");
        s.F.Click(r.Center.X, r.Center.Y);
        Assert.True(s.Pad.Listening);
        Assert.Same(s.Pad, s.Nav.Focused); // the pointer moved the focus there
        // The bumper gets a frame on its own and stays held. It must not finish the capture by
        // itself, or got would hold it before Y arrives.
        if (holdLb) { s.F.Input.SetPadButton(GamepadButton.LeftBumper, true); s.F.T.Step(); }
        Pad(s, GamepadButton.Y);
        Assert.Equal([expected], got);
    }

    [Fact]
    public void TheFrameANavigatorGoesLiveReadsNothing()
    {
        var s = Build();
        s.Nav.Enabled = false;
        s.F.T.Step();
        // The key goes down before the navigator is enabled, so its first live frame sees a press
        // that was meant for something else.
        s.F.Input.SetKey("Enter", true);
        s.Nav.Enabled = true; // as a screen opened by this Enter press would be
        s.F.T.Step();
        Assert.Empty(s.Log);
        s.F.Input.SetKey("Enter", false);
        s.F.T.Step();
        Tap(s, "Enter");
        // Exactly one entry shows that the ignored press is not delivered late and that a fresh
        // one works.
        Assert.Equal(["apply"], s.Log);
    }
}
