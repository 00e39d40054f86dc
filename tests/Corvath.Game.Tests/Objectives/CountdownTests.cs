/*
 * Tests the level countdown: its clock text, the choice of time limit, and what pausing, winning
 * and running out do to it. LevelFixture brings a level to a chosen stage (in the scene, playing
 * or tracking objectives), after which tests set the remaining time or let frames run. Expiry
 * shows in the static TimeController.isTimeOver, in the HUD texts and in the recorded flow events.
 */
using Corvath.Engine.Core;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

[LongRunning(5)]
public class CountdownTests
{
    /// <summary>
    /// Seconds are rounded down, so 59.99 gives 00:59 and 0.4 already reads 00:00. A zero is put
    /// before the minutes whatever their length, which turns 605 s into 010:05.
    /// </summary>
    [Theory]
    // time left at the start of the frame → clock
    [InlineData(95f, "01:35")]
    [InlineData(9f, "00:09")]
    [InlineData(605f, "010:05")]
    [InlineData(75f, "01:15")]
    [InlineData(60f, "01:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0.4f, "00:00")]
    public void TheClockShowsMinutesAndSecondsOfTheFrameStart(float left, string clock)
    {
        var f = new LevelFixture(level: 1).Playing();
        f.Countdown.timeToCompleteLevel = left;
        // The text is written from the time before this frame is subtracted; otherwise 60 would
        // show as 00:59.
        f.Host.Step();
        Assert.Equal(clock, f.Text("timecounterText"));
    }

    /// <summary>
    /// The table has 25 limits and starts over after the last: 24 % 25 = 24, 25 % 25 = 0 and 27 %
    /// 25 = 2.
    /// </summary>
    [Theory]
    // level index → element of the limits in use
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(24, 24)]
    [InlineData(25, 0)]
    [InlineData(27, 2)]
    [InlineData(49, 24)]
    public void TheLimitIsTheLevelIndexModuloTwentyFive(int index, int element)
    {
        var f = new LevelFixture(level: 1, index: index).Playing();
        Assert.Equal(element, f.Countdown.remainder);
        float limit = LevelTables.TimeLimits[element];
        // Play may already have spent a frame, so up to 0.02 s below the limit is accepted.
        Assert.InRange(f.Countdown.timeToCompleteLevel, limit - 0.02f, limit);
    }

    [Fact]
    public void BeforePlayTheClockShowsTheFullLimitAndStandsStill()
    {
        var f = new LevelFixture(level: 18).InScene(); // 75 s
        f.Host.RunFor(5f);
        Assert.Equal("01:15", f.Text("timecounterText"));
        Assert.Equal(75f, f.Countdown.timeToCompleteLevel);
    }

    [Fact]
    public void PausingForAMinuteDoesNotSpendTime()
    {
        var f = new LevelFixture(level: 18).Playing();
        f.Host.RunFor(2f);
        float left = f.Countdown.timeToCompleteLevel;
        f.Flow.Click("PauseBtn");
        f.Host.RunFor(60f);
        Assert.Equal(left, f.Countdown.timeToCompleteLevel);
        f.Flow.Click("ResumeBtn");
        f.Host.RunFor(1f);
        // One second of play costs about one second, give or take 0.05 s for frame steps; the
        // minute spent paused must not appear here.
        Assert.InRange(f.Countdown.timeToCompleteLevel, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void TimeRunningOutFailsOnceShowsTheTimesUpLineAndStopsTheClock()
    {
        var f = new LevelFixture(level: 1).Playing(); // 25 s
        // The two runs stop at 24.5 s and 25.5 s, on either side of the 25 s limit.
        f.Host.RunFor(24.5f);
        Assert.False(f.IsActive("TimeUpBar"));
        f.Host.RunFor(1f);
        Assert.True(TimeController.isTimeOver);
        Assert.True(f.IsActive("TimeUpBar"));
        Assert.Equal(TimeController.TimeUpMessage, f.Text("TimeUptext"));
        Assert.True(f.IsActive("timeee"));
        Assert.False(f.Flow.Object("fail").ActiveSelf);

        f.Host.RunFor(30f); // the component stays enabled: still one failure
        Assert.True(f.Countdown.Enabled);
        Assert.Equal(["Level-0-Failed"], f.Flow.Events);
        Assert.Equal("00:00", f.Text("timecounterText"));
    }

    [Fact]
    public void RestartingTheFailTimeRunsTenSecondsAndFailsAgain()
    {
        var f = new LevelFixture(level: 1).Playing();
        f.Countdown.timeToCompleteLevel = 0.1f;
        f.Host.RunFor(0.5f);
        f.Countdown.starton_failtime();
        Assert.False(TimeController.isTimeOver);
        f.Engine.Time.TimeScale = 1f; // the failure dialog froze the world; play on as the caller would
        f.Host.Step();
        Assert.Equal("00:10", f.Text("timecounterText"));
        // With the step above, just over 9.5 of the ten seconds are spent, so the first failure is
        // still the only event; the next second passes the end and adds the second.
        f.Host.RunFor(9.5f);
        Assert.Single(f.Flow.Events);
        f.Host.RunFor(1f);
        Assert.Equal(["Level-0-Failed", "Level-0-Failed"], f.Flow.Events);
    }

    [Fact]
    public void ALimitOfZeroExpiresInTheFirstFrameOfPlay()
    {
        var f = new LevelFixture(level: 1).InScene();
        // This level uses element 0, and the limit has to be changed before Play is clicked.
        f.Countdown.timeToCompleteLevels[0] = 0;
        f.Host.RunFor(0.6f);
        f.Flow.Click("PlayButton");
        f.Host.Step();
        Assert.True(TimeController.isTimeOver);
        // The flag is up after the first frame; the failure event is looked for one frame later.
        f.Host.Step();
        Assert.Equal(["Level-0-Failed"], f.Flow.Events);
    }

    [Fact]
    public void WinningStopsTheClock()
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.Handler.EnemyKilled();
        f.Handler.EnemyKilled();
        f.Handler.EnemyKilled();
        float left = f.Countdown.timeToCompleteLevel;
        // The last kill leaves the world in slow motion. Full speed makes these 30 s exceed the 25
        // s limit, so a clock that still ran would expire.
        f.Engine.Time.TimeScale = 1f;
        f.Host.RunFor(30f);
        Assert.Equal(left, f.Countdown.timeToCompleteLevel);
        Assert.False(TimeController.isTimeOver);
    }
}
