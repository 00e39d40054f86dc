using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Corvath.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local space, scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 s = Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
        AddPlaced(into, new ColliderBoxShape(this, s), _center * scale, Quaternion.Identity, offset, rotation);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 a = Abs(scale);
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        AddPlaced(into, new ColliderSphereShape(this, r), _center * scale, Quaternion.Identity, offset, rotation);
    }
}

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>
/// A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.
/// A height below twice the radius gives a sphere.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    public float Height { get => _height; set { _height = value; ShapeChanged(); } }

    public CapsuleAxis Direction { get => _direction; set { _direction = value; ShapeChanged(); } }

    /// <summary>The rotation taking the library's capsule axis (local Y) onto <see cref="Direction"/>.</summary>
    internal static Quaternion AxisRotation(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and full height after scaling: the radius follows the larger of the two cross axes.</summary>
    internal (float radius, float height) Scaled(Vector3 scale)
    {
        Vector3 a = Abs(scale);
        (float along, float c1, float c2) = _direction switch
        {
            CapsuleAxis.X => (a.X, a.Y, a.Z),
            CapsuleAxis.Z => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(c1, c2), 1e-4f);
        float h = MathF.Max(MathF.Abs(_height) * along, 2f * r);
        return (r, h);
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        RigidBodyShape shape = h - 2f * r < 1e-4f
            ? new ColliderSphereShape(this, r)
            : new ColliderCapsuleShape(this, r, h - 2f * r);
        AddPlaced(into, shape, _center * scale, AxisRotation(_direction), offset, rotation);
    }
}
