/*
 * Checks how the time scale recovers from slow motion after the last kill and how a pause
 * interrupts that, stepping a level that is already tracking its objectives.
 */
using Corvath.Engine.Core;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Objectives;

public class BulletTimeEasingTests
{
    [Fact]
    public void AfterTheLastKillTheSlowMotionEasesBackAndTheSuccessDialogOpens()
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.Kill(3);
        Assert.Equal(Corvath.Game.Levels.Objective_Handler_Krt.TargetCameraTimeScale, f.TimeScale);

        f.Host.RunFor(4f);
        Assert.Equal(1f, f.TimeScale); // eased back, then snapped to exactly 1
        Assert.Equal(0.02f, f.Engine.Time.FixedDeltaTime, 5);
        Assert.False(f.IsActive("successPanel"));

        // Game time runs slower than host time during the easing, so 13 s of host time are allowed
        // for the 10 s delay.
        f.Host.RunFor(9f); // 10 s of game time after the last kill
        Assert.True(f.IsActive("successPanel"));
        Assert.Contains("Level-0-Sucess", f.Flow.Events);
    }

    [Fact]
    public void PausingStopsTheEasingAndResumingGoesOn()
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.Engine.Time.TimeScale = 0.2f;
        f.Host.Step();
        float eased = f.TimeScale;
        Assert.InRange(eased, 0.2f, 0.25f);
        Assert.Equal(0.02f * 0.2f, f.Engine.Time.FixedDeltaTime, 5); // the physics step follows the time scale it found

        f.Flow.Controller.OnTapPause();
        f.Host.RunFor(2f);
        Assert.Equal(0f, f.TimeScale);
        f.Flow.Controller.OnTapResume();
        // Resuming gives 1 at once, not the value between 0.2 and 0.25 reached before the pause.
        Assert.Equal(1f, f.TimeScale);
    }
}
