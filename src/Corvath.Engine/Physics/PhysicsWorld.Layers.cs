using Corvath.Engine.Input;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Corvath.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Bit b of _layerMasks[a] set = layers a and b collide. All pairs collide at first.
    private readonly uint[] _layerMasks = CreateFullMatrix();
    private readonly HashSet<ulong> _ignoredPairs = new();

    private static uint[] CreateFullMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between two layers (0..31).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            _engine.Log.Error($"IgnoreLayerCollision({layerA}, {layerB}): layers are 0..31; nothing changed.");
            return;
        }
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (_layerMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? unchecked((int)_layerMasks[layer]) : 0;

    /// <summary>Stops (or restarts) collisions and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        EnsureId(a);
        EnsureId(b);
        if (ignore) _ignoredPairs.Add(PairKey(a.Id, b.Id)); else _ignoredPairs.Remove(PairKey(a.Id, b.Id));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a is not null && b is not null && a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    private void EnsureId(Collider c) { if (c.Id == 0) c.Id = ++_nextColliderId; }

    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>Whether two colliders may touch: layers, ignored pairs, and not parts of the same body.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (a == b || a.Body == b.Body) return false;
        if ((_layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a.Id, b.Id));
    }

    /// <summary>Keeps trigger shapes out of the solver and applies the layer matrix and ignored pairs.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            Collider a = sa.Owner, b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            return world.CanCollide(a, b);
        }
    }

    // ---- materials ----

    /// <summary>When a collider's material changed (swapped or edited), existing contacts of its body are recombined.</summary>
    private void RefreshMaterials(PhysicsBody h)
    {
        h.MaterialsDirty = false;
        var cs = h.Colliders;
        bool changed = false;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var m = c.Material ?? DefaultMaterial;
            int v = m.Version;
            if (c.MaterialVersion == v) continue;
            c.MaterialVersion = v;
            NoteMaterial(m);
            changed = true;
        }
        if (!changed) return;
        foreach (var arbiter in h.Body.Contacts) CombineMaterials(arbiter);
        // A body resting on a surface may be asleep; a slipperier material must get it moving.
        if (!h.IsStatic) h.Body.SetActivationState(true);
    }

    // Every material a collider in the world has been seen with, and its version then. A body's materials are checked
    // when a collider's material was assigned or its shapes rebuilt (PhysicsBody.MaterialsDirty), and every body's
    // when one of these materials was edited.
    private readonly List<SurfaceMaterial> _materials = new();
    private readonly List<int> _materialVersions = new();
    private readonly HashSet<SurfaceMaterial> _materialSet = new(ReferenceEqualityComparer.Instance);

    private void NoteMaterial(SurfaceMaterial m)
    {
        if (!_materialSet.Add(m)) return;
        _materials.Add(m);
        _materialVersions.Add(m.Version);
    }

    /// <summary>True when a material seen in the world was edited since the last step.</summary>
    private bool MaterialsEdited()
    {
        bool edited = false;
        for (int i = 0; i < _materials.Count; i++)
        {
            int v = _materials[i].Version;
            if (v == _materialVersions[i]) continue;
            _materialVersions[i] = v;
            edited = true;
        }
        return edited;
    }

    /// <summary>Sets the friction and bounciness of one contact pair from the two colliders' materials.</summary>
    internal void CombineMaterials(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!TryGetShapeOwners(arbiter, out var a, out var b)) return;
        var ma = a.Material ?? DefaultMaterial;
        var mb = b.Material ?? DefaultMaterial;
        data.Friction = SurfaceMaterial.Combine(ma.DynamicFriction, ma.FrictionCombine, mb.DynamicFriction, mb.FrictionCombine);
        data.Restitution = SurfaceMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
    }

    /// <summary>The colliders of an arbiter's two shapes (found through the bodies' shape lists).</summary>
    internal static bool TryGetShapeOwners(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        a = FindOwner(arbiter.Body1, data.Key.Key1, data.Key.Key2)!;
        b = FindOwner(arbiter.Body2, data.Key.Key1, data.Key.Key2)!;
        return a is not null && b is not null;
    }

    private static Collider? FindOwner(Jitter2.Dynamics.RigidBody body, ulong id1, ulong id2)
    {
        if (body.Tag is not PhysicsBody h) return null;
        var cs = h.Colliders;
        // PERF: the common body has one collider; only a compound body needs the shape search.
        if (cs.Count == 1) return cs[0];
        for (int i = 0; i < cs.Count; i++)
        {
            var shapes = cs[i].Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                ulong id = shapes[k].ShapeId;
                if (id == id1 || id == id2) return cs[i];
            }
        }
        return null;
    }
}
