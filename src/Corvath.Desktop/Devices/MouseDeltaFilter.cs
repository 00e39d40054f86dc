using System.Numerics;

namespace Corvath.Desktop.Devices;

/// <summary>
/// Keeps the window system's own cursor jumps out of the mouse delta. Locking or freeing the cursor warps it to the
/// window's centre (or back), and a resize or a focus change moves the reference point; the next reading then holds
/// the warp as if the player had swung the mouse (a 1920×1080 window on a bigger screen turned the view by tens of
/// degrees on its own). The reading after any such event, and the one after it (the warp can land a poll late),
/// count as no movement. An unfocused window gets no motion of its own, so nothing else is dropped.
/// </summary>
public sealed class MouseDeltaFilter
{
    /// <summary>Readings dropped after a warp.</summary>
    public const int SkippedReadings = 2;

    private int _skip = SkippedReadings; // the first readings of a new window compare against nothing
    private bool? _focused;

    /// <summary>The cursor was locked or freed: the readings that follow hold its warp.</summary>
    public void CursorModeChanged() => _skip = SkippedReadings;

    /// <summary>The delta to use for this poll.</summary>
    public Vector2 Filter(Vector2 raw, bool resized, bool focused)
    {
        if (resized || (_focused is { } was && was != focused)) _skip = SkippedReadings;
        _focused = focused;
        if (_skip > 0)
        {
            _skip--;
            return Vector2.Zero;
        }
        return raw;
    }
}
