using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game;
using Corvath.Game.Autoplay;

namespace Corvath.Benchmarks;

/// <summary>
/// The autoplay bot on level 18 (twelve targets, the most): whole frames of the level as the bot plays it (the game
/// included: shots, breaking bottles, walking), and the bot's own end-of-frame decision alone while it aims at a
/// target in sight (sight ray, aim, weapon and stance checks, mouse movement). Goal: the decision costs a few
/// microseconds and allocates nothing while it aims; a key press (an event, not every frame) may.
/// </summary>
public static class AutoplayBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 100);
        Console.WriteLine($"autoplay: Game_Scene level 18, .NET {Environment.Version}");
        // From the end of the intro on: aiming, shooting, bottles breaking, walking to the far ones.
        var (host, bot) = Level(18);
        host.RunUntil(() => bot.Phase == BotPhase.Playing, 3000);
        Measure.Print("level 18 played by the bot, whole frames", Measure.Run(host.Step, 30, frames, 5));
        Console.WriteLine($"  after {host.Engine.Time.FrameCount} frames: {bot.Phase}, {bot.Shots} shots, {bot.Hits} hits");

        (host, bot) = Level(18);
        // Past Play and the intro, the first target in sight and the sights on it.
        host.RunUntil(() => bot.Phase == BotPhase.Playing, 3000);
        host.RunUntil(() => bot.Target is not null, 3000);
        host.RunFor(0.5f);
        Console.WriteLine($"  measured at frame {host.Engine.Time.FrameCount}: {bot.Phase}, aiming at {bot.Target?.SceneObject.Name}");
        // Each call counts a frame on the bot's own clock; 7,200 of them stay well inside its give-up time.
        Measure.Print("the bot's decision alone, aiming", Measure.Run(bot.EndOfFrame, 200, 1000, 7));
        Console.WriteLine($"  afterwards: {bot.Phase}, aiming at {bot.Target?.SceneObject.Name}");
        return 0;
    }

    private static (HeadlessHost host, AutoplayBot bot) Level(int level)
    {
        var host = new HeadlessHost(new EngineOptions());
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true };
        host.Engine.SetService(options);
        GameSetup.Configure(host.Engine);
        InputSystem.Install(host.Engine);
        var bot = AutoplayBot.Install(host.Engine);
        bot.QuitWhenDone = false;
        host.Engine.Scenes.Load("Game_Scene");
        host.Step();
        return (host, bot);
    }
}
