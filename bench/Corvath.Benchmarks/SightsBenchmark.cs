using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of holding and aiming the weapon: the aiming component's, the sway's and the pivot's frame routines and the
/// pivot's after-frame pose, in the training scene with the rifle raised, the player walking and turning, aiming
/// in and out every second and dead-zone aiming on half the time. Goal: no allocation in a steady frame and well
/// under 1 % of a 60 fps frame.
/// </summary>
public static class SightsBenchmark
{
    private sealed class Timed : Logic, IFrameHook, IAfterFrameHook
    {
        public Ironsights_Krt Sights = null!;
        public GunSwayKrt Sway = null!;
        public WeaponPivot_Krt Pivot = null!;
        public long Ticks, Bytes;
        public int Frames;

        public void OnFrame()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Sway.OnFrame();
            Pivot.OnFrame();
            Sights.OnFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Frames++;
        }

        public void OnAfterFrame()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Pivot.OnAfterFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }

    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 3000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(180);
        var engine = host.Engine;
        var keys = engine.GetService<IScriptInputSink>()!;

        var body = engine.Scenes.ActiveScene.FindTagged("Player")!;
        var sights = body.GetComponent<Ironsights_Krt>()!;
        var player = body.GetComponent<FPSPlayer_Krt>()!;
        var holder = sights.weaponObj!;
        var timed = holder.AddComponent<Timed>();
        (timed.Sights, timed.Sway, timed.Pivot) = (sights, holder.GetComponent<GunSwayKrt>()!, holder.GetComponent<WeaponPivot_Krt>()!);
        // The timed component calls them; the components themselves stand down.
        sights.Enabled = timed.Sway.Enabled = timed.Pivot.Enabled = false;
        keys.SetKey("W", true);
        host.Step(120);

        var perFrame = new double[rounds];
        long bytes = 0, frameBytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            timed.Ticks = timed.Bytes = 0;
            timed.Frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                keys.MoveMouse(i % 120 < 60 ? 8f : -8f, i % 90 < 45 ? 3f : -3f);
                if (i % 60 == 0) player.zoomed = !player.zoomed;
                if (i % 600 == 0) timed.Pivot.deadzoneLooking = !timed.Pivot.deadzoneLooking;
                host.Step();
            }
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += timed.Bytes;
            perFrame[round] = timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Frames);
        }
        Array.Sort(perFrame);
        double us = perFrame[rounds / 2];
        long total = frames * (long)rounds;
        Console.WriteLine($"aiming, sway and pivot {us,8:0.000} µs/frame (best {perFrame[0]:0.000})  = {us / 16667.0 * 100.0:0.0000} % of a 60 fps frame");
        Console.WriteLine($"aiming, sway and pivot allocate {(double)bytes / total:0.##} B/frame ({bytes} B over {total} frames)");
        Console.WriteLine($"whole training frame allocates {(double)frameBytes / total:0.##} B/frame");
        return 0;
    }
}
