using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The desktop's pause key in the gameplay scene: the "Pause" control (Escape, P, or the gamepad's Start) taps the
/// pause button while the level runs and the resume button while it is paused. Ready (behind Play) and ending
/// levels ignore it. Wherever this scene controller lives the key is this component's alone: the player's own
/// pause step (a bare freeze, for scenes without a pause dialog) stands aside, so one press does one thing.
/// </summary>
public sealed class PauseHotkey : Logic, IFrameHook
{
    public const string Control = "Pause";

    /// <summary>In <paramref name="engine"/> the pause key opens the pause dialog (its gameplay scene controller is live), not the player's freeze.</summary>
    public static bool OwnsPauseKey(EngineContext engine) => Game_Script_Krt.instance is { } game && game.Alive() && game.Engine == engine;

    public void OnFrame()
    {
        if (!VirtualInput.WasButtonPressed(Control) || Settings.SettingsScreen.IsOpenIn(Engine)) return;
        var game = Game_Script_Krt.instance;
        if (!game.Alive()) return;
        if (game!.Phase == GamePhase.Playing) game.OnTapPause();
        else if (game.Phase == GamePhase.Paused) game.OnTapResume();
    }
}
