/*
 * Checks how kill reports move a level through its objectives: the count falls, progress advances,
 * the target camera and slow motion take over, and success is scheduled after the last objective.
 * Tests usually start from Tracking, where the intro has ended and the handler has loaded its
 * first count; those that need other objectives replace the list and initialise the handler again.
 * Completing an objective slows the world, so tests that go on to wait for fades or timers set the
 * time scale back to 1 first. The later tests cover the static flag that decides whether a hit
 * receiver counts a hit.
 */
using Corvath.Engine.Core;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

[LongRunning(4)]
public class ObjectiveHandlerTests
{
    [Fact]
    public void TheLastKillOfASingleObjectiveLevelSwitchesToTheTargetCameraAndHandsOnSuccessWithoutABanner()
    {
        var f = new LevelFixture(level: 1).Tracking();
        Assert.Equal(3, f.Handler.Enemies);
        Assert.True(f.Engine.Log.Contains("current level : 0 enemies : 3"));

        // Stops one kill short to show that nothing switches early; the third kill then does
        // everything at once.
        f.Kill(2);
        Assert.Equal(1, f.Handler.Enemies);
        Assert.Equal(0, f.Handler.Progress);
        Assert.True(f.IsActive("MainCam"));
        Assert.Equal(1f, f.TimeScale);

        f.Kill();
        // With one objective in the list, progress 1 is already the end, so there is no next
        // objective to announce and no banner fade.
        Assert.Equal(1, f.Handler.Progress);
        Assert.False(f.IsActive("MainCam"));
        Assert.True(f.IsActive("AnimCam"));
        Assert.Equal(Objective_Handler_Krt.TargetCameraTimeScale, f.TimeScale);
        Assert.False(f.Handler.fading);
        Assert.False(f.IsActive("toFade"));
        // OnSuccessAfter: the countdown stops and the success dialog is on its way.
        Assert.Equal(GamePhase.Ending, f.Flow.Controller.Phase);
        Assert.False(f.Countdown.Enabled);
        Assert.True(f.Flow.Controller.IsScheduled(nameof(Game_Script_Krt.OnSuccess)));
    }

    [Fact]
    public void ATwoObjectiveLevelSwitchesCamerasAfterTheFirstAndSwapsObjectsAtTheTopOfTheBannerFade()
    {
        var f = new LevelFixture(level: 1).Tracking();
        var a = f.NewObject("A");
        var b = f.NewObject("B");
        var c = f.NewObject("C", active: false);
        f.SetObjectives(LevelFixture.Kill(a, b), LevelFixture.Kill(c));
        // Replacing the list does not change the running count. This call reloads it from the new
        // first objective, taking Enemies from level 1's three to the two objects A and B.
        f.Handler.InitObjeiveMech();
        Assert.Equal(2, f.Handler.Enemies);

        f.Kill(2);
        // Progress 1 ≥ 2 − 1: the target camera already takes over, and the banner fades in.
        Assert.Equal(1, f.Handler.Progress);
        Assert.True(f.IsActive("AnimCam"));
        Assert.Equal(Objective_Handler_Krt.TargetCameraTimeScale, f.TimeScale);
        Assert.True(f.IsActive("toFade"));
        Assert.True(f.Handler.fadeIn);
        Assert.False(f.Flow.Controller.IsScheduled(nameof(Game_Script_Krt.OnSuccess)));

        // Bring the world back to normal speed, as the bullet-time easing does, so the fade runs in about a second.
        f.Engine.Time.TimeScale = 1f;
        f.Host.RunFor(0.5f);
        // Half a second in, the fade is still rising, so the old objects must remain. By 1.1 s it
        // has passed its top, where the objects are swapped and the next count is loaded.
        Assert.True(a.ActiveSelf && b.ActiveSelf && !c.ActiveSelf);
        f.Host.RunFor(0.6f);
        Assert.True(f.Handler.fadeOut);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.True(c.ActiveSelf);
        Assert.Equal(1, f.Handler.Enemies);

        f.Host.RunFor(1.1f);
        Assert.False(f.Handler.fading);
        Assert.False(f.IsActive("toFade"));

        // The second objective needs one kill. Progress reaches 2, the length of the list, and
        // only now is success scheduled.
        f.Kill();
        Assert.Equal(2, f.Handler.Progress);
        Assert.True(f.Flow.Controller.IsScheduled(nameof(Game_Script_Krt.OnSuccess)));
    }

    [Theory]
    // kills needed per Kill objective, kills reported → every objective met
    [InlineData(new[] { 3 }, 2, false)]
    [InlineData(new[] { 3 }, 3, true)]
    [InlineData(new[] { 3 }, 5, true)]
    [InlineData(new[] { 2, 1 }, 2, false)] // the first is met, the second not yet
    [InlineData(new[] { 2, 1 }, 3, true)]
    public void AllObjectivesAreMetOnlyOnceTheLevelsLastObjectiveIs(int[] kills, int reported, bool met)
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.SetObjectives(kills.Select(Objective.Kills).ToArray());
        f.Handler.InitObjeiveMech();
        // Kills are reported one at a time with the fade run out in between. For {2, 1}, the
        // second kill meets the first objective, the fade loads a count of 1, and the third kill
        // meets the last.
        for (int i = 0; i < reported; i++)
        {
            f.Kill();
            // The next objective's count arrives at the top of the banner fade.
            f.Engine.Time.TimeScale = 1f;
            f.Host.RunUntil(() => !f.Handler.fading, 600);
        }
        Assert.Equal(met, f.Handler.AllObjectivesMet);
        if (reported == kills[0] && kills.Length > 1) Assert.Equal(kills[1], f.Handler.Enemies);
    }

    [Fact]
    public void ALevelWithoutAnObjectiveListIsNeverMet()
    {
        // Index 24 is one past the last level's list. The objectives still start, since Tracking
        // would throw otherwise, but with no list there is nothing to meet.
        var f = new LevelFixture(level: 25, index: 24).Tracking();
        f.Kill(3);
        Assert.False(f.Handler.AllObjectivesMet);
    }

    [Fact]
    public void AReportBeforeTheObjectivesStartCompletesObjectiveZeroAndWinsASingleObjectiveLevel()
    {
        // Only InScene, so no count has been loaded. The kill takes Enemies from 0 to -1, which
        // still completes the objective, so the handler does not wait for an exact 0.
        var f = new LevelFixture(level: 1).InScene();
        Assert.False(f.Handler.Started);
        Assert.Equal(0, f.Handler.Enemies);

        f.Kill();
        Assert.Equal(-1, f.Handler.Enemies);
        Assert.Equal(1, f.Handler.Progress);
        Assert.True(f.IsActive("AnimCam"));
        Assert.True(f.Flow.Controller.IsScheduled(nameof(Game_Script_Krt.OnSuccess)));
    }

    [Theory]
    [InlineData(ObjectiveTypes.Secure)]
    [InlineData(ObjectiveTypes.Rescue)]
    public void AReportDuringASecureOrRescueObjectiveOnlyRearmsTheHitReceivers(ObjectiveTypes type)
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.SetObjectives(new Objective(type, new AssociatedObject()), Objective.Kills(1));
        f.Handler.InitObjeiveMech();
        int enemies = f.Handler.Enemies;
        // Cleared by hand so that finding it true 3.1 s later can only come from the re-arm.
        AS_BulletHiter.chek = false;

        f.Kill(3);
        Assert.Equal(0, f.Handler.Progress);
        Assert.Equal(enemies, f.Handler.Enemies);
        Assert.True(f.IsActive("MainCam"));
        f.Host.RunFor(3.1f);
        Assert.True(AS_BulletHiter.chek);

        // Only Progressed moves such an objective on.
        f.Handler.Progressed();
        // Progress 1 leaves one objective of two, so the banner fade starts just as it does after
        // a Kill objective.
        Assert.Equal(1, f.Handler.Progress);
        Assert.True(f.Handler.fadeIn);
    }

    [Fact]
    public void ReportsAfterTheLastObjectiveChangeNothingButStillRearmTheHitReceivers()
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.Kill(3);
        // The last kill slowed the world, which would stretch the re-arm delay. At normal speed
        // 3.1 s is enough, and the flag can then be cleared with no earlier re-arm left to set it.
        f.Engine.Time.TimeScale = 1f;
        f.Host.RunFor(3.1f); // the re-arms of the three kills are done
        AS_BulletHiter.chek = false;

        f.Kill(2);
        f.Handler.Progressed();
        Assert.Equal(1, f.Handler.Progress);
        Assert.Equal(0, f.Handler.Enemies);
        Assert.False(f.Handler.fading);
        Assert.Empty(f.Engine.Errors);
        f.Host.RunFor(3.1f);
        Assert.True(AS_BulletHiter.chek);
    }

    [Fact]
    public void ALevelIndexWithoutAListCountsNothingAndSaysSo()
    {
        var f = new LevelFixture(level: 25, index: 24).Tracking();
        f.Kill(5);
        f.Handler.Progressed();
        Assert.Equal(0, f.Handler.Progress);
        Assert.Equal(GamePhase.Playing, f.Flow.Controller.Phase);
        // Six reports are made, yet the message must appear exactly once.
        Assert.Single(f.Engine.Log.Lines, l => l.Text.StartsWith("Objectives: the scene has no objective list for level index 24", StringComparison.Ordinal));
    }

    [Theory]
    // hit times (scaled seconds from the first) → hits reported as kills
    [InlineData(new[] { 0f, 1f }, 1)]
    [InlineData(new[] { 0f, 2.9f }, 1)]
    [InlineData(new[] { 0f, 1f, 3.1f }, 2)]
    [InlineData(new[] { 0f, 3.1f, 4f }, 2)]
    [InlineData(new[] { 0f, 3.1f, 6.2f }, 3)]
    public void BallisticHitsCountAtMostOncePerThreeSeconds(float[] hitTimes, int counted)
    {
        var f = new LevelFixture(level: 18).Tracking(); // twelve targets: room for every counted hit
        var receiver = f.NewObject("Steel plate").AddComponent<AS_BulletHiter>();
        float last = 0f;
        foreach (float t in hitTimes)
        {
            // Hit times count from the first hit, so each wait is the difference from the previous
            // one. For 0, 1 and 3.1: the first hit counts and disarms the receivers, the second is
            // ignored, and the third comes after the re-arm and counts, leaving 10 of 12.
            f.Host.RunFor(t - last);
            last = t;
            receiver.ApplyDamage(50f);
        }
        Assert.Equal(12 - counted, f.Handler.Enemies);
        Assert.Equal(counted, f.Engine.Log.Count("Its Hit "));
    }

    [Fact]
    public void EveryKillReportRearmsTheHitReceiversThreeSecondsLater()
    {
        var f = new LevelFixture(level: 18).Tracking();
        var receiver = f.NewObject("Steel plate").AddComponent<AS_BulletHiter>();
        // Each report starts its own delay. The hit at 0 s re-arms at 3 s and the kill at 2 s
        // re-arms at 5 s, so the flag is true at 3.1 s, still false at 4.6 s once cleared, and
        // true again at 5.1 s.
        receiver.OnBulletHit();
        Assert.False(AS_BulletHiter.chek);
        f.Host.RunFor(2f);
        f.Kill(); // a bottle breaks: the receivers wake 3 s after it, not earlier
        f.Host.RunFor(1.1f);
        Assert.True(AS_BulletHiter.chek); // the first report's re-arm
        AS_BulletHiter.chek = false;
        f.Host.RunFor(1.5f);
        Assert.False(AS_BulletHiter.chek);
        f.Host.RunFor(0.5f);
        Assert.True(AS_BulletHiter.chek);
        Assert.Equal(2, f.Engine.Log.Count("Check= true"));
    }
}
