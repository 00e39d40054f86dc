/*
 * Checks by geometry that HUD elements stay on the screen and apart at several window sizes. Each
 * test passes a list of object names to AssertLaidOut, which places them with ScreenRects and
 * compares the boxes in canvas units.
 */
using System.Numerics;
using Corvath.Engine.UI;
using Corvath.Game.Tests.Menus;

namespace Corvath.Game.Tests.Objectives;

public class HudLayoutTests
{
    /// <summary>HUD elements that can be up at the same time during play.</summary>
    private static readonly string[] PlayHud =
        ["PauseBtn", "Clock", "ObjectivePanel", "TimeUpBar", "HighlightBar", "toFade", "IntroBanner", "GameControls"];

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void TheLevelHudStaysOnScreenWithoutOverlaps(int width, int height) => AssertLaidOut(PlayHud, width, height);

    /// <summary>What is up behind the Play overlay, before the level starts.</summary>
    private static readonly string[] BeforePlay =
        ["PauseBtn", "Clock", "ObjectivePanel", "AttemptImage", "PlayCard", "StartHint", "GameControls"];

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_level_banner_and_play_overlay_clear_the_hud(int width, int height) => AssertLaidOut(BeforePlay, width, height);

    /// <summary>
    /// Boxes come from the layout alone, whether an object is active or not, so an element hidden
    /// at the moment is still checked. Faults are gathered and reported together, so one run names
    /// each clash.
    /// </summary>
    private static void AssertLaidOut(string[] names, int width, int height)
    {
        var f = new LevelFixture(level: 1).InScene();
        var window = new Vector2(width, height);
        var canvas = f.Flow.Object("HudCanvas").GetComponent<Canvas>()!;
        var screen = ScreenRects.CanvasBox(canvas, window);
        var faults = new List<string>();
        var boxes = names.Select(n => (n, box: ScreenRects.Of(f.Flow.Object(n), window))).ToArray();
        // Half a canvas unit of slack is allowed at the edges, which absorbs rounding.
        foreach (var (name, box) in boxes)
            if (!box.Inside(screen)) faults.Add($"'{name}' {box} leaves the screen {screen}");
        // Starting at i + 1 compares each pair once and no box with itself. Boxes that merely
        // touch pass, as an overlap must exceed half a unit on both axes.
        for (int i = 0; i < boxes.Length; i++)
            for (int k = i + 1; k < boxes.Length; k++)
                if (boxes[i].box.Overlaps(boxes[k].box)) faults.Add($"'{boxes[i].n}' {boxes[i].box} overlaps '{boxes[k].n}' {boxes[k].box}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
