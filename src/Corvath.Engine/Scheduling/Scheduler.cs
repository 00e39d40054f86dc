using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Corvath.Engine.Core;

namespace Corvath.Engine.Scheduling;

/// <summary>
/// Schedules: operations run by name after a delay and resumable routines written as C# iterators.
/// Both count scaled game time unless a wait says real time, so they stall at time scale 0.
/// Schedules keep running while their component is disabled or its object inactive; routines keep running
/// while the component is disabled but end when its object is deactivated. Both end when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    // PERF: what an operation name resolves to is worked out once per type and name; a schedule or a routine started by
    // name after the first then allocates nothing for the lookup (schedule entries are reused too).
    private static readonly ConcurrentDictionary<(Type owner, string operation), MethodInvoker?> Operations = new();
    private static readonly ConcurrentDictionary<(Type owner, string operation, bool withArgument), RoutineOperation?> RoutineOperations = new();

    private readonly EngineContext _engine;
    private readonly List<Invocation> _invokes = new();
    private readonly Stack<Invocation> _spareInvokes = new();
    private readonly List<Routine> _routines = new();
    private int _iteratingRoutines;

    private sealed class Invocation
    {
        public Logic Owner = null!;
        public string Name = "";
        public MethodInvoker Operation = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>A routine operation: an instance method returning an iterator, with no parameter or one.</summary>
    private sealed class RoutineOperation(MethodInfo method)
    {
        public readonly MethodInvoker Invoker = MethodInvoker.Create(method);
        public readonly Type? Parameter = method.GetParameters() is [var p] ? p.ParameterType : null;
        public readonly object? Default = method.GetParameters() is [{ HasDefaultValue: true } p] ? p.DefaultValue : null;
    }

    internal Scheduler(EngineContext engine) => _engine = engine;

    // ---- schedules ----

    public void Schedule(Logic owner, string operation, float delay, float repeatRate = 0f)
    {
        var key = (owner.GetType(), operation);
        if (!Operations.TryGetValue(key, out var call)) call = Operations.GetOrAdd(key, static k => FindOperation(k.owner, k.operation));
        if (call is null)
        {
            _engine.Log.Warn($"Trying to schedule {owner.GetType().Name}.{operation}: it has no such operation without parameters.");
            return;
        }
        var inv = _spareInvokes.Count > 0 ? _spareInvokes.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Name = operation;
        inv.Operation = call;
        inv.Due = _engine.Time.FrameTime + Math.Max(0f, delay);
        inv.Repeat = repeatRate;
        inv.Cancelled = false;
        _invokes.Add(inv);
    }

    private static MethodInvoker? FindOperation(Type type, string operation)
    {
        for (var t = type; t is not null && t != typeof(Logic); t = t.BaseType)
        {
            var m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return MethodInvoker.Create(m);
        }
        return null;
    }

    public void CancelScheduled(Logic owner, string? operation = null)
    {
        foreach (var i in _invokes)
            if (i.Owner == owner && (operation is null || i.Name == operation)) i.Cancelled = true;
    }

    public bool IsScheduled(Logic owner, string? operation = null)
    {
        foreach (var i in _invokes)
            if (!i.Cancelled && i.Owner == owner && (operation is null || i.Name == operation)) return true;
        return false;
    }

    /// <summary>Runs the schedules that are due (after the frame updates).</summary>
    internal void RunInvokes()
    {
        double now = _engine.Time.FrameTime;
        int n = _invokes.Count;
        for (int k = 0; k < n; k++)
        {
            var inv = _invokes[k];
            if (inv.Cancelled || inv.Owner.IsDestroyed || inv.Due > now + 1e-9) continue;
            if (inv.Repeat > 0f) inv.Due += inv.Repeat;
            else inv.Cancelled = true;
            _engine.Guard(inv.Owner, inv.Name, inv.Operation);
        }
        // Finished and cancelled entries go back to the spares, in place.
        int w = 0;
        for (int r = 0; r < _invokes.Count; r++)
        {
            var inv = _invokes[r];
            if (inv.Cancelled || inv.Owner.IsDestroyed)
            {
                inv.Owner = null!;
                inv.Operation = null!;
                _spareInvokes.Push(inv);
            }
            else _invokes[w++] = inv;
        }
        _invokes.RemoveRange(w, _invokes.Count - w);
    }

    // ---- routines ----

    public Routine StartRoutine(Logic owner, IEnumerator body, string? name = null)
    {
        var r = new Routine(owner, name, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warn($"Routine '{name ?? body.GetType().Name}' could not start: '{owner.Name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        Run(r);
        return r;
    }

    /// <summary>
    /// Starts <paramref name="body"/> as <paramref name="routine"/> again: a routine of the same owner that is still
    /// running is stopped first, and a finished one is taken up again instead of making a new one, so a routine
    /// started over and over (a flash on every hit) allocates nothing once its body is reused too. Only for a
    /// routine no other routine waits on: one waiting for the earlier run would wait for this one instead. A new
    /// routine takes <paramref name="name"/> (stopped by that name like one started by name); a reused one keeps its own.
    /// </summary>
    public Routine RestartRoutine(Logic owner, Routine? routine, IEnumerator body, string? name = null)
    {
        // Restarted from inside its own step, it is left to end and a new one starts.
        if (routine is null || routine.Owner != owner || routine.Stepping)
        {
            StopRoutine(routine);
            return StartRoutine(owner, body, name);
        }
        routine.IsDone = true;
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Warn($"Routine '{routine.Name ?? body.GetType().Name}' could not start: '{owner.Name}' is inactive.");
            return routine;
        }
        routine.Clear();
        routine.Push(body);
        routine.WaitObject = null;
        routine.IsDone = false;
        Run(routine);
        return routine;
    }

    private void Run(Routine r)
    {
        if (!r.Listed)
        {
            r.Listed = true;
            _routines.Add(r);
        }
        // The first step runs inside the start call.
        Step(r);
    }

    public Routine? StartRoutine(Logic owner, string operation, object? argument = null)
    {
        var key = (owner.GetType(), operation, argument is not null);
        if (!RoutineOperations.TryGetValue(key, out var op))
            op = RoutineOperations.GetOrAdd(key, static k => FindRoutineMethod(k.owner, k.operation, k.withArgument) is { } m ? new RoutineOperation(m) : null);
        if (op is null)
        {
            _engine.Log.Warn($"Routine '{operation}' could not start: {owner.GetType().Name} has no such routine.");
            return null;
        }
        object? body;
        if (op.Parameter is null) body = op.Invoker.Invoke(owner);
        else if (argument is null) body = op.Invoker.Invoke(owner, op.Default); // started without an argument: the parameter takes its default
        else
        {
            var arg = argument;
            if (!op.Parameter.IsInstanceOfType(argument) && !Messaging.TryConvert(argument, op.Parameter, out arg))
            {
                _engine.Log.Warn($"Routine '{operation}' could not start: the argument does not fit {op.Parameter.Name}.");
                return null;
            }
            body = op.Invoker.Invoke(owner, arg);
        }
        return StartRoutine(owner, (IEnumerator)body!, operation);
    }

    private static MethodInfo? FindRoutineMethod(Type type, string name, bool withArgument)
    {
        for (var t = type; t is not null && t != typeof(Logic); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                int n = m.GetParameters().Length;
                if (n == (withArgument ? 1 : 0) || (!withArgument && n == 1 && m.GetParameters()[0].HasDefaultValue)) return m;
            }
        return null;
    }

    public void StopRoutine(Logic owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsDone = true;
        Compact();
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.IsDone = true;
        Compact();
    }

    public void StopRoutine(Logic owner, IEnumerator body)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Runs(body)) r.IsDone = true;
        Compact();
    }

    public void StopAllRoutines(Logic owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsDone = true;
        Compact();
    }

    public int RoutineCount(Logic owner)
    {
        int n = 0;
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsDone) n++;
        return n;
    }

    /// <summary>Forgets everything of a destroyed component.</summary>
    internal void Forget(Logic owner)
    {
        StopAllRoutines(owner);
        CancelScheduled(owner);
    }

    internal void ResumeFixedStep() => Resume(WaitKind.FixedStep);

    internal void ResumeFrame() => Resume(null);

    internal void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    private void Resume(WaitKind? only)
    {
        if (_routines.Count == 0) return;
        _iteratingRoutines++;
        int n = _routines.Count;
        var time = _engine.Time;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            bool due;
            if (only is { } kind) due = r.Wait == kind;
            else
            {
                due = r.Wait switch
                {
                    WaitKind.NextFrame => time.FrameCount >= r.ResumeFrame,
                    WaitKind.Seconds => time.FrameTime + 1e-9 >= r.ResumeAt,
                    WaitKind.RealSeconds => time.WallClock + 1e-9 >= r.ResumeAt,
                    WaitKind.Until => time.FrameCount >= r.ResumeFrame && Check(r, ((UntilWait)r.WaitObject!).Condition, true),
                    WaitKind.While => time.FrameCount >= r.ResumeFrame && !Check(r, ((WhileWait)r.WaitObject!).Condition, false),
                    WaitKind.Routine => ((Routine)r.WaitObject!).IsDone,
                    WaitKind.Custom => !((IYieldInstruction)r.WaitObject!).KeepWaiting,
                    _ => false,
                };
            }
            if (due) Step(r);
        }
        _iteratingRoutines--;
        Compact();
    }

    private bool Check(Routine r, Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _engine.ReportException(r.Owner, "routine condition", e);
            r.IsDone = true;
            return onError;
        }
    }

    /// <summary>Advances a routine to its next wait (or its end).</summary>
    private void Step(Routine r)
    {
        r.Stepping = true;
        try { StepOn(r); }
        finally { r.Stepping = false; }
    }

    private void StepOn(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Top is not { } top) { r.IsDone = true; return; }
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportException(r.Owner, $"routine {r.Name ?? top.GetType().Name}", e);
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                r.Pop();
                if (r.Depth == 0) { r.IsDone = true; return; }
                continue; // the outer body goes on in the same step
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; returns false when it should continue at once (a nested body).</summary>
    private bool SetWait(Routine r, object? y)
    {
        var time = _engine.Time;
        r.WaitObject = y;
        switch (y)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
            case SecondsWait w:
                r.Wait = WaitKind.Seconds;
                r.ResumeAt = time.FrameTime + w.Seconds;
                return true;
            case UnscaledSecondsWait w:
                r.Wait = WaitKind.RealSeconds;
                r.ResumeAt = time.WallClock + w.Seconds;
                return true;
            case PhysicsStepWait:
                r.Wait = WaitKind.FixedStep;
                return true;
            case FrameEndWait:
                r.Wait = WaitKind.EndOfFrame;
                return true;
            case UntilWait:
                r.Wait = WaitKind.Until;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
            case WhileWait:
                r.Wait = WaitKind.While;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
            case Routine other:
                r.Wait = WaitKind.Routine;
                return true;
            case IYieldInstruction:
                r.Wait = WaitKind.Custom;
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                // Any other value (a number, say) waits one frame.
                r.Wait = WaitKind.NextFrame;
                r.ResumeFrame = time.FrameCount + 1;
                return true;
        }
    }

    private void Compact()
    {
        if (_iteratingRoutines > 0) return;
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) r.Listed = false;
            else _routines[w++] = r;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.IsDone = true;
            r.Listed = false;
        }
        _routines.Clear();
        _invokes.Clear();
    }
}
