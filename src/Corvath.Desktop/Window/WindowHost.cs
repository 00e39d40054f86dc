using Corvath.Engine;
using Corvath.Engine.Hosting;

namespace Corvath.Desktop.Window;

/// <summary>Runs the game in a window. Placeholder until the window backend lands: it says so and gives exit code 3.</summary>
public static class WindowHost
{
    public static int Run(EngineContext engine, RunOptions options)
    {
        engine.Log.Error("window backend not available; run with --headless.");
        engine.Shutdown();
        return ExitCodes.CannotStart;
    }
}
