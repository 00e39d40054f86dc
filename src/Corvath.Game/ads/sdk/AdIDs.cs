/*
 * Keeps the ad identifiers, ad units and start-up switches as plain text between the reading of
 * the configuration document and the code that asks for them. The values live in one EngineState
 * object, and the static properties forward to its fields, so readers and writers on the same
 * engine share one set. KorvaneAds.getIDs fills them in attribute order, so a reading that stops
 * early leaves a mix of new and earlier values. Nothing is validated or parsed on the way in.
 * Cipher_Passwords is the exception: it reads AdSettings, and Reset leaves it alone.
 */
namespace QovAdSdk;

/// <summary>
/// The ad unit identifiers and start-up switches of the accepted configuration document, process-wide.
/// Everything starts empty; the document fills it once per process.
/// </summary>
public static class AdIDs
{
    // Identifiers of the SDK's own networks (scrambled in the document).
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        /// <summary>
        /// These seven, down to StartAppID, are stored after KorvaneAds.decryptID has reordered
        /// them. An attribute of fewer than 5 characters ends up as "", the same as one that has
        /// not been read yet.
        /// </summary>
        public string AdmobBannerID = "";
        public string AdmobInterID = "";
        public string LeadboltAppTrackerID = "";
        public string HeyZapPublisherKey = "";
        public string GoogleAnalyticsID = "";
        public string UnityAdID = "";
        public string StartAppID = "";
        public string FlurryID = "";
        /// <summary>
        /// Switches keep the raw attribute text rather than a bool or number, so "1", "true" and ""
        /// stay distinct and the reader of the value must interpret it, including the wait time.
        /// </summary>
        public string ShowNewVersionDialog = "";
        public string ForceDownloadNewGameOnCancelButtonClick = "";
        public string EnableDelayForbuttonsOnDialogs = "";
        public string EnableDelayForLevelSelectionLoadingPanel = "";
        public string ShowMiniAdIconOnGameStart = "";
        public string LoadingWaitTimeOnGameStart = "";
        public string ShowBigBannerOnGameStart = "";
        public string ShowBigBannerOnMainMenu = "";
        public string AdMobAppID = "";
        /// <summary>
        /// Ad units are copied exactly as the document writes them, without the unscrambling the
        /// network identifiers get, so a short value survives here.
        /// </summary>
        public string _bannerAdUnitId = "";
        public string _bannerAdUnit2Id = "";
        public string _BigBannerAdUnitId = "";
        public string _interstitialOnSelectionId = "";
        public string _interstitialOnGpEndId = "";
        public string _interstitialOnExit = "";
        public string _VideoOnRewardId = "";
        public string _NativeAdID = "";
    }
    /// <summary>
    /// Looked up again on each access instead of being cached in a static field, which would tie
    /// the class to the state of whichever engine touched it first.
    /// </summary>
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string AdmobBannerID { get => HeldState.AdmobBannerID; set => HeldState.AdmobBannerID = value; }
    public static string AdmobInterID { get => HeldState.AdmobInterID; set => HeldState.AdmobInterID = value; }
    public static string LeadboltAppTrackerID { get => HeldState.LeadboltAppTrackerID; set => HeldState.LeadboltAppTrackerID = value; }
    public static string HeyZapPublisherKey { get => HeldState.HeyZapPublisherKey; set => HeldState.HeyZapPublisherKey = value; }
    public static string GoogleAnalyticsID { get => HeldState.GoogleAnalyticsID; set => HeldState.GoogleAnalyticsID = value; }
    public static string UnityAdID { get => HeldState.UnityAdID; set => HeldState.UnityAdID = value; }
    /// <summary>
    /// KorvaneAds.InitializeAllAdNetworks passes this one on to UtilsQovSdk.setAdID, so it has to
    /// be set before that call.
    /// </summary>
    public static string StartAppID { get => HeldState.StartAppID; set => HeldState.StartAppID = value; }

    // OnStarted-up switches.
    public static string FlurryID { get => HeldState.FlurryID; set => HeldState.FlurryID = value; }
    /// <summary>
    /// Optional in the document: when the attribute is absent, the reader writes the current value
    /// back, so a value from an earlier "IDs" element survives.
    /// </summary>
    public static string ShowNewVersionDialog { get => HeldState.ShowNewVersionDialog; set => HeldState.ShowNewVersionDialog = value; }
    public static string ForceDownloadNewGameOnCancelButtonClick { get => HeldState.ForceDownloadNewGameOnCancelButtonClick; set => HeldState.ForceDownloadNewGameOnCancelButtonClick = value; }
    public static string EnableDelayForbuttonsOnDialogs { get => HeldState.EnableDelayForbuttonsOnDialogs; set => HeldState.EnableDelayForbuttonsOnDialogs = value; }
    public static string EnableDelayForLevelSelectionLoadingPanel { get => HeldState.EnableDelayForLevelSelectionLoadingPanel; set => HeldState.EnableDelayForLevelSelectionLoadingPanel = value; }
    public static string ShowMiniAdIconOnGameStart { get => HeldState.ShowMiniAdIconOnGameStart; set => HeldState.ShowMiniAdIconOnGameStart = value; }
    public static string LoadingWaitTimeOnGameStart { get => HeldState.LoadingWaitTimeOnGameStart; set => HeldState.LoadingWaitTimeOnGameStart = value; }
    public static string ShowBigBannerOnGameStart { get => HeldState.ShowBigBannerOnGameStart; set => HeldState.ShowBigBannerOnGameStart = value; }
    public static string ShowBigBannerOnMainMenu { get => HeldState.ShowBigBannerOnMainMenu; set => HeldState.ShowBigBannerOnMainMenu = value; }
    public static string AdMobAppID { get => HeldState.AdMobAppID; set => HeldState.AdMobAppID = value; }

    // Ad units of the placements.
    public static string _bannerAdUnitId { get => HeldState._bannerAdUnitId; set => HeldState._bannerAdUnitId = value; }
    /// <summary>
    /// The one ad unit the document may omit; a missing attribute for any of the others stops the
    /// reading.
    /// </summary>
    public static string _bannerAdUnit2Id { get => HeldState._bannerAdUnit2Id; set => HeldState._bannerAdUnit2Id = value; }
    public static string _BigBannerAdUnitId { get => HeldState._BigBannerAdUnitId; set => HeldState._BigBannerAdUnitId = value; }
    public static string _interstitialOnSelectionId { get => HeldState._interstitialOnSelectionId; set => HeldState._interstitialOnSelectionId = value; }
    public static string _interstitialOnGpEndId { get => HeldState._interstitialOnGpEndId; set => HeldState._interstitialOnGpEndId = value; }
    public static string _interstitialOnExit { get => HeldState._interstitialOnExit; set => HeldState._interstitialOnExit = value; }
    public static string _VideoOnRewardId { get => HeldState._VideoOnRewardId; set => HeldState._VideoOnRewardId = value; }
    public static string _NativeAdID { get => HeldState._NativeAdID; set => HeldState._NativeAdID = value; }

    /// <summary>Passphrase of the enciphered local document (a deployment setting; never logged).</summary>
    public static string Cipher_Passwords => AdSettings.Passphrase;

    /// <summary>Empties every identifier (a fresh process; tests).</summary>
    public static void Reset()
    {
        // A chained assignment runs the setter of each property named, so the existing state
        // object is emptied in place. A newly added field must be added to one of these chains
        // too, or its value outlives the reset. KorvaneAds keeps its own isDataRead flag, which
        // this does not clear: to have another document accepted, call KorvaneAds.Reset as well.
        AdmobBannerID = AdmobInterID = LeadboltAppTrackerID = HeyZapPublisherKey = GoogleAnalyticsID = UnityAdID = StartAppID = "";
        FlurryID = ShowNewVersionDialog = ForceDownloadNewGameOnCancelButtonClick = "";
        EnableDelayForbuttonsOnDialogs = EnableDelayForLevelSelectionLoadingPanel = "";
        ShowMiniAdIconOnGameStart = LoadingWaitTimeOnGameStart = ShowBigBannerOnGameStart = ShowBigBannerOnMainMenu = AdMobAppID = "";
        _bannerAdUnitId = _bannerAdUnit2Id = _BigBannerAdUnitId = "";
        _interstitialOnSelectionId = _interstitialOnGpEndId = _interstitialOnExit = _VideoOnRewardId = _NativeAdID = "";
    }
}
