using System.Numerics;
using System.Reflection;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

/// <summary>
/// Copies a template hierarchy: every object with its name, tag, layer and active flag, every component with its
/// settings. A copy owns its state: references into the copied hierarchy point at the copies, and collections,
/// arrays and plain data objects are copied too, so a copy never writes into its template's. Assets, engine systems
/// and fields marked <see cref="SharedByCopiesAttribute"/> are shared; fields marked <see cref="NotCopiedAttribute"/>
/// start empty. A component field that fits none of these is refused with a <see cref="CopyRefusedException"/> at the
/// first copy of its type (see docs/core.md).
/// </summary>
public static class ObjectCopier
{
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Works out (and caches) how copies treat a component type; throws the refusal its first copy would throw.</summary>
    public static void Verify(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        if (componentType == typeof(Transform)) return;
        var plan = CopyPlans.For(componentType);
        if (plan.Refusal is not null) throw new CopyRefusedException(plan.Refusal);
    }

    internal static SceneObject Copy(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool inactive = false)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        // Every component type first: a refused field stops the copy before anything is made.
        CheckPlans(template);
        var engine = template.Engine;
        var scene = parent?.SceneObject.Scene ?? engine.Scenes.ActiveScene;
        var ctx = new CopyContext();

        // 1. Objects and components, without any hook.
        var root = CopyObject(template, scene, ctx.Map);
        var pairs = new List<(Component src, Component dst)>();
        CollectPairs(template, ctx.Map, pairs);

        // 2. Each copied component gets its own state, references remapped.
        foreach (var (_, dst) in pairs) Remap(dst, ctx);
        foreach (var (src, dst) in pairs) (dst as ICopyHook)?.OnCopied(src);

        // 3. Place the root.
        if (inactive) root.SetActiveQuiet(false);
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

    private static void CheckPlans(SceneObject src)
    {
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var plan = CopyPlans.For(c.GetType());
            if (plan.Refusal is not null) throw new CopyRefusedException(plan.Refusal);
        }
        foreach (var child in src.Transform.ChildList)
            if (!child.SceneObject.IsDestroyed) CheckPlans(child.SceneObject);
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

    private static void Remap(Component dst, CopyContext ctx)
    {
        var plan = CopyPlans.For(dst.GetType());
        ctx.Component = plan;
        foreach (var f in plan.Fields)
        {
            ctx.Field = f;
            f.Apply(dst, ctx);
        }
        ctx.Component = null;
        ctx.Field = null;
    }
}
