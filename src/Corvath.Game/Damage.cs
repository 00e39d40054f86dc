using System.Collections.Concurrent;
using System.Reflection;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Game;

/// <summary>
/// A component that takes damage: the amount is a float, and the receiver decides everything else (health,
/// breaking, death, reporting). Receivers that need more (the player's attacker and melee flag) keep their own
/// wider entry and implement this one by calling it.
/// </summary>
public interface IDamageReceiver
{
    void ApplyDamage(float damage);
}

/// <summary>
/// Delivers damage to what was hit. Every logic component of the object takes it once: through
/// <see cref="IDamageReceiver"/> when it implements it, otherwise through an operation named "ApplyDamage" called by
/// name (a receiver written for the message); never both for one component. Which way a component type takes damage is
/// worked out once per type, so a delivery to a known type costs a list walk and direct calls, with no allocation.
/// A message "ApplyDamage" sent by name (scripts: <c>send Player ApplyDamage 30</c>) reaches the same operations.
/// </summary>
public static class Damage
{
    /// <summary>The operation's name, for messages and schedules.</summary>
    public const string Operation = "ApplyDamage";

    private enum Route : byte { None, Interface, ByName }

    private static readonly ConcurrentDictionary<Type, Route> Routes = new();

    // Component lists for the walk, one per nesting level (a receiver may deliver damage on), per thread.
    [ThreadStatic] private static List<Component>[]? t_lists;
    [ThreadStatic] private static int t_depth;

    /// <summary>
    /// Damage to the object hit itself (the weapons' rule: the receiver is on the hit collider's object).
    /// Returns whether any component took it. An absent, destroyed or inactive object takes nothing.
    /// </summary>
    public static bool Deliver(SceneObject? target, float damage)
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        var list = Rent();
        try
        {
            target.GetComponents(list);
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed) continue; // a receiver before it destroyed it
                switch (RouteOf(c.GetType()))
                {
                    case Route.Interface:
                        ((IDamageReceiver)c).ApplyDamage(damage);
                        any = true;
                        break;
                    case Route.ByName:
                        // Boxes the amount; only receivers written for the message take this way.
                        any |= Messaging.TryInvoke(c, Operation, damage, hasArgument: true);
                        break;
                }
            }
            return any;
        }
        finally
        {
            Return(list);
        }
    }

    /// <summary>
    /// Damage to the nearest receiver at or above the object: the object itself when it has one, else its parent, and
    /// so on. Only that object takes it, so a child that forwards its damage to a parent (the lean collider) does not
    /// hurt the parent twice. For volumes and blasts whose collider may sit below its receiver.
    /// </summary>
    public static bool DeliverUpwards(SceneObject? target, float damage)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (Deliver(t.SceneObject, damage)) return true;
        return false;
    }

    /// <summary><see cref="Deliver(SceneObject, float)"/> to the object of a collider that was hit.</summary>
    public static bool Deliver(Collider? hit, float damage) => hit.Alive() && Deliver(hit!.SceneObject, damage);

    private static Route RouteOf(Type type) => Routes.GetOrAdd(type, static t =>
    {
        if (typeof(IDamageReceiver).IsAssignableFrom(t)) return Route.Interface;
        if (!typeof(Logic).IsAssignableFrom(t)) return Route.None; // messages reach logic components only
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == Operation) return Route.ByName;
        return Route.None;
    });

    private static List<Component> Rent()
    {
        var lists = t_lists ??= new List<Component>[4];
        if (t_depth == lists.Length) Array.Resize(ref t_lists, lists.Length * 2);
        return t_lists![t_depth++] ??= new List<Component>(8);
    }

    private static void Return(List<Component> list)
    {
        list.Clear();
        t_depth--;
    }
}
