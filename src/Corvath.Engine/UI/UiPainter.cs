/*
 * Rebuilds the overlay's draw list from the widget tree on each call. Paint walks the nodes in
 * tree order and hands each enabled component to the method for its kind, which adds commands in
 * screen pixels; what is added later comes later in the list. Sizes given in canvas units are
 * multiplied by the node's Scale, and colours are faded by its Alpha. The tree must already be
 * laid out, which UiSystem does just before painting. The draw list is the only state kept between
 * calls.
 */
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.UI;

/// <summary>
/// Turns the laid-out widget tree into overlay draw commands. A button draws nothing itself: the image on its
/// object is its look, tinted by the button's normal, highlighted, pressed or disabled colour.
/// </summary>
internal sealed class UiPainter
{
    /// <summary>
    /// Shared with UiSystem, which exposes the same list as its Draw; Paint empties and refills it
    /// in place.
    /// </summary>
    private readonly DrawList _draw;

    public UiPainter(DrawList draw) => _draw = draw;

    /// <summary>The colour of the ring round the widget that has the keyboard and gamepad focus.</summary>
    public static readonly Color FocusRing = new(1f, 0.84f, 0.25f);

    public void Paint(UiTree tree, Widget? hover, Widget? pressed, Widget? focused, TextureLibrary textures)
    {
        _draw.Clear();
        var nodes = tree.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Alpha <= 0f) continue;
            var button = n.Object.GetComponent<Button>();
            // White leaves the image's own colour as it is. A button component that is switched
            // off therefore gives no tint, while one that is enabled but not interactable gives
            // its disabled colour.
            var tint = button is { Enabled: true } ? ButtonTint(button, hover, pressed) : Color.White;
            foreach (var c in n.Object.Components)
            {
                switch (c)
                {
                    case Image { Enabled: true } img:
                        PaintImage(img, n, Multiply(img.Color, tint, n.Alpha), textures);
                        break;
                    case Text { Enabled: true } text:
                        PaintText(text, n);
                        break;
                    case Slider { Enabled: true } slider:
                        PaintSlider(slider, n);
                        break;
                    case Toggle { Enabled: true } toggle:
                        PaintToggle(toggle, n);
                        break;
                    case DropDown { Enabled: true } drop:
                        PaintDropDown(drop, n);
                        break;
                    case KeyCaptureButton { Enabled: true } capture:
                        PaintCapture(capture, n, hover == capture);
                        break;
                }
            }
            // Compared by object, so the ring comes once per object and after all its components.
            // A node skipped for zero alpha gets no ring.
            if (focused is not null && focused.SceneObject == n.Object) PaintRing(n);
        }
    }

    /// <summary>
    /// The order decides: disabled beats everything, and the pressed colour needs the pointer to be
    /// still over the button. Dragging off while holding shows the normal colour, matching the rule
    /// that lifting there does not click.
    /// </summary>
    private static Color ButtonTint(Button b, Widget? hover, Widget? pressed)
    {
        if (!UiSystem.IsInteractable(b)) return b.DisabledColor;
        if (pressed == b && hover == b) return b.PressedColor;
        if (hover == b) return b.HighlightedColor;
        return b.NormalColor;
    }

    /// <summary>
    /// Alpha is the product of three factors: 0.8 in the image, 0.5 in the tint and 0.5 in the node
    /// give 0.2.
    /// </summary>
    private static Color Multiply(Color a, Color b, float alpha) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A * alpha);

    private void PaintImage(Image img, in UiNode n, Color color, TextureLibrary textures)
    {
        if (color.A <= 0) return;
        // A texture set on the image goes before its sprite name. If neither yields one, the image
        // is drawn below as a plain coloured rectangle.
        var tex = img.Texture as Texture ?? textures.Get(img.Sprite);
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        var r = n.Screen;
        float turn = ScreenTurn(n.Object);
        switch (img.FillMethod)
        {
            case FillKind.Horizontal:
                if (fill <= 0) return;
                _draw.Add(new DrawCommand { Kind = DrawKind.FillHorizontal, Bounds = r, Color = color, Texture = tex, Param = fill });
                return;
            case FillKind.Radial360:
                if (fill <= 0) return;
                // Round is set when the corners reach a circle or pill shape, that is when twice
                // the radius in pixels comes within half a pixel of the shorter side. For a 100 by
                // 100 pixel image at scale 2, a CornerRadius of 25 gives 100 and counts as round;
                // 24 gives 96 and does not.
                _draw.Add(new DrawCommand
                {
                    Kind = DrawKind.FillRadial, Bounds = r, Color = color, Texture = tex, Param = fill,
                    FillOrigin = img.FillOrigin, Clockwise = img.FillClockwise, Rotation = turn,
                    Round = img.CornerRadius > 0f && img.CornerRadius * n.Scale * 2f >= MathF.Min(r.Width, r.Height) - 0.5f,
                });
                return;
        }
        // Other fill methods land here and draw the whole rectangle, whatever FillAmount says.
        float radius = img.CornerRadius * n.Scale;
        if (tex is not null) _draw.Texture(r, tex, color, radius, turn);
        else _draw.Rect(r, color, radius, turn);
    }

    /// <summary>
    /// How far an object is turned about its z axis, in degrees clockwise on screen: UI objects are laid out by their
    /// rectangles, but a turn (a spinner's, a rotating emblem's) shows. A positive turn about z is anticlockwise
    /// on screen, as y points up in the world and down on the screen.
    /// </summary>
    private static float ScreenTurn(Core.SceneObject o)
    {
        var q = o.Transform.Rotation;
        if (MathF.Abs(q.Z) < 1e-6f) return 0f;
        // For a pure turn about z, the angle is twice atan2(z, w). With z and w both 0.7071 that
        // is 90 degrees anticlockwise, so the result is -90.
        float degrees = -2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        // Brings the angle into -180 to 180. The negated quaternion means the same turn but yields
        // 270 above, which becomes -90 here too.
        return degrees - 360f * MathF.Round(degrees / 360f);
    }

    private void PaintText(Text t, in UiNode n)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        var c = t.Color;
        _draw.Text(n.Screen, t.Value, t.FontSize * n.Scale, c with { A = c.A * n.Alpha }, t.Alignment, t.RichText, wrap: true, n.Scale);
    }

    private void PaintSlider(Slider s, in UiNode n)
    {
        var r = n.Screen;
        // An empty or reversed range puts the knob at the left end instead of dividing by zero.
        // The ratio is not clamped here, so the bar stays on the track only while Value lies
        // within the range.
        float t = s.MaxValue > s.MinValue ? (s.Value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
        float h = MathF.Max(4f, r.Height * 0.3f);
        var track = new PixelRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        var baseColor = s.Color with { A = s.Color.A * n.Alpha };
        _draw.Rect(track, new Color(0.15f, 0.15f, 0.18f, 0.8f * n.Alpha), h * 0.5f);
        _draw.Rect(track with { Width = r.Width * t }, baseColor, h * 0.5f);
        // A slider 40 pixels high gets a 12 pixel track and a 32 pixel knob. The knob is centred
        // on the value, so at either end half of it reaches past the rectangle.
        float knob = MathF.Max(h * 2f, r.Height * 0.8f);
        _draw.Add(new DrawCommand
        {
            Kind = DrawKind.Circle, Bounds = new PixelRect(r.X + r.Width * t - knob * 0.5f, r.Center.Y - knob * 0.5f, knob, knob),
            Color = new Color(0.95f, 0.95f, 0.95f, n.Alpha),
        });
    }

    private void PaintToggle(Toggle tg, in UiNode n)
    {
        var r = n.Screen;
        float box = MathF.Min(r.Height, r.Width);
        // The box is a square on the shorter side, kept at the left edge and centred in height.
        var outer = new PixelRect(r.X, r.Y + (r.Height - box) * 0.5f, box, box);
        _draw.Rect(outer, new Color(0.9f, 0.9f, 0.9f, n.Alpha), box * 0.15f);
        if (tg.IsOn)
        {
            float inset = box * 0.22f;
            _draw.Rect(new PixelRect(outer.X + inset, outer.Y + inset, box - 2 * inset, box - 2 * inset),
                new Color(0.15f * tg.Color.R, 0.55f * tg.Color.G, 0.3f * tg.Color.B, tg.Color.A * n.Alpha), box * 0.1f);
        }
    }

    private void PaintRing(in UiNode n)
    {
        var r = n.Screen;
        // At scale 1 the bars are 3 pixels thick and start 4 pixels outside the widget, leaving a
        // 1 pixel gap. Below scale 0.5 the 2 pixel minimum exceeds the padding, and the bars
        // overlap the widget's edge.
        float w = MathF.Max(2f, 3f * n.Scale), pad = 4f * n.Scale;
        var c = FocusRing with { A = n.Alpha };
        float x0 = r.X - pad, y0 = r.Y - pad, x1 = r.X + r.Width + pad, y1 = r.Y + r.Height + pad;
        _draw.Rect(new PixelRect(x0, y0, x1 - x0, w), c);
        _draw.Rect(new PixelRect(x0, y1 - w, x1 - x0, w), c);
        _draw.Rect(new PixelRect(x0, y0, w, y1 - y0), c);
        _draw.Rect(new PixelRect(x1 - w, y0, w, y1 - y0), c);
    }

    private void PaintDropDown(DropDown d, in UiNode n)
    {
        var r = n.Screen;
        float a = n.Alpha * (UiSystem.IsInteractable(d) ? 1f : 0.5f);
        _draw.Rect(r, d.Color with { A = d.Color.A * a }, 8f * n.Scale);
        float pad = 12f * n.Scale;
        // Leaves room for the arrow: at scale 1 and 200 pixels wide, the text runs from 12 to 164
        // and the arrow from 164 to 188, with 12 left over. Both are drawn with rich text off, so
        // tags in an option show as written.
        var textRect = new PixelRect(r.X + pad, r.Y, r.Width - pad * 2 - 24f * n.Scale, r.Height);
        _draw.Text(textRect, d.SelectedText, d.FontSize * n.Scale, d.TextColor with { A = a }, TextPlacement.MiddleLeft, false, wrap: false, n.Scale);
        var arrow = new PixelRect(r.X + r.Width - pad - 24f * n.Scale, r.Y, 24f * n.Scale, r.Height);
        _draw.Text(arrow, d.IsOpen ? "▲" : "▼", d.FontSize * 0.8f * n.Scale, d.TextColor with { A = a }, TextPlacement.MiddleCenter, false, wrap: false, n.Scale);
    }

    private void PaintCapture(KeyCaptureButton k, in UiNode n, bool hovered)
    {
        var r = n.Screen;
        float a = n.Alpha * (UiSystem.IsInteractable(k) ? 1f : 0.5f);
        // Listening outranks hovering and replaces the button's own colour. Otherwise hovering
        // shows as full opacity against 85 percent at rest.
        var fill = k.Listening ? new Color(0.80f, 0.55f, 0.15f) : hovered ? k.Color : k.Color with { A = k.Color.A * 0.85f };
        _draw.Rect(r, fill with { A = fill.A * a }, 8f * n.Scale);
        _draw.Text(r, k.Caption, k.FontSize * n.Scale, k.TextColor with { A = a }, TextPlacement.MiddleCenter, false, wrap: false, n.Scale);
    }
}
