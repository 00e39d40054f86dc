using QovAdSdk;

namespace Corvath.Game.Ads;

/// <summary>
/// Where the placement facade and the start-up ad scene read the ad configuration: the ad unit identifiers
/// and the start-up switches. Each property reads and writes the ad SDK's process-wide <see cref="AdIDs"/>;
/// until the configuration document fills them they are empty, and the facade passes the empty identifiers on.
/// </summary>
public static class AdUnitIds
{
    public static string BannerAdUnitId { get => AdIDs._bannerAdUnitId; set => AdIDs._bannerAdUnitId = value ?? ""; }
    public static string BannerAdUnit2Id { get => AdIDs._bannerAdUnit2Id; set => AdIDs._bannerAdUnit2Id = value ?? ""; }
    public static string BigBannerAdUnitId { get => AdIDs._BigBannerAdUnitId; set => AdIDs._BigBannerAdUnitId = value ?? ""; }
    public static string InterstitialOnSelectionId { get => AdIDs._interstitialOnSelectionId; set => AdIDs._interstitialOnSelectionId = value ?? ""; }
    public static string InterstitialOnGpEndId { get => AdIDs._interstitialOnGpEndId; set => AdIDs._interstitialOnGpEndId = value ?? ""; }
    public static string InterstitialOnExit { get => AdIDs._interstitialOnExit; set => AdIDs._interstitialOnExit = value ?? ""; }
    public static string VideoOnRewardId { get => AdIDs._VideoOnRewardId; set => AdIDs._VideoOnRewardId = value ?? ""; }
    public static string NativeAdId { get => AdIDs._NativeAdID; set => AdIDs._NativeAdID = value ?? ""; }

    /// <summary>"1": the cross-promotion mini icon shows on the start-up screen.</summary>
    public static string ShowMiniAdIconOnGameStart { get => AdIDs.ShowMiniAdIconOnGameStart; set => AdIDs.ShowMiniAdIconOnGameStart = value ?? ""; }
    /// <summary>"1": the big banner stays up on the start-up screen.</summary>
    public static string ShowBigBannerOnGameStart { get => AdIDs.ShowBigBannerOnGameStart; set => AdIDs.ShowBigBannerOnGameStart = value ?? ""; }
    /// <summary>Seconds (decimal text) the start-up screen waits once the ads are ready.</summary>
    public static string LoadingWaitTimeOnGameStart { get => AdIDs.LoadingWaitTimeOnGameStart; set => AdIDs.LoadingWaitTimeOnGameStart = value ?? ""; }

    /// <summary>Empties every value (tests; a process starts empty).</summary>
    internal static void Clear()
    {
        BannerAdUnitId = BannerAdUnit2Id = BigBannerAdUnitId = "";
        InterstitialOnSelectionId = InterstitialOnGpEndId = InterstitialOnExit = "";
        VideoOnRewardId = NativeAdId = "";
        ShowMiniAdIconOnGameStart = ShowBigBannerOnGameStart = LoadingWaitTimeOnGameStart = "";
    }
}
