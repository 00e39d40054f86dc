using System.Diagnostics;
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
    public const string PrefWidth = "window.width", PrefHeight = "window.height", PrefFullScreen = "window.fullscreen";

    public static int Run(EngineContext engine, WindowOptions options)
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("No display found to open the game window (DISPLAY and WAYLAND_DISPLAY are unset). " +
                "Run with --headless to play without a window, or start an X server (for example xvfb-run).");
            return NoDisplayExitCode;
        }
        int w = engine.Prefs.GetInt(PrefWidth, options.Width), h = engine.Prefs.GetInt(PrefHeight, options.Height);
        if (w < 160 || h < 120) (w, h) = (options.Width, options.Height);
        bool fullscreen = options.FullScreen ?? engine.Prefs.GetInt(PrefFullScreen) == 1;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (no usable display or OpenGL 3.3). Run with --headless to play without a window.");
            return NoDisplayExitCode;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (options.TargetFrameRate > 0) Raylib.SetTargetFPS(options.TargetFrameRate);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();

        var backend = new RaylibBackend(engine, options);
        engine.AddSystem(backend);
        int frames = 0;
        try
        {
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float real = (float)(now - last);
                float delta = options.FixedDelta > 0 ? options.FixedDelta : real;
                last = now;
                if (frames > 0) backend.Stats.AddFrame(real);
                frames++;
                if (options.ScreenshotFile is { } shot && frames == options.Frames) backend.RequestScreenshot(shot);
                engine.Frame(delta);
                if (options.Frames > 0 && frames >= options.Frames) break;
                if (Raylib.IsWindowResized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    engine.Prefs.SetInt(PrefWidth, Raylib.GetScreenWidth());
                    engine.Prefs.SetInt(PrefHeight, Raylib.GetScreenHeight());
                }
            }
        }
        finally
        {
            if (!engine.QuitRequested) engine.Shutdown();
            backend.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
