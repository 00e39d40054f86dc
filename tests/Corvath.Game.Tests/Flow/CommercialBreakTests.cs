/*
 * Checks the in-play commercial break: its lead-in, its ad or rating prompt, how breaks are
 * counted and what closing one restores. Most tests bring a FlowFixture to the playing state,
 * drive the controller or click buttons, and read the result from the ad journal, the stored
 * preferences and the active objects. RunBreak plays one whole break for the counting tests. The
 * later tests follow the rating path from the success dialog and from a break.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

[LongRunning(2)]
public class CommercialBreakTests
{
    private const string BreakAd = "showAd:" + FlowFixture.GpEnd;

    /// <summary>Runs one in-play break through the controller: start it, wait out the 5 s lead-in, end it.</summary>
    private static void RunBreak(FlowFixture f)
    {
        // Several breaks outlast level 1's countdown; keep the clock out of the way.
        f.Countdown.timeToCompleteLevel = 600f;
        // 5.1 s is just past the lead-in, so the break has already become an ad or a rating break
        // when closeCAdds ends it. Closing earlier would end it before either was decided.
        f.Controller.ShowAltAddsAfter();
        f.Host.RunFor(5.1f);
        f.Controller.closeCAdds();
        f.Host.Step();
    }

    [Theory]
    // rated, times put off, breaks → breaks that counted, ads shown
    [InlineData(1, 0, 7, 7, 7)] // rated: every break shows its ad, the third and sixth too
    [InlineData(0, 2, 7, 7, 7)] // put off twice: no more rate breaks
    [InlineData(0, 1, 7, 2, 2)] // the third break asks for a rating and the count sticks there
    [InlineData(0, 0, 4, 2, 2)]
    [InlineData(0, 1, 2, 2, 2)]
    public void TheThirdAndSixthBreaksAskForARatingUntilRatedOrPutOffTwice(int rated, int rateSeen, int breaks, int counted, int ads)
    {
        var f = new FlowFixture().Playing();
        // Both values are stored once the level is running, so the breaks must read them when they
        // come up and not only at scene load.
        Preferences.SetInt("Rated", rated);
        Preferences.SetInt("RateSeen", rateSeen);
        // Nothing in this loop answers the prompt, so RateSeen keeps its starting value. With 0, 1
        // and seven breaks, the first two count and show ads, and the other five all ask for a
        // rating: 2 and 2.
        for (int i = 0; i < breaks; i++) RunBreak(f);
        Assert.Equal(counted, f.Controller.addcall);
        Assert.Equal(ads, f.Ads.Count(a => a == BreakAd));
    }

    [Fact]
    public void PuttingTheRatingOffTwiceLetsTheBreaksCountAgain()
    {
        var f = new FlowFixture().Playing();
        RunBreak(f);
        RunBreak(f);
        RunBreak(f); // a rate break
        f.Controller.OnLater();
        RunBreak(f); // still one
        f.Controller.OnLater();
        RunBreak(f); // an ad break again, and the sixth is one too
        RunBreak(f);
        RunBreak(f);
        Assert.Equal(2, Preferences.GetInt("RateSeen"));
        // Seven breaks ran. The third and fourth asked for a rating, while the first, second,
        // fifth, sixth and seventh counted and showed an ad, which makes 5.
        Assert.Equal(5, f.Controller.addcall);
        Assert.Equal(5, f.Ads.Count(a => a == BreakAd));
    }

    [Fact]
    public void ABreakTakesTheControlsAwayAndClosingItGivesThemBack()
    {
        var f = new FlowFixture().Playing();
        // The break is started directly here and not by the schedule, so the test raises CAdd
        // itself to give closeCAdds something to put away.
        f.Controller.CAdd!.SetActive(true);
        f.Controller.ShowAltAddsAfter();
        Assert.False(f.IsActive("mobileControls"));
        Assert.False(f.IsActive("PauseBtn"));

        // 4.9 s and then 0.2 s more lie on either side of the 5 s lead-in, which pins the ad to
        // its end.
        f.Host.RunFor(4.9f);
        Assert.DoesNotContain(BreakAd, f.Ads);
        f.Host.RunFor(0.2f);
        Assert.Contains(BreakAd, f.Ads);

        // The freeze is set by hand, so the later check shows that closeCAdds itself brings the
        // time scale back to 1.
        f.Engine.Time.TimeScale = 0f;
        f.Controller.closeCAdds();
        Assert.True(f.IsActive("mobileControls"));
        Assert.True(f.IsActive("PauseBtn"));
        Assert.False(f.Controller.CAdd.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void ClosingABreakLeavesTheTouchControlsAloneWhenTheInPlayCanvasIsDown()
    {
        var f = new FlowFixture().Playing();
        f.Controller.ShowAltAddsAfter();
        f.Object("RccCanvas").SetActive(false);
        f.Controller.closeCAdds();
        // ActiveSelf reads the object's own switch, which an inactive parent does not change, so
        // this shows that closing did not turn the controls on.
        Assert.False(f.Object("mobileControls").ActiveSelf);
    }

    [Fact]
    public void TheScheduleRunsABreakAfterItsIntervalOfPlayAndFreezesForTheCard()
    {
        var f = new FlowFixture().Playing();
        var schedule = f.Controller.GetComponent<CommercialBreakSchedule>()!;
        // A short interval replaces the normal one. 9.5 s falls before it and 10.5 s after it, and
        // 16 s is past the interval plus the 5 s lead-in.
        schedule.interval = 10f;
        f.Host.RunFor(9.5f);
        Assert.False(f.IsActive("CAdd"));
        f.Host.RunFor(1f);
        Assert.True(f.IsActive("CAdd"));
        Assert.True(f.IsActive("LeadIn"));
        Assert.Equal(1f, f.TimeScale);

        f.Host.RunFor(5.5f);
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.IsActive("BreakCard"));
        Assert.Contains(BreakAd, f.Ads);

        var ads = f.AdsDuring(() => f.Click("BreakContinueBtn"));
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("CAdd"));
        Assert.Equal(["hideBanner2", "hideBigBanner", "showBanner"], ads);
    }

    [Fact]
    public void RatingFromTheSuccessDialogReturnsToItAndMakesTheNextBreakAdFree()
    {
        var f = new FlowFixture().Playing();
        // The store link opened below ends in this stored identifier.
        Preferences.SetString("BundleIdentifier", "com.corvath.shooter");
        f.Panels.Dia_Success();
        f.Click("RateUsBtn");
        Assert.True(f.IsActive("RateusPanel"));
        Assert.False(f.IsActive("successPanel"));

        f.Click("RateUsRateBtn");
        Assert.Equal(["market://details?id=com.corvath.shooter"], f.Links.Opened);
        Assert.Equal(1, Preferences.GetInt("Rated"));
        f.Host.Step(2);
        Assert.True(f.IsActive("successPanel"));
        Assert.False(f.IsActive("RateusPanel"));

        // Rating buys one break without an ad: the first call shows the panel alone and the second
        // shows the ad again. AdsDuring returns only the entries added by its own call, so the two
        // do not mix.
        Assert.DoesNotContain(BreakAd, f.AdsDuring(f.Panels.Dia_CommercialBreak));
        Assert.True(f.IsActive("commercialpanel"));
        Assert.Contains(BreakAd, f.AdsDuring(f.Panels.Dia_CommercialBreak));
    }

    [Fact]
    public void PuttingTheRatingOffReturnsToTheSuccessDialogAndCountsIt()
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_Success();
        f.Click("RateUsBtn");
        f.Click("RateUsLaterBtn");
        Assert.True(f.IsActive("successPanel"));
        Assert.False(f.IsActive("RateusPanel"));
        Assert.Equal(1, Preferences.GetInt("RateSeen"));
        Assert.Empty(f.Links.Opened);
    }

    [Fact]
    public void RatingFromABreakPromptStoresItAndOpensTheStorePage()
    {
        var f = new FlowFixture().Playing();
        f.Controller.OnRated();
        // This flag is static and outlives the scene; the fixture's constructor resets it for each
        // test.
        Assert.True(Game_Panels_Krt.rateUsFlag);
        Assert.Equal(1, Preferences.GetInt("Rated"));
        Assert.Equal(["market://details?id="], f.Links.Opened);
    }
}
