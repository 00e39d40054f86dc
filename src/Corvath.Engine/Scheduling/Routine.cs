using System.Collections;
using Corvath.Engine.Core;

namespace Corvath.Engine.Scheduling;

/// <summary>A running resumable routine. Yield it from another routine to wait until it ends.</summary>
[NotCopied]
public sealed class Routine
{
    internal readonly Logic Owner;
    internal readonly string? Name;
    // PERF: the body running now, and the bodies it was nested in only once one nests another, so a routine that
    // nests nothing (most do not) costs one object.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal object? WaitObject;
    /// <summary>In the scheduler's list (a restarted routine that was not yet swept out of it stays there once).</summary>
    internal bool Listed;
    internal bool Stepping;

    internal Routine(Logic owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        _top = body;
    }

    internal int Depth => _top is null ? 0 : 1 + (_outer?.Count ?? 0);

    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator body)
    {
        if (_top is not null) (_outer ??= new Stack<IEnumerator>(2)).Push(_top);
        _top = body;
    }

    internal void Pop() => _top = _outer is { Count: > 0 } outer ? outer.Pop() : null;

    internal void Clear()
    {
        _top = null;
        _outer?.Clear();
    }

    internal bool Runs(IEnumerator body) => ReferenceEquals(_top, body) || (_outer?.Contains(body) ?? false);

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Routine,
    Custom,
}
