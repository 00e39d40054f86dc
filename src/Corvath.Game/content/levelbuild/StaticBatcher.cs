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

    private sealed class Buffer
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colours = new();
        public readonly List<int> Triangles = new();
    }

    /// <summary>Adds one child object per batch under <paramref name="parent"/> and returns how many it made.</summary>
    public static int Build(SceneObject parent, IReadOnlyList<PlacedPiece> pieces, SceneryMaterials materials, PieceShapes shapes,
        Func<string, SceneObject> makeChild)
    {
        var groups = new Dictionary<string, (SceneryLook Look, List<Buffer> Buffers)>(StringComparer.Ordinal);
        var order = new List<string>();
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
            }
            var (mesh, scale) = shapes.For(placed);
            var buffer = group.Buffers[^1];
            if (buffer.Positions.Count + mesh.Vertices.Length > MaxVertices)
            {
                buffer = new Buffer();
                group.Buffers.Add(buffer);
            }
            Append(buffer, mesh, scale, placed, look.TileMetres, shade: piece.Role != PieceRole.Ground);
        }

        int made = 0;
        foreach (var key in order)
        {
            var (look, buffers) = groups[key];
            for (int i = 0; i < buffers.Count; i++)
            {
                var b = buffers[i];
                if (b.Positions.Count == 0) continue;
                var mesh = new Mesh($"Batch {look.Material.Name}") { Normals = b.Normals.ToArray(), UV = b.Uvs.ToArray(), Colors = b.Colours.ToArray() };
                mesh.Vertices = b.Positions.ToArray();
                mesh.Triangles = b.Triangles.ToArray();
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
                    var lifted = new Vector3[b.Positions.Count];
                    for (int v = 0; v < lifted.Length; v++) lifted[v] = b.Positions[v] + b.Normals[v] * 0.02f;
                    var glowMesh = new Mesh($"Glow {look.Material.Name}") { Normals = b.Normals.ToArray(), UV = b.Uvs.ToArray() };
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

    private static void Append(Buffer b, Mesh mesh, Vector3 scale, in PlacedPiece placed, float tile, bool shade)
    {
        int start = b.Positions.Count;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var rot = placed.Rotation;
        var centre = placed.Centre;
        float bottom = centre.Y - WorldHalfHeight(placed);
        float inv = 1f / MathF.Max(tile, 1e-3f);
        var invScale = new Vector3(Inv(scale.X), Inv(scale.Y), Inv(scale.Z));
        for (int i = 0; i < verts.Length; i++)
        {
            var p = centre + Vector3.Transform(verts[i] * scale, rot);
            var n0 = normals is not null && i < normals.Length ? normals[i] : Vector3.UnitY;
            var n = Vector3.Transform(n0 * invScale, rot);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            b.Positions.Add(p);
            b.Normals.Add(n);
            b.Uvs.Add(WorldUv(p, n) * inv);
            float k = 1f;
            if (shade)
            {
                // Darker toward the foot of a piece that stands on something.
                float above = p.Y - bottom;
                k = 0.74f + 0.26f * Math.Clamp(above / 0.9f, 0f, 1f);
            }
            b.Colours.Add(new Color(k, k, k, 1f));
        }
        foreach (int t in mesh.Triangles) b.Triangles.Add(start + t);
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
