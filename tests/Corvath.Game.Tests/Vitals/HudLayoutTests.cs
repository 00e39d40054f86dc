/*
 * Checks that the player's part of the HUD fits on screens of several shapes and sizes. It starts
 * the gameplay scene through FlowFixture, has ScreenRects work out each element's box for the
 * given size, and compares the boxes with the canvas, the gameplay HUD and each other.
 */
using System.Numerics;
using Corvath.Engine;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Menus;

namespace Corvath.Game.Tests.Vitals;

public class HudLayoutTests
{
    [Theory]
    [InlineData(800, 600)]    // 4:3, small
    [InlineData(1024, 768)]   // 4:3
    [InlineData(1280, 720)]   // 16:9
    [InlineData(1920, 1080)]  // 16:9, large
    [InlineData(2560, 1080)]  // 21:9
    public void The_player_meters_stay_on_screen_and_clear_of_the_gameplay_hud(int width, int height)
    {
        var f = new FlowFixture().Playing();
        var screen = new Vector2(width, height);
        var canvas = f.Object("PlayerHudCanvas").GetComponent<Engine.UI.Canvas>()!;
        var whole = ScreenRects.CanvasBox(canvas, screen);
        // The weapon row is measured with every cell shown: the player carries the whole set.
        f.Engine.Scenes.ActiveScene.FindComponent<Game.Weapons.PlayerWeapons_Krt>()!.GiveAllWeaponsAndAmmo();
        // The strip needs a frame after the weapons are granted before its cells are read; the
        // check below confirms that they are all switched on.
        f.Step();
        var strip = f.Object("weaponStrip");
        var cells = Enumerable.Range(0, strip.Transform.ChildCount).Select(i => strip.Transform.GetChild(i).SceneObject).ToArray();
        Assert.All(cells, c => Assert.True(c.ActiveSelf, c.Name));
        string[] ours = ["healthMeter", "hungerMeter", "thirstMeter", "ammoUiObj", "helpUiObj", "weaponStrip"];
        string[] theirs = ["GameControls", "PauseBtn", "Clock", "ObjectivePanel"];
        foreach (var name in ours)
        {
            var box = ScreenRects.Of(f.Object(name), screen);
            Assert.True(box.Inside(whole), $"{name} {box} off screen {whole}");
            foreach (var other in theirs)
            {
                // Hidden elements are measured too, because they may appear during play and need
                // their space free; a name the scene lacks is skipped.
                if (f.Engine.Scenes.ActiveScene.FindIncludingInactive(other) is not { } go) continue;
                var o = ScreenRects.Of(go, screen);
                Assert.False(box.Overlaps(o), $"{name} {box} overlaps {other} {o}");
            }
            foreach (var mine in ours)
            {
                if (mine == name) continue;
                var o = ScreenRects.Of(f.Object(mine), screen);
                Assert.False(box.Overlaps(o), $"{name} {box} overlaps {mine} {o}");
            }
        }
        // Every cell lies within the row, and no two cells overlap.
        var row = ScreenRects.Of(strip, screen);
        var boxes = cells.Select(c => ScreenRects.Of(c, screen)).ToArray();
        for (int i = 0; i < boxes.Length; i++)
        {
            Assert.True(boxes[i].Inside(row), $"{cells[i].Name} {boxes[i]} outside the row {row}");
            // Starting at i + 1 compares each pair once and never a cell with itself: three cells
            // give 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < boxes.Length; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"{cells[i].Name} overlaps {cells[j].Name}");
        }
    }
}
