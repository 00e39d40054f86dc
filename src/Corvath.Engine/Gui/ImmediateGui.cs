/*
 * Turns the calls a GUI hook makes into clicks and draw items, keeping no state here: everything
 * lives in the GuiSystem of the current engine. The same hook code runs once per press or release
 * and once more for the repaint, so each call checks the pass: clicks are settled in the pointer
 * passes and drawing happens only in the repaint. Boxes, buttons and toggles are numbered in call
 * order, and a press is matched to its release by that number. A hook must therefore make these
 * calls in the same order from the press until the release, even across frames.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Engine.Gui;

/// <summary>
/// Immediate-mode GUI calls for the GUI hooks: boxes, labels, buttons, toggles and textures in rectangles in
/// pixels from the top-left. <see cref="Color"/> tints everything drawn after it in the pass; the tint, the
/// skin and <see cref="Enabled"/> return to their defaults at the start of every pass.
/// </summary>
public static class ImmediateGui
{
    private static GuiSystem S => GuiSystem.Of(EngineContext.Current);

    public static Color Color { get => S.Tint; set => S.Tint = value; }
    public static Color BackgroundColor { get => S.BackgroundTint; set => S.BackgroundTint = value; }
    public static Color ContentColor { get => S.ContentTint; set => S.ContentTint = value; }
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }
    /// <summary>
    /// Null puts the engine's default skin back. A change lasts to the end of the pass, so a hook
    /// sets its skin again in each one.
    /// </summary>
    public static GuiTheme Skin { get => S.Skin; set => S.Skin = value ?? S.DefaultSkin; }
    public static GuiEvent CurrentEvent => S.CurrentEvent;

    public static void Box(Rect r, string text) => Box(r, text, S.Skin.Box);

    public static void Box(Rect r, string text, GuiLook style)
    {
        var s = S;
        // A box takes a number though it cannot be clicked, and does so before the repaint check,
        // so that later controls get the same number in every pass.
        s.NextControlId++;
        if (!s.IsRepaint) return;
        Background(s, r, style, style.Normal, style.BackgroundColor);
        Content(s, r, text, style, style.Normal.TextColor);
    }

    public static void Label(Rect r, string text) => Label(r, text, S.Skin.Label);

    /// <summary>
    /// Takes no control number, so a label may come and go between passes without disturbing a held
    /// button.
    /// </summary>
    public static void Label(Rect r, string text, GuiLook style)
    {
        var s = S;
        s.RecordLabel(text);
        if (!s.IsRepaint) return;
        Background(s, r, style, style.Normal, style.BackgroundColor);
        Content(s, r, text, style, style.Normal.TextColor);
    }

    /// <summary>True in the pass whose release completes a click on this button.</summary>
    public static bool Button(Rect r, string text) => Button(r, text, S.Skin.Button);

    public static bool Button(Rect r, string text, GuiLook style)
    {
        var s = S;
        int id = ++s.NextControlId;
        bool clicked = s.Clickable(id, r);
        if (s.IsRepaint)
        {
            bool hover = s.Enabled && r.Contains(s.HoverPosition);
            // A held button looks pressed only while the pointer is over it; dragged off, it
            // returns to its normal look.
            bool active = hover && s.IsHot(id);
            var state = active ? style.Active : hover ? style.Hover : style.Normal;
            var bg = active ? style.ActiveBackgroundColor : hover ? style.HoverBackgroundColor : style.BackgroundColor;
            Background(s, r, style, state, bg);
            Content(s, r, text, style, state.TextColor);
        }
        return clicked;
    }

    public static bool Button(Rect r, Texture image) => Button(r, image, S.Skin.Button);

    public static bool Button(Rect r, Texture image, GuiLook style)
    {
        // The empty caption draws no text, which leaves the background and click handling; the
        // image then goes on top.
        bool clicked = Button(r, "", style);
        if (S.IsRepaint) DrawTexture(r, image);
        return clicked;
    }

    /// <summary>A check box with a caption; returns the value after this pass.</summary>
    public static bool Toggle(Rect r, bool value, string text) => Toggle(r, value, text, S.Skin.Toggle);

    /// <summary>
    /// The caller must store the result and pass it back next time. The repaint follows the release
    /// in the same frame, so a stored flip shows at once. The style affects only the caption.
    /// </summary>
    public static bool Toggle(Rect r, bool value, string text, GuiLook style)
    {
        var s = S;
        int id = ++s.NextControlId;
        if (s.Clickable(id, r)) value = !value;
        if (s.IsRepaint)
        {
            // With a height of 30 the box is 20 square, 5 down from the top, its mark 12 square,
            // and the caption starts 26 from the left.
            float box = MathF.Min(r.Height, 20f);
            var boxRect = new PixelRect(r.X, r.Y + (r.Height - box) * 0.5f, box, box);
            s.Draw.Rect(boxRect, Tinted(s, new Color(0.85f, 0.85f, 0.85f), s.BackgroundTint), 3);
            if (value) s.Draw.Rect(new PixelRect(boxRect.X + 4, boxRect.Y + 4, box - 8, box - 8), Tinted(s, new Color(0.2f, 0.6f, 0.3f), s.ContentTint), 2);
            var textRect = new Rect(r.X + box + 6, r.Y, MathF.Max(0, r.Width - box - 6), r.Height);
            Content(s, textRect, text, style, value ? style.OnNormal.TextColor : style.Normal.TextColor);
        }
        return value;
    }

    public static void DrawTexture(Rect r, Texture? texture)
    {
        var s = S;
        if (!s.IsRepaint || texture is null) return;
        s.Draw.Texture(r.ToPixels(), texture, Tinted(s, Color.White, Color.White));
    }

    /// <summary>A flat coloured rectangle (handy for fades and bars).</summary>
    public static void DrawRect(Rect r, Color color)
    {
        var s = S;
        if (s.IsRepaint) s.Draw.Rect(r.ToPixels(), Tinted(s, color, Color.White));
    }

    /// <summary>
    /// Multiplies channel by channel; a disabled control keeps its colour but halves its alpha, so
    /// 0.92 becomes 0.46 under white tints.
    /// </summary>
    private static Color Tinted(GuiSystem s, Color c, Color extra)
    {
        var t = s.Tint;
        var dim = s.Enabled ? 1f : 0.5f;
        return new Color(c.R * t.R * extra.R, c.G * t.G * extra.G, c.B * t.B * extra.B, c.A * t.A * extra.A * dim);
    }

    private static void Background(GuiSystem s, Rect r, GuiLook style, GuiStateLook state, Color bg)
    {
        // A texture replaces the fill colour and is tinted from white, which keeps its own
        // colours.
        if (state.Background is { } tex) s.Draw.Texture(r.ToPixels(), tex, Tinted(s, Color.White, s.BackgroundTint), style.CornerRadius);
        else if (bg.A > 0) s.Draw.Rect(r.ToPixels(), Tinted(s, bg, s.BackgroundTint), style.CornerRadius);
    }

    private static void Content(GuiSystem s, Rect r, string text, GuiLook style, Color textColor)
    {
        if (string.IsNullOrEmpty(text)) return;
        float p = style.Padding;
        // Padding of 4 turns 100 by 30 into 92 by 22; the clamp stops small rectangles from going
        // negative.
        var inner = new PixelRect(r.X + p, r.Y + p, MathF.Max(0, r.Width - 2 * p), MathF.Max(0, r.Height - 2 * p));
        var font = (style.Font ?? s.Skin.Font).File;
        s.Draw.Text(inner, text, style.EffectiveFontSize, Tinted(s, textColor, s.ContentTint), style.Alignment, style.RichText,
            style.WordWrap, 1f, font, style.Bold);
    }
}
