using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// "GamePlay", the free-battle arena of the mission screens: the chosen environment as the backdrop, a top-down
/// map of the arena with cover and the player's marker, a read-out of the position, and a way back to the menu.
/// </summary>
internal static class GamePlayBuilder
{
    private const float MapPixels = 440f;

    // Cover in the arena: centre (metres, x east, y north) and size (metres).
    private static readonly (float X, float Y, float W, float H)[] Cover =
    [
        (-18, 14, 8, 3), (16, 18, 4, 4), (-6, -4, 3, 10), (12, -10, 10, 3), (-20, -20, 5, 5), (22, -24, 4, 6), (4, 24, 6, 2),
    ];

    public static void Build(Scene scene)
    {
        var canvas = Canvas("ArenaCanvas");
        Environments(canvas);

        var arena = canvas.AddComponent<FreeBattleArena>();
        arena.mapPixels = MapPixels;
        float metre = MapPixels / arena.arenaSize;

        var frame = Panel(canvas, "MapFrame", Centred(0, -20, MapPixels + 16, MapPixels + 16), MenuPalette.PanelEdge, 14f).SceneObject;
        var map = Panel(frame, "Map", Centred(0, 0, MapPixels, MapPixels), Color.FromBytes(38, 52, 40, 235), 8f).SceneObject;
        for (int i = 1; i < 6; i++)
        {
            float offset = -MapPixels / 2 + i * MapPixels / 6;
            Panel(map, "GridX" + i, Centred(offset, 0, 2, MapPixels), Color.FromBytes(255, 255, 255, 28));
            Panel(map, "GridY" + i, Centred(0, offset, MapPixels, 2), Color.FromBytes(255, 255, 255, 28));
        }
        for (int i = 0; i < Cover.Length; i++)
        {
            var c = Cover[i];
            Panel(map, "Cover" + i, Centred(c.X * metre, c.Y * metre, c.W * metre, c.H * metre), Color.FromBytes(120, 104, 80), 3f);
        }
        Label(map, "North", FromTop(0, 4, 60, 26), "N", 20, MenuPalette.TextMuted);

        var marker = Panel(map, "PlayerMarker", Centred(0, 0, 26, 26), MenuPalette.Accent, 13f);
        Panel(marker.SceneObject, "Nose", Box(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(8, 16)), MenuPalette.Accent, 3f);
        Panel(marker.SceneObject, "Core", Centred(0, 0, 10, 10), MenuPalette.Ink, 5f);
        arena.marker = marker;

        var strip = Panel(canvas, "ReadoutStrip", FromTop(0, 18, 640, 88), MenuPalette.Dim, 20f);
        arena.readout = Label(strip.SceneObject, "Readout", Stretch(), "", 32, MenuPalette.TextLight);
        var help = Panel(canvas, "HelpStrip", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(720, 40)), MenuPalette.Dim, 20f);
        Label(help.SceneObject, "Help", Stretch(), "Arrows or left stick: move    ·    Esc or B: back to the menu", 20, MenuPalette.TextLight);

        var link = canvas.AddComponent<SceneLink>();
        link.buttonSound = "click";
        var menu = MenuUi.Button(canvas, "MenuButton", Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(170, 60)),
            "◀  MENU", MenuPalette.Normal);
        menu.AddOperation(canvas, nameof(SceneLink.LoadByName), MenuScenes.MainMenu);

        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        focus.scopes.Add(new FocusScope { buttons = [menu], back = menu });
    }

    /// <summary>The four environments; the stored choice picks one through the backdrop switcher.</summary>
    private static void Environments(SceneObject canvas)
    {
        var root = Group(canvas, "Environment", Stretch());
        var switcher = root.AddComponent<SpaceBackdropSwitcher>();
        BackdropTheme[] themes = [BackdropTheme.Day, BackdropTheme.Dusk, BackdropTheme.Night, BackdropTheme.Storm];
        switcher.backdrops = new SceneObject[themes.Length];
        for (int i = 0; i < themes.Length; i++)
        {
            var b = MenuArt.Backdrop(root, "SpaceScene" + (i + 1), themes[i]);
            b.SetActive(i == 0);
            switcher.backdrops[i] = b;
        }
        root.AddComponent<ChangeEnviroment>();
    }
}
