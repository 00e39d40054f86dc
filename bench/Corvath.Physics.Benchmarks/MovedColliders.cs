using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Physics.Benchmarks;

/// <summary>
/// <c>Corvath.Physics.Benchmarks moved [steps] [rounds]</c>: 8 capsules without a rigid body (static bodies, like
/// walking characters) moved by code before every step, on a floor among 40 static boxes; "before" is our layer's
/// work ahead of the library's step (picking the moves up), timed by the world's step profile. Two runs: the
/// capsules only walk (rotation kept), and they walk and turn.
/// </summary>
internal static class MovedColliders
{
    private const int Movers = 8;
    private const float Dt = 1f / 60f;

    public static int Run(int steps, int rounds)
    {
        // Both kinds run twice first: the compiler's later tiers arrive only after a few thousand steps.
        for (int w = 0; w < 4; w++) Time(w % 2 == 1, steps, out _, out _);
        foreach (bool turning in new[] { false, true })
        {
            var before = new List<double>();
            var whole = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                Time(turning, steps, out double b, out double w);
                before.Add(b);
                whole.Add(w);
            }
            before.Sort();
            whole.Sort();
            Console.WriteLine($"{Movers} moved capsules, {(turning ? "walking and turning" : "walking")}: before the library's step " +
                              $"median {before[before.Count / 2],6:0.00} µs/step (fastest {before[0]:0.00}), whole step median {whole[whole.Count / 2],6:0.00}");
        }
        return 0;
    }

    private static void Time(bool turning, int steps, out double before, out double whole)
    {
        var engine = new EngineContext();
        var movers = new Transform[Movers];
        engine.Scenes.Add("Moved", _ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
            for (int i = 0; i < 40; i++)
            {
                var box = new SceneObject("Crate");
                box.Transform.Position = new Vector3((i % 8 - 3.5f) * 6f, 0.5f, (i / 8 - 2f) * 6f + 3f);
                box.AddComponent<BoxCollider>().Size = Vector3.One;
            }
            for (int i = 0; i < Movers; i++)
            {
                var o = new SceneObject("Walker");
                o.Transform.Position = new Vector3(i * 4f - 14f, 1f, 0);
                o.AddComponent<CapsuleCollider>();
                movers[i] = o.Transform;
            }
        });
        engine.Scenes.Load(0);
        engine.Frame(0f);
        var world = PhysicsWorld.Of(engine);
        for (int i = 0; i < 60; i++) { MoveAll(movers, i, turning); world.Step(Dt); }
        var profile = new StepProfile();
        world.Profile = profile;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) { MoveAll(movers, i, turning); world.Step(Dt); }
        whole = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / steps;
        world.Profile = null;
        before = profile.PerStep(profile.Before);
    }

    private static void MoveAll(Transform[] movers, int step, bool turning)
    {
        for (int i = 0; i < movers.Length; i++)
        {
            float a = (step + i * 37) * 0.01f;
            movers[i].Position = new Vector3(i * 4f - 14f + 3f * MathF.Sin(a), 1f, 3f * MathF.Cos(a));
            if (turning) movers[i].Rotation = Quaternion.CreateFromYawPitchRoll(a, 0, 0);
        }
    }
}
