using System.Diagnostics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game;
using Jitter2;

namespace Corvath.Benchmarks;

/// <summary>
/// The physics step of a played level, taken apart: the same headless run as <c>played</c> (the time demo's script),
/// with the world's step profile switched on, for a level of Game_Scene and for Training. Per step: our work before
/// the library's step, the library's step (its own phases beside it), our work after it, contact and trigger hooks,
/// and the casts game code ran; then what the world holds (bodies awake and asleep, triggers, shapes, the library's
/// pair table). Wall-clock figures come with the thread's processor time (time spent waiting for a core left out).
/// <c>played-physics [frames] [level] [level|training]</c> (the last plays only that one); CORVATH_BENCH_BODIES=1 lists
/// the moving bodies (and static ones of several colliders) at the end.
/// </summary>
public static class PlayedPhysicsBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 6000);
        int level = Measure.Arg(args, 1, 12);
        string only = args.Length > 2 ? args[2] : "";
        if (only != "training") Play("Game_Scene", level, frames);
        if (only != "level") Play("Training", null, frames);
        return 0;
    }

    private const int Settle = PlayedLevelBenchmark.Settle;

    private static void Play(string sceneName, int? level, int frames)
    {
        string data = Directory.CreateTempSubdirectory("corvath-bench-").FullName;
        try
        {
            var (engine, session) = PlayedLevelBenchmark.StartSettled(data, sceneName, level, TimeDemoScript.Text((Settle + frames) / 60f));
            const float dt = 1f / 60f;

            var world = PhysicsWorld.Of(engine);
            var profile = new StepProfile();
            world.Profile = profile;
            var library = new double[world.World.DebugTimings.Length];
            long ticks = 0;
            double cpu = 0;
            for (int i = 0; i < frames; i++)
            {
                session.BeforeFrame(dt);
                int before = profile.Steps;
                double cpuStart = ThreadClock.Micros();
                long start = Stopwatch.GetTimestamp();
                engine.Frame(dt);
                ticks += Stopwatch.GetTimestamp() - start;
                cpu += ThreadClock.Micros() - cpuStart;
                if (profile.Steps != before)
                    for (int k = 0; k < library.Length; k++) library[k] += world.World.DebugTimings[k];
            }
            world.Profile = null;
            // The world's steps alone, as `played` times them, in the thread's processor time: 600 more steps.
            double stepsStart = ThreadClock.Micros();
            for (int i = 0; i < 600; i++) world.Step(0.02f);
            double stepCpu = (ThreadClock.Micros() - stepsStart) / 600;

            double frameMicros = ticks * 1e6 / Stopwatch.Frequency / frames;
            int steps = Math.Max(1, profile.Steps);
            string name = level is { } n ? $"{sceneName} level {n}" : sceneName;
            Console.WriteLine($"{name}: {frames} frames, {frameMicros:0.0} µs/frame ({cpu / frames:0.0} µs of the thread's processor time), {profile.Steps} steps;" +
                              $" 600 more steps alone: {stepCpu:0.00} µs each of processor time");
            Console.WriteLine($"  step {profile.PerStep(profile.Total):0.00} µs = before {profile.PerStep(profile.Before):0.00} + library {profile.PerStep(profile.Library):0.00}" +
                              $" + after {profile.PerStep(profile.After):0.00} + contacts {profile.PerStep(profile.Contacts):0.00} + triggers {profile.PerStep(profile.Triggers):0.00}");
            Console.Write("  library's phases (µs/step):");
            for (int k = 0; k < library.Length; k++)
                if (library[k] * 1000 / steps >= 0.05) Console.Write($" {(World.Timings)k} {library[k] * 1000 / steps:0.00}");
            Console.WriteLine();
            Console.WriteLine($"  casts and overlaps: {(double)profile.Queries / steps:0.0} per step; bodies following a transform moved by game code: {(double)profile.Teleports / steps:0.0} per step");
            int moving = 0, awake = 0, shapes = 0;
            foreach (var h in world.AllBodies)
            {
                shapes += h.Shapes.Count;
                if (h.IsStatic) continue;
                moving++;
                if (h.Body.IsActive) awake++;
            }
            if (Environment.GetEnvironmentVariable("CORVATH_BENCH_BODIES") is not null)
                foreach (var h in world.AllBodies)
                    if (!h.IsStatic || h.Colliders.Count > 1)
                        Console.WriteLine($"    {h.Transform.Name}: {h.Colliders.Count} colliders, offset {h.HasOffsetColliders}, awake {h.Body.IsActive}, settled {h.Settled}");
            var (slots, pairs) = world.World.DynamicTree.HashSetInfo;
            Console.WriteLine($"  bodies {world.BodyCount} (static {world.BodyCount - moving}, moving {moving}, awake {awake}), triggers {world.TriggerCount}, shapes {shapes}," +
                              $" library pair table {pairs} pairs in {slots} slots");
            session.Complete(out _);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
