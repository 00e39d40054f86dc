using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game.Props;

namespace Corvath.Game.Tests.Props;

/// <summary>Two empty scenes with the frame-time display installed and scripted keys; <c>prefs</c> runs before the first load.</summary>
internal sealed class CounterWorld : HeadlessWorld
{
    public readonly IScriptInputSink Keys;

    public CounterWorld(Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        InputSystem.Install(Engine);
        UiSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        prefs?.Invoke(Engine.Preferences);
        FrameTimeCounter.Install(Engine);
        Engine.Scenes.Add("A", _ => { });
        Engine.Scenes.Add("B", _ => { });
        Open("A", 2);
    }

    public bool Shown => Object(FrameTimeCounter.ObjectName).GetComponent<fpsDisplay>()!.Enabled && GuiSystem.Of(Engine).LabelsLastFrame.Count > 0;

    public void PressF3()
    {
        Keys.SetKey("F3", true);
        Step();
        Keys.SetKey("F3", false);
        Step();
    }

    public void Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Step(2);
    }
}

public class FrameTimeCounterTests
{
    [Theory]
    [InlineData(null, 0, false, null)]
    [InlineData(0, 0, false, 0)]
    [InlineData(1, 0, true, 1)]
    [InlineData(0, 1, true, 1)]     // F3 shows it and stores the choice
    [InlineData(1, 1, false, 0)]
    [InlineData(0, 2, false, 0)]
    [InlineData(7, 0, false, 7)]    // a broken value reads as off (and is left for the settings screen to mend)
    public void TheStoredSettingAndF3DecideWhetherTheCounterShows(int? stored, int f3Presses, bool shown, int? storedAfter)
    {
        var w = new CounterWorld(p => { if (stored is int v) p.SetInt(FrameTimeCounter.PreferenceKey, v); });
        for (int i = 0; i < f3Presses; i++) w.PressF3();
        w.Step();
        Assert.Equal(shown, w.Shown);
        Assert.Equal(shown, FrameStatistics.Of(w.Engine).Visible);
        if (storedAfter is int s) Assert.Equal(s, w.Engine.Preferences.GetInt(FrameTimeCounter.PreferenceKey));
        else Assert.False(w.Engine.Preferences.HasKey(FrameTimeCounter.PreferenceKey));
    }

    [Fact]
    public void ABrokenStoredValueLogsOneLine()
    {
        var w = new CounterWorld(p => p.SetString(FrameTimeCounter.PreferenceKey, "yes"));
        w.Load("B");
        w.Load("A");
        Assert.False(w.Shown);
        Assert.Single(w.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(FrameTimeCounter.PreferenceKey));
    }

    [Fact]
    public void TheSettingsScreensChangeShowsAtOnceAndTheChoiceCarriesIntoTheNextScene()
    {
        var w = new CounterWorld();
        Assert.False(w.Shown);
        w.Engine.Preferences.SetInt(FrameTimeCounter.PreferenceKey, 1);
        w.Step(2);
        Assert.True(w.Shown);
        w.Load("B");
        Assert.True(w.Shown);
        w.PressF3();
        w.Load("A");
        Assert.False(w.Shown);
    }

    [Fact]
    public void WhilePausedTheCounterStillReadsTheRealFrameTime()
    {
        var w = new CounterWorld(p => p.SetInt(FrameTimeCounter.PreferenceKey, 1));
        w.Engine.Time.ScaleRequests.Set("pause", 0f);
        w.Step(200);
        var display = w.Object(FrameTimeCounter.ObjectName).GetComponent<fpsDisplay>()!;
        Assert.Equal(1f / 60f, display.deltaTime, 4);
        Assert.Equal("16.7 ms (60 fps)", GuiSystem.Of(w.Engine).LabelsLastFrame[0]);
    }

    [Fact]
    public void AWindowsDrawCountsShowUnderTheFrameTime()
    {
        var w = new CounterWorld(p => p.SetInt(FrameTimeCounter.PreferenceKey, 1));
        var stats = FrameStatistics.Of(w.Engine);
        (stats.HasRenderCounts, stats.DrawCalls, stats.Triangles, stats.OverlayItems, stats.RealFrameSeconds) = (true, 42, 9000, 17, 0.025f);
        w.Step(200);
        var labels = GuiSystem.Of(w.Engine).LabelsLastFrame;
        Assert.Equal(["25.0 ms (40 fps)", "draws 42  tris 9000  2D 17"], labels);
    }

    [Fact]
    public void TheLeftAltSceneShortcutIsInDebugBuildsOnly()
    {
        var w = new CounterWorld();
        bool present = w.ActiveScene.FindComponent<AS_basicSceneKeys>() is not null;
#if DEBUG
        Assert.True(present);
#else
        Assert.False(present);
#endif
    }
}
