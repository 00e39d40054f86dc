/*
 * Maps a component type to flags for the recurring hook interfaces it implements, cached so
 * Lifecycle can register and unregister components by testing bits.
 */
using System.Collections.Concurrent;

namespace Corvath.Engine.Core;

[Flags]
internal enum HookSet
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    AfterFrame = 4,
    GuiPass = 8,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    // PERF: computed once per type; registration then only tests flags.
    public static HookSet For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        // Flags combine: a type with IFrameHook and IGuiPassHook gets 2 | 8 = 10, while None means
        // it joins no hook list.
        var h = HookSet.None;
        if (typeof(IPhysicsStepHook).IsAssignableFrom(type)) h |= HookSet.PhysicsStep;
        if (typeof(IFrameHook).IsAssignableFrom(type)) h |= HookSet.Frame;
        if (typeof(IAfterFrameHook).IsAssignableFrom(type)) h |= HookSet.AfterFrame;
        if (typeof(IGuiPassHook).IsAssignableFrom(type)) h |= HookSet.GuiPass;
        return h;
    });
}
