using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Content.Menus;

namespace Corvath.Game.Content.Sniper;

/// <summary>The special operations screen's way into the sniper range: a button under the two cards, above the weather row.</summary>
internal static class SniperRangeEntry
{
    public static Button Button(SceneObject parent)
    {
        var button = MenuUi.Button(parent, "SniperRangeButton", MenuUi.Centred(170, -160, 300, 64), "SNIPER RANGE", MenuPalette.Normal);
        button.ClickSound = "click";
        button.AddListener(() => button.Engine.Scenes.Load(SniperRangeBuilder.SceneName));
        return button;
    }
}
