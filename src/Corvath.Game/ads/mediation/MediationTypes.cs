namespace Corvath.Game.Ads.Mediation;

/// <summary>Screen anchors an ad banner can sit at.</summary>
public enum AdPosition { TopLeft, TopCenter, TopRight, Centered, BottomLeft, BottomCenter, BottomRight }

/// <summary>The largest size a banner request accepts, in reference pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What kind of request reached the mediation SDK.</summary>
public enum MediationCallKind
{
    Initialize,
    LoadBannerAdapters,
    LoadInterstitialAdapters,
    LoadRewardedAdapters,
    RequestBanner,
    ShowBanner,
    HideBanner,
    RequestInterstitial,
    ShowInterstitial,
    CloseInterstitial,
    RequestRewardedVideo,
}

/// <summary>One call made to the mediation SDK: its kind, the ad unit and, for banners, the position.</summary>
public readonly record struct MediationCall(MediationCallKind Kind, string Unit, AdPosition? Position = null)
{
    public override string ToString() => Position is { } p ? $"{Kind}:{Unit}:{p}" : $"{Kind}:{Unit}";
}

/// <summary>How the SDK is initialised: the ad unit that identifies the application to the mediation service.</summary>
public sealed record SdkConfiguration(string AdUnitId);
