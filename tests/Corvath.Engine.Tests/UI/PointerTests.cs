using Corvath.Engine.Core;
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
        var group = hud.AddComponent<WidgetGroup>();
        group.Interactable = false;
        f.Click(r.Center.X, r.Center.Y);
        group.Interactable = true;
        fireButton.Interactable = false;
        f.Click(r.Center.X, r.Center.Y);
        fireButton.Interactable = true;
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
            new SceneObject("Updater").AddComponent<Recorder>().Log = log;
        });
        f.Frame(100, 100, true);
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
        f.Pointer.SetTouches([new TouchPoint(3, TouchStage.Began, r.Center), new TouchPoint(4, TouchStage.Began, new(5, 5))]);
        f.T.Step();
        f.Pointer.SetTouches([new TouchPoint(3, TouchStage.Ended, r.Center), new TouchPoint(4, TouchStage.Ended, r.Center)]);
        f.T.Step();
        f.Pointer.ClearTouches();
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
        f.Frame(r.X + r.Width * 0.25f, r.Center.Y, true);
        f.Frame(r.X + r.Width * 0.75f, r.Center.Y, true);
        f.Frame(r.XMax + 100, r.Center.Y, false);
        Assert.Equal(1f, slider!.Value, 3);
        Assert.Equal(0.25f, changes[0], 2);
        var t = f.ScreenRectOf("Sound");
        f.Click(t.Center.X, t.Center.Y);
        Assert.True(toggle!.IsOn);
    }
}
