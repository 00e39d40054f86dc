using Corvath.Engine.Core;

namespace Corvath.Engine.Physics;

/// <summary>Whether anybody listens to a collider's contacts (its object or its rigid body's object).</summary>
internal static class Receivers
{
    public static bool Any(PhysicsBody h)
    {
        var cs = h.Colliders;
        for (int i = 0; i < cs.Count; i++)
            if (Of(cs[i])) return true;
        return false;
    }

    public static bool Of(Collider c)
    {
        var go = c.SceneObject;
        var rbObject = c.AttachedRigidbody?.SceneObject;
        int count = go.Components.Count + (rbObject is not null && rbObject != go ? rbObject.Components.Count << 16 : 0);
        // PERF: rescanned only when a component was added or removed on either object.
        if (count != c.ReceiverCount)
        {
            c.ReceiverCount = count;
            c.HasReceivers = Scan(go) || (rbObject is not null && rbObject != go && Scan(rbObject));
        }
        return c.HasReceivers;
    }

    private static bool Scan(SceneObject go)
    {
        foreach (var comp in go.Components)
            if (comp is IContactBeginHook or IContactContinueHook or IContactEndHook) return true;
        return false;
    }
}
