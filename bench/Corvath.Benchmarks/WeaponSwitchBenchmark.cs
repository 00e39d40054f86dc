using System.Diagnostics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Content.Training;
using Corvath.Game.Weapons;

namespace Corvath.Benchmarks;

/// <summary>
/// A weapon switch in the full player rig (the training scene, every weapon carried): the time and bytes of the
/// whole frames from the selection to the end of the switch window, back and forth between the rifle and the
/// pistol; then whole steady frames with the rifle raised. Goal: 0 bytes per steady frame.
/// </summary>
public static class WeaponSwitchBenchmark
{
    public static int Run(string[] args)
    {
        int switches = Measure.Arg(args, 0, 40);
        int frames = Measure.Arg(args, 1, 3000);

        var host = Measure.TrainingYard(180);
        var engine = host.Engine;
        var inventory = engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!;

        // Warm up every weapon once, so first raises (start steps, animator set-up) are not counted.
        for (int n = 1; n < inventory.weaponOrder.Length; n++) Switch(host, inventory, n);
        Switch(host, inventory, 5);

        var ticks = new double[switches];
        long bytes = 0;
        int switchFrames = 0;
        for (int i = 0; i < switches; i++)
        {
            int to = i % 2 == 0 ? 3 : 5;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            switchFrames += Switch(host, inventory, to);
            ticks[i] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(ticks);
        Console.WriteLine($"weapon switch (whole frames, {switchFrames / switches} a switch) {ticks[switches / 2],10:0.0} µs (best {ticks[0]:0.0})");
        Console.WriteLine($"weapon switch allocates {(double)bytes / switches:0.#} B a switch ({bytes} B over {switches})");

        host.Step(120);
        long steady = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.Step(frames);
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / frames;
        steady = GC.GetAllocatedBytesForCurrentThread() - steady;
        Console.WriteLine($"steady frame, rifle raised {us,10:0.0} µs, allocates {(double)steady / frames:0.##} B/frame ({steady} B over {frames} frames)");
        return 0;
    }

    /// <summary>Selects weapon <paramref name="n"/> and runs frames until the switch window has closed; returns the frames run.</summary>
    private static int Switch(HeadlessHost host, PlayerWeapons_Krt inventory, int n)
    {
        inventory.StartRoutine(inventory.SelectWeapon(n));
        int frames = 0;
        do { host.Step(); frames++; } while ((inventory.switching || inventory.currentWeapon != n) && frames < 600);
        return frames;
    }
}
