/*
 * Follows the gameplay scene from load to play and on to the time running out. After half a second
 * the scene freezes behind the Play button. Play then unfreezes it and starts the countdown, and
 * an expired countdown opens the failure dialog. The tests stop at points along that path with
 * RunFor and read the time scale, the phase, the active objects and the recorded ads, sounds and
 * events.
 */
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

public class GameSceneStartTests
{
    [Fact]
    public void TheSceneWaitsHalfASecondThenFreezesBehindPlayWithTheCountdownStopped()
    {
        var f = new FlowFixture().InGameScene();
        // 0.4 s and then 0.2 s more lie on either side of the half-second wait.
        f.Host.RunFor(0.4f);
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("PlayButton"));
        Assert.Equal(GamePhase.Waiting, f.Controller.Phase);

        f.Host.RunFor(0.2f);
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.IsActive("PlayButton"));
        Assert.True(f.IsActive("PauseBtn"));
        Assert.False(f.IsActive("RccCanvas"));
        Assert.False(f.Countdown.Enabled);

        // The world stays frozen however long the player waits, and the clock does not move.
        float left = f.Countdown.timeToCompleteLevel;
        // The host goes on running frames at time scale 0, so five seconds of waiting really do
        // pass here.
        f.Host.RunFor(5f);
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(left, f.Countdown.timeToCompleteLevel);
        Assert.Equal(GamePhase.Ready, f.Controller.Phase);
    }

    [Fact]
    public void PlayUnfreezesShowsTheInPlayInterfaceAndStartsTheCountdown()
    {
        var f = new FlowFixture().InGameScene();
        f.Host.RunFor(0.6f);
        f.Click("PlayButton");

        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Countdown.Enabled);
        Assert.True(f.IsActive("RccCanvas"));
        Assert.True(f.IsActive("mobileControls"));
        Assert.True(f.IsActive("PauseBtn"));
        Assert.False(f.IsActive("PlayButton"));
        Assert.False(f.IsActive("AttemptImage"));
        Assert.Equal(["click"], f.Sounds.OneShots);

        float before = f.Countdown.timeToCompleteLevel;
        f.Host.RunFor(1f);
        // The margin of 0.9 s leaves a little room for frame rounding within the one second
        // played.
        Assert.True(f.Countdown.timeToCompleteLevel < before - 0.9f);
    }

    [Fact]
    public void PlayingTwiceRestartsNothing()
    {
        var f = new FlowFixture().Playing();
        f.Host.RunFor(2f);
        float left = f.Countdown.timeToCompleteLevel;

        // A second start during play must change nothing. The countdown ending below left shows
        // that it ran on and was not set back, and one scene load shows that nothing was reloaded.
        f.Controller.StartGame();
        f.Host.Step();

        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Countdown.Enabled);
        Assert.True(f.Countdown.timeToCompleteLevel < left);
        Assert.Equal(1, f.SceneLoads("Game_Scene"));
    }

    [Fact]
    public void AFreshProcessPlaysTheLevelAtIndexZero()
    {
        var f = new FlowFixture().Playing();
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        // The event name carries the level index, so failing at once shows which level a fresh
        // process plays.
        f.Controller.OnFailAfter(0f);
        f.Host.Step();
        Assert.Equal(["Level-0-Failed"], f.Events);
    }

    [Fact]
    public void TheStartOfTheSceneLeavesOnlyTheSmallBannerUp()
    {
        var f = new FlowFixture().InGameScene();
        // The whole journal is compared, so any other ad request made during the start would fail
        // the test too.
        Assert.Equal(["hideBanner2", "hideBigBanner", "showBanner"], f.Ads);
        Assert.False(f.Panels.diaCalled);
        Assert.False(Game_Panels_Krt.rateUsFlag);
    }

    [Fact]
    public void TheCountdownRunningOutOpensTheFailureDialogAsTimesUpOnce()
    {
        var f = new FlowFixture().Playing();
        f.Countdown.timeToCompleteLevel = 1f;
        // Two seconds longer than the countdown, so a dialog opened again on a later frame would
        // add a second event and sound.
        f.Host.RunFor(3f);

        Assert.True(f.IsActive("failedPanel"));
        Assert.True(f.IsActive("timeee"));
        Assert.False(f.Object("fail").ActiveSelf);
        Assert.Equal(["Level-0-Failed"], f.Events);
        Assert.Equal(1, f.Sounds.Count("level_failed"));
    }
}
