using System.Numerics;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// What the menus read from the keyboard and gamepad, as replaceable delegates: each "pressed" query is true
/// in the one frame a key or button went down. The input system wires them (arrows and d-pad, Enter and the
/// south face button, Escape and the east face button); by default nothing is ever pressed.
/// </summary>
public static class MenuInput
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Func<bool> LeftPressed = Never;
        public Func<bool> RightPressed = Never;
        public Func<bool> UpPressed = Never;
        public Func<bool> DownPressed = Never;
        public Func<bool> ConfirmPressed = Never;
        public Func<bool> BackPressed = Never;
        public Func<Vector2> Move = NoMove;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Func<bool> LeftPressed { get => HeldState.LeftPressed; set => HeldState.LeftPressed = value; }
    public static Func<bool> RightPressed { get => HeldState.RightPressed; set => HeldState.RightPressed = value; }
    public static Func<bool> UpPressed { get => HeldState.UpPressed; set => HeldState.UpPressed = value; }
    public static Func<bool> DownPressed { get => HeldState.DownPressed; set => HeldState.DownPressed = value; }
    public static Func<bool> ConfirmPressed { get => HeldState.ConfirmPressed; set => HeldState.ConfirmPressed = value; }
    public static Func<bool> BackPressed { get => HeldState.BackPressed; set => HeldState.BackPressed = value; }

    /// <summary>Held movement (x right, y forward), each axis -1..1; used by the free-battle arena.</summary>
    public static Func<Vector2> Move { get => HeldState.Move; set => HeldState.Move = value; }

    public static void Reset()
    {
        LeftPressed = RightPressed = UpPressed = DownPressed = ConfirmPressed = BackPressed = Never;
        Move = NoMove;
    }

    private static bool Never() => false;
    private static Vector2 NoMove() => Vector2.Zero;
}
