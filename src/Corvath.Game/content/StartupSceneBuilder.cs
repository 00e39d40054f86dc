/*
 * Assembles the start-up screen in code: one canvas holding the background, title art, spinner,
 * loading panel, new-version dialog and mini icon, then the script objects that drive them. Only
 * the background, title and spinner start visible; the loading panel, dialog and icon are built
 * inactive. Build creates each visual before the script that needs it, then hands it over through
 * public fields, so ShowLoadingPanel receives the spinner, panel and dialog, and NativeAdScene
 * receives the icon and the mediation object. Nothing is returned: after Build, these references
 * and the button operations are the links between the parts.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;
using Corvath.Game.Content.UI;
using QovAdSdk;

namespace Corvath.Game.Content;

/// <summary>
/// The start-up screen (build position 0): title art, a spinner while the ad configuration loads, the loading
/// panel with its ring, the new-version dialog and the cross-promotion mini icon; the ad SDK's start-up
/// components and the placement facade's start-up controller.
/// </summary>
public static class StartupSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas("StartupCanvas", 0);
        UiKit.FullScreen("Background", canvas, new Color(0.06f, 0.07f, 0.10f), blocksPointer: false);
        TitleArt(canvas);

        var spinner = UiKit.Container("Spinner", canvas);
        var ring = UiKit.Panel("SpinnerRing", spinner, UiKit.BottomCentre, new Vector2(72, 72), new Vector2(0, 150), UiKit.TitleColor, 36f);
        // The corner radius of 36 is half of the 72 side, which makes the panel a disc, and the
        // radial fill lets SpinnerScript's image be drawn as a part turn.
        ring.FillMethod = FillKind.Radial360;
        spinner.AddComponent<Props.SpinnerScript>().circularSilder = ring;
        UiKit.Label("SpinnerText", spinner, "Loading...", 26, UiKit.BottomCentre, new Vector2(400, 40), new Vector2(0, 90));

        // The loading panel that follows the configuration: a bar that fills over its time.
        var loadingPanel = UiKit.Container("Loading_Panel_NativeAd", canvas, active: false);
        UiKit.Panel("LoadingTrack", loadingPanel, UiKit.BottomCentre, new Vector2(420, 16), new Vector2(0, 150),
            new Color(1f, 1f, 1f, 0.12f), 8f);
        UiKit.Label("LoadingText", loadingPanel, "Getting ready...", 26, UiKit.BottomCentre, new Vector2(400, 40), new Vector2(0, 80));
        var bar = UiKit.Panel("LoadingRing", loadingPanel, UiKit.BottomCentre, new Vector2(420, 16), new Vector2(0, 150),
            UiKit.PrimaryButton, 8f);
        // Despite the names LoadingRing and circularSilder, this is a straight bar. It has the
        // same size and place as LoadingTrack, so the faint track shows wherever the bar is not
        // yet filled, and it starts at 0 to begin empty.
        bar.FillMethod = FillKind.Horizontal;
        bar.FillAmount = 0f;
        var ringTimer = loadingPanel.AddComponent<Healthbar_NativeAd>();
        ringTimer.circularSilder = bar;

        // The new-version dialog.
        var dialog = DialogKit.Dialog(canvas, "DownloadNewGameDialog", "New version", "A new version of the game is out.\nGet it now?");
        dialog.Panel.SetActive(false);

        var loader = new SceneObject("GameStart");
        loader.AddComponent<GameStartScript>();
        var panel = loader.AddComponent<ShowLoadingPanel>();
        panel.DownloadNewGameDialog = dialog.Panel;
        panel.Spinner = spinner;
        panel.Loading_Panel_NativeAd = loadingPanel;
        // Both buttons find their method by name on the loader object, so ShowLoadingPanel has to
        // stay on that object and keep these methods.
        DialogKit.RowButton(dialog, "Download", "Download", 0, 2, UiKit.PrimaryButton).AddOperation(loader, nameof(ShowLoadingPanel.OpenNewGameStoreLink));
        DialogKit.RowButton(dialog, "Later", "Later", 1, 2, UiKit.SecondaryButton).AddOperation(loader, nameof(ShowLoadingPanel.CanceledNewGameStoreLink));

        // The cross-promotion mini icon (shown when the configuration asks for it).
        var icon = UiKit.Child("MiniAdIcon1", canvas);
        var iconImage = icon.AddComponent<Image>();
        iconImage.Rect = UiKit.At(new Vector2(1f, 0f), new Vector2(150, 150), new Vector2(-100, 100));
        iconImage.CornerRadius = 24f;
        iconImage.Enabled = false; // the icon script shows it once a picture is on it
        icon.AddComponent<ScreenFader>();
        icon.AddComponent<MiniADdIcon_script>();
        var tap = icon.AddComponent<Button>();
        // Copied after the image has been placed, so the tap area matches the picture; set the
        // image's Rect first when moving the icon.
        tap.Rect = iconImage.Rect;
        // The method name is a plain string here, not a nameof, so the compiler will not notice if
        // the handler is renamed.
        tap.AddOperation(icon, "OnMiniaddicon");
        // Two switches now hide the icon, the inactive object and the disabled Image, and both
        // must be turned on before it can be seen.
        icon.SetActive(false);

        var manager = new SceneObject("MopubManagerGameObj");
        manager.AddComponent<MediationManager>();
        var controller = new SceneObject("NativeAdScene").AddComponent<NativeAdScene>();
        controller.MiniAdIcon1 = icon;
        controller.MopubManagerGameObj = manager;
    }

    private static void TitleArt(SceneObject canvas)
    {
        var band = UiKit.Panel("TitleBand", canvas, UiKit.Centre, new Vector2(900, 220), new Vector2(0, 60), new Color(0.14f, 0.16f, 0.22f), 28f);
        // Measured up from the band's bottom edge, the subtitle takes 14 to 54 and the stripe 62
        // to 68, so the stripe divides it from the title above.
        UiKit.Panel("TitleStripe", band.SceneObject, UiKit.BottomCentre, new Vector2(700, 6), new Vector2(0, 62), UiKit.TitleColor, 3f);
        UiKit.Label("Title", band.SceneObject, "<b>CORVATH</b>", 120, UiKit.Centre, new Vector2(880, 150), new Vector2(0, 30), UiKit.TitleColor);
        UiKit.Label("Subtitle", band.SceneObject, "SHARPSHOOTER", 30, UiKit.BottomCentre, new Vector2(600, 40), new Vector2(0, 14),
            new Color(0.75f, 0.80f, 0.88f));
    }
}
