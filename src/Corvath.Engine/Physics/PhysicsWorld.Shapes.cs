/*
 * Sweeps spheres, capsules and boxes through the world, tests which colliders such shapes overlap,
 * and works out the push that frees a shape from solid ones. The casts hand the cached sweep
 * filters to the tree and turn its answer into a RayHit in Finish. The overlap and check methods
 * build a support shape and a reach, then go through Overlap, which collects candidates by
 * bounding box and confirms each with an exact test; Penetration follows the same path but
 * measures depth. All of them start with BeginQuery, and the overlap side shares one candidate
 * list, so queries cannot be nested.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

// Shape casts and overlap tests. Casts skip colliders they start in; a miss leaves the hit zeroed.
public sealed partial class PhysicsWorld
{
    /// <summary>Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        // A zero, negative or NaN radius has no sphere to sweep, so the cast becomes a plain ray.
        if (!(radius > 0)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!Direction(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, triggers);
        JVector o = origin, d = dir;
        // The sweep direction is a unit vector, so the limit passed in and the lambda that comes
        // back are both in world units.
        bool found = World.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance), _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Sweeps the capsule whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        CapsuleCastInternal(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool CapsuleCastInternal(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RayHit hit,
        float maxDistance, int layerMask, TriggerQuery triggers, Collider? self)
    {
        hit = default;
        // Unlike SphereCast, a capsule without a positive radius is a miss and does not fall back
        // to a ray.
        if (!(radius > 0) || !Direction(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, triggers, self);
        CapsulePose(point1, point2, out var centre, out float half, out var rot);
        JVector o = centre, d = dir;
        bool found = World.DynamicTree.SweepCastCapsule(radius, half, rot, o, d, Limit(maxDistance), _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        // Drops the reference to the caller's collider once the filters are done with it;
        // BeginQuery sets the field afresh for each query.
        _qSelf = null;
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Sweeps a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RayHit hit, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, triggers);
        // The sign of a half extent carries no meaning: (-1, 2, 1) sweeps the same box as (1, 2,
        // 1).
        JVector o = center, d = dir, he = Vector3.Abs(halfExtents);
        // The orientation may have any length except zero, since normalising divides by it.
        JQuaternion q = Quaternion.Normalize(orientation);
        bool found = World.DynamicTree.SweepCastBox(he, q, o, d, Limit(maxDistance), _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// The sweeps here always pass a limit, so an infinite one is replaced by a huge finite number.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? 1e30f : maxDistance;

    private bool Finish(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RayHit hit)
    {
        hit = default;
        // A proxy that is not a collider's shape has nothing to report, so it counts as a miss.
        if (!found || !Owner(proxy, out var c)) return false;
        // The library's sweep normal points from the moving shape into the one it hit; ours points out of the hit surface.
        hit = new RayHit { Point = pointB, Normal = -(Vector3)normal, Distance = lambda, Collider = c };
        Debug?.RecordCast(pointB, pointB, true);
        return true;
    }

    /// <summary>
    /// Describes a capsule by its centre, half the distance between its cap centres (the radius is
    /// not included) and the turn from the Y axis to its own. Points (0,0,0) and (4,0,0) give
    /// centre (2,0,0), half length 2 and a rotation taking Y to X.
    /// </summary>
    internal static void CapsulePose(Vector3 p1, Vector3 p2, out JVector centre, out float halfLength, out JQuaternion rotation)
    {
        centre = (p1 + p2) * 0.5f;
        Vector3 axis = p2 - p1;
        float len = axis.Length();
        halfLength = len * 0.5f;
        // Caps that nearly coincide leave no axis to divide by; the capsule is then practically a
        // sphere, for which any rotation serves.
        rotation = len > 1e-6f ? Maths.Quat.FromToRotation(Vector3.UnitY, axis / len) : Quaternion.Identity;
    }

    // ---- overlaps ----

    /// <summary>Colliders overlapping the sphere, into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var s = new SupportPrimitives.Sphere(MathF.Max(radius, 0f));
        // The reach is the half size of the box used to find candidates, here the sphere's own
        // radius on each axis.
        return Overlap(ref s, JQuaternion.Identity, center, new Vector3(radius), results, layerMask, triggers, false);
    }

    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        CapsulePose(point0, point1, out var c, out float half, out var rot);
        var s = new SupportPrimitives.Capsule(MathF.Max(radius, 0f), half);
        // Radius plus half length bounds the capsule however it is turned: radius 0.5 and half
        // length 1 reach 1.5 on each axis. A loose box costs only extra candidates, which the
        // exact test discards.
        return Overlap(ref s, rot, c, new Vector3(radius + half), results, layerMask, triggers, false);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var he = Vector3.Abs(halfExtents);
        var s = new SupportPrimitives.Box(he);
        // Half the box's diagonal covers any orientation: half extents (1, 2, 2) give a reach of
        // 3.
        return Overlap(ref s, Quaternion.Normalize(orientation), center, new Vector3(he.Length()), results, layerMask, triggers, false);
    }

    /// <summary>
    /// Returns at most 256 colliders, in the order the tree yields them and not by distance.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new Collider[256];
        return buffer.AsSpan(0, OverlapSphere(center, radius, buffer, layerMask, triggers)).ToArray();
    }

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new Collider[256];
        return buffer.AsSpan(0, OverlapCapsule(point0, point1, radius, buffer, layerMask, triggers)).ToArray();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var buffer = new Collider[256];
        return buffer.AsSpan(0, OverlapBox(center, halfExtents, buffer, orientation, layerMask, triggers)).ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        var s = new SupportPrimitives.Sphere(MathF.Max(radius, 0f));
        // With no result array and firstOnly set, Overlap stops at the first confirmed collider
        // and returns 1.
        return Overlap(ref s, JQuaternion.Identity, center, new Vector3(radius), null, layerMask, triggers, true) > 0;
    }

    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        CapsulePose(point0, point1, out var c, out float half, out var rot);
        var s = new SupportPrimitives.Capsule(MathF.Max(radius, 0f), half);
        return Overlap(ref s, rot, c, new Vector3(radius + half), null, layerMask, triggers, true) > 0;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var he = Vector3.Abs(halfExtents);
        var s = new SupportPrimitives.Box(he);
        return Overlap(ref s, Quaternion.Normalize(orientation), center, new Vector3(he.Length()), null, layerMask, triggers, true) > 0;
    }

    /// <summary>
    /// Returns how many distinct colliders were written to the results, or 0 or 1 when only the
    /// first is wanted. The reach must enclose the support shape in its given orientation, because
    /// a collider whose box lies outside it is never tested.
    /// </summary>
    internal int Overlap<T>(ref T support, JQuaternion orientation, JVector position, Vector3 reach, Collider[]? results,
        int layerMask, TriggerQuery triggers, bool firstOnly, Collider? self = null) where T : struct, ISupportMappable
    {
        BeginQuery(layerMask, triggers, self);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = new JBoundingBox(position - (JVector)reach, position + (JVector)reach);
        World.DynamicTree.Query(ref sink, box);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            // The shape's pose is read from its body, so a shape without one cannot be tested.
            if (!AcceptProxy(_candidates[i]) || _candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var c = ((IColliderShape)shape).Owner;
            // A compound collider brings one candidate per shape but is listed once; looking it up
            // before the exact test also spares that test for its remaining shapes.
            if (results is not null && Array.IndexOf(results, c, 0, count) >= 0) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, bo, position, bp)) continue;
            if (firstOnly) { count = 1; break; }
            // A full array ends the search, so a count equal to its length may mean that more
            // colliders overlap.
            if (results is null || count >= results.Length) break;
            results[count++] = c;
        }
        // Emptied at the end as well, so the list does not hold on to shapes between queries.
        _candidates.Clear();
        _qSelf = null;
        return count;
    }
}

public sealed partial class PhysicsWorld
{
    /// <summary>The deepest push that moves a query shape out of the solid colliders it overlaps.</summary>
    internal Vector3 Penetration<T>(ref T support, JQuaternion orientation, JVector position, Vector3 reach, int layer, Collider self)
        where T : struct, ISupportMappable
    {
        // The mask comes from the given layer's row of the collision matrix, and an invalid layer
        // gives 0, which matches nothing. Passing the own collider also leaves out its body's
        // other colliders and its ignored pairs.
        BeginQuery(GetLayerCollisionMask(layer), TriggerQuery.Ignore, self);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var box = new JBoundingBox(position - (JVector)reach, position + (JVector)reach);
        World.DynamicTree.Query(ref sink, box);
        // Stays zero when nothing overlaps, which is how the caller learns that no push is needed.
        Vector3 best = Vector3.Zero;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptProxy(_candidates[i]) || _candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.MprEpa(support, shape, orientation, bo, position, bp, out _, out _, out var normal, out float depth, 0.1f)) continue;
            // The normal points from the other shape's deepest point toward ours: we leave against it.
            Vector3 push = -(Vector3)normal * (depth + 1e-3f);
            // Only the longest push is kept, not a sum, so the shape may still overlap another
            // collider after moving. A depth of 0.05 gives a push of 0.051, the extra millimetre
            // leaving a small gap.
            if (push.LengthSquared() > best.LengthSquared()) best = push;
        }
        _candidates.Clear();
        _qSelf = null;
        return best;
    }
}
