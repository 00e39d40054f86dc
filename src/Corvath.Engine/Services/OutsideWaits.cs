using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Services;

/// <summary>
/// Work that finishes outside the frame loop: web requests and file reads on the thread pool. A deterministic host
/// (a headless run) registers one on the engine and calls <see cref="Settle"/> before each frame: the frame does not
/// start while work begun in an earlier frame is still outstanding, so a request sent in frame N is always done when
/// frame N + 1 looks at it, however fast the machine is. Each wait is bounded by the work's own time-out (plus a
/// short grace), after which the frame goes on with a warning. A window host registers none: there requests finish
/// on the wall clock, as a player sees them.
/// </summary>
public sealed class OutsideWaits
{
    /// <summary>Seconds added to a piece of work's own time-out before a frame stops waiting for it.</summary>
    public const double GraceSeconds = 2;

    private readonly List<(Task Task, double TimeoutSeconds, string What)> _pending = new();
    private readonly object _gate = new();

    /// <summary>The waits of <paramref name="engine"/>, or null when its host does not settle outside work.</summary>
    public static OutsideWaits? Of(EngineContext? engine) => engine?.GetService<OutsideWaits>();

    /// <summary>The waits of <paramref name="engine"/>, registered on first use.</summary>
    public static OutsideWaits Install(EngineContext engine)
    {
        var w = engine.GetService<OutsideWaits>();
        if (w is not null) return w;
        w = new OutsideWaits();
        engine.SetService(w);
        return w;
    }

    /// <summary>Work still tracked (begun and not yet settled).</summary>
    public int Pending
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>How many times a frame waited in wall time for outside work (for the report's host section).</summary>
    public int Waits { get; private set; }

    /// <summary>Tracks a piece of work that ends on its own within <paramref name="timeoutSeconds"/>.</summary>
    public void Track(Task task, double timeoutSeconds, string what)
    {
        if (task.IsCompleted) return;
        lock (_gate) _pending.Add((task, timeoutSeconds, what));
    }

    /// <summary>
    /// Waits in wall time until every tracked piece of work is done (each up to its time-out plus
    /// <see cref="GraceSeconds"/>); gives the number that were still running when their bound passed.
    /// </summary>
    public int Settle(EngineLog? log = null)
    {
        int late = 0;
        while (true)
        {
            (Task Task, double TimeoutSeconds, string What) next;
            lock (_gate)
            {
                if (_pending.Count == 0) return late;
                next = _pending[0];
                _pending.RemoveAt(0);
            }
            if (next.Task.IsCompleted) continue;
            Waits++;
            try
            {
                if (!next.Task.Wait(TimeSpan.FromSeconds(Math.Max(0, next.TimeoutSeconds) + GraceSeconds)))
                {
                    late++;
                    log?.Warn($"Outside work {LogText.Quote(next.What)} still runs after {next.TimeoutSeconds:0.##} s; the frame goes on without it.");
                }
            }
            catch (AggregateException)
            {
                // The work reports its own failure (a request ends with an error text).
            }
        }
    }
}
