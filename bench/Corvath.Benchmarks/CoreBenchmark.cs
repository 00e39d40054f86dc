using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of the bare frame loop: a scene of N logic components that each take a frame hook, a physics-step hook and an
/// after-update hook and do a little work in each. 0.02 s frames so every frame runs exactly one physics step.
/// Goal: no allocation per frame in steady state.
/// </summary>
public static class CoreBenchmark
{
    private sealed class Busy : Logic, IFrameHook, IPhysicsStepHook, IAfterFrameHook
    {
        public float Acc;
        public void OnPhysicsStep() => Acc += Time.DeltaTime;
        public void OnFrame() => Acc += Time.DeltaTime * 0.5f;
        public void OnAfterFrame() => Acc -= Acc * 0.001f;
    }

    private sealed class Mover : Logic, IFrameHook
    {
        public void OnFrame() => Transform.Position += new System.Numerics.Vector3(0, 0, Time.DeltaTime);
    }

    private sealed class Scheduled : Logic, IStartHook
    {
        public int Ticks;
        public void OnStarted()
        {
            ScheduleRepeating(nameof(Tick), 0.02f, 0.02f);
            StartRoutine(EveryFrame());
        }

        private void Tick() => Ticks++;

        private System.Collections.IEnumerator EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    public static int Run(string[] args)
    {
        int components = Measure.Arg(args, 0, 1000);
        Console.WriteLine($"core: {components} components, Release={IsRelease()}, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        Measure.Print($"{components} components x 3 hooks", Measure.Run(Scene(components, moving: false), 300, 2000, 7));
        Measure.Print($"{components} components x 3 hooks + {components / 10} movers", Measure.Run(Scene(components, moving: true), 300, 2000, 7));
        Measure.Print("100 repeating schedules + 100 routines", Measure.Run(Scheduling(100), 300, 2000, 7));
        Measure.Print("empty scene", Measure.Run(Scene(0, moving: false), 300, 2000, 7));
        return 0;
    }

    private static Action Scene(int count, bool moving)
    {
        var host = new HeadlessHost(new EngineOptions(), frameDelta: 0.02f);
        host.Engine.Scenes.Add("Bench", _ =>
        {
            for (int i = 0; i < count; i++) new SceneObject("b" + i).AddComponent<Busy>();
            if (moving)
                for (int i = 0; i < count / 10; i++) new SceneObject("m" + i).AddComponent<Mover>();
        });
        host.Engine.Scenes.Load(0);
        host.Step(2);
        return () =>
        {
            host.Engine.MakeCurrent();
            host.Step();
        };
    }

    private static Action Scheduling(int count)
    {
        var host = new HeadlessHost(new EngineOptions(), frameDelta: 0.02f);
        host.Engine.Scenes.Add("Bench", _ =>
        {
            for (int i = 0; i < count; i++) new SceneObject("s" + i).AddComponent<Scheduled>();
        });
        host.Engine.Scenes.Load(0);
        host.Step(2);
        return () =>
        {
            host.Engine.MakeCurrent();
            host.Step();
        };
    }

    private static bool IsRelease()
    {
#if DEBUG
        return false;
#else
        return true;
#endif
    }
}
