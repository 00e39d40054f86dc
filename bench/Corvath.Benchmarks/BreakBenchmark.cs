using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine;
using Corvath.Game;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Targets;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of breaking one bottle in the gameplay scene of level 18 (twelve bottles): the hit that breaks it (burst,
/// break sound, hidden, the kill reported to the objectives) and the frame after, in which it shatters into copies of
/// its piece templates; against a plain frame of the same scene. Eleven bottles a scene (the twelfth would hand the
/// view to the target camera), over several loads. Goal: a break well under a millisecond.
/// </summary>
public static class BreakBenchmark
{
    public static int Run(string[] args)
    {
        int scenes = Measure.Arg(args, 0, 12);
        Console.WriteLine($"break: Game_Scene level 18, {scenes} loads x 11 bottles, .NET {Environment.Version}");
        var hits = new List<double>();
        var shatters = new List<double>();
        var plain = new List<double>();
        long hitBytes = 0, shatterBytes = 0;
        int breaks = 0;
        for (int s = 0; s < scenes; s++)
        {
            var host = Level18();
            var scene = host.Engine.Scenes.ActiveScene;
            var bottles = scene.FindAllTagged(GameTags.BreakableGlass);
            for (int i = 0; i < bottles.Length - 1; i++)
            {
                var bottle = bottles[i].GetComponent<BreakableObject_Krt>()!;
                // A plain frame first, the baseline the shatter frame is measured against.
                plain.Add(Timed(host.Step, out _));
                hits.Add(Timed(() => Damage.Deliver(bottle.SceneObject, 100f), out long b));
                if (s > 0) hitBytes += b;
                shatters.Add(Timed(host.Step, out b));
                if (s > 0) shatterBytes += b;
                if (s > 0) breaks++;
                if (!bottle.broken && bottle.Pieces.Count == 0) Console.Error.WriteLine($"{bottle.SceneObject.Name} did not break");
                host.Step(4);
            }
        }
        double Median(List<double> list) { list.Sort(); return list[list.Count / 2]; }
        double hit = Median(hits), shatter = Median(shatters), frame = Median(plain);
        Console.WriteLine($"{"the breaking hit",-32} {hit,10:0.0} µs  {(double)hitBytes / Math.Max(1, breaks),10:0} B/break");
        Console.WriteLine($"{"the frame it shatters in",-32} {shatter,10:0.0} µs  {(double)shatterBytes / Math.Max(1, breaks),10:0} B/break");
        Console.WriteLine($"{"a plain frame of the scene",-32} {frame,10:0.0} µs");
        Console.WriteLine($"{"one break (hit + shatter)",-32} {hit + shatter - frame,10:0.0} µs  = {(hit + shatter - frame) / 16667.0 * 100.0:0.00} % of a 60 fps frame");
        return 0;
    }

    private static double Timed(Action action, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        action();
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks * 1e6 / Stopwatch.Frequency;
    }

    private static HeadlessHost Level18()
    {
        GlobalScripts.CurrLevelIndex = 17;
        var host = new HeadlessHost(new EngineOptions());
        GameSetup.Configure(host.Engine);
        host.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, 18);
        host.Engine.Scenes.Load("Game_Scene");
        host.RunFor(0.6f);
        Game_Script_Krt.instance!.StartGame();
        host.RunFor(LevelSceneParts.IntroLength + 0.2f);
        return host;
    }
}
