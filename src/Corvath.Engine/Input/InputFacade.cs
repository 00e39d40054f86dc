using System.Numerics;
using Corvath.Engine.Inputs;

namespace Corvath.Engine;

/// <summary>
/// Static input queries for game code, answered by the current engine's <see cref="InputSystem"/>. Without an
/// installed input system every query reads as idle (nothing held, axes 0, no touches).
/// </summary>
public static class Input
{
    private static InputSystem? S => EngineContext.CurrentOrNull?.GetService<InputSystem>();

    public static bool GetKey(Key key) => S?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => S?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => S?.GetKeyUp(key) ?? false;
    public static bool GetKey(string name) => S?.GetKey(name) ?? false;
    public static bool GetKeyDown(string name) => S?.GetKeyDown(name) ?? false;
    public static bool GetKeyUp(string name) => S?.GetKeyUp(name) ?? false;

    public static float GetAxis(string name) => S?.GetAxis(name) ?? 0f;
    public static float GetAxisRaw(string name) => S?.GetAxisRaw(name) ?? 0f;
    public static bool GetButton(string name) => S?.GetButton(name) ?? false;
    public static bool GetButtonDown(string name) => S?.GetButtonDown(name) ?? false;
    public static bool GetButtonUp(string name) => S?.GetButtonUp(name) ?? false;

    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public static Vector2 MousePosition => S?.MousePosition ?? Vector2.Zero;
    public static Vector2 MouseDelta => S?.MouseDelta ?? Vector2.Zero;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public static float MouseScrollDelta => S?.MouseWheel ?? 0f;
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(int button) => S?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => S?.GetMouseButtonUp(button) ?? false;

    public static int TouchCount => S?.TouchCount ?? 0;
    public static Touch GetTouch(int index) => S is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index));
    public static IReadOnlyList<Touch> Touches => S?.Touches ?? Array.Empty<Touch>();

    public static bool GamepadConnected => S?.GamepadConnected ?? false;
    public static bool GetPadButton(GamepadButton b) => S?.GetPadButton(b) ?? false;
    public static bool GetPadButtonDown(GamepadButton b) => S?.GetPadButtonDown(b) ?? false;
    public static float GetPadAxis(GamepadAxis a) => S?.GetPadAxis(a) ?? 0f;

    /// <summary>Locked: the pointer is hidden and held in the window; mouse deltas keep coming.</summary>
    public static bool CursorLocked
    {
        get => S?.CursorLocked ?? false;
        set { if (S is { } s) s.CursorLocked = value; }
    }

    public static bool CursorVisible
    {
        get => S?.CursorVisible ?? true;
        set { if (S is { } s) s.CursorVisible = value; }
    }

    public static int ScreenWidth => S?.ScreenWidth ?? 1280;
    public static int ScreenHeight => S?.ScreenHeight ?? 720;
}

/// <summary>
/// The virtual controls by name ("Fire", "Jump", "Joystick Move X" ...), fed by the on-screen controls and the
/// desktop bindings at once. On-screen controls report through <see cref="SetButton"/> and <see cref="SetAxis"/>.
/// </summary>
public static class VirtualInput
{
    private static VirtualControlLayer? S => EngineContext.CurrentOrNull?.GetService<InputSystem>()?.Controls;

    public static bool GetButton(string name) => S?.GetButton(name) ?? false;
    public static bool GetButtonDown(string name) => S?.GetButtonDown(name) ?? false;
    public static bool GetButtonUp(string name) => S?.GetButtonUp(name) ?? false;
    public static float GetAxis(string name) => S?.GetAxis(name) ?? 0f;
    public static float GetAxisRaw(string name) => S?.GetAxisRaw(name) ?? 0f;

    public static void SetButton(string name, bool down) => S?.SetButton(name, down);
    public static void SetAxis(string name, float value) => S?.SetAxis(name, value);
}
