using System.Reflection;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// The script command "send &lt;object name or component type&gt; &lt;operation&gt; [argument]": a message by name to the
/// active object of that name, or else to the first active object carrying a component of that type name. The
/// argument is text; the message converts it to the operation's parameter type (a number, a bool or text).
/// Lets a scripted run call, say, OnFailAfter 0 or OnSuccessAfter at any moment.
/// </summary>
public static class ScriptMessages
{
    private static Dictionary<string, Type>? _componentTypes;

    /// <summary>Sends the message; returns null on success or a text saying what went wrong.</summary>
    public static string? Send(EngineContext engine, string target, string operation, string? argument = null)
    {
        if (string.IsNullOrWhiteSpace(target) || string.IsNullOrWhiteSpace(operation))
            return "send needs a target (object name or component type) and an operation.";
        var scene = engine.Scenes.ActiveScene;
        var go = scene.Find(target) ?? FirstWithComponent(scene, target);
        if (go is null) return $"send: no active object named '{target}' and no active object with a component '{target}'.";
        bool delivered = argument is null ? go.SendMessage(operation) : go.SendMessageWithArgument(operation, argument);
        return delivered ? null : $"send: '{go.Name}' has no operation '{operation}'{(argument is null ? "" : $" taking '{argument}'")}.";
    }

    private static GameObject? FirstWithComponent(Scene scene, string typeName)
    {
        if (!ComponentTypes().TryGetValue(typeName, out var type)) return null;
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy && o.GetComponent(type) is not null) return o;
        return null;
    }

    private static Dictionary<string, Type> ComponentTypes()
    {
        if (_componentTypes is not null) return _componentTypes;
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(ScriptMessages).Assembly, typeof(Component).Assembly })
            foreach (var t in SafeTypes(assembly))
                if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract) map.TryAdd(t.Name, t);
        return _componentTypes = map;
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
