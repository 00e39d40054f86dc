using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

/// <summary>
/// Trigger enter / stay (every step) / exit for every pair with at least one trigger, whatever moves it:
/// dynamic, kinematic or static colliders moved by their transform. Each step every trigger looks for shapes
/// in its box swept over the step; a pair where something moved is tested again (overlap at the end of the step,
/// or a sweep over the step so a small fast mover cannot pass through a thin target unseen); a pair where
/// nothing moved keeps its state. Each trigger's own box only holds what is inside it at the end of the step, so
/// movers that travelled far in the step (arrows, grenades, a bullet) are also swept over their path against the
/// triggers: one that passes a trigger between two steps enters it and leaves it once.
/// </summary>
internal sealed class TriggerReporter(PhysicsWorld world)
{
    /// <summary>Moves longer than this within one step are teleports, not swept.</summary>
    public const float MaxSweep = 20f;
    /// <summary>Movers that travel further than this in one step are swept against the triggers along their path.</summary>
    public const float MoverSweep = 0.1f;

    private sealed class Pair { public Collider A = null!, B = null!; public int Stamp; public bool Entered; }

    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Pair> _pairs = new();
    private readonly List<ulong> _gone = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private int _stamp;

    public int Count => _triggers.Count;

    public void Add(Collider c) { if (!_triggers.Contains(c)) _triggers.Add(c); }

    public void Remove(Collider c) => _triggers.Remove(c);

    public void ClearPairs()
    {
        foreach (var p in _pairs.Values) _pool.Push(p);
        _pairs.Clear();
    }

    public void Dispatch()
    {
        if (_triggers.Count == 0 && _pairs.Count == 0) return;
        _stamp++;
        for (int i = 0; i < _triggers.Count; i++) Scan(_triggers[i]);
        if (_triggers.Count > 0)
        {
            var moving = world.MovingBodies;
            for (int i = 0; i < moving.Count; i++) SweepMover(moving[i]);
        }
        foreach (var (key, p) in _pairs)
        {
            if (p.A.World != world || p.B.World != world) { _gone.Add(key); continue; }
            if (p.Stamp == _stamp)
            {
                if (!p.Entered) { p.Entered = true; Send(p, 0); }
                else Send(p, 1);
            }
            else { Send(p, 2); _gone.Add(key); }
        }
        foreach (var key in _gone)
            if (_pairs.Remove(key, out var p)) _pool.Push(p);
        _gone.Clear();
    }

    private void Scan(Collider t)
    {
        var tb = t.Body;
        if (tb is null || t.Shapes.Count == 0) return;
        var body = tb.Body;
        JVector pos = body.Position;
        JVector back = (JVector)tb.PrevPosition - pos;
        bool sweepT = tb.Moved && back.LengthSquared() < MaxSweep * MaxSweep;
        JBoundingBox box = t.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < t.Shapes.Count; i++) { var o = t.Shapes[i].WorldBoundingBox; JBoundingBox.CreateMerged(box, o, out box); }
        if (sweepT)
        {
            var prev = new JBoundingBox(box.Min + back, box.Max + back);
            JBoundingBox.CreateMerged(box, prev, out box);
        }
        _candidates.Clear();
        var sink = new Sink(_candidates);
        world.World.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape cs || _candidates[i] is not RigidBodyShape shape) continue;
            var c = cs.Owner;
            if (c.Body is null || !world.CanCollide(t, c)) continue;
            ulong key = PhysicsWorld.PairKey(t.Id, c.Id);
            _pairs.TryGetValue(key, out var pair);
            if (pair is not null && pair.Stamp == _stamp) continue;
            bool touching = tb.Moved || c.Body.Moved ? Touches(t, tb, shape, c.Body) : pair is not null;
            if (touching) Mark(key, pair, t, c);
        }
        _candidates.Clear();
    }

    /// <summary>The pair touches in this step: it is created if new and stamped.</summary>
    private void Mark(ulong key, Pair? pair, Collider t, Collider c)
    {
        if (pair is null)
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.A = t; pair.B = c; pair.Entered = false;
            _pairs.Add(key, pair);
        }
        pair.Stamp = _stamp;
    }

    /// <summary>
    /// A body that moved far in this step looks for triggers along its path (its box at the start and at the end
    /// of the step, merged) and tests each pair over the step.
    /// </summary>
    /// <remarks>PERF: runs only while the world has triggers, and only for bodies that moved more than
    /// <see cref="MoverSweep"/> in the step; it allocates nothing.</remarks>
    private void SweepMover(PhysicsBody mb)
    {
        if (!mb.Moved || mb.Shapes.Count == 0) return;
        JVector back = (JVector)mb.PrevPosition - mb.Body.Position;
        float d2 = back.LengthSquared();
        if (d2 < MoverSweep * MoverSweep || d2 >= MaxSweep * MaxSweep) return;
        JBoundingBox box = mb.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < mb.Shapes.Count; i++) { var o = mb.Shapes[i].WorldBoundingBox; JBoundingBox.CreateMerged(box, o, out box); }
        var start = new JBoundingBox(box.Min + back, box.Max + back);
        JBoundingBox.CreateMerged(box, start, out box);
        _candidates.Clear();
        var sink = new Sink(_candidates);
        world.World.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape { Owner: { IsTrigger: true } t }) continue;
            if (t.Body is not { } tb || tb == mb) continue;
            for (int k = 0; k < mb.Colliders.Count; k++)
            {
                var c = mb.Colliders[k];
                // A trigger that moves sweeps its own box in its scan.
                if (c.IsTrigger || c.Body != mb || !world.CanCollide(t, c)) continue;
                ulong key = PhysicsWorld.PairKey(t.Id, c.Id);
                _pairs.TryGetValue(key, out var pair);
                if (pair is not null && pair.Stamp == _stamp) continue;
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    if (!Touches(t, tb, c.Shapes[s], mb)) continue;
                    Mark(key, pair, t, c);
                    break;
                }
            }
        }
        _candidates.Clear();
    }

    private static bool Touches(Collider t, PhysicsBody tb, RigidBodyShape other, PhysicsBody ob)
    {
        JQuaternion qa = tb.Body.Orientation, qb = ob.Body.Orientation;
        JVector pa = tb.Body.Position, pb = ob.Body.Position;
        JVector da = pa - (JVector)tb.PrevPosition, db = pb - (JVector)ob.PrevPosition;
        bool sweep = (da - db).LengthSquared() > 1e-10f && da.LengthSquared() < TriggerReporter.MaxSweep * MaxSweep
                     && db.LengthSquared() < MaxSweep * MaxSweep;
        JVector sa = tb.PrevPosition, sb = ob.PrevPosition;
        for (int i = 0; i < t.Shapes.Count; i++)
        {
            var s = t.Shapes[i];
            if (NarrowPhase.Overlap(s, other, qa, qb, pa, pb)) return true;
            if (sweep && NarrowPhase.Sweep(s, other, qa, qb, sa, sb, da, db, out _, out _, out _, out float lambda) && lambda <= 1f)
                return true;
        }
        return false;
    }

    private void Send(Pair p, int hook)
    {
        Deliver(p.A, p.B, hook);
        Deliver(p.B, p.A, hook);
    }

    private void Deliver(Collider self, Collider other, int hook)
    {
        var go = self.SceneObject;
        Deliver(go, other, hook);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != go) Deliver(rbObject, other, hook);
    }

    private void Deliver(SceneObject go, Collider other, int hook)
    {
        if (!go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Logic { IsActiveAndEnabled: true } b) continue;
            try
            {
                if (hook == 0) (b as ITriggerBeginHook)?.OnTriggerBegin(other);
                else if (hook == 1) (b as ITriggerContinueHook)?.OnTriggerContinue(other);
                else (b as ITriggerEndHook)?.OnTriggerEnd(other);
            }
            catch (Exception e) when (!world.Engine.RethrowExceptions)
            {
                world.Engine.ReportException(b, hook == 0 ? "OnTriggerBegin" : hook == 1 ? "OnTriggerContinue" : "OnTriggerEnd", e);
            }
        }
    }

    private readonly struct Sink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
