namespace QovAdSdk;

/// <summary>
/// The ad unit identifiers and start-up switches of the accepted configuration document, process-wide.
/// Everything starts empty; the document fills it once per process.
/// </summary>
public static class AdIDs
{
    // Identifiers of the SDK's own networks (scrambled in the document).
    public static string AdmobBannerID = "";
    public static string AdmobInterID = "";
    public static string LeadboltAppTrackerID = "";
    public static string HeyZapPublisherKey = "";
    public static string GoogleAnalyticsID = "";
    public static string UnityAdID = "";
    public static string StartAppID = "";

    // OnStarted-up switches.
    public static string FlurryID = "";
    public static string ShowNewVersionDialog = "";
    public static string ForceDownloadNewGameOnCancelButtonClick = "";
    public static string EnableDelayForbuttonsOnDialogs = "";
    public static string EnableDelayForLevelSelectionLoadingPanel = "";
    public static string ShowMiniAdIconOnGameStart = "";
    public static string LoadingWaitTimeOnGameStart = "";
    public static string ShowBigBannerOnGameStart = "";
    public static string ShowBigBannerOnMainMenu = "";
    public static string AdMobAppID = "";

    // Ad units of the placements.
    public static string _bannerAdUnitId = "";
    public static string _bannerAdUnit2Id = "";
    public static string _BigBannerAdUnitId = "";
    public static string _interstitialOnSelectionId = "";
    public static string _interstitialOnGpEndId = "";
    public static string _interstitialOnExit = "";
    public static string _VideoOnRewardId = "";
    public static string _NativeAdID = "";

    /// <summary>Passphrase of the enciphered local document (a deployment setting; never logged).</summary>
    public static string Cipher_Passwords => AdSettings.Passphrase;

    /// <summary>Empties every identifier (a fresh process; tests).</summary>
    public static void Reset()
    {
        AdmobBannerID = AdmobInterID = LeadboltAppTrackerID = HeyZapPublisherKey = GoogleAnalyticsID = UnityAdID = StartAppID = "";
        FlurryID = ShowNewVersionDialog = ForceDownloadNewGameOnCancelButtonClick = "";
        EnableDelayForbuttonsOnDialogs = EnableDelayForLevelSelectionLoadingPanel = "";
        ShowMiniAdIconOnGameStart = LoadingWaitTimeOnGameStart = ShowBigBannerOnGameStart = ShowBigBannerOnMainMenu = AdMobAppID = "";
        _bannerAdUnitId = _bannerAdUnit2Id = _BigBannerAdUnitId = "";
        _interstitialOnSelectionId = _interstitialOnGpEndId = _interstitialOnExit = _VideoOnRewardId = _NativeAdID = "";
    }
}
