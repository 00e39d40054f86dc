/*
 * Tests how the menu scenes join the engine's build order and how a new player gets through them.
 * MenuWorld registers them around its start-up and game scenes, while the name-clash test uses a
 * bare host to control what is there first. The last test walks from the main menu to the gameplay
 * scene.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Menus;

public class MenuScenesTests
{
    [Fact]
    public void ScenesTakeTheirPlacesInTheBuildOrderAndEachBuildsWithoutErrors()
    {
        using var w = new MenuWorld();
        // The order matters as well as the names, since play and continue go to the next scene in
        // it.
        string[] expected =
        [
            MenuWorld.Startup, MenuScenes.MainMenu, MenuScenes.LevelSelection, MenuScenes.MissionSelection,
            MenuScenes.TankMissions2, MenuScenes.TankMissions3, MenuScenes.TankMissions4, MenuWorld.GameScene, MenuScenes.GamePlay,
        ];
        Assert.Equal(expected, w.Engine.Scenes.BuildOrder.Select(d => d.Name));
        foreach (var name in expected)
        {
            w.Open(name);
            w.Step(3);
        }
        Assert.Empty(w.Engine.Errors);
    }

    [Fact]
    public void RegisteringNextToAnExistingSceneOfTheSameNameKeepsTheExistingOne()
    {
        // A MenuWorld would not do here: its constructor has already registered the menu scenes.
        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.Add(MenuScenes.MainMenu, _ => { });
        MenuScenes.Register(host.Engine);
        // The scene added first keeps place 0 and the next menu scene takes place 1, so the
        // duplicate used up no place.
        Assert.Equal(0, host.Engine.Scenes.IndexOf(MenuScenes.MainMenu));
        Assert.Equal(1, host.Engine.Scenes.IndexOf(MenuScenes.LevelSelection));
        Assert.Contains(host.Engine.Log.Lines, l => l.Text.Contains("already in the build order"));
    }

    [Fact]
    public void FromTheMainMenuAFreshPlayerReachesLevelOneOfTheGameplayScene()
    {
        using var w = new MenuWorld();
        // A leftover index that differs from the expected 0, so the last check proves that
        // choosing Level1 really set it.
        GlobalScripts.CurrLevelIndex = 5;
        w.Open(MenuScenes.MainMenu);

        w.Click("play");
        w.Step();
        Assert.Equal(MenuScenes.LevelSelection, w.SceneName);
        w.Step();
        w.Click("Level1");

        // No further step is needed, because Click runs the frame in which the new scene becomes
        // active.
        Assert.Equal(MenuWorld.GameScene, w.SceneName);
        Assert.Equal(1, w.SavedInt("CurrentLevel"));
        Assert.Equal(1, w.SavedInt("LevelOpen"));
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
    }
}
