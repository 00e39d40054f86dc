using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Engine;
using QovAdSdk;

namespace Corvath.Game.Ads;

/// <summary>
/// OnStarted-up scene: waits until the configuration has arrived (the second cross-promotion package has a store
/// address), then stores the dialog switches, shows the new-version dialog or the native-ad panel and starts
/// the analytics SDK. Gives up after 41 s, and moves on at once without a network.
/// </summary>
public sealed class ShowLoadingPanel : Logic, IFrameHook, IGuiPassHook
{
    public const float GiveUpSeconds = 41f;
    public const string StartupEvent = "Game_Started";

    public SceneObject? DownloadNewGameDialog;
    public SceneObject? Loading_Panel_NativeAd;
    public SceneObject? Spinner;
    public float time;

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool adsAlreadyShown;
        public string _addressFor = "";
        public string _derivedAddress = "";
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool adsAlreadyShown { get => HeldState.adsAlreadyShown; set => HeldState.adsAlreadyShown = value; }

    private static string _addressFor { get => HeldState._addressFor; set => HeldState._addressFor = value; }
    private static string _derivedAddress { get => HeldState._derivedAddress; set => HeldState._derivedAddress = value; }

    private bool InStartupScene => Engine.Scenes.ActiveScene.BuildIndex == 0;

    public void OnFrame()
    {
        time += Time.DeltaTime;
        if (time > GiveUpSeconds && InStartupScene)
        {
            StopAllRoutines();
            CancelScheduled();
            Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex + 1);
        }
    }

    public void OnGuiPass()
    {
        if (!InStartupScene) return;
        if (!UtilsQovSdk.isInternetConnected())
        {
            Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex + 1);
            return;
        }
        if (adsAlreadyShown || StoreAddress().Length == 0) return;

        adsAlreadyShown = true;
        Preferences.SetInt("EnableDelayForbuttonsOnDialogs", AdIDs.EnableDelayForbuttonsOnDialogs == "1" ? 1 : 0);
        Preferences.SetInt("EnableDelayForLevelSelectionLoadingPanel", AdIDs.EnableDelayForLevelSelectionLoadingPanel == "1" ? 1 : 0);
        if (AdIDs.ShowNewVersionDialog == "1")
        {
            DownloadNewGameDialog?.SetActive(true);
        }
        else
        {
            DownloadNewGameDialog?.SetActive(false);
            ShowNativeAdPanel();
        }
        Spinner?.SetActive(false);
        AnalyticsHook.Begin(AdIDs.FlurryID);
        AnalyticsHook.LogEvent(StartupEvent);
    }

    /// <summary>Button of the new-version dialog: go to the store page of the second package.</summary>
    public void OpenNewGameStoreLink()
    {
        ShowNativeAdPanel();
        AdPlatform.Current.OpenUrl(StoreAddress());
        DownloadNewGameDialog?.SetActive(false);
    }

    /// <summary>Cancel button of the new-version dialog; may still open the store page when the document says so.</summary>
    public void CanceledNewGameStoreLink()
    {
        ShowNativeAdPanel();
        DownloadNewGameDialog?.SetActive(false);
        if (AdIDs.ForceDownloadNewGameOnCancelButtonClick == "1") AdPlatform.Current.OpenUrl(StoreAddress());
    }

    private void ShowNativeAdPanel()
    {
        if (Loading_Panel_NativeAd is null) return;
        Loading_Panel_NativeAd.SetActive(true);
        var timer = Loading_Panel_NativeAd.GetComponentDownwards<Healthbar_NativeAd>(includeInactive: true);
        if (timer is not null) timer.Enabled = true;
    }

    /// <summary>
    /// The store address the second icon class forms from its package. Formed here too when no icon of that
    /// class runs, so the start-up does not depend on the icon being shown.
    /// </summary>
    public static string StoreAddress()
    {
        if (MiniADdIcon2_script.miniicon_url.Length > 0) return MiniADdIcon2_script.miniicon_url;
        string package = KorvaneAds.getaddsurlpackage2();
        if (package.Length == 0) return "";
        // PERF: runs every GUI pass; the address is formed again only when the package changes.
        if (!ReferenceEquals(package, _addressFor))
        {
            _addressFor = package;
            _derivedAddress = AdFileNames.PackageFileName(package) is { } name ? CrossPromo.StorePrefix + name : "";
        }
        return _derivedAddress;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        adsAlreadyShown = false;
        _addressFor = _derivedAddress = "";
    }
}
