/*
 * Builds the main menu canvas: backdrop and title first, then the buttons, the hidden exit dialog
 * and the focus handling. Most buttons call a method of Main_Krt_Script on the canvas by name,
 * while training loads its scene through a listener and settings is handed to SettingsBuilder. The
 * dialog is created after the buttons so that it lies over them. The focus scopes come near the
 * end because they need the finished buttons.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;
using Corvath.Game.Flow.Settings;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Weapons.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// "Main_Menu": the title over a night skyline, Play and Continue in the middle, rate, more games and exit along
/// the bottom, and the exit confirmation as a dimmed dialog on top.
/// </summary>
internal static class MainMenuBuilder
{
    /// <summary>The main menu's button to the practice yard.</summary>
    public const string TrainingButtonName = "training";

    public static void Build(Scene scene)
    {
        var canvas = Canvas("MainMenuCanvas");
        var menu = canvas.AddComponent<Main_Krt_Script>();
        menu.buttonSound = "click";

        MenuArt.Backdrop(canvas, "Backdrop", BackdropTheme.Night);
        MenuArt.Title(canvas, FromTop(0, 24, 900, 250), "CORVATH", "TACTICAL SHOOTING MISSIONS");

        var play = MenuUi.Button(canvas, "play", Centred(0, -40, 420, 88), "<b>PLAY</b>", MenuPalette.Primary);
        play.AddOperation(canvas, nameof(Main_Krt_Script.Play));
        // Three 204 wide buttons at -216, 0 and 216 leave 12 between neighbours and span 636 in
        // all.
        var cont = MenuUi.Button(canvas, "continue", Centred(-216, -140, 204, 64), "CONTINUE", MenuPalette.Normal);
        cont.AddOperation(canvas, nameof(Main_Krt_Script.Continue));
        // The practice yard has a button of its own (the in-game options menu keeps its fixed grid).
        var training = MenuUi.Button(canvas, TrainingButtonName, Centred(0, -140, 204, 64), "TRAINING", MenuPalette.Normal);
        training.ClickSound = "click";
        // The engine is read from the button when the click happens, not while the menu is being
        // built.
        training.AddListener(() => training.Engine.Scenes.Load(Training.TrainingSceneBuilder.SceneName));
        // No click handler is attached here; the button goes to SettingsBuilder.BuildFor at the
        // end of the method.
        var settings = MenuUi.Button(canvas, SettingsScreen.OpenButtonName, Centred(216, -140, 204, 64), "SETTINGS", MenuPalette.Normal);

        // Left of the buttons, a rifle that fires a shot every few seconds.
        MenuPictures.MenuGun(canvas, Centred(-410, -100, 250, 96));

        var bottom = Box(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(800, 64));
        // Left, centre and right anchoring spreads three 248 wide buttons over the 800 wide row,
        // leaving 28 between them.
        var row = Group(canvas, "BottomRow", bottom);
        var rate = MenuUi.Button(row, "feedback", Box(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(248, 64)),
            "RATE US", MenuPalette.Normal);
        rate.AddOperation(canvas, nameof(Main_Krt_Script.FeedBack));
        var more = MenuUi.Button(row, "moreapps", Centred(0, 0, 248, 64), "MORE GAMES", MenuPalette.Normal);
        more.AddOperation(canvas, nameof(Main_Krt_Script.moreapps));
        var exit = MenuUi.Button(row, "exitbt", Box(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(248, 64)),
            "EXIT", MenuPalette.Normal);
        exit.AddOperation(canvas, nameof(Main_Krt_Script.Exit));

        var (dialog, yes, no) = ExitDialog(canvas);
        // The dialog's root is the dimming panel, so this one call hides the frame, the text and
        // both buttons together.
        dialog.SetActive(false);
        yes.AddOperation(canvas, nameof(Main_Krt_Script.ButtonYes));
        no.AddOperation(canvas, nameof(Main_Krt_Script.ButtonNo));

        menu.dialogexit = dialog;
        menu.play = play.SceneObject;
        menu.feedback = rate.SceneObject;
        menu.exitbt = exit.SceneObject;

        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        // The buttons are listed as they stand on screen, No on the left, and back is tied to No,
        // the answer that declines.
        focus.scopes.Add(new FocusScope { root = dialog, buttons = [no, yes], columns = 2, back = no });
        focus.scopes.Add(new FocusScope { buttons = [play, cont, training, settings, rate, more, exit], columns = 1, back = exit });
        SettingsBuilder.BuildFor(focus, settings);
    }

    private static (SceneObject dialog, Button yes, Button no) ExitDialog(SceneObject canvas)
    {
        var dim = Panel(canvas, "dialogexit", Stretch(), MenuPalette.Dim, blocksPointer: true).SceneObject;
        // The border is a slightly larger panel behind: insetting the inner one by 3 leaves 578 x
        // 318 inside 584 x 324, with the corner radius reduced from 24 to 22 to follow the edge.
        var edge = Panel(dim, "Frame", Centred(0, 0, 584, 324), MenuPalette.PanelEdge, 24f).SceneObject;
        var panel = Panel(edge, "Panel", Stretch(3, 3, 3, 3), MenuPalette.Panel, 22f).SceneObject;
        Label(panel, "Question", FromTop(0, 36, 520, 56), "<b>LEAVE THE GAME?</b>", 40, MenuPalette.TextLight);
        Label(panel, "Note", FromTop(0, 100, 520, 40), "Your unlocked levels are kept.", 24, MenuPalette.TextMuted);
        var anchor = new Vector2(0.5f, 0f);
        // Both buttons share a bottom-centre anchor and pivot; offsets of 130 each way with a
        // width of 220 leave 40 between them.
        var yes = MenuUi.Button(panel, "ButtonYes", Box(anchor, anchor, new Vector2(130, 40), new Vector2(220, 72)), "<b>YES</b>", MenuPalette.Warning);
        var no = MenuUi.Button(panel, "ButtonNo", Box(anchor, anchor, new Vector2(-130, 40), new Vector2(220, 72)), "<b>NO</b>", MenuPalette.Primary);
        return (dim, yes, no);
    }
}
