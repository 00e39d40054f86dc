using Corvath.Engine.Core;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Hosting;

/// <summary>Process exit codes of a run.</summary>
public static class ExitCodes
{
    /// <summary>The run reached its end (whatever its errors hold).</summary>
    public const int Ok = 0;
    /// <summary>Bad usage: an unknown option, an unreadable or malformed script, an unwritable report.</summary>
    public const int Usage = 2;
    /// <summary>The run could not start (an unknown scene, no window backend).</summary>
    public const int CannotStart = 3;
}

/// <summary>
/// One run of the game as the command line describes it, shared by the headless and window hosts: it reads the
/// script, loads the start scene, feeds the script before each frame, says when to stop, and writes the report.
/// A host calls <see cref="Prepare"/>, then for each frame <see cref="BeforeFrame"/> and <c>engine.Frame</c> until
/// <see cref="ShouldStop"/>, then <see cref="Complete"/>.
/// </summary>
public sealed class RunSession
{
    /// <summary>Headless runs without --frames or --seconds and without a script stop after this many frames.</summary>
    public const int DefaultFrames = 60;

    private readonly RunOptions _options;
    private readonly bool _stopAtScriptEnd;
    private volatile bool _stopRequested;

    private RunSession(EngineContext engine, RunOptions options, ScriptRunner? script, bool stopAtScriptEnd)
    {
        Engine = engine;
        _options = options;
        Script = script;
        _stopAtScriptEnd = stopAtScriptEnd;
    }

    public EngineContext Engine { get; }
    public ScriptRunner? Script { get; }

    /// <summary>
    /// Checks the options and requests the start scene. On a problem returns null with the exit code and a message
    /// for the player (also logged). <paramref name="stopAtScriptEnd"/>: with no frame or time limit, stop one frame
    /// after the script's last event (headless runs); otherwise run until quit.
    /// </summary>
    public static RunSession? Prepare(EngineContext engine, RunOptions options, bool stopAtScriptEnd, out int exitCode, out string? message)
    {
        exitCode = ExitCodes.Ok;
        message = null;
        ScriptRunner? runner = null;
        if (options.ScriptPath is { } path)
        {
            try
            {
                runner = new ScriptRunner(engine, Hosting.Script.Load(path));
            }
            catch (ScriptException e)
            {
                return Refuse(engine, ExitCodes.Usage, $"Script error: {e.Message}", out exitCode, out message);
            }
        }
        if (options.ReportPath is { } report && string.IsNullOrWhiteSpace(report))
            return Refuse(engine, ExitCodes.Usage, "The report path is empty.", out exitCode, out message);

        var scenes = engine.Scenes;
        if (scenes.BuildOrder.Count == 0)
            return Refuse(engine, ExitCodes.CannotStart, "The build order has no scenes.", out exitCode, out message);
        int index = options.Scene is null ? 0 : scenes.IndexOf(options.Scene);
        if (index < 0)
        {
            var names = new List<string>();
            foreach (var d in scenes.BuildOrder) names.Add(d.Name);
            return Refuse(engine, ExitCodes.CannotStart,
                $"Unknown scene '{options.Scene}'. The scenes are: {string.Join(", ", names)}.", out exitCode, out message);
        }
        // The start scene is built before the first frame, so script lines at f1 (or 0s) already find its objects.
        engine.MakeCurrent();
        scenes.Load(index);
        scenes.ApplyPendingLoad();
        return new RunSession(engine, options, runner, stopAtScriptEnd);
    }

    private static RunSession? Refuse(EngineContext engine, int code, string text, out int exitCode, out string? message)
    {
        engine.Log.Error(text);
        exitCode = code;
        message = text;
        return null;
    }

    /// <summary>Fires the script events due in the coming frame.</summary>
    public void BeforeFrame(float unscaledDelta) => Script?.BeforeFrame(unscaledDelta);

    /// <summary>Asks the run to end after the current frame (Ctrl+C; safe from any thread).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>True when the next frame should not run: a limit was reached, the game quit, or a stop was requested.</summary>
    public bool ShouldStop
    {
        get
        {
            var time = Engine.Time;
            if (_stopRequested || Engine.QuitRequested) return true;
            if (_options.Frames is { } f && time.FrameCount >= f) return true;
            if (_options.Seconds is { } s && time.UnscaledTime >= s - 1e-6) return true;
            if (_options.Frames is not null || _options.Seconds is not null || !_stopAtScriptEnd) return false;
            // An autoplayed run ends when the bot asks the game to quit.
            if (_options.Autoplay) return false;
            if (Script is null) return time.FrameCount >= DefaultFrames;
            return Script.Finished && time.FrameCount > Script.LastFiredFrame;
        }
    }

    /// <summary>
    /// Whether a frame of <paramref name="unscaledDelta"/> about to run is the run's last by its frame or time limit
    /// (a window run takes its closing picture in that frame). False for runs without a limit.
    /// </summary>
    public bool IsLastFrame(float unscaledDelta)
    {
        var time = Engine.Time;
        if (_options.Frames is { } f && time.FrameCount + 1 >= f) return true;
        return _options.Seconds is { } s && time.UnscaledTime + unscaledDelta >= s - 1e-6;
    }

    /// <summary>Whether the run ends by itself at a frame or time limit.</summary>
    public bool HasLimit => _options.Frames is not null || _options.Seconds is not null;

    /// <summary>Flushes preferences and logs, writes the report when one was asked for, and gives the exit code.</summary>
    public int Complete(out string? message)
    {
        message = null;
        Engine.Shutdown();
        int code = ExitCodes.Ok;
        if (_options.ReportPath is { } path)
        {
            var report = RunReport.Build(Engine, _options.Watch, _options.Fields);
            if (!RunReport.Write(path, report, out var problem))
            {
                message = $"The report could not be written to '{path}': {problem}";
                Engine.Log.Error(message);
                code = ExitCodes.Usage;
            }
        }
        Engine.Log.Flush();
        return code;
    }
}
