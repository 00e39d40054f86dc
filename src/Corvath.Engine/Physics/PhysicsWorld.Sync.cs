using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _scratchShapes = new();

    /// <summary>Applies pending shape edits now (queries call it, so an edit is visible before the next step).</summary>
    internal void EnsureSynced()
    {
        if (!_dirty) return;
        _dirty = false;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].ShapesDirty) RebuildShapes(_bodies[i]);
    }

    /// <summary>Picks up transform moves made by game code since the last step (also done at the start of each step).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++) SyncFromTransform(_bodies[i]);
        Rehome();
    }

    /// <summary>Moves colliders whose nearest rigid body changed (re-parenting) to their new body.</summary>
    private void Rehome()
    {
        if (_rehome.Count == 0) return;
        foreach (var c in _rehome)
        {
            if (c.World != this) continue;
            var owner = c is HeightFieldCollider ? null : FindOwner(c.Transform);
            if (owner?.Handle == c.Body || (owner is null && c.Body is { IsStatic: true })) continue;
            Detach(c);
            Attach(c, owner?.Handle ?? CreateStaticBody(c));
        }
        _rehome.Clear();
    }

    private readonly List<Collider> _rehome = new();

    private void SyncFromTransform(PhysicsBody h)
    {
        var t = h.Transform;
        if (t.Version != h.TransformVersion)
        {
            // Re-parented under a rigid body: the collider joins it at the end of the pass.
            if (h.IsStatic && h.Colliders.Count > 0 && h.Colliders[0] is not HeightFieldCollider && FindOwner(t) is not null)
                _rehome.Add(h.Colliders[0]);
            if (!h.ShapesDirty && CollidersChanged(this, h, checkScale: true)) h.ShapesDirty = true;
            if (h.ShapesDirty) RebuildShapes(h);
            if (Profile is { } profile) profile.Teleports++;
            h.TeleportToTransform();
            RefreshTree(h);
        }
        else if (h.ShapesDirty || ((h.HasOffsetColliders || !SkipsRestingBodies) && !h.IsStatic && CollidersChanged(this, h, checkScale: false)))
        {
            RebuildShapes(h);
        }
    }

    /// <summary>True when a collider moved relative to its body or was rescaled since its shapes were built.</summary>
    private static bool CollidersChanged(PhysicsWorld world, PhysicsBody h, bool checkScale)
    {
        var cs = h.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var ct = c.Transform;
            if (ct == h.Transform)
            {
                if (checkScale && Vector3.DistanceSquared(ct.LossyScale, c.BuiltScale) > 1e-10f) return true;
                continue;
            }
            if (ct.Version == c.BuiltVersion) continue;
            if (FindOwner(ct) != h.Owner) { world._rehome.Add(c); continue; }
            RelativePose(h.Transform, ct, out var offset, out var rot);
            if (Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) < 0.999999f
                || Vector3.DistanceSquared(ct.LossyScale, c.BuiltScale) > 1e-10f) return true;
            c.BuiltVersion = ct.Version;
        }
        return false;
    }

    private static void RelativePose(Transform body, Transform child, out Vector3 offset, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(body.Rotation);
        offset = Vector3.Transform(child.Position - body.Position, inv);
        rotation = Quaternion.Normalize(inv * child.Rotation);
    }

    /// <summary>
    /// Rebuilds a body's shapes from its colliders: sizes, scale, child poses, centre of mass, mass and inertia.
    /// <paramref name="kept"/> is a collider back on the static body it kept while switched off: its shapes go back
    /// as they were when nothing they were built from has changed since.
    /// </summary>
    internal void RebuildShapes(PhysicsBody h, Collider? kept = null)
    {
        var body = h.Body;
        Vector3 origin = h.TransformPosition();
        for (int i = 0; i < h.Shapes.Count; i++) body.RemoveShape(h.Shapes[i], MassInertiaUpdateMode.Preserve);
        h.Shapes.Clear();

        Vector3 com = Vector3.Zero;
        var rb = h.Owner;
        if (rb is not null)
        {
            if (rb.CenterOfMassOverride is { } local) com = local * h.Transform.LossyScale;
            else com = ComputeCentre(h);
        }
        var cs = h.Colliders;
        bool offsetColliders = false;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            offsetColliders |= c.Transform != h.Transform;
            Vector3 builtOffset = c.BuiltOffset, builtScale = c.BuiltScale;
            Quaternion builtRotation = c.BuiltRotation;
            Place(h, c, out var offset, out var rot, out var scale);
            bool reuse = c == kept && c.ShapesKept && rb is null && offset == builtOffset && rot == builtRotation && scale == builtScale;
            c.ShapesKept = false;
            if (!reuse)
            {
                c.Shapes.Clear();
                c.CreateShapes(c.Shapes, offset - com, rot, scale);
            }
            else
            {
                for (int k = 0; k < c.Shapes.Count; k++) Renumber(c.Shapes[k]);
            }
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                body.AddShape(c.Shapes[k], MassInertiaUpdateMode.Preserve);
                h.Shapes.Add(c.Shapes[k]);
            }
            c.MaterialVersion = -1;
        }
        h.CenterOffset = com;
        h.ShapesDirty = false;
        h.HasOffsetColliders = offsetColliders;
        h.MaterialsDirty = true;
        h.Settled = false;
        if (rb is not null) ApplyMass(h);
        // Keep the transform origin where it was; only the centre of mass may have moved.
        body.Position = origin + Vector3.Transform(com, (Quaternion)body.Orientation);
        h.Moved = true;
        RefreshTree(h);
    }

    /// <summary>
    /// Gives a kept shape a new library id, as a new shape would get in its constructor (the inner shape of a placed
    /// one first, as it is made first). Contacts are sorted by their shapes' ids before they are solved and reported,
    /// so a collider switched on again sorts among the others exactly as one built anew. The shape is out of the
    /// broad phase and has no contacts while this is done.
    /// </summary>
    private static void Renumber(RigidBodyShape s)
    {
        if (s is TransformedShape placed) ShapeIdOf(placed.OriginalShape) = Jitter2.World.RequestId();
        ShapeIdOf(s) = Jitter2.World.RequestId();
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    private static void Place(PhysicsBody h, Collider c, out Vector3 offset, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        if (ct == h.Transform) { offset = Vector3.Zero; rot = Quaternion.Identity; }
        else RelativePose(h.Transform, ct, out offset, out rot);
        scale = ct.LossyScale;
        c.BuiltOffset = offset;
        c.BuiltRotation = rot;
        c.BuiltScale = scale;
        c.BuiltVersion = ct.Version;
    }

    /// <summary>Volume-weighted centre of the solid (non-trigger) colliders, in the body's rotated frame.</summary>
    private Vector3 ComputeCentre(PhysicsBody h)
    {
        Vector3 sum = Vector3.Zero;
        float mass = 0;
        foreach (var c in h.Colliders)
        {
            if (c.IsTrigger) continue;
            Place(h, c, out var offset, out var rot, out var scale);
            _scratchShapes.Clear();
            c.CreateShapes(_scratchShapes, offset, rot, scale);
            foreach (var s in _scratchShapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out _, out JVector centre, out float m);
                sum += (Vector3)centre * m;
                mass += m;
            }
        }
        _scratchShapes.Clear();
        return mass > 1e-9f ? sum / mass : Vector3.Zero;
    }

    /// <summary>Mass from the component, inertia from the solid shapes scaled to that mass.</summary>
    private static void ApplyMass(PhysicsBody h)
    {
        var rb = h.Owner!;
        JSymmetricMatrix inertia = default;
        float total = 0;
        foreach (var c in h.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia += i;
                total += m;
            }
        }
        if (total > 1e-9f)
        {
            JSymmetricMatrix scaled = inertia * (rb.Mass / total);
            h.Body.SetMassInertia(scaled, rb.Mass, false);
        }
        else h.Body.SetMassInertia(rb.Mass);
    }

    private void RefreshTree(PhysicsBody h)
    {
        var tree = World.DynamicTree;
        for (int i = 0; i < h.Shapes.Count; i++)
        {
            var s = h.Shapes[i];
            if (tree.IsActive(s) || h.IsStatic) tree.Update(s);
        }
    }
}
