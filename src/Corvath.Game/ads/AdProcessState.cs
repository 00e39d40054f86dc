using QovAdSdk;

namespace Corvath.Game.Ads;

/// <summary>
/// The ad SDK's process-wide state in one place: everything a fresh process starts with. Tests call
/// <see cref="Reset"/> between cases, as the engine tests do with other static state.
/// </summary>
public static class AdProcessState
{
    public static void Reset()
    {
        AdIDs.Reset();
        KorvaneAds.Reset();
        UtilsQovSdk.isDebugOn = false;
        AdSettings.Reset();
        AdPlatform.Reset();
        AnalyticsHook.Reset();
        GameStartScript.ResetStatics();
        ShowLoadingPanel.ResetStatics();
        MiniAdIcons.ResetAll();
    }
}
