/*
 * Times a repeated step for the other benchmarks: Run calls the step untimed, then in timed
 * rounds, and returns a Result that Print writes as one line. Arg reads a benchmark's positional
 * options, and TrainingYard builds a stepped scene to measure in.
 */
using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Content.Training;

namespace Corvath.Benchmarks;

/// <summary>Time and allocation of a repeated step: warm up, then several rounds; prints the median and best round.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMicros, double BestMicros, double BytesPerIteration, int Gen0Collections);

    /// <summary>
    /// Needs at least one round and one iteration; with zero rounds the median lookup is out of
    /// range.
    /// </summary>
    public static Result Run(Action step, int warmup, int iterations, int rounds)
    {
        for (int i = 0; i < warmup; i++) step();
        var perRound = new double[rounds];
        long bytes = 0;
        int gen0 = GC.CollectionCount(0);
        for (int r = 0; r < rounds; r++)
        {
            // Counts only what this thread allocates, so work the step hands to other threads is
            // missing from the bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations; i++) step();
            long ticks = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            perRound[r] = ticks * 1e6 / Stopwatch.Frequency / iterations;
        }
        Array.Sort(perRound);
        // The median is the middle of the sorted rounds, index 3 of 7; an even count takes the
        // upper middle one. Bytes are averaged over all rounds, and the long cast keeps the
        // product from overflowing int.
        return new Result(perRound[rounds / 2], perRound[0], (double)bytes / (iterations * (long)rounds), GC.CollectionCount(0) - gen0);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-44} {r.MedianMicros,10:0.0} µs/frame (best {r.BestMicros:0.0})  {r.BytesPerIteration,8:0.##} B/frame  gen0 GCs {r.Gen0Collections}");

    /// <summary>The whole number given as argument <paramref name="index"/>, or <paramref name="fallback"/>.</summary>
    public static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], out int v) ? v : fallback;

    /// <summary>A headless engine with input, in the training yard, after <paramref name="settleFrames"/> frames.</summary>
    public static HeadlessHost TrainingYard(int settleFrames, float delta = 1f / 60f)
    {
        var host = new HeadlessHost(new EngineOptions(), delta);
        InputSystem.Install(host.Engine);
        host.Engine.Scenes.Add(TrainingSceneBuilder.SceneName, TrainingSceneBuilder.Build);
        host.Engine.Scenes.Load(TrainingSceneBuilder.SceneName);
        host.Step(settleFrames);
        return host;
    }
}
