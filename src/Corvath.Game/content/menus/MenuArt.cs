using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;
using Corvath.Engine;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>The colours of a backdrop: sky from top to horizon, the glow, hills, skyline and the moon or sun.</summary>
internal readonly record struct BackdropTheme(Color Top, Color Mid, Color Horizon, Color Glow, Color Hills, Color Skyline, Color Orb, bool LitWindows)
{
    public static readonly BackdropTheme Night = new(MenuPalette.SkyTop, MenuPalette.SkyMid, MenuPalette.Horizon, MenuPalette.Glow,
        MenuPalette.Ridge, MenuPalette.Skyline, Color.FromBytes(232, 228, 210), true);
    public static readonly BackdropTheme Day = new(Color.FromBytes(86, 150, 214), Color.FromBytes(130, 186, 232), Color.FromBytes(206, 226, 236),
        Color.FromBytes(255, 236, 200, 50), Color.FromBytes(74, 112, 78), Color.FromBytes(52, 64, 80), Color.FromBytes(255, 240, 170), false);
    public static readonly BackdropTheme Dusk = new(Color.FromBytes(44, 36, 78), Color.FromBytes(142, 74, 98), Color.FromBytes(238, 132, 84),
        Color.FromBytes(255, 190, 110, 90), Color.FromBytes(48, 30, 52), Color.FromBytes(28, 18, 34), Color.FromBytes(255, 170, 90), true);
    public static readonly BackdropTheme Storm = new(Color.FromBytes(30, 34, 40), Color.FromBytes(56, 62, 70), Color.FromBytes(88, 96, 104),
        Color.FromBytes(200, 220, 255, 40), Color.FromBytes(26, 30, 34), Color.FromBytes(14, 16, 20), Color.FromBytes(120, 130, 140), false);
}

/// <summary>Scenery and emblems drawn from plain shapes: backdrops, the title, locks, rings and the focus frame.</summary>
internal static class MenuArt
{
    // Building heights in reference pixels, repeated across the width so the skyline fits any window.
    private const int SkySteps = 12;

    private static readonly float[] Towers = [120, 190, 90, 240, 150, 110, 210, 80, 170, 260, 130, 95, 200, 140, 230, 100];

    /// <summary>A full-screen night (or themed) sky over hills and a city skyline.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, BackdropTheme theme)
    {
        var root = Panel(parent, name, Stretch(), theme.Top, blocksPointer: true).SceneObject;
        // The sky in overlapping bands, each lower one nearer the horizon colour: a stepped gradient.
        for (int i = 0; i < SkySteps; i++)
        {
            float t = (i + 1f) / SkySteps;
            var color = t < 0.5f ? Color.Lerp(theme.Top, theme.Mid, t * 2f) : Color.Lerp(theme.Mid, theme.Horizon, t * 2f - 1f);
            Panel(root, "Sky" + i, Band(0f, 0.9f - 0.7f * t), color);
        }
        Panel(root, "Glow", Band(0.12f, 0.2f), theme.Glow);
        Panel(root, "Orb", Box(new Vector2(0.8f, 0.8f), MenuUi.Centre, Vector2.Zero, new Vector2(96, 96)), theme.Orb, 48f);
        Panel(root, "OrbHalo", Box(new Vector2(0.8f, 0.8f), MenuUi.Centre, Vector2.Zero, new Vector2(150, 150)), theme.Orb.WithAlpha(0.12f), 75f);
        for (int i = 0; i < 4; i++)
        {
            float x = 0.12f + i * 0.27f;
            Panel(root, "Hill" + i, Box(new Vector2(x, 0f), MenuUi.Centre, new Vector2(0, -180), new Vector2(760, 560)), theme.Hills, 280f);
        }
        int n = Towers.Length;
        for (int i = 0; i < n; i++)
        {
            var rect = new WidgetRect
            {
                AnchorMin = new Vector2((float)i / n, 0f), AnchorMax = new Vector2((i + 0.82f) / n, 0f),
                Pivot = new Vector2(0.5f, 0f), AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(0, Towers[i]),
            };
            var tower = Panel(root, "Tower" + i, rect, theme.Skyline).SceneObject;
            if (theme.LitWindows && i % 3 != 1) Windows(tower, Towers[i]);
        }
        Panel(root, "Ground", Band(0f, 0.04f), theme.Skyline);
        return root;
    }

    private static void Windows(SceneObject tower, float height)
    {
        int rows = (int)(height / 46f);
        for (int r = 0; r < rows; r++)
        {
            var rect = Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((r % 2 == 0 ? -10 : 10), 24 + r * 46), new Vector2(10, 12));
            Panel(tower, "Window" + r, rect, MenuPalette.Window, 2f);
        }
    }

    /// <summary>The game's title: a crosshair badge over the name, an amber rule and the tag line.</summary>
    public static SceneObject Title(SceneObject parent, WidgetRect rect, string name, string tagLine)
    {
        var root = Group(parent, "Title", rect);
        var badge = Panel(root, "Badge", FromTop(0, 0, 96, 96), MenuPalette.Accent, 48f).SceneObject;
        Panel(badge, "BadgeInner", Centred(0, 0, 80, 80), MenuPalette.Ink, 40f);
        Panel(badge, "Ring", Centred(0, 0, 52, 52), MenuPalette.Accent, 26f);
        Panel(badge, "RingHole", Centred(0, 0, 42, 42), MenuPalette.Ink, 21f);
        Panel(badge, "CrossH", Centred(0, 0, 72, 5), MenuPalette.Accent, 2f);
        Panel(badge, "CrossV", Centred(0, 0, 5, 72), MenuPalette.Accent, 2f);
        Panel(badge, "Dot", Centred(0, 0, 10, 10), MenuPalette.Danger, 5f);
        ShadowedLabel(root, "Name", FromTop(0, 92, 900, 110), "<b>" + name + "</b>", 96, MenuPalette.TextLight, 5f);
        Panel(root, "Rule", FromTop(0, 204, 380, 6), MenuPalette.Accent, 3f);
        Label(root, "TagLine", FromTop(0, 214, 900, 36), tagLine, 24, MenuPalette.Accent);
        return root;
    }

    /// <summary>A screen heading with a short amber rule under it.</summary>
    public static Text Heading(SceneObject parent, string text, float yBelowTop = 28f)
    {
        var label = ShadowedLabel(parent, "Heading", FromTop(0, yBelowTop, 640, 64), "<b>" + text + "</b>", 48, MenuPalette.TextLight, 3f);
        Panel(parent, "HeadingRule", FromTop(0, yBelowTop + 66, 160, 5), MenuPalette.Accent, 2.5f);
        return label;
    }

    /// <summary>
    /// The lock of a selection button: a grey cover with a padlock and the small caption, added as the button's
    /// next child (child 1 after the caption). Hiding it shows the bright unlocked button.
    /// </summary>
    public static SceneObject Lock(Button button, string caption, float radius)
    {
        var cover = Panel(button.SceneObject, "Lock", Stretch(), MenuPalette.Locked, radius).SceneObject;
        var glyph = Group(cover, "Padlock", Centred(0, 10, 44, 54));
        Panel(glyph, "Shackle", FromTop(0, 0, 30, 34), MenuPalette.LockGlyph, 15f);
        Panel(glyph, "ShackleHole", FromTop(0, 6, 18, 28), MenuPalette.Locked, 9f);
        Panel(glyph, "Body", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(44, 32)), MenuPalette.LockGlyph, 6f);
        Panel(glyph, "Keyhole", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(8, 12)), MenuPalette.Locked, 4f);
        Label(cover, "LockCaption", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(140, 26)),
            caption, 20, MenuPalette.TextMuted);
        return cover;
    }

    /// <summary>A ring (a partly filled disc with a hole) for loading spinners; rotate the returned transform.</summary>
    public static Transform Ring(SceneObject parent, string name, float size, float thickness, Color color, float fill, Color hole)
    {
        var ring = Panel(parent, name, Centred(0, 0, size, size), color, size * 0.5f);
        ring.FillMethod = FillKind.Radial360;
        ring.FillAmount = fill;
        float inner = size - 2f * thickness;
        Panel(ring.SceneObject, "Hole", Centred(0, 0, inner, inner), hole, inner * 0.5f);
        return ring.Transform;
    }

    /// <summary>A rounded progress bar: a slider with a fill that follows its value.</summary>
    public static Slider ProgressBar(SceneObject parent, string name, WidgetRect rect) => ProgressBar(parent, name, rect, out _);

    public static Slider ProgressBar(SceneObject parent, string name, WidgetRect rect, out Image fillImage)
    {
        var track = Panel(parent, name, rect, MenuPalette.Secondary, rect.SizeDelta.Y * 0.5f);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Rect = rect;
        slider.Interactable = false;
        slider.RaycastTarget = false;
        var fill = Panel(track.SceneObject, "Fill", Stretch(4, 4, 4, 4), MenuPalette.Accent, rect.SizeDelta.Y * 0.5f - 4f);
        fill.FillMethod = FillKind.Horizontal;
        fill.FillAmount = 0f;
        slider.ValueChanged += v => fill.FillAmount = v;
        fillImage = fill;
        return slider;
    }

    /// <summary>The keyboard and gamepad focus frame: four bright bars just outside the focused button (inactive until used).</summary>
    public static SceneObject FocusFrame(SceneObject parent)
    {
        var frame = Group(parent, "FocusFrame", Stretch(-7, -7, -7, -7));
        Bar(frame, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, 5));
        Bar(frame, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 5));
        Bar(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0f, 0.5f), new Vector2(5, 0));
        Bar(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1f, 0.5f), new Vector2(5, 0));
        frame.SetActive(false);
        return frame;
    }

    private static void Bar(SceneObject frame, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size) =>
        Panel(frame, name, new WidgetRect { AnchorMin = min, AnchorMax = max, Pivot = pivot, SizeDelta = size, AnchoredPosition = Vector2.Zero },
            MenuPalette.Focus, 2f);
}
