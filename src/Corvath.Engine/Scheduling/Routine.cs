using System.Collections;
using Corvath.Engine.Core;

namespace Corvath.Engine.Scheduling;

/// <summary>A running resumable routine. Yield it from another routine to wait until it ends.</summary>
[NotCopied]
public sealed class Routine
{
    internal readonly Logic Owner;
    internal readonly string? Name;
    internal readonly Stack<IEnumerator> Stack = new(2);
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
        Stack.Push(body);
    }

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
