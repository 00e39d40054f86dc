using System.Collections.Concurrent;
using System.Collections;
using System.Numerics;
using System.Reflection;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

/// <summary>
/// Copies a template hierarchy: every object with its name, tag, layer and active flag, every component with
/// its settings (a member-wise copy). References that point into the copied hierarchy are remapped to the copies,
/// arrays and lists get new arrays and lists (so a copy never writes into its template's); every other reference is kept.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        var engine = template.Engine;
        var scene = parent?.SceneObject.Scene ?? engine.Scenes.ActiveScene;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        // 1. Objects and components, without any hook.
        var root = CopyObject(template, scene, map);
        var pairs = new List<(Component src, Component dst)>();
        CollectPairs(template, map, pairs);

        // 2. Remap references inside every copied component.
        foreach (var (src, dst) in pairs) Remap(dst, map);
        foreach (var (src, dst) in pairs) (dst as ICopyHook)?.OnCopied(src);

        // 3. Place the root.
        var rt = root.Transform;
        rt.CopyLocalFrom(template.Transform);
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        if (position is not null || rotation is not null)
            rt.SetPositionAndRotation(position ?? rt.Position, rotation ?? rt.Rotation);

        // 4. Creation hooks now that the whole hierarchy exists.
        scene.RegisterTree(root);
        if (root.ActiveInHierarchy) engine.Lifecycle.ActivateTree(root);
        return root;
    }

    private static SceneObject CopyObject(SceneObject src, Scene scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, null, src.Engine) { Tag = src.Tag, Layer = src.Layer };
        dst.Scene = scene;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            clone.ResetForCopy();
            clone.Attach(dst);
            dst.Components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var cc = CopyObject(child.SceneObject, scene, map);
            cc.Transform.CopyLocalFrom(child.Transform);
            cc.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void CollectPairs(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components)
            if (c is not Transform && map.TryGetValue(c, out var d)) pairs.Add((c, (Component)d));
        foreach (var child in src.Transform.ChildList) CollectPairs(child.SceneObject, map, pairs);
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(Logic); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) list.Add(f);
        return list.Where(f => !f.FieldType.IsPrimitive && f.FieldType != typeof(string) && !f.FieldType.IsEnum
                               && !(f.FieldType.IsValueType && !f.FieldType.IsGenericType)
                               && !typeof(Delegate).IsAssignableFrom(f.FieldType)).ToArray();
    });

    private static void Remap(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(dst.GetType()))
        {
            if (f.IsInitOnly) continue;
            var value = f.GetValue(dst);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var copy)) return copy;
        if (value is Array arr && arr.Rank == 1)
        {
            var n = (Array)arr.Clone();
            for (int i = 0; i < n.Length; i++)
            {
                var e = n.GetValue(i);
                if (e is not null && map.TryGetValue(e, out var ce)) n.SetValue(ce, i);
            }
            return n;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var n = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var e in list) n.Add(e is not null && map.TryGetValue(e, out var ce) ? ce : e);
            return n;
        }
        return value;
    }
}
