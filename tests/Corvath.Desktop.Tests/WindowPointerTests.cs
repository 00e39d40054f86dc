using System.Numerics;
using System.Text.Json;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering.Demo;
using Corvath.Engine.UI;

namespace Corvath.Desktop.Tests;

/// <summary>
/// Clicks into the real window on a private X server as a player would (pointer moves, button down, button up)
/// and reads the run's report: the mouse reaches the widgets and the immediate GUI as finger 0, once.
/// </summary>
[LongRunning(9)]
public class WindowPointerTests
{
    /// <summary>Where the demo's widget button lies on a 1280×720 window, from a headless build of the same scene.</summary>
    private static Vector2 FireButtonCentre()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        host.Engine.Scenes.Add(RenderDemo.SceneName, s => RenderDemo.Build(s, effects: false));
        var ui = UiSystem.Install(host.Engine);
        host.Engine.Scenes.Load(0);
        host.Step(2);
        var button = host.Engine.Scenes.ActiveScene.Find("Fire Button")!;
        return ui.Tree.Nodes[ui.Tree.IndexOf(button)].Screen.Center;
    }

    /// <summary>The demo panel's immediate-mode button: the panel is 300 in from the right, 140 down; the button 12 and 88 into it, 252×34.</summary>
    private static readonly Vector2 PanelButtonCentre = new(1280 - 300 + 12 + 126, 140 + 88 + 17);

    private static void Click(XDisplay x, int left, int top, Vector2 at)
    {
        x.MovePointer(left + (int)at.X, top + (int)at.Y);
        Thread.Sleep(250);
        x.Button(down: true);
        Thread.Sleep(300);   // held over several frames
        x.Button(down: false);
        Thread.Sleep(300);
    }

    [WindowFact]
    public void AMouseClickInTheWindowPressesAWidgetAndAGuiButtonOnceEach()
    {
        var fire = FireButtonCentre();
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-pointer-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        string report = Path.Combine(dir, "report.json");
        try
        {
            using var x = XDisplay.Launch(1280, 720);
            string? trouble = null;
            var r = GameProcess.RunOnDisplay($"--scene RenderDemoPlain --seconds 8 --size 1280x720 --report {report}", x.Name, dir, () =>
            {
                var window = x.WaitForWindow("Corvath", TimeSpan.FromSeconds(60));
                if (window is not { } w) { trouble = "the game window never appeared"; return; }
                Thread.Sleep(1500); // the first frames are drawn
                Click(x, w.X, w.Y, fire);
                Click(x, w.X, w.Y, PanelButtonCentre);
            });
            Assert.True(trouble is null, trouble + "\n" + r.Output);
            Assert.True(r.ExitCode == 0, $"the game exited with {r.ExitCode}:\n{r.Output}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.Equal("Fire (1)", root.GetProperty("texts").GetProperty("Fire Label").GetString());
            var labels = root.GetProperty("labels").EnumerateArray().Select(e => e.GetString()).ToArray();
            Assert.Contains("Button presses: 1", labels);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
