using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Game.Levels.Data;

/// <summary>
/// A primitive piece in world space: prop groups expanded, the group's position, rotation and scale
/// applied. <see cref="Owner"/> is the id of the top-level piece or prop it came from (what a target's
/// "on" names), <see cref="HalfSize"/> half the world extents along the piece's own axes.
/// </summary>
public readonly record struct PlacedPiece(PieceDef Piece, string? Owner, Vector3 Centre, Quaternion Rotation, Vector3 HalfSize)
{
    /// <summary>True when the piece's top face points straight up (within about 3°).</summary>
    public bool IsLevel => Vector3.Transform(Vec.Up, Rotation).Y >= 0.9986f;

    public float Top => Centre.Y + HalfSize.Y;

    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Centre, Quaternion.Inverse(Rotation));

    /// <summary>Whether a point lies inside the piece's bounding box (round kinds use their box too).</summary>
    public bool Contains(Vector3 world, float margin = 0f)
    {
        var l = ToLocal(world);
        return MathF.Abs(l.X) <= HalfSize.X + margin && MathF.Abs(l.Y) <= HalfSize.Y + margin
            && MathF.Abs(l.Z) <= HalfSize.Z + margin;
    }

    /// <summary>Whether a point's horizontal position lies over the piece's top face.</summary>
    public bool IsOverTop(Vector3 world)
    {
        var l = ToLocal(world);
        switch (Piece.Kind)
        {
            case PieceKind.Box or PieceKind.Plane:
                return MathF.Abs(l.X) <= HalfSize.X && MathF.Abs(l.Z) <= HalfSize.Z;
            case PieceKind.Cylinder:
                return Round(l, HalfSize.X);
            case PieceKind.Lathe:
                float scale = Piece.Size.X > 0f ? HalfSize.X * 2f / Piece.Size.X : 1f;
                return Round(l, Piece.Profile[^1].X * scale);
            default:
                return false; // spheres, capsules and cones have no flat top to stand things on
        }
    }

    /// <summary>
    /// The fraction (0..1) along the segment from <paramref name="from"/> to <paramref name="to"/> where it
    /// first enters the piece's box, or null when it misses.
    /// </summary>
    public float? SegmentHit(Vector3 from, Vector3 to)
    {
        var inv = Quaternion.Inverse(Rotation);
        var o = Vector3.Transform(from - Centre, inv);
        var d = Vector3.Transform(to - from, inv);
        float tMin = 0f, tMax = 1f;
        if (!Slab(o.X, d.X, HalfSize.X, ref tMin, ref tMax)) return null;
        if (!Slab(o.Y, d.Y, HalfSize.Y, ref tMin, ref tMax)) return null;
        if (!Slab(o.Z, d.Z, HalfSize.Z, ref tMin, ref tMax)) return null;
        return tMin;
    }

    private static bool Round(Vector3 local, float radius) => local.X * local.X + local.Z * local.Z <= radius * radius;

    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-8f) return MathF.Abs(o) <= half;
        float t1 = (-half - o) / d, t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}

/// <summary>Expands pieces and prop groups into world-space primitives.</summary>
public static class Placement
{
    public static List<PlacedPiece> Flatten(IEnumerable<PieceDef> pieces, IReadOnlyDictionary<string, PropGroupDef> props)
    {
        var result = new List<PlacedPiece>();
        foreach (var piece in pieces)
        {
            if (piece.Kind != PieceKind.Prop)
            {
                result.Add(new PlacedPiece(piece, piece.Id, piece.Position, piece.Orientation, piece.Size * 0.5f));
                continue;
            }
            if (piece.Prop is null || !props.TryGetValue(piece.Prop, out var group)) continue;
            var rot = piece.Orientation;
            foreach (var part in group.Pieces)
            {
                var centre = piece.Position + Vector3.Transform(part.Position * piece.Scale, rot);
                result.Add(new PlacedPiece(part, piece.Id, centre, rot * part.Orientation, part.Size * (0.5f * piece.Scale)));
            }
        }
        return result;
    }
}
