/*
 * Tests what the main menu's buttons do: the exit dialog, the training yard, play and continue,
 * and the two that open addresses. Quitting and opening an address go through static MenuPlatform
 * delegates, which the tests replace to record the calls. MenuWorld resets MenuPlatform on
 * creation and disposal, so replacements are assigned after the world exists.
 */
using Corvath.Game.Content.Menus;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Buttons that must vanish while the exit dialog is open and return when it closes.
    /// </summary>
    private static readonly string[] MainButtons = ["play", "feedback", "exitbt"];

    [Fact]
    public void ExitOpensTheConfirmationAndNoBringsTheMenuBack()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MainMenu);
        Assert.False(w.Object("dialogexit").ActiveSelf);

        w.Click("exitbt");
        Assert.True(w.Object("dialogexit").ActiveSelf);
        foreach (var b in MainButtons) Assert.False(w.Object(b).ActiveSelf);

        w.Click("ButtonNo");
        Assert.False(w.Object("dialogexit").ActiveSelf);
        foreach (var b in MainButtons) Assert.True(w.Object(b).ActiveSelf);
        Assert.False(w.Engine.QuitRequested);
        Assert.Equal(MenuScenes.MainMenu, w.SceneName);
    }

    [Fact]
    public void TrainingOpensThePracticeYard_AndBackspaceThereReturnsToTheMainMenu()
    {
        using var w = new MenuWorld();
        // MenuWorld does not register this scene, so it has to be added before the training button
        // can load it.
        w.Engine.Scenes.Add(Content.Training.TrainingSceneBuilder.SceneName, Content.Training.TrainingSceneBuilder.Build);
        w.Open(MenuScenes.MainMenu);
        w.Click(MainMenuBuilder.TrainingButtonName);
        w.Step(2);
        Assert.Equal(Content.Training.TrainingSceneBuilder.SceneName, w.SceneName);

        bool back = false;
        Content.Arena.ArenaExit.Pressed = () => back;
        try
        {
            // These frames run with the key up and prove that the yard does not leave by itself.
            // The same two frames with the key down must then reach the main menu.
            w.Step(2);
            Assert.Equal(Content.Training.TrainingSceneBuilder.SceneName, w.SceneName);
            back = true;
            w.Step(2);
            Assert.Equal(MenuScenes.MainMenu, w.SceneName);
        }
        finally { Content.Arena.ArenaExit.Reset(); }
    }

    [Fact]
    public void YesQuitsTheApplicationThroughThePlatform()
    {
        using var w = new MenuWorld();
        int quits = 0;
        // Counts the calls instead of ending the process, and the count of 1 also rules out a
        // double quit.
        MenuPlatform.Quit = () => quits++;
        w.Open(MenuScenes.MainMenu);

        w.Click("exitbt");
        w.Click("ButtonYes");

        Assert.Equal(1, quits);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("continue")]
    public void PlayAndContinueOpenTheNextSceneInBuildOrder(string button)
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MainMenu);
        w.Click(button);
        // Click has already run one frame, so the scene change gets two in total. In MenuWorld's
        // build order LevelSelection comes right after MainMenu.
        w.Step();
        Assert.Equal(MenuScenes.LevelSelection, w.SceneName);
    }

    [Theory]
    [InlineData("feedback", "market://details?id=com.example.game")]
    [InlineData("moreapps", "https://store.example/dev?id=Maker")]
    public void RateAndMoreGamesOpenTheStoredAddresses(string button, string expected)
    {
        using var w = new MenuWorld();
        var opened = new List<string>();
        MenuPlatform.OpenUrl = opened.Add;
        w.Preferences.SetString("BundleIdentifier", "com.example.game");
        w.Preferences.SetString("MoreApps", "https://store.example/dev?id=Maker");
        w.Open(MenuScenes.MainMenu);

        w.Click(button);

        // Compares the whole list, so a second opened address fails as well.
        Assert.Equal([expected], opened);
        Assert.Equal("com.example.game", Main_Krt_Script.BundleIdentifier);
    }
}
