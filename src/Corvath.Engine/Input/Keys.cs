using Corvath.Engine.Core;

namespace Corvath.Engine.Input;

/// <summary>Keyboard keys, by the names bindings files and scripts use (case and spaces do not matter: "left alt" = LeftAlt).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    LeftBracket, RightBracket, Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, BackQuote,
    CapsLock, Pause,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
}

/// <summary>Buttons of a standard two-stick gamepad.</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight, Guide,
}

/// <summary>Analog gamepad axes, -1..1 for sticks (Y up is positive) and 0..1 for triggers.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public static class KeyNames
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private static readonly Dictionary<string, Key> Lookup = Build();

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>()) d[k.ToString()] = k;
        for (int i = 0; i <= 9; i++) d[i.ToString()] = Key.Alpha0 + i;
        d["return"] = Key.Enter;
        d["esc"] = Key.Escape;
        d["up"] = Key.UpArrow;
        d["down"] = Key.DownArrow;
        d["left"] = Key.LeftArrow;
        d["right"] = Key.RightArrow;
        d["leftctrl"] = Key.LeftControl;
        d["rightctrl"] = Key.RightControl;
        d["[" ] = Key.LeftBracket;
        d["]"] = Key.RightBracket;
        return d;
    }

    /// <summary>Parses a key name; spaces and case are ignored ("left shift", "LeftShift", "leftshift").</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        string compact = name.Trim();
        if (compact.Length > 1) compact = compact.Replace(" ", "", StringComparison.Ordinal);
        return Lookup.TryGetValue(compact, out key) && key != Key.None;
    }
}
