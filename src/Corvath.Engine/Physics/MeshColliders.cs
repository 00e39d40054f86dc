using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

/// <summary>
/// Collision geometry from a triangle list. A triangle's front side is the one its normal (b − a) × (c − a) points to
/// (clockwise when seen from the front in our left-handed frame); rays and contacts ignore the back side.
/// </summary>
[SharedByCopies]
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>True when every index is in range and the index count is a multiple of three.</summary>
    public bool IsValid
    {
        get
        {
            if (Indices.Length == 0 || Indices.Length % 3 != 0) return false;
            foreach (int i in Indices) if ((uint)i >= (uint)Vertices.Length) return false;
            return true;
        }
    }
}

/// <summary>
/// A triangle-mesh collider. Non-convex meshes are static or kinematic only (on a dynamic body the convex hull is
/// used instead, with a log line); <see cref="Convex"/> uses the hull of the vertices and may move freely.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private bool _convex;

    public CollisionMesh? Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    public bool Convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    internal override bool NeedsStaticBody => !_convex;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var mesh = _mesh;
        if (mesh is null) return;
        if (!mesh.IsValid)
        {
            Engine.Log.Error($"MeshCollider on '{Name}': the mesh has {mesh.Indices.Length} indices for {mesh.Vertices.Length} vertices; it is ignored.");
            return;
        }
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = offset + Vector3.Transform(mesh.Vertices[i] * scale, rotation);

        bool dynamicOwner = Body?.Owner is { IsKinematic: false };
        if (_convex || dynamicOwner)
        {
            if (!_convex) Engine.Log.Warn($"MeshCollider on '{Name}' is not convex but sits on a dynamic body; its convex hull is used.");
            into.Add(new ColliderPointCloudShape(this, verts));
            return;
        }
        AddTriangles(this, into, verts, mesh.Indices);
    }

    internal static void AddTriangles(Collider owner, List<RigidBodyShape> into, JVector[] verts, int[] indices)
    {
        var tm = new TriangleMesh(verts, indices, true);
        int count = tm.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(owner, tm, i));
    }

}

/// <summary>
/// A height-field terrain: <see cref="Heights"/>[x, z] in metres above the object, spread evenly over
/// <see cref="Size"/> (x and z extents from the object's origin). Static; rays and bodies hit its top side.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[,] _heights = new float[2, 2];
    private Vector2 _size = new(10f, 10f);

    public float[,] Heights { get => _heights; set { _heights = value ?? new float[2, 2]; ShapeChanged(); } }

    /// <summary>Extent along world x (X) and z (Y) in metres.</summary>
    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override bool NeedsStaticBody => true;

    /// <summary>Height of the ground under a world point (bilinear, clamped to the grid), in world units.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var local = Transform.InverseTransformPoint(worldPosition);
        int nx = _heights.GetLength(0), nz = _heights.GetLength(1);
        if (nx < 2 || nz < 2) return Transform.Position.Y;
        float fx = Math.Clamp(local.X / _size.X * (nx - 1), 0, nx - 1);
        float fz = Math.Clamp(local.Z / _size.Y * (nz - 1), 0, nz - 1);
        int x0 = Math.Min((int)fx, nx - 2), z0 = Math.Min((int)fz, nz - 2);
        float tx = fx - x0, tz = fz - z0;
        float h = (_heights[x0, z0] * (1 - tx) + _heights[x0 + 1, z0] * tx) * (1 - tz)
                + (_heights[x0, z0 + 1] * (1 - tx) + _heights[x0 + 1, z0 + 1] * tx) * tz;
        return Transform.TransformPoint(new Vector3(local.X, h, local.Z)).Y;
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        int nx = _heights.GetLength(0), nz = _heights.GetLength(1);
        if (nx < 2 || nz < 2 || _size.X <= 0 || _size.Y <= 0)
        {
            Engine.Log.Error($"HeightFieldCollider on '{Name}' needs at least 2×2 heights and a positive size; it is ignored.");
            return;
        }
        var verts = new JVector[nx * nz];
        float dx = _size.X / (nx - 1), dz = _size.Y / (nz - 1);
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                verts[x * nz + z] = offset + Vector3.Transform(new Vector3(x * dx, _heights[x, z], z * dz) * scale, rotation);
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = a + 1, c = a + nz, d = c + 1;
                // (b − a) × (c − a) points up for +z then +x: both triangles face the sky.
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
            }
        MeshCollider.AddTriangles(this, into, verts, indices);
    }

    private protected override void CopyShapeData(Component source) => _heights = (float[,])_heights.Clone();
}
