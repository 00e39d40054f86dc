/*
 * Maps one line of binding text to a small value and reads that value against a polled
 * DeviceState. TryParse splits off an optional modifier and passes each part to TryParseSingle,
 * while ToString writes a value back in the same notation. Held goes through Value, which checks
 * the modifier before it reads the input itself. The value keeps no device state of its own, so
 * the answer depends only on the DeviceState passed in.
 */
using System.Diagnostics.CodeAnalysis;

namespace Corvath.Engine.Input;

/// <summary>
/// Kind decides what Index means: a position in Keys, MouseButtons, PadButtons or PadAxes. The
/// mouse axis and D-pad axis kinds ignore Index, and the parser gives them 0.
/// </summary>
public enum SourceKind : byte { Key, MouseButton, PadButton, MouseX, MouseY, MouseWheel, PadAxis, PadDpadX, PadDpadY }

/// <summary>
/// One physical input a binding listens to: a key, a mouse or gamepad button, or an analog axis, optionally held
/// together with a modifier ("Pad.LeftBumper+Pad.B"). Written in bindings files as text:
/// key names ("W", "left shift"), "Mouse.Left|Right|Middle", "Mouse.X|Y|Wheel", "Pad.&lt;button&gt;", "Pad.&lt;axis&gt;",
/// "Pad.DpadX", "Pad.DpadY".
/// </summary>
public readonly record struct InputSource(SourceKind Kind, int Index, SourceKind ModifierKind = SourceKind.Key, int Modifier = -1)
{
    /// <summary>
    /// The D-pad axes count as analog although buttons feed them, so TryParse refuses them as
    /// modifiers.
    /// </summary>
    public bool IsAnalog => Kind is SourceKind.MouseX or SourceKind.MouseY or SourceKind.MouseWheel
        or SourceKind.PadAxis or SourceKind.PadDpadX or SourceKind.PadDpadY;

    /// <summary>
    /// Zero is a real index (pad button A, left mouse button), so -1 is what marks a missing
    /// modifier.
    /// </summary>
    public bool HasModifier => Modifier >= 0;

    public static InputSource OfKey(Key k) => new(SourceKind.Key, (int)k);
    public static InputSource OfPad(GamepadButton b) => new(SourceKind.PadButton, (int)b);
    public static InputSource OfPadAxis(GamepadAxis a) => new(SourceKind.PadAxis, (int)a);
    public static InputSource OfMouse(int button) => new(SourceKind.MouseButton, button);

    /// <summary>This source held together with a pad button.</summary>
    public InputSource WithPadModifier(GamepadButton b) => this with { ModifierKind = SourceKind.PadButton, Modifier = (int)b };

    /// <summary>The analog value: -1..1 for axes, 1 or 0 for buttons; 0 while a modifier is missing.</summary>
    public float Value(DeviceState d)
    {
        // Digital answers false for analog kinds, so a modifier of such a kind would keep the
        // value at 0.
        if (HasModifier && !Digital(d, ModifierKind, Modifier)) return 0f;
        // Mouse movement and wheel pass through unscaled and can go beyond -1..1.
        return Kind switch
        {
            SourceKind.MouseX => d.MouseDelta.X,
            SourceKind.MouseY => d.MouseDelta.Y,
            SourceKind.MouseWheel => d.MouseWheel,
            SourceKind.PadAxis => d.GamepadConnected ? d.PadAxes[Index] : 0f,
            SourceKind.PadDpadX => Dpad(d, GamepadButton.DpadRight, GamepadButton.DpadLeft),
            SourceKind.PadDpadY => Dpad(d, GamepadButton.DpadUp, GamepadButton.DpadDown),
            _ => Digital(d, Kind, Index) ? 1f : 0f,
        };
    }

    /// <summary>Held: a button is down, or an analog axis is pushed past half way.</summary>
    public bool Held(DeviceState d) => IsAnalog ? MathF.Abs(Value(d)) > 0.5f : Value(d) > 0f;

    /// <summary>
    /// Opposite directions cancel: right alone gives 1, left alone -1, both together 1 - 1 = 0.
    /// </summary>
    private static float Dpad(DeviceState d, GamepadButton pos, GamepadButton neg) =>
        (Digital(d, SourceKind.PadButton, (int)pos) ? 1f : 0f) - (Digital(d, SourceKind.PadButton, (int)neg) ? 1f : 0f);

    /// <summary>
    /// The index is not range-checked here; it has to fit the array for its kind. Pad buttons read
    /// as up while no gamepad is connected.
    /// </summary>
    private static bool Digital(DeviceState d, SourceKind kind, int index) => kind switch
    {
        SourceKind.Key => d.Keys[index],
        SourceKind.MouseButton => d.MouseButtons[index],
        SourceKind.PadButton => d.GamepadConnected && d.PadButtons[index],
        _ => false,
    };

    public static bool TryParse(string? text, out InputSource source, [NotNullWhen(false)] out string? error)
    {
        // A default value has Modifier 0, not -1, so it reports a modifier. Use source only when
        // the method returns true.
        source = default;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "an empty source"; return false; }
        // The search starts at the second character, so a leading plus is not a separator. The
        // blank check above guarantees that this start index is valid.
        int plus = text.IndexOf('+', 1);
        if (plus > 0)
        {
            // Only the first plus splits, so "A+B+C" fails on "B+C": one modifier is the limit.
            if (!TryParseSingle(text[..plus], out var mod) || mod.IsAnalog) { error = $"'{text[..plus].Trim()}' is not a button"; return false; }
            if (!TryParseSingle(text[(plus + 1)..], out var main)) { error = $"unknown input '{text[(plus + 1)..].Trim()}'"; return false; }
            // "Pad.LeftBumper+Pad.B" becomes Index 1 (B) with Modifier 4 (LeftBumper).
            source = main with { ModifierKind = mod.Kind, Modifier = mod.Index };
            return true;
        }
        if (TryParseSingle(text, out source)) return true;
        error = $"unknown input '{text.Trim()}'";
        return false;
    }

    private static bool TryParseSingle(string text, out InputSource source)
    {
        source = default;
        string t = text.Trim();
        if (t.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            // The separator is optional: "Mouse.Left", "mouse left" and "Mouse0" all give button
            // 0.
            string rest = t[5..].TrimStart('.', ' ');
            switch (rest.ToLowerInvariant())
            {
                case "0" or "left": source = OfMouse(0); return true;
                case "1" or "right": source = OfMouse(1); return true;
                case "2" or "middle": source = OfMouse(2); return true;
                case "x": source = new(SourceKind.MouseX, 0); return true;
                case "y": source = new(SourceKind.MouseY, 0); return true;
                case "wheel" or "scrollwheel": source = new(SourceKind.MouseWheel, 0); return true;
            }
            return false;
        }
        if (t.StartsWith("Pad.", StringComparison.OrdinalIgnoreCase))
        {
            string rest = t[4..].Trim();
            if (rest.Equals("DpadX", StringComparison.OrdinalIgnoreCase)) { source = new(SourceKind.PadDpadX, 0); return true; }
            if (rest.Equals("DpadY", StringComparison.OrdinalIgnoreCase)) { source = new(SourceKind.PadDpadY, 0); return true; }
            // Enum.TryParse also accepts numbers, so "Pad.3" is Y; IsDefined rejects "Pad.99",
            // which would index past the button array.
            if (Enum.TryParse<GamepadButton>(rest, true, out var b) && Enum.IsDefined(b)) { source = OfPad(b); return true; }
            if (Enum.TryParse<GamepadAxis>(rest, true, out var a) && Enum.IsDefined(a)) { source = OfPadAxis(a); return true; }
            return false;
        }
        if (t.StartsWith("Key.", StringComparison.OrdinalIgnoreCase)) t = t[4..];
        if (KeyNames.TryParse(t, out var k)) { source = OfKey(k); return true; }
        return false;
    }

    public override string ToString()
    {
        // The modifier goes first because TryParse reads it from before the plus.
        string main = Name(Kind, Index);
        return HasModifier ? Name(ModifierKind, Modifier) + "+" + main : main;
    }

    private static string Name(SourceKind kind, int index) => kind switch
    {
        SourceKind.Key => ((Key)index).ToString(),
        SourceKind.MouseButton => index switch { 0 => "Mouse.Left", 1 => "Mouse.Right", _ => "Mouse.Middle" },
        SourceKind.PadButton => "Pad." + (GamepadButton)index,
        SourceKind.MouseX => "Mouse.X",
        SourceKind.MouseY => "Mouse.Y",
        SourceKind.MouseWheel => "Mouse.Wheel",
        SourceKind.PadAxis => "Pad." + (GamepadAxis)index,
        SourceKind.PadDpadX => "Pad.DpadX",
        _ => "Pad.DpadY",
    };
}
