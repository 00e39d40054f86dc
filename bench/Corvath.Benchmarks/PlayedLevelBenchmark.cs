using System.Diagnostics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game;

namespace Corvath.Benchmarks;

/// <summary>
/// A played level headless, inside one process, as the executable's headless run makes it (game set-up, input
/// and widget systems, the time demo's scripted run: look around, aim, five shots): how many times faster than real
/// time the frames run, and the bytes each engine frame allocates (the script feeding it is not counted), checked frame by frame (not averaged) after the
/// loading seconds. Scenes: a level of Game_Scene, Training and the arena (GamePlay).
/// <c>played [frames] [level] [scene ...]</c> (all three scenes when none is named); with CORVATH_BENCH_FRAMES set it lists each allocating frame (marking those in
/// which a scene load took effect: the arena starts again after the player's death), and
/// CORVATH_BENCH_SCRIPT=FILE plays that script instead.
/// </summary>
public static class PlayedLevelBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 6000);
        int level = Measure.Arg(args, 1, 12);
        int worst = 0;
        string[] scenes = args.Length > 2 ? args[2..] : ["Game_Scene", "Training", "GamePlay"];
        foreach (var scene in scenes)
            worst = Math.Max(worst, Play(scene, scene == "Game_Scene" ? level : null, frames));
        return worst > 0 ? 1 : 0;
    }

    // Frames run before counting: loading, the first shots' effect pools filling, the intro's banners.
    internal const int Settle = 600;

    /// <summary>
    /// A headless run as the executable makes it (game set-up, input and widget systems, the script in
    /// <paramref name="scriptText"/>), played through its first <see cref="Settle"/> frames.
    /// </summary>
    internal static (EngineContext Engine, RunSession Session) StartSettled(string data, string sceneName, int? level, string scriptText)
    {
        string script = Path.Combine(data, "run.script");
        File.WriteAllText(script, scriptText);
        var options = new RunOptions { Headless = true, Scene = sceneName, Level = level, DataDir = data, ScriptPath = script };
        var engine = EngineBootstrap.Create(options, new AppIdentity(GameSetup.ApplicationId, GameSetup.DisplayName), console: false);
        GameSetup.Configure(engine);
        InputSystem.Install(engine, backend: null, settingsFolder: data);
        UiSystem.Install(engine);
        var session = RunSession.Prepare(engine, options, stopAtScriptEnd: false, out _, out string? problem)
            ?? throw new InvalidOperationException(problem);
        const float dt = 1f / 60f;
        for (int i = 0; i < Settle; i++) { session.BeforeFrame(dt); engine.Frame(dt); }
        return (engine, session);
    }

    private static int Play(string sceneName, int? level, int frames)
    {
        string data = Directory.CreateTempSubdirectory("corvath-bench-").FullName;
        try
        {
            string scriptText = Environment.GetEnvironmentVariable("CORVATH_BENCH_SCRIPT") is { } own ? File.ReadAllText(own) : TimeDemoScript.Text((Settle + frames) / 60f);
            var (engine, session) = StartSettled(data, sceneName, level, scriptText);
            const float dt = 1f / 60f;

            int allocatingFrames = 0, firstAllocating = -1, loads = 0, allocatingLoads = 0;
            long most = 0, total = 0;
            long start = Stopwatch.GetTimestamp();
            // The main thread's processor time (Linux), which a busy machine inflates far less than wall-clock time.
            double cpuStart = ThreadClock.Micros();
            for (int i = 0; i < frames; i++)
            {
                // The script's own lines (parsing, its debug log line) are the test rig, not the game: not counted.
                session.BeforeFrame(dt);
                var sceneBefore = engine.Scenes.ActiveScene;
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(dt);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool loaded = !ReferenceEquals(sceneBefore, engine.Scenes.ActiveScene);
                if (loaded) loads++;
                if (bytes > 0)
                {
                    allocatingFrames++;
                    if (loaded) allocatingLoads++;
                    if (firstAllocating < 0) firstAllocating = Settle + i;
                    most = Math.Max(most, bytes);
                    if (Environment.GetEnvironmentVariable("CORVATH_BENCH_FRAMES") is not null)
                        Console.WriteLine($"  frame {Settle + i}: {bytes} B{(loaded ? " (a scene load took effect)" : "")}");
                    total += bytes;
                }
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            double cpu = ThreadClock.Available ? (ThreadClock.Micros() - cpuStart) * 1e-6 : -1;
            // Where the frame's time goes: the physics steps alone, run again on the same world.
            var world = Corvath.Engine.Physics.PhysicsWorld.Of(engine);
            long ps = Stopwatch.GetTimestamp();
            for (int i = 0; i < 600; i++) world.Step(0.02f);
            double stepMicros = Stopwatch.GetElapsedTime(ps).TotalMicroseconds / 600;
            string name = level is { } n ? $"{sceneName} level {n}" : sceneName;
            string processor = cpu >= 0 ? $", processor {cpu * 1e6 / frames:0.0} µs/frame ({frames * dt / cpu:0}×)" : "";
            Console.WriteLine($"{name,-22} {frames} frames: {seconds * 1e6 / frames,7:0.0} µs/frame, {frames * dt / seconds,6:0}× real time{processor} (a physics step {stepMicros:0.0} µs); " +
                $"frames allocating {allocatingFrames} (most {most} B, total {total} B{(firstAllocating >= 0 ? $", first at frame {firstAllocating}" : "")}" +
                $"{(loads > 0 ? $"; {allocatingLoads} of them the {loads} frame(s) a scene load took effect in" : "")})");
            session.Complete(out _);
            return allocatingFrames;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
