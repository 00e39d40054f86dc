using Corvath.Engine.Input;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's joystick manager: "Mouse X", "Mouse Y", "Horizontal", "Vertical", "Fire1" and "Fire2" by name.
/// The desktop's bindings (mouse, WASD, the gamepad's sticks and triggers) and the rig's on-screen stick, drag area
/// and fire button feed the same names through the virtual controls.
/// </summary>
public static class SniperJoystick
{
    public const string LookX = "Mouse X", LookY = "Mouse Y", MoveX = "Horizontal", MoveY = "Vertical", Fire = "Fire1", ZoomButton = "Fire2";

    public static float GetAxis(string name) => VirtualInput.Axis(name);

    public static bool GetButtonDown(string name) => VirtualInput.WasButtonPressed(name);

    /// <summary>The on-screen side: a stick or drag holds an axis until it is set again.</summary>
    public static void SetAxis(string name, float value) => VirtualInput.SetAxis(name, value);

    public static void SetButton(string name, bool down) => VirtualInput.SetButton(name, down);
}
