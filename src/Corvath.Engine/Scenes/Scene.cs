using Corvath.Engine.Core;

namespace Corvath.Engine.Scenes;

/// <summary>A loaded scene: its objects in creation order. Objects of an unloaded scene are destroyed with it.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = new();

    internal Scene(EngineContext engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public EngineContext Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Every live object of the scene, in creation order (parents before their copied children).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Counts changes to what the scene holds: an object added or removed, a component added to one of its objects.
    /// A system that keeps a list drawn from the scene's objects (the widget tree's canvases) scans again when it moves.
    /// </summary>
    internal int ContentVersion { get; private set; }

    internal void ContentChanged() => ContentVersion++;

    internal void Register(SceneObject go)
    {
        _objects.Add(go);
        ContentVersion++;
    }

    internal void RegisterTree(SceneObject root)
    {
        if (root.Scene != this) root.Scene = this;
        _objects.Add(root);
        ContentVersion++;
        foreach (var c in root.Transform.ChildList) RegisterTree(c.SceneObject);
    }

    internal void Unregister(SceneObject go)
    {
        _objects.Remove(go);
        ContentVersion++;
    }

    internal int RootIndexOf(Transform t)
    {
        int i = 0;
        foreach (var o in _objects)
        {
            if (o.Transform.Parent is not null) continue;
            if (o.Transform == t) return i;
            i++;
        }
        return -1;
    }

    public SceneObject[] RootObjects() => _objects.Where(o => o.Transform.Parent is null).ToArray();

    /// <summary>First active object with the name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>First object with the name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name) return o;
        return null;
    }

    public SceneObject? FindTagged(string tag)
    {
        foreach (var o in _objects)
            if (o.HasTag(tag) && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindAllTagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.HasTag(tag) && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>Counts active objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var o in _objects)
            if (o.HasTag(tag) && o.ActiveInHierarchy) n++;
        return n;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Logic { Enabled: false }) continue;
                return t;
            }
        }
        return null;
    }

    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not T t || c.IsDestroyed) continue;
                if (!includeInactive && c is Logic { Enabled: false }) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }
}
