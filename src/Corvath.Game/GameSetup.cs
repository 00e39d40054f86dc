using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Services;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Ads.Mediation;
using Corvath.Game.Ads;
using Corvath.Game.Analytics;
using Corvath.Game.Content.Menus;
using Corvath.Game.Content;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;
using QovAdSdk;

namespace Corvath.Game;

/// <summary>
/// Puts the game into an engine: the scenes in build order and the game's services.
/// The desktop executable, the headless runs and the tests all start the game through here.
/// </summary>
public static class GameSetup
{
    public const string DisplayName = "Corvath";
    public const string ApplicationId = "com.corvath.shooter";

    /// <summary>Preference: 0 hides the ad placeholders (the ad calls are still made and recorded).</summary>
    public const string AdPlaceholdersKey = "AdPlaceholders";

    /// <summary>Scene names in build order. Position 0 is the start-up screen, which moves on to the next scene
    /// (the main menu); the main menu moves on to the next one again (level selection).</summary>
    public static readonly string[] SceneOrder =
        ["Startup", "Main_Menu", "Level_Selection", "Mission_Selection", "Tank_Missions_2", "Tank_Missions_3", "Tank_Missions_4",
         "Game_Scene", "GamePlay", "Training",
         Content.Flight.FlightSceneBuilder.SceneName, "SniperRange"];

    /// <param name="dataFolder">The game's data folder (analytics events are written there); by default the application
    /// services' data folder when the engine has one, else events stay in memory.</param>
    public static void Configure(EngineContext engine, string? dataFolder = null)
    {
        dataFolder ??= engine.GetService<AppServices>()?.PersistentDataPath;
        var bridge = new AppServicesBridge(engine);
        engine.SetService<ILinkOpener>(bridge);
        engine.SetService<INetworkReachability>(bridge);
        AnalyticsHook.StartHandler = GameAnalytics.StartWithKey;
        AnalyticsHook.EventHandler = GameAnalytics.LogEvent;
        var mediation = new MediationSdk { ShowPlaceholders = Flow.Settings.StoredSettings.AdPlaceholders.Read(engine.Preferences, engine.Log) };
        engine.SetService(mediation);
        engine.SetService<Engine.Input.IInputClaim>(new InterstitialInput(mediation));
        Flow.Settings.StoredSettings.CarryOverRenamedKeys(engine.Preferences, engine.Log);
        Flow.Settings.StoredSettings.CheckAll(engine.Preferences, engine.Log);
        engine.AddSystem(mediation);
        var journal = new AdPlacementJournal();
        engine.SetService(journal);
        engine.AddSystem(journal);
        var analytics = new AnalyticsSdk(dataFolder);
        engine.SetService(analytics);
        engine.AddSystem(analytics);

        engine.Scenes.Add("Startup", StartupSceneBuilder.Build);
        MenuScenes.Register(engine);
        engine.Scenes.Add("Game_Scene", GameSceneBuilder.Build);
        Content.LevelBuild.CatalogLevelContent.Register(engine);   // the levels from the content files
        MenuScenes.RegisterGamePlay(engine);
        engine.Scenes.Add(Content.Training.TrainingSceneBuilder.SceneName, Content.Training.TrainingSceneBuilder.Build);
        engine.Scenes.Add(Content.Flight.FlightSceneBuilder.SceneName, Content.Flight.FlightSceneBuilder.Build);
        engine.Scenes.Add(Content.Sniper.SniperRangeBuilder.SceneName, Content.Sniper.SniperRangeBuilder.Build);
        GameSounds.Register(engine);
        // A run that starts in the menus warms up after its first frame (the workers' allocations would otherwise
        // hold up that frame with collections); one that starts in a level has begun already (see WarmsUpAtOnce).
        if (WarmsUpAtOnce(engine.GetService<RunOptions>()?.Scene)) StartWarmUps();
        else engine.AddSystem(new WarmUpAfterFirstFrame());
        // The start-up scene's local ad document, deciphered ahead (the values are read here, on the engine's thread).
        if (engine.GetService<AppServices>() is { } app)
        {
            var ahead = (Folder: app.ShippedFilesPath, Id: app.Identifier, Pass: AdSettings.Passphrase, Max: AdSettings.MaxDocumentBytes);
            ThreadPool.UnsafeQueueUserWorkItem(static a => Ads.GameStartScript.ReadAhead(a.Folder, a.Id, a.Pass, a.Max), ahead, preferLocal: false);
        }
        Weapons.WeaponReport.Register(engine);
        Props.FrameTimeCounter.Install(engine);
        // A button that names a click sound plays it when clicked.
        UiSystem.Install(engine).ButtonClicked += b => { if (b.ClickSound is { } clip) AudioSystem.For(engine).PlayInterfaceSound(clip); };
        WireMenuPlatform();
        WireMenuInput();

        if (engine.GetService<RunOptions>()?.Level is int level) ApplyLevelOption(engine, level);
        engine.SetService(new DemoStart { Level = () => GlobalScripts.CurrLevelIndex + 1 }); // a demo begun by F9 replays this level
    }

    /// <summary>True when a run starting in <paramref name="startScene"/> (null: build position 0) builds a level before
    /// its first frame, so what a level needs is best made at once; false for the start-up screen and the menus
    /// (positions 0 to 6), whose first frame needs none of it.</summary>
    public static bool WarmsUpAtOnce(string? startScene) => startScene is not null && Array.IndexOf(SceneOrder, startScene) is < 0 or > 6;

    // Starts the warm-ups as the second frame begins, once the first is wholly done (drawn and presented).
    private sealed class WarmUpAfterFirstFrame : IInputStage
    {
        private bool _firstSeen;

        public void PollInput()
        {
            if (_firstSeen) StartWarmUps();
            _firstSeen = true;
        }
    }

    /// <summary>
    /// Starts reading and synthesising what a level needs on workers, once per process: the level catalogue, the
    /// generated sound bank, the weapon and impact sounds (even setting their tables up is left to a worker).
    /// <see cref="Configure"/> calls it, or has it called after the first frame; the launcher calls it as soon as it
    /// has read the command line when the run starts in a level.
    /// </summary>
    public static void StartWarmUps() => WarmUps.Start();

    private static readonly OnceOnWorker WarmUps = new(static () =>
    {
        Levels.Data.LevelCatalog.WarmUp();
        _ = SoundBank.Shared;
        Weapons.Sounds.WeaponSounds.WarmUp();
        Weapons.Effects.ImpactKit.WarmUpSounds();
    });

    /// <summary>
    /// The command line's "--level N": stores "CurrentLevel" = N and makes N − 1 the level index, before the
    /// first scene starts. A number below 1 is refused with a log line.
    /// </summary>
    public static bool ApplyLevelOption(EngineContext engine, int level)
    {
        if (level < 1)
        {
            engine.Log.Error($"--level {level} is not a level number (levels count from 1); the stored level is kept.");
            return false;
        }
        engine.Preferences.SetInt("CurrentLevel", level);
        GlobalScripts.CurrLevelIndex = level - 1;
        return true;
    }

    /// <summary>Menu focus: arrows, WASD or the d-pad move, Enter/Space or A confirm, Escape/Backspace or B go back.</summary>
    private static void WireMenuInput()
    {
        MenuInput.LeftPressed = () => PlayerInput.WasPressed(Key.LeftArrow) || PlayerInput.WasPressed(Key.A) || PlayerInput.WasPadPressed(GamepadButton.DpadLeft);
        MenuInput.RightPressed = () => PlayerInput.WasPressed(Key.RightArrow) || PlayerInput.WasPressed(Key.D) || PlayerInput.WasPadPressed(GamepadButton.DpadRight);
        MenuInput.UpPressed = () => PlayerInput.WasPressed(Key.UpArrow) || PlayerInput.WasPressed(Key.W) || PlayerInput.WasPadPressed(GamepadButton.DpadUp);
        MenuInput.DownPressed = () => PlayerInput.WasPressed(Key.DownArrow) || PlayerInput.WasPressed(Key.S) || PlayerInput.WasPadPressed(GamepadButton.DpadDown);
        MenuInput.ConfirmPressed = () => PlayerInput.WasPressed(Key.Enter) || PlayerInput.WasPressed(Key.Space) || PlayerInput.WasPadPressed(GamepadButton.A);
        MenuInput.BackPressed = () => PlayerInput.WasPressed(Key.Escape) || PlayerInput.WasPressed(Key.Backspace) || PlayerInput.WasPadPressed(GamepadButton.B);
        MenuInput.Move = () => new System.Numerics.Vector2(PlayerInput.PadAxis(GamepadAxis.LeftX), PlayerInput.PadAxis(GamepadAxis.LeftY));
    }

    /// <summary>The menus open addresses and quit through the running engine's application services.</summary>
    private static void WireMenuPlatform()
    {
        MenuPlatform.OpenUrl = url => { if (EngineContext.CurrentOrNull is { } e) AppServices.For(e).OpenLink(url); };
        MenuPlatform.Quit = () => EngineContext.CurrentOrNull?.Quit();
        MenuPlatform.PlayClick = clip => { if (EngineContext.CurrentOrNull is { } e) AudioSystem.For(e).PlayInterfaceSound(clip); };
        MenuPlatform.SetSoundEnabled = on => { if (EngineContext.CurrentOrNull is { } e) AudioSystem.For(e).MasterVolume = on ? 1f : 0f; };
    }
}
