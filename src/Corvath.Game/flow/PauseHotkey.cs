using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The desktop's pause key: the "Pause" control (Escape, or the gamepad's OnStarted) taps the pause button while the
/// level runs and the resume button while it is paused. Ready (behind Play) and ending levels ignore it.
/// </summary>
public sealed class PauseHotkey : Logic, IFrameHook
{
    public const string Control = "Pause";

    public void OnFrame()
    {
        if (!VirtualInput.WasButtonPressed(Control)) return;
        var game = Game_Script_Krt.instance;
        if (!game.Alive()) return;
        if (game!.Phase == GamePhase.Playing) game.OnTapPause();
        else if (game.Phase == GamePhase.Paused) game.OnTapResume();
    }
}
