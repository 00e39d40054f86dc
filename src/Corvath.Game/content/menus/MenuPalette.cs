/*
 * Holds the shared colours and button styles that the menu builders read, so a change here shows
 * on several screens. Static fields are initialised from top to bottom, so the colours must stay
 * above the styles built from them; a style placed earlier would take colours not yet set.
 */
using Corvath.Engine.UI;

namespace Corvath.Game.Content.Menus;

/// <summary>The menus' colours and button styles: night-sky blues with a warm amber for what the player can press.</summary>
internal static class MenuPalette
{
    public static readonly Color SkyTop = Color.FromBytes(10, 16, 30);
    public static readonly Color SkyMid = Color.FromBytes(22, 36, 60);
    public static readonly Color Horizon = Color.FromBytes(58, 56, 78);
    /// <summary>
    /// The fourth byte is the alpha, 70 of 255 or about 27 %, so the sky bands show through.
    /// </summary>
    public static readonly Color Glow = Color.FromBytes(242, 140, 58, 70);
    public static readonly Color Ridge = Color.FromBytes(16, 22, 34);
    public static readonly Color Skyline = Color.FromBytes(8, 12, 20);
    public static readonly Color Window = Color.FromBytes(255, 196, 92, 200);

    public static readonly Color Accent = Color.FromBytes(242, 163, 58);
    public static readonly Color AccentDeep = Color.FromBytes(214, 110, 34);
    public static readonly Color Ink = Color.FromBytes(26, 22, 18);
    public static readonly Color TextLight = Color.FromBytes(236, 240, 246);
    public static readonly Color TextMuted = Color.FromBytes(150, 162, 182);
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 160);
    public static readonly Color Panel = Color.FromBytes(20, 28, 44, 235);
    public static readonly Color PanelEdge = Color.FromBytes(70, 88, 120);
    public static readonly Color Dim = Color.FromBytes(0, 0, 0, 170);
    public static readonly Color Secondary = Color.FromBytes(44, 58, 82);
    public static readonly Color Danger = Color.FromBytes(200, 62, 52);

    /// <summary>
    /// Also paints the keyhole and the gap in the shackle, which look like holes because they match
    /// the lock's cover.
    /// </summary>
    public static readonly Color Locked = Color.FromBytes(58, 63, 71);
    public static readonly Color LockGlyph = Color.FromBytes(154, 160, 168);
    public static readonly Color Focus = Color.FromBytes(255, 236, 140);

    public static readonly ButtonStyle Primary = new(Accent, Ink, 40, 18f);
    public static readonly ButtonStyle Normal = new(Secondary, TextLight, 28, 14f);
    public static readonly ButtonStyle Small = new(Secondary, TextLight, 22, 12f);
    public static readonly ButtonStyle Warning = new(Danger, TextLight, 28, 14f);
    /// <summary>
    /// LevelSelectBuilder passes this style's radius to the lock cover, so the cover keeps the same
    /// rounded corners as the button.
    /// </summary>
    public static readonly ButtonStyle Level = new(Accent, Ink, 44, 16f);
}
