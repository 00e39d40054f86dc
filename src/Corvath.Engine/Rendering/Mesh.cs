using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Triangle geometry in the game's frame: positions, normals, texture coordinates and indices, one list of
/// triangles per sub-mesh (a renderer draws sub-mesh i with material i). A triangle (a, b, c) faces the side
/// that cross(b − a, c − a) points to. The backend uploads a mesh on first draw and again when
/// <see cref="Version"/> changes.
/// </summary>
[SharedByCopies]
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); }
    }

    public Vector3[]? Normals { get; set; }
    public Vector2[]? UV { get; set; }
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public UI.Color[]? Colors { get; set; }

    /// <summary>The triangles of every sub-mesh together.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            var all = new List<int>();
            foreach (var s in _subMeshes) all.AddRange(s);
            return all.ToArray();
        }
        set { _subMeshes = [value ?? []]; Changed(); }
    }

    public int SubMeshCount => _subMeshes.Length;

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Length) Array.Resize(ref _subMeshes, subMesh + 1);
        for (int i = 0; i < _subMeshes.Length; i++) _subMeshes[i] ??= [];
        _subMeshes[subMesh] = triangles ?? [];
        Changed();
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length / 3;
            return n;
        }
    }

    /// <summary>Axis-aligned bounds of the vertices in local space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    /// <summary>Radius of a sphere about the local origin that holds every vertex (for culling).</summary>
    public float BoundingRadius { get; private set; }

    /// <summary>Increments on every geometry change.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's uploaded copy (opaque to the engine).</summary>
    public object? BackendHandle { get; set; }

    private Func<Mesh>? _coarserBuilder;
    private Mesh? _coarser;
    private int _coarserFor;

    /// <summary>
    /// A simpler stand-in drawn when the mesh covers few pixels (a turned shape with half its segments), made on first
    /// use; null when there is none or the mesh was changed after the stand-in was given (it would no longer match).
    /// </summary>
    public Mesh? Coarser
    {
        get
        {
            if (_coarserBuilder is null || Version != _coarserFor) return null;
            return _coarser ??= _coarserBuilder();
        }
    }

    /// <summary>Gives the mesh, as it is now, a simpler stand-in for small draws (see <see cref="Coarser"/>).</summary>
    public void SetCoarser(Func<Mesh>? builder)
    {
        _coarserBuilder = builder;
        _coarser = null;
        _coarserFor = Version;
    }

    /// <summary>Call after editing arrays in place.</summary>
    public void Changed()
    {
        Version++;
        if (_vertices.Length == 0) { Bounds = (Vector3.Zero, Vector3.Zero); BoundingRadius = 0; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        float r2 = 0;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            r2 = MathF.Max(r2, v.LengthSquared());
        }
        Bounds = (min, max);
        BoundingRadius = MathF.Sqrt(r2);
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }
}
