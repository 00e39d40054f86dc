using System.Numerics;
using Corvath.Engine.Rendering;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Meshes of the targets, standing on their origin (the target's foot point). A bottle is turned from its
/// profile (sub-mesh 0, glass), with a label band just outside the glass (sub-mesh 1) and a cap (sub-mesh 2).
/// A fruit is turned from its shape (sub-mesh 0, skin) with a stem (sub-mesh 1) and, for apples and pears,
/// a leaf (sub-mesh 2). One mesh per variant, shared by every target of it.
/// </summary>
internal static class TargetMeshes
{
    private const int Segments = 20;

    public static Mesh Bottle(TargetTypeDef type)
    {
        var profile = type.Profile;
        float top = 0f, topRadius = 0.012f;
        foreach (var p in profile) { if (p.Y >= top) { top = p.Y; topRadius = p.X; } }
        var body = new List<Vector2> { new(0f, 0f) };
        if (profile.Count > 0) body.Add(new Vector2(profile[0].X * 0.92f, 0f));
        body.AddRange(profile);
        // The lip folds into the neck, so the glass has an opening rather than a flat lid.
        body.Add(new Vector2(topRadius * 0.7f, top));
        body.Add(new Vector2(topRadius * 0.7f, top - 0.01f));
        var glass = MeshFactory.Lathe(body, Segments, "Bottle glass");

        float from = MathF.Max(0f, type.LabelFrom), to = MathF.Max(from + 0.005f, type.LabelTo);
        float r = MaxRadius(profile, from, to) + 0.0012f;
        var label = MeshFactory.Lathe([new(r, from), new(r, to)], Segments, "Label");

        var cap = MeshFactory.Lathe([new(0f, top - 0.012f), new(topRadius * 1.12f, top - 0.012f), new(topRadius * 1.12f, top - 0.012f),
            new(topRadius * 1.12f, top + 0.002f), new(topRadius * 1.12f, top + 0.002f), new(0f, top + 0.002f)], 12, "Cap");
        return Combine("Bottle " + type.Variant, glass, label, cap);
    }

    public static Mesh Fruit(TargetTypeDef type)
    {
        float h = type.Height, r = type.Diameter * 0.5f;
        var outline = new List<Vector2>();
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;                 // 0 at the foot, 1 at the top
            float phi = MathF.PI * t;
            float radius, y;
            switch (type.Shape)
            {
                case "pear":
                {
                    // A fat bottom bulb narrowing into a neck.
                    float bulb = MathF.Sin(phi);
                    float neck = 1f - 0.5f * Smooth(0.45f, 0.9f, t);
                    radius = r * bulb * neck;
                    y = h * (0.5f - 0.5f * MathF.Cos(phi));
                    break;
                }
                case "long":
                    // Pointed at both ends, like a lemon.
                    radius = r * MathF.Pow(MathF.Sin(phi), 0.75f);
                    y = h * (0.5f - 0.5f * MathF.Cos(phi));
                    break;
                default:
                    // Round fruit and melons: squashed spheres, with a shallow dimple at the stem.
                    radius = r * MathF.Sin(phi);
                    y = h * (0.5f - 0.5f * MathF.Cos(phi));
                    if (type.Shape == "round" && t > 0.85f) y -= h * 0.12f * Smooth(0.85f, 1f, t);
                    break;
            }
            outline.Add(new Vector2(radius, y));
        }
        outline[^1] = new Vector2(0f, outline[^1].Y);
        float stemBase = outline[^1].Y;
        var skin = MeshFactory.Lathe(outline, Segments, "Fruit skin");
        float sr = MathF.Max(0.0025f, r * 0.06f), sh = MathF.Max(0.012f, h * 0.18f);
        var stem = MeshFactory.Lathe([new(0f, stemBase), new(sr, stemBase), new(sr, stemBase), new(sr * 0.8f, stemBase + sh),
            new(sr * 0.8f, stemBase + sh), new(0f, stemBase + sh)], 6, "Stem");
        if (type.Shape is not ("round" or "pear")) return Combine("Fruit " + type.Variant, skin, stem);
        var leaf = Transformed(MeshFactory.Sphere(0.5f, 8, 5), Matrix4x4.CreateScale(r * 0.55f, r * 0.06f, r * 0.28f)
            * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(r * 0.22f, stemBase + sh * 0.7f, 0f));
        return Combine("Fruit " + type.Variant, skin, stem, leaf);
    }

    private static float MaxRadius(IReadOnlyList<Vector2> profile, float from, float to)
    {
        float best = 0f;
        for (int i = 0; i < profile.Count; i++)
        {
            if (profile[i].Y >= from && profile[i].Y <= to) best = MathF.Max(best, profile[i].X);
            if (i > 0) best = MathF.Max(best, Interpolate(profile[i - 1], profile[i], from, to));
        }
        return best > 0f ? best : profile.Count > 0 ? profile[0].X : 0.03f;
    }

    private static float Interpolate(Vector2 a, Vector2 b, float from, float to)
    {
        float best = 0f;
        foreach (float y in new[] { from, to })
            if (y >= MathF.Min(a.Y, b.Y) && y <= MathF.Max(a.Y, b.Y) && MathF.Abs(b.Y - a.Y) > 1e-6f)
                best = MathF.Max(best, a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y));
        return best;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Mesh Transformed(Mesh m, Matrix4x4 t)
    {
        var b = new MeshBuilder();
        b.Append(m, t);
        return b.Build(m.Name);
    }

    /// <summary>Puts meshes one after another as sub-meshes 0, 1, 2 ... of one mesh.</summary>
    private static Mesh Combine(string name, params Mesh[] parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var subs = new List<int[]>();
        foreach (var p in parts)
        {
            int start = pos.Count;
            pos.AddRange(p.Vertices);
            nrm.AddRange(p.Normals ?? new Vector3[p.Vertices.Length]);
            uv.AddRange(p.UV ?? new Vector2[p.Vertices.Length]);
            var tris = p.Triangles;
            var shifted = new int[tris.Length];
            for (int i = 0; i < tris.Length; i++) shifted[i] = tris[i] + start;
            subs.Add(shifted);
        }
        var mesh = new Mesh(name) { Normals = nrm.ToArray(), UV = uv.ToArray() };
        mesh.Vertices = pos.ToArray();
        for (int s = 0; s < subs.Count; s++) mesh.SetTriangles(subs[s], s);
        return mesh;
    }
}
