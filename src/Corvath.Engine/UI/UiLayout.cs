using System.Numerics;

namespace Corvath.Engine.UI;

/// <summary>A rectangle in canvas units, y up from the canvas's bottom-left.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
}

/// <summary>The layout rules of the widget tree, free of scene state so they can be checked directly.</summary>
public static class UiLayout
{
    /// <summary>Screen pixels per reference pixel: a geometric blend of the width and height ratios
    /// (0 follows the width, 1 the height).</summary>
    /// <summary>The scale of a canvas: fitted (the smaller ratio) or matched between width and height.</summary>
    public static float ScaleOf(Canvas canvas, Vector2 screen)
    {
        float m = float.IsFinite(canvas.ScaleMultiplier) && canvas.ScaleMultiplier > 0f ? canvas.ScaleMultiplier : 1f;
        if (!canvas.FitReference) return ScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight) * m;
        var reference = canvas.ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return m;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y) * m;
    }

    public static float ScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>A child's rectangle inside its parent's from anchors, pivot, anchored position and size delta.</summary>
    public static CanvasRect Place(CanvasRect parent, WidgetRect r)
    {
        var pMin = parent.Min;
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + pSize * r.AnchorMin;
        var aMax = pMin + pSize * r.AnchorMax;
        var size = aMax - aMin + r.SizeDelta;
        var min = aMin + r.AnchoredPosition - r.SizeDelta * r.Pivot;
        // Same as: pivot point = aMin + span·pivot + anchoredPosition; min = pivot point − size·pivot.
        return new CanvasRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Canvas units to screen pixels from the top-left.</summary>
    public static PixelRect ToScreen(CanvasRect r, float scale, float screenHeight) =>
        new(r.X * scale, screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
}
