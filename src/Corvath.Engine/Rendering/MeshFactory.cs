using System.Numerics;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Procedural meshes centred on the origin in the game's frame. Round shapes are lathes: a profile of
/// (radius, height) points turned about the Y axis; a point given twice makes a hard edge there.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size (default 1 m cube).</summary>
    public static Mesh Box(float sx = 1, float sy = 1, float sz = 1)
    {
        var b = new MeshBuilder();
        var h = new Vector3(sx, sy, sz) * 0.5f;
        b.Quad(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        b.Quad(new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        b.Quad(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        b.Quad(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        b.Quad(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Vector3.UnitY);
        b.Quad(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY);
        return b.Build("Box");
    }

    /// <summary>A flat square in the XZ plane facing up (default 10 m, 10 cells a side).</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        float step = size / cells, half = size * 0.5f;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                var c = new Vector3(-half + (x + 0.5f) * step, 0, -half + (z + 0.5f) * step);
                b.Quad(c, new Vector3(step * 0.5f, 0, 0), new Vector3(0, 0, step * 0.5f), Vector3.UnitY,
                    new Vector2((float)x / cells, (float)z / cells), new Vector2(1f / cells, 1f / cells));
            }
        return b.Build("Plane");
    }

    /// <summary>A 1×1 square in the XY plane whose front faces −Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder();
        b.Quad(Vector3.Zero, new Vector3(-size * 0.5f, 0, 0), new Vector3(0, size * 0.5f, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var profile = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            profile.Add(new Vector2(radius * MathF.Sin(phi), -radius * MathF.Cos(phi)));
        }
        var mesh = Lathe(profile, segments, "Sphere");
        if (segments >= CoarserFrom) mesh.SetCoarser(() => Sphere(radius, segments / 2, Math.Max(4, rings / 2)));
        return mesh;
    }

    /// <summary>Turned shapes of at least this many segments get a stand-in of half as many for small draws.</summary>
    public const int CoarserFrom = 12;

    /// <summary>A closed cylinder along Y (default 1 m across, 2 m high).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        float h = height * 0.5f;
        return Lathe([new(0, -h), new(radius, -h), new(radius, -h), new(radius, h), new(radius, h), new(0, h)], segments, "Cylinder");
    }

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float h = height * 0.5f;
        return Lathe([new(0, -h), new(radius, -h), new(radius, -h), new(0, h)], segments, "Cone");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float straight = MathF.Max(0, height * 0.5f - radius);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(radius * MathF.Sin(phi), -straight - radius * MathF.Cos(phi)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            profile.Add(new Vector2(radius * MathF.Sin(phi), straight - radius * MathF.Cos(phi)));
        }
        return Lathe(profile, segments, "Capsule");
    }

    /// <summary>A glass bottle about 0.32 m high standing on the origin's plane (centred at half height).</summary>
    public static Mesh Bottle(float height = 0.32f, int segments = 20)
    {
        float s = height / 0.32f, y0 = -height * 0.5f;
        Vector2 P(float r, float y) => new(r * s, y0 + y * s);
        return Lathe([P(0, 0), P(0.036f, 0), P(0.036f, 0), P(0.038f, 0.01f), P(0.038f, 0.19f), P(0.032f, 0.22f),
            P(0.016f, 0.255f), P(0.013f, 0.29f), P(0.015f, 0.305f), P(0.015f, 0.32f), P(0.015f, 0.32f), P(0, 0.32f)], segments, "Bottle");
    }

    /// <summary>Turns a profile of (radius, height) points, bottom to top, about the Y axis.</summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, string name = "Lathe")
    {
        var mesh = Turn(profile, segments, name);
        if (segments >= CoarserFrom && mesh.TriangleCount > 0)
        {
            var kept = profile.ToArray();
            mesh.SetCoarser(() => Turn(kept, segments / 2, name));
        }
        return mesh;
    }

    private static Mesh Turn(IReadOnlyList<Vector2> profile, int segments, string name)
    {
        segments = Math.Max(3, segments);
        int n = profile.Count;
        var b = new MeshBuilder();
        if (n < 2) return b.Build(name);
        var pn = ProfileNormals(profile);
        float total = 0;
        var along = new float[n];
        for (int i = 1; i < n; i++) along[i] = total += Vector2.Distance(profile[i], profile[i - 1]);
        for (int i = 0; i < n; i++)
            for (int j = 0; j <= segments; j++)
            {
                float t = MathF.Tau * j / segments, c = MathF.Cos(t), s = MathF.Sin(t);
                b.Vertex(new Vector3(profile[i].X * c, profile[i].Y, profile[i].X * s),
                    Vector3.Normalize(new Vector3(pn[i].X * c, pn[i].Y, pn[i].X * s)),
                    new Vector2((float)j / segments, total > 0 ? along[i] / total : 0));
            }
        int row = segments + 1;
        for (int i = 0; i + 1 < n; i++)
        {
            if (profile[i] == profile[i + 1]) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, bb = a + 1, c = a + row, d = c + 1;
                b.Triangle(a, c, bb);
                b.Triangle(bb, c, d);
            }
        }
        return b.Build(name);
    }

    private static Vector2[] ProfileNormals(IReadOnlyList<Vector2> p)
    {
        int n = p.Count;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 sum = Vector2.Zero;
            if (i > 0 && p[i - 1] != p[i]) sum += SegmentNormal(p[i - 1], p[i]);
            if (i + 1 < n && p[i + 1] != p[i]) sum += SegmentNormal(p[i], p[i + 1]);
            result[i] = sum.LengthSquared() > 0 ? Vector2.Normalize(sum) : Vector2.UnitY;
        }
        return result;
    }

    // The outward side of a profile segment walked bottom to top: (dy, −dr).
    private static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return Vector2.Normalize(new Vector2(d.Y, -d.X));
    }
}
