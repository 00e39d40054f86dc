using Corvath.Engine;
using Corvath.Engine.Hosting;
using Corvath.Game;

namespace Corvath.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new EngineContext();
        GameSetup.Configure(engine);
        engine.Scenes.LoadScene(0);
        var host = new HeadlessHost(engine);
        host.Step(60);
        engine.Shutdown();
        Console.WriteLine($"Ran {engine.Time.FrameCount} frames in scene '{engine.Scenes.ActiveScene.Name}'.");
        return 0;
    }
}
