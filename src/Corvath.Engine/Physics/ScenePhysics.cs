/*
 * Forwards static calls for queries, gravity and collision filtering to the physics world of
 * whichever engine is current, so game code needs no world reference. It keeps no state: each call
 * looks the world up through W, hands its arguments on unchanged and returns the world's answer.
 * Rules about ranges, hit order or degenerate input therefore belong in PhysicsWorld, not here.
 * Two calls give consistent results only while EngineContext.Current stays on the same engine
 * between them.
 */
using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Physics;

/// <summary>Static access to the current engine's <see cref="PhysicsWorld"/>, in the form game code calls it.</summary>
public static class ScenePhysics
{
    /// <summary>
    /// The masks have to stay compile-time constants because the methods below use them as default
    /// parameter values. The compiler copies such values into the calling code, so assemblies built
    /// against an old value keep it until they are rebuilt.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;
    /// <summary>Every layer but layer 2 (objects there are skipped by queries that name no mask).</summary>
    public const int DefaultQueryLayers = PhysicsWorld.DefaultQueryLayers;
    /// <summary>Layer 0 only.</summary>
    public const int DefaultLayer = 1;

    /// <summary>
    /// Looked up again on every access rather than stored, because a static field would hold on to
    /// one engine's world after the current engine changes.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(EngineContext.Current);

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The third positional argument is the distance, and an int converts to float silently:
    /// Raycast(o, d, 8) casts 8 units with the default mask. To pass only a mask, write layerMask:
    /// 8.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The RayHit array in third place selects the world's RaycastAll overload that takes the
    /// caller's buffer and returns an int instead of a new array.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.Linecast(start, end, out hit, layerMask, triggers);

    /// <summary>
    /// The end points already fix the length, so an int in third place is the layer mask here,
    /// unlike in Raycast.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.Linecast(start, end, out _, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Orientation has no default, as a parameter default could only be the all-zero quaternion,
    /// which is not a rotation; pass Quaternion.Identity for an unrotated box.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RayHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        W.BoxCast(center, halfExtents, direction, out hit, orientation, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.OverlapSphere(center, radius, layerMask, triggers);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.OverlapCapsule(point0, point1, radius, layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.CheckSphere(center, radius, layerMask, triggers);

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.CheckCapsule(point0, point1, radius, layerMask, triggers);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default) => W.CheckBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>
    /// Leaving out the last argument turns ignoring on; pass false to let the pair collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static void SyncTransforms() => W.SyncTransforms();
}
