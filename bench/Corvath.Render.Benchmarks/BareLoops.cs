using System.Diagnostics;
using Corvath.Engine.Rendering;
using Raylib_cs;

namespace Corvath.Render.Benchmarks;

/// <summary>
/// Bare Raylib-cs programs the game is measured against, run as
/// <c>Corvath.Render.Benchmarks bare-empty [frames]</c> (open a 1280×720 window, clear and present each frame, print
/// the same frame-time figures a time demo prints) and <c>bare-first-frame</c> (open the window, draw one frame,
/// print the milliseconds from process start to that frame on screen).
/// </summary>
public static class BareLoops
{
    public static int EmptyFrames(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare loop");
        Raylib.SetTargetFPS(0);
        var log = new FrameTimeLog(frames);
        var clock = new Stopwatch();
        var cpuAtStart = TimeSpan.Zero;
        for (int i = 0; i < frames + 60 && !Raylib.WindowShouldClose(); i++)
        {
            if (i == 60) cpuAtStart = Environment.CpuUsage.TotalTime;
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 160, 220, 255));
            Raylib.EndDrawing();
            if (i >= 60) log.Add((float)clock.Elapsed.TotalMilliseconds);
        }
        double cpu = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds / Math.Max(1, log.Count);
        Raylib.CloseWindow();
        Console.WriteLine($"bare empty frame: {log.Summary()}, cpu {cpu:0.00} ms/frame");
        return 0;
    }

    public static int FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare loop");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 160, 220, 255));
        Raylib.DrawText("first frame", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"bare first frame: {since.TotalMilliseconds:0} ms after process start");
        Raylib.CloseWindow();
        return 0;
    }
}
