namespace Corvath.Game.Ads;

/// <summary>
/// Where the placement facade and the start-up ad scene read the ad configuration: the ad unit identifiers
/// and the start-up switches. Until the ad configuration SDK fills them they are empty, and the facade passes
/// the empty identifiers on. Each property is meant to read through to the SDK's static holder of the same value.
/// </summary>
public static class AdUnitIds
{
    public static string BannerAdUnitId { get; set; } = "";
    public static string BannerAdUnit2Id { get; set; } = "";
    public static string BigBannerAdUnitId { get; set; } = "";
    public static string InterstitialOnSelectionId { get; set; } = "";
    public static string InterstitialOnGpEndId { get; set; } = "";
    public static string InterstitialOnExit { get; set; } = "";
    public static string VideoOnRewardId { get; set; } = "";
    public static string NativeAdId { get; set; } = "";

    /// <summary>"1": the cross-promotion mini icon shows on the start-up screen.</summary>
    public static string ShowMiniAdIconOnGameStart { get; set; } = "";
    /// <summary>"1": the big banner stays up on the start-up screen.</summary>
    public static string ShowBigBannerOnGameStart { get; set; } = "";
    /// <summary>Seconds (decimal text) the start-up screen waits once the ads are ready.</summary>
    public static string LoadingWaitTimeOnGameStart { get; set; } = "";

    /// <summary>Empties every value (tests; a process starts empty).</summary>
    internal static void Clear()
    {
        BannerAdUnitId = BannerAdUnit2Id = BigBannerAdUnitId = "";
        InterstitialOnSelectionId = InterstitialOnGpEndId = InterstitialOnExit = "";
        VideoOnRewardId = NativeAdId = "";
        ShowMiniAdIconOnGameStart = ShowBigBannerOnGameStart = LoadingWaitTimeOnGameStart = "";
    }
}
