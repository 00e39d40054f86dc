using System.Numerics;
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.UI;

/// <summary>A rectangle in screen pixels from the top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

public enum DrawKind { Rect, Texture, FillHorizontal, FillRadial, Text, Circle }

/// <summary>One thing the 2D overlay draws. Texts are drawn by the backend with the game's font.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public PixelRect Bounds;
    public Color Color;
    public Texture? Texture;
    /// <summary>Corner radius in pixels (Rect, Texture) or fill amount 0..1 (fills).</summary>
    public float Param;
    /// <summary>Radial fills: 0 bottom, 1 right, 2 top, 3 left; and whether they run clockwise.</summary>
    public int FillOrigin;
    public bool Clockwise;
    public string? Text;
    /// <summary>Font size in pixels (rich-text sizes are scaled by the same factor).</summary>
    public float FontSize;
    /// <summary>Screen pixels per text unit, to scale rich-text sizes.</summary>
    public float TextScale;
    public TextPlacement Alignment;
    public bool RichText;
    public bool WordWrap;
    public bool Bold;
    public string? Font;
    /// <summary>Degrees clockwise on screen about the bounds' centre (rects, textures and radial fills; an image
    /// turned about its z axis, a loading ring say).</summary>
    public float Rotation;
    /// <summary>Radial fills: the image is a disc (its corners rounded by half its size), so the fill sweeps an ellipse.</summary>
    public bool Round;
}

/// <summary>The overlay of one frame: widgets first, then the immediate-mode GUI, in drawing order.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in DrawCommand c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = c;
    }

    public void Rect(PixelRect r, Color c, float radius = 0, float rotation = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = r, Color = c, Param = radius, Rotation = rotation });

    public void Texture(PixelRect r, Texture t, Color tint, float radius = 0, float rotation = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Bounds = r, Color = tint, Texture = t, Param = radius, Rotation = rotation });

    public void Text(PixelRect r, string text, float fontSize, Color c, TextPlacement align, bool rich, bool wrap, float textScale = 1f,
        string? font = null, bool bold = false) =>
        Add(new DrawCommand
        {
            Kind = DrawKind.Text, Bounds = r, Text = text, FontSize = fontSize, Color = c, Alignment = align, RichText = rich,
            WordWrap = wrap, TextScale = textScale, Font = font, Bold = bold,
        });
}
