using Corvath.Engine.Core;

namespace Corvath.Engine.Hosting;

/// <summary>Runs the game without a window: fixed frame deltas, scripted input, a report at the end.</summary>
public static class HeadlessRun
{
    /// <summary>Runs to the end and gives the exit code. Problems are in the log and, when given, also written to
    /// <paramref name="errorOutput"/>; <paramref name="handleCancelKey"/> makes Ctrl+C end the run cleanly (with its report).</summary>
    public static int Run(EngineContext engine, RunOptions options, TextWriter? errorOutput = null, bool handleCancelKey = false)
    {
        var session = RunSession.Prepare(engine, options, stopAtScriptEnd: true, out int code, out string? message);
        if (session is null)
        {
            errorOutput?.WriteLine(message);
            return code;
        }
        float delta = options.FrameDelta > 0 ? options.FrameDelta : 1f / 60f;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; session.RequestStop(); };
        if (handleCancelKey) Console.CancelKeyPress += onCancel;
        try
        {
            while (!session.ShouldStop)
            {
                session.BeforeFrame(delta);
                engine.Frame(delta);
            }
        }
        finally
        {
            if (handleCancelKey) Console.CancelKeyPress -= onCancel;
        }
        code = session.Complete(out message);
        if (message is not null) errorOutput?.WriteLine(message);
        return code;
    }
}
