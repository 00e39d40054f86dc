/*
 * Covers what happens when results and pauses of a level meet: which dialog opens, how often its
 * jingle, ad and event fire, and whether the world runs on behind it. Tests call the panels or the
 * controller of a FlowFixture in play, then read active objects, sounds, events and TimeScale. A
 * success or failure claims the load's result and sets diaCalled, while time's up does not, so a
 * result can still follow it. RepeatGuardTests checks, on bare frame numbers, the rule that tells
 * a flood of repeated calls from separate ones.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

public class ResultDialogTests
{
    private const string FailureAd = "showAd:" + FlowFixture.GpEnd;

    /// <summary>
    /// Panel and jingle belong to the first failure alone, while ads and events count each report.
    /// Two calls can cover at most two frames in a row, so no spacing makes them a flood.
    /// </summary>
    [Theory]
    [InlineData(0)] // both in one frame
    [InlineData(1)] // one frame apart
    [InlineData(30)]
    public void TwoFailuresGiveOnePanelOneJingleTwoAdsAndTwoEvents(int framesBetween)
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_Failed();
        f.Host.Step(framesBetween);
        f.Panels.Dia_Failed();
        f.Host.Step();

        Assert.True(f.IsActive("failedPanel"));
        Assert.Equal(1, f.Sounds.Count("level_failed"));
        Assert.Equal(2, f.Ads.Count(a => a == FailureAd));
        Assert.Equal(2, f.CountEvents("Level-0-Failed"));
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("PauseBtn"));
    }

    [Fact]
    public void AFailureRepeatedOnEveryFrameIsNotReportedOnEveryFrame()
    {
        // The weapon schedules its failure anew in each frame it is empty; that must not flood ads and events.
        var f = new FlowFixture().Playing();
        // Calls on the first two frames pass and the third frame in a row starts the flood, so at
        // most two of these 120 calls reach the ads and events.
        for (int i = 0; i < 120; i++)
        {
            f.Panels.Dia_Failed();
            f.Host.Step();
        }
        Assert.Equal(1, f.Sounds.Count("level_failed"));
        Assert.True(f.CountEvents("Level-0-Failed") <= 2);
        Assert.True(f.Ads.Count(a => a == FailureAd) <= 2);
        Assert.Equal(1, f.Engine.Log.Count("Dia_Failed is called on every frame after the result; the repeats are ignored."));

        // Once the flood stops, a later failure is reported again.
        f.Host.Step(5);
        // The five-frame gap has broken the run, so this call is reported. A total of 3 also means
        // that the flood itself let through exactly two events.
        f.Panels.Dia_Failed();
        Assert.Equal(3, f.CountEvents("Level-0-Failed"));
    }

    [Fact]
    public void SuccessOpensOnceAndItsAdShowsOnce()
    {
        var f = new FlowFixture().Playing();
        var ads = f.AdsDuring(() =>
        {
            f.Panels.Dia_Success();
            f.Panels.Dia_Success();
        });
        Assert.Equal([FailureAd, "hideBanner", "showBigBanner", "showBanner2"], ads);
        Assert.True(f.IsActive("successPanel"));
        Assert.Equal(1, f.Sounds.Count("level_complete"));
        // The repeated success is still logged as an event, although its ad, panel and jingle are
        // not repeated.
        Assert.Equal(2, f.CountEvents("Level-0-Sucess"));
        Assert.Equal(1f, f.TimeScale);
    }

    [Theory]
    [InlineData("success", "failure")]
    [InlineData("failure", "success")]
    [InlineData("failure", "timesUp")]
    [InlineData("success", "timesUp")] // time's up over a won level changes nothing but its ad
    public void ASecondResultOpensNoSecondDialog(string first, string second)
    {
        var f = new FlowFixture().Playing();
        Report(f, first);
        f.Host.Step();
        // This snapshot, with the time scale and jingle count, is what the second result must
        // leave unchanged.
        string[] open = OpenDialogs(f);
        float scale = f.TimeScale;
        int jingles = f.Sounds.OneShots.Count;

        Report(f, second);
        f.Host.Step();

        // Makes sure the first result did open a dialog; two empty lists would also compare as
        // equal.
        Assert.Single(open);
        Assert.Equal(open, OpenDialogs(f));
        Assert.Equal(scale, f.TimeScale);
        Assert.Equal(jingles, f.Sounds.OneShots.Count);
        Assert.True(f.Panels.diaCalled);
    }

    // Time's up is not the load's result: a success or failure after it opens its own dialog, with its jingle,
    // and lets the world run again behind it.
    [Theory]
    [InlineData("success", "successPanel", "level_complete", "Level-0-Sucess")]
    [InlineData("failure", "failedPanel", "level_failed", "Level-0-Failed")]
    public void AResultAfterTimesUpOpensItsDialog(string result, string panel, string jingle, string analyticsEvent)
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_TimesUp();
        f.Host.Step();
        Assert.False(f.Panels.diaCalled);
        Assert.Equal(0f, f.TimeScale);
        // Sounds played up to this point are skipped below, which leaves only what the second
        // result plays.
        int sounds = f.Sounds.OneShots.Count;

        Report(f, result);
        f.Host.Step();

        // Time's up shows failedPanel itself, so the success case also proves that this panel is
        // closed when successPanel opens.
        Assert.Equal([panel], OpenDialogs(f));
        Assert.Equal([jingle], f.Sounds.OneShots.Skip(sounds));
        Assert.Equal([analyticsEvent], f.Events);
        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Panels.diaCalled);
    }

    [Fact]
    public void NothingPausesBehindTimesUp()
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_TimesUp();
        f.Controller.OnTapPause();
        Assert.False(f.IsActive("pausedPanel"));
        // TimeScale is 0 under a pause as well as under time's up, so it is the pausedPanel check
        // that shows the tap was refused.
        Assert.Equal(0f, f.TimeScale);
    }

    /// <summary>
    /// Any name other than "success" or "failure" is treated as time's up.
    /// </summary>
    private static void Report(FlowFixture f, string result)
    {
        if (result == "success") f.Panels.Dia_Success();
        else if (result == "failure") f.Panels.Dia_Failed();
        else f.Panels.Dia_TimesUp();
    }

    /// <summary>
    /// Returns the active dialogs in the fixed order of this list, so two snapshots can be compared
    /// as arrays. A dialog missing from the list would go unnoticed by the tests that use it.
    /// </summary>
    private static string[] OpenDialogs(FlowFixture f) =>
        new[] { "successPanel", "failedPanel", "pausedPanel", "RateusPanel", "commercialpanel" }.Where(f.IsActive).ToArray();

    /// <summary>
    /// Time's up shares failedPanel and the ad with a failure, but differs in two ways: it sets the
    /// time scale to 0 where a failure leaves it at 1, and it logs no event.
    /// </summary>
    [Fact]
    public void TimesUpFreezesTheWorldWithoutAnEvent()
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_TimesUp();
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.IsActive("failedPanel"));
        Assert.Empty(f.Events);
        Assert.Contains(FailureAd, f.Ads);
    }

    [Fact]
    public void NothingPausesBehindAResult()
    {
        var f = new FlowFixture().Playing();
        f.Panels.Dia_Success();
        f.Controller.OnTapPause();
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("pausedPanel"));
    }

    [Fact]
    public void SuccessAfterTheLastObjectiveStopsTheCountdownSoATimeOutCannotFail()
    {
        var f = new FlowFixture().Playing();
        // Two seconds would run out long before the success dialog opens, so a countdown left
        // running would report a failure first.
        f.Countdown.timeToCompleteLevel = 2f;
        f.Controller.OnSuccessAfter();
        Assert.False(f.Countdown.Enabled);
        Assert.False(f.IsActive("PauseBtn"));

        // The two runs bracket the ten-second delay: still closed at 9.8 seconds, open by 10.2.
        f.Host.RunFor(9.8f);
        Assert.False(f.IsActive("successPanel"));
        f.Host.RunFor(0.4f);

        Assert.True(f.IsActive("successPanel"));
        Assert.Equal(["Level-0-Sucess"], f.Events);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AQuickSuccessHidesTheControlsAndMayOfferNoNextLevel(bool noNext, bool continueShown)
    {
        var f = new FlowFixture().Playing();
        // The overload with an argument opens the dialog after about one second instead of ten and
        // leaves the countdown enabled. Passing true hides ContinueBtn.
        f.Controller.OnSuccessAfter(noNext);
        Assert.False(f.IsActive("mobileControls"));
        Assert.True(f.Countdown.Enabled);
        f.Host.RunFor(1.1f);
        Assert.True(f.IsActive("successPanel"));
        Assert.Equal(continueShown, f.Object("ContinueBtn").ActiveSelf);
    }

    [Fact]
    public void FailureStopsTheMainCameraSoundAndResumeStartsIt()
    {
        var f = new FlowFixture().Playing();
        // The player's camera (tagged "MainCamera"), named after the objective handler's field that holds it.
        f.Panels.Dia_Failed();
        f.Panels.Btn_Resume();
        Assert.Equal(["MainCam"], f.Sounds.Stops);
        Assert.Equal(["MainCam"], f.Sounds.Plays);
    }

    [Theory]
    [InlineData(false, 0, false)] // the switch absent: nothing is searched for
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    public void TheButtonsComeInLateOnlyWhenTheConfigurationSaysSo(bool stored, int value, bool delayed)
    {
        var f = new FlowFixture().Playing();
        // Set after the level has started, so the switch must be read when the dialog opens. When
        // it is absent or 0, outerr stays null and the checks after the early return do not apply.
        if (stored) Preferences.SetInt("EnableDelayForbuttonsOnDialogs", value);
        f.Panels.Dia_Failed();

        Assert.Equal(delayed, f.Panels.outerr is not null);
        if (!delayed) return;
        Assert.True(f.Panels.outerr!.Transform.IsChildOf(f.Object("failedPanel").Transform));
        var reveal = f.Panels.outerr.GetComponent<DialogButtonsReveal>()!;
        Assert.True(reveal.Enabled);
        var group = f.Panels.outerr.GetComponent<Engine.UI.WidgetGroup>()!;
        // The buttons are present at once but take no input until the reveal ends; within 2
        // seconds the group is interactable and fully opaque.
        Assert.False(group.Interactable);
        f.Host.RunFor(2f);
        Assert.True(group.Interactable);
        Assert.Equal(1f, group.Alpha);
    }
}

public class RepeatGuardTests
{
    /// <summary>
    /// In 5, 6, 7, 7, 8 the first 7 is the third frame in a row, and the calls after it stay a
    /// flood. In 5, 6, 7, 9, 10 the missing 8 breaks the run, so 9 and 10 count as first and
    /// second. Repeats within one frame, as in 5, 5, 5, do not lengthen a run. The row from frame 0
    /// shows that a new guard does not take frame 0 for a continued run.
    /// </summary>
    [Theory]
    // frames of successive calls → which calls are a flood
    [InlineData(new[] { 5, 5, 5 }, new[] { false, false, false })]
    [InlineData(new[] { 5, 6 }, new[] { false, false })]
    [InlineData(new[] { 5, 6, 7, 7, 8 }, new[] { false, false, true, true, true })]
    [InlineData(new[] { 5, 6, 7, 9, 10 }, new[] { false, false, true, false, false })]
    [InlineData(new[] { 0, 1, 2 }, new[] { false, false, true })]
    public void ACallOnTheThirdFrameInARowIsAFlood(int[] frames, bool[] flood)
    {
        // One guard takes the frames in order, because its answer depends on the calls before.
        var guard = new Corvath.Game.Flow.RepeatGuard();
        Assert.Equal(flood, frames.Select(fr => guard.IsFlood(fr)).ToArray());
    }
}
