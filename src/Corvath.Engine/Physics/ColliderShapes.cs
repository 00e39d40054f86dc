using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

// Every shape our colliders put into the simulation carries a reference back to its collider, so filters,
// queries and contact reports find the owner with one type test instead of a dictionary look-up.

/// <summary>A simulation shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderPointCloudShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    /// <summary>How far past its edges (as a share of the triangle) a ray still counts as a hit.</summary>
    public const float EdgeTolerance = 1e-5f;

    public Collider Owner { get; } = owner;

    /// <summary>
    /// The front side only, edges and corners included with a hair's tolerance: the two triangles that share an
    /// edge each round a ray through it their own way, and an exact inside test let such a ray miss both (a
    /// crack along every shared edge of a mesh).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var tri = Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[tri.IndexA], b = Mesh.Vertices[tri.IndexB], c = Mesh.Vertices[tri.IndexC];
        Vector3 o = origin, d = direction;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(d, n);
        // Parallel, or seen from the back: no hit.
        if (!(facing < 0f)) return false;
        Vector3 ao = o - a;
        float t = -Vector3.Dot(ao, n) / facing;
        if (!(t >= 0f)) return false;
        Vector3 q = ao + d * t;
        float nn = Vector3.Dot(n, n);
        float wc = Vector3.Dot(Vector3.Cross(e1, q), n) / nn;
        float wb = Vector3.Dot(Vector3.Cross(q, e2), n) / nn;
        if (wb < -EdgeTolerance || wc < -EdgeTolerance || wb + wc > 1f + EdgeTolerance) return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}

/// <summary>Places a collider's shape off the body's centre of mass (child colliders, centre offsets, rotated axes).</summary>
internal sealed class ColliderPlacedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}
