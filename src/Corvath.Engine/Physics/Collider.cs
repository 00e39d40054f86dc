using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// Collision geometry on an object. With a <see cref="RigidBody"/> on the object or a parent, the collider's shapes
/// become part of that body (one compound body); without one the collider is static and follows its transform when
/// it is moved (picked up at the next physics step). Disabling the collider or its object removes it from the world.
/// </summary>
public abstract class Collider : Logic, IEnableHook, IDisableHook, IDestroyHook, ICopyHook
{
    private bool _isTrigger;
    private SurfaceMaterial? _material;

    /// <summary>Triggers report overlaps (enter/stay/exit) and never push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapesKept = false; World?.OnTriggerFlagChanged(this); }
    }

    /// <summary>Friction and bounciness; null uses the world's default material. Swapping it takes effect on the next step.</summary>
    public SurfaceMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MaterialVersion = -1;
            if (Body is { } b) b.MaterialsDirty = true;
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public RigidBody? AttachedRigidbody => Body?.Owner;

    /// <summary>World-space bounds of the collider's shapes; zero-sized at the object's position when not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Body is null || Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            World?.EnsureSynced();
            // Exact boxes at the body's pose (the tree's boxes are padded by the predicted motion).
            JQuaternion q = Body.Body.Orientation;
            JVector p = Body.Body.Position;
            Shapes[0].CalculateBoundingBox(q, p, out JBoundingBox box);
            for (int i = 1; i < Shapes.Count; i++)
            {
                Shapes[i].CalculateBoundingBox(q, p, out JBoundingBox other);
                JBoundingBox.CreateMerged(box, other, out box);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    // ---- engine bookkeeping ----

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    // The physics library's shapes of this collider: a copy builds its own (OnCopied gives it a new list).
    [NotCopied] internal List<RigidBodyShape> Shapes = new(1);
    internal int Id;
    internal int MaterialVersion = -1;
    /// <summary>Pose of the collider relative to its body and its scale when the shapes were built.</summary>
    internal Vector3 BuiltOffset, BuiltScale;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal int BuiltVersion = -1;
    internal int ReceiverCount = -1;
    internal bool HasReceivers;
    /// <summary>While switched off: the static body kept for the next switch-on (see PhysicsWorld.Park), and its world.</summary>
    [NotCopied] internal PhysicsBody? KeptBody;
    [NotCopied] internal PhysicsWorld? KeptIn;
    /// <summary>The kept shapes in <see cref="Shapes"/> still match the collider (no size, centre or trigger edit since).</summary>
    [NotCopied] internal bool ShapesKept;

    internal int Layer => SceneObject.Layer;

    /// <summary>Adds this collider's shapes, placed at <paramref name="offset"/>/<paramref name="rotation"/> in its body's frame and scaled.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Colliders that only work on static or kinematic bodies (triangle meshes, terrain) say so here.</summary>
    internal virtual bool NeedsStaticBody => false;

    /// <summary>A size or centre changed: the shapes are rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapesKept = false;
        World?.MarkShapesDirty(this);
    }

    /// <summary>Adds <paramref name="shape"/> with its own centre and rotation, moved into the body's frame.</summary>
    private protected void AddPlaced(List<RigidBodyShape> into, RigidBodyShape shape, Vector3 localCentre, Quaternion localRotation,
        Vector3 offset, Quaternion rotation)
    {
        Vector3 t = offset + Vector3.Transform(localCentre, rotation);
        Quaternion r = rotation * localRotation;
        if (t.LengthSquared() < 1e-12f && MathF.Abs(r.W) > 0.999999f) { into.Add(shape); return; }
        JQuaternion jr = r;
        into.Add(new ColliderPlacedShape(this, shape, t, JMatrix.CreateFromQuaternion(jr)));
    }

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    void IEnableHook.OnEnabled() => PhysicsWorld.Of(Engine).Register(this);

    void IDisableHook.OnDisabled() => World?.Unregister(this);

    void IDestroyHook.OnDestroyed() => PhysicsWorld.DropKeptBody(this);

    void ICopyHook.OnCopied(Component source)
    {
        World = null;
        Body = null;
        Shapes = new(1);
        KeptBody = null;
        KeptIn = null;
        ShapesKept = false;
        Id = 0;
        MaterialVersion = BuiltVersion = ReceiverCount = -1;
        CopyShapeData(source);
    }

    /// <summary>Copies give their shape data (meshes, heights) new arrays so a copy never edits its template's.</summary>
    private protected virtual void CopyShapeData(Component source) { }
}
