using Corvath.Engine.Storage;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

/// <summary>The in-play break as a player meets it: short levels, played and restarted again and again.</summary>
[LongRunning(6)]
public class BreakSessionTests
{
    private const string BreakAd = "showAd:" + FlowFixture.GpEnd;
    private const float PlayPerLoad = 50f; // under the level's 75 s limit, with room for a break's 5 s lead-in
    // The rule counts seconds of play, whatever the frame rate: 20 frames a second play the 16 minutes of these
    // loads in a third of the frames 60 would take (the physics still steps every 0.02 s).
    private const float FrameDelta = 1f / 20f;

    /// <summary>
    /// Plays loads of the level, restarting each after <see cref="PlayPerLoad"/> seconds, until a break's lead-in
    /// comes up; returns the number of loads played, the one with the break included.
    /// </summary>
    private static int PlayToNextBreak(FlowFixture f)
    {
        for (int load = 1; load <= 12; load++)
        {
            for (float t = 0f; t < PlayPerLoad; t += 1f)
            {
                f.Host.RunFor(1f);
                if (f.IsActive("CAdd")) return load;
            }
            Replay(f);
        }
        throw new Xunit.Sdk.XunitException("No break came in 12 loads of play.");
    }

    /// <summary>Restarts the level and taps Play in the new load.</summary>
    private static void Replay(FlowFixture f)
    {
        f.Controller.OnTapRestart();
        f.Host.Step(20);
        f.Host.RunFor(0.6f);
        f.Click("PlayButton");
        f.Host.Step();
    }

    [Fact]
    public void BreaksComeEvery240SecondsOfPlayAcrossLoadsAndTheThirdAsksForARating()
    {
        var f = new FlowFixture(frameDelta: FrameDelta);
        GlobalScripts.CurrLevelIndex = 17; // the longest level: 75 s
        f.Playing();
        Assert.Equal(240f, f.Controller.GetComponent<CommercialBreakSchedule>()!.interval);

        for (int n = 1; n <= 2; n++)
        {
            // 4 loads of 50 s, then 40 s into the fifth.
            Assert.Equal(5, PlayToNextBreak(f));
            f.Host.RunFor(5.2f);
            Assert.True(f.IsActive("BreakCard"));
            Assert.Equal(0f, f.TimeScale);
            Assert.Equal(n, f.Ads.Count(a => a == BreakAd));
            Assert.Equal(1, f.Controller.addcall); // the load's own count still starts at 0
            f.Click("BreakContinueBtn");
            Assert.Equal(1f, f.TimeScale);
            Replay(f);
        }

        Assert.Equal(5, PlayToNextBreak(f));
        f.Host.RunFor(5.2f);
        Assert.True(f.IsActive("RatePrompt"));
        Assert.False(f.IsActive("BreakCard"));
        Assert.Equal(2, f.Ads.Count(a => a == BreakAd));
        f.Click("BreakLaterBtn");
        Assert.Equal(1, Preferences.GetInt("RateSeen"));
        Assert.False(f.IsActive("CAdd"));
        Assert.Equal(1f, f.TimeScale);

        // Put off once: the next break asks again (a rate break does not count).
        Replay(f);
        Assert.Equal(5, PlayToNextBreak(f));
        f.Host.RunFor(5.2f);
        Assert.True(f.IsActive("RatePrompt"));
        Assert.Equal(2, CommercialBreakSession.Of(f.Engine).Breaks);
    }
}
