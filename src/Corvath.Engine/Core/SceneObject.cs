using System.Numerics;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and a list of components.
/// An object belongs to one scene, or is an asset template that lives outside every scene and never updates.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new(4);

    /// <summary>Creates an object in the active scene of the current engine.</summary>
    public SceneObject(string name = "SceneObject") : this(name, EngineContext.Current.Scenes.ActiveScene) { }

    /// <summary>Creates an object in the given scene, or an asset template when <paramref name="scene"/> is null.</summary>
    internal SceneObject(string name, Scene? scene, EngineContext? engine = null)
    {
        _name = name;
        Scene = scene;
        Engine = scene?.Engine ?? engine ?? EngineContext.Current;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        Transform.Awoken = true;
        scene?.Register(this);
    }

    /// <summary>Creates an asset template: an object outside every scene, never updated, copied with <see cref="Copy(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name, EngineContext? engine = null) => new(name, null, engine ?? EngineContext.Current);

    public override string Name { get => _name; set => _name = value ?? ""; }

    public string Tag { get; set; } = Untagged;

    public bool HasTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for an asset template.</summary>
    public Scene? Scene { get; internal set; }

    public EngineContext Engine { get; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; always false for a template and a destroyed object.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene is null || IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Sets the flag alone, for a copy that is not in its scene yet and has run no hook.</summary>
    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    /// <summary>The pool this object is a copy of (null for an object no pool made).</summary>
    internal Pooling.ObjectPool? Pool;

    /// <summary>This copy's place in its pool.</summary>
    internal int PoolIndex;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (Scene is null || IsDestroyed) return;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Lifecycle.OnHierarchyActiveChanged(this, nowActive);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        c.Attach(this);
        Components.Add(c);
        Scene?.ContentChanged();
        if (ActiveInHierarchy) Engine.Lifecycle.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the live components of the type, in order; returns how many.
    /// Allocates nothing once the list has room, so per-hit and per-frame code can walk an object's components.
    /// </summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) results.Add(t);
        return results.Count;
    }

    /// <summary>First component of the type on this object or its descendants (depth first, in child order).</summary>
    public T? GetComponentDownwards<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentDownwards<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsDownwards<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of the type on this object or any parent.</summary>
    public T? GetComponentUpwards<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the operation of that name on every logic component of this object (enabled or not) that has it with no
    /// parameter or one parameter that accepts <paramref name="argument"/>. Inactive objects receive nothing.
    /// Returns whether any receiver was found.
    /// </summary>
    public bool Send(string operation, object? argument = null) =>
        ActiveInHierarchy && Messaging.Send(this, operation, argument, hasArgument: argument is not null);

    /// <summary>Like <see cref="Send"/> but passes the argument even when it is null.</summary>
    public bool SendWithArgument(string operation, object? argument) =>
        ActiveInHierarchy && Messaging.Send(this, operation, argument, hasArgument: true);

    /// <summary>Sends the message to this object and then to each of its parents.</summary>
    public bool SendUpwards(string operation, object? argument = null)
    {
        bool any = false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.ActiveInHierarchy) any |= Messaging.Send(t.SceneObject, operation, argument, argument is not null);
        return any;
    }

    /// <summary>Sends the message to this object and all its active descendants.</summary>
    public bool SendDownwards(string operation, object? argument = null)
    {
        if (!ActiveInHierarchy) return false;
        bool any = Messaging.Send(this, operation, argument, argument is not null);
        // Snapshot: a receiver may add or remove children.
        var children = Engine.Lifecycle.ChildSnapshots;
        int start = children.Push(Transform.ChildList, out int end);
        try
        {
            for (int i = start; i < end; i++) any |= children[i].SceneObject.SendDownwards(operation, argument);
        }
        finally { children.Pop(start); }
        return any;
    }

    // ---- creation, copying, destruction (static helpers in the style game code expects) ----

    public static SceneObject Copy(SceneObject template) =>
        ObjectCopier.Copy(template, null, null, null);

    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template, position, rotation, parent);

    public static SceneObject Copy(SceneObject template, Transform parent) =>
        ObjectCopier.Copy(template, null, null, parent);

    /// <summary>Destroys an object (with its children) or a component at the end of this frame, or after a delay in scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        var engine = target switch
        {
            SceneObject g => g.Engine,
            Component c when c.GameObjectOrNull is not null => c.SceneObject.Engine,
            _ => null,
        };
        engine?.Lifecycle.RequestDestroy(target, delay);
    }

    /// <summary>Destroys at once (inside the current hook). Prefer <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is SceneObject g) g.Engine.Lifecycle.DestroyNow(g);
        else if (target is Component c && c.GameObjectOrNull is { } owner) owner.Engine.Lifecycle.DestroyNow(c);
    }

    // ---- finding (active scene of the current engine) ----

    /// <summary>First active object with that name in the loaded scene, in creation order.</summary>
    public static SceneObject? Find(string name) => EngineContext.Current.Scenes.ActiveScene.Find(name);

    public static SceneObject? FindTagged(string tag) => EngineContext.Current.Scenes.ActiveScene.FindTagged(tag);

    /// <summary>All active objects with the tag, in creation order.</summary>
    public static SceneObject[] FindAllTagged(string tag) => EngineContext.Current.Scenes.ActiveScene.FindAllTagged(tag);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.ActiveScene.FindComponent<T>(includeInactive);

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        EngineContext.Current.Scenes.ActiveScene.FindComponents<T>(includeInactive);
}
