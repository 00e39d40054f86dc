using System.Numerics;
using Corvath.Engine;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Menus;

namespace Corvath.Game.Tests.Vitals;

public class HudLayoutTests
{
    [Theory]
    [InlineData(1024, 768)]   // 4:3
    [InlineData(1280, 720)]   // 16:9
    [InlineData(2560, 1080)]  // 21:9
    public void The_player_meters_stay_on_screen_and_clear_of_the_gameplay_hud(int width, int height)
    {
        var f = new FlowFixture().Playing();
        var screen = new Vector2(width, height);
        var canvas = f.Object("PlayerHudCanvas").GetComponent<Engine.UI.Canvas>()!;
        var whole = ScreenRects.CanvasBox(canvas, screen);
        string[] ours = ["healthMeter", "hungerMeter", "thirstMeter", "ammoUiObj", "helpUiObj"];
        string[] theirs = ["GameControls", "PauseBtn", "Clock", "ObjectivePanel"];
        foreach (var name in ours)
        {
            var box = ScreenRects.Of(f.Object(name), screen);
            Assert.True(box.Inside(whole), $"{name} {box} off screen {whole}");
            foreach (var other in theirs)
            {
                if (f.Engine.Scenes.ActiveScene.FindIncludingInactive(other) is not { } go) continue;
                var o = ScreenRects.Of(go, screen);
                Assert.False(box.Overlaps(o), $"{name} {box} overlaps {other} {o}");
            }
        }
    }
}
