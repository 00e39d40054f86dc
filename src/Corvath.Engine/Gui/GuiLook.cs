using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Engine.Gui;

/// <summary>An immediate-mode rectangle in pixels from the top-left of the screen, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public PixelRect ToPixels() => new(X, Y, Width, Height);
}

/// <summary>A font the backend draws with, by file name in the content folder's Fonts (null = the game font).</summary>
public sealed record Font(string Name, string? File = null)
{
    public static readonly Font Default = new("DejaVuSans", "DejaVuSans.ttf");
}

/// <summary>How a style looks in one state: text colour and an optional background texture.</summary>
public sealed class GuiStateLook
{
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Background texture; null draws the style's <see cref="GuiLook.BackgroundColor"/>.</summary>
    public Texture? Background { get; set; }

    public GuiStateLook Copy() => new() { TextColor = TextColor, Background = Background };
}

/// <summary>The look of an immediate-mode control: font, size, colours per state, alignment, background.</summary>
[SharedByCopies]
public sealed class GuiLook
{
    public GuiLook() { }

    /// <summary>A copy of another style (games build their button styles from the skin's).</summary>
    public GuiLook(GuiLook other)
    {
        Name = other.Name;
        Font = other.Font;
        FontSize = other.FontSize;
        Normal = other.Normal.Copy(); Hover = other.Hover.Copy(); Active = other.Active.Copy(); OnNormal = other.OnNormal.Copy();
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        BackgroundColor = other.BackgroundColor;
        HoverBackgroundColor = other.HoverBackgroundColor;
        ActiveBackgroundColor = other.ActiveBackgroundColor;
        CornerRadius = other.CornerRadius;
        Bold = other.Bold;
        Padding = other.Padding;
    }

    public string Name { get; set; } = "";
    /// <summary>Null uses the skin's font.</summary>
    public Font? Font { get; set; }
    /// <summary>Pixels; 0 uses the default of 16.</summary>
    public int FontSize { get; set; }
    public GuiStateLook Normal { get; set; } = new();
    public GuiStateLook Hover { get; set; } = new();
    public GuiStateLook Active { get; set; } = new();
    /// <summary>The look of a control that is switched on (toggles).</summary>
    public GuiStateLook OnNormal { get; set; } = new();
    public TextPlacement Alignment { get; set; } = TextPlacement.UpperLeft;
    public bool WordWrap { get; set; }
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float Padding { get; set; } = 4f;
    /// <summary>Background fill when the state has no texture; transparent for labels.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;
    public Color HoverBackgroundColor { get; set; } = Color.Clear;
    public Color ActiveBackgroundColor { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }

    public int EffectiveFontSize => FontSize > 0 ? FontSize : 16;
}

/// <summary>The styles of every immediate-mode control plus the font they share.</summary>
public sealed class GuiTheme
{
    public Font Font { get; set; } = Font.Default;

    public GuiLook Box { get; set; } = new()
    {
        Name = "box", Alignment = TextPlacement.UpperCenter, BackgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.78f),
        HoverBackgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.78f), ActiveBackgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.78f),
        CornerRadius = 4, FontSize = 16,
    };

    public GuiLook Button { get; set; } = new()
    {
        Name = "button", Alignment = TextPlacement.MiddleCenter, BackgroundColor = new Color(0.25f, 0.27f, 0.31f, 0.92f),
        HoverBackgroundColor = new Color(0.35f, 0.38f, 0.44f, 0.95f), ActiveBackgroundColor = new Color(0.16f, 0.17f, 0.2f, 0.95f),
        CornerRadius = 4, FontSize = 16,
        Normal = new GuiStateLook { TextColor = new Color(0.92f, 0.92f, 0.92f) },
        Hover = new GuiStateLook { TextColor = Color.White },
        Active = new GuiStateLook { TextColor = new Color(0.8f, 0.8f, 0.8f) },
    };

    public GuiLook Label { get; set; } = new() { Name = "label", WordWrap = true, FontSize = 16 };

    public GuiLook Toggle { get; set; } = new()
    {
        Name = "toggle", Alignment = TextPlacement.MiddleLeft, FontSize = 16,
        OnNormal = new GuiStateLook { TextColor = new Color(0.5f, 1f, 0.5f) },
    };

    public GuiLook TextField { get; set; } = new()
    {
        Name = "textfield", Alignment = TextPlacement.MiddleLeft, BackgroundColor = new Color(0.05f, 0.05f, 0.05f, 0.9f), FontSize = 16,
    };
}
