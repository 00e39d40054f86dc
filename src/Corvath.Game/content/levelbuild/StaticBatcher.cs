using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Static batching: every placed piece of one look becomes part of one mesh in the template's own space, so
/// a whole environment draws in one call per material instead of one per piece (software GL pays about
/// 28 µs a call). Texture coordinates are laid out from world metres on the face's main plane, so boards and
/// bricks keep their size on long and short pieces alike; the lowest metre of every standing piece is shaded
/// a little darker (the ground contact a shadow would give). A batch is split before the renderer's 65,535
/// vertex limit.
/// </summary>
internal static class StaticBatcher
{
    public const int MaxVertices = 60000;

    // One batch mesh: the pieces it takes, in order, laid out once every piece is known.
    private sealed class Buffer
    {
        public readonly List<(Mesh Mesh, Vector3 Scale, PlacedPiece Placed, float Tile, bool Shade)> Parts = new();
        public int VertexCount, IndexCount;
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uvs = [];
        public Color[] Colours = [];
        public int[] Triangles = [];

        public void Add(Mesh mesh, Vector3 scale, in PlacedPiece placed, float tile, bool shade)
        {
            Parts.Add((mesh, scale, placed, tile, shade));
            VertexCount += mesh.Vertices.Length;
            IndexCount += mesh.Triangles.Length;
        }

        public void Fill()
        {
            Positions = new Vector3[VertexCount];
            Normals = new Vector3[VertexCount];
            Uvs = new Vector2[VertexCount];
            Colours = new Color[VertexCount];
            Triangles = new int[IndexCount];
            int v = 0, t = 0;
            foreach (var (mesh, scale, placed, tile, shade) in Parts) Append(this, ref v, ref t, mesh, scale, placed, tile, shade);
        }
    }

    /// <summary>Adds one child object per batch under <paramref name="parent"/> and returns how many it made.</summary>
    public static int Build(SceneObject parent, IReadOnlyList<PlacedPiece> pieces, SceneryMaterials materials, PieceShapes shapes,
        Func<string, SceneObject> makeChild)
    {
        var groups = new Dictionary<string, (SceneryLook Look, List<Buffer> Buffers)>(StringComparer.Ordinal);
        var order = new List<string>();
        var all = new List<Buffer>();
        foreach (var placed in pieces)
        {
            var piece = placed.Piece;
            if (piece.Kind == PieceKind.Prop) continue;
            var look = materials.Get(piece.Material, piece.Colour);
            if (!groups.TryGetValue(look.Key, out var group))
            {
                group = (look, new List<Buffer> { new() });
                groups[look.Key] = group;
                order.Add(look.Key);
                all.Add(group.Buffers[0]);
            }
            var (mesh, scale) = shapes.For(placed);
            var buffer = group.Buffers[^1];
            if (buffer.VertexCount + mesh.Vertices.Length > MaxVertices)
            {
                buffer = new Buffer();
                group.Buffers.Add(buffer);
                all.Add(buffer);
            }
            buffer.Add(mesh, scale, placed, look.TileMetres, shade: piece.Role != PieceRole.Ground);
        }
        // PERF: the batches are laid out side by side; each is its own arrays, filled in its pieces' order.
        Parallel.For(0, all.Count, i => all[i].Fill());

        int made = 0;
        foreach (var key in order)
        {
            var (look, buffers) = groups[key];
            for (int i = 0; i < buffers.Count; i++)
            {
                var b = buffers[i];
                if (b.VertexCount == 0) continue;
                var mesh = new Mesh($"Batch {look.Material.Name}") { Normals = b.Normals, UV = b.Uvs, Colors = b.Colours };
                mesh.Vertices = b.Positions;
                mesh.Triangles = b.Triangles;
                var go = makeChild(buffers.Count > 1 ? $"Batch {look.Material.Name} {i + 1}" : $"Batch {look.Material.Name}");
                go.Transform.SetParent(parent.Transform, worldPositionStays: false);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = look.Material;
                r.IsStatic = true;
                r.Shadows = ShadowMode.Off;
                made++;
                if (look.Glow is { } glow)
                {
                    // The window glow: the same faces lifted 2 cm off the wall, so it never fights the facade for depth.
                    var lifted = new Vector3[b.VertexCount];
                    for (int v = 0; v < lifted.Length; v++) lifted[v] = b.Positions[v] + b.Normals[v] * 0.02f;
                    var glowMesh = new Mesh($"Glow {look.Material.Name}") { Normals = (Vector3[])b.Normals.Clone(), UV = (Vector2[])b.Uvs.Clone() };
                    glowMesh.Vertices = lifted;
                    glowMesh.Triangles = mesh.Triangles;
                    var g = makeChild($"Glow {look.Material.Name}");
                    g.Transform.SetParent(parent.Transform, worldPositionStays: false);
                    var gr = g.AddComponent<MeshRenderer>();
                    gr.Mesh = glowMesh;
                    gr.SharedMaterial = glow;
                    gr.IsStatic = true;
                    gr.Shadows = ShadowMode.Off;
                    g.AddComponent<NightGlow>().Renderer = gr;
                    made++;
                }
            }
        }
        return made;
    }

    private static void Append(Buffer b, ref int v, ref int t, Mesh mesh, Vector3 scale, in PlacedPiece placed, float tile, bool shade)
    {
        int start = v;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var rot = placed.Rotation;
        var centre = placed.Centre;
        float bottom = centre.Y - WorldHalfHeight(placed);
        float inv = 1f / MathF.Max(tile, 1e-3f);
        var invScale = new Vector3(Inv(scale.X), Inv(scale.Y), Inv(scale.Z));
        for (int i = 0; i < verts.Length; i++, v++)
        {
            var p = centre + Vector3.Transform(verts[i] * scale, rot);
            var n0 = normals is not null && i < normals.Length ? normals[i] : Vector3.UnitY;
            var n = Vector3.Transform(n0 * invScale, rot);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            b.Positions[v] = p;
            b.Normals[v] = n;
            b.Uvs[v] = WorldUv(p, n) * inv;
            float k = 1f;
            if (shade)
            {
                // Darker toward the foot of a piece that stands on something.
                float above = p.Y - bottom;
                k = 0.74f + 0.26f * Math.Clamp(above / 0.9f, 0f, 1f);
            }
            b.Colours[v] = new Color(k, k, k, 1f);
        }
        foreach (int i in mesh.Triangles) b.Triangles[t++] = start + i;
    }

    // World metres on the plane the face mostly looks along: ground and tops use X/Z, walls X/Y or Z/Y.
    private static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z);
        if (a.X >= a.Z) return new Vector2(p.Z, p.Y);
        return new Vector2(p.X, p.Y);
    }

    private static float WorldHalfHeight(in PlacedPiece placed)
    {
        var h = placed.HalfSize;
        var r = placed.Rotation;
        // Half the vertical extent of the turned box.
        var ax = Vector3.Transform(new Vector3(h.X, 0, 0), r);
        var ay = Vector3.Transform(new Vector3(0, h.Y, 0), r);
        var az = Vector3.Transform(new Vector3(0, 0, h.Z), r);
        return MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
    }

    private static float Inv(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 0f;
}
