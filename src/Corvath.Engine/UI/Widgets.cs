using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;

namespace Corvath.Engine.UI;

// The UI widget components as the game uses them. The widget system (layout, hit-testing, rich text,
// drawing) builds on these; game code sets their values and wires click handlers.

/// <summary>A colour as four floats 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>From 0..255 bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>A rectangle in its parent's rectangle: anchors (0..1), pivot, size and position offset, in reference pixels.</summary>
public sealed class WidgetRect
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point(s), y up.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span.</summary>
    public Vector2 SizeDelta = new(100, 100);
}

/// <summary>Base of every drawn or clickable widget.</summary>
public abstract class Widget : Logic
{
    /// <summary>Where the object sits in its parent. When an object has several widgets (an image and a button),
    /// the first one added places the object.</summary>
    public WidgetRect Rect { get; set; } = new();
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this widget (and so block widgets under it).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>The root of a widget tree; scales with the screen from a reference resolution.</summary>
public sealed class Canvas : Logic
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0: match width, 1: match height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>
    /// When set, <see cref="MatchWidthOrHeight"/> is not used: the scale is the smaller of the width and height
    /// ratios, so the whole reference area always fits the screen (a wider screen leaves room at the sides, a
    /// taller one above and below) and nothing laid out for the reference size can run into anything else.
    /// </summary>
    public bool FitReference { get; set; }
    /// <summary>Canvases draw and take pointer events in ascending order; higher is on top.</summary>
    public int SortOrder { get; set; }
    /// <summary>
    /// Bands along the top and bottom of the screen, in this canvas's reference pixels, that it keeps for itself
    /// (ad banners): every other canvas lays itself out in the screen between them, so nothing of theirs lies under
    /// what this canvas shows there. This canvas itself still spans the whole screen.
    /// </summary>
    public float ReservedTop { get; set; }
    public float ReservedBottom { get; set; }

    /// <summary>A factor on the screen scale (a player's HUD size); 1 leaves the canvas as laid out.</summary>
    public float ScaleMultiplier { get; set; } = 1f;
}

/// <summary>Fades and locks a subtree of widgets.</summary>
public sealed class WidgetGroup : Logic
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

public enum TextPlacement { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text with rich-text tags (&lt;size=N&gt;, &lt;color=...&gt;, &lt;b&gt;).</summary>
public sealed class Text : Widget
{
    /// <summary>The shown text, rich-text tags included.</summary>
    public string Value { get; set; } = "";
    public int FontSize { get; set; } = 28;
    public TextPlacement Alignment { get; set; } = TextPlacement.MiddleCenter;
    public bool RichText { get; set; } = true;
    public Text() => RaycastTarget = false;
}

public enum FillKind { None, Horizontal, Radial360 }

/// <summary>A coloured or textured rectangle with an optional fill amount.</summary>
public sealed class Image : Widget
{
    /// <summary>Name of a sprite or texture the renderer knows; null draws plain colour.</summary>
    public string? Sprite { get; set; }
    public object? Texture { get; set; }
    public FillKind FillMethod { get; set; } = FillKind.None;
    public float FillAmount { get; set; } = 1f;
    /// <summary>Corner radius in reference pixels for rounded panels (0 = square).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; } = 2;
    public bool FillClockwise { get; set; } = true;
}

/// <summary>A clickable widget. Click handlers run in the GUI pass of the frame in which the pointer is released over it.</summary>
public sealed class Button : Widget
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Optional clip name the audio system plays on click.</summary>
    public string? ClickSound { get; set; }

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Binds the click to an operation called by name on a target object (as scenes wire buttons).</summary>
    public void AddOperation(SceneObject target, string operation, object? argument = null) =>
        _onClick.Add(() => { if (target.Alive()) target.Send(operation, argument); });

    /// <summary>Runs every handler (the widget system calls this on a completed click).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var h in _onClick.ToArray()) h();
    }

    public int ListenerCount => _onClick.Count;
}

/// <summary>A horizontal slider, value 0..1.</summary>
public sealed class Slider : Widget
{
    private float _value;
    public event Action<float>? ValueChanged;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    /// <summary>Values snap to whole numbers (a field of view in degrees, a frame-rate cap).</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(WholeNumbers ? MathF.Round(value) : value, MinValue, MaxValue);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Widget
{
    private bool _isOn;
    public event Action<bool>? ValueChanged;
    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }
}
