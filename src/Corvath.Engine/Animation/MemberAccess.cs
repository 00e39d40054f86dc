/*
 * Finds a float or Vector3 member by name through reflection and compiles a getter and setter for
 * it, which PoseBinder uses to read and write component channels. Both kinds travel as a Vector4,
 * so callers handle one value type. For caches what Build returns, and reflection and compilation
 * are left to Build.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Corvath.Engine.Animation;

/// <summary>
/// Compiled getters and setters for the component members clips animate (float and Vector3 fields or properties,
/// public or not). PERF: compiled once per (type, member), so writing a field each frame neither reflects nor boxes.
/// </summary>
internal static class MemberAccess
{
    public sealed record Accessor(Func<object, Vector4> Get, Action<object, Vector4> Set);

    /// <summary>
    /// The kind is part of the key because the same name may fit one value type and not the other.
    /// Failed lookups are stored as null, so they are not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, ChannelKind), Accessor?> Cache = new();

    /// <summary>Null when the type has no writable member of that name and kind.</summary>
    public static Accessor? For(Type type, string member, ChannelKind kind) =>
        Cache.GetOrAdd((type, member, kind), static key => Build(key.Item1, key.Item2, key.Item3));

    private static Accessor? Build(Type type, string name, ChannelKind kind)
    {
        var valueType = kind == ChannelKind.Float ? typeof(float) : typeof(Vector3);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? info = null;
        // Climbs the base types one at a time because reflection on a derived type does not return
        // private members of its bases. The most derived match wins.
        for (var t = type; t is not null && info is null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            // A readonly field or one of another type is passed over, and the search goes on. At
            // the same level a usable field beats a property.
            if (f is not null && f.FieldType == valueType && !f.IsInitOnly) info = f;
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (info is null && p is not null && p.PropertyType == valueType && p.CanRead && p.CanWrite) info = p;
        }
        if (info is null) return null;

        var obj = Expression.Parameter(typeof(object), "o");
        var val = Expression.Parameter(typeof(Vector4), "v");
        // The cast makes the compiled delegates throw if handed an object that is not of this
        // type.
        var typed = Expression.Convert(obj, type);
        var access = info is FieldInfo fi ? Expression.Field(typed, fi) : Expression.Property(typed, (PropertyInfo)info);
        Expression packed, unpacked;
        if (kind == ChannelKind.Float)
        {
            // A float sits in X with the rest zero, so 2.5 becomes (2.5, 0, 0, 0); the setter
            // reads back X alone.
            packed = Expression.New(typeof(Vector4).GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])!,
                access, Expression.Constant(0f), Expression.Constant(0f), Expression.Constant(0f));
            unpacked = Expression.Field(val, nameof(Vector4.X));
        }
        else
        {
            // A Vector3 fills X, Y and Z; W is 0 on reading and ignored on writing.
            packed = Expression.New(typeof(Vector4).GetConstructor([typeof(Vector3), typeof(float)])!, access, Expression.Constant(0f));
            unpacked = Expression.New(typeof(Vector3).GetConstructor([typeof(float), typeof(float), typeof(float)])!,
                Expression.Field(val, nameof(Vector4.X)), Expression.Field(val, nameof(Vector4.Y)), Expression.Field(val, nameof(Vector4.Z)));
        }
        var get = Expression.Lambda<Func<object, Vector4>>(packed, obj).Compile();
        // The same access expression serves as the value read above and as the assignment target
        // here, so both delegates reach the same member.
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, unpacked), obj, val).Compile();
        return new Accessor(get, set);
    }
}
