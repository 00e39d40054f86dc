using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Content.Menus;

namespace Corvath.Game.Content.Sniper;

/// <summary>The special operations screen's way into the sniper range: a button in its top-right corner.</summary>
internal static class SniperRangeEntry
{
    public static Button Button(SceneObject parent)
    {
        var button = MenuUi.Button(parent, "SniperRangeButton",
            MenuUi.Box(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -28), new Vector2(250, 60)), "SNIPER RANGE  ▶", MenuPalette.Normal);
        button.ClickSound = "click";
        button.AddListener(() => button.Engine.Scenes.Load(SniperRangeBuilder.SceneName));
        return button;
    }
}
