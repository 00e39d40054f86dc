using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>Counts the score and kills that dying enemies report, and marks the game-over HUD on the player's death.</summary>
public sealed class GameManager : Logic
{
    public int Score;
    /// <summary>Number of <see cref="AddScore"/> reports, whatever their score.</summary>
    public int Killed;

    public void AddScore(int score)
    {
        Score += score;
        Killed += 1;
    }

    /// <summary>Switches the scene's immediate-mode HUD, when it has one, to game over.</summary>
    public void GameOver()
    {
        var ui = Engine.Scenes.ActiveScene.FindComponent<GameUI>();
        if (ui is not null) ui.Mode = GameUI.GameOverMode;
    }
}

/// <summary>The immediate-mode HUD of the vehicle scenes as far as the score keeper needs it: its mode.</summary>
public class GameUI : Logic
{
    public const int PlayingMode = 0, GameOverMode = 1;

    public int Mode;
}
