using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.Input;

/// <summary>
/// Static input queries for game code, answered by the current engine's <see cref="InputSystem"/>. Without an
/// installed input system every query reads as idle (nothing held, axes 0, no touches).
/// </summary>
public static class PlayerInput
{
    private static InputSystem? S => EngineContext.CurrentOrNull?.GetService<InputSystem>();

    public static bool IsHeld(Key key) => S?.IsHeld(key) ?? false;
    public static bool WasPressed(Key key) => S?.WasPressed(key) ?? false;
    public static bool WasReleased(Key key) => S?.WasReleased(key) ?? false;
    public static bool IsHeld(string name) => S?.IsHeld(name) ?? false;
    public static bool WasPressed(string name) => S?.WasPressed(name) ?? false;
    public static bool WasReleased(string name) => S?.WasReleased(name) ?? false;

    public static float Axis(string name) => S?.Axis(name) ?? 0f;
    public static float RawAxis(string name) => S?.RawAxis(name) ?? 0f;
    public static bool IsButtonHeld(string name) => S?.IsButtonHeld(name) ?? false;
    public static bool WasButtonPressed(string name) => S?.WasButtonPressed(name) ?? false;
    public static bool WasButtonReleased(string name) => S?.WasButtonReleased(name) ?? false;

    /// <summary>Pixels from the bottom-left corner of the window.</summary>
    public static Vector2 MousePosition => S?.MousePosition ?? Vector2.Zero;
    public static Vector2 MouseDelta => S?.MouseDelta ?? Vector2.Zero;
    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public static float MouseScrollDelta => S?.MouseWheel ?? 0f;
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool IsMouseHeld(int button) => S?.IsMouseHeld(button) ?? false;
    public static bool WasMousePressed(int button) => S?.WasMousePressed(button) ?? false;
    public static bool WasMouseReleased(int button) => S?.WasMouseReleased(button) ?? false;

    public static int TouchCount => S?.TouchCount ?? 0;
    public static Touch GetTouch(int index) => S is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index));
    public static IReadOnlyList<Touch> Touches => S?.Touches ?? Array.Empty<Touch>();

    public static bool GamepadConnected => S?.GamepadConnected ?? false;
    public static bool IsPadHeld(GamepadButton b) => S?.IsPadHeld(b) ?? false;
    public static bool WasPadPressed(GamepadButton b) => S?.WasPadPressed(b) ?? false;
    public static float PadAxis(GamepadAxis a) => S?.PadAxis(a) ?? 0f;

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

    public static bool IsButtonHeld(string name) => S?.IsButtonHeld(name) ?? false;
    public static bool WasButtonPressed(string name) => S?.WasButtonPressed(name) ?? false;
    public static bool WasButtonReleased(string name) => S?.WasButtonReleased(name) ?? false;
    public static float Axis(string name) => S?.Axis(name) ?? 0f;
    public static float RawAxis(string name) => S?.RawAxis(name) ?? 0f;

    public static void SetButton(string name, bool down) => S?.SetButton(name, down);
    public static void SetAxis(string name, float value) => S?.SetAxis(name, value);
}
