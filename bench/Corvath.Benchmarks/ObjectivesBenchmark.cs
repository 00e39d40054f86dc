using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost per frame of the gameplay scene's level logic (countdown, objective handler, target counter, banner fade,
/// intro camera, fades) on top of the flow, for the largest level (18, twelve targets). Goal: no allocation per
/// frame in steady state, while the clock and counter change, and while the time-scale requests change every frame
/// (the target camera's slow motion eased back to 1 over and over).
/// </summary>
public static class ObjectivesBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"objectives: Game_Scene level 18, .NET {Environment.Version}");
        Measure.Print("frozen behind Play", Measure.Run(Scene(play: false, fading: false), 300, 2000, 7));
        Measure.Print("in play, clock running", Measure.Run(Scene(play: true, fading: false), 300, 2000, 7));
        Measure.Print("in play, objective banner fading", Measure.Run(Scene(play: true, fading: true), 300, 2000, 7));
        Measure.Print("in play, slow motion easing back", Measure.Run(Scene(play: true, fading: false, slowMotion: true), 300, 2000, 7));
        return 0;
    }

    private static Action Scene(bool play, bool fading, bool slowMotion = false)
    {
        GlobalScripts.CurrLevelIndex = 17;
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        host.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, 18);
        host.Engine.Scenes.Load("Game_Scene");
        host.RunFor(0.6f);
        var controller = Game_Script_Krt.instance!;
        if (play)
        {
            controller.StartGame();
            host.RunFor(LevelSceneParts.IntroLength + 0.2f);
        }
        var handler = Objective_Handler_Krt.instance!;
        var countdown = controller.TimeContt!.GetComponent<TimeController>()!;
        var requests = host.Engine.Time.ScaleRequests;
        return () =>
        {
            // The target camera's request, taken over by the bullet-time easing and ended at 1, then made again.
            if (slowMotion && requests.Count == 0) requests.Set(GameTimeScale.TargetCamera, Objective_Handler_Krt.TargetCameraTimeScale);
            // Keep the level running: the clock never runs out, and the banner fades over and over.
            if (countdown.timeToCompleteLevel < 5f) countdown.timeToCompleteLevel = 600f;
            if (fading && !handler.fading)
            {
                handler.toFade!.SceneObject.SetActive(true);
                handler.fading = handler.fadeIn = true;
            }
            host.Step();
        };
    }
}
