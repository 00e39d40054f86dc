using System.Numerics;
using Corvath.Engine.Rendering;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The unit meshes pieces are drawn from, made once and shared: a 1 m box, cylinder, sphere and cone
/// centred on the origin, and a flat 1 m square facing up. Capsules and lathes depend on their proportions,
/// so they are made per size and profile and kept by those.
/// </summary>
internal sealed class PieceShapes
{
    public const int RoundSegments = 18;

    private readonly Dictionary<string, Mesh> _bySize = new(StringComparer.Ordinal);

    public Mesh Box { get; } = MeshFactory.Box();
    public Mesh Cylinder { get; } = MeshFactory.Cylinder(0.5f, 1f, RoundSegments);
    public Mesh Sphere { get; } = MeshFactory.Sphere(0.5f, RoundSegments, 12);
    public Mesh Cone { get; } = MeshFactory.Cone(0.5f, 1f, RoundSegments);
    public Mesh Plane { get; } = FlatSquare();

    // Coarser round shapes for small pieces (fruit in a crate, bolts, lamp heads): a full-detail sphere is
    // 430 triangles, and software GL pays for every vertex of every batch each frame.
    private readonly Mesh _smallSphere = MeshFactory.Sphere(0.5f, 8, 5), _mediumSphere = MeshFactory.Sphere(0.5f, 12, 8);
    private readonly Mesh _smallCylinder = MeshFactory.Cylinder(0.5f, 1f, 8), _mediumCylinder = MeshFactory.Cylinder(0.5f, 1f, 12);

    /// <summary>Largest extent below which a round piece gets the coarse mesh, and the medium one.</summary>
    public const float SmallPiece = 0.3f, MediumPiece = 1.5f;

    /// <summary>The mesh a placed piece is drawn with and the scale that stretches it to the piece's size.</summary>
    public (Mesh Mesh, Vector3 Scale) For(in PlacedPiece placed)
    {
        var size = placed.HalfSize * 2f;
        var piece = placed.Piece;
        switch (piece.Kind)
        {
            case PieceKind.Box: return (Box, size);
            case PieceKind.Cylinder: return (Pick(size, _smallCylinder, _mediumCylinder, Cylinder), size);
            case PieceKind.Sphere: return (Pick(size, _smallSphere, _mediumSphere, Sphere), size);
            case PieceKind.Cone: return (Cone, size);
            case PieceKind.Plane: return (Plane, new Vector3(size.X, 1f, size.Z));
            case PieceKind.Capsule:
            {
                // Made at its own size so the rounded ends stay round.
                string key = $"capsule:{size.X:0.###}:{size.Y:0.###}:{size.Z:0.###}";
                if (!_bySize.TryGetValue(key, out var mesh))
                    _bySize[key] = mesh = MeshFactory.Capsule(MathF.Max(size.X, size.Z) * 0.5f, size.Y, RoundSegments, 6);
                return (mesh, new Vector3(size.X / MathF.Max(size.X, size.Z), 1f, size.Z / MathF.Max(size.X, size.Z)));
            }
            case PieceKind.Lathe:
            {
                var mesh = Lathe(piece.Profile);
                var own = piece.Size;
                return (mesh, new Vector3(Div(size.X, own.X), Div(size.Y, own.Y), Div(size.Z, own.Z)));
            }
            default: return (Box, size);
        }
    }

    /// <summary>A turned shape from (radius, height above its base) points, centred on its bounding box.</summary>
    public Mesh Lathe(IReadOnlyList<Vector2> profile)
    {
        var key = new System.Text.StringBuilder("lathe");
        foreach (var p in profile) key.Append(':').Append(p.X.ToString("0.####")).Append(',').Append(p.Y.ToString("0.####"));
        string k = key.ToString();
        if (_bySize.TryGetValue(k, out var mesh)) return mesh;
        float top = 0f;
        foreach (var p in profile) top = MathF.Max(top, p.Y);
        var centred = new List<Vector2>(profile.Count + 4);
        // Close the bottom and the top so the turned shape is solid from every side.
        if (profile.Count > 0 && profile[0].X > 0f) { centred.Add(new Vector2(0f, profile[0].Y - top * 0.5f)); centred.Add(new Vector2(profile[0].X, profile[0].Y - top * 0.5f)); }
        foreach (var p in profile) centred.Add(new Vector2(p.X, p.Y - top * 0.5f));
        if (profile.Count > 0 && profile[^1].X > 0f) { centred.Add(centred[^1]); centred.Add(new Vector2(0f, profile[^1].Y - top * 0.5f)); }
        mesh = MeshFactory.Lathe(centred, RoundSegments, "Lathe");
        _bySize[k] = mesh;
        return mesh;
    }

    private static Mesh Pick(Vector3 size, Mesh small, Mesh medium, Mesh full)
    {
        float extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return extent < SmallPiece ? small : extent < MediumPiece ? medium : full;
    }

    private static float Div(float a, float b) => b > 1e-5f ? a / b : 1f;

    private static Mesh FlatSquare()
    {
        var b = new MeshBuilder();
        b.Quad(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0, -0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }
}
