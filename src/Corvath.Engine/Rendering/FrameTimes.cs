using System.Globalization;
using System.Text;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Where a time demo takes each frame's game delta from: a fixed rate, or the deltas a recorded demo kept.
/// <see cref="TryNext"/> answers false once the run is over.
/// </summary>
public interface IFrameDeltas
{
    /// <summary>Frames this source gives in all (the time demo sizes its log by it).</summary>
    int Count { get; }

    bool TryNext(out float delta);
}

/// <summary>The same delta for a given number of frames (a demo recorded at a steady rate).</summary>
public sealed class FixedFrameDeltas(float delta, int frames) : IFrameDeltas
{
    private int _given;

    public int Count { get; } = Math.Max(0, frames);

    public bool TryNext(out float d)
    {
        d = delta;
        if (_given >= Count) return false;
        _given++;
        return true;
    }
}

/// <summary>Deltas read from a list (a recorded demo's frame deltas, one per frame).</summary>
public sealed class RecordedFrameDeltas(IReadOnlyList<float> deltas) : IFrameDeltas
{
    private int _next;

    public int Count => deltas.Count;

    public bool TryNext(out float d)
    {
        if (_next >= deltas.Count) { d = 0; return false; }
        d = deltas[_next++];
        return true;
    }
}

/// <summary>
/// Measured frame times of a run, kept in an array sized up front so adding a frame allocates nothing.
/// Percentiles are by nearest rank over the frames kept (p50 of 1, 2, 3, 4 is 2; p99 of 100 frames is the 99th).
/// </summary>
public sealed class FrameTimeLog
{
    private readonly float[] _ms;
    private float[]? _sorted;

    public FrameTimeLog(int capacity) => _ms = new float[Math.Max(1, capacity)];

    public int Count { get; private set; }
    public ReadOnlySpan<float> Milliseconds => _ms.AsSpan(0, Count);

    /// <summary>Adds one frame; frames beyond the capacity are dropped (the log never grows in play).</summary>
    public void Add(float milliseconds)
    {
        if (Count >= _ms.Length || !float.IsFinite(milliseconds)) return;
        _ms[Count++] = milliseconds;
        _sorted = null;
    }

    /// <summary>The frame time that <paramref name="percent"/> per cent of the frames do not exceed (0 with no frames).</summary>
    public float Percentile(double percent)
    {
        if (Count == 0) return 0;
        if (_sorted is null)
        {
            _sorted = _ms.AsSpan(0, Count).ToArray();
            Array.Sort(_sorted);
        }
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count);
        return _sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    public float Max => Percentile(100);

    /// <summary>The one line a time demo prints: "frames 1140, p50 8.41 ms, p95 …, p99 …, max … ms".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Count}, p50 {Percentile(50):0.00} ms, p95 {Percentile(95):0.00} ms, p99 {Percentile(99):0.00} ms, max {Max:0.00} ms");
}

/// <summary>The scripted run a time demo plays when it is given no script of its own (headless benchmarks play it too).</summary>
public static class TimeDemoScript
{
    /// <summary>
    /// A player's first seconds, the same every run: Play clicked (where the scene has it), then sweeps of the view left and right,
    /// the sights raised and lowered, and five shots three seconds apart.
    /// </summary>
    public static string Text(float seconds)
    {
        var sb = new StringBuilder("# time demo: look around, aim, fire\n");
        void Line(double t, string command) => sb.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append("s ").Append(command).Append('\n');
        Line(1.5, "click PlayButton");
        for (double t = 1; t < seconds; t += 0.1)
        {
            int phase = (int)((t - 1) / 2) % 2;
            Line(t, phase == 0 ? "mouse move 12 1" : "mouse move -12 -1");
        }
        // Levels hand out few bullets and fail when they are spent: five shots, three seconds apart.
        for (double t = 4; t < seconds && t < 4 + 5 * 3; t += 3)
        {
            Line(t, "mouse button left down");
            Line(t + 0.05, "mouse button left up");
        }
        for (double t = 3; t + 2 < seconds; t += 6)
        {
            Line(t, "mouse button right down");
            Line(t + 2.5, "mouse button right up");
        }
        return sb.ToString();
    }
}
