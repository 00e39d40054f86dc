using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Tests.Menus;

/// <summary>An axis-aligned rectangle in canvas units, origin bottom-left.</summary>
internal readonly record struct Box2(Vector2 Min, Vector2 Max)
{
    public bool Inside(Box2 outer, float slack = 0.5f) =>
        Min.X >= outer.Min.X - slack && Min.Y >= outer.Min.Y - slack && Max.X <= outer.Max.X + slack && Max.Y <= outer.Max.Y + slack;

    public bool Overlaps(Box2 o) => Min.X < o.Max.X - 0.5f && o.Min.X < Max.X - 0.5f && Min.Y < o.Max.Y - 0.5f && o.Min.Y < Max.Y - 0.5f;

    public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
}

/// <summary>
/// Where widget objects land on a screen of a given size: the canvas scales from its reference resolution
/// (as the engine scales it) and each object's rect is placed by its anchors, pivot, position and size
/// inside its parent's rect. An object without a widget takes its parent's rect.
/// </summary>
internal static class ScreenRects
{
    public static Box2 CanvasBox(Canvas canvas, Vector2 screen)
    {
        float scale = UiLayout.ScaleOf(canvas, screen);
        return new Box2(Vector2.Zero, screen / scale);
    }

    public static Box2 Of(SceneObject go, Vector2 screen)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null) return CanvasBox(canvas, screen);
        var parent = go.Transform.Parent ?? throw new InvalidOperationException($"'{go.Name}' is not under a canvas.");
        var p = Of(parent.SceneObject, screen);
        var rect = go.GetComponent<Widget>()?.Rect;
        if (rect is null) return p;
        var size = p.Max - p.Min;
        var aMin = p.Min + rect.AnchorMin * size;
        var aMax = p.Min + rect.AnchorMax * size;
        var own = aMax - aMin + rect.SizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, rect.Pivot) + rect.AnchoredPosition;
        var min = pivotAt - rect.Pivot * own;
        return new Box2(min, min + own);
    }
}
