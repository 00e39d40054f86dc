using Corvath.Game.Flow.Settings;
using System.Diagnostics;
using Corvath.Desktop.Devices;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Services;
using Corvath.Engine;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// Runs the engine in a desktop window: the same frame loop as the headless host, fed with the measured real
/// delta, drawing through raylib. The window size and fullscreen mode are remembered in the preferences;
/// closing the window quits cleanly.
/// </summary>
public static class WindowHost
{
    public const int NoDisplayExitCode = 3;
    // The settings screen's keys: the window keeps its size and mode under them too.
    public const string PrefWidth = "WindowWidth", PrefHeight = "WindowHeight", PrefFullScreen = "Fullscreen";

    /// <summary>The window options the command line accepts besides the engine's own.</summary>
    public static void RegisterOptions()
    {
        Checked("size", "WxH", "window size (for example 1600x900)");
        CommandLine.Register("fullscreen", null, "start in borderless fullscreen");
        CommandLine.Register("windowed", null, "start in a window");
        CommandLine.Register("no-vsync", null, "do not wait for the display's refresh");
        Checked("fps", "N", "cap the frame rate at N frames per second (0 = no cap)");
        CommandLine.Register("stats", null, "show the frame-time counter with the draw counts (F3 toggles)");
        Checked("fixed-delta", "S", "advance every frame by S seconds (repeatable automated runs)");
    }

    // A bad window value is bad usage like any other (exit code 2), refused before the engine is made.
    private static void Checked(string name, string valueName, string help) =>
        CommandLine.Register(name, valueName, help, (o, v) =>
        {
            if (WindowOptions.Problem(name, v) is { } problem) return problem;
            o.Extra[name] = v;
            return null;
        });

    /// <summary>
    /// Runs a game session in the window: the start scene, the script and the report of <paramref name="run"/>
    /// as a headless run has them, with the real devices (keyboard, mouse, gamepad, sound) plugged in.
    /// </summary>
    public static int Run(EngineContext engine, RunOptions run)
    {
        var args = new List<string>();
        foreach (var (name, value) in run.Extra)
        {
            args.Add("--" + name);
            if (value is not null) args.Add(value);
        }
        var errors = new List<string>();
        var app = AppServices.For(engine);
        var options = WindowOptions.Parse(args, errors) with
        {
            Title = app.DisplayName,
            DataFolder = app.PersistentDataPath,
            ScreenshotFile = run.Screenshot,
            Frames = run.Frames ?? 0,
        };
        var demo = TimeDemo.For(run, options.DataFolder);
        if (demo is not null) options = options with { VSync = false, TargetFrameRate = 0 };
        foreach (var e in errors)
        {
            Console.Error.WriteLine(e);
            engine.Log.Warn(e);
        }
        // Ctrl+C, SIGTERM and SIGHUP close the window as a quit would: preferences saved, report written.
        using var signals = StopSignals.Listen();
        var session = RunSession.Prepare(engine, run, stopAtScriptEnd: false, out int code, out string? message, buildStartScene: false);
        if (session is null)
        {
            if (message is not null) Console.Error.WriteLine(message);
            return code;
        }
        return Run(engine, options, session, signals, demo);
    }

    // Builds a session's start scene on its own thread; disposing waits for it and passes on what it threw.
    private sealed class StartSceneBuilder : IDisposable
    {
        private readonly Thread _thread;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

        private StartSceneBuilder(RunSession session)
        {
            _thread = new Thread(() =>
            {
                try { session.BuildStartScene(); }
                catch (Exception e) { _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            }, maxStackSize: 16 << 20) { Name = "start scene", IsBackground = true };
            _thread.Start();
        }

        public static StartSceneBuilder? Start(RunSession? session) => session is null ? null : new StartSceneBuilder(session);

        public void Dispose()
        {
            _thread.Join();
            _failure?.Throw();
        }
    }

    public static int Run(EngineContext engine, WindowOptions options, RunSession? session = null, StopSignals? signals = null, TimeDemo? demo = null)
    {
        // Checked before the window library is called: a display variable naming no server crashes it outright.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"No display found to open the game window ({noDisplay}). " +
                "Run with --headless to play without a window, or start an X server (for example xvfb-run).");
            return NoDisplayExitCode;
        }
        int w = engine.Preferences.GetInt(PrefWidth, options.Width), h = engine.Preferences.GetInt(PrefHeight, options.Height);
        if (w < 160 || h < 120) (w, h) = (options.Width, options.Height);
        bool fullscreen = options.FullScreen ?? engine.Preferences.GetInt(PrefFullScreen) == 1;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        bool vsync = options.VSync && StoredSettings.VSync.Read(engine.Preferences, engine.Log); // --no-vsync wins
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The start scene is built on a worker while the window opens (which leaves this thread waiting on the
        // display and the driver); nothing else touches the engine until it is done.
        using (var starting = StartSceneBuilder.Start(session))
        {
            Raylib.InitWindow(w, h, options.Title);
        }
        engine.MakeCurrent();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable display or OpenGL 3.3). Run with --headless to play without a window.");
            return NoDisplayExitCode;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (options.TargetFrameRate > 0) Raylib.SetTargetFPS(options.TargetFrameRate);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        var backend = new RaylibBackend(engine, options with { VSync = vsync });
        backend.Display.SetFrameRateCap(StoredSettings.FrameRateCap.Read(engine.Preferences, engine.Log));
        engine.AddSystem(backend);
        if (engine.GetService<InputSystem>() is null) InputSystem.Install(engine, new RaylibInputBackend(), options.DataFolder);
        // The sound device opens once the first frame is on screen (a few milliseconds off the start); the mixer's
        // clock is aligned to the engine's when it does (AudioSystem.UseDevice).
        RaylibAudioDevice? audioDevice = null;
        var clock = Stopwatch.StartNew();
        HostClocks.UseRealClock(engine, () => clock.Elapsed.TotalSeconds);
        if (options.ScreenshotFile is not null && options.Frames <= 0 && session is not { HasLimit: true })
            engine.Log.Warn("--screenshot is taken in the run's last frame: give --frames or --seconds (otherwise a picture is saved only if the run quits itself).");
        backend.ScreenshotOnQuit = options.ScreenshotFile;
        int frames = 0, code = 0;
        try
        {
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !(session?.ShouldStop ?? false) && signals?.Requested != true)
            {
                if (demo is { Done: true }) break;
                double now = clock.Elapsed.TotalSeconds;
                float real = (float)(now - last);
                float delta = demo?.NextDelta() ?? (options.FixedDelta > 0 ? options.FixedDelta : real);
                last = now;
                if (frames > 0) backend.ReportFrame(real);
                frames++;
                if (options.ScreenshotFile is { } shot && (frames == options.Frames || session?.IsLastFrame(delta) == true))
                    backend.RequestScreenshot(shot);
                // Demos: a played one gives the frame's delta; F9 starts and stops a recording into the data folder.
                if (session is not null) delta = session.NextDelta(delta);
                session?.BeforeFrame(delta);
                engine.Frame(delta);
                if (frames == 1) audioDevice = RaylibAudioDevice.Open(AudioSystem.For(engine), engine.Log);
                if (session is not null && engine.GetService<InputSystem>()?.WasPressed(Key.F9) == true) session.ToggleRecording(options.DataFolder);
                backend.CornerNote = session?.Recorder is not null ? "REC demo (F9 stops)" : session?.Player is not null ? "PLAY demo" : null;
                demo?.FrameDrawn();
                if (options.Frames > 0 && frames >= options.Frames) break;
                if (Raylib.IsWindowResized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    engine.Preferences.SetInt(PrefWidth, Raylib.GetScreenWidth());
                    engine.Preferences.SetInt(PrefHeight, Raylib.GetScreenHeight());
                }
            }
        }
        finally
        {
            demo?.Finish(engine, options.DataFolder, Console.Out);
            int done = session?.Complete(out string? problem) ?? 0;
            if (session is null && !engine.QuitRequested) engine.Shutdown();
            HostClocks.UseRealClock(engine, null);
            audioDevice?.Dispose();
            backend.Dispose();
            Raylib.CloseWindow();
            code = done;
        }
        return code;
    }
}
