/*
 * Builds the engine, registers the game's scenes and then the demo scenes, loads one of them, and
 * runs it headless or in a window. Registration comes first because the scene is looked up by
 * name, or by index 0 when none is given. The exit code is 2 for an unknown scene, 0 after a
 * headless run, and otherwise the window host's result.
 */
using Corvath.Desktop.Window;
using Corvath.Engine;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering.Demo;
using Corvath.Engine.UI;
using Corvath.Game;

namespace Corvath.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new EngineContext();
        GameSetup.Configure(engine);
        // The renderer's test scene, reachable with --scene RenderDemo (or RenderDemoPlain without camera effects).
        engine.Scenes.Add(RenderDemo.SceneName, RenderDemo.Build);
        engine.Scenes.Add(RenderDemo.SceneName + "Plain", s => RenderDemo.Build(s, effects: false));
        // A --scene that is the last argument has no name after it, so scene 0 loads.
        int sceneArg = Array.IndexOf(args, "--scene");
        if (sceneArg >= 0 && sceneArg + 1 < args.Length)
        {
            if (!engine.Scenes.LoadScene(args[sceneArg + 1]))
            {
                Console.Error.WriteLine($"Unknown scene '{args[sceneArg + 1]}'.");
                return 2;
            }
        }
        else engine.Scenes.LoadScene(0);

        if (Array.IndexOf(args, "--headless") >= 0)
        {
            UiSystem.Install(engine);
            var host = new HeadlessHost(engine);
            host.Step(60);
            engine.Shutdown();
            Console.WriteLine($"Ran {engine.Time.FrameCount} frames in scene '{engine.Scenes.ActiveScene.Name}'.");
            return 0;
        }

        var errors = new List<string>();
        var options = WindowOptions.Parse(args, errors) with { Title = GameSetup.DisplayName };
        foreach (var e in errors) Console.Error.WriteLine(e);
        return WindowHost.Run(engine, options);
    }
}
