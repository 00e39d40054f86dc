/*
 * Builds the level selection canvas in one pass and hands the created objects to the LevelSel_Krt
 * component on it, whose methods the level and back buttons call by name. Level buttons start
 * locked and not interactable, each carrying its own index and number as click arguments. The
 * loading panel is built after the visible screen and left inactive. The focus component comes
 * last because its scopes refer to the finished panel and buttons.
 */
using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// The level selection scene: 24 level buttons in a grid of 8 × 3 (bright amber with the number when open, grey
/// with a padlock when locked), back and sound at the top, the way to the special operations, and the loading
/// panel with its bar, percentage and three counter-spinning rings.
/// </summary>
internal static class LevelSelectBuilder
{
    public const int Levels = 24;
    /// <summary>
    /// The grid height in Build is written for three rows, 24 / 8, so a change to either constant
    /// needs that height adjusted too.
    /// </summary>
    public const int Columns = 8;
    private const float Cell = 104f, Gap = 18f;

    public static void Build(Scene scene)
    {
        var canvas = Canvas("LevelSelectionCanvas");
        var sel = canvas.AddComponent<LevelSel_Krt>();
        sel.buttonSound = "click";
        sel.back = MenuArt.Backdrop(canvas, "back", BackdropTheme.Night);
        MenuArt.Heading(canvas, "SELECT LEVEL");

        var backButton = MenuUi.Button(canvas, "button_back", Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(170, 60)),
            "◀  BACK", MenuPalette.Normal);
        backButton.AddOperation(canvas, nameof(LevelSel_Krt.OnBtnBack));
        sel.button_back = backButton.SceneObject;

        var sound = SoundButton(canvas, Box(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -28), new Vector2(170, 60)));
        sel.SoundObj = sound.SceneObject;

        var link = canvas.AddComponent<SceneLink>();
        link.buttonSound = "click";
        var ops = MenuUi.Button(canvas, "SpecialOps", Box(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 28), new Vector2(260, 60)),
            "SPECIAL OPS  ▶", MenuPalette.Normal);
        ops.AddOperation(canvas, nameof(SceneLink.LoadByName), MenuScenes.MissionSelection);

        // The group is exactly as large as its cells and gaps: 8 * 104 + 7 * 18 = 958 wide and 3 *
        // 104 + 2 * 18 = 348 high.
        var grid = Group(canvas, "Levels", Centred(0, -24, Columns * Cell + (Columns - 1) * Gap, 3 * Cell + 2 * Gap));
        var buttons = new Button[Levels];
        sel.levelsContent = new SceneObject[Levels];
        for (int i = 0; i < Levels; i++)
        {
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Fills row by row, downwards from the top-left corner: i = 10 gives column 2, row 1,
            // so an offset of (244, -122).
            int col = i % Columns, row = i / Columns;
            var rect = Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * (Cell + Gap), -row * (Cell + Gap)), new Vector2(Cell, Cell));
            var b = MenuUi.Button(grid, "Level" + number, rect, "<b>" + number + "</b>", MenuPalette.Level);
            MenuArt.Lock(b, number, MenuPalette.Level.Radius);
            // The padlock cover and this flag are separate, so opening a level means both hiding
            // the cover and making the button interactable.
            b.Interactable = false;
            // The two operations count differently: the button for level 10 passes index 9 here
            // and the text "10" to ChangeScene.
            b.AddOperation(canvas, nameof(LevelSel_Krt.setGlobalIndex), i);
            b.AddOperation(canvas, nameof(LevelSel_Krt.ChangeScene), number);
            buttons[i] = b;
            sel.levelsContent[i] = b.SceneObject;
        }

        Label(canvas, "Hint", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(480, 40)),
            "Clear a level to unlock the next one.", 22, MenuPalette.TextMuted);

        var loading = LoadingPanel(canvas, sel);
        loading.SetActive(false);
        sel.loading = loading;

        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        focus.scopes.Add(new FocusScope { root = loading });
        // The level buttons must fill the first 24 slots in order, since gridCount is 24; the
        // three others follow at 24, 25 and 26.
        var all = new Button[Levels + 3];
        buttons.CopyTo(all, 0);
        all[Levels] = ops;
        all[Levels + 1] = backButton;
        all[Levels + 2] = sound;
        focus.scopes.Add(new FocusScope { buttons = all, columns = Columns, gridCount = Levels, back = backButton });
    }

    private static Button SoundButton(SceneObject canvas, WidgetRect rect)
    {
        var button = MenuUi.Button(canvas, "SoundObj", rect, "SOUND: ON", MenuPalette.Small);
        // The toggle sits on the button itself, so the click operation targets that object and not
        // the canvas.
        var toggle = button.SceneObject.AddComponent<SoundToggle>();
        toggle.caption = button.GetComponentDownwards<Text>();
        button.AddOperation(button.SceneObject, nameof(SoundToggle.Toggle));
        return button;
    }

    private static SceneObject LoadingPanel(SceneObject canvas, LevelSel_Krt sel)
    {
        var panel = Panel(canvas, "loading", Stretch(), MenuPalette.SkyTop, blocksPointer: true).SceneObject;
        Panel(panel, "Glow", Band(0f, 0.35f), MenuPalette.SkyMid);
        var spinner = Group(panel, "Spinner", Centred(0, 70, 240, 240));
        // Each ring fits in the hole of the one before: 230 - 2 * 12 leaves 206 for the 184 ring,
        // whose 164 hole holds the 140 ring, and its 124 hole takes the 120 wide text. They are
        // created from large to small so that a larger ring's hole does not cover a smaller ring.
        sel.LoadingCircle = MenuArt.Ring(spinner, "LoadingCircle", 230, 12, MenuPalette.Accent, 0.7f, MenuPalette.SkyTop);
        sel.LoadingCircle1 = MenuArt.Ring(spinner, "LoadingCircle1", 184, 10, MenuPalette.AccentDeep, 0.55f, MenuPalette.SkyTop);
        sel.LoadingCircle2 = MenuArt.Ring(spinner, "LoadingCircle2", 140, 8, MenuPalette.TextMuted, 0.4f, MenuPalette.SkyTop);
        Label(spinner, "PercentCaption", Centred(0, 18, 120, 24), "LOADED", 16, MenuPalette.TextMuted);
        sel.LoadingText = Label(spinner, "LoadingText", Centred(0, -10, 120, 32), "<size=15>0</size>", 28, MenuPalette.TextLight);
        Label(panel, "Caption", Centred(0, -100, 700, 60), "<b>DEPLOYING TO THE MISSION</b>", 36, MenuPalette.TextLight);
        sel.loadingSlider = MenuArt.ProgressBar(panel, "loadingSlider", Centred(0, -160, 640, 26));
        Label(panel, "Tip", Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(900, 40)),
            "TIP: Steady your aim before you fire — every bullet counts.", 22, MenuPalette.TextMuted);
        return panel;
    }
}
