using System.Collections.Concurrent;

namespace Corvath.Engine.Core;

[Flags]
internal enum HookSet
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Gui = 8,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    // PERF: computed once per type; registration then only tests flags.
    public static HookSet For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = HookSet.None;
        if (typeof(IPhysicsStepHook).IsAssignableFrom(type)) h |= HookSet.FixedUpdate;
        if (typeof(IFrameHook).IsAssignableFrom(type)) h |= HookSet.Update;
        if (typeof(IAfterFrameHook).IsAssignableFrom(type)) h |= HookSet.LateUpdate;
        if (typeof(IGuiPassHook).IsAssignableFrom(type)) h |= HookSet.Gui;
        return h;
    });
}
