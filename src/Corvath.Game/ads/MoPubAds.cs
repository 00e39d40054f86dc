using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;

namespace Corvath.Game.Ads;

/// <summary>
/// The one place the game's screens place ads. It holds the ad unit of every placement, copied once from the ad
/// configuration when the facade is first used, and turns each request into calls of the mediation SDK of the
/// running engine. Every call returns at once, never throws, and is written to the placement journal; with no
/// configuration the empty identifiers are passed on and the SDK shows nothing.
/// </summary>
public static class MoPubAds
{
    // Every read goes through EnsureIds, so whoever reads a unit first (the start-up screen configuring the
    // mediation SDK, a caller passing a unit as an argument) already sees the accepted document's value.
    public static string _bannerAdUnitId { get { EnsureIds(); return s_banner; } }
    public static string _bannerAdUnitId2 { get { EnsureIds(); return s_banner2; } }
    public static string _BigBannerAdUnitId { get { EnsureIds(); return s_bigBanner; } }
    public static string _interstitialOnSelectionId { get { EnsureIds(); return s_onSelection; } }
    public static string _interstitialOnGpEndId { get { EnsureIds(); return s_onGpEnd; } }
    public static string _interstitialOnExit { get { EnsureIds(); return s_onExit; } }
    public static string _VideoOnRewardId { get { EnsureIds(); return s_video; } }
    public static string _NativeAdID { get { EnsureIds(); return s_native; } }

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string s_banner = "";
        public string s_banner2 = "";
        public string s_bigBanner = "";
        public string s_onSelection = "";
        public string s_onGpEnd = "";
        public string s_onExit = "";
        public string s_video = "";
        public string s_native = "";
        public bool bannerInit;
        public bool banner2Init;
        public bool BigbannerInit;
        public bool _idsCopied;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    private static string s_banner { get => HeldState.s_banner; set => HeldState.s_banner = value; }
    private static string s_banner2 { get => HeldState.s_banner2; set => HeldState.s_banner2 = value; }
    private static string s_bigBanner { get => HeldState.s_bigBanner; set => HeldState.s_bigBanner = value; }
    private static string s_onSelection { get => HeldState.s_onSelection; set => HeldState.s_onSelection = value; }
    private static string s_onGpEnd { get => HeldState.s_onGpEnd; set => HeldState.s_onGpEnd = value; }
    private static string s_onExit { get => HeldState.s_onExit; set => HeldState.s_onExit = value; }
    private static string s_video { get => HeldState.s_video; set => HeldState.s_video = value; }
    private static string s_native { get => HeldState.s_native; set => HeldState.s_native = value; }

    /// <summary>The banner of that kind has been requested in this process.</summary>
    public static bool bannerInit { get => HeldState.bannerInit; set => HeldState.bannerInit = value; }
    public static bool banner2Init { get => HeldState.banner2Init; set => HeldState.banner2Init = value; }
    public static bool BigbannerInit { get => HeldState.BigbannerInit; set => HeldState.BigbannerInit = value; }

    private static bool _idsCopied { get => HeldState._idsCopied; set => HeldState._idsCopied = value; }

    /// <summary>
    /// Copies the identifiers once the configuration has arrived, then keeps them for the process. The start-up
    /// screen uses the facade on every GUI pass while the configuration is still downloading, so until a
    /// document has filled them the (empty) identifiers are copied again on each read.
    /// </summary>
    private static void EnsureIds()
    {
        if (_idsCopied) return;
        _idsCopied = AdUnitIds.InterstitialOnSelectionId.Length > 0 || AdUnitIds.BannerAdUnitId.Length > 0
                     || AdUnitIds.BigBannerAdUnitId.Length > 0 || AdUnitIds.InterstitialOnGpEndId.Length > 0;
        s_banner = AdUnitIds.BannerAdUnitId ?? "";
        s_banner2 = AdUnitIds.BannerAdUnit2Id ?? "";
        s_bigBanner = AdUnitIds.BigBannerAdUnitId ?? "";
        s_onSelection = AdUnitIds.InterstitialOnSelectionId ?? "";
        s_onGpEnd = AdUnitIds.InterstitialOnGpEndId ?? "";
        s_onExit = AdUnitIds.InterstitialOnExit ?? "";
        s_video = AdUnitIds.VideoOnRewardId ?? "";
        s_native = AdUnitIds.NativeAdId ?? "";
    }

    // ---- banners ----

    public static void initBanner(string adUnitId, AdPosition position) =>
        bannerInit = InitOnce(bannerInit, "initBanner", adUnitId, position, AdSize.Banner);

    public static void initBanner2(string adUnitId, AdPosition position) =>
        banner2Init = InitOnce(banner2Init, "initBanner2", adUnitId, position, AdSize.Banner);

    public static void initBigBanner(string adUnitId, AdPosition position) =>
        BigbannerInit = InitOnce(BigbannerInit, "initBigBanner", adUnitId, position, AdSize.MediumRectangle);

    public static void showBanner() => Banner("showBanner", () => _bannerAdUnitId, true);
    public static void hideBanner() => Banner("hideBanner", () => _bannerAdUnitId, false);
    public static void showBanner2() => Banner("showBanner2", () => _bannerAdUnitId2, true);
    public static void hideBanner2() => Banner("hideBanner2", () => _bannerAdUnitId2, false);
    public static void showBigBanner() => Banner("showBigBanner", () => _BigBannerAdUnitId, true);
    public static void hideBigBanner() => Banner("hideBigBanner", () => _BigBannerAdUnitId, false);

    // ---- interstitials and rewarded video ----

    /// <summary>Requests an interstitial for the unit, with empty keywords.</summary>
    public static void loadAd(string id)
    {
        EnsureIds();
        Journal("loadAd:" + (id ?? ""));
        Sdk?.RequestInterstitial(id ?? "", "");
    }

    /// <summary>Shows the unit's interstitial if one is loaded, then requests the next one at once.</summary>
    public static void showAd(string id)
    {
        EnsureIds();
        id ??= "";
        Journal("showAd:" + id);
        var sdk = Sdk;
        sdk?.ShowInterstitial(id);
        sdk?.RequestInterstitial(id, "");
    }

    /// <summary>Requests a rewarded video (the game loads it but never shows it).</summary>
    public static void loadRewardedVideo(string id)
    {
        EnsureIds();
        Journal("loadRewardedVideo:" + (id ?? ""));
        Sdk?.RequestRewardedVideo(id ?? "", null, null);
    }

    // ---- helpers ----

    private static MediationSdk? Sdk => EngineContext.CurrentOrNull?.GetService<MediationSdk>();

    private static void Journal(string entry) => AdPlacementJournal.Current?.Add(entry);

    /// <summary>Journals the call and asks for the banner the first time; returns the new "done" flag.</summary>
    private static bool InitOnce(bool done, string name, string adUnitId, AdPosition position, AdSize size)
    {
        EnsureIds();
        adUnitId ??= "";
        Journal($"{name}:{adUnitId}:{position}");
        if (!done) Sdk?.RequestBanner(adUnitId, position, size);
        return true;
    }

    private static void Banner(string name, Func<string> unit, bool show)
    {
        EnsureIds();
        Journal(name);
        Sdk?.ShowBanner(unit(), show);
    }

    /// <summary>Forgets the copied identifiers and requested banners, as a fresh process (tests).</summary>
    internal static void Reset()
    {
        _idsCopied = false;
        bannerInit = banner2Init = BigbannerInit = false;
        s_banner = s_banner2 = s_bigBanner = s_onSelection = s_onGpEnd = s_onExit = s_video = s_native = "";
    }
}
