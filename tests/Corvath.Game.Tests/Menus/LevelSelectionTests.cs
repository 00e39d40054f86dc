/*
 * Covers the level selection screen from the stored unlock count to the load of the gameplay
 * scene. LevelSel_Krt reads the preferences on opening, so tests seed them first. A choice then
 * stores CurrentLevel, sets the static loadcheck and levelLoaded, shows the loading panel and, if
 * the argument is valid, loads the scene at once or after a wait. MenuWorld resets those statics,
 * so a test that wants loadcheck set must do so after creating the world. The helpers read lock
 * state from the buttons and their child objects.
 */
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class LevelSelectionTests
{
    private static bool Playable(MenuWorld w, int level) => w.Button("Level" + level).Interactable;
    /// <summary>
    /// The lock picture is found by position, as the second child of the level button. Reordering
    /// those children would break the tests that use this helper.
    /// </summary>
    private static bool LockShown(MenuWorld w, int level) => w.Object("Level" + level).Transform.GetChild(1).SceneObject.ActiveSelf;

    [Fact]
    public void FirstStartStoresLevelOneAndOnlyLevelOneIsPlayable()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.LevelSelection);

        // SavedInt reads the storage, not the live preferences, and gives 0 for a missing key, so
        // a 1 proves the value was written and saved.
        Assert.Equal(1, w.SavedInt("CurrentLevel"));
        Assert.Equal(1, w.SavedInt("LevelOpen"));
        Assert.True(Playable(w, 1));
        Assert.False(LockShown(w, 1));
        for (int level = 2; level <= 24; level++)
        {
            Assert.False(Playable(w, level));
            Assert.True(LockShown(w, level));
        }

        w.Click("Level2"); // locked: the press does nothing
        Assert.False(LevelSel_Krt.loadcheck);
        Assert.Equal(1, w.Preferences.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData(30, 24)]
    [InlineData(25, 24)]
    [InlineData(24, 24)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void StoredUnlockCountIsKeptInOneToTwentyFour(int stored, int expected)
    {
        using var w = new MenuWorld();
        // Set before Open, because the screen clamps the stored count to 1..24 as it starts: 30
        // becomes 24 and -3 becomes 1.
        w.Preferences.SetInt("LevelOpen", stored);
        w.Preferences.SetInt("CurrentLevel", 5);
        w.Open(MenuScenes.LevelSelection);

        Assert.Equal(expected, w.SavedInt("LevelOpen"));
        Assert.Equal(expected, w.Get<LevelSel_Krt>().levelOpen);
        Assert.Equal(5, w.Preferences.GetInt("CurrentLevel")); // an existing level number is left alone
        for (int level = 1; level <= 24; level++)
        {
            // Button and lock picture must agree on both sides of the limit: with 7 stored, 1 to 7
            // are playable and 8 to 24 show a lock.
            Assert.Equal(level <= expected, Playable(w, level));
            Assert.Equal(level > expected, LockShown(w, level));
        }
    }

    [Fact]
    public void ChoosingALevelStoresItSetsTheIndexAndLoadsTheGameplayScene()
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("LevelOpen", 24);
        w.Open(MenuScenes.LevelSelection);
        // Imitates arriving from a paused game. Choosing a level must set the scale back to 1.
        w.Engine.Time.TimeScale = 0f;

        // Clicks the button itself rather than through w.Click, which would run a frame. The
        // checks below must see the panel before the scene changes.
        w.Button("Level7").Click();

        Assert.Equal(7, w.SavedInt("CurrentLevel"));
        Assert.Equal(6, GlobalScripts.CurrLevelIndex);
        Assert.Equal("7", LevelSel_Krt.levelLoaded);
        Assert.True(LevelSel_Krt.loadcheck);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(w.Object("loading").ActiveSelf);
        Assert.False(w.Object("button_back").ActiveSelf);
        Assert.False(w.Object("SoundObj").ActiveSelf);
        Assert.False(w.Object("back").ActiveSelf);
        w.Step();
        Assert.Equal(MenuWorld.GameScene, w.SceneName);
    }

    [Theory]
    [InlineData(1, 10f)]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    public void TheBigBannerWaitHoldsTheLoadForTenSecondsOnlyWhenSwitchedOn(int delaySwitch, float wait)
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt(LevelSel_Krt.DelayKey, delaySwitch);
        w.Open(MenuScenes.LevelSelection);

        w.Button("Level1").Click();
        // With the switch at 1 the screen must still be there after 9.9 s and gone by 10.1 s.
        // Switches 0 and 2 skip this block and must load within 0.2 s.
        if (wait > 0f)
        {
            w.RunFor(wait - 0.1f);
            Assert.Equal(MenuScenes.LevelSelection, w.SceneName);
            Assert.True(w.Object("loading").ActiveSelf);
        }
        w.RunFor(0.2f);
        Assert.Equal(MenuWorld.GameScene, w.SceneName);
        Assert.Equal(1, w.SavedInt("CurrentLevel"));
    }

    [Fact]
    public void LoadingPanelShowsFiftyInTheSmallWrapperAfterFiveSecondsAndSpinsTheRingsApart()
    {
        using var w = new MenuWorld();
        // Holds the load back, so the panel can be read halfway through the ten seconds.
        w.Preferences.SetInt(LevelSel_Krt.DelayKey, 1);
        w.Open(MenuScenes.LevelSelection);
        var sel = w.Get<LevelSel_Krt>();

        sel.ChangeScene("1");
        w.RunFor(5f);

        Assert.Equal("<size=15>50</size>", sel.LoadingText!.Value);
        // The bar fills by a tenth per second, so five seconds give 0.5, which the text shows as
        // 50.
        Assert.Equal(0.5f, sel.loadingSlider!.Value, 0.01f);
        // 300 degrees a second for 5 s: the first ring turns back by 1500 degrees, the other two forward.
        Assert.Equal(300f, sel.LoadingCircle!.LocalEulerAngles.Z, 1f);
        Assert.Equal(60f, sel.LoadingCircle1!.LocalEulerAngles.Z, 1f);
        Assert.Equal(60f, sel.LoadingCircle2!.LocalEulerAngles.Z, 1f);
    }

    [Theory]
    [InlineData(false, -300f)]
    [InlineData(true, -150f)]
    public void AfterAFirstChoiceALaterVisitAnimatesTheHiddenPanelOnScaledTime(bool useTimeScale, float firstRingTurn)
    {
        using var w = new MenuWorld();
        // Stands for a choice made on an earlier visit. It comes after the constructor, which sets
        // the flag to false, and before Open.
        LevelSel_Krt.loadcheck = true;
        w.Open(MenuScenes.LevelSelection);
        var sel = w.Get<LevelSel_Krt>();
        sel.useTimeScale = useTimeScale;
        // Open has already run frames that may have moved the bar and the ring, so the test
        // measures changes from here.
        float slider = sel.loadingSlider!.Value, angle = sel.LoadingCircle!.LocalEulerAngles.Z;
        w.Engine.Time.TimeScale = 0.5f;
        w.RunFor(1f);

        Assert.False(sel.loading!.ActiveSelf);
        // One second at half speed is 0.5 s of scaled time, and at a tenth per second the bar
        // gains 0.05.
        Assert.Equal(0.05f, sel.loadingSlider.Value - slider, 0.002f); // the bar always follows scaled time
        // The remainder keeps the sign of the left side in C#. A ring that goes from 0 to 60 gives
        // (60 - 0 - 360) % 360 = -300, and one that goes from 0 to 210 gives -150.
        float turned = (sel.LoadingCircle.LocalEulerAngles.Z - angle - 360f) % 360f; // the backward turn, in (-360, 0]
        Assert.Equal(firstRingTurn, turned, 1f); // the rings follow the switch
    }

    [Theory]
    [InlineData("abc", false, 4)]
    [InlineData("", false, 4)]
    [InlineData("3.5", false, 4)]
    [InlineData("99999999999", false, 4)]
    [InlineData("0", false, 0)]
    [InlineData("-2", false, -2)]
    [InlineData("26", false, 26)]
    [InlineData("25", true, 25)]
    [InlineData(" 12 ", true, 12)]
    public void ChangeSceneWithABadArgumentShowsThePanelButLoadsNothing(string argument, bool loads, int storedAfter)
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("CurrentLevel", 4);
        w.Open(MenuScenes.LevelSelection);
        var selector = w.Get<LevelSel_Krt>().SceneObject;

        // Sends the method name and a string argument, so the handler has to cope with whatever
        // text arrives.
        selector.Send(nameof(LevelSel_Krt.ChangeScene), argument);
        w.Step(3);

        Assert.Equal(argument, LevelSel_Krt.levelLoaded);
        // Text that is no int leaves the old 4 in place. A number is stored even when it loads
        // nothing, as with 0, -2 and 26, while " 12 " is read as 12 despite its spaces.
        Assert.Equal(storedAfter, w.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(loads ? MenuWorld.GameScene : MenuScenes.LevelSelection, w.SceneName);
        // A rejected argument still leaves the loading panel up, since it is shown whether or not
        // a load follows.
        if (!loads) Assert.True(w.Object("loading").ActiveSelf);
    }

    [Fact]
    public void BackButtonReturnsToTheMainMenu()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.LevelSelection);
        w.Click("button_back");
        w.Step();
        Assert.Equal(MenuScenes.MainMenu, w.SceneName);
    }
}
