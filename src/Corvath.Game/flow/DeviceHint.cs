using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow;

/// <summary>
/// Which device the player is using: the last one that did something (a key, the mouse, a gamepad button or stick, a
/// finger on the screen); before any input a connected gamepad counts as in use. Also the start hint's lines per
/// device, which a <see cref="DeviceHelpLine"/> shows.
/// </summary>
public static class DeviceHint
{
    public const string Pointer = "Click PLAY or press Enter";
    public const string Gamepad = "Press A to play";
    public const string TouchScreen = "Tap to start";

    public enum Device { Pointer, Gamepad, Touch }

    /// <summary>The device that did something this frame, or null when none did.</summary>
    internal static Device? LastUsed()
    {
        // The mouse is finger 0 of the touch list; only further fingers are a touch screen.
        var touches = PlayerInput.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId > 0) return Device.Touch;
        if (PlayerInput.GamepadConnected)
        {
            for (var b = GamepadButton.A; b <= GamepadButton.DpadRight; b++)
                if (PlayerInput.WasPadPressed(b)) return Device.Gamepad;
            if (MathF.Abs(PlayerInput.PadAxis(GamepadAxis.LeftX)) > 0.5f || MathF.Abs(PlayerInput.PadAxis(GamepadAxis.LeftY)) > 0.5f)
                return Device.Gamepad;
        }
        if (PlayerInput.WasMousePressed(0) || PlayerInput.MouseDelta != System.Numerics.Vector2.Zero) return Device.Pointer;
        foreach (var key in KeyboardKeys)
            if (PlayerInput.WasPressed(key)) return Device.Pointer;
        return null;
    }

    // The keys a keyboard player reaches for first: any of them says the keyboard is in use.
    private static readonly Key[] KeyboardKeys =
    [
        Key.Enter, Key.Space, Key.Escape, Key.W, Key.A, Key.S, Key.D, Key.R, Key.C, Key.Z, Key.LeftShift,
        Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow,
    ];
}

/// <summary>
/// A help line that names the controls of the device in use (keyboard and mouse, gamepad, touch), switching when the
/// player picks up another one (<see cref="DeviceHint.LastUsed"/>). Writes only on a change.
/// </summary>
public sealed class DeviceHelpLine : Logic, IStartHook, IFrameHook
{
    public Text[] texts = [];
    public string pointer = "", gamepad = "", touch = "";
    public DeviceHint.Device Current { get; private set; }

    void IStartHook.OnStarted()
    {
        Current = PlayerInput.GamepadConnected ? DeviceHint.Device.Gamepad : DeviceHint.Device.Pointer;
        Show();
    }

    void IFrameHook.OnFrame()
    {
        if (DeviceHint.LastUsed() is not { } d || d == Current) return;
        Current = d;
        Show();
    }

    private void Show()
    {
        string line = Current switch
        {
            DeviceHint.Device.Gamepad => gamepad,
            DeviceHint.Device.Touch => touch,
            _ => pointer,
        };
        foreach (var t in texts)
            if (t is not null) t.Value = line;
    }
}

