/*
 * Opens the mission selection screen and the vehicle mission lists in a headless MenuWorld and
 * checks how stored preferences and clicks drive them. A test writes its preferences before Open,
 * because the screen settles its unlock count as it comes up, then clicks buttons by object name
 * and lets frames pass with Step or RunFor. Results are read back from the preferences, the active
 * scene name and static fields such as GlobalScripts.CurrLevelIndex, which belong to no single
 * world.
 */
using Corvath.Engine.Core;
using Corvath.Game.Content.Menus;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class MissionScreenTests
{
    /// <summary>
    /// Columns are the stored count, the count stored afterwards and the missions open. 0 and -4
    /// are raised to 1 and written back, while 9 stays stored as 9 and merely opens the three
    /// buttons there are.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(-4, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(9, 9, 3)]
    public void MissionListFollowsTheLevelUnlockCountUpToThree(int stored, int storedAfter, int open)
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("LevelOpen", stored);
        w.Open(MenuScenes.MissionSelection);

        Assert.Equal(storedAfter, w.Preferences.GetInt("LevelOpen"));
        var sel = w.Get<MissionSelection>();
        Assert.Equal(open, sel.levelOpen);
        for (int i = 0; i < 3; i++) Assert.Equal(i < open, w.Button("Mission" + (i + 1)).Interactable);
    }

    [Fact]
    public void FreeBattleSetsItsIndexAndEnvironmentAndLoadsTheArenaTenSecondsLater()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MissionSelection);

        w.Click("freebattle");

        Assert.Equal(MissionSelection.FreeBattleLevelIndex, GlobalScripts.CurrLevelIndex);
        Assert.Equal(3, w.Preferences.GetInt("Enviroment"));
        Assert.True(w.Object("loading").ActiveSelf);
        foreach (var name in new[] { "missions", "freebattle", "bg", "scroll", "btns" }) Assert.False(w.Object(name).ActiveSelf);
        // The two runs straddle the ten second mark: after 9.8 s the menu is still up, after 10.1
        // s the arena has loaded. A delay that drifts either way fails one of the two checks.
        w.RunFor(9.8f);
        Assert.Equal(MenuScenes.MissionSelection, w.SceneName);
        w.RunFor(0.3f);
        Assert.Equal(MenuScenes.GamePlay, w.SceneName);
    }

    [Fact]
    public void MissionsShowsTheListAndItsButtonsOpenTheNamedScene()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MissionSelection);

        w.Click("missions");
        Assert.True(w.Object("scroll").ActiveSelf);
        Assert.False(w.Object("missions").ActiveSelf);
        Assert.False(w.Object("freebattle").ActiveSelf);

        w.Click("Mission1");
        w.Step();
        Assert.Equal(MenuScenes.TankMissions2, MissionSelection.levelLoaded);
        Assert.Equal(MenuScenes.TankMissions2, w.SceneName);
    }

    [Fact]
    public void ChangeSceneToAnUnknownNameStaysOnTheScreen()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MissionSelection);
        w.Get<MissionSelection>().ChangeScene("NoSuchScene");
        // A valid button click changes scene within one step, so two steps without a change show
        // that the unknown name was turned down, leaving a log line as the trace.
        w.Step(2);
        Assert.Equal(MenuScenes.MissionSelection, w.SceneName);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains("NoSuchScene"));
    }

    [Fact]
    public void WeatherButtonsStoreTheEnvironment()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MissionSelection);
        w.Click("WeatherNIGHT");
        Assert.Equal(2, w.Preferences.GetInt("Enviroment"));
        w.Click("WeatherDAY");
        Assert.Equal(0, w.Preferences.GetInt("Enviroment"));
    }

    /// <summary>
    /// Unlike the mission screen, these lists also write the upper limit back: 15 becomes 10 in the
    /// preferences. The level index is base + mission - 1, so that row ends at 20 + 10 - 1 = 29.
    /// </summary>
    [Theory]
    [InlineData(MenuScenes.TankMissions2, "Tank2", 10, 0, 1)]
    [InlineData(MenuScenes.TankMissions2, "Tank2", 10, 4, 4)]
    [InlineData(MenuScenes.TankMissions3, "Tank3", 20, 15, 10)]
    [InlineData(MenuScenes.TankMissions3, "Tank3", 20, 10, 10)]
    [InlineData(MenuScenes.TankMissions4, "Tank4", 30, -1, 1)]
    [InlineData(MenuScenes.TankMissions4, "Tank4", 30, 6, 6)]
    public void EachVehicleListUsesItsOwnKeyAndIndexBase(string scene, string key, int indexBase, int stored, int open)
    {
        using var w = new MenuWorld();
        // Seeds all three keys with 7, a count no row expects, so a list that reads another list's
        // key opens the wrong number of missions and fails.
        foreach (var other in new[] { "Tank2", "Tank3", "Tank4" }) w.Preferences.SetInt(other, 7);
        w.Preferences.SetInt(key, stored);
        w.Open(scene);

        Assert.Equal(open, w.Preferences.GetInt(key));
        Assert.Equal(open, w.Get<VehicleMissionList>().levelOpen);
        for (int k = 1; k <= 10; k++)
        {
            Assert.Equal(k <= open, w.Button("Mission" + k).Interactable);
            // The second child of a mission button has to be active exactly while that mission is
            // closed, so the child order in the scene matters.
            Assert.Equal(k > open, w.Object("Mission" + k).Transform.GetChild(1).SceneObject.ActiveSelf);
        }

        w.Click("Mission" + open);
        Assert.Equal(indexBase + open - 1, GlobalScripts.CurrLevelIndex);
        Assert.True(w.Object("loading").ActiveSelf);
        Assert.False(w.Object("backBtn").ActiveSelf);
        Assert.False(w.Object("back").ActiveSelf);
        w.RunFor(9.8f);
        Assert.Equal(scene, w.SceneName);
        w.RunFor(0.3f);
        Assert.Equal(MenuScenes.GamePlay, w.SceneName);
    }

    /// <summary>
    /// Back goes one scene down in the build order, not to a common parent: the third vehicle list
    /// returns to the second, and only the first returns to mission selection.
    /// </summary>
    [Theory]
    [InlineData(MenuScenes.MissionSelection, "BackButton", MenuScenes.LevelSelection)]
    [InlineData(MenuScenes.TankMissions2, "backBtn", MenuScenes.MissionSelection)]
    [InlineData(MenuScenes.TankMissions4, "backBtn", MenuScenes.TankMissions3)]
    public void BackOpensThePreviousSceneInBuildOrder(string scene, string button, string expected)
    {
        using var w = new MenuWorld();
        w.Open(scene);
        w.Click(button);
        w.Step();
        Assert.Equal(expected, w.SceneName);
    }
}
