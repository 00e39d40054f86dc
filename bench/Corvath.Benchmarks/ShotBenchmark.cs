using System.Diagnostics;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game;
using Corvath.Game.Content.Training;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of one rifle shot in the training scene at a breakable box 6 m ahead (on the breakable-target layer 1, where a
/// hit lays no hit-point marker): the trace, the hit routed to the box's receiver, the impact effects (particles,
/// sound) and a pooled bullet mark; measured alone (trace and hit
/// resolution, called directly) and as the weapon's whole frame with the trigger held (frames with a shot against
/// frames without). Goal: well under 1 % of a 60 fps frame; the bytes show what a shot still allocates.
/// </summary>
public static class ShotBenchmark
{
    private sealed class TimedWeapon : Logic, IFrameHook
    {
        public WeaponBehavior_Krt Weapon = null!;
        public long ShotTicks, QuietTicks, ShotBytes, QuietBytes;
        public int Shots, Quiet;

        public void OnFrame()
        {
            int before = Weapon.bulletsLeft;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Weapon.OnFrame();
            long ticks = Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (Weapon.bulletsLeft != before) { ShotTicks += ticks; ShotBytes += allocated; Shots++; }
            else { QuietTicks += ticks; QuietBytes += allocated; Quiet++; }
        }
    }

    public static int Run(string[] args)
    {
        int shots = Measure.Arg(args, 0, 20_000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(120);
        var engine = host.Engine;

        var box = new SceneObject("practice box") { Layer = GameLayers.BreakableTargets };
        box.Transform.Position = new Vector3(0f, 1.6f, 6f);
        box.AddComponent<BoxCollider>().Size = new Vector3(1f);
        var target = box.AddComponent<BreakableObject_Krt>();
        const float Whole = 1e6f;
        target.hitPoints = Whole;
        var weapon = engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        weapon.bulletsPerClip = weapon.bulletsLeft = int.MaxValue / 2;
        if (AimCommand.AimAt(engine.Scenes.ActiveScene, box.Transform.Position) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        host.Step(60);

        // The shot's own work, called as the shot calls it: a trace from the camera, then the hit resolved.
        var eye = AimCommand.EyeOf(AimCommand.LookOf(engine.Scenes.ActiveScene)!);
        int landed = 0;
        void OneShot()
        {
            target.hitPoints = Whole;
            if (ScenePhysics.Raycast(eye.Position, eye.Forward, out var hit, weapon.range, weapon.bulletMask))
            {
                weapon.HitObject(hit, eye.Forward, false);
                landed++;
            }
        }
        Console.WriteLine($"shot: Training, {weapon.SceneObject.Name} at a breakable box 6 m ahead, .NET {Environment.Version}");
        var alone = Measure.Run(OneShot, 2_000, shots, rounds);
        Console.WriteLine($"{"trace + hit routing + impact effects + mark",-44} {alone.MedianMicros,10:0.00} µs/shot (best {alone.BestMicros:0.00})  {alone.BytesPerIteration,8:0.##} B/shot  gen0 GCs {alone.Gen0Collections}");
        if (landed == 0 || target.hitPoints == Whole) Console.Error.WriteLine("the trace never reached the box");
        target.hitPoints = Whole;

        // The weapon's frame with the trigger held: shots every fireRate, frames in between.
        weapon.Enabled = false;
        var timed = weapon.SceneObject.AddComponent<TimedWeapon>();
        timed.Weapon = weapon;
        engine.GetService<IScriptInputSink>()!.SetMouseButton(0, true);
        host.Step(600);
        target.hitPoints = Whole;
        timed.ShotTicks = timed.QuietTicks = timed.ShotBytes = timed.QuietBytes = 0;
        timed.Shots = timed.Quiet = 0;
        long frameBytes = GC.GetAllocatedBytesForCurrentThread();
        int frames = 6_000;
        host.Step(frames);
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        double Us(long ticks, int count) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, count);
        double shotUs = Us(timed.ShotTicks, timed.Shots), quietUs = Us(timed.QuietTicks, timed.Quiet);
        Console.WriteLine($"weapon frame with a shot    {shotUs,8:0.00} µs  {(double)timed.ShotBytes / Math.Max(1, timed.Shots),8:0.##} B   ({timed.Shots} frames)");
        Console.WriteLine($"weapon frame without a shot {quietUs,8:0.00} µs  {(double)timed.QuietBytes / Math.Max(1, timed.Quiet),8:0.##} B   ({timed.Quiet} frames)");
        Console.WriteLine($"one shot in the frame       {shotUs - quietUs,8:0.00} µs  = {(shotUs - quietUs) / 16667.0 * 100.0:0.000} % of a 60 fps frame");
        Console.WriteLine($"whole training frame with the trigger held allocates {(double)frameBytes / frames:0.##} B/frame");
        return 0;
    }
}
