/*
 * Checks which ad facade calls each moment of a level makes, in what order, and what the mediation
 * SDK then has on screen. The fixture's Ads list logs the facade calls, AdsDuring returns those
 * made while an action runs, and f.Sdk.Calls holds what reached the SDK. Expected sequences are
 * built from two shared arrays: a dialog swaps the play banner for the big and second banners, and
 * returning to play swaps them back. The remaining tests cover repeated results, interstitial
 * loading, and empty or late-changed identifiers.
 */
using Corvath.Game.Ads;
using Corvath.Game.Flow;
using Corvath.Game.Ads.Mediation;

namespace Corvath.Game.Tests.Flow;

/// <summary>The facade calls each moment of a played level makes, in order.</summary>
public class PlacementTests
{
    private const string DialogAd = "showAd:" + FlowFixture.GpEnd;
    private static readonly string[] DialogAdSet = [DialogAd, "hideBanner", "showBigBanner", "showBanner2"];
    private static readonly string[] BackToPlay = ["hideBanner2", "hideBigBanner", "showBanner"];

    /// <summary>
    /// Each key must have a case in the switch of EachMomentPlacesItsAdsInOrder, which throws for
    /// an unknown one. Resume and restart list hideBigBanner and showBanner twice, because the
    /// tap's own pair is followed by the whole BackToPlay set.
    /// </summary>
    public static TheoryData<string, string[]> Moments => new()
    {
        { "success", DialogAdSet },
        { "failure", DialogAdSet },
        { "pause", DialogAdSet },
        { "timesUp", DialogAdSet },
        { "commercialBreak", DialogAdSet },
        { "inPlayBreak", DialogAdSet },
        { "resume", ["hideBigBanner", "showBanner", .. BackToPlay] },
        { "restart", ["hideBigBanner", "showBanner", .. BackToPlay] },
        { "next", BackToPlay },
        { "dialogMainMenu", ["hideBigBanner", "showBanner"] },
        { "tapMainMenu", ["hideBigBanner", "showBanner", "hideBigBanner", "showBanner"] },
        { "reset", ["initBanner:" + FlowFixture.Banner + ":TopLeft"] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void EachMomentPlacesItsAdsInOrder(string moment, string[] expected)
    {
        var f = new FlowFixture().Playing();
        var c = f.Controller;
        var p = f.Panels;
        // The action is only chosen here and runs inside AdsDuring, so the calls made while the
        // level started are not counted. The inPlayBreak case lets 5.1 seconds pass within the
        // action, to keep the delayed break's ads inside the recorded span.
        Action act = moment switch
        {
            "success" => p.Dia_Success,
            "failure" => p.Dia_Failed,
            "pause" => p.Dia_Paused,
            "timesUp" => p.Dia_TimesUp,
            "commercialBreak" => p.Dia_CommercialBreak,
            "inPlayBreak" => () => { c.ShowAltAddsAfter(); f.Host.RunFor(5.1f); },
            "resume" => c.OnTapResume,
            "restart" => c.OnTapRestart,
            "next" => c.OnTapNext,
            "dialogMainMenu" => p.Btn_Main,
            "tapMainMenu" => c.OnTapMain,
            "reset" => p.resetLevel,
            _ => throw new ArgumentException(moment),
        };
        Assert.Equal(expected, f.AdsDuring(act));
    }

    [Fact]
    public void AWonLevelAndTheNextOneReadInOrderInTheReport()
    {
        var f = new FlowFixture().Playing();
        f.Controller.OnSuccessAfter();
        // The success dialog opens about ten seconds after OnSuccessAfter, so ContinueBtn can be
        // clicked only after this run.
        f.Host.RunFor(10.1f);
        f.Click("ContinueBtn");
        f.Click("CommercialContinueBtn");
        // The next level starts in this frame; its BackToPlay calls must be logged before those of
        // the pause.
        f.Host.Step();
        f.Controller.OnTapPause();
        f.Controller.OnTapResume();

        string[] ads =
        [
            .. BackToPlay,                 // the scene starts
            .. DialogAdSet,                // success
            .. DialogAdSet,                // the break before the next level
            .. BackToPlay,                 // next
            .. BackToPlay,                 // the next level starts
            .. DialogAdSet,                // pause
            "hideBigBanner", "showBanner", .. BackToPlay, // resume
        ];
        Assert.Equal(ads, f.Ads);
        Assert.Equal(["Level-0-Sucess"], f.Events);
        // The event above carries index 0, the level that was won, while the index itself has
        // moved on to 1.
        Assert.Equal(1, GlobalScripts.CurrLevelIndex);
    }

    [Fact]
    public void TheFailureAdShowsOnEveryFailureButTheSuccessAdOnlyOnce()
    {
        var f = new FlowFixture().Playing();
        var ads = f.AdsDuring(() =>
        {
            f.Panels.Dia_Failed();
            f.Panels.Dia_Success();
            f.Panels.Dia_Failed();
            f.Panels.Dia_Success();
        });
        // Two failures give two ads and two successes give one: 2 + 1 = 3.
        Assert.Equal(3, ads.Count(a => a == DialogAd));
    }

    [Fact]
    public void TheInterstitialOfADialogAppearsOnceLoadedAndThePlayerClosesIt()
    {
        var f = new FlowFixture().WithAdPlaceholders().Playing();
        // Never loaded in this process: the first dialog's ad does not appear but is requested for the next time.
        f.Panels.Dia_Paused();
        Assert.Null(f.Sdk.InterstitialOnScreen);
        Assert.True(f.Sdk.IsInterstitialLoaded(FlowFixture.GpEnd));

        f.Controller.OnTapResume();
        f.Panels.Dia_Paused();
        Assert.Equal(FlowFixture.GpEnd, f.Sdk.InterstitialOnScreen);
        Assert.True(f.IsActive("AdInterstitial " + FlowFixture.GpEnd));
        Assert.True(f.Sdk.IsInterstitialLoaded(FlowFixture.GpEnd)); // the next one is requested at once

        f.Click(AdPlaceholderView.CloseButtonName);
        f.Host.Step();
        Assert.Null(f.Sdk.InterstitialOnScreen);
        Assert.Null(f.Engine.Scenes.ActiveScene.Find("AdInterstitial " + FlowFixture.GpEnd));
        // The close is the last recorded call, since the request for the next ad was already made
        // when this one was shown.
        Assert.Equal(MediationCallKind.CloseInterstitial, f.Sdk.Calls[^1].Kind);
    }

    [Fact]
    public void WithoutConfigurationEveryCallPassesTheEmptyIdentifierAndNothingShows()
    {
        var f = new FlowFixture(withAdIds: false).Playing();
        MoPubAds.initBanner(MoPubAds._bannerAdUnitId, AdPosition.TopLeft);
        f.Panels.Dia_Failed();
        // The second failure is the telling one: with a real identifier the first showAd only
        // requests the ad, and the second would put it on screen.
        f.Panels.Dia_Failed();
        f.Host.Step();

        Assert.Contains("showAd:", f.Ads);
        Assert.All(f.Sdk.Calls, c => Assert.Equal("", c.Unit));
        Assert.Null(f.Sdk.InterstitialOnScreen);
        Assert.Null(f.Engine.Scenes.ActiveScene.Find(AdPlaceholderView.RootName));
    }

    [Fact]
    public void IdentifiersAreCopiedOnceAtFirstUse()
    {
        var f = new FlowFixture().InGameScene();
        // MoPubAds must hold its own copy of the identifiers by the time the scene is entered, so
        // this later change is not seen by the dialog's showAd.
        AdUnitIds.InterstitialOnGpEndId = "changed-later";
        f.Panels.Dia_Failed();
        Assert.Contains(DialogAd, f.Ads);
        Assert.DoesNotContain("showAd:changed-later", f.Ads);
    }
}
