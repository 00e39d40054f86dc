using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Content;

/// <summary>
/// Builds the flow part of "Game_Scene": the scene controller and the dialogs controller with everything they
/// are wired to: the countdown, the in-play canvas with the touch-controls root, the HUD (pause button, level
/// banner, clock, help strip), the Play overlay, the dialogs and the commercial-break overlay, and the level's
/// part (<see cref="LevelSceneParts"/>: setup, objectives, cameras, intro, fades). Objects that a controller
/// field names carry that field's name. The player and the weapons are added by their own builders.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Clip names the flow plays; the audio system maps them to sound files.</summary>
    public const string ClickClip = "click", SuccessJingle = "level_complete", FailureJingle = "level_failed";

    /// <summary>The help strip along the bottom of the first moments of play: the goal and the weapon keys, one line.</summary>
    public const string HelpLine = "Hit every target in time · Click fire · R reload · 1–9 / wheel switch · II pause";
    public const string HelpLinePad = "Hit every target in time · RT fire · LT aim · X reload · Start pause";
    public const string HelpLineTouch = "Hit every target in time · FIRE · AIM · RELOAD · II pause";

    public static void Build(Scene scene)
    {
        var controllerObject = new SceneObject("Game_Script_Krt");
        var controller = controllerObject.AddComponent<Game_Script_Krt>();
        controllerObject.AddComponent<PauseHotkey>();
        var panelsObject = new SceneObject("Game_Panels_Krt");
        var panels = panelsObject.AddComponent<Game_Panels_Krt>();
        controller.buttonSound = ClickClip;
        panels.buttonSound = ClickClip;
        panels.lvlComplete = SuccessJingle;
        panels.lvlFail = FailureJingle;

        var timeContt = new SceneObject("TimeContt");
        var countdown = timeContt.AddComponent<TimeController>();
        countdown.Enabled = false; // Play enables it
        controller.TimeContt = timeContt;

        BuildInPlayCanvas(controller, panels);
        var hud = BuildHud(controllerObject, controller, panels, countdown);
        BuildPlayOverlay(controllerObject, controller);
        // The level: setup, objectives, cameras, intro (started with play), fades and their HUD texts.
        LevelSceneParts.Build(scene.Engine, hud, countdown);
        // The dialogs' cards would cut through the clock, the objective panel and the time's-up line.
        hud.AddComponent<HideUnderDialogs>().pieces = [scene.Find("Clock"), scene.Find("ObjectivePanel"), hud.Transform.FindDeep("TimeUpBar")?.SceneObject];

        var dialogs = UiKit.Canvas("DialogCanvas", sortOrder: 30);
        GameDialogs.Build(dialogs, controllerObject, controller, panelsObject, panels, countdown);
        // Enter or A starts the level from the Play overlay (the dialogs' groups come first).
        if (GameDialogs.FocusOf(dialogs) is { } focus && controller.PlayButton?.GetComponent<Button>() is { } playButton)
            focus.scopes.Add(new Levels.Menu.FocusScope { root = controller.PlayButton, buttons = [playButton] });

        PlayerRig.PlayerAssembly.BuildInGameScene(scene);
        Game.Weapons.ShotTally.Install(scene.Engine);   // the run report's "shots"
    }

    /// <summary>The in-play control canvas and the root the touch controls are built under.</summary>
    private static void BuildInPlayCanvas(Game_Script_Krt controller, Game_Panels_Krt panels)
    {
        var rcc = UiKit.Canvas("RccCanvas", sortOrder: 5);
        panels.RccCanvas = rcc;
        panels.mobileControls = UiKit.Container("mobileControls", rcc);
        // Touch controls come back after a break only while the in-play canvas is up.
        controller.obj1 = rcc;
    }

    private static SceneObject BuildHud(SceneObject controllerObject, Game_Script_Krt controller, Game_Panels_Krt panels, TimeController countdown)
    {
        var hud = UiKit.Canvas("HudCanvas", sortOrder: 10);
        hud.AddComponent<Flow.Settings.HudScale>();

        // Amber with a dark sign: it stands out against day and night skies alike (dark on dark was lost at night).
        var pause = UiKit.Button("PauseBtn", hud, "II", UiKit.TopRight, new Vector2(104, 104), new Vector2(-24, -84),
            new Color(0.96f, 0.74f, 0.20f, 0.92f), fontSize: 44);
        if (pause.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } sign) sign.Color = new Color(0.10f, 0.11f, 0.14f);
        pause.AddOperation(controllerObject, nameof(Game_Script_Krt.OnTapPause));
        pause.SceneObject.SetActive(false);
        panels.PauseBtn = pause.SceneObject;

        var clockBack = UiKit.Panel("Clock", hud, UiKit.TopCentre, new Vector2(200, 64), new Vector2(0, -76),
            new Color(0.10f, 0.12f, 0.16f, 0.75f), radius: 16f);
        countdown.timecounterText = UiKit.Label("timecounterText", clockBack.SceneObject, "", 40, UiKit.Centre,
            new Vector2(200, 64), Vector2.Zero, Color.White);

        var banner = UiKit.Panel("AttemptImage", hud, UiKit.Centre, new Vector2(620, 150), new Vector2(0, 110), // between the clock and Play
            new Color(0.10f, 0.12f, 0.16f, 0.88f), radius: 24f);
        UiKit.Label("Level", banner.SceneObject, $"<b>LEVEL {GlobalScripts.CurrLevelIndex + 1}</b>", 64, UiKit.TopCentre,
            new Vector2(600, 84), new Vector2(0, -10), UiKit.TitleColor);
        UiKit.Label("Hint", banner.SceneObject, "Complete the mission before time runs out", 26, UiKit.BottomCentre,
            new Vector2(600, 44), new Vector2(0, 12));
        controller.AttemptImage = banner.SceneObject;

        // A help strip for the first moments of play; the first dialog puts it away for the rest of the level.
        var help = UiKit.Panel("GameControls", hud, UiKit.BottomCentre, new Vector2(820, 56), new Vector2(0, 20),
            new Color(0.10f, 0.12f, 0.16f, 0.7f), radius: 14f);
        help.RaycastTarget = false;
        var helpText = UiKit.Label("Text", help.SceneObject, HelpLine, 21,
            UiKit.Centre, new Vector2(800, 56), Vector2.Zero);
        var byDevice = help.SceneObject.AddComponent<DeviceHelpLine>();
        byDevice.texts = [helpText];
        (byDevice.pointer, byDevice.gamepad, byDevice.touch) = (HelpLine, HelpLinePad, HelpLineTouch);
        panels.GameControls = help.SceneObject;
        return hud;
    }

    /// <summary>The frozen-world overlay: tapping anywhere (or the big button) starts play.</summary>
    private static void BuildPlayOverlay(SceneObject controllerObject, Game_Script_Krt controller)
    {
        var canvas = UiKit.Canvas("PlayCanvas", sortOrder: 20);
        var play = UiKit.Button("PlayButton", canvas, "", UiKit.Centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.35f));
        var background = play.SceneObject.GetComponent<Image>()!;
        background.Rect = UiKit.Stretch();
        background.CornerRadius = 0f;
        play.Rect = UiKit.Stretch();
        var card = UiKit.Panel("PlayCard", play.SceneObject, UiKit.Centre, new Vector2(420, 150), new Vector2(0, -90),
            UiKit.PrimaryButton, radius: 75f);
        card.RaycastTarget = false;
        UiKit.Label("Caption", card.SceneObject, "<b>PLAY  ▶</b>", 64, UiKit.Centre, new Vector2(420, 150), Vector2.Zero, Color.White);
        var hint = UiKit.Label("StartHint", play.SceneObject, DeviceHint.Pointer, 28, UiKit.Centre, new Vector2(520, 40), new Vector2(0, -200));
        var hintByDevice = hint.SceneObject.AddComponent<DeviceHelpLine>();
        hintByDevice.texts = [hint];
        (hintByDevice.pointer, hintByDevice.gamepad, hintByDevice.touch) = (DeviceHint.Pointer, DeviceHint.Gamepad, DeviceHint.TouchScreen);

        play.AddOperation(controllerObject, nameof(Game_Script_Krt.StartGame));
        play.AddOperation(controllerObject, nameof(Game_Script_Krt.HideAttempts));
        var playObject = play.SceneObject;
        play.AddListener(() => playObject.SetActive(false)); // Play does not hide itself
        playObject.SetActive(false);
        controller.PlayButton = playObject;
    }
}
