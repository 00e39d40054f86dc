using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Dynamics;

namespace Corvath.Engine.Physics;

/// <summary>
/// Turns the simulation's contact pairs into collision enter / stay (every step) / exit hooks, per pair of colliders.
/// Only pairs with a receiver on either side are tracked, so bodies nobody listens to cost nothing here.
/// A collider that leaves the world drops its pairs without an exit report.
/// </summary>
internal sealed class ContactReporter(PhysicsWorld world)
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int Stamp;
        public bool Entered;
        public int Count;
        public readonly ContactInfo[] Points = new ContactInfo[8];
        public Vector3 VelocityA, VelocityB;
    }

    // A contact of a sliding body is used by the solver and then breaks as the body moves on within the same step:
    // its current-validity bit (0-3) is cleared, its solver bit (4-7) stays. Both mean the colliders touched.
    private const uint Touching = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    private readonly Dictionary<ulong, Pair> _pairs = new();
    private readonly List<ulong> _gone = new();
    private readonly Stack<Pair> _pool = new();
    private readonly Collision _report = new();
    private int _stamp;

    public void Clear()
    {
        foreach (var p in _pairs.Values) _pool.Push(p);
        _pairs.Clear();
    }

    public void Dispatch()
    {
        _stamp++;
        var moving = world.MovingBodies;
        for (int i = 0; i < moving.Count; i++) Collect(moving[i]);
        if (_pairs.Count == 0) return;

        foreach (var (key, p) in _pairs)
        {
            if (p.A.World != world || p.B.World != world) { _gone.Add(key); continue; }
            if (p.Stamp == _stamp)
            {
                if (!p.Entered) { p.Entered = true; Send(p, Hook.Begin); }
                else Send(p, Hook.Continue);
            }
            else
            {
                p.Count = 0;
                p.VelocityA = p.VelocityB = Vector3.Zero;
                Send(p, Hook.End);
                _gone.Add(key);
            }
        }
        foreach (var key in _gone)
            if (_pairs.Remove(key, out var p)) _pool.Push(p);
        _gone.Clear();
    }

    private void Collect(PhysicsBody h)
    {
        bool mine = Heard(h);
        // PERF: with nobody listening on either side of any of its contacts the body adds nothing: no sorted copy.
        if (!mine && world.SkipsRestingBodies && !AnyHeardPartner(h)) return;
        // The library keeps a body's contacts in a set whose order follows its pair table, and that table is laid
        // out by a hash seeded anew in every process: sorted by their shape pair, the contacts reach the hooks
        // (and the points within a pair) in the same order in every run.
        var ordered = _ordered;
        ordered.Clear();
        foreach (var arbiter in h.Body.Contacts) ordered.Add(arbiter);
        if (ordered.Count > 1) ordered.Sort(ByShapePair);
        for (int n = 0; n < ordered.Count; n++)
        {
            var arbiter = ordered[n];
            var otherBody = ReferenceEquals(arbiter.Body1, h.Body) ? arbiter.Body2 : arbiter.Body1;
            if (otherBody.Tag is not PhysicsBody other) continue;
            // Each pair of moving bodies is seen from both; take it from its first body only.
            if (!other.IsStatic && !ReferenceEquals(arbiter.Body1, h.Body)) continue;
            if (!mine && !Heard(other)) continue;
            ref var data = ref arbiter.Handle.Data;
            if ((data.UsageMask & Touching) == 0) continue;
            if (!PhysicsWorld.TryGetShapeOwners(arbiter, out var c1, out var c2)) continue;
            Add(arbiter, ref data, c1, c2);
        }
        ordered.Clear();
    }

    private readonly List<Arbiter> _ordered = new();

    /// <summary>Whether a contact of <paramref name="h"/> that <see cref="Collect"/> would take has a receiver on its other side.</summary>
    private bool AnyHeardPartner(PhysicsBody h)
    {
        foreach (var arbiter in h.Body.Contacts)
        {
            bool first = ReferenceEquals(arbiter.Body1, h.Body);
            if ((first ? arbiter.Body2 : arbiter.Body1).Tag is not PhysicsBody other) continue;
            if (!other.IsStatic && !first) continue;
            if (Heard(other)) return true;
        }
        return false;
    }

    /// <summary>Whether anybody listens to <paramref name="b"/>'s contacts; worked out once per collection (a floor
    /// under many bodies is asked once). No game code runs while contacts are collected.</summary>
    private bool Heard(PhysicsBody b)
    {
        if (b.HeardStamp != _stamp)
        {
            b.HeardStamp = _stamp;
            b.Heard = Receivers.Any(b);
        }
        return b.Heard;
    }

    private static readonly Comparison<Arbiter> ByShapePair = static (a, b) =>
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        int c = ka.Key1.CompareTo(kb.Key1);
        return c != 0 ? c : ka.Key2.CompareTo(kb.Key2);
    };

    private void Add(Arbiter arbiter, ref ContactData data, Collider c1, Collider c2)
    {
        ulong key = PhysicsWorld.PairKey(c1.Id, c2.Id);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pool.Count > 0 ? _pool.Pop() : new Pair();
            p.A = c1; p.B = c2; p.Entered = false; p.Stamp = 0;
            _pairs.Add(key, p);
        }
        bool flipped = p.A != c1;
        var b1 = (PhysicsBody)arbiter.Body1.Tag!;
        var b2 = (PhysicsBody)arbiter.Body2.Tag!;
        if (p.Stamp != _stamp)
        {
            p.Stamp = _stamp;
            p.Count = 0;
            // A new contact reports the speeds before the step (the impact); a lasting one the current speeds.
            Vector3 v1 = p.Entered ? arbiter.Body1.Velocity : b1.PrevVelocity;
            Vector3 v2 = p.Entered ? arbiter.Body2.Velocity : b2.PrevVelocity;
            p.VelocityA = flipped ? v2 : v1;
            p.VelocityB = flipped ? v1 : v2;
        }
        Vector3 pos1 = arbiter.Body1.Position, pos2 = arbiter.Body2.Position;
        for (int i = 0; i < 4 && p.Count < p.Points.Length; i++)
        {
            if ((data.UsageMask & (0x11u << i)) == 0) continue;
            ref var ct = ref Slot(ref data, i);
            Vector3 n = ct.Normal; // pushes body 2 along it: from collider 1 toward collider 2
            Vector3 p1 = pos1 + (Vector3)ct.RelativePosition1, p2 = pos2 + (Vector3)ct.RelativePosition2;
            float separation = -Vector3.Dot(p1 - p2, n);
            // Stored from A's side: normal from B toward A.
            Vector3 na = flipped ? n : -n;
            p.Points[p.Count++] = new ContactInfo((p1 + p2) * 0.5f, na, separation, p.A, p.B);
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    private enum Hook { Begin, Continue, End }

    private void Send(Pair p, Hook hook)
    {
        Fill(p, fromA: true);
        Deliver(p.A, hook);
        Fill(p, fromA: false);
        Deliver(p.B, hook);
    }

    private void Fill(Pair p, bool fromA)
    {
        var r = _report;
        r.ThisCollider = fromA ? p.A : p.B;
        r.Collider = fromA ? p.B : p.A;
        r.RelativeVelocity = fromA ? p.VelocityB - p.VelocityA : p.VelocityA - p.VelocityB;
        r.ContactCount = p.Count;
        for (int i = 0; i < p.Count; i++)
        {
            var c = p.Points[i];
            r.Buffer[i] = fromA ? c : new ContactInfo(c.Point, -c.Normal, c.Separation, p.B, p.A);
        }
    }

    private void Deliver(Collider self, Hook hook)
    {
        var go = self.SceneObject;
        Deliver(go, hook);
        var rbObject = self.AttachedRigidbody?.SceneObject;
        if (rbObject is not null && rbObject != go) Deliver(rbObject, hook);
    }

    private void Deliver(SceneObject go, Hook hook)
    {
        if (!go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Logic { IsActiveAndEnabled: true } b) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Begin: (b as IContactBeginHook)?.OnContactBegin(_report); break;
                    case Hook.Continue: (b as IContactContinueHook)?.OnContactContinue(_report); break;
                    case Hook.End: (b as IContactEndHook)?.OnContactEnd(_report); break;
                }
            }
            catch (Exception e) when (!world.Engine.RethrowExceptions)
            {
                world.Engine.ReportException(b, "OnContact" + hook, e);
            }
        }
    }
}
