using System.Numerics;
using Corvath.Engine.Input;

namespace Corvath.Engine.UI;


/// <summary>One finger on the screen, position in pixels from the top-left.</summary>
public readonly record struct TouchPoint(int FingerId, TouchStage Phase, Vector2 Position);

/// <summary>
/// What the widget system and the immediate-mode GUI read of the pointer each frame: the mouse in pixels
/// from the top-left of the window, its primary button, and the touches. The window backend (or scripted
/// input) provides it as an engine service; without one the pointer is idle.
/// </summary>
public interface IPointerSource
{
    Vector2 Position { get; }
    /// <summary>The primary button is held.</summary>
    bool Down { get; }
    /// <summary>The primary button went down this frame.</summary>
    bool Pressed { get; }
    /// <summary>The primary button went up this frame.</summary>
    bool Released { get; }
    IReadOnlyList<TouchPoint> Touches { get; }
}

/// <summary>A pointer set by hand: tests, scripted input, or a backend that copies device state into it once a frame.</summary>
public sealed class ManualPointer : IPointerSource
{
    private readonly List<TouchPoint> _touches = new();
    private bool _wasDown;

    public Vector2 Position { get; set; }
    public bool Down { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public IReadOnlyList<TouchPoint> Touches => _touches;

    /// <summary>Sets this frame's state; pressed and released follow from the previous frame's.</summary>
    public void Set(Vector2 position, bool down)
    {
        Position = position;
        Down = down;
        Pressed = down && !_wasDown;
        Released = !down && _wasDown;
        _wasDown = down;
    }

    /// <summary>Sets the edges directly (for backends that report them from the device).</summary>
    public void SetRaw(Vector2 position, bool down, bool pressed, bool released)
    {
        Position = position; Down = down; Pressed = pressed; Released = released; _wasDown = down;
    }

    public void SetTouches(IEnumerable<TouchPoint> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();
}
