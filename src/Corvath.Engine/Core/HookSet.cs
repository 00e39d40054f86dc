using System.Collections.Concurrent;

namespace Corvath.Engine;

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
        if (typeof(IFixedUpdate).IsAssignableFrom(type)) h |= HookSet.FixedUpdate;
        if (typeof(IUpdate).IsAssignableFrom(type)) h |= HookSet.Update;
        if (typeof(ILateUpdate).IsAssignableFrom(type)) h |= HookSet.LateUpdate;
        if (typeof(IOnGui).IsAssignableFrom(type)) h |= HookSet.Gui;
        return h;
    });
}
