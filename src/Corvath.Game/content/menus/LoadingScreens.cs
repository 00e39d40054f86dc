using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>The loading panel of the mission screens: caption, spinning ring, a bar that fills over the wait and its percentage.</summary>
internal static class LoadingScreens
{
    public static SceneObject Panel(SceneObject canvas, string name, string caption, float duration)
    {
        var panel = MenuUi.Panel(canvas, name, Stretch(), MenuPalette.SkyTop, blocksPointer: true).SceneObject;
        MenuUi.Panel(panel, "Glow", Band(0f, 0.35f), MenuPalette.SkyMid);
        var animator = panel.AddComponent<LoadingPanelAnimator>();
        animator.duration = duration;
        var spinner = Group(panel, "Spinner", Centred(0, 80, 200, 200));
        animator.ring = MenuArt.Ring(spinner, "Ring", 180, 12, MenuPalette.Accent, 0.7f, MenuPalette.SkyTop);
        // The ring fills as it turns (menus only: the spinner sets the time scale to 1 when it starts).
        var turn = spinner.AddComponent<Props.SpinnerScript>();
        turn.circularSilder = animator.ring.GetComponent<Image>();
        turn.time = 1.2f;
        animator.percentText = Label(spinner, "Percent", Centred(0, 0, 120, 44), "0%", 30, MenuPalette.TextLight);
        Label(panel, "Caption", Centred(0, -60, 800, 60), "<b>" + caption + "</b>", 36, MenuPalette.TextLight);
        MenuArt.ProgressBar(panel, "Bar", Centred(0, -120, 640, 26), out var fill);
        animator.bar = fill;
        return panel;
    }
}
