using Corvath.Engine.Core;
using Corvath.Engine.Input;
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
    /// Checks the options and builds the start scene. On a problem returns null with the exit code and a message
    /// for the player (also logged). <paramref name="stopAtScriptEnd"/>: with no frame or time limit, stop one frame
    /// after the script's last event (headless runs); otherwise run until quit. With
    /// <paramref name="buildStartScene"/> false the scene is left to <see cref="BuildStartScene"/> (a window host
    /// builds it on a worker while the window opens); the first frame builds it if nothing did.
    /// </summary>
    public static RunSession? Prepare(EngineContext engine, RunOptions options, bool stopAtScriptEnd, out int exitCode, out string? message,
        bool buildStartScene = true)
    {
        exitCode = ExitCodes.Ok;
        message = null;
        ScriptRunner? runner = null;
        Demo? played = null;
        if (options.PlayPath is { } demoPath)
        {
            try
            {
                played = Demo.Load(demoPath, Demo.BuildOf(engine));
            }
            catch (DemoException e)
            {
                return Refuse(engine, ExitCodes.Usage, e.Message, out exitCode, out message);
            }
            if (options.RecordPath is not null)
                return Refuse(engine, ExitCodes.Usage, "--record and --play cannot be given together.", out exitCode, out message);
            // The demo says how the run starts and how long it lasts; report, watch and field options still apply.
            played.ApplyStart(options);
            if (played.ScriptText is not null)
            {
                try
                {
                    runner = new ScriptRunner(engine, Hosting.Script.Parse(played.ScriptText, played.ScriptName ?? "script"));
                }
                catch (ScriptException e)
                {
                    return Refuse(engine, ExitCodes.Usage, $"Script error in the demo: {e.Message}", out exitCode, out message);
                }
            }
        }
        else if (options.ScriptPath is { } path)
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
        // The seed is set before the start scene exists, so its first draws come from it.
        if (options.Seed is { } seed) engine.Random.Reseed(seed);
        Demo? recording = null;
        if (options.RecordPath is { } recordPath)
        {
            if (string.IsNullOrWhiteSpace(recordPath))
                return Refuse(engine, ExitCodes.Usage, "The demo path is empty.", out exitCode, out message);
            string? scriptText = null;
            if (options.ScriptPath is { } sp)
            {
                try { scriptText = File.ReadAllText(sp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse(engine, ExitCodes.Usage, $"Script error: {e.Message}", out exitCode, out message); }
            }
            recording = new Demo
            {
                Build = Demo.BuildOf(engine), Seed = engine.Random.Seed, Scene = scenes.BuildOrder[index].Name, Level = options.Level,
                ScriptName = options.ScriptPath, ScriptText = scriptText, Window = !options.Headless,
            };
        }
        // Outside work (web requests, file reads) reaches the game only at frame starts in headless runs and in
        // demos; registered before the start scene is built, so its first requests count too.
        if (options.Headless || options.RecordPath is not null || played is not null) Services.OutsideWaits.Install(engine);
        // A headless run shows nobody the widget overlay: the GUI phase lays it out and handles it, but paints nothing.
        if (options.Headless && engine.GetService<UI.UiSystem>() is { } ui) ui.PaintsOverlay = false;
        var session = new RunSession(engine, options, runner, stopAtScriptEnd) { _played = played, _recording = recording, _startScene = index };
        if (buildStartScene) session.BuildStartScene();
        return session;
    }

    private int _startScene = -1;

    /// <summary>
    /// Builds the start scene, once (<see cref="Prepare"/> does unless told not to). The start scene is built before
    /// the first frame, so script lines at f1 (or 0s) already find its objects. Any thread may call this while no
    /// other uses the engine; it becomes that thread's engine.
    /// </summary>
    public void BuildStartScene()
    {
        if (_startScene < 0) return;
        int index = _startScene;
        _startScene = -1;
        Engine.MakeCurrent();
        Engine.Scenes.Load(index);
        Engine.Scenes.ApplyPendingLoad();
    }

    private Demo? _played, _recording;
    private bool _demoAttached;

    /// <summary>The demo being played, while one is.</summary>
    public DemoPlayer? Player { get; private set; }

    /// <summary>The recording under way, while one is.</summary>
    public DemoRecorder? Recorder { get; private set; }

    /// <summary>
    /// The delta the coming frame runs with: the host's own (<paramref name="hostDelta"/>), or the recorded one while a
    /// demo plays. A host calls this once per frame before <see cref="BeforeFrame"/>.
    /// </summary>
    public float NextDelta(float hostDelta)
    {
        BuildStartScene();
        if (!_demoAttached) AttachDemo();
        // A played demo lets outside work through as its recording did.
        if (Player is { } p) return p.BeginFrame();
        Recorder?.BeginFrame(hostDelta);
        if (Services.OutsideWaits.Of(Engine) is { } waits)
        {
            // Headless: wait for everything begun earlier. In a window: let through what has finished, noting it
            // in the recording.
            if (_options.Headless) waits.Settle(Engine.Log);
            else if (Recorder is { } r) r.NoteOutsideWork(waits);
            else waits.LetThroughFinished(null);
        }
        return hostDelta;
    }

    // The demo stands in as the input system's device backend (the real one stays behind it for recording).
    private void AttachDemo()
    {
        _demoAttached = true;
        var input = Engine.GetService<InputSystem>();
        if (_played is not null)
        {
            Player = new DemoPlayer(Engine, _played, input?.Backend);
            if (input is not null) input.Backend = Player;
        }
        else if (_recording is not null)
        {
            Recorder = new DemoRecorder(Engine, _recording, input?.Backend);
            if (input is not null) input.Backend = Recorder;
        }
    }

    private string? _keyRecordingPath;

    /// <summary>
    /// The window's recording key: starts a demo of the current scene into <paramref name="folder"/> (the scene starts
    /// again, the random source is seeded anew, so the demo replays from that start), or stops and writes the one the
    /// key started. Gives the log line it wrote; null while a demo plays or a command-line recording runs.
    /// </summary>
    public string? ToggleRecording(string folder)
    {
        if (!_demoAttached) AttachDemo();
        if (Player is not null || (Recorder is not null && _keyRecordingPath is null)) return null;
        var input = Engine.GetService<InputSystem>();
        string line;
        if (Recorder is { } r)
        {
            var demo = r.Finish();
            if (input is not null && ReferenceEquals(input.Backend, r)) input.Backend = r.Device;
            Recorder = null;
            string path = _keyRecordingPath!;
            _keyRecordingPath = null;
            if (TrySave(demo, path) is { } why)
            {
                line = $"The demo could not be written to {Diagnostics.LogText.Quote(path)}: {why}";
                Engine.Log.Error(line);
            }
            else
            {
                line = $"Demo recorded to {Diagnostics.LogText.Quote(path)} ({demo.Frames.Count} frames); replay it with --play.";
                Engine.Log.Info(line);
            }
            return line;
        }
        var scene = Engine.Scenes.ActiveScene;
        // From here on requests reach the game at frame starts, numbered anew, as in the replay.
        Services.OutsideWaits.Install(Engine).Restart();
        _keyRecordingPath = Path.Combine(folder, "demos", $"demo-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
        int seed = Engine.Random.Seed;
        Engine.Random.Reseed(seed);
        var header = new Demo
        {
            Build = Demo.BuildOf(Engine), Seed = seed, Scene = scene.Name, Level = Engine.GetService<DemoStart>()?.Level?.Invoke() ?? _options.Level, Window = true,
        };
        Recorder = new DemoRecorder(Engine, header, input?.Backend);
        if (input is not null) input.Backend = Recorder;
        if (scene.BuildIndex >= 0) Engine.Scenes.Load(scene.BuildIndex);
        line = $"Recording a demo of '{scene.Name}' to {Diagnostics.LogText.Quote(_keyRecordingPath)} (F9 stops); the scene starts again.";
        Engine.Log.Info(line);
        return line;
    }

    /// <summary>Writes the recording, if one is under way; false with the reason when the file cannot be written.</summary>
    private bool SaveRecording(out string? problem)
    {
        problem = null;
        if (_keyRecordingPath is not null) ToggleRecording("");
        if (Recorder is not { } r || _options.RecordPath is not { } path) return true;
        var demo = r.Finish();
        Recorder = null;
        problem = TrySave(demo, path);
        return problem is null;
    }

    /// <summary>Writes a demo; null when written, else why not.</summary>
    private static string? TrySave(Demo demo, string path)
    {
        try
        {
            demo.Save(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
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
        if (!SaveRecording(out var demoProblem))
        {
            message = $"The demo could not be written to '{_options.RecordPath}': {demoProblem}";
            Engine.Log.Error(message);
            code = ExitCodes.Usage;
        }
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
