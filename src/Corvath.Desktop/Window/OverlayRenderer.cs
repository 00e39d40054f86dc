using System.Numerics;
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.UI;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>Draws the frame's 2D overlay (widgets, then the immediate-mode GUI) in screen pixels.</summary>
internal sealed class OverlayRenderer
{
    private const int RadialSegments = 96;
    private readonly GpuResources _gpu;
    private readonly TextDrawer _text;

    public OverlayRenderer(GpuResources gpu, FontCache fonts)
    {
        _gpu = gpu;
        _text = new TextDrawer(fonts);
    }

    public TextDrawer Text => _text;

    public int Draw(DrawList list)
    {
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var c in list.Items) DrawOne(c);
        Rlgl.EnableBackfaceCulling();
        return list.Count;
    }

    private void DrawOne(in DrawCommand c)
    {
        var r = c.Bounds;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var col = RlColors.From(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Rect:
                // (A turned rounded rectangle is drawn unturned: raylib has no turned rounded shape, and the turned
                // images of the menus are discs, which look the same at any turn.)
                if (c.Param > 0.5f && r.Width > 0 && r.Height > 0)
                    Raylib.DrawRectangleRounded(rect, Math.Clamp(c.Param / (MathF.Min(r.Width, r.Height) * 0.5f), 0, 1), 8, col);
                else if (c.Rotation != 0f)
                    Raylib.DrawRectanglePro(new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height), new Vector2(r.Width, r.Height) * 0.5f, c.Rotation, col);
                else Raylib.DrawRectangleRec(rect, col);
                break;
            case DrawKind.Texture:
            {
                var t = _gpu.Get(c.Texture);
                if (c.Rotation != 0f)
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height),
                        new Vector2(r.Width, r.Height) * 0.5f, c.Rotation, col);
                else Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, col);
                break;
            }
            case DrawKind.FillHorizontal:
            {
                float f = Math.Clamp(c.Param, 0, 1);
                if (c.Texture is null) { Raylib.DrawRectangleRec(rect with { Width = r.Width * f }, col); break; }
                var t = _gpu.Get(c.Texture);
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * f, t.Height), rect with { Width = r.Width * f }, Vector2.Zero, 0, col);
                break;
            }
            case DrawKind.FillRadial:
                Radial(c, col);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, col);
                break;
            case DrawKind.Text:
                _text.Draw(c);
                break;
        }
    }

    /// <summary>A pie of the rectangle: from the origin side, sweeping the fill amount of a full turn.</summary>
    private void Radial(in DrawCommand c, Raylib_cs.Color col)
    {
        var r = c.Bounds;
        float fill = Math.Clamp(c.Param, 0, 1);
        float start = c.FillOrigin switch { 0 => 180f, 1 => 90f, 3 => 270f, _ => 0f } + c.Rotation;
        float sweep = 360f * fill * (c.Clockwise ? 1 : -1);
        int segs = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        var center = r.Center;
        var tex = _gpu.Get(c.Texture);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = Edge(r, start, c.Round);
        for (int i = 1; i <= segs; i++)
        {
            var next = Edge(r, start + sweep * i / segs, c.Round);
            // Raylib culls triangles wound clockwise on screen; a clockwise fill's slices are wound that way, so
            // each slice goes out anticlockwise whichever way the fill runs (before, clockwise fills drew nothing).
            Vertex(center, r, col);
            if (Cross(prev - center, next - center) < 0f) { Vertex(prev, r, col); Vertex(next, r, col); }
            else { Vertex(next, r, col); Vertex(prev, r, col); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The point where a ray from the centre at a screen angle (0 up, clockwise) leaves the rectangle.
    private static Vector2 Edge(PixelRect r, float degrees, bool round)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        if (round) return r.Center + new Vector2(d.X * hw, d.Y * hh); // a disc's rim
        float s = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        return r.Center + d * s;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void Vertex(Vector2 p, PixelRect r, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
