using System.Numerics;
using Corvath.Engine.Input;

namespace Corvath.Desktop.Devices;

/// <summary>One touch point as the window system reports it: its id and its place in pixels from the top-left.</summary>
public readonly record struct WindowTouchPoint(int Id, Vector2 Position);

/// <summary>
/// Turns what the window reports of the pointer and the touch screen into the engine's fingers (pixels from the
/// bottom-left): the mouse is finger 0 while its primary button is held (and lifts where the pointer is when the
/// button comes up), and every real touch point is a further finger (its id + 1). Under X11 raylib reports no touch
/// points at all; where a platform mirrors the pointer as a touch point (or moves the mouse with the first finger),
/// the touch point on the pointer's place is that mirror and is left out, so one press never arrives as two fingers.
/// </summary>
public static class DeviceTouches
{
    /// <summary>Real touch point ids are shifted up by this, clear of the mouse's finger 0.</summary>
    public const int FirstTouchFinger = Touch.MouseFinger + 1;

    /// <summary>How close (in pixels) a touch point must be to the pointer to count as its mirror.</summary>
    public const float MirrorDistance = 1f;

    /// <summary>Appends the fingers of one poll to <paramref name="into"/>. PERF: no allocation.</summary>
    /// <param name="mouse">The pointer, pixels from the top-left of the window.</param>
    /// <param name="primaryDown">The primary button is held now.</param>
    /// <param name="primaryReleased">The primary button came up since the last poll.</param>
    public static void Map(Vector2 mouse, bool primaryDown, bool primaryReleased, int windowHeight,
        ReadOnlySpan<WindowTouchPoint> points, List<RawTouch> into)
    {
        var pointer = ScreenOrigin.ToBottomLeft(mouse, windowHeight);
        if (primaryDown) into.Add(new RawTouch(Touch.MouseFinger, pointer));
        else if (primaryReleased) into.Add(new RawTouch(Touch.MouseFinger, pointer, Lifted: true));
        bool mirrorSkipped = false;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!mirrorSkipped && Vector2.DistanceSquared(p.Position, mouse) <= MirrorDistance * MirrorDistance)
            {
                mirrorSkipped = true;
                continue;
            }
            int id = FirstTouchFinger + (p.Id >= 0 ? p.Id : i);
            into.Add(new RawTouch(id, ScreenOrigin.ToBottomLeft(p.Position, windowHeight)));
        }
    }
}
