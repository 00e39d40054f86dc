using Corvath.Engine.Pooling;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

/// <summary>
/// Creation, enabling, start, hook registration and destruction of components, in the frame order the
/// engine guarantees (see docs/architecture.md). Structural changes made inside hooks are safe: lists
/// are iterated by snapshot count and destruction is queued to the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineContext _engine;
    internal readonly HookList<IPhysicsStepHook> PhysicsStepHooks = new();
    internal readonly HookList<IFrameHook> FrameHooks = new();
    internal readonly HookList<IAfterFrameHook> AfterFrameHooks = new();
    internal readonly HookList<IGuiPassHook> GuiPassHooks = new();
    private readonly List<Logic> _startQueue = new();
    private readonly List<Logic> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject target, double due)> _delayedDestroys = new();
    private readonly List<ObjectPool> _pools = new();

    // PERF: activation, deactivation and messages walk snapshots of these lists; taking them allocates nothing.
    internal readonly SnapshotStack<Component> ComponentSnapshots = new();
    internal readonly SnapshotStack<Transform> ChildSnapshots = new();

    /// <summary>While a scene is being built, creation hooks wait until every object of the scene exists.</summary>
    internal bool Suspended;

    public Lifecycle(EngineContext engine) => _engine = engine;

    // ---- activation ----

    /// <summary>Creation and enable hooks for a component whose object is active in the hierarchy.</summary>
    public void Activate(Component c)
    {
        if (Suspended || c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Hooks = HookSets.For(c.GetType());
            if (c is ICreateHook a) _engine.Guard(a, c);
        }
        if (c.IsDestroyed || c.IsDestroyPending && c.GameObjectOrNull is null) return;
        if (c is Logic b && b.Enabled && b.SceneObject.ActiveInHierarchy && !b.Live) Enable(b);
    }

    /// <summary>Creation and enable hooks for every component of an active subtree, object by object in hierarchy order.</summary>
    public void ActivateTree(SceneObject root)
    {
        if (Suspended || !root.ActiveInHierarchy) return;
        // Snapshots: hooks may add components or children.
        var comps = ComponentSnapshots;
        int start = comps.Push(root.Components, out int end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = comps[i];
                if (c.GameObjectOrNull == root) Activate(c);
            }
        }
        finally { comps.Pop(start); }
        var children = ChildSnapshots;
        start = children.Push(root.Transform.ChildList, out end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var child = children[i].SceneObject;
                if (child.ActiveSelf) ActivateTree(child);
            }
        }
        finally { children.Pop(start); }
    }

    public void OnHierarchyActiveChanged(SceneObject go, bool nowActive)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void DeactivateTree(SceneObject go)
    {
        var comps = ComponentSnapshots;
        int start = comps.Push(go.Components, out int end);
        try
        {
            for (int i = start; i < end; i++)
            {
                if (comps[i] is Logic b)
                {
                    Disable(b);
                    _engine.Scheduler.StopAllRoutines(b);
                }
            }
        }
        finally { comps.Pop(start); }
        var children = ChildSnapshots;
        start = children.Push(go.Transform.ChildList, out end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var child = children[i].SceneObject;
                if (child.ActiveSelf) DeactivateTree(child);
            }
        }
        finally { children.Pop(start); }
    }

    public void OnEnabledChanged(Logic b)
    {
        if (b.Enabled && b.SceneObject.ActiveInHierarchy)
        {
            if (!b.Awoken) Activate(b);
            else if (!b.Live && !Suspended) Enable(b);
        }
        else Disable(b);
    }

    private void Enable(Logic b)
    {
        b.Live = true;
        if (b.Started) Register(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        if (b is IEnableHook e) _engine.Guard(e, b);
    }

    private void Disable(Logic b)
    {
        if (!b.Live) return;
        b.Live = false;
        if (b.Started) Unregister(b);
        if (b is IDisableHook d) _engine.Guard(d, b);
    }

    private void Register(Logic b)
    {
        var h = b.Hooks;
        if ((h & HookSet.PhysicsStep) != 0) PhysicsStepHooks.Add((IPhysicsStepHook)b);
        if ((h & HookSet.Frame) != 0) FrameHooks.Add((IFrameHook)b);
        if ((h & HookSet.AfterFrame) != 0) AfterFrameHooks.Add((IAfterFrameHook)b);
        if ((h & HookSet.GuiPass) != 0) GuiPassHooks.Add((IGuiPassHook)b);
    }

    private void Unregister(Logic b)
    {
        var h = b.Hooks;
        if ((h & HookSet.PhysicsStep) != 0) PhysicsStepHooks.Remove((IPhysicsStepHook)b);
        if ((h & HookSet.Frame) != 0) FrameHooks.Remove((IFrameHook)b);
        if ((h & HookSet.AfterFrame) != 0) AfterFrameHooks.Remove((IAfterFrameHook)b);
        if ((h & HookSet.GuiPass) != 0) GuiPassHooks.Remove((IGuiPassHook)b);
    }

    /// <summary>Begin phase: every queued component that is live gets its start hook, then its frame hooks.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBatch)
        {
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.Live) continue; // re-queued when it is enabled again
            b.Started = true;
            if (b is IStartHook s) _engine.Guard(s, b);
            if (b.Live && !b.IsDestroyed) Register(b);
        }
        _startBatch.Clear();
    }

    // ---- destruction ----

    public void RequestDestroy(EngineObject target, float delay)
    {
        var owner = target as SceneObject ?? (target as Component)?.GameObjectOrNull;
        if (owner is null) return;
        if (owner.IsTemplate)
        {
            _engine.Log.Warn($"Refused to destroy asset template '{owner.Name}': templates live outside every scene.");
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, _engine.Time.Now + delay));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    /// <summary>End of frame: delayed destroys that are due join the queue, then the queue is emptied.</summary>
    public void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = _engine.Time.Now;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (t, due) = _delayedDestroys[i];
                if (due <= now)
                {
                    _delayedDestroys.RemoveAt(i);
                    if (!t.IsDestroyed && !t.IsDestroyPending) { t.IsDestroyPending = true; _destroyQueue.Add(t); }
                }
            }
        }
        // Destroy hooks may queue more; keep going until quiet.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var t = _destroyQueue[i];
            if (t.IsDestroyed) continue;
            if (t is SceneObject g) DestroyNow(g);
            else if (t is Component c) DestroyNow(c);
        }
        _destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject g)
    {
        if (g.IsDestroyed) return;
        if (_pools.Count > 0) ReleasePooled(g);
        if (g.ActiveInHierarchy) DeactivateTree(g);
        g.Transform.SetParentQuiet(null);
        DestroyTree(g);
    }

    private void DestroyTree(SceneObject g)
    {
        foreach (var child in g.Transform.ChildList.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in g.Components.ToArray()) FinishComponent(c);
        g.IsDestroyed = true;
        g.Scene?.Unregister(g);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyNow(c.SceneObject); return; }
        if (c is Logic b) Disable(b);
        FinishComponent(c);
        c.SceneObject.Components.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Logic b)
        {
            Disable(b);
            _engine.Scheduler.Forget(b);
        }
        if (c.Awoken && c is IDestroyHook d) _engine.Guard(d, c);
        c.IsDestroyed = true;
    }

    /// <summary>
    /// Before an object goes: a pool whose idle parent goes with it closes (its copies go too), and pooled copies placed
    /// under it (a mark on a target) are returned to their pools instead of dying with it.
    /// </summary>
    private void ReleasePooled(SceneObject g)
    {
        for (int i = _pools.Count - 1; i >= 0; i--) // closing takes the pool off the list
        {
            var pool = _pools[i];
            if (pool.IdleParent is { } idle && idle.IsChildOf(g.Transform)) pool.Close($"its idle parent '{idle.Name}' was destroyed");
        }
        Pooling.ObjectPool.ReturnCopiesUnder(g);
    }

    internal void AddPool(ObjectPool pool) => _pools.Add(pool);

    internal void RemovePool(ObjectPool pool) => _pools.Remove(pool);

    /// <summary>Scene unload: every object of the scene goes now, with disable and destroy hooks; its pools close first.</summary>
    public void DestroyScene(Scene scene)
    {
        for (int i = _pools.Count - 1; i >= 0; i--)
            if (_pools[i].Scene == scene) _pools[i].CloseWithScene();
        foreach (var root in scene.RootObjects()) DestroyNow(root);
        _delayedDestroys.RemoveAll(d => d.target is SceneObject g ? g.IsDestroyed : (d.target as Component)?.IsDestroyed ?? true);
        _startQueue.RemoveAll(b => b.IsDestroyed);
    }
}
