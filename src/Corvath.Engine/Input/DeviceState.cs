using System.Numerics;

namespace Corvath.Engine.Input;

/// <summary>
/// What the devices look like right now. A backend fills one of these every frame; the input system
/// keeps the previous one to find presses and releases. Positions are pixels with the origin at the
/// bottom-left of the window and y up.
/// </summary>
public sealed class DeviceState
{
    public readonly bool[] Keys = new bool[KeyNames.KeyCount];
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    /// <summary>Mouse movement since the last poll in pixels (y up); with a locked cursor this is the only useful value.</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel movement since the last poll, in notches (positive away from the user).</summary>
    public float MouseWheel;

    public bool GamepadConnected;
    public readonly bool[] PadButtons = new bool[KeyNames.ButtonCount];
    public readonly float[] PadAxes = new float[KeyNames.AxisCount];

    /// <summary>Fingers touching the screen now (id and position); phases are derived by the input system.</summary>
    public readonly List<RawTouch> Touches = new(4);

    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>Clears the per-poll values (deltas, wheel, touches) before a backend fills the state again.</summary>
    public void BeginPoll()
    {
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        Touches.Clear();
    }

    public void CopyFrom(DeviceState other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.PadAxes, PadAxes, PadAxes.Length);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        Touches.Clear();
        Touches.AddRange(other.Touches);
    }
}

/// <summary>
/// One finger on the screen as a device reports it (pixels from the bottom-left). A finger missing from the next
/// poll lifted at its last position; a device that knows where it lifted reports it once more with
/// <paramref name="Lifted"/> at that place, and one the system took away with <paramref name="Cancelled"/>.
/// </summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position, bool Cancelled = false, bool Lifted = false);

/// <summary>
/// A device backend: the desktop window polls keyboard, mouse, gamepad and touch; headless runs have none
/// (scripted input only). Called once per frame before any hook runs.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the current device state into <paramref name="state"/> (already cleared of per-poll values).</summary>
    void Poll(DeviceState state);

    /// <summary>Applies the cursor mode the game asks for (locked: hidden and held at the window centre).</summary>
    void ApplyCursor(bool locked, bool visible);
}
