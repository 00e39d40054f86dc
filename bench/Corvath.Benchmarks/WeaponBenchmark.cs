using System.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Weapons;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of the weapon's frame routine with the player's weapon raised in the training scene, the player walking
/// and the trigger held with an empty reserve (readiness, reload control, pose, empty click, fire modes and the
/// trigger all run). Goal: no allocation in a steady frame and well under 1 % of a 60 fps frame.
/// </summary>
public static class WeaponBenchmark
{
    private sealed class TimedWeapon : Logic, IFrameHook
    {
        public WeaponBehavior_Krt Weapon = null!;
        public long Ticks, Bytes;
        public int Frames;

        public void OnFrame()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Weapon.OnFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Frames++;
        }
    }

    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 3000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(180);
        var engine = host.Engine;
        var keys = engine.GetService<IScriptInputSink>()!;

        var weapon = engine.Scenes.ActiveScene.FindTagged("MainCamera")!.GetComponentDownwards<WeaponBehavior_Krt>()!;
        weapon.ammo = 0;
        weapon.bulletsLeft = 0;
        weapon.Enabled = false;
        var timed = weapon.SceneObject.AddComponent<TimedWeapon>();
        timed.Weapon = weapon;
        keys.SetKey("W", true);
        keys.SetMouseButton(0, true);
        host.Step(300);

        var perFrame = new double[rounds];
        long bytes = 0, frameBytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            timed.Ticks = timed.Bytes = 0;
            timed.Frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += timed.Bytes;
            perFrame[round] = timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Frames);
        }
        Array.Sort(perFrame);
        double us = perFrame[rounds / 2];
        long total = frames * (long)rounds;
        Console.WriteLine($"weapon frame routine {us,8:0.000} µs/frame (best {perFrame[0]:0.000})  = {us / 16667.0 * 100.0:0.0000} % of a 60 fps frame");
        Console.WriteLine($"weapon frame routine allocates {(double)bytes / total:0.##} B/frame ({bytes} B over {total} frames)");
        Console.WriteLine($"whole training frame allocates {(double)frameBytes / total:0.##} B/frame");
        return 0;
    }
}
