using System.Diagnostics;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of the player's physics step: the training scene, the player walking circles on open ground, one physics
/// step per 0.02 s frame. The walker's own step (with its probes) is timed on its own, and the whole frame with it.
/// Goal: the walker's step under 5 % of a 60 fps frame (833 µs), without allocation.
/// </summary>
public static class WalkerBenchmark
{
    /// <summary>Runs the walker's hooks in place of the engine and times the physics step.</summary>
    private sealed class TimedWalker : Logic, IPhysicsStepHook, IFrameHook
    {
        public FPSRigidBodyWalker_Krt Walker = null!;
        public long Ticks;
        public int Steps;

        public void OnPhysicsStep()
        {
            long start = Stopwatch.GetTimestamp();
            Walker.OnPhysicsStep();
            Ticks += Stopwatch.GetTimestamp() - start;
            Steps++;
        }

        public void OnFrame() => Walker.OnFrame();
    }

    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 3000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = Measure.TrainingYard(60, 0.02f);
        var engine = host.Engine;

        var body = engine.Scenes.ActiveScene.FindTagged("Player")!;
        var walker = body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        var look = walker.CameraObj!.GetComponent<SmoothMouseLook>()!;
        body.GetComponent<RigidBody>()!.Position = new Vector3(0f, 1f, -40f);
        walker.Enabled = false;
        var timed = body.AddComponent<TimedWalker>();
        timed.Walker = walker;
        engine.GetService<IScriptInputSink>()!.SetKey("W", true);

        float yaw = 0f;
        void Frame()
        {
            // A slow turn keeps the walk on the open ground south of the stations.
            yaw += 0.6f;
            look.SetView(yaw, 0f);
            host.Step();
        }

        for (int i = 0; i < 500; i++) Frame();
        var walkerRounds = new double[rounds];
        var frameRounds = new double[rounds];
        long bytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            timed.Ticks = 0;
            timed.Steps = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) Frame();
            long ticks = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            walkerRounds[round] = timed.Ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, timed.Steps);
            frameRounds[round] = ticks * 1e6 / Stopwatch.Frequency / frames;
        }
        Array.Sort(walkerRounds);
        Array.Sort(frameRounds);
        double step = walkerRounds[rounds / 2];
        Console.WriteLine($"walker physics step        {step,8:0.0} µs/step (best {walkerRounds[0]:0.0})  = {step / 16667.0 * 100.0:0.00} % of a 60 fps frame");
        Console.WriteLine($"training frame with walker {frameRounds[rounds / 2],8:0.0} µs/frame (best {frameRounds[0]:0.0})  {(double)bytes / (frames * (long)rounds):0.##} B/frame");
        Console.WriteLine($"player at {body.Transform.Position}, grounded {walker.grounded}, speed {walker.RigidbodyComponent.Velocity.Length():0.00} m/s");
        return 0;
    }
}
