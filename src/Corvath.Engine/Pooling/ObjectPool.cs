using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Pooling;

/// <summary>
/// Reuse: called on every component of a pooled copy that implements it (the copy's children included, active or
/// not) when the copy is taken again after an earlier use, before it is activated. Put the component back into the
/// state it had when the pool made it.
/// </summary>
public interface IReuseHook
{
    void OnReused();
}

/// <summary>
/// A fixed set of copies of one template, handed out in turn: impact marks, shell casings, projectiles. Copies are
/// made inactive by <see cref="WarmUp"/> and wait under <see cref="IdleParent"/> (or at the scene root).
/// <see cref="Take()"/> hands them out in round-robin order whether or not they came back: once all are out, the next
/// take reuses the oldest one, as marks and casings do when a burst outlasts the pool. <see cref="Return"/> parks a
/// copy without moving the turn.
/// <para>
/// A pool belongs to the scene it was made in and closes when that scene unloads (the copies go with the scene; take
/// from a new pool). A copy is never destroyed along with an object it was parented under: it is returned to its
/// pool first. A copy destroyed directly is replaced by a fresh one when its turn comes. See docs/core.md.
/// </para>
/// </summary>
public sealed class ObjectPool
{
    private readonly EngineContext _engine;
    private readonly List<SceneObject> _copies = new();
    private readonly List<bool> _out = new();
    private readonly List<bool> _used = new();
    private readonly List<int> _takes = new();
    private string? _closed;
    private int _next;

    /// <summary>A pool of copies of <paramref name="template"/>, idle under <paramref name="idleParent"/> (the scene root when null).</summary>
    public ObjectPool(SceneObject template, Transform? idleParent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot pool destroyed object '{template.Name}'.", nameof(template));
        if (idleParent is not null && (idleParent.SceneObject.Scene is null || idleParent.IsDestroyed))
            throw new ArgumentException($"The idle parent '{idleParent.Name}' of a pool must be a live object in a scene.", nameof(idleParent));
        Template = template;
        IdleParent = idleParent;
        _engine = template.Engine;
        Scene = idleParent?.SceneObject.Scene ?? _engine.Scenes.ActiveScene;
        _engine.Lifecycle.AddPool(this);
    }

    public SceneObject Template { get; }

    /// <summary>Where idle copies wait; taken copies stay under it until the caller places them elsewhere.</summary>
    public Transform? IdleParent { get; }

    public Scene Scene { get; }

    /// <summary>False once the pool's scene unloaded, its idle parent was destroyed or <see cref="Close"/> was called.</summary>
    public bool IsOpen => _closed is null;

    public int Count => _copies.Count;

    /// <summary>Index of the copy the next <see cref="Take()"/> hands out.</summary>
    public int NextIndex => _next;

    /// <summary>The copies in the order they were made (a slot keeps its index when its copy is replaced).</summary>
    public IReadOnlyList<SceneObject> Copies => _copies;

    /// <summary>True while the copy at <paramref name="index"/> is taken and not returned.</summary>
    public bool IsOut(int index) => _out[index];

    /// <summary>The index of one of this pool's copies, or -1 for anything else.</summary>
    public int IndexOf(SceneObject? copy) => copy is not null && copy.Pool == this && IsOpen ? copy.PoolIndex : -1;

    /// <summary>How many times the copy at <paramref name="index"/> has been taken (0 for a copy not used yet).</summary>
    public int Takes(int index) => _takes[index];

    /// <summary>
    /// When set, a copy taken again is put back as the pool made it before its reuse hooks run: the tag, layer and
    /// active flag of it and its children, the enabled flag of their components and the children's local poses come
    /// from the template (matched by place in the tree), and its components run their start hooks again, as a fresh
    /// copy's would. For copies whose state a game changes wholesale (a creature that dies and rolls over).
    /// </summary>
    public bool StartAgainOnReuse { get; set; }

    /// <summary>The open pool that made this object, or null.</summary>
    public static ObjectPool? Of(SceneObject? obj) => obj is { IsDestroyed: false, Pool: { IsOpen: true } pool } ? pool : null;

    [ThreadStatic] private static List<SceneObject>? t_under;

    /// <summary>
    /// Hands every pooled copy placed somewhere under <paramref name="parent"/> (a mark on a target) back to its pool; a
    /// copy's own children go back with it. The destroy path does this before an object goes; a caller may do it
    /// earlier (a target that shatters). Allocates nothing once warm.
    /// </summary>
    public static void ReturnCopiesUnder(SceneObject parent)
    {
        var list = t_under ??= new List<SceneObject>();
        int start = list.Count; // re-entrant: a hook run by a return may return copies too
        Collect(parent, list);
        try
        {
            for (int i = start; i < list.Count; i++) list[i].Pool?.Return(list[i]);
        }
        finally { list.RemoveRange(start, list.Count - start); }
    }

    private static void Collect(SceneObject parent, List<SceneObject> into)
    {
        foreach (var t in parent.Transform.ChildList)
        {
            var child = t.SceneObject;
            if (child.Pool is { IsOpen: true } && !child.IsDestroyed) into.Add(child);
            else Collect(child, into);
        }
    }

    /// <summary>Makes copies until the pool holds <paramref name="count"/>. They are inactive and run no hook until first taken.</summary>
    public void WarmUp(int count)
    {
        EnsureOpen();
        while (_copies.Count < count)
        {
            _copies.Add(MakeCopy(_copies.Count));
            _out.Add(false);
            _used.Add(false);
            _takes.Add(0);
        }
    }

    /// <summary>
    /// Takes the next copy in turn that is not out and places it at a world pose; when every copy is out the pool
    /// makes one more instead of taking one over (for copies that must not vanish from under the game, such as
    /// creatures). Allocates nothing while a copy is idle.
    /// </summary>
    public SceneObject TakeIdle(Vector3 position, Quaternion rotation)
    {
        EnsureOpen();
        int n = _copies.Count;
        for (int k = 0; k < n; k++)
        {
            int i = (_next + k) % n;
            if (_out[i]) continue;
            _next = i;
            return TakeNext(position, rotation);
        }
        WarmUp(n + 1);
        _next = n;
        return TakeNext(position, rotation);
    }

    /// <summary>Takes the next copy in turn and activates it where it stands.</summary>
    public SceneObject Take() => TakeNext(null, null);

    /// <summary>Takes the next copy in turn, places it at a world pose and activates it.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation) => TakeNext(position, rotation);

    private SceneObject TakeNext(Vector3? position, Quaternion? rotation)
    {
        EnsureOpen();
        if (_copies.Count == 0) throw new InvalidOperationException($"The pool of '{Template.Name}' is empty: warm it up before taking from it.");
        int i = _next;
        _next = (i + 1) % _copies.Count;
        var copy = _copies[i];
        bool reused = _used[i];
        if (copy.IsDestroyed || copy.IsDestroyPending)
        {
            _engine.Log.Warn($"A pooled copy of '{Template.Name}' was destroyed; the pool made a new one in its place.");
            copy.Pool = null;
            copy = MakeCopy(i);
            _copies[i] = copy;
            reused = false;
        }
        else if (_out[i]) Park(copy); // all are out: the oldest one is taken over

        var t = copy.Transform;
        if (t.Parent != IdleParent) t.SetParent(IdleParent, worldPositionStays: false);
        t.LocalScale = Template.Transform.LocalScale;
        if (position is not null || rotation is not null) t.SetPositionAndRotation(position ?? t.Position, rotation ?? t.Rotation);
        if (reused)
        {
            if (StartAgainOnReuse) Refresh(copy, Template, root: true);
            RunReuseHooks(copy);
        }
        _out[i] = true;
        _used[i] = true;
        _takes[i]++;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Puts a copy back: deactivated (its routines end), its schedules cancelled, under the idle parent. The turn does
    /// not move. False when the object is not a live copy of this open pool.
    /// </summary>
    public bool Return(SceneObject copy)
    {
        if (!IsOpen || copy is null || copy.Pool != this || copy.IsDestroyed) return false;
        Park(copy);
        return true;
    }

    /// <summary>Closes the pool: its copies are destroyed at the end of the frame and taking from it throws.</summary>
    public void Close() => Close("it was closed", destroyCopies: true);

    internal void CloseWithScene() => Close($"its scene '{Scene.Name}' was unloaded", destroyCopies: false);

    internal void Close(string because, bool destroyCopies = true)
    {
        if (_closed is not null) return;
        _closed = because;
        _engine.Lifecycle.RemovePool(this);
        foreach (var c in _copies)
        {
            if (c.Pool == this) c.Pool = null;
            if (destroyCopies && !c.IsDestroyed) SceneObject.Destroy(c);
        }
        _copies.Clear();
        _out.Clear();
        _used.Clear();
        _takes.Clear();
        _next = 0;
    }

    private void EnsureOpen()
    {
        if (_closed is not null) throw new InvalidOperationException($"The pool of '{Template.Name}' is closed: {_closed}.");
    }

    private SceneObject MakeCopy(int index)
    {
        var copy = ObjectCopier.Copy(Template, null, null, IdleParent, inactive: true);
        copy.Pool = this;
        copy.PoolIndex = index;
        return copy;
    }

    private void Park(SceneObject copy)
    {
        copy.SetActive(false);
        CancelSchedules(copy);
        if (copy.Transform.Parent != IdleParent) copy.Transform.SetParent(IdleParent, worldPositionStays: false);
        _out[copy.PoolIndex] = false;
    }

    // An idle copy runs nothing: routines end with the deactivation, schedules are cancelled here.
    private void CancelSchedules(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Logic b) _engine.Scheduler.CancelScheduled(b);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CancelSchedules(children[i].SceneObject);
    }

    // Puts an idle copy back to its template's state, object by object where the trees still match.
    private static void Refresh(SceneObject obj, SceneObject template, bool root)
    {
        if (obj.Tag != template.Tag) obj.Tag = template.Tag;
        if (obj.Layer != template.Layer) obj.Layer = template.Layer;
        if (!root)
        {
            if (obj.ActiveSelf != template.ActiveSelf) obj.SetActive(template.ActiveSelf);
            var t = obj.Transform;
            var from = template.Transform;
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
        }
        var comps = obj.Components;
        var models = template.Components;
        for (int i = 0; i < comps.Count && i < models.Count; i++)
        {
            if (comps[i] is not Logic l || models[i] is not Logic m || l.GetType() != m.GetType() || l.IsDestroyed) continue;
            l.Enabled = m.Enabled;
            l.Started = false;
        }
        var children = obj.Transform.ChildList;
        var modelChildren = template.Transform.ChildList;
        for (int i = 0; i < children.Count && i < modelChildren.Count; i++)
            Refresh(children[i].SceneObject, modelChildren[i].SceneObject, root: false);
    }

    private void RunReuseHooks(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IReuseHook h && !comps[i].IsDestroyed) _engine.Guard(h, comps[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RunReuseHooks(children[i].SceneObject);
    }
}
