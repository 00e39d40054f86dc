using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Content.UI;

/// <summary>
/// Small helpers that build widget trees in code: canvases, panels, labels and buttons with their rectangles
/// set from anchors and sizes in reference pixels (1280 × 720, y up), the way the game's screens are laid out.
/// </summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.17f, 0.97f);
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color TitleColor = new(1f, 0.84f, 0.25f);
    public static readonly Color TextColor = new(0.92f, 0.94f, 0.97f);
    public static readonly Color PrimaryButton = new(0.16f, 0.62f, 0.30f);
    public static readonly Color SecondaryButton = new(0.24f, 0.40f, 0.70f);
    public static readonly Color DangerButton = new(0.72f, 0.22f, 0.20f);

    /// <summary>A root object with a canvas that scales with the window from 1280 × 720.</summary>
    public static SceneObject Canvas(string name, int sortOrder, bool active = true)
    {
        var go = new SceneObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // The whole 1280×720 layout always fits: a wider window gives the HUD room at the sides instead of growing
        // everything until the top row runs into the middle of the screen, a squarer one room above and below.
        canvas.FitReference = true;
        go.AddComponent<WidgetGroup>();
        go.SetActive(active);
        return go;
    }

    /// <summary>An empty container that fills its parent.</summary>
    public static SceneObject Container(string name, SceneObject parent, bool active = true)
    {
        var go = Child(name, parent);
        go.SetActive(active);
        return go;
    }

    /// <summary>An image that fills its parent (a backdrop or a full-screen card).</summary>
    public static Image FullScreen(string name, SceneObject parent, Color color, bool blocksPointer = true)
    {
        var img = Child(name, parent).AddComponent<Image>();
        img.Rect = Stretch();
        img.Color = color;
        img.RaycastTarget = blocksPointer;
        return img;
    }

    /// <summary>A rounded panel of a fixed size at an anchor point.</summary>
    public static Image Panel(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float radius = 18f)
    {
        var img = Child(name, parent).AddComponent<Image>();
        img.Rect = At(anchor, size, offset);
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Text Label(string name, SceneObject parent, string value, int fontSize, Vector2 anchor, Vector2 size, Vector2 offset,
        Color? color = null, TextPlacement alignment = TextPlacement.MiddleCenter)
    {
        var text = Child(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Rect = At(anchor, size, offset);
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A large rounded button with a centred caption; the caption does not take the pointer.</summary>
    public static Button Button(string name, SceneObject parent, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color color,
        string? clickSound = null, int fontSize = 34)
    {
        var go = Child(name, parent);
        var background = go.AddComponent<Image>();
        background.Rect = At(anchor, size, offset);
        background.Color = color;
        background.CornerRadius = Math.Min(size.Y / 2f, 24f);
        background.RaycastTarget = false;
        var button = go.AddComponent<Button>();
        button.Rect = At(anchor, size, offset);
        button.NormalColor = color;
        button.HighlightedColor = Color.Lerp(color, Color.White, 0.2f);
        button.PressedColor = Color.Lerp(color, Color.Black, 0.25f);
        button.ClickSound = clickSound;
        var label = Child("Label", go).AddComponent<Text>();
        label.Value = "<b>" + caption + "</b>";
        label.FontSize = fontSize;
        label.Rect = Stretch();
        label.Color = Color.White;
        return button;
    }

    /// <summary>A rectangle that fills the parent.</summary>
    public static WidgetRect Stretch() => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0.5f),
        AnchoredPosition = Vector2.Zero, SizeDelta = Vector2.Zero,
    };

    /// <summary>A rectangle of a fixed size whose pivot sits on the anchor point (0..1 in the parent), moved by the offset.</summary>
    public static WidgetRect At(Vector2 anchor, Vector2 size, Vector2 offset) => new()
    {
        AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, AnchoredPosition = offset, SizeDelta = size,
    };

    public static SceneObject Child(string name, SceneObject parent)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    // Anchor points used across the screens.
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
}
