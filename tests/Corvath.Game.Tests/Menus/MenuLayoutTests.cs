/*
 * Checks the layout of the menu screens at several window sizes without drawing them. Items
 * gathers the buttons and free captions of the opened scene, hidden ones included. The test then
 * computes their rectangles for each window with ScreenRects, looks for items outside their canvas
 * and compares pairs for overlap. Faults are collected and reported together at the end, so one
 * run shows the whole picture.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Menus;

namespace Corvath.Game.Tests.Menus;

public class MenuLayoutTests
{
    public static TheoryData<string> Screens => new()
    {
        MenuScenes.MainMenu, MenuScenes.LevelSelection, MenuScenes.MissionSelection,
        MenuScenes.TankMissions2, MenuScenes.TankMissions3, MenuScenes.TankMissions4, MenuScenes.GamePlay,
    };

    // Common window shapes from square-ish to ultra-wide.
    private static readonly Vector2[] Windows = [new(1280, 720), new(1024, 768), new(800, 600), new(2560, 1080), new(1920, 1200), new(3440, 1440)];

    /// <summary>
    /// The walk starts at the parent, so a button does not count as lying inside itself.
    /// </summary>
    private static bool InsideButton(SceneObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is not null) return true;
        return false;
    }

    /// <summary>Buttons and the texts that are not part of a button, with whether each shows on the first frame.</summary>
    private static List<(SceneObject Go, bool Shown)> Items(Scene scene)
    {
        var items = new List<(SceneObject, bool)>();
        foreach (var go in scene.Objects)
        {
            bool button = go.GetComponent<Button>() is not null;
            var text = go.GetComponent<Text>();
            // A button's label belongs to its button, and empty texts and names ending in "Shadow"
            // are left out, so none of these is compared as a caption of its own.
            bool freeText = text is not null && text.Value.Length > 0 && !InsideButton(go) && !go.Name.EndsWith("Shadow", StringComparison.Ordinal);
            // Hidden items stay in the list with Shown false, because they must fit the window as
            // well.
            if (button || freeText) items.Add((go, go.ActiveInHierarchy));
        }
        return items;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryButtonAndCaptionFitsTheWindowAndShownButtonsNeverOverlap(string screen)
    {
        using var w = new MenuWorld();
        w.Open(screen);
        var items = Items(w.Engine.Scenes.ActiveScene);
        // Without this, a screen where no item was found would pass with nothing checked.
        Assert.NotEmpty(items);
        var faults = new List<string>();
        foreach (var window in Windows)
        {
            foreach (var (go, _) in items)
            {
                var canvas = go.GetComponentUpwards<Canvas>()!;
                var box = ScreenRects.Of(go, window);
                if (!box.Inside(ScreenRects.CanvasBox(canvas, window))) faults.Add($"{window}: '{go.Name}' {box} leaves the screen");
            }
            // Starting b at a + 1 visits each pair once and never compares an item with itself.
            for (int a = 0; a < items.Count; a++)
            for (int b = a + 1; b < items.Count; b++)
            {
                var (ga, shownA) = items[a];
                var (gb, shownB) = items[b];
                bool siblings = ga.Transform.Parent == gb.Transform.Parent;
                // Two items count when both are shown or when they share a parent. Buttons inside
                // a hidden dialog are thus checked against each other, but not against the menu
                // behind it.
                if (!(shownA && shownB) && !siblings) continue;
                // An item nested in another naturally lies over it, so that is no fault.
                if (ga.Transform.IsChildOf(gb.Transform) || gb.Transform.IsChildOf(ga.Transform)) continue;
                var ba = ScreenRects.Of(ga, window);
                var bb = ScreenRects.Of(gb, window);
                if (ba.Overlaps(bb)) faults.Add($"{window}: '{ga.Name}' {ba} overlaps '{gb.Name}' {bb}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
