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

/// <summary>
/// <c>Corvath.Render.Benchmarks compare QUALITY [frames] [rounds]</c>: the render benchmark's engine frame at a quality
/// preset against its bare loop, alternating blocks of frames in one window, with the median milliseconds of each
/// (one preset per process: the benchmark scene is built once per process).
/// </summary>
public static class RenderComparison
{
    public static int Run(string quality, int frames, int rounds)
    {
        {
            var b = new RenderBenchmarks { Quality = quality };
            b.Setup();
            var engine = new List<double>();
            var bare = new List<double>();
            for (int i = 0; i < 20; i++) { b.EngineFrame(); b.BareLoop(); }
            for (int r = 0; r < rounds; r++)
            {
                engine.Add(Time(b.EngineFrame, frames));
                bare.Add(Time(b.BareLoop, frames));
            }
            b.Cleanup();
            double e = Median(engine), n = Median(bare);
            Console.WriteLine($"{quality,-7} engine frame {e,6:0.00} ms   bare naive loop {n,6:0.00} ms   ratio {e / n:0.00}");
        }
        return 0;
    }

    private static double Time(Action frame, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
