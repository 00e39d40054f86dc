using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Corvath.Engine.Core;

/// <summary>
/// Messages by operation name. A receiver is a logic component with a public or private instance method of that name that
/// takes no parameter, or whose first parameter accepts the argument (further parameters take their defaults).
/// Method lookups are cached per type and name.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    internal static MethodInfo[] Methods(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                bool ok = ps.Length == 0 || ps.Skip(1).All(p => p.HasDefaultValue);
                if (ok && !found.Any(f => SameSignature(f, m))) found.Add(m);
            }
        }
        return found.ToArray();
    });

    private static bool SameSignature(MethodInfo a, MethodInfo b) =>
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    internal static bool Send(SceneObject target, string operation, object? argument, bool hasArgument)
    {
        bool any = false;
        // Copy: a receiver may add or remove components.
        var comps = target.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is not Logic || c.IsDestroyed) continue;
            if (TryInvoke(c, operation, argument, hasArgument)) any = true;
        }
        return any;
    }

    /// <summary>Calls the operation on one component; returns false when it has no matching method.</summary>
    public static bool TryInvoke(object receiver, string operation, object? argument, bool hasArgument)
    {
        var methods = Methods(receiver.GetType(), operation);
        if (methods.Length == 0) return false;
        MethodInfo? pick = null;
        object?[]? args = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (!hasArgument)
            {
                if (ps.Length == 0) { pick = m; args = null; break; }
                if (ps[0].HasDefaultValue) { pick = m; args = Defaults(ps, 0); }
            }
            else
            {
                if (ps.Length == 0) { pick ??= m; continue; }
                if (TryConvert(argument, ps[0].ParameterType, out var converted))
                {
                    pick = m;
                    args = Defaults(ps, 1);
                    args[0] = converted;
                    break;
                }
            }
        }
        if (pick is null) return false;
        if (pick.GetParameters().Length == 0) args = null;
        try
        {
            pick.Invoke(receiver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    private static object?[] Defaults(ParameterInfo[] ps, int from)
    {
        var a = new object?[ps.Length];
        for (int i = from; i < ps.Length; i++) a[i] = ps[i].DefaultValue;
        return a;
    }

    /// <summary>Converts a message argument to a parameter type: exact instances pass, numbers, bools and text are parsed.</summary>
    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        if (value is null) return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        if (type.IsInstanceOfType(value)) { result = value; return true; }
        var ci = CultureInfo.InvariantCulture;
        try
        {
            if (value is string s)
            {
                if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, ci, out var i)) { result = i; return true; }
                if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, ci, out var f)) { result = f; return true; }
                if (type == typeof(double) && double.TryParse(s, NumberStyles.Float, ci, out var d)) { result = d; return true; }
                if (type == typeof(bool))
                {
                    if (bool.TryParse(s, out var b)) { result = b; return true; }
                    if (s == "1") { result = true; return true; }
                    if (s == "0") { result = false; return true; }
                }
                return false;
            }
            if (value is IConvertible && (type.IsPrimitive || type == typeof(decimal)))
            {
                result = Convert.ChangeType(value, type, ci);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
        return false;
    }
}
