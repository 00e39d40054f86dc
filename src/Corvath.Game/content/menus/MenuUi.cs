using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// Building blocks for the menu screens: rectangles, panels, labels and buttons as widget objects.
/// All widgets on one object share one rectangle, so the object has a single rect that its children lay out in.
/// Sizes are reference pixels of a 1280 × 720 canvas that scales with the window.
/// </summary>
internal static class MenuUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    // ---- rectangles ----

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public static WidgetRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = Centre,
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f),
        SizeDelta = new Vector2(-(left + right), -(bottom + top)),
    };

    /// <summary>A fixed-size box whose pivot sits at <paramref name="position"/> from the anchor point (y up).</summary>
    public static WidgetRect Box(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) => new()
    {
        AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot, AnchoredPosition = position, SizeDelta = size,
    };

    /// <summary>A box centred on the parent's centre plus an offset.</summary>
    public static WidgetRect Centred(float x, float y, float width, float height) =>
        Box(Centre, Centre, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A box hanging from the top edge of the parent (y is the distance below the top).</summary>
    public static WidgetRect FromTop(float x, float yBelowTop, float width, float height) =>
        Box(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -yBelowTop), new Vector2(width, height));

    /// <summary>A band across the full width of the parent, between two heights measured from its bottom as fractions.</summary>
    public static WidgetRect Band(float fromBottom, float toBottom) => new()
    {
        AnchorMin = new Vector2(0f, fromBottom), AnchorMax = new Vector2(1f, toBottom), Pivot = Centre,
        AnchoredPosition = Vector2.Zero, SizeDelta = Vector2.Zero,
    };

    /// <summary>The rectangle of a widget object (that of its first widget), or null for a plain object.</summary>
    public static WidgetRect? RectOf(SceneObject go) => go.GetComponent<Widget>()?.Rect;

    // ---- objects ----

    public static SceneObject Child(SceneObject? parent, string name)
    {
        var go = new SceneObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>The root of a screen: a canvas scaled from 1280 × 720, balanced between width and height.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var go = new SceneObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return go;
    }

    /// <summary>A plain or rounded coloured rectangle. Panels block the pointer unless <paramref name="blocksPointer"/> is false.</summary>
    public static Image Panel(SceneObject? parent, string name, WidgetRect rect, Color color, float radius = 0f, bool blocksPointer = false)
    {
        var go = Child(parent, name);
        var image = go.AddComponent<Image>();
        image.Rect = rect;
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>An invisible container that gives its children a rectangle to lay out in.</summary>
    public static SceneObject Group(SceneObject? parent, string name, WidgetRect rect) =>
        Panel(parent, name, rect, Color.Clear).SceneObject;

    public static Text Label(SceneObject? parent, string name, WidgetRect rect, string text, int size, Color color,
        TextPlacement alignment = TextPlacement.MiddleCenter)
    {
        var go = Child(parent, name);
        var label = go.AddComponent<Text>();
        label.Rect = rect;
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label with a dark copy offset behind it, for titles on busy backdrops.</summary>
    public static Text ShadowedLabel(SceneObject? parent, string name, WidgetRect rect, string text, int size, Color color, float offset = 4f)
    {
        var holder = Group(parent, name, rect);
        var shadowRect = Stretch();
        shadowRect.AnchoredPosition = new Vector2(offset, -offset);
        Label(holder, "Shadow", shadowRect, text, size, MenuPalette.Shadow);
        return Label(holder, "Face", Stretch(), text, size, color);
    }

    /// <summary>
    /// A button: a rounded panel with a click target and its caption as child 0. The caption is rich text, so
    /// "&lt;size=18&gt;MISSION&lt;/size&gt;\n1" gives a small line over a big one.
    /// </summary>
    public static Button Button(SceneObject? parent, string name, WidgetRect rect, string caption, ButtonStyle style)
    {
        var go = Child(parent, name);
        var image = go.AddComponent<Image>();
        image.Rect = rect;
        image.Color = style.Fill;
        image.CornerRadius = style.Radius;
        var button = go.AddComponent<Button>();
        button.Rect = rect;
        button.NormalColor = new Color(0.92f, 0.92f, 0.92f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        button.DisabledColor = new Color(0.55f, 0.55f, 0.55f);
        Label(go, "Caption", Stretch(8, 4, 8, 4), caption, style.FontSize, style.TextColor);
        return button;
    }
}

/// <summary>How a button looks: fill, caption colour and size, corner radius.</summary>
internal readonly record struct ButtonStyle(Color Fill, Color TextColor, int FontSize, float Radius = 14f);
