using Corvath.Engine.Core;
using Corvath.Engine.Services;

namespace Corvath.Engine.Hosting;

/// <summary>Runs the game without a window: fixed frame deltas, scripted input, a report at the end.</summary>
public static class HeadlessRun
{
    /// <summary>Runs to the end and gives the exit code. Problems are in the log and, when given, also written to
    /// <paramref name="errorOutput"/>; <paramref name="handleCancelKey"/> makes Ctrl+C, SIGTERM and SIGHUP end the
    /// run cleanly, as a quit (preferences saved, report written).</summary>
    public static int Run(EngineContext engine, RunOptions options, TextWriter? errorOutput = null, bool handleCancelKey = false)
    {
        // Listening starts before the first scene loads, so a signal at any moment of the run ends it cleanly.
        using var signals = handleCancelKey ? StopSignals.Listen() : null;
        // A headless run is a function of its command line and files: outside work (web requests, file reads) is
        // settled before each frame, and the network's reachability is read once for the whole run.
        OutsideWaits.Install(engine);
        var app = AppServices.For(engine);
        if (app.NetworkProbe is not FixedNetworkProbe) app.NetworkProbe = new FixedNetworkProbe(app.NetworkProbe.Reachability);
        var session = RunSession.Prepare(engine, options, stopAtScriptEnd: true, out int code, out string? message);
        if (session is null)
        {
            errorOutput?.WriteLine(message);
            return code;
        }
        float delta = options.FrameDelta > 0 ? options.FrameDelta : 1f / 60f;
        while (!session.ShouldStop)
        {
            if (signals?.Requested == true)
            {
                engine.Log.Info($"Stopping on {signals.Signal}.");
                break;
            }
            // The session settles outside work first (a played demo as its recording did).
            float frameDelta = session.NextDelta(delta);
            session.BeforeFrame(frameDelta);
            engine.Frame(frameDelta);
        }
        code = session.Complete(out message);
        if (message is not null) errorOutput?.WriteLine(message);
        return code;
    }
}
