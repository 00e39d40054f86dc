using System.Threading;

namespace Corvath.Engine.Core;

/// <summary>
/// State a game keeps behind static names ("the current level", "the objective handler", the ad identifiers) but
/// that belongs to one running engine: the game sees one engine per process, so to the game it lives as long as the
/// process, while several engines side by side (tests on parallel threads) each get their own.
/// <para>
/// <typeparamref name="T"/> is a small holder class with the fields; <see cref="Value"/> is the calling thread's
/// engine's holder, made on first use. Code that runs before any engine exists on its thread (a launcher setting
/// options, a test arranging state before it builds its world) gets a holder of its own thread, which the first
/// engine that asks on that thread then adopts, so what was set before the engine started is what it sees.
/// </para>
/// </summary>
public static class EngineHeld<T> where T : class, new()
{
    private static readonly int Slot = EngineContext.NextHeldSlot();
    [ThreadStatic] private static T? t_beforeEngine;

    /// <summary>This thread's engine's holder (or the thread's own one when no engine runs on it yet).</summary>
    public static T Value
    {
        get
        {
            var engine = EngineContext.CurrentOrNull;
            if (engine is null) return t_beforeEngine ??= new T();
            var held = engine.HeldSlot(Slot);
            if (held is T value) return value;
            value = t_beforeEngine ?? new T();
            t_beforeEngine = null;
            engine.SetHeldSlot(Slot, value);
            return value;
        }
    }

    /// <summary>Replaces the holder with a fresh one (what a new process would start with).</summary>
    public static void Reset()
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine is null) t_beforeEngine = new T();
        else engine.SetHeldSlot(Slot, new T());
    }
}
