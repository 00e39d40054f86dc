using System.Diagnostics;
using System.Globalization;
using System.Text;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Engine.Core;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// <c>--timedemo</c>: plays a level's scripted run with a fixed list of game deltas (a steady 60 Hz unless a
/// recorded demo hands its own), drawing every frame as fast as the renderer can (no vsync, no cap). At the end it
/// prints the frame-time p50, p95, p99 and max of the frames after the loading ones and writes a plot of every
/// frame time into the data folder.
/// </summary>
public sealed class TimeDemo
{
    /// <summary>Frames of a run without --frames or --seconds: 20 s of play at 60 Hz.</summary>
    public const int DefaultFrames = 1200;
    /// <summary>The first frames load the scene and compile shaders: timed and plotted, left out of the figures.</summary>
    public const int LoadingFrames = 60;

    private readonly IFrameDeltas _deltas;
    private readonly FrameTimeLog _all;
    private readonly FrameTimeLog _measured;
    private readonly Stopwatch _clock = new();
    private readonly string _name;

    public TimeDemo(IFrameDeltas deltas, string name)
    {
        _deltas = deltas;
        _name = name;
        _all = new FrameTimeLog(deltas.Count + 1);
        _measured = new FrameTimeLog(deltas.Count + 1);
    }

    /// <summary>The time demo a run asks for, or null. Fills in the built-in script when the run gives none.</summary>
    public static TimeDemo? For(RunOptions run, string dataFolder)
    {
        if (!run.TimeDemo) return null;
        int frames = run.Frames ?? (run.Seconds is { } s ? (int)Math.Ceiling(s * 60) : DefaultFrames);
        if (run.ScriptPath is null)
        {
            Directory.CreateDirectory(dataFolder);
            string path = Path.Combine(dataFolder, "timedemo.script");
            File.WriteAllText(path, TimeDemoScript.Text(frames / 60f));
            run.ScriptPath = path;
        }
        string name = run.Scene ?? "start scene";
        if (run.Level is { } level) name += " level " + level.ToString(CultureInfo.InvariantCulture);
        return new TimeDemo(new FixedFrameDeltas(1f / 60f, frames), name);
    }

    public bool Done => _all.Count >= _deltas.Count;
    public FrameTimeLog Measured => _measured;

    /// <summary>The next frame's game delta; starts the clock of that frame.</summary>
    public float NextDelta()
    {
        if (!_deltas.TryNext(out float d)) d = 1f / 60f;
        _clock.Restart();
        return d;
    }

    /// <summary>Ends the clock of the frame just drawn and presented.</summary>
    public void FrameDrawn()
    {
        float ms = (float)_clock.Elapsed.TotalMilliseconds;
        _all.Add(ms);
        if (_all.Count > LoadingFrames) _measured.Add(ms);
        else if (_all.Count == LoadingFrames) _cpuAtStart = Environment.CpuUsage.TotalTime;
    }

    // Processor time of the whole process (the software rasteriser's threads included) over the measured frames:
    // on a busy machine the wall-clock figures grow with other work, this one far less.
    private TimeSpan _cpuAtStart;

    /// <summary>Processor milliseconds the process spent per measured frame, all threads together.</summary>
    public double CpuMsPerFrame => _measured.Count == 0 ? 0 : (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds / _measured.Count;

    /// <summary>Prints the figures and writes the plot; call while the window is still open.</summary>
    public void Finish(EngineContext engine, string dataFolder, TextWriter output)
    {
        string line = $"timedemo {_name}: {_measured.Summary()}, cpu {CpuMsPerFrame.ToString("0.00", CultureInfo.InvariantCulture)} ms/frame";
        output.WriteLine(line);
        engine.Log.Info(line);
        try
        {
            Directory.CreateDirectory(dataFolder);
            string file = Path.Combine(dataFolder, "timedemo-" + FileSafe(_name) + ".png");
            if (WritePlot(file)) output.WriteLine($"timedemo plot: {file}");
            else engine.Log.Error($"Could not save the time demo's plot to {file}.");
        }
        catch (Exception e)
        {
            engine.Log.Error($"Could not save the time demo's plot: {e.Message}");
        }
    }

    private static string FileSafe(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsLetterOrDigit(c) ? c : '-');
        return sb.ToString();
    }

    // One column per frame (squeezed when there are more frames than pixels), the 60 Hz and 30 Hz lines, the figures.
    private bool WritePlot(string file)
    {
        const int W = 1200, H = 400, Top = 30, Bottom = 20;
        var img = Raylib.GenImageColor(W, H, new Raylib_cs.Color(24, 26, 30, 255));
        var times = _all.Milliseconds;
        float scaleMax = MathF.Max(40f, MathF.Min(_measured.Max * 1.25f, 200f));
        int Y(float ms) => H - Bottom - (int)(MathF.Min(ms, scaleMax) / scaleMax * (H - Top - Bottom));
        Raylib.ImageDrawLine(ref img, 0, Y(16.7f), W, Y(16.7f), new Raylib_cs.Color(80, 200, 120, 255));
        Raylib.ImageDrawLine(ref img, 0, Y(33.3f), W, Y(33.3f), new Raylib_cs.Color(220, 160, 60, 255));
        for (int x = 0; x < W && times.Length > 0; x++)
        {
            int from = (int)((long)x * times.Length / W), to = Math.Max(from + 1, (int)((long)(x + 1) * times.Length / W));
            if (from >= times.Length) break;
            float worst = 0;
            for (int i = from; i < to && i < times.Length; i++) worst = MathF.Max(worst, times[i]);
            var colour = from < LoadingFrames ? new Raylib_cs.Color(110, 110, 120, 255) : new Raylib_cs.Color(120, 180, 255, 255);
            Raylib.ImageDrawLine(ref img, x, H - Bottom, x, Y(worst), colour);
        }
        Raylib.ImageDrawText(ref img, $"{_name}: {_measured.Summary()}", 8, 6, 20, Raylib_cs.Color.White);
        Raylib.ImageDrawText(ref img, "16.7 ms", W - 80, Y(16.7f) - 18, 10, new Raylib_cs.Color(80, 200, 120, 255));
        Raylib.ImageDrawText(ref img, "33.3 ms", W - 80, Y(33.3f) - 18, 10, new Raylib_cs.Color(220, 160, 60, 255));
        Raylib.ImageDrawText(ref img, $"scale 0-{scaleMax:0} ms; grey: loading frames", 8, H - 16, 10, Raylib_cs.Color.LightGray);
        bool ok = Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
        return ok;
    }
}
