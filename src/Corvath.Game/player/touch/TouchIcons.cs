/*
 * Paints the pictures for the on-screen controls in code and hands them out as shared textures.
 * Get looks an icon up in a cache and, on a miss, takes its list of shapes from Shapes and has
 * Paint turn it into alpha, asking Distance for every shape at every pixel. Disc and Ring go
 * through Paint too, at a larger size, and DiscOf recolours the finished Disc. Nothing removes a
 * texture from the static fields, so all callers get the same instance and must not change or
 * dispose it.
 */
using System.Numerics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Player.Touch;

/// <summary>The pictures on the on-screen controls.</summary>
public enum TouchIcon
{
    /// <summary>
    /// Each name also becomes part of its texture's name, and a new member needs its own arm in
    /// Shapes to show anything.
    /// </summary>
    None, Fire, Aim, Reload, Jump, Crouch, Prone, Sprint, LeanLeft, LeanRight, Use, Camera, Grenade, NextGrenade, Melee,
    Flashlight, Holster, Drop, BulletTime, Deadzone, Help, Menu, Pause, Next, Previous, FireMode, Weapon, Look,
}

/// <summary>
/// White pictures on a clear ground, painted once from a few shapes (discs, rings, strokes, triangles, boxes) with
/// smooth edges, and tinted when drawn. Shapes are given in a square from −1 to 1, y down.
/// </summary>
public static class TouchIcons
{
    public const int Size = 96;
    /// <summary>
    /// Also the lock object for itself, so two threads cannot paint the same icon twice.
    /// </summary>
    private static readonly Dictionary<TouchIcon, Texture> Cache = new();
    private static Texture? _disc, _ring;

    public static Texture Get(TouchIcon icon)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(icon, out var t)) Cache[icon] = t = Paint(icon.ToString(), Shapes(icon));
            return t;
        }
    }

    /// <summary>A filled disc (the controls' ground).</summary>
    public static Texture Disc => _disc ??= Paint("touch-disc", [new Shape(ShapeKind.Disc, Vector2.Zero, Vector2.Zero, 0.98f)], 128);

    /// <summary>
    /// Keyed by the whole colour, alpha included. Each different colour keeps a texture as large as
    /// Disc, so pass a small set of colours and not one that fades from frame to frame.
    /// </summary>
    private static readonly Dictionary<Color, Texture> Discs = new();

    /// <summary>A filled disc of one colour (for drawings that take no tint, such as a touch area's ground).</summary>
    public static Texture DiscOf(Color colour)
    {
        lock (Discs)
        {
            if (Discs.TryGetValue(colour, out var t)) return t;
            // The white disc supplies the smooth edge, so its alpha multiplies the colour's: a
            // colour of alpha 0.5 on an edge pixel of 0.5 gives 0.25.
            var white = Disc;
            // The count is read before the new entry goes in, so names run from 0 and do not
            // repeat.
            t = new Texture(white.Width, white.Height, "touch-disc-" + Discs.Count) { Wrap = TextureWrap.Clamp };
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                    t.SetPixel(x, y, colour with { A = colour.A * white.GetPixel(x, y).A });
            t.Apply();
            return Discs[colour] = t;
        }
    }

    /// <summary>A thin ring (the controls' rim).</summary>
    public static Texture Ring => _ring ??= Paint("touch-ring", [new Shape(ShapeKind.Ring, Vector2.Zero, Vector2.Zero, 0.94f, 0.05f)], 128);

    private enum ShapeKind { Disc, Ring, Stroke, Triangle, Box, BoxOutline, Arc }

    /// <summary>
    /// The fields change meaning with the kind. A is a centre for discs and rings, a corner or end
    /// for strokes, triangles and boxes, and the two angles for an arc, which is always centred on
    /// the origin. R is a radius, but a stroke's half width. W is half the thickness of rings, arcs
    /// and outlines.
    /// </summary>
    private readonly record struct Shape(ShapeKind Kind, Vector2 A, Vector2 B, float R, float W = 0f, Vector2 C = default);

    private static Shape Disc_(float x, float y, float r) => new(ShapeKind.Disc, new(x, y), default, r);
    /// <summary>
    /// The band reaches w to each side of the radius: r 0.5 with w 0.09 covers 0.41 to 0.59.
    /// </summary>
    private static Shape Ring_(float x, float y, float r, float w) => new(ShapeKind.Ring, new(x, y), default, r, w);
    private static Shape Line(float x0, float y0, float x1, float y1, float w = 0.09f) => new(ShapeKind.Stroke, new(x0, y0), new(x1, y1), w);
    private static Shape Tri(float x0, float y0, float x1, float y1, float x2, float y2) => new(ShapeKind.Triangle, new(x0, y0), new(x1, y1), 0f, 0f, new(x2, y2));
    /// <summary>
    /// The lower corner must come first in both x and y; swapped corners give Distance a negative
    /// half size and the box vanishes.
    /// </summary>
    private static Shape Box(float x0, float y0, float x1, float y1) => new(ShapeKind.Box, new(x0, y0), new(x1, y1), 0f);
    private static Shape Frame(float x0, float y0, float x1, float y1, float w = 0.08f) => new(ShapeKind.BoxOutline, new(x0, y0), new(x1, y1), 0f, w);
    /// <summary>A ring from angle <paramref name="from"/> to <paramref name="to"/> (degrees, 0 right, clockwise on screen).</summary>
    private static Shape Arc(float r, float w, float from, float to) => new(ShapeKind.Arc, new(from, to), default, r, w);

    /// <summary>
    /// Shapes only add to each other, so their order does not matter and none can cut a hole in
    /// another. LeanRight is LeanLeft with every x negated, so change both together. An icon
    /// without an arm gets no shapes and a fully clear picture.
    /// </summary>
    private static Shape[] Shapes(TouchIcon icon) => icon switch
    {
        TouchIcon.Fire => [Ring_(0, 0, 0.5f, 0.09f), Line(0, -0.92f, 0, -0.28f), Line(0, 0.28f, 0, 0.92f), Line(-0.92f, 0, -0.28f, 0), Line(0.28f, 0, 0.92f, 0), Disc_(0, 0, 0.11f)],
        TouchIcon.Aim => [Ring_(0, 0, 0.72f, 0.08f), Ring_(0, 0, 0.2f, 0.06f), Line(-0.72f, 0, -0.36f, 0, 0.05f), Line(0.36f, 0, 0.72f, 0, 0.05f), Line(0, -0.72f, 0, -0.36f, 0.05f), Line(0, 0.36f, 0, 0.72f, 0.05f)],
        TouchIcon.Reload => [Arc(0.58f, 0.11f, -60f, 230f), Tri(0.12f, -0.86f, 0.62f, -0.5f, 0.12f, -0.12f)],
        TouchIcon.Jump => [Line(-0.55f, 0.05f, 0, -0.5f, 0.12f), Line(0, -0.5f, 0.55f, 0.05f, 0.12f), Box(-0.6f, 0.52f, 0.6f, 0.68f)],
        TouchIcon.Crouch => [Line(-0.55f, -0.45f, 0, 0.1f, 0.12f), Line(0, 0.1f, 0.55f, -0.45f, 0.12f), Box(-0.6f, 0.5f, 0.6f, 0.66f)],
        TouchIcon.Prone => [Line(-0.55f, -0.65f, 0, -0.2f, 0.11f), Line(0, -0.2f, 0.55f, -0.65f, 0.11f), Line(-0.55f, -0.2f, 0, 0.25f, 0.11f), Line(0, 0.25f, 0.55f, -0.2f, 0.11f), Box(-0.7f, 0.52f, 0.7f, 0.66f)],
        TouchIcon.Sprint => [Line(-0.6f, -0.55f, -0.1f, 0, 0.11f), Line(-0.1f, 0, -0.6f, 0.55f, 0.11f), Line(0.0f, -0.55f, 0.5f, 0, 0.11f), Line(0.5f, 0, 0.0f, 0.55f, 0.11f)],
        TouchIcon.LeanLeft => [Line(0.35f, 0.75f, -0.1f, -0.35f, 0.12f), Tri(-0.5f, -0.2f, -0.05f, -0.8f, 0.2f, -0.2f), Box(-0.7f, 0.68f, 0.7f, 0.8f)],
        TouchIcon.LeanRight => [Line(-0.35f, 0.75f, 0.1f, -0.35f, 0.12f), Tri(0.5f, -0.2f, 0.05f, -0.8f, -0.2f, -0.2f), Box(-0.7f, 0.68f, 0.7f, 0.8f)],
        TouchIcon.Use => [Ring_(0, 0, 0.62f, 0.09f), Line(-0.26f, 0.02f, -0.04f, 0.26f, 0.1f), Line(-0.04f, 0.26f, 0.34f, -0.22f, 0.1f)],
        TouchIcon.Camera => [Frame(-0.75f, -0.42f, 0.75f, 0.55f), Ring_(0, 0.06f, 0.26f, 0.08f), Box(-0.3f, -0.62f, 0.2f, -0.42f)],
        TouchIcon.Grenade => [Disc_(0, 0.2f, 0.52f), Box(-0.2f, -0.58f, 0.22f, -0.3f), Line(0.2f, -0.5f, 0.62f, -0.2f, 0.07f), Ring_(-0.42f, -0.58f, 0.14f, 0.05f)],
        TouchIcon.NextGrenade => [Disc_(-0.2f, 0.2f, 0.42f), Box(-0.36f, -0.48f, -0.02f, -0.24f), Tri(0.42f, -0.3f, 0.9f, 0.1f, 0.42f, 0.5f)],
        TouchIcon.Melee => [Line(-0.6f, 0.6f, 0.5f, -0.5f, 0.13f), Tri(0.5f, -0.5f, 0.78f, -0.78f, 0.62f, -0.3f), Line(-0.62f, 0.22f, -0.22f, 0.62f, 0.1f)],
        TouchIcon.Flashlight => [Box(-0.8f, -0.17f, -0.15f, 0.17f), Tri(-0.15f, -0.17f, 0.25f, -0.45f, 0.25f, 0.45f), Tri(-0.15f, -0.17f, -0.15f, 0.17f, 0.25f, 0.45f), Line(0.45f, -0.5f, 0.85f, -0.7f, 0.06f), Line(0.5f, 0, 0.9f, 0, 0.06f), Line(0.45f, 0.5f, 0.85f, 0.7f, 0.06f)],
        TouchIcon.Holster => [Frame(-0.45f, 0.05f, 0.45f, 0.8f), Line(0, -0.85f, 0, 0.2f, 0.1f), Tri(-0.32f, -0.05f, 0.32f, -0.05f, 0, 0.35f)],
        TouchIcon.Drop => [Line(0, -0.8f, 0, 0.1f, 0.11f), Tri(-0.4f, 0.0f, 0.4f, 0.0f, 0, 0.45f), Box(-0.6f, 0.6f, 0.6f, 0.74f)],
        TouchIcon.BulletTime => [Ring_(0, 0.08f, 0.66f, 0.09f), Line(0, 0.08f, 0, -0.32f, 0.08f), Line(0, 0.08f, 0.3f, 0.3f, 0.08f), Box(-0.16f, -0.86f, 0.16f, -0.72f)],
        TouchIcon.Deadzone => [Frame(-0.6f, -0.45f, 0.6f, 0.45f, 0.07f), Disc_(0.22f, -0.1f, 0.14f), Line(-0.85f, 0, -0.65f, 0, 0.06f), Line(0.65f, 0, 0.85f, 0, 0.06f)],
        TouchIcon.Menu => [Box(-0.6f, -0.5f, 0.6f, -0.32f), Box(-0.6f, -0.09f, 0.6f, 0.09f), Box(-0.6f, 0.32f, 0.6f, 0.5f)],
        TouchIcon.Pause => [Box(-0.45f, -0.6f, -0.15f, 0.6f), Box(0.15f, -0.6f, 0.45f, 0.6f)],
        TouchIcon.Next => [Tri(-0.35f, -0.6f, 0.55f, 0, -0.35f, 0.6f)],
        TouchIcon.Previous => [Tri(0.35f, -0.6f, -0.55f, 0, 0.35f, 0.6f)],
        TouchIcon.FireMode => [Disc_(-0.5f, 0, 0.17f), Disc_(0, 0, 0.17f), Disc_(0.5f, 0, 0.17f), Box(-0.72f, 0.42f, 0.72f, 0.54f)],
        TouchIcon.Weapon => [Box(-0.8f, -0.3f, 0.6f, -0.05f), Box(0.6f, -0.22f, 0.85f, -0.12f), Box(-0.8f, -0.05f, -0.4f, 0.55f), Box(-0.25f, -0.05f, -0.05f, 0.25f)],
        TouchIcon.Look => [Ring_(0, 0, 0.28f, 0.08f), Tri(0, -0.9f, 0.2f, -0.55f, -0.2f, -0.55f), Tri(0, 0.9f, 0.2f, 0.55f, -0.2f, 0.55f), Tri(-0.9f, 0, -0.55f, 0.2f, -0.55f, -0.2f), Tri(0.9f, 0, 0.55f, 0.2f, 0.55f, -0.2f)],
        _ => [],
    };

    private static Texture Paint(string name, Shape[] shapes, int size = Size)
    {
        var t = new Texture(size, size, "touch-" + name) { Wrap = TextureWrap.Clamp };
        // One pixel's width in shape units, as the square is 2 wide: 2 / 96 is about 0.0208.
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's middle, which keeps the picture symmetrical: at 96 pixels
                // the first column is at about −0.99 and the last at 0.99.
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                float d = float.MaxValue;
                // The smallest distance wins, which joins the shapes into one. With no shapes d
                // stays at its huge start value and the alpha below clamps to 0.
                foreach (var s in shapes) d = MathF.Min(d, Distance(s, p));
                // Turns distance into coverage over a ramp one pixel wide: half a pixel inside
                // gives 1, on the edge 0.5, half a pixel outside 0. This relies on Distance being
                // in true shape units.
                float a = Math.Clamp(0.5f - d / px, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    // Signed distance from p to the shape (negative inside).
    private static float Distance(in Shape s, Vector2 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Disc: return Vector2.Distance(p, s.A) - s.R;
            case ShapeKind.Ring: return MathF.Abs(Vector2.Distance(p, s.A) - s.R) - s.W;
            case ShapeKind.Stroke:
            {
                var ab = s.B - s.A;
                // The nearest point along the stroke, held between its ends, which makes them
                // round. The small floor avoids dividing by zero when both ends coincide, and the
                // stroke is then a dot.
                float h = Math.Clamp(Vector2.Dot(p - s.A, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                return Vector2.Distance(p, s.A + ab * h) - s.R;
            }
            case ShapeKind.Box:
            case ShapeKind.BoxOutline:
            {
                var c = (s.A + s.B) * 0.5f;
                var half = (s.B - s.A) * 0.5f;
                var q = Vector2.Abs(p - c) - half;
                // The first term is the distance outside, the second the depth inside, and one of
                // them is 0. For the box (−0.6, 0.52) to (0.6, 0.68), half is (0.6, 0.08): its
                // centre gives −0.08 and the point (0.8, 0.6) gives 0.2.
                float box = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
                return s.Kind == ShapeKind.Box ? box : MathF.Abs(box) - s.W;
            }
            case ShapeKind.Triangle: return TriangleDistance(p, s.A, s.B, s.C);
            case ShapeKind.Arc:
            {
                float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
                float from = s.A.X, to = s.A.Y;
                // Atan2 gives −180 to 180, so the angle is raised by full turns until it reaches
                // from. For Reload's −60 to 230, −170 becomes 190 and lies on the arc, while −90
                // becomes 270 and falls in the gap. It is never lowered, so from must be −180 or
                // more.
                float a = angle;
                while (a < from) a += 360f;
                if (a <= to) return MathF.Abs(p.Length() - s.R) - s.W;
                // Past the ends: distance to the nearer end cap.
                var e0 = new Vector2(MathF.Cos(from * MathF.PI / 180f), MathF.Sin(from * MathF.PI / 180f)) * s.R;
                var e1 = new Vector2(MathF.Cos(to * MathF.PI / 180f), MathF.Sin(to * MathF.PI / 180f)) * s.R;
                // Taking off W here as well gives round ends as thick as the band.
                return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - s.W;
            }
        }
        return float.MaxValue;
    }

    private static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            return Vector2.Distance(p, a + ab * h);
        }
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d = MathF.Min(Edge(p, a, b), MathF.Min(Edge(p, b, c), Edge(p, c, a)));
        float c1 = Cross(b - a, p - a), c2 = Cross(c - b, p - b), c3 = Cross(a - c, p - c);
        // All three signs agree only inside the triangle. Accepting either sign lets corners be
        // listed in either direction, which the mirrored lean icons need.
        bool inside = (c1 >= 0 && c2 >= 0 && c3 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0);
        // Edge distances carry no sign, so without the minus only a thin outline would be painted.
        return inside ? -d : d;
    }
}
