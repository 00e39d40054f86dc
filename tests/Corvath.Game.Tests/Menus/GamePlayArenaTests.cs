/*
 * Tests the GamePlay scene: its stored backdrop choice, the player's start on the terrain and the
 * way back to the main menu. Preferences are set before Open, because the scene applies them while
 * it starts. The exit test drives the static ArenaExit.Pressed delegate and must restore it
 * itself.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine;
using Corvath.Game.Content.Arena;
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

        // The value is clamped to 0..3 and written back: -2 is stored as 0 and 7 as 3. The
        // switcher must start from the clamped number too.
        Assert.Equal(storedAfter, w.Preferences.GetInt("Enviroment"));
        var switcher = w.Get<SpaceBackdropSwitcher>();
        Assert.Equal(storedAfter, switcher.firstBackdrop);
        // Compares each backdrop's state with its name, so a second visible backdrop fails as
        // surely as a missing one.
        foreach (var b in switcher.backdrops) Assert.Equal(b.Name == shown, b.ActiveSelf);
    }

    [Fact]
    public void EnvironmentChoiceWithoutASwitcherIsLoggedNotThrown()
    {
        using var w = new MenuWorld();
        // The scene holds nothing but the component, so its lookup finds no switcher. MenuWorld
        // sets RethrowExceptions, and the expected outcome is a log line.
        w.Engine.Scenes.Add("Bare", _ => new SceneObject("Env").AddComponent<ChangeEnviroment>());
        w.Open("Bare");
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains("no backdrop switcher"));
    }

    [Fact]
    public void TheArenaIsAFieldThePlayerWalksOnFirstPerson()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.GamePlay);
        var body = w.Engine.Scenes.ActiveScene.FindTagged(GameTags.Player)!;
        var camera = w.Engine.Scenes.ActiveScene.FindTagged(GameTags.MainCamera)!;
        Assert.NotNull(body.GetComponent<Corvath.Game.Targets.Enemies.FlightPlayerManager>());
        Assert.NotNull(w.Engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Targets.Enemies.ArenaTerrain>());
        w.RunFor(2f);
        // Standing on the level middle of the terrain at the spawn, looking north across the field.
        Assert.Equal(ArenaBuilder.Spawn.X, body.Transform.Position.X, 1);
        Assert.Equal(ArenaBuilder.Spawn.Z, body.Transform.Position.Z, 1);
        // The last argument is a number of decimal places, so the position is compared after
        // rounding to tenths.
        Assert.Equal(1f, body.Transform.Position.Y, 1);
        // Forward has length 1, so a Z above 0.9 keeps the view within about 26 degrees of north.
        Assert.True(camera.Transform.Forward.Z > 0.9f);
    }

    [Fact]
    public void BackspaceReturnsToTheMainMenu()
    {
        using var w = new MenuWorld();
        // Stays false while the scene opens, so the exit cannot fire before the arena is the
        // active scene.
        bool back = false;
        ArenaExit.Pressed = () => back;
        // MenuWorld's reset list does not name ArenaExit, so finally must restore the delegate or
        // it would carry over into later tests.
        try
        {
            w.Open(MenuScenes.GamePlay);
            back = true;
            w.Step(2);
            Assert.Equal(MenuScenes.MainMenu, w.SceneName);
        }
        finally { ArenaExit.Reset(); }
    }
}
