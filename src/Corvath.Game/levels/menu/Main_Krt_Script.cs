using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Ads;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The main menu: play, continue, rate, more apps and the exit confirmation, each with its ad placement.
/// Play and Continue go on to the next scene in build order (the level selection).
/// </summary>
public sealed class Main_Krt_Script : Logic, IStartHook
{
    /// <summary>Copy of the stored "BundleIdentifier", taken when the menu starts.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string BundleIdentifier = "";
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string BundleIdentifier { get => HeldState.BundleIdentifier; set => HeldState.BundleIdentifier = value; }

    public SceneObject? dialogexit;
    public SceneObject? play;
    public SceneObject? feedback;
    public SceneObject? exitbt;
    public string? buttonSound;

    public void OnStarted()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner2();
        BundleIdentifier = Preferences.GetString("BundleIdentifier");
        MoPubAds.showBanner();
        MoPubAds.showAd(MoPubAds._interstitialOnSelectionId);
    }

    public void Play()
    {
        Click();
        MoPubAds.showBanner();
        MoPubAds.showAd(MoPubAds._interstitialOnGpEndId);
        LoadNext();
    }

    public void Continue()
    {
        Click();
        LoadNext();
    }

    public void FeedBack()
    {
        Click();
        MenuPlatform.OpenUrl("market://details?id=" + Preferences.GetString("BundleIdentifier"));
    }

    public void moreapps()
    {
        Click();
        MenuPlatform.OpenUrl(Preferences.GetString("MoreApps"));
    }

    public void Exit()
    {
        MoPubAds.showAd(MoPubAds._interstitialOnExit);
        MoPubAds.hideBanner();
        MoPubAds.showBigBanner();
        Click();
        ShowConfirmation(true);
    }

    public void ButtonYes()
    {
        Click();
        MenuPlatform.Quit();
    }

    public void ButtonNo()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        Click();
        ShowConfirmation(false);
    }

    private void ShowConfirmation(bool open)
    {
        if (dialogexit.Alive()) dialogexit!.SetActive(open);
        if (play.Alive()) play!.SetActive(!open);
        if (feedback.Alive()) feedback!.SetActive(!open);
        if (exitbt.Alive()) exitbt!.SetActive(!open);
    }

    private void Click() => MenuPlatform.PlayClick(buttonSound);

    private void LoadNext() => Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex + 1);
}
