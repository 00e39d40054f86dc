using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The desktop's pause key: the "Pause" control (Escape, or the gamepad's Start) taps the pause button while the
/// level runs and the resume button while it is paused. Ready (behind Play) and ending levels ignore it.
/// </summary>
public sealed class PauseHotkey : Behaviour, IUpdate
{
    public const string Control = "Pause";

    public void Update()
    {
        if (!VirtualInput.GetButtonDown(Control)) return;
        var game = Game_Script_Krt.instance;
        if (!game.Alive()) return;
        if (game!.Phase == GamePhase.Playing) game.OnTapPause();
        else if (game.Phase == GamePhase.Paused) game.OnTapResume();
    }
}
