using Corvath.Desktop.Window;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering.Demo;
using Corvath.Engine.Services;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game;

namespace Corvath.Desktop.Cli;

/// <summary>
/// From the command line to a running game: parse the options (exit code 2 on a problem), print the help,
/// make the engine with its data folder, put the game in, then run headless or in a window.
/// Problems after the engine exists reach the player through the log's console lines.
/// </summary>
public static class Launcher
{
    public const string ProgramName = "Corvath";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        WindowHost.RegisterOptions();
        Corvath.Game.Weapons.Models.WeaponPreview.RegisterOptions();
        Corvath.Game.Weapons.Effects.ImpactPreview.RegisterOptions();
        var options = CommandLine.Parse(args, out string? problem);
        if (options is null)
        {
            errors.WriteLine(problem);
            return ExitCodes.Usage;
        }
        // --play: the demo's scene, level, seed and length replace the options before the game reads them.
        if (!Demo.ApplyTo(options, out problem))
        {
            errors.WriteLine(problem);
            return ExitCodes.Usage;
        }
        if (GameSetup.WarmsUpAtOnce(options.Scene)) GameSetup.StartWarmUps(); // on workers while the engine is made
        // The bindings file is read once the engine is made (and, in a window, once it is open): the reader's
        // first-use work is done meanwhile on a worker, which took about 25 ms off every start.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => InputBindings.WarmUp(), null);
        // ---- time demo ----
        if (options.TimeDemo && options.Headless)
        {
            errors.WriteLine("--timedemo measures the window's drawing; it cannot run with --headless.");
            return ExitCodes.Usage;
        }
        // ---- end time demo ----
        if (options.Help)
        {
            output.Write(CommandLine.HelpText(ProgramName));
            output.WriteLine();
            output.WriteLine("Script commands (one a line: <time> <command> <args>, time as 1.5s or f90):");
            foreach (var usage in ScriptCommands.Usages) output.WriteLine("  " + usage);
            return ExitCodes.Ok;
        }
        var engine = EngineBootstrap.Create(options, new AppIdentity(GameSetup.ApplicationId, GameSetup.DisplayName));
        GameSetup.Configure(engine);
        // The renderer's test scene (after the game's scenes): --scene RenderDemo, or RenderDemoPlain without camera effects.
        engine.Scenes.Add(RenderDemo.SceneName, RenderDemo.Build);
        engine.Scenes.Add(RenderDemo.SceneName + "Plain", s => RenderDemo.Build(s, effects: false));
        engine.Scenes.Add(Corvath.Game.Content.LevelBuild.LevelPreview.SceneName, Corvath.Game.Content.LevelBuild.LevelPreview.Build); // --level N, or 101..105
        engine.Scenes.Add(Corvath.Game.Content.Training.BodyPosesScene.SceneName, Corvath.Game.Content.Training.BodyPosesScene.Build); // the body's poses
        engine.Scenes.Add(Corvath.Game.Weapons.Models.WeaponPreview.SceneName, Corvath.Game.Weapons.Models.WeaponPreview.Build); // --weapon N
        engine.Scenes.Add(Corvath.Game.Weapons.Effects.ImpactPreview.SceneName, Corvath.Game.Weapons.Effects.ImpactPreview.Build); // --impact VIEW
        // autoplay
        if (options.Autoplay) Corvath.Game.Autoplay.AutoplayBot.Install(engine, seed: options.Seed ?? 1); // the bot aims with the run's seed
        if (options.Headless)
        {
            InputSystem.Install(engine, backend: null, settingsFolder: AppServices.For(engine).PersistentDataPath);
            UiSystem.Install(engine);
        }
        return options.Headless ? HeadlessRun.Run(engine, options, errorOutput: null, handleCancelKey: true) : WindowHost.Run(engine, options);
    }
}
