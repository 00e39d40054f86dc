using System.Numerics;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// What the menus read from the keyboard and gamepad, as replaceable delegates: each "pressed" query is true
/// in the one frame a key or button went down. The input system wires them (arrows and d-pad, Enter and the
/// south face button, Escape and the east face button); by default nothing is ever pressed.
/// </summary>
public static class MenuInput
{
    public static Func<bool> LeftPressed = Never;
    public static Func<bool> RightPressed = Never;
    public static Func<bool> UpPressed = Never;
    public static Func<bool> DownPressed = Never;
    public static Func<bool> ConfirmPressed = Never;
    public static Func<bool> BackPressed = Never;

    /// <summary>Held movement (x right, y forward), each axis -1..1; used by the free-battle arena.</summary>
    public static Func<Vector2> Move = NoMove;

    public static void Reset()
    {
        LeftPressed = RightPressed = UpPressed = DownPressed = ConfirmPressed = BackPressed = Never;
        Move = NoMove;
    }

    private static bool Never() => false;
    private static Vector2 NoMove() => Vector2.Zero;
}
