using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;

namespace Corvath.Game.Tests.Flow;

public class StartupAdSceneTests
{
    private static FlowFixture Startup(bool online = true, string wait = "2", bool configured = true)
    {
        var f = new FlowFixture(withAdIds: false);
        if (configured)
        {
            AdUnitIds.BannerAdUnitId = "b1";
            AdUnitIds.BannerAdUnit2Id = "b2";
            AdUnitIds.BigBannerAdUnitId = "big";
            AdUnitIds.InterstitialOnGpEndId = "gp";
            AdUnitIds.InterstitialOnExit = "exit";
            AdUnitIds.InterstitialOnSelectionId = "sel";
            AdUnitIds.VideoOnRewardId = "video";
        }
        // These cases drive the placement controller alone: the ad SDK's start-up (which would fetch or fall back
        // to a document in real time) is taken out, so the identifiers are exactly the ones set here.
        f.Engine.Scenes.SceneLoaded += s => s.FindIncludingInactive("GameStart")?.SetActive(false);
        AdUnitIds.LoadingWaitTimeOnGameStart = wait;
        f.Engine.SetService<INetworkReachability>(new FixedReachability(online));
        f.Engine.Scenes.Load(0);
        return f;
    }

    [Fact]
    public void WithoutANetworkTheFirstGuiPassMovesOnWithNoAdsConfigured()
    {
        var f = Startup(online: false);
        f.Host.Step(); // the start-up scene loads and runs its first GUI pass
        f.Host.Step();
        Assert.Equal("Main_Menu", f.SceneName);
        Assert.DoesNotContain(f.Sdk.Calls, c => c.Kind == MediationCallKind.Initialize);
    }

    // With the big banner kept up the start-up screen makes no facade call before it configures the SDK, so the
    // configuration's first reads of the facade's units must already see the document's values.
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    public void OnceConfiguredTheSdkStartsTheFirstAdsAreRequestedAndTheWaitEnds(string showBigBanner)
    {
        var f = Startup(wait: "2");
        AdUnitIds.ShowBigBannerOnGameStart = showBigBanner;
        f.Host.Step();
        Assert.Equal("Startup", f.SceneName);
        Assert.False(NativeAdScene.isPluginsLoaded);
        f.Host.Step();

        string[] expected =
        [
            "initBigBanner:big:TopLeft", "initBanner2:b2:TopRight",
            "loadAd:gp", "loadAd:exit", "loadAd:sel", "loadRewardedVideo:video",
        ];
        Assert.Equal(expected, f.Ads.Where(a => a != "hideBigBanner").ToArray());
        Assert.Equal(["b1"], f.Sdk.Calls.Where(c => c.Kind == MediationCallKind.Initialize).Select(c => c.Unit));
        Assert.Equal(["b1", "b2", "big"], f.Sdk.Calls.Where(c => c.Kind == MediationCallKind.LoadBannerAdapters).Select(c => c.Unit));
        Assert.Equal(["gp", "exit", "sel"], f.Sdk.Calls.Where(c => c.Kind == MediationCallKind.LoadInterstitialAdapters).Select(c => c.Unit));
        Assert.Equal("b1", f.Object("MopubManagerGameObj").GetComponent<MediationManager>()!.AdUnitId);

        f.Host.RunFor(1.9f);
        Assert.Equal("Startup", f.SceneName);
        f.Host.RunFor(0.2f);
        Assert.Equal("Main_Menu", f.SceneName);
        int init = f.Ads.ToList().IndexOf("initBanner:b1:TopLeft");
        Assert.Equal("hideBigBanner", f.Ads[init - 1]);
        Assert.True(f.Sdk.IsBannerShown("b1"));
        Assert.True(f.Sdk.IsBannerShown("b2"));
        Assert.False(f.Sdk.IsBannerShown("big"));
    }

    [Theory]
    [InlineData(true, "abc")] // a wait that is no number stops the wait
    [InlineData(false, "2")]  // the configuration never arrives
    public void TheStartupScreenMovesOnAfter31SecondsAtTheLatest(bool configured, string wait)
    {
        var f = Startup(wait: wait, configured: configured);
        f.Host.RunFor(30.5f);
        Assert.Equal("Startup", f.SceneName);
        f.Host.RunFor(1f);
        Assert.Equal("Main_Menu", f.SceneName);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData("0", false)]
    public void TheMiniIconFollowsItsSwitch(string value, bool shown)
    {
        var f = Startup();
        AdUnitIds.ShowMiniAdIconOnGameStart = value;
        f.Host.Step(2);
        Assert.Equal(shown, f.Object("MiniAdIcon1").ActiveSelf);
    }

    [Fact]
    public void TheSdkIsConfiguredOncePerProcess()
    {
        var f = Startup();
        f.Host.Step(3);
        f.Engine.Scenes.Load(0);
        f.Host.Step(3);
        Assert.Single(f.Sdk.Calls, c => c.Kind == MediationCallKind.Initialize);
    }
}
