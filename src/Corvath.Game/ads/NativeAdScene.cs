using System.Collections;
using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Scheduling;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;

namespace Corvath.Game.Ads;

/// <summary>
/// The start-up scene's ad controller: once the ad configuration has arrived it configures the mediation SDK,
/// requests the first banners, interstitials and the rewarded video, and moves on to the next scene after the
/// configured wait. It moves on after 31 s at the latest, and at once when there is no network.
/// </summary>
public sealed class NativeAdScene : Logic, IFrameHook, IGuiPassHook, IDestroyHook
{
    /// <summary>Longest the start-up screen stays, in seconds.</summary>
    public const float MaxStartupSeconds = 31f;

    /// <summary>The cross-promotion mini icon.</summary>
    public SceneObject? MiniAdIcon1;
    /// <summary>Carries the mediation SDK's manager component.</summary>
    public SceneObject? MopubManagerGameObj;
    public float time;
    public bool adsAlreadyShown;

    /// <summary>True until the SDK has been configured in this process.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool isPluginsLoaded = true;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool isPluginsLoaded { get => HeldState.isPluginsLoaded; set => HeldState.isPluginsLoaded = value; }

    private MediationSdk? _subscribedTo;

    public void OnFrame()
    {
        time += Time.DeltaTime;
        if (time > MaxStartupSeconds && OnStartupScene)
        {
            CancelScheduled();
            StopAllRoutines();
            LoadNextScene();
        }
    }

    public void OnGuiPass()
    {
        if (!OnStartupScene) return;
        if (!NetworkReachability.IsReachable(Engine))
        {
            // Offline there are no ads to wait for: straight on, nothing configured.
            LoadNextScene();
            return;
        }
        if (MiniAdIcon1.Alive()) MiniAdIcon1!.SetActive(AdUnitIds.ShowMiniAdIconOnGameStart == "1");
        if (AdUnitIds.ShowBigBannerOnGameStart != "1") MoPubAds.hideBigBanner();
        if (!adsAlreadyShown && !string.IsNullOrEmpty(AdUnitIds.InterstitialOnSelectionId))
        {
            ConfigureSdk();
            adsAlreadyShown = true;
        }
    }

    private bool OnStartupScene => Engine.Scenes.ActiveScene.BuildIndex == 0;

    private void LoadNextScene() => Engine.Scenes.Load(Engine.Scenes.ActiveScene.BuildIndex + 1);

    /// <summary>Configures the SDK once per process with the configured units and waits for it to report ready.</summary>
    private void ConfigureSdk()
    {
        if (!isPluginsLoaded) return;
        isPluginsLoaded = false;
        var sdk = Engine.GetService<MediationSdk>();
        if (sdk is null)
        {
            Log.Warn("No ad mediation SDK is registered; the start-up screen moves on without ads.");
            return;
        }
        var manager = MopubManagerGameObj.Alive() ? MopubManagerGameObj!.GetComponent<MediationManager>() : null;
        if (manager is not null) manager.AdUnitId = MoPubAds._bannerAdUnitId;
        if (!sdk.IsInitialized) sdk.Initialize(manager?.BuildConfiguration() ?? new SdkConfiguration(MoPubAds._bannerAdUnitId));
        sdk.LoadBannerAdapters(MoPubAds._bannerAdUnitId, MoPubAds._bannerAdUnitId2, MoPubAds._BigBannerAdUnitId);
        sdk.LoadInterstitialAdapters(MoPubAds._interstitialOnGpEndId, MoPubAds._interstitialOnExit, MoPubAds._interstitialOnSelectionId);
        sdk.LoadRewardedVideoAdapters(MoPubAds._VideoOnRewardId);
        sdk.Initialized += OnSdkInitialized;
        _subscribedTo = sdk;
    }

    /// <summary>The SDK is ready: request the first ads, each step on its own so one failure does not stop the next.</summary>
    private void OnSdkInitialized()
    {
        if (!this.Alive()) return;
        if (!Try("big banner", () => MoPubAds.initBigBanner(MoPubAds._BigBannerAdUnitId, AdPosition.TopLeft)))
            Try("banner", () => MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft));
        Try("second banner", () => MoPubAds.initBanner2(MoPubAds._bannerAdUnitId2, AdPosition.TopRight));
        Try("interstitials", () =>
        {
            MoPubAds.loadAd(MoPubAds._interstitialOnGpEndId);
            MoPubAds.loadAd(MoPubAds._interstitialOnExit);
            MoPubAds.loadAd(MoPubAds._interstitialOnSelectionId);
        });
        Try("rewarded video", () => MoPubAds.loadRewardedVideo(MoPubAds._VideoOnRewardId));
        Try("start-up wait", () => StartRoutine(StartupWait()));
    }

    private IEnumerator StartupWait()
    {
        if (!float.TryParse(AdUnitIds.LoadingWaitTimeOnGameStart, NumberStyles.Float, CultureInfo.InvariantCulture, out float wait))
        {
            Log.Warn($"The start-up wait '{AdUnitIds.LoadingWaitTimeOnGameStart}' is not a number; the screen moves on after {MaxStartupSeconds} s.");
            yield break;
        }
        yield return Wait.Seconds(wait);
        MoPubAds.hideBigBanner();
        MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft);
        LoadNextScene();
    }

    private static bool Try(string step, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Ad start-up step '{step}' failed: {Log.Describe(e)}");
            return false;
        }
    }

    public void OnDestroyed()
    {
        if (_subscribedTo is not null) _subscribedTo.Initialized -= OnSdkInitialized;
        _subscribedTo = null;
    }

    /// <summary>As at process start (tests).</summary>
    internal static void ResetStatics() => isPluginsLoaded = true;
}
