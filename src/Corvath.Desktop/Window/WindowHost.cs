using Corvath.Engine;
using Corvath.Engine.Hosting;

namespace Corvath.Desktop.Window;

/// <summary>
/// Runs the game in a window. Placeholder until the window backend lands: it says so and gives exit code 3.
/// The real host runs the same session as headless runs, with real frame deltas:
/// <c>RunSession.Prepare(engine, options, stopAtScriptEnd: false, ...)</c>, then per frame <c>BeforeFrame</c> and
/// <c>engine.Frame</c> until <c>ShouldStop</c> (or the window closes), then <c>Complete</c>; <c>HostClocks</c> plugs in
/// the wall and audio clocks.
/// </summary>
public static class WindowHost
{
    public static int Run(EngineContext engine, RunOptions options)
    {
        engine.Log.Error("window backend not available; run with --headless.");
        engine.Shutdown();
        return ExitCodes.CannotStart;
    }
}
