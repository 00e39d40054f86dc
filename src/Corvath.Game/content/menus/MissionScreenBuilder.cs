/*
 * Builds the special operations screen by hanging all its widgets on one canvas that also carries
 * the MissionSelection component. BuildMissionSelection runs once, passing each finished piece to
 * that component's fields, while clicks are wired by method name through AddOperation on the
 * canvas. The helpers return their buttons so that the closing MenuFocus setup can list them for
 * navigation. The mission list and loading panel are built complete and then switched off, and no
 * code here shows them again.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// The special operations screen: two big cards (the mission list and a free battle), the weather choice along
/// the bottom, the mission list that opens the three vehicle lists, and the free battle's loading panel.
/// </summary>
internal static class MissionScreenBuilder
{
    /// <summary>
    /// Array order sets the left-to-right place and the "Mission1" to "Mission3" object names. The
    /// layout in MissionList centres three entries; a fourth would start beyond the panel's right
    /// edge.
    /// </summary>
    private static readonly (string Title, string Scene)[] Lists =
    [
        ("TANK ASSAULT", MenuScenes.TankMissions2),
        ("ARMOURED PUSH", MenuScenes.TankMissions3),
        ("IRON STORM", MenuScenes.TankMissions4),
    ];

    /// <summary>
    /// A name's index is the number passed to SelectWeather and compared with the stored
    /// "Enviroment" value, so reordering the names changes which button a saved number lights.
    /// </summary>
    private static readonly string[] Weathers = ["DAY", "DUSK", "NIGHT", "STORM"];

    public static void BuildMissionSelection(Scene scene)
    {
        var canvas = Canvas("MissionSelectionCanvas");
        var sel = canvas.AddComponent<MissionSelection>();
        sel.buttonSound = "click";
        sel.bg = MenuArt.Backdrop(canvas, "bg", BackdropTheme.Night);
        MenuArt.Heading(canvas, "SPECIAL OPERATIONS");

        var missions = Card(canvas, "missions", -210, "<b>MISSIONS</b>\n<size=22>Vehicle assaults, ten each</size>");
        missions.AddOperation(canvas, nameof(MissionSelection.Missions));
        var free = Card(canvas, "freebattle", 210, "<b>FREE BATTLE</b>\n<size=22>Roam the arena</size>");
        free.AddOperation(canvas, nameof(MissionSelection.FreeBattle));
        sel.missions = missions.SceneObject;
        sel.freebattle = free.SceneObject;

        // The back, jet, weather and sniper buttons share this full-size group, so
        // MissionSelection can switch them together through btns; the two cards stay outside it.
        var btns = Group(canvas, "btns", Stretch());
        var back = MenuUi.Button(btns, "BackButton", Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(170, 60)),
            "◀  BACK", MenuPalette.Normal);
        back.AddOperation(canvas, nameof(MissionSelection.OnBtnBack));
        var flight = MenuUi.Button(btns, "FlightButton", Centred(-170, -160, 300, 64), "FLY THE JET", MenuPalette.Normal);
        flight.AddOperation(canvas, nameof(MissionSelection.ChangeScene), Flight.FlightSceneBuilder.SceneName);
        var weather = WeatherRow(btns, canvas);
        var sniper = Sniper.SniperRangeEntry.Button(btns);
        sel.btns = btns;

        var (scroll, listButtons) = MissionList(canvas);
        scroll.SetActive(false);
        sel.scroll = scroll;
        // Keeps the order of Lists, so levelsContent[0] is the TANK ASSAULT button.
        sel.levelsContent = new SceneObject[listButtons.Length];
        for (int i = 0; i < listButtons.Length; i++) sel.levelsContent[i] = listButtons[i].SceneObject;

        var loading = LoadingScreens.Panel(canvas, "loading", "PREPARING THE FREE BATTLE", MissionSelection.LoadDelay);
        loading.SetActive(false);
        sel.loading = loading;

        // The two panel scopes name a root that starts hidden; the last has none and covers the
        // base screen. Its nine buttons in two columns pair up as cards, DAY and DUSK, NIGHT and
        // STORM, jet and sniper, then back alone. In the list scope, three columns leave back on a
        // second row.
        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        focus.scopes.Add(new FocusScope { root = loading });
        focus.scopes.Add(new FocusScope { root = scroll, buttons = [.. listButtons, back], columns = listButtons.Length, back = back });
        focus.scopes.Add(new FocusScope { buttons = [missions, free, .. weather, flight, sniper, back], columns = 2, back = back });
    }

    /// <summary>
    /// Cards are 380 wide, so offsets of -210 and 210 leave a 40 pixel gap across the centre.
    /// </summary>
    private static Button Card(SceneObject canvas, string name, float x, string caption)
    {
        var style = MenuPalette.Primary with { FontSize = 38 };
        return MenuUi.Button(canvas, name, Centred(x, 20, 380, 210), caption, style);
    }

    private static Button[] WeatherRow(SceneObject btns, SceneObject canvas)
    {
        var row = Group(btns, "Weather", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(860, 60)));
        Label(row, "WeatherCaption", Box(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(160, 60)), "WEATHER", 24, MenuPalette.TextMuted);
        var buttons = new Button[Weathers.Length];
        var images = new Image[Weathers.Length];
        for (int i = 0; i < Weathers.Length; i++)
        {
            // Steps of 172 leave 16 pixels between buttons. The last starts at 696 and ends at
            // 852, inside the 860 wide row.
            var rect = Box(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(180 + i * 172, 0), new Vector2(156, 60));
            buttons[i] = MenuUi.Button(row, "Weather" + Weathers[i], rect, Weathers[i], MenuPalette.Small);
            images[i] = buttons[i].GetComponent<Image>()!;
            buttons[i].AddOperation(canvas, nameof(MissionSelection.SelectWeather), i);
            // The loop variable is shared by the lambdas, so without this copy each click would
            // pass 4 and light no button. The operation above needs none, as it receives the value
            // of i at once.
            int chosen = i;
            buttons[i].AddListener(() => MarkChoice(images, chosen));
        }
        // Shows the saved choice before any click; a stored number outside 0 to 3 leaves all four
        // unlit.
        MarkChoice(images, Preferences.GetInt("Enviroment"));
        return buttons;
    }

    /// <summary>
    /// Repaints the whole row, so the previous choice is cleared without being remembered.
    /// </summary>
    private static void MarkChoice(Image[] images, int chosen)
    {
        for (int i = 0; i < images.Length; i++) images[i].Color = i == chosen ? MenuPalette.AccentDeep : MenuPalette.Secondary;
    }

    private static (SceneObject scroll, Button[] buttons) MissionList(SceneObject canvas)
    {
        // Blocks the pointer because the panel lies over the two cards, which would otherwise
        // still take clicks through it.
        var scroll = Panel(canvas, "scroll", Centred(0, 0, 1000, 300), MenuPalette.Panel, 24f, blocksPointer: true).SceneObject;
        Label(scroll, "ListCaption", FromTop(0, 18, 900, 40), "CHOOSE A CAMPAIGN", 28, MenuPalette.TextMuted);
        var buttons = new Button[Lists.Length];
        for (int i = 0; i < Lists.Length; i++)
        {
            // Centres fall at -316, 0 and 316, leaving 26 pixels between buttons and the outer
            // edges at 461, within the panel's half width of 500.
            var b = MenuUi.Button(scroll, "Mission" + (i + 1), Centred((i - 1) * 316, -24, 290, 170), "<b>" + Lists[i].Title + "</b>",
                MenuPalette.Primary with { FontSize = 26 });
            // Starts locked, and nothing in this builder unlocks it. LockBadge below receives both
            // the button and its badge.
            b.Interactable = false;
            b.AddOperation(canvas, nameof(MissionSelection.ChangeScene), Lists[i].Scene);
            var badge = Panel(b.SceneObject, "LockedBadge", Stretch(), MenuPalette.Locked, MenuPalette.Primary.Radius).SceneObject;
            Label(badge, "LockedText", Stretch(), "<b>LOCKED</b>\n<size=18>Clear more levels</size>", 26, MenuPalette.LockGlyph);
            var lockBadge = b.SceneObject.AddComponent<LockBadge>();
            lockBadge.target = b;
            lockBadge.badge = badge;
            buttons[i] = b;
        }
        return (scroll, buttons);
    }
}
