using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class GamePlayArenaTests
{
    [Theory]
    [InlineData(-2, 0, "SpaceScene1")]
    [InlineData(0, 0, "SpaceScene1")]
    [InlineData(2, 2, "SpaceScene3")]
    [InlineData(3, 3, "SpaceScene4")]
    [InlineData(7, 3, "SpaceScene4")]
    public void StoredEnvironmentIsKeptInRangeAndShowsItsBackdrop(int stored, int storedAfter, string shown)
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("Enviroment", stored);
        w.Open(MenuScenes.GamePlay);

        Assert.Equal(storedAfter, w.Preferences.GetInt("Enviroment"));
        var switcher = w.Get<SpaceBackdropSwitcher>();
        Assert.Equal(storedAfter, switcher.firstBackdrop);
        foreach (var b in switcher.backdrops) Assert.Equal(b.Name == shown, b.ActiveSelf);
    }

    [Fact]
    public void EnvironmentChoiceWithoutASwitcherIsLoggedNotThrown()
    {
        using var w = new MenuWorld();
        w.Engine.Scenes.Add("Bare", _ => new SceneObject("Env").AddComponent<ChangeEnviroment>());
        w.Open("Bare");
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains("no backdrop switcher"));
    }

    [Fact]
    public void PlayerWalksTheArenaStaysInsideAndTheMarkerFollows()
    {
        using var w = new MenuWorld();
        var move = Vector2.Zero;
        MenuInput.Move = () => move;
        w.Open(MenuScenes.GamePlay);
        var arena = w.Get<FreeBattleArena>();
        Assert.Contains("You are at  X 0 m   Z 0 m", arena.readout!.Value);

        move = new Vector2(1, 0);
        w.RunFor(1f);
        Assert.Equal(arena.walkSpeed, arena.Position.X, 0.2f);
        Assert.Equal(arena.Position.X / arena.arenaSize * arena.mapPixels, arena.marker!.Rect.AnchoredPosition.X, 0.01f);
        Assert.Contains("X 6 m", arena.readout.Value);

        move = new Vector2(-1, 1);
        w.RunFor(30f);
        Assert.Equal(new Vector2(-30, 30), arena.Position);
    }

    [Fact]
    public void BackReturnsToTheMainMenu()
    {
        using var w = new MenuWorld();
        bool back = false;
        MenuInput.BackPressed = () => back;
        w.Open(MenuScenes.GamePlay);
        back = true;
        w.Step(2);
        Assert.Equal(MenuScenes.MainMenu, w.SceneName);
    }
}
