using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

/// <summary>Collects vertices and triangles for meshes composed in code.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle that faces the side cross(b − a, c − a) points to.</summary>
    public void Triangle(int a, int b, int c)
    {
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
    }

    /// <summary>A flat rectangle centred at <paramref name="center"/> spanning ±u and ±v, facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Vector2? uvOrigin = null, Vector2? uvSize = null)
    {
        var o = uvOrigin ?? Vector2.Zero;
        var s = uvSize ?? Vector2.One;
        int i0 = Vertex(center - u - v, normal, o);
        int i1 = Vertex(center + u - v, normal, o + new Vector2(s.X, 0));
        int i2 = Vertex(center + u + v, normal, o + s);
        int i3 = Vertex(center - u + v, normal, o + new Vector2(0, s.Y));
        if (Vector3.Dot(Vector3.Cross(u, v), normal) >= 0) { Triangle(i0, i1, i2); Triangle(i0, i2, i3); }
        else { Triangle(i0, i2, i1); Triangle(i0, i3, i2); }
    }

    /// <summary>Appends another mesh moved by a local-to-parent matrix (for meshes made of parts).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        int start = _positions.Count;
        var normals = mesh.Normals;
        var uvs = mesh.UV;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = normals is not null && i < normals.Length ? Vector3.TransformNormal(normals[i], transform) : Vector3.UnitY;
            Vertex(Vector3.Transform(mesh.Vertices[i], transform), n.LengthSquared() > 0 ? Vector3.Normalize(n) : n,
                uvs is not null && i < uvs.Length ? uvs[i] : Vector2.Zero);
        }
        foreach (int t in mesh.Triangles) _triangles.Add(start + t);
    }

    public Mesh Build(string name = "Mesh")
    {
        var m = new Mesh(name) { Normals = _normals.ToArray(), UV = _uvs.ToArray() };
        m.Vertices = _positions.ToArray();
        m.Triangles = _triangles.ToArray();
        return m;
    }
}
