/*
 * Casts rays through the library's collision tree, and holds the per-query settings and helpers
 * that the shape casts and overlap tests also use. A query goes through BeginQuery, which stores
 * its mask, trigger rule and optional own collider in fields; the tree then calls back into
 * AcceptProxy, which reads them. RaycastAll instead gathers candidates into the shared list and
 * applies the same filter itself. Because the fields and the list are shared, one query must
 * finish before the next begins, and InitQueries must have run before the first cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using static Jitter2.Collision.DynamicTree;

namespace Corvath.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What a query sees when it names no mask: every layer but layer 2, the "ignore queries" layer.</summary>
    public const int DefaultQueryLayers = ~(1 << 2);

    // PERF: the filters are created once and read the current query's settings from these fields,
    // so a cast allocates nothing. Queries run on the engine thread only.
    private uint _qMask;
    private bool _qTriggers;
    /// <summary>
    /// Set when a query is made on behalf of a collider: it then also obeys the layer matrix and
    /// the ignored pairs, and skips the collider's own body.
    /// </summary>
    private Collider? _qSelf;
    private RayCastFilterPre _rayPre = null!;
    private RayCastFilterPost _rayPost = null!;
    private SweepCastFilterPre _sweepPre = null!;
    private SweepCastFilterPost _sweepPost = null!;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        // A shape the ray starts inside comes back at distance 0; rejecting it here lets the tree
        // go on to shapes farther along.
        _rayPost = static r => r.Lambda > 0f;
        _sweepPre = AcceptProxy;
        _sweepPost = static r => r.Lambda > 0f;
    }

    private void BeginQuery(int mask, TriggerQuery triggers, Collider? self = null)
    {
        EnsureSynced();
        if (Profile is { } profile) profile.Queries++;
        // AllLayers (-1) becomes 0xFFFFFFFF, one bit for each of the 32 layers.
        _qMask = unchecked((uint)mask);
        _qTriggers = triggers == TriggerQuery.Collide || (triggers == TriggerQuery.Default && QueriesHitTriggers);
        _qSelf = self;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Owner);

    private bool Accept(Collider c)
    {
        // With DefaultQueryLayers (0xFFFFFFFB), a collider on layer 2 tests the value 4 and gets
        // 0, so it is rejected.
        if ((_qMask & (1u << c.Layer)) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qSelf is { } self && (c == self || !CanCollide(self, c))) return false;
        return true;
    }

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        // A zero, NaN or infinite length yields the zero vector and false, which callers treat as
        // a miss.
        float len = direction.Length();
        unit = len > 1e-9f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    private static bool Owner(IDynamicTreeProxy? proxy, out Collider c)
    {
        // The out value is null when this returns false, so callers must check the result before
        // using it.
        c = (proxy as IColliderShape)?.Owner!;
        return c is not null;
    }

    // ---- rays ----

    /// <summary>Closest hit along a ray (the direction need not be unit length). Colliders the ray starts inside are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default) =>
        RaycastInternal(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    internal bool RaycastInternal(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask,
        TriggerQuery triggers, Collider? self)
    {
        hit = default;
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // distances.
        if (!Direction(direction, out var dir) || !(maxDistance > 0)) return false;
        BeginQuery(layerMask, triggers, self);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _qSelf = null;
        if (!found || !Owner(proxy, out var c)) return false;
        // The direction has length 1, so lambda is already the distance in metres.
        hit = new RayHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c };
        Debug?.RecordCast(origin, hit.Point, true);
        return true;
    }

    /// <summary>A ray from <paramref name="start"/> to <paramref name="end"/>: true if anything lies between.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = DefaultQueryLayers,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        Vector3 d = end - start;
        float len = d.Length();
        // Coinciding ends give no direction. Otherwise the segment's length becomes the ray's
        // limit: from (0,0,0) to (0,0,4), nothing beyond 4 is hit.
        if (len < 1e-9f) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    /// <summary>Every collider along the ray (nearest first, one hit each) into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RayHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0)) return 0;
        BeginQuery(layerMask, triggers);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        JVector o = origin, jd = dir;
        World.DynamicTree.Query(ref sink, o, jd);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            // The tree query above was given neither filter nor maximum distance, so both are
            // applied here to each candidate.
            if (!AcceptProxy(_candidates[i]) || _candidates[i] is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            if (!shape.RayCast(o, jd, out var normal, out float lambda) || !(lambda > 0) || lambda > maxDistance) continue;
            var c = ((IColliderShape)shape).Owner;
            var h = new RayHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = c };
            count = InsertHit(results, count, h);
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>Allocating form of <see cref="RaycastAll(Vector3, Vector3, RayHit[], float, int, TriggerQuery)"/>.</summary>
    public RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, TriggerQuery triggers = TriggerQuery.Default)
    {
        // The buffer's size caps the answer at the 64 nearest colliders.
        var buffer = new RayHit[64];
        int n = RaycastAll(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Keeps one hit per collider (the nearest), sorted by distance; drops the farthest when full.</summary>
    private static int InsertHit(RayHit[] results, int count, RayHit h)
    {
        // A collider with several shapes can arrive more than once. With A at 2 and B at 5 held, B
        // at 3 removes the old B and goes in after A, while B at 6 changes nothing.
        for (int i = 0; i < count; i++)
        {
            if (results[i].Collider != h.Collider) continue;
            if (results[i].Distance <= h.Distance) return count;
            for (int k = i; k < count - 1; k++) results[k] = results[k + 1];
            count--;
            break;
        }
        int at = count;
        while (at > 0 && results[at - 1].Distance > h.Distance) at--;
        // True only when the array is full and the new hit is no nearer than the last one kept.
        if (at >= results.Length) return count;
        // In a full array the shift starts at the last slot, which overwrites the farthest hit:
        // with room for two, holding A at 2 and B at 5, C at 3 replaces B.
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--) results[k] = results[k - 1];
        results[at] = h;
        return Math.Min(count + 1, results.Length);
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
