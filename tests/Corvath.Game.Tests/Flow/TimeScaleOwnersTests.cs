using Corvath.Engine.Core;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Tests.Objectives;

namespace Corvath.Game.Tests.Flow;

/// <summary>The game's writers of the time scale against each other, through the scene's own controllers.</summary>
[LongRunning(5)]
public class TimeScaleOwnersTests
{
    private static LevelFixture Begin(string start)
    {
        var f = new LevelFixture(level: 1);
        if (start == "ready")
        {
            f.InScene();
            f.Host.RunFor(0.6f);
        }
        else
        {
            f.Tracking();
            f.Countdown.timeToCompleteLevel = 600f; // the breaks and waits below outlast level 1's clock
        }
        return f;
    }

    private static void Do(LevelFixture f, string action)
    {
        var flow = f.Flow;
        switch (action)
        {
            case "camera": f.Kill(3); break; // the last target: the target camera's slow motion
            case "bullet": Time.ScaleRequests.Set(GameTimeScale.BulletTime, 0.35f); break; // as the bullet-time key holds it
            case "ease": f.Host.RunFor(0.5f); break; // the easing has taken the slow motion over
            case "pause": flow.Controller.OnTapPause(); break;
            case "resume": flow.Controller.OnTapResume(); break;
            case "play": flow.Click("PlayButton"); break;
            case "success": flow.Panels.Dia_Success(); break;
            case "failure": flow.Panels.Dia_Failed(); break;
            case "timesup": flow.Panels.Dia_TimesUp(); break;
            case "menu": flow.Controller.OnTapMain(); flow.Host.Step(); break;
            case "break":
                // The schedule's break: the lead-in runs on at 1, then the card freezes the world.
                flow.Controller.GetComponent<CommercialBreakSchedule>()!.interval = 0.1f;
                f.Host.RunFor(0.2f);
                f.Host.RunFor(5.2f);
                Assert.True(flow.IsActive("BreakCard"));
                break;
            case "endbreak": flow.Click("BreakContinueBtn"); break;
            default: throw new ArgumentException(action);
        }
    }

    [Theory]
    // start, what happens → the time scale at once, and 4 s later
    [InlineData("playing", "camera", Objective_Handler_Krt.TargetCameraTimeScale, 1f)] // eased back to 1
    [InlineData("playing", "camera pause", 0f, 0f)]                 // the easing stops behind the pause
    [InlineData("playing", "camera pause resume", 1f, 1f)]          // resuming is normal speed: the slow motion is over
    [InlineData("playing", "camera ease pause resume", 1f, 1f)]
    [InlineData("playing", "camera timesup", 0f, 0f)]               // a later freeze holds however long the easing waits
    [InlineData("playing", "camera ease timesup", 0f, 0f)]
    [InlineData("playing", "camera failure", 1f, 1f)]
    [InlineData("playing", "camera ease failure", 1f, 1f)]
    [InlineData("playing", "camera success", 1f, 1f)]
    [InlineData("playing", "camera pause menu", 1f, 1f)]            // a new scene starts with nothing held
    [InlineData("playing", "bullet", 0.35f, 1f)]
    [InlineData("playing", "bullet pause", 0f, 0f)]
    [InlineData("playing", "bullet pause resume", 1f, 1f)]
    [InlineData("playing", "bullet timesup", 0f, 0f)]
    [InlineData("playing", "bullet failure", 1f, 1f)]
    [InlineData("playing", "break", 0f, 0f)]
    [InlineData("playing", "break pause resume", 0f, 0f)]           // the break card is still up
    [InlineData("playing", "break pause resume endbreak", 1f, 1f)]
    [InlineData("playing", "break pause endbreak", 0f, 0f)]         // the pause dialog is still up
    [InlineData("playing", "break pause endbreak resume", 1f, 1f)]
    [InlineData("ready", "pause resume", 0f, 0f)]                   // still frozen behind Play
    [InlineData("ready", "pause resume play", 1f, 1f)]
    public void WhoeverSetTheScaleLastDecidesItAndEndingThatGivesBackWhatWasThere(string start, string actions, float now, float later)
    {
        var f = Begin(start);
        foreach (var action in actions.Split(' ')) Do(f, action);
        Assert.Equal(now, f.TimeScale);
        f.Host.RunFor(4f);
        Assert.Equal(later, f.TimeScale);
    }

    [Fact]
    public void APauseBehindPlayResumesToTheFrozenWorldWaitingForPlay()
    {
        var f = Begin("ready");
        f.Flow.Click("PauseBtn");
        Assert.Equal(GamePhase.Paused, f.Flow.Controller.Phase);
        f.Flow.Click("ResumeBtn");

        Assert.Equal(GamePhase.Ready, f.Flow.Controller.Phase);
        Assert.True(f.IsActive("PlayButton"));
        Assert.False(f.Countdown.Enabled);
        float left = f.Countdown.timeToCompleteLevel;
        f.Host.RunFor(3f);
        Assert.Equal(left, f.Countdown.timeToCompleteLevel);

        f.Flow.Click("PlayButton");
        Assert.Equal(GamePhase.Playing, f.Flow.Controller.Phase);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void AResultDuringSlowMotionIsNotUndoneByTheEasing()
    {
        var f = Begin("playing");
        f.Kill(3);
        f.Host.RunFor(0.5f);
        var requests = f.Engine.Time.ScaleRequests;
        Assert.Equal(GameTimeScale.BulletTime, requests.Winner);
        Assert.True(requests.TryGet(GameTimeScale.BulletTime, out float eased));
        Assert.InRange(eased, Objective_Handler_Krt.TargetCameraTimeScale, 0.5f);

        f.Flow.Panels.Dia_TimesUp();
        f.Host.RunFor(10f);
        // The easing stood still under the freeze; its slow motion waits below it.
        Assert.Equal(0f, f.TimeScale);
        Assert.Equal(GameTimeScale.Result, requests.Winner);
        Assert.True(requests.TryGet(GameTimeScale.BulletTime, out float held));
        Assert.Equal(eased, held);
    }

    [Fact]
    public void LeavingDuringSlowMotionGivesTheNextSceneTheNormalPhysicsStep()
    {
        var f = Begin("playing");
        float normal = f.Engine.Time.FixedDeltaTime;
        f.Kill(3);
        f.Host.Step(); // the easing has scaled the step down with the slow motion
        Assert.True(f.Engine.Time.FixedDeltaTime < normal * 0.01f);

        Do(f, "pause");
        Do(f, "menu");
        Assert.Equal(normal, f.Engine.Time.FixedDeltaTime);
    }
}
