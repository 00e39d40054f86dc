/*
 * Exercises the banner and interstitial calls of MoPubAds against the MediationSdk that a
 * FlowFixture provides, comparing the facade log, the SDK's recorded calls and the placeholder
 * widgets drawn in the scene. The tests act through the static facade or on f.Sdk directly, and
 * step the host where a result is due only after a frame. Placeholders are turned on by
 * WithAdPlaceholders or by ShowPlaceholders; one test builds an engine by hand to see that switch
 * come from stored preferences.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;

namespace Corvath.Game.Tests.Flow;

public class MediationSdkTests
{
    [Theory]
    [InlineData("initBanner", AdPosition.TopLeft, 320, 50)]
    [InlineData("initBanner2", AdPosition.TopRight, 320, 50)]
    [InlineData("initBigBanner", AdPosition.TopLeft, 300, 250)]
    public void ABannerIsRequestedOncePerProcessAndDrawnAtItsAnchorAndSize(string call, AdPosition position, int width, int height)
    {
        var f = new FlowFixture().WithAdPlaceholders().InGameScene();
        Action<string, AdPosition> init = call switch
        {
            "initBanner" => MoPubAds.initBanner,
            "initBanner2" => MoPubAds.initBanner2,
            _ => MoPubAds.initBigBanner,
        };
        init("unit-x", position);
        init("unit-x", position);
        // A new identifier makes no difference: the single request expected below is for unit-x,
        // so the once-only rule does not go by unit.
        init("unit-y", position);

        // All three calls reach the facade log, though one request reaches the SDK. The colon
        // keeps "initBanner" from also counting "initBanner2" entries.
        Assert.Equal(3, f.Ads.Count(a => a.StartsWith(call + ":")));
        var requests = f.Sdk.Calls.Where(c => c.Kind == MediationCallKind.RequestBanner).ToArray();
        Assert.Equal([new MediationCall(MediationCallKind.RequestBanner, "unit-x", position)], requests);

        var panel = f.Object("AdBanner unit-x").GetComponent<Image>()!;
        Assert.Equal(new System.Numerics.Vector2(width, height), panel.Rect.SizeDelta);
        // Anchors run from 0 to 1 with y = 1 at the top, so TopLeft is (0, 1) and TopRight is (1,
        // 1).
        var anchor = position == AdPosition.TopLeft ? new System.Numerics.Vector2(0, 1) : new System.Numerics.Vector2(1, 1);
        Assert.Equal(anchor, panel.Rect.AnchorMin);
        Assert.Contains("AD PLACEHOLDER", f.Object("AdBanner unit-x").GetComponentDownwards<Text>()!.Value);
    }

    [Fact]
    public void BannersShowAndHideAndOneNeverRequestedIsNotAffected()
    {
        var f = new FlowFixture().WithAdPlaceholders().InGameScene();
        MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft);
        MoPubAds.hideBanner();
        MoPubAds.showBigBanner(); // never requested
        f.Host.Step();
        Assert.False(f.Sdk.IsBannerShown(FlowFixture.Banner));
        Assert.False(f.Sdk.IsBannerShown(FlowFixture.BigBanner));
        Assert.Null(f.Engine.Scenes.ActiveScene.Find(AdPlaceholderView.RootName));

        MoPubAds.showBanner();
        // No frame is stepped after showBanner, so the placeholder must be active as soon as the
        // call returns.
        Assert.True(f.IsActive("AdBanner " + FlowFixture.Banner));
    }

    [Fact]
    public void BannersStayUpAcrossSceneLoads()
    {
        var f = new FlowFixture().WithAdPlaceholders().InGameScene();
        MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft);
        f.Engine.Scenes.Load("Main_Menu");
        f.Host.Step();
        Assert.True(f.IsActive("AdBanner " + FlowFixture.Banner));
    }

    [Fact]
    public void WithPlaceholdersOffNothingIsDrawnButEveryCallIsRecorded()
    {
        var f = new FlowFixture().InGameScene();
        f.Sdk.ShowPlaceholders = false;
        MoPubAds.initBigBanner(MoPubAds._BigBannerAdUnitId, AdPosition.TopLeft);
        MoPubAds.loadAd(FlowFixture.GpEnd);
        MoPubAds.showAd(FlowFixture.GpEnd);
        f.Host.Step();

        // The search takes in inactive objects, so no placeholder root may exist at all, not even
        // a hidden one.
        Assert.Null(f.Engine.Scenes.ActiveScene.FindIncludingInactive(AdPlaceholderView.RootName));
        Assert.Equal(FlowFixture.GpEnd, f.Sdk.InterstitialOnScreen);
        // Three facade calls give four SDK calls, because showing the interstitial requests the
        // next one at once. Comparing the last four entries leaves out anything recorded during
        // set-up.
        Assert.Equal(
            [MediationCallKind.RequestBanner, MediationCallKind.RequestInterstitial, MediationCallKind.ShowInterstitial, MediationCallKind.RequestInterstitial],
            f.Sdk.Calls.Skip(f.Sdk.Calls.Count - 4).Select(c => c.Kind));

        // Turning placeholders on must draw the banner requested while they were off, without a
        // second request.
        f.Sdk.ShowPlaceholders = true;
        Assert.True(f.IsActive("AdBanner " + FlowFixture.BigBanner));
    }

    [Theory]
    [InlineData(null, false)] // players see no placeholders unless they ask for them
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ThePlaceholderSettingIsReadFromThePreferences(int? stored, bool shown)
    {
        // No FlowFixture is built here, so the process-wide state has to be cleared by hand before
        // the engine is configured.
        FlowFixture.ResetProcessState();
        var prefs = new Engine.Storage.MemoryPreferenceStorage();
        var values = new Dictionary<string, Engine.Storage.PreferenceValue>();
        // The null case leaves the key out altogether, which is distinct from a stored 0 although
        // both must give false.
        if (stored is int v) values[GameSetup.AdPlaceholdersKey] = new(Engine.Storage.PreferenceKind.Int, v, 0, null);
        prefs.Save(values);
        var engine = new EngineContext(new EngineOptions { PreferenceStorage = prefs });
        GameSetup.Configure(engine);
        Assert.Equal(shown, engine.GetService<MediationSdk>()!.ShowPlaceholders);
    }

    [Fact]
    public void InitialisationIsReportedAtTheEndOfTheFrameOnce()
    {
        var f = new FlowFixture().InGameScene();
        int told = 0;
        f.Sdk.Initialized += () => told++;
        // Initialize only schedules the report: IsInitialized stays false until the frame is
        // stepped. The second call, made once initialised, must not raise the event again, so the
        // count stays at 1.
        f.Sdk.Initialize(new SdkConfiguration("app"));
        Assert.False(f.Sdk.IsInitialized);
        f.Host.Step();
        f.Sdk.Initialize(new SdkConfiguration("app"));
        f.Host.Step();
        Assert.True(f.Sdk.IsInitialized);
        Assert.Equal(1, told);
    }

    [Fact]
    public void NullsAndFaultyListenersNeverReachTheCaller()
    {
        var f = new FlowFixture().InGameScene();
        // With rethrowing off, the listener's exception goes to the engine log, where the last
        // assertion looks for it, instead of ending the test.
        f.Engine.RethrowExceptions = false;
        f.Sdk.Initialized += () => throw new InvalidOperationException("listener fault");
        f.Sdk.Initialize(null);
        MoPubAds.showAd(null!);
        MoPubAds.loadRewardedVideo(null!);
        f.Sdk.RequestBanner(null!, AdPosition.TopLeft, AdSize.Banner);
        f.Host.Step();
        Assert.True(f.Sdk.IsInitialized);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.Contains("listener fault"));
    }
}
