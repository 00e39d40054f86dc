using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Raylib_cs;
using Key = Corvath.Engine.Input.Key;
using PadAxis = Corvath.Engine.Input.GamepadAxis;
using PadButton = Corvath.Engine.Input.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Corvath.Desktop.Devices;

/// <summary>
/// Keyboard, mouse, the first gamepad and the touch screen of the Raylib window, polled once per frame by the
/// engine's input stage. Create it after the window exists. Positions are turned to the engine's bottom-left
/// origin; the mouse is also finger 0 of the touch list while its left button is held and real touch points are
/// further fingers (<see cref="DeviceTouches"/>); stick Y axes are turned so that up is positive; triggers read
/// 0 (released) to 1.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly (PadButton ours, RlButton rl)[] PadMap =
    [
        (PadButton.A, RlButton.RightFaceDown), (PadButton.B, RlButton.RightFaceRight),
        (PadButton.X, RlButton.RightFaceLeft), (PadButton.Y, RlButton.RightFaceUp),
        (PadButton.LeftBumper, RlButton.LeftTrigger1), (PadButton.RightBumper, RlButton.RightTrigger1),
        (PadButton.Back, RlButton.MiddleLeft), (PadButton.Start, RlButton.MiddleRight), (PadButton.Guide, RlButton.Middle),
        (PadButton.LeftStick, RlButton.LeftThumb), (PadButton.RightStick, RlButton.RightThumb),
        (PadButton.DpadUp, RlButton.LeftFaceUp), (PadButton.DpadDown, RlButton.LeftFaceDown),
        (PadButton.DpadLeft, RlButton.LeftFaceLeft), (PadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private readonly bool[] _triggerSeenAtRest = new bool[2];
    private readonly MouseDeltaFilter _deltaFilter = new();
    private bool? _locked;
    private bool? _visible;

    public RaylibInputBackend(int gamepad = 0)
    {
        Gamepad = gamepad;
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public int Gamepad { get; }

    /// <summary>Touch points read per poll; raylib keeps at most this many.</summary>
    private const int MaxTouchPoints = 10;

    public void Poll(DeviceState state)
    {
        int h = Raylib.GetScreenHeight();
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = h;

        // A press that was let go again before this poll (a quick click or tap at a low frame rate) still reads as
        // held for this one frame, so it is never lost.
        foreach (var (key, rl) in KeyMap) state.Keys[(int)key] = Raylib.IsKeyDown(rl) || Raylib.IsKeyPressed(rl);

        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle);
        var m = Raylib.GetMousePosition();
        state.MousePosition = ScreenOrigin.ToBottomLeft(m, h);
        var d = Raylib.GetMouseDelta();
        bool focused = Raylib.IsWindowFocused();
        state.MouseDelta = _deltaFilter.Filter(new Vector2(d.X, -d.Y), Raylib.IsWindowResized(), focused);
        state.MouseWheel = Raylib.GetMouseWheelMove();

        state.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        if (state.GamepadConnected)
        {
            foreach (var (ours, rl) in PadMap) state.PadButtons[(int)ours] = Raylib.IsGamepadButtonDown(Gamepad, rl);
            state.PadAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftX);
            state.PadAxes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftY);
            state.PadAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightX);
            state.PadAxes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightY);
            state.PadAxes[(int)PadAxis.LeftTrigger] = Trigger(0, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftTrigger));
            state.PadAxes[(int)PadAxis.RightTrigger] = Trigger(1, Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightTrigger));
        }
        else
        {
            Array.Clear(state.PadButtons);
            Array.Clear(state.PadAxes);
        }

        // The mouse is finger 0 while the left button is held; real touch points follow as fingers 1 and up.
        int n = Math.Clamp(Raylib.GetTouchPointCount(), 0, MaxTouchPoints);
        Span<WindowTouchPoint> points = stackalloc WindowTouchPoint[MaxTouchPoints];
        for (int i = 0; i < n; i++) points[i] = new WindowTouchPoint(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        DeviceTouches.Map(m, state.MouseButtons[0], Raylib.IsMouseButtonReleased(MouseButton.Left), h, points[..n], state.Touches);
    }

    /// <summary>
    /// Raylib reports triggers from -1 (released) to 1; some pads read 0 until first pulled, which would look like a
    /// half-pulled trigger. Until a trigger has been seen at rest it reads 0.
    /// </summary>
    private float Trigger(int i, float raw)
    {
        if (raw < -0.9f) _triggerSeenAtRest[i] = true;
        if (!_triggerSeenAtRest[i] && MathF.Abs(raw) < 0.1f) return 0f;
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        if (_locked != locked)
        {
            if (locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _locked = locked;
            _deltaFilter.CursorModeChanged();
            _visible = null;
        }
        if (!locked && _visible != visible)
        {
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            _visible = visible;
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i <= 9; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i <= 9; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe), (Key.BackQuote, KeyboardKey.Grave),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Pause, KeyboardKey.Pause), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return list.ToArray();
    }
}
