using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Corvath.Engine.Core;

/// <summary>
/// Messages by operation name. A receiver is a logic component with a public or private instance method of that name that
/// takes no parameter, or whose first parameter accepts the argument (further parameters take their defaults). A
/// parameter that takes the argument as it is wins over one it would have to be converted to (text to a number, say).
/// Which method receives is worked out once per receiver type, operation and argument type and cached with a ready
/// invoker, so a message after the first allocates nothing (an argument that has to be converted, say text to a
/// number, and a value-type return value are boxed).
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type receiver, string operation, Type? argument), MessagePlan> Plans = new();

    /// <summary>Stands for "an argument that is null" in the plan cache (no argument at all is a null type).</summary>
    private sealed class NullArgument;

    internal static bool Send(SceneObject target, string operation, object? argument, bool hasArgument)
    {
        bool any = false;
        // Snapshot: a receiver may add or remove components.
        var snapshot = target.Engine.Lifecycle.ComponentSnapshots;
        int start = snapshot.Push(target.Components, out int end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = snapshot[i];
                if (c is not Logic || c.IsDestroyed) continue;
                if (TryInvoke(c, operation, argument, hasArgument)) any = true;
            }
        }
        finally { snapshot.Pop(start); }
        return any;
    }

    /// <summary>Calls the operation on one component; returns false when it has no matching method.</summary>
    public static bool TryInvoke(object receiver, string operation, object? argument, bool hasArgument)
    {
        var argumentType = !hasArgument ? null : argument is null ? typeof(NullArgument) : argument.GetType();
        var key = (receiver.GetType(), operation, argumentType);
        if (!Plans.TryGetValue(key, out var plan)) plan = Plans.GetOrAdd(key, static k => MessagePlan.Build(k.receiver, k.operation, k.argument));
        return plan.Run(receiver, argument);
    }

    /// <summary>Methods of that name a message can reach: no parameter, or every parameter after the first with a default.</summary>
    internal static List<MethodInfo> Methods(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                bool ok = ps.Length == 0 || ps.Skip(1).All(p => p.HasDefaultValue);
                // An override or a hiding method comes first; its base is not called as well.
                if (ok && !found.Any(f => SameSignature(f, m))) found.Add(m);
            }
        }
        return found;
    }

    private static bool SameSignature(MethodInfo a, MethodInfo b) =>
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    /// <summary>Whether a value of this type might convert to the parameter type (the value itself decides, see <see cref="TryConvert"/>).</summary>
    private static bool MayConvert(Type from, Type to) =>
        from == typeof(string)
            ? to == typeof(int) || to == typeof(float) || to == typeof(double) || to == typeof(bool)
            : typeof(IConvertible).IsAssignableFrom(from) && (to.IsPrimitive || to == typeof(decimal));

    /// <summary>Who receives a message of one operation with one kind of argument, for one receiver type.</summary>
    private sealed class MessagePlan
    {
        private static readonly MessagePlan Nothing = new([], null);

        // The method that takes the argument as it is, or else those that might convert it, in lookup order.
        private readonly Candidate[] _candidates;
        // Without an argument: the method called. With one: the parameterless method that takes it when no other does.
        private readonly Call? _fallback;

        private MessagePlan(Candidate[] candidates, Call? fallback)
        {
            _candidates = candidates;
            _fallback = fallback;
        }

        public static MessagePlan Build(Type receiver, string operation, Type? argument)
        {
            var methods = Methods(receiver, operation);
            if (methods.Count == 0) return Nothing;
            if (argument is null)
            {
                // No argument: a parameterless method first, else one whose parameters all have defaults.
                MethodInfo? pick = null;
                foreach (var m in methods)
                {
                    var ps = m.GetParameters();
                    if (ps.Length == 0) { pick = m; break; }
                    if (ps[0].HasDefaultValue) pick = m;
                }
                return pick is null ? Nothing : new MessagePlan([], new Call(pick));
            }
            var candidates = new List<Candidate>();
            MethodInfo? parameterless = null;
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) { parameterless ??= m; continue; }
                var type = ps[0].ParameterType;
                bool exact = argument == typeof(NullArgument)
                    ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                    : type.IsAssignableFrom(argument);
                if (exact)
                {
                    // A method that takes the argument as it is wins over any that would convert it.
                    candidates.Clear();
                    candidates.Add(new Candidate(new Call(m), type, true));
                    break;
                }
                if (argument != typeof(NullArgument) && MayConvert(argument, type)) candidates.Add(new Candidate(new Call(m), type, false));
            }
            if (candidates.Count == 0 && parameterless is null) return Nothing;
            return new MessagePlan(candidates.ToArray(), parameterless is null ? null : new Call(parameterless));
        }

        public bool Run(object receiver, object? argument)
        {
            foreach (var c in _candidates)
            {
                if (c.Exact)
                {
                    c.Call.Run(receiver, argument);
                    return true;
                }
                if (TryConvert(argument, c.Type, out var converted))
                {
                    c.Call.Run(receiver, converted);
                    return true;
                }
            }
            if (_fallback is null) return false;
            _fallback.InvokeWithDefaults(receiver);
            return true;
        }
    }

    private sealed record Candidate(Call Call, Type Type, bool Exact);

    /// <summary>One method with a ready invoker and its parameters' defaults.</summary>
    private sealed class Call
    {
        private readonly MethodInvoker _invoker;
        private readonly object?[] _defaults;

        public Call(MethodInfo method)
        {
            _invoker = MethodInvoker.Create(method);
            var ps = method.GetParameters();
            _defaults = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++) _defaults[i] = ps[i].HasDefaultValue ? ps[i].DefaultValue : null;
        }

        /// <summary>Every parameter takes its default (none for a parameterless method).</summary>
        public void InvokeWithDefaults(object receiver)
        {
            if (_defaults.Length == 0) _invoker.Invoke(receiver);
            else Run(receiver, _defaults[0]);
        }

        /// <summary>The first parameter takes <paramref name="first"/>, the rest their defaults.</summary>
        public void Run(object receiver, object? first)
        {
            var d = _defaults;
            switch (d.Length)
            {
                case 1: _invoker.Invoke(receiver, first); return;
                case 2: _invoker.Invoke(receiver, first, d[1]); return;
                case 3: _invoker.Invoke(receiver, first, d[1], d[2]); return;
                case 4: _invoker.Invoke(receiver, first, d[1], d[2], d[3]); return;
            }
            var args = ArrayPool<object?>.Shared.Rent(d.Length);
            try
            {
                args[0] = first;
                for (int i = 1; i < d.Length; i++) args[i] = d[i];
                _invoker.Invoke(receiver, args.AsSpan(0, d.Length));
            }
            finally { ArrayPool<object?>.Shared.Return(args, clearArray: true); }
        }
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
