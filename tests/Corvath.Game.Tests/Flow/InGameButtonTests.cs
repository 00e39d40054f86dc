/*
 * Presses the buttons of the pause, success and commercial dialogs and checks the time scale, the
 * stored progress and the scene that follows. Scene loads wait for the next host step, so taps
 * made before it all reach the old scene; several tests use this to repeat a tap. Progress lives
 * in two stored values, CurrentLevel and LevelOpen, and in the static CurrLevelIndex, which the
 * tests set after play has begun.
 */
using Corvath.Engine.Storage;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

[LongRunning(3)]
public class InGameButtonTests
{
    [Fact]
    public void PauseFreezesBehindThePauseDialogAndResumeComesBack()
    {
        var f = new FlowFixture().Playing();
        f.Click("PauseBtn");
        Assert.Equal(0f, f.TimeScale);
        Assert.True(f.IsActive("pausedPanel"));
        Assert.False(f.IsActive("PauseBtn"));
        Assert.False(f.IsActive("GameControls"));
        Assert.False(ScopeOverlay.Visible);

        float left = f.Countdown.timeToCompleteLevel;
        // A minute of frames at time scale 0 must take nothing off the countdown.
        f.Host.RunFor(60f);
        Assert.Equal(left, f.Countdown.timeToCompleteLevel);

        f.Click("ResumeBtn");
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("pausedPanel"));
        Assert.True(f.IsActive("PauseBtn"));
        Assert.True(ScopeOverlay.Visible);
        Assert.Equal(GamePhase.Playing, f.Controller.Phase);
        // The help strip is put away for the rest of the level.
        Assert.False(f.IsActive("GameControls"));
    }

    [Fact]
    public void PauseCanOpenAndCloseAnyNumberOfTimesBeforeAResult()
    {
        var f = new FlowFixture().Playing();
        for (int i = 0; i < 3; i++)
        {
            f.Controller.OnTapPause();
            f.Host.Step();
            f.Controller.OnTapResume();
            f.Host.Step();
        }
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.IsActive("pausedPanel"));
        // Each of the three pauses shows one full-screen ad, and resuming shows none.
        Assert.Equal(3, f.Ads.Count(a => a == "showAd:" + FlowFixture.GpEnd));
    }

    [Fact]
    public void ThreeRestartTapsSendThreeRestartEventsAndReloadOnce()
    {
        var f = new FlowFixture().Playing();
        // Set after the scene has loaded, so the restart events must take the index at the time of
        // the tap.
        GlobalScripts.CurrLevelIndex = 3;
        var first = f.Controller;
        f.Controller.OnTapPause();
        // No frame runs between the taps, so all three reach the same controller. Each sends its
        // event, but only one reload follows.
        for (int i = 0; i < 3; i++) f.Click("PausedRestartBtn");

        Assert.Equal(1f, f.TimeScale);
        Assert.True(first.restart);
        f.Host.Step(20);

        // One load from the fixture's start and one from the restart.
        Assert.Equal(2, f.SceneLoads("Game_Scene"));
        Assert.Equal(3, f.CountEvents("Level-3-Restart"));
        Assert.NotSame(first, f.Controller);
        Assert.False(f.Controller.restart);
        Assert.Equal(0, f.Controller.addcall);
    }

    [Fact]
    public void MainMenuLoadsTheMenuAtNormalSpeed()
    {
        var f = new FlowFixture().Playing();
        f.Controller.OnTapPause();
        f.Click("PausedMenuBtn");
        // Checked before the step that loads the menu, since the time scale belongs to the engine
        // and a freeze could carry over into the next scene.
        Assert.Equal(1f, f.TimeScale);
        f.Host.Step();
        Assert.Equal("Main_Menu", f.SceneName);
    }

    /// <summary>
    /// In these rows LevelOpen rises only when the new level is one above it and no higher than 19.
    /// From 5, 5 and 4, the level becomes 6, which is 5 + 1, so 6 unlocks and the index moves to 5.
    /// From 1, 0 and 0, the new level 2 is two above 0, so LevelOpen stays.
    /// </summary>
    [Theory]
    // stored level, unlocked, index → stored level, unlocked, index, next scene
    [InlineData(5, 5, 4, 6, 6, 5, "Game_Scene")]      // the next level unlocks
    [InlineData(5, 7, 4, 6, 7, 5, "Game_Scene")]      // already open: nothing unlocked
    [InlineData(1, 0, 0, 2, 0, 1, "Game_Scene")]      // "LevelOpen" behind: no jump ahead
    [InlineData(18, 18, 18, 19, 19, 19, "Game_Scene")] // the last unlock, to 19
    [InlineData(19, 19, 18, 20, 19, 19, "Game_Scene")] // 20 lies outside 1 to 19
    [InlineData(20, 19, 19, 19, 19, 20, "Main_Menu")]  // past the last level: back to the menu on 19
    [InlineData(19, 18, 19, 19, 19, 20, "Main_Menu")]  // the forced 19 still unlocks
    [InlineData(23, 19, 22, 24, 19, 23, "Game_Scene")] // the special levels run on to 24
    [InlineData(24, 19, 23, 24, 19, 23, "Main_Menu")]  // after the very last level there is no 25 to load
    public void NextLevelMovesOnAndUnlocks(int level, int open, int index, int wantLevel, int wantOpen, int wantIndex, string wantScene)
    {
        var f = new FlowFixture().Playing();
        Preferences.SetInt("CurrentLevel", level);
        Preferences.SetInt("LevelOpen", open);
        GlobalScripts.CurrLevelIndex = index;
        f.Controller.OnSuccessAfter(false);
        // The success dialog opens after a delay, and 1.2 s is enough for it to be up.
        f.Host.RunFor(1.2f);
        Assert.True(f.IsActive("successPanel"));

        f.Click("ContinueBtn");
        Assert.True(f.IsActive("commercialpanel"));
        f.Click("CommercialContinueBtn");
        Assert.Equal(1f, f.TimeScale);
        f.Host.Step();

        Assert.Equal(wantLevel, Preferences.GetInt("CurrentLevel"));
        Assert.Equal(wantOpen, Preferences.GetInt("LevelOpen"));
        Assert.Equal(wantIndex, GlobalScripts.CurrLevelIndex);
        Assert.Equal(wantScene, f.SceneName);
        // The new progress must already be saved, not just changed in memory.
        Assert.False(f.Engine.Preferences.Dirty);
    }

    [Fact]
    public void ASecondNextTapBeforeTheLoadSkipsNoLevel()
    {
        var f = new FlowFixture().Playing();
        Preferences.SetInt("CurrentLevel", 3);
        Preferences.SetInt("LevelOpen", 3);
        GlobalScripts.CurrLevelIndex = 2;
        f.Panels.Dia_Success();
        f.Click("ContinueBtn");
        f.Click("CommercialContinueBtn");
        // The old scene is still active until the next step, so the second tap finds the same
        // button. Level 3 must become 4 and not 5.
        f.Click("CommercialContinueBtn");
        f.Host.Step();
        Assert.Equal(3, GlobalScripts.CurrLevelIndex);
        Assert.Equal(4, Preferences.GetInt("CurrentLevel"));
        Assert.Equal(4, Preferences.GetInt("LevelOpen"));
    }

    [Fact]
    public void LeavingAWonLevelByTheMainMenuUnlocksNothing()
    {
        var f = new FlowFixture().Playing();
        Preferences.SetInt("CurrentLevel", 5);
        Preferences.SetInt("LevelOpen", 5);
        // Nothing is stored when the level is won; progress moves only through the commercial
        // panel's continue button, which this path never presses.
        f.Panels.Dia_Success();
        f.Click("SuccessMenuBtn");
        f.Host.Step();
        Assert.Equal("Main_Menu", f.SceneName);
        Assert.Equal(5, Preferences.GetInt("LevelOpen"));
        Assert.Equal(5, Preferences.GetInt("CurrentLevel"));
    }

    [Fact]
    public void ResetLevelRequestsTheBannerReloadsAndStartsPlay()
    {
        // Play has not been tapped, so the single click sound below comes from resetLevel alone.
        var f = new FlowFixture().InGameScene();
        f.Host.RunFor(0.6f);
        var ads = f.AdsDuring(f.Panels.resetLevel);
        Assert.Equal("initBanner:" + FlowFixture.Banner + ":TopLeft", ads[0]);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(["click"], f.Sounds.OneShots);
        f.Host.Step();
        // The first load came from the fixture and the second from resetLevel, carried out on the
        // step above.
        Assert.Equal(2, f.SceneLoads("Game_Scene"));
    }
}
