using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Corvath.Engine.Core;

/// <summary>
/// How a copy treats each field of a component, worked out once per type from the field's declared type and cached.
/// A value is kept (immutable, an asset, an engine system, marked shared), remapped (scene objects and components:
/// the copy's own when they lie inside the copied hierarchy), rebuilt (collections, arrays, delegates bound to a copied
/// component, plain data classes of game or engine code) or left at its default (marked not copied). A mutable type
/// that fits none of these (a library class the engine cannot duplicate) is refused.
/// </summary>
internal static class CopyPlans
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ComponentPlan> ComponentPlans = new();
    private static readonly ConcurrentDictionary<Type, ValuePlan> DeclaredPlans = new();
    private static readonly ConcurrentDictionary<Type, ValuePlan> ExactPlans = new();
    private static readonly ConcurrentDictionary<Assembly, bool> OwnAssemblies = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    // Plans of one type may refer to each other (a data class holding a list of itself), so they are built under one
    // lock; a class under construction is found in Building and its plan is filled in once its fields are known.
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, ObjectPlan> Building = new();

    private static readonly Type[] EngineSystems =
    [
        typeof(IInputStage), typeof(IPhysicsStage), typeof(IAnimationStage), typeof(IRenderStage), typeof(IGuiStage),
        typeof(IEndOfFrameStage), typeof(ISceneListener), typeof(Hosting.IReportContributor),
    ];

    // The engine's own services: never duplicated, whatever holds them.
    private static readonly Type[] EngineServices =
    [
        typeof(EngineContext), typeof(TimeState), typeof(Scheduling.Scheduler), typeof(Scenes.SceneDirector), typeof(Scenes.Scene),
        typeof(Storage.PreferenceStore), typeof(Diagnostics.EngineLog), typeof(Lifecycle),
    ];

    public static ComponentPlan For(Type componentType)
    {
        if (ComponentPlans.TryGetValue(componentType, out var plan)) return plan;
        lock (Gate) return ComponentPlans.GetOrAdd(componentType, BuildComponent);
    }

    /// <summary>The plan for a value whose exact type is known (a value held by an interface, object or open class field).</summary>
    public static ValuePlan ForValueOf(Type exactType)
    {
        if (ExactPlans.TryGetValue(exactType, out var plan)) return plan;
        lock (Gate) return Exact(exactType);
    }

    private static ComponentPlan BuildComponent(Type type)
    {
        var fields = new List<FieldPlan>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Logic); t = t.BaseType)
        {
            foreach (var f in t.GetFields(InstanceFields))
            {
                var fp = PlanField(f);
                if (fp.Plan is RefusedPlan r)
                    return new ComponentPlan(type, [], $"Cannot copy {Name(type)}.{FieldName(f)} ({Name(f.FieldType)}): {r.Reason}. "
                        + "Give the field a type copies can own, or mark it [SharedByCopies] (copies keep the same instance) "
                        + "or [NotCopied] (copies start without it).");
                if (!fp.Plan.IsKeep) fields.Add(fp);
            }
        }
        return new ComponentPlan(type, fields.ToArray(), null);
    }

    private static FieldPlan PlanField(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotCopiedAttribute), false)) return FieldPlan.Reset(f);
        if (f.IsDefined(typeof(SharedByCopiesAttribute), false)) return new FieldPlan(f, KeepPlan.Instance);
        var plan = Declared(f.FieldType);
        return plan is ResetPlan ? FieldPlan.Reset(f) : new FieldPlan(f, plan);
    }

    /// <summary>The plan for a field or element of this declared type (the value may be of a derived type).</summary>
    private static ValuePlan Declared(Type t)
    {
        if (DeclaredPlans.TryGetValue(t, out var plan)) return plan;
        plan = Marked(t) ?? ClassifyDeclared(t);
        // A class still being built is not cached yet: its plan may still turn out refused.
        if (plan is not ObjectPlan { Complete: false }) DeclaredPlans[t] = plan;
        return plan;
    }

    private static ValuePlan ClassifyDeclared(Type t)
    {
        if (t.IsValueType || t.IsArray || t == typeof(string)) return Exact(t);
        if (typeof(Delegate).IsAssignableFrom(t)) return DelegatePlan.Instance;
        if (typeof(EngineObject).IsAssignableFrom(t)) return RemapPlan.Instance;
        if (t == typeof(object) || t.IsInterface) return RuntimePlan.Instance;
        // An open class of game or engine code may hold a subclass with more fields: decide per value.
        if (!t.IsSealed && IsOwn(t.Assembly) && !IsEngineSystem(t)) return RuntimePlan.Instance;
        return Exact(t);
    }

    /// <summary>The plan for values of exactly this type.</summary>
    private static ValuePlan Exact(Type t)
    {
        if (ExactPlans.TryGetValue(t, out var plan)) return plan;
        if (Building.TryGetValue(t, out var pending)) return pending;
        plan = Marked(t) ?? ClassifyExact(t);
        if (plan is not ObjectPlan { Complete: false }) ExactPlans[t] = plan;
        return plan;
    }

    private static ValuePlan? Marked(Type t)
    {
        if (t.IsDefined(typeof(NotCopiedAttribute), true)) return ResetPlan.Instance;
        if (t.IsDefined(typeof(SharedByCopiesAttribute), true)) return KeepPlan.Instance;
        return null;
    }

    private static ValuePlan ClassifyExact(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal) || t == typeof(object))
            return KeepPlan.Instance;
        if (typeof(Delegate).IsAssignableFrom(t)) return DelegatePlan.Instance;
        if (typeof(EngineObject).IsAssignableFrom(t)) return RemapPlan.Instance;
        if (IsEngineSystem(t) || IsKnownImmutable(t)) return KeepPlan.Instance;
        if (Nullable.GetUnderlyingType(t) is { } inner) return Declared(inner);
        if (t.IsValueType) return Struct(t);
        if (t.IsArray)
        {
            var element = Declared(t.GetElementType()!);
            if (element is RefusedPlan r) return new RefusedPlan($"its elements cannot be copied: {r.Reason}");
            return new ArrayPlan(element, t.GetElementType()!.IsValueType);
        }
        if (t.IsGenericType && Collection(t) is { } collection) return collection;
        if (IsOwn(t.Assembly)) return DataClass(t);
        return new RefusedPlan($"{Name(t)} is a mutable type from {t.Assembly.GetName().Name} that a copy can neither own nor share safely");
    }

    private static ValuePlan Struct(Type t)
    {
        var fields = new List<FieldPlan>();
        foreach (var f in t.GetFields(InstanceFields))
        {
            var fp = PlanField(f);
            if (fp.Plan is RefusedPlan r) return new RefusedPlan($"{Name(t)}.{FieldName(f)}: {r.Reason}");
            if (!fp.Plan.IsKeep) fields.Add(fp);
        }
        return fields.Count == 0 ? KeepPlan.Instance : new StructPlan(fields.ToArray());
    }

    private static ValuePlan DataClass(Type t)
    {
        var plan = new ObjectPlan(t);
        Building[t] = plan;
        try
        {
            var fields = new List<FieldPlan>();
            bool immutable = true;
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(InstanceFields))
                {
                    var fp = PlanField(f);
                    if (fp.Plan is RefusedPlan r)
                    {
                        plan.Refusal = $"{Name(t)}.{FieldName(f)}: {r.Reason}";
                        return new RefusedPlan(plan.Refusal);
                    }
                    if (!f.IsInitOnly || !fp.Plan.IsKeep) immutable = false;
                    if (!fp.Plan.IsKeep) fields.Add(fp);
                }
            }
            plan.Fields = fields.ToArray();
            // Nothing in it can change: sharing it is as good as copying it.
            return immutable ? KeepPlan.Instance : plan;
        }
        finally
        {
            plan.Complete = true;
            Building.Remove(t);
        }
    }

    private static ValuePlan? Collection(Type t)
    {
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        Type? planType =
            def == typeof(List<>) ? typeof(ListPlan<>) :
            def == typeof(HashSet<>) ? typeof(HashSetPlan<>) :
            def == typeof(Queue<>) ? typeof(QueuePlan<>) :
            def == typeof(Stack<>) ? typeof(StackPlan<>) :
            def == typeof(LinkedList<>) ? typeof(LinkedListPlan<>) :
            def == typeof(SortedSet<>) ? typeof(SortedSetPlan<>) :
            def == typeof(Dictionary<,>) ? typeof(DictionaryPlan<,>) :
            def == typeof(SortedDictionary<,>) ? typeof(SortedDictionaryPlan<,>) :
            def == typeof(SortedList<,>) ? typeof(SortedListPlan<,>) :
            null;
        if (planType is null) return null;
        var plans = new object[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var p = Declared(args[i]);
            if (p is RefusedPlan r) return new RefusedPlan($"its {(args.Length == 2 && i == 0 ? "keys" : args.Length == 2 ? "values" : "elements")} cannot be copied: {r.Reason}");
            if (p is ResetPlan && (def == typeof(HashSet<>) || def == typeof(SortedSet<>) || (args.Length == 2 && i == 0)))
                return new RefusedPlan($"{Name(args[i])} is marked [NotCopied] and cannot be a key or set element of a copied collection");
            plans[i] = p;
        }
        return (ValuePlan)Activator.CreateInstance(planType.MakeGenericType(args), plans)!;
    }

    private static bool IsEngineSystem(Type t)
    {
        foreach (var s in EngineSystems) if (s.IsAssignableFrom(t)) return true;
        foreach (var s in EngineServices) if (s == t) return true;
        return false;
    }

    private static bool IsKnownImmutable(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || t == typeof(Uri) || t == typeof(Version) || typeof(Regex).IsAssignableFrom(t)
        || typeof(CultureInfo).IsAssignableFrom(t) || typeof(System.Text.Encoding).IsAssignableFrom(t) || typeof(StringComparer).IsAssignableFrom(t)
        || t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen";

    /// <summary>Game and engine code (the engine and every assembly built on it): its plain classes are copied field by field.</summary>
    private static bool IsOwn(Assembly a) => OwnAssemblies.GetOrAdd(a, static asm =>
        asm == EngineAssembly || (!asm.IsDynamic && asm.GetReferencedAssemblies().Any(n => n.Name == EngineAssembly.GetName().Name)));

    /// <summary>A member-wise copy of any object (a boxed struct gets a box of its own).</summary>
    internal static readonly Func<object, object> CloneShallow = (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    internal static string Name(Type t)
    {
        if (t.IsArray) return Name(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (!t.IsGenericType) return t.Name;
        var n = t.Name;
        int tick = n.IndexOf('`');
        return (tick < 0 ? n : n[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
    }

    private static string FieldName(FieldInfo f)
    {
        // Auto-property backing fields read as the property.
        var n = f.Name;
        return n.StartsWith('<') && n.IndexOf('>') is > 1 and var end ? n[1..end] : n;
    }
}

/// <summary>The fields of a component type a copy has to treat (every other field is right after the member-wise copy).</summary>
internal sealed class ComponentPlan(Type type, FieldPlan[] fields, string? refusal)
{
    public readonly Type Type = type;
    public readonly FieldPlan[] Fields = fields;
    public readonly string? Refusal = refusal;
}

internal sealed class FieldPlan(FieldInfo field, ValuePlan plan)
{
    public readonly FieldInfo Field = field;
    public readonly ValuePlan Plan = plan;
    private readonly bool _holdsStruct = field.FieldType.IsValueType;
    public bool ResetToDefault { get; private init; }
    private object? _default;

    public static FieldPlan Reset(FieldInfo f) => new(f, ResetPlan.Instance)
    {
        ResetToDefault = true,
        _default = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null,
    };

    /// <summary>Fixes this field of <paramref name="target"/> (a member-wise copy, or a boxed struct being copied).</summary>
    public void Apply(object target, CopyContext ctx)
    {
        if (ResetToDefault)
        {
            Field.SetValue(target, _default);
            return;
        }
        var value = Field.GetValue(target);
        if (value is null) return;
        var copy = Plan.Copy(value, ctx);
        // A struct comes back in its own box, changed: it always has to be written back.
        if (!ReferenceEquals(copy, value) || _holdsStruct) Field.SetValue(target, copy);
    }
}

/// <summary>One copy in progress: originals mapped to their copies (objects, components, and every collection or data
/// object copied so far, so shared ones stay shared and cycles end).</summary>
internal sealed class CopyContext
{
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    public ComponentPlan? Component;
    public FieldPlan? Field;

    public string Where => Component is null || Field is null ? "a copied value" : $"{CopyPlans.Name(Component.Type)}.{Field.Field.Name}";

    public T Item<T>(ValuePlan plan, T value)
    {
        if (value is null) return value;
        var copy = plan.Copy(value, this);
        return copy is null ? default! : (T)copy;
    }
}

internal abstract class ValuePlan
{
    public virtual bool IsKeep => false;

    /// <summary>What the copy holds instead of <paramref name="value"/> (never null here).</summary>
    public abstract object? Copy(object value, CopyContext ctx);
}

internal sealed class KeepPlan : ValuePlan
{
    public static readonly KeepPlan Instance = new();
    public override bool IsKeep => true;
    public override object? Copy(object value, CopyContext ctx) => value;
}

internal sealed class ResetPlan : ValuePlan
{
    public static readonly ResetPlan Instance = new();
    public override object? Copy(object value, CopyContext ctx) => null;
}

internal sealed class RemapPlan : ValuePlan
{
    public static readonly RemapPlan Instance = new();
    public override object? Copy(object value, CopyContext ctx) => ctx.Map.TryGetValue(value, out var copy) ? copy : value;
}

internal sealed class RefusedPlan(string reason) : ValuePlan
{
    public readonly string Reason = reason;
    public override object? Copy(object value, CopyContext ctx) =>
        throw new CopyRefusedException($"Cannot copy {ctx.Where}: {Reason}.");
}

/// <summary>A field typed as an interface, <c>object</c> or an open class: the value's own type decides.</summary>
internal sealed class RuntimePlan : ValuePlan
{
    public static readonly RuntimePlan Instance = new();

    public override object? Copy(object value, CopyContext ctx)
    {
        var plan = CopyPlans.ForValueOf(value.GetType());
        if (plan is RefusedPlan r)
            throw new CopyRefusedException($"Cannot copy {ctx.Where}: it holds a {CopyPlans.Name(value.GetType())}, and {r.Reason}. "
                + "Mark the field [SharedByCopies] or [NotCopied], or hold a type copies can own.");
        return plan.Copy(value, ctx);
    }
}

/// <summary>A delegate bound to a component of the copied hierarchy is bound to that component's copy.</summary>
internal sealed class DelegatePlan : ValuePlan
{
    public static readonly DelegatePlan Instance = new();

    public override object? Copy(object value, CopyContext ctx)
    {
        var d = (Delegate)value;
        if (d.HasSingleTarget) return Rebind(d, ctx);
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var r = Rebind(parts[i], ctx);
            changed |= !ReferenceEquals(r, parts[i]);
            parts[i] = r;
        }
        return changed ? Delegate.Combine(parts) : d;
    }

    private static Delegate Rebind(Delegate d, CopyContext ctx) =>
        d.Target is { } target && ctx.Map.TryGetValue(target, out var copy) ? Delegate.CreateDelegate(d.GetType(), copy, d.Method) : d;
}

internal sealed class ArrayPlan(ValuePlan element, bool valueElements) : ValuePlan
{
    public override object? Copy(object value, CopyContext ctx)
    {
        if (ctx.Map.TryGetValue(value, out var done)) return done;
        var src = (Array)value;
        var dst = (Array)src.Clone();
        ctx.Map[value] = dst;
        if (element.IsKeep || dst.Length == 0) return dst;
        if (dst.Rank == 1 && !valueElements)
        {
            var items = (object?[])dst;
            for (int i = 0; i < items.Length; i++)
                if (items[i] is { } e) items[i] = element.Copy(e, ctx);
            return dst;
        }
        var index = new int[dst.Rank];
        for (int n = 0; n < dst.Length; n++)
        {
            // Walk every index of any rank, last dimension fastest.
            int rem = n;
            for (int d = dst.Rank - 1; d >= 0; d--)
            {
                int len = dst.GetLength(d);
                index[d] = dst.GetLowerBound(d) + rem % len;
                rem /= len;
            }
            if (dst.GetValue(index) is { } e) dst.SetValue(element.Copy(e, ctx), index);
        }
        return dst;
    }
}

/// <summary>A data class of game or engine code: a member-wise copy with its own fields fixed in turn.</summary>
internal sealed class ObjectPlan(Type type) : ValuePlan
{
    public readonly Type Type = type;
    public FieldPlan[] Fields = [];
    public string? Refusal;
    public bool Complete;

    public override object? Copy(object value, CopyContext ctx)
    {
        if (Refusal is not null) throw new CopyRefusedException($"Cannot copy {ctx.Where}: {Refusal}.");
        if (ctx.Map.TryGetValue(value, out var done)) return done;
        var copy = CopyPlans.CloneShallow(value);
        ctx.Map[value] = copy;
        foreach (var f in Fields) f.Apply(copy, ctx);
        return copy;
    }
}

/// <summary>A struct that holds references: a box of its own, fixed field by field.</summary>
internal sealed class StructPlan(FieldPlan[] fields) : ValuePlan
{
    public override object? Copy(object value, CopyContext ctx)
    {
        // A struct read from a field or an array comes in a fresh box, but one held by an object field is the
        // template's own box: never write into that.
        var box = CopyPlans.CloneShallow(value);
        foreach (var f in fields) f.Apply(box, ctx);
        return box;
    }
}

internal abstract class CollectionPlan : ValuePlan
{
    public override object? Copy(object value, CopyContext ctx)
    {
        if (ctx.Map.TryGetValue(value, out var done)) return done;
        return Make(value, ctx);
    }

    /// <summary>Makes the new collection, registers it in the map before filling it (it may hold itself), and fills it.</summary>
    protected abstract object Make(object value, CopyContext ctx);
}

internal sealed class ListPlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (List<T>)value;
        var dst = new List<T>(src.Capacity);
        ctx.Map[value] = dst;
        if (item.IsKeep) dst.AddRange(src);
        else foreach (var e in src) dst.Add(ctx.Item(item, e));
        return dst;
    }
}

internal sealed class HashSetPlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (HashSet<T>)value;
        var dst = new HashSet<T>(src.Count, src.Comparer);
        ctx.Map[value] = dst;
        foreach (var e in src) dst.Add(item.IsKeep ? e : ctx.Item(item, e));
        return dst;
    }
}

internal sealed class SortedSetPlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (SortedSet<T>)value;
        var dst = new SortedSet<T>(src.Comparer);
        ctx.Map[value] = dst;
        foreach (var e in src) dst.Add(item.IsKeep ? e : ctx.Item(item, e));
        return dst;
    }
}

internal sealed class QueuePlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (Queue<T>)value;
        var dst = new Queue<T>(src.Count);
        ctx.Map[value] = dst;
        foreach (var e in src) dst.Enqueue(item.IsKeep ? e : ctx.Item(item, e)); // oldest first, as they came in
        return dst;
    }
}

internal sealed class StackPlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (Stack<T>)value;
        var dst = new Stack<T>(src.Count);
        ctx.Map[value] = dst;
        // Enumeration runs from the top; push from the bottom so the copy's top is the original's.
        var items = src.ToArray();
        for (int i = items.Length - 1; i >= 0; i--) dst.Push(item.IsKeep ? items[i] : ctx.Item(item, items[i]));
        return dst;
    }
}

internal sealed class LinkedListPlan<T>(ValuePlan item) : CollectionPlan
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (LinkedList<T>)value;
        var dst = new LinkedList<T>();
        ctx.Map[value] = dst;
        foreach (var e in src) dst.AddLast(item.IsKeep ? e : ctx.Item(item, e));
        return dst;
    }
}

internal sealed class DictionaryPlan<TKey, TValue>(ValuePlan key, ValuePlan item) : CollectionPlan where TKey : notnull
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (Dictionary<TKey, TValue>)value;
        var dst = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        ctx.Map[value] = dst;
        foreach (var (k, v) in src)
            dst[key.IsKeep ? k : ctx.Item(key, k)] = item.IsKeep ? v : ctx.Item(item, v);
        return dst;
    }
}

internal sealed class SortedDictionaryPlan<TKey, TValue>(ValuePlan key, ValuePlan item) : CollectionPlan where TKey : notnull
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (SortedDictionary<TKey, TValue>)value;
        var dst = new SortedDictionary<TKey, TValue>(src.Comparer);
        ctx.Map[value] = dst;
        foreach (var (k, v) in src)
            dst[key.IsKeep ? k : ctx.Item(key, k)] = item.IsKeep ? v : ctx.Item(item, v);
        return dst;
    }
}

internal sealed class SortedListPlan<TKey, TValue>(ValuePlan key, ValuePlan item) : CollectionPlan where TKey : notnull
{
    protected override object Make(object value, CopyContext ctx)
    {
        var src = (SortedList<TKey, TValue>)value;
        var dst = new SortedList<TKey, TValue>(src.Count, src.Comparer);
        ctx.Map[value] = dst;
        foreach (var (k, v) in src)
            dst[key.IsKeep ? k : ctx.Item(key, k)] = item.IsKeep ? v : ctx.Item(item, v);
        return dst;
    }
}
