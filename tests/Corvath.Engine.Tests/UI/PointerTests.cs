/*
 * Checks which button, slider or toggle reacts when the mouse or a finger goes down, moves and
 * lifts. Buttons add their names to a shared list, so its entries and their order are the result
 * to compare. A click needs a press and a release on the same target, seen in separate frames, so
 * the tests step the engine between them. Screen rectangles, f.Frame, f.Click and f.Touch measure
 * y from the top, while f.Input.Touch, the input backend and run scripts measure it from the
 * bottom.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>A HUD button in the middle of the screen, and optionally a dialog canvas above it whose panel
    /// covers the button and holds its own OK button.</summary>
    private static UiFixture HudAndDialog(List<string> clicks, bool dialog, int w = 1280, int h = 720)
    {
        return new UiFixture(_ =>
        {
            var hud = UiFixture.Canvas("HUD");
            var fire = UiFixture.Widget<Button>(hud, "Fire", UiFixture.Corner(0.5f, 0.5f, 0, 0, 200, 100));
            fire.AddListener(() => clicks.Add("Fire"));
            if (!dialog) return;
            var top = UiFixture.Canvas("Dialogs", sortOrder: 10);
            var panel = UiFixture.Widget<Image>(top, "Panel", UiFixture.Corner(0.5f, 0.5f, 0, 0, 600, 400));
            // OK sits low in the panel, clear of Fire: at 1280×720 it spans 480 to 540 from the
            // top and Fire 310 to 410. A click on the centre of Fire thus meets the bare panel,
            // and one on OK has no HUD button behind it.
            var ok = UiFixture.Widget<Button>(panel.SceneObject, "OK", UiFixture.Corner(0.5f, 0, 0, 20, 160, 60));
            ok.AddListener(() => clicks.Add("OK"));
        }, w, h);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void PressAndReleaseOverTheSameButtonClicks(int w, int h)
    {
        var clicks = new List<string>();
        var f = HudAndDialog(clicks, dialog: false, w, h);
        var r = f.ScreenRectOf("Fire");
        f.Click(r.Center.X, r.Center.Y);
        Assert.Equal(["Fire"], clicks);
        // The list must stay as it was, so a second entry would betray a click outside the edge.
        f.Click(r.X - 5, r.Center.Y); // just outside
        Assert.Equal(["Fire"], clicks);
    }

    [Theory]
    [InlineData(true, false)]   // pressed on the button, released elsewhere
    [InlineData(false, true)]   // pressed elsewhere, released on the button
    public void APressOrReleaseAloneDoesNotClick(bool pressInside, bool releaseInside)
    {
        var clicks = new List<string>();
        var f = HudAndDialog(clicks, dialog: false);
        var r = f.ScreenRectOf("Fire");
        f.Frame(pressInside ? r.Center.X : 10, r.Center.Y, true);
        // The pointer travels with the button still held, so the next frame differs from this one
        // by the release alone. At x = 10 it is well clear of Fire, which spans 540 to 740.
        f.Frame(releaseInside ? r.Center.X : 10, r.Center.Y, true);
        f.Frame(releaseInside ? r.Center.X : 10, r.Center.Y, false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ADialogOverTheHudTakesTheClick()
    {
        var clicks = new List<string>();
        var f = HudAndDialog(clicks, dialog: true);
        var fire = f.ScreenRectOf("Fire");
        f.Click(fire.Center.X, fire.Center.Y);       // the panel covers Fire and blocks it
        Assert.Empty(clicks);
        var ok = f.ScreenRectOf("OK");
        f.Click(ok.Center.X, ok.Center.Y);
        Assert.Equal(["OK"], clicks);

        var panel = f.T.Engine.Scenes.ActiveScene.Find("Panel")!;
        // The panel stays active and visible here; it just stops taking the pointer, so the click
        // reaches the canvas below.
        panel.GetComponent<Image>()!.RaycastTarget = false;   // a panel that lets clicks through
        f.Click(fire.Center.X, fire.Center.Y);
        Assert.Equal(["OK", "Fire"], clicks);
        panel.SetActive(false);
        f.Click(ok.Center.X, ok.Center.Y);                   // a closed dialog's button is gone
        Assert.Equal(["OK", "Fire"], clicks);
    }

    [Fact]
    public void CanvasGroupsAndTheInteractableSwitchStopClicks()
    {
        var clicks = new List<string>();
        var f = HudAndDialog(clicks, dialog: false);
        var hud = f.T.Engine.Scenes.ActiveScene.Find("HUD")!;
        var fireButton = f.T.Engine.Scenes.ActiveScene.Find("Fire")!.GetComponent<Button>()!;
        var r = f.ScreenRectOf("Fire");
        // The group sits on the canvas object, above Fire in the tree, so its switch has to reach
        // the buttons beneath it.
        var group = hud.AddComponent<WidgetGroup>();
        group.Interactable = false;
        f.Click(r.Center.X, r.Center.Y);
        // The group is switched back on first, so that the second click is stopped by the button's
        // own switch and nothing else.
        group.Interactable = true;
        fireButton.Interactable = false;
        f.Click(r.Center.X, r.Center.Y);
        fireButton.Interactable = true;
        // With both switches on the click goes through; the single entry in the list shows that
        // the two before it were stopped.
        f.Click(r.Center.X, r.Center.Y);
        Assert.Equal(["Fire"], clicks);
    }

    [Fact]
    public void HandlersRunInTheGuiPhaseAfterTheFrameUpdates()
    {
        var log = new List<string>();
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            UiFixture.Widget<Button>(c, "B", UiFixture.Stretch()).AddListener(() => log.Add("click"));
            // The recorder writes to the same list as the button, which is what makes the order of
            // the entries comparable.
            new SceneObject("Updater").AddComponent<Recorder>().Log = log;
        });
        f.Frame(100, 100, true);
        // The press frame has logged its own update and late entries, so they are dropped to leave
        // the release frame alone.
        log.Clear();
        f.Frame(100, 100, false);
        Assert.Equal(["update", "late", "click"], log);
    }

    private sealed class Recorder : Logic, IFrameHook, IAfterFrameHook
    {
        public List<string> Log = new();
        public void OnFrame() => Log.Add("update");
        public void OnAfterFrame() => Log.Add("late");
    }

    [Fact]
    public void TouchesClickLikeTheMouseOnePerFinger()
    {
        var clicks = new List<string>();
        var f = HudAndDialog(clicks, dialog: false);
        var r = f.ScreenRectOf("Fire");
        // Both fingers go down in one frame and lift in the next, so each press has to be
        // remembered by finger id.
        f.Touch(3, "began", r.Center);
        f.Touch(4, "began", new(5, 5));
        f.T.Step();
        f.Touch(3, "ended", r.Center);
        f.Touch(4, "ended", r.Center);  // lifts on the button, but went down elsewhere
        f.T.Step();
        Assert.Equal(["Fire"], clicks); // finger 4 began outside, so only finger 3 clicks
    }

    [Fact]
    public void SlidersFollowTheDragAndTogglesFlip()
    {
        Slider? slider = null;
        Toggle? toggle = null;
        var changes = new List<float>();
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            slider = UiFixture.Widget<Slider>(c, "Zoom", UiFixture.Corner(0, 0, 100, 100, 400, 30));
            slider.ValueChanged += changes.Add;
            toggle = UiFixture.Widget<Toggle>(c, "Sound", UiFixture.Corner(1, 1, -10, -10, 40, 40));
        });
        var r = f.ScreenRectOf("Zoom");
        // The press itself already moves the value: a quarter of the way along gives the first
        // change, 0.25.
        f.Frame(r.X + r.Width * 0.25f, r.Center.Y, true);
        f.Frame(r.X + r.Width * 0.75f, r.Center.Y, true);
        // The release lies 100 pixels past the right end, so the value must still follow the
        // pointer in this frame and stop at 1.
        f.Frame(r.XMax + 100, r.Center.Y, false);
        Assert.Equal(1f, slider!.Value, 3);
        Assert.Equal(0.25f, changes[0], 2);
        var t = f.ScreenRectOf("Sound");
        f.Click(t.Center.X, t.Center.Y);
        Assert.True(toggle!.IsOn);
    }
}

public class TouchOnWidgetsTests
{
    /// <summary>A widget button pinned to the bottom-left corner and an immediate-mode button near the top-left.</summary>
    private static UiFixture Controls(List<string> clicks, int w = 1280, int h = 720, Engine.Input.IInputBackend? backend = null)
    {
        // Jump covers the lowest 120 reference pixels at the left. Menu spans 400 to 600 across
        // and 20 to 80 from the top, so no tap can hit both.
        return new UiFixture(_ =>
        {
            var hud = UiFixture.Canvas("HUD");
            UiFixture.Widget<Button>(hud, "Jump", UiFixture.Corner(0, 0, 0, 0, 120, 120)).AddListener(() => clicks.Add("Jump"));
            new SceneObject("Menu").AddComponent<GuiButton>().Clicks = clicks;
        }, w, h, backend);
    }

    private sealed class GuiButton : Logic, IGuiPassHook
    {
        /// <summary>
        /// Controls replaces this list with the test's own, so both kinds of button report in one
        /// order.
        /// </summary>
        public List<string> Clicks = new();
        public void OnGuiPass()
        {
            if (ImmediateGui.Button(new Rect(400, 20, 200, 60), "Menu")) Clicks.Add("Menu");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void AFingerMeasuredFromTheBottomLeftPressesTheWidgetInThatCornerAtEverySize(int w, int h)
    {
        var clicks = new List<string>();
        var f = Controls(clicks, w, h);
        float scale = UiLayout.ScaleFactor(new(w, h), new(1280, 720), 0.5f);
        // Jump is 120 reference pixels high, so 60 is its middle and 130 is just above it. At
        // 800×600 the scale is about 0.72, which puts the taps near 43 and 94 pixels with the
        // button's top at about 87.
        float inside = 60f * scale, outside = 130f * scale;
        // A tap above the button (outside it from the bottom-left, whatever the height) does nothing...
        f.Input.Touch(5, "began", inside, outside);
        f.T.Step();
        f.Input.Touch(5, "ended", inside, outside);
        f.T.Step();
        Assert.Empty(clicks);
        // ... and one on it clicks it.
        f.Input.Touch(5, "began", inside, inside);
        f.T.Step();
        f.Input.Touch(5, "ended", inside, inside);
        f.T.Step();
        Assert.Equal(["Jump"], clicks);
    }

    [Fact]
    public void AClickReportedAsTheMouseButtonAndAsFingerZeroIsHandledOnce()
    {
        // The desktop backend reports the held button and finger 0 at the same place; the setting that makes the
        // mouse a finger is on as well. Widgets and the immediate GUI read fingers only, so each sees one click.
        var pad = new Input.FakeBackend();
        var clicks = new List<string>();
        var f = Controls(clicks, backend: pad);
        foreach (var top in new[] { new Vector2(60, 660), new Vector2(500, 50) })
        {
            // The points are written from the top, but the backend reports from the bottom: 660
            // becomes 60 and 50 becomes 670.
            var p = ScreenOrigin.ToBottomLeft(top, 720);
            pad.Next.MousePosition = p;
            pad.Next.MouseButtons[0] = true;
            pad.Next.Touches.Add(new RawTouch(0, p));
            f.T.Step();
            pad.Next.MouseButtons[0] = false;
            // The held entry is replaced, not joined, by the lifted one, so that finger 0 is
            // reported once in the frame.
            pad.Next.Touches.Clear();
            pad.Next.Touches.Add(new RawTouch(0, p, Lifted: true));
            f.T.Step();
            pad.Next.Touches.Clear();
            // A frame without touches ends the finger, so the next round's finger 0 counts as a
            // new press.
            f.T.Step();
        }
        Assert.Equal(["Jump", "Menu"], clicks);
    }

    [Fact]
    public void ACancelledFingerLetsGoWithoutClicking()
    {
        var clicks = new List<string>();
        var f = Controls(clicks);
        f.Touch(1, "began", new Vector2(60, 660));     // on the widget button
        f.Touch(2, "began", new Vector2(500, 50));     // on the immediate-mode button
        f.T.Step();
        // The fingers are still on their buttons, where "ended" would have clicked; the phase
        // alone makes the difference.
        f.Touch(1, "cancelled", new Vector2(60, 660));
        f.Touch(2, "cancelled", new Vector2(500, 50));
        f.T.Step();
        // One more frame gives a late click the chance to show up before the list is checked.
        f.T.Step();
        Assert.Empty(clicks);
        // Nothing is left held: the next tap on each clicks normally.
        f.Click(60, 660);
        f.Click(500, 50);
        Assert.Equal(["Jump", "Menu"], clicks);
    }

    [Fact]
    public void ARunScriptsTouchLinesPressWidgetsWithTheSameSyntaxAsBefore()
    {
        // Script positions are measured from the bottom-left, like every input position.
        var clicks = new List<string>();
        var f = Controls(clicks);
        // Touch 7 lifts slightly off its starting point, at 62 58, but still on Jump. Touch 8 at
        // height 670 is 50 from the top, which is on Menu.
        var runner = new ScriptRunner(f.T.Engine, Script.Parse(
            "f3 touch 7 began 60 60\nf4 touch 7 stationary 60 60\nf5 touch 7 ended 62 58\nf7 touch 8 began 500 670\nf8 touch 8 ended 500 670\n", "taps.script"));
        // Eight rounds reach the last script line, f8.
        for (int i = 0; i < 8; i++)
        {
            // The runner goes before the step, so that the touches of a frame are in place when
            // the engine reads its input.
            runner.BeforeFrame(f.T.Host.FrameDelta);
            f.T.Step();
        }
        Assert.True(runner.Finished);
        Assert.Equal(["Jump", "Menu"], clicks);
    }
}
