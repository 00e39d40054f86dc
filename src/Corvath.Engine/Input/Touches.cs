using System.Numerics;

namespace Corvath.Engine.Input;

public enum TouchStage { Began, Moved, Held, Ended, Cancelled }

/// <summary>
/// One finger on the touch list, the one touch type of the engine: game code, on-screen controls, widgets and the
/// immediate GUI all read these. Positions are pixels from the bottom-left corner, y up, like the mouse and camera
/// screen points; code that lays out from the top-left turns them with <see cref="ScreenOrigin"/>. On the desktop
/// the mouse is finger 0 while its primary button is held, and real touch points are fingers 1 and up.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchStage Phase, int TapCount)
{
    /// <summary>The finger the desktop's mouse pointer is.</summary>
    public const int MouseFinger = 0;

    /// <summary>Lifted this frame, either way.</summary>
    public bool IsOver => Phase is TouchStage.Ended or TouchStage.Cancelled;
}

/// <summary>
/// Input positions are measured from the bottom-left corner with y up; widget rectangles and immediate-GUI
/// rectangles from the top-left with y down. The same flip about the screen's height turns one into the other.
/// </summary>
public static class ScreenOrigin
{
    /// <summary>A bottom-left point (touch, mouse) as pixels from the top-left.</summary>
    public static Vector2 ToTopLeft(Vector2 bottomLeft, float screenHeight) => new(bottomLeft.X, screenHeight - bottomLeft.Y);

    /// <summary>A top-left point (a window system's pointer, a GUI rectangle) as pixels from the bottom-left.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, float screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}

/// <summary>
/// Turns the fingers a device reports each frame into the touch list with phases: a new finger is Began, one that
/// moved is Moved, one that did not is Held, and a finger that is gone is reported Ended (or Cancelled) once,
/// at its last position (or where it was reported lifted), then dropped.
/// </summary>
internal sealed class TouchTracker
{
    /// <summary>A second tap within this many seconds and pixels of the last one counts up the tap count.</summary>
    public const float TapTime = 0.5f;
    public const float TapDistance = 40f;

    private readonly List<Touch> _touches = new(8);
    private readonly List<double> _beganAt = new(8);
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPos;
    private int _lastTapCount;

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>PERF: runs every frame; plain loops over small lists, no allocation once warm.</summary>
    public void Advance(List<RawTouch> raw, float dt, double now)
    {
        // Fingers reported as ended or cancelled last frame are gone now.
        for (int i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].Phase is TouchStage.Ended or TouchStage.Cancelled) { _touches.RemoveAt(i); _beganAt.RemoveAt(i); }

        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            int r = Find(raw, t.FingerId);
            if (r < 0)
            {
                _touches[i] = t with { DeltaPosition = Vector2.Zero, DeltaTime = dt, Phase = TouchStage.Ended };
                NoteTap(_touches[i], now - _beganAt[i], now);
                continue;
            }
            var rt = raw[r];
            var delta = rt.Position - t.Position;
            var phase = rt.Cancelled ? TouchStage.Cancelled
                : rt.Lifted ? TouchStage.Ended
                : delta == Vector2.Zero ? TouchStage.Held : TouchStage.Moved;
            _touches[i] = t with { Position = rt.Position, DeltaPosition = delta, DeltaTime = dt, Phase = phase };
            if (phase == TouchStage.Ended) NoteTap(_touches[i], now - _beganAt[i], now);
        }

        foreach (var rt in raw)
        {
            // A finger that is already lifting or cancelled when first seen never touched as far as we know.
            if (rt.Cancelled || rt.Lifted || Find(_touches, rt.FingerId) >= 0) continue;
            bool again = now - _lastTapTime <= TapTime && Vector2.Distance(rt.Position, _lastTapPos) <= TapDistance;
            int taps = again ? _lastTapCount + 1 : 1;
            _touches.Add(new Touch(rt.FingerId, rt.Position, Vector2.Zero, dt, TouchStage.Began, taps));
            _beganAt.Add(now);
        }
    }

    private void NoteTap(in Touch t, double heldFor, double now)
    {
        if (heldFor > TapTime) { _lastTapCount = 0; return; }
        _lastTapTime = now;
        _lastTapPos = t.Position;
        _lastTapCount = t.TapCount;
    }

    private static int Find(List<RawTouch> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].FingerId == id) return i;
        return -1;
    }

    private static int Find(List<Touch> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].FingerId == id) return i;
        return -1;
    }
}
