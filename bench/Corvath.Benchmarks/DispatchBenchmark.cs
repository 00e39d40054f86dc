using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Pooling;
using Corvath.Engine;

namespace Corvath.Benchmarks;

/// <summary>
/// Operations called by name and pooled copies, per call: messages (to one object, upwards through three, downwards
/// through three), a direct call by name, schedules, routines started by name or from their iterator, and a pool's
/// take and return. Goal: 0 bytes per call after the first, except what the caller's own objects cost (a routine's
/// iterator and handle).
/// </summary>
public static class DispatchBenchmark
{
    private sealed class Target : Logic
    {
        public float Health = 1e9f;
        public int Count;
        public void Ping() => Count++;
        public void ApplyDamage(float amount) => Health -= amount;
        private void Tick() => Count++;

        public IEnumerator Blink()
        {
            Count++;
            yield break;
        }
    }

    private sealed class Mark : Logic, IReuseHook
    {
        public float Alpha;
        public void OnReused() => Alpha = 1f;
    }

    public static int Run(string[] args)
    {
        int calls = Measure.Arg(args, 0, 200_000);
        Console.WriteLine($"dispatch: {calls} calls a round, Release={IsRelease()}, .NET {Environment.Version}");

        var host = new HeadlessHost(new EngineOptions(), frameDelta: 0.02f);
        SceneObject? root = null, leaf = null;
        host.Engine.Scenes.Add("Bench", _ =>
        {
            root = new SceneObject("root");
            var mid = new SceneObject("mid");
            mid.Transform.SetParent(root.Transform);
            leaf = new SceneObject("leaf");
            leaf.Transform.SetParent(mid.Transform);
            foreach (var o in new[] { root, mid, leaf }) o.AddComponent<Target>();
        });
        host.Engine.Scenes.Load(0);
        host.Step(2);
        var target = leaf!.GetComponent<Target>()!;
        object damage = 0.5f; // boxed once, as a caller holding it would

        Print("Send, no argument", calls, () => leaf.Send("Ping"));
        Print("Send, float argument", calls, () => leaf.Send("ApplyDamage", damage));
        Print("Send to an operation nobody has", calls, () => leaf.Send("Missing"));
        Print("SendUpwards through 3 objects", calls, () => leaf.SendUpwards("ApplyDamage", damage));
        Print("SendDownwards through 3 objects", calls, () => root!.SendDownwards("Ping"));
        Print("Messaging.TryInvoke", calls, () => Messaging.TryInvoke(target, "ApplyDamage", damage, hasArgument: true));
        Print("Schedule by name + the frame that runs it", calls / 10, () =>
        {
            target.Schedule("Tick", 0f);
            host.Step();
        });
        Print("a frame of this scene, for comparison", calls / 10, host.Step);
        Print("StartRoutine(iterator)", calls, () => target.StartRoutine(target.Blink()));
        Print("StartRoutine by name", calls, () => target.StartRoutine("Blink"));

        var template = SceneObject.CreateTemplate("mark");
        template.AddComponent<Mark>();
        var pool = new ObjectPool(template, new SceneObject("pool").Transform);
        pool.WarmUp(64);
        var wall = new SceneObject("wall");
        Print("Pool take, place on a wall, return", calls / 10, () =>
        {
            var mark = pool.Take(new Vector3(1, 2, 3), Quaternion.Identity);
            mark.Transform.SetParent(wall.Transform);
            pool.Return(mark);
        });
        Print("Pool take (taking over the oldest)", calls / 10, () => pool.Take(Vector3.Zero, Quaternion.Identity));
        return 0;
    }

    /// <summary>
    /// Warms up for half a second (so the code runs fully optimised), then runs five rounds; prints the best round's
    /// calls per second and the fewest bytes per call.
    /// </summary>
    private static void Print(string name, int calls, Action call)
    {
        long warm = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < warm)
            for (int i = 0; i < 100; i++) call();
        double best = 0, fewest = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) call();
            double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            fewest = Math.Min(fewest, (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)calls);
            best = Math.Max(best, calls / seconds);
        }
        Console.WriteLine($"{name,-40} {best / 1e6,8:0.00} M calls/s  {fewest,8:0.##} B/call");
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
