using System.Globalization;
using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Services;

/// <summary>A piece of outside work whose end the game sees only once it is let through at a frame's start.</summary>
public interface IOutsideWork
{
    /// <summary>Ends on its own (success, failure or time-out).</summary>
    Task Work { get; }

    /// <summary>Makes the finished work visible to the game (a request's <c>IsDone</c> turns true).</summary>
    void LetThrough();
}

/// <summary>
/// Work that finishes outside the frame loop: web requests and file reads on the thread pool. While one is registered
/// on the engine, finished work is let through to the game only at the start of a frame, in the order it began, so
/// no hook sees a request end half-way through a frame. Three ways to let it through:
/// <list type="bullet">
/// <item><see cref="Settle"/> (headless runs and headless demos): the frame does not start while work begun in an
/// earlier frame is outstanding, so a request sent in frame N is always done when frame N + 1 starts, however fast
/// the machine or the server;</item>
/// <item><see cref="LetThroughFinished"/> (a window while it records, or after): whatever has finished by then, noted
/// by its number so a demo can replay it;</item>
/// <item><see cref="LetThroughListed"/> (a window demo being played): exactly the numbers the recording noted,
/// waiting for each if it is not finished yet.</item>
/// </list>
/// Each wait is bounded by the work's own time-out plus <see cref="GraceSeconds"/>, after which the frame goes on
/// without it, with a warning. Work is numbered from 1 in the order it began (<see cref="Restart"/> starts again).
/// </summary>
public sealed class OutsideWaits
{
    /// <summary>Seconds added to a piece of work's own time-out before a frame stops waiting for it.</summary>
    public const double GraceSeconds = 2;

    private readonly List<Entry> _pending = new();
    private readonly object _gate = new();
    private int _next;

    private readonly record struct Entry(int Number, IOutsideWork Work, double TimeoutSeconds, string What);

    /// <summary>The waits of <paramref name="engine"/>, or null when its host lets outside work end on its own.</summary>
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

    /// <summary>Work begun and not yet let through.</summary>
    public int Pending
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>How many times a frame waited in wall time for outside work (for the report's host section).</summary>
    public int Waits { get; private set; }

    /// <summary>Holds a piece of work until a frame lets it through; gives its number.</summary>
    public int Track(IOutsideWork work, double timeoutSeconds, string what)
    {
        lock (_gate)
        {
            int n = ++_next;
            _pending.Add(new Entry(n, work, timeoutSeconds, what));
            return n;
        }
    }

    /// <summary>Lets everything pending through (unfinished work included) and numbers new work from 1 again.</summary>
    public void Restart()
    {
        lock (_gate)
        {
            foreach (var e in _pending) e.Work.LetThrough();
            _pending.Clear();
            _next = 0;
        }
    }

    /// <summary>
    /// Waits in wall time until every pending piece of work is done (each up to its time-out plus
    /// <see cref="GraceSeconds"/>) and lets it all through in order; gives the number that were still running when
    /// their bound passed.
    /// </summary>
    public int Settle(EngineLog? log = null)
    {
        int late = 0;
        while (true)
        {
            Entry next;
            lock (_gate)
            {
                if (_pending.Count == 0) return late;
                next = _pending[0];
                _pending.RemoveAt(0);
            }
            if (!Finish(next, log)) late++;
            next.Work.LetThrough();
        }
    }

    /// <summary>Lets through, in order, the work that has finished by now; notes each one's number (<c>o3</c>) in
    /// <paramref name="record"/> when given.</summary>
    public void LetThroughFinished(StringBuilder? record)
    {
        Span<char> digits = stackalloc char[12];
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                if (!e.Work.Work.IsCompleted) continue;
                _pending.RemoveAt(i--);
                e.Work.LetThrough();
                if (record is null) continue;
                if (record.Length > 0) record.Append(' ');
                e.Number.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
                record.Append('o').Append(digits[..n]);
            }
        }
    }

    /// <summary>Lets through the work of that number, waiting for it first (bounded); false when no such work is pending.</summary>
    public bool LetThroughListed(int number, EngineLog? log = null)
    {
        Entry found = default;
        bool have = false;
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Number != number) continue;
                found = _pending[i];
                _pending.RemoveAt(i);
                have = true;
                break;
            }
        }
        if (!have) return false;
        Finish(found, log);
        found.Work.LetThrough();
        return true;
    }

    // Waits for the work within its bound; false (with a warning) when it is still running after it.
    private bool Finish(Entry e, EngineLog? log)
    {
        var task = e.Work.Work;
        if (task.IsCompleted) return true;
        Waits++;
        try
        {
            if (task.Wait(TimeSpan.FromSeconds(Math.Max(0, e.TimeoutSeconds) + GraceSeconds))) return true;
        }
        catch (AggregateException)
        {
            // The work reports its own failure (a request ends with an error text).
            return true;
        }
        log?.Warn($"Outside work {LogText.Quote(e.What)} still runs after {e.TimeoutSeconds:0.##} s; the frame goes on without it.");
        return false;
    }
}
