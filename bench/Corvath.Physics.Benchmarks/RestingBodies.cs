using System.Diagnostics;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvath.Physics.Benchmarks;

/// <summary>
/// <c>Corvath.Physics.Benchmarks rest [steps] [rounds]</c>: one box pushed to and fro across a static floor among
/// RESTING boxes standing apart (each its own island), through our layer and through bare Jitter2; the step time
/// with the resting boxes and without them, so the cost of resting bodies shows by itself. No casts. "Our own work"
/// is the engine layer's step without the library's step inside it (timed by the world's step profile).
/// </summary>
internal static class RestingBodies
{
    public const int Resting = 79;
    private const float Dt = 0.02f;

    public static int Run(int steps, int rounds)
    {
        var results = new Dictionary<string, List<double>>();
        // Round 0 warms the compiler (the first rounds ran tier-0 code) and is not counted.
        for (int r = -1; r < rounds; r++)
            foreach (bool withResting in new[] { true, false })
            {
                if (r < 0) { TimeBare(withResting, steps); TimeEngine(withResting, steps, out _); continue; }
                Add(results, $"bare Jitter2, {(withResting ? Resting + 1 : 1)} bodies", TimeBare(withResting, steps));
                Add(results, $"engine layer, {(withResting ? Resting + 1 : 1)} bodies", TimeEngine(withResting, steps, out double own));
                Add(results, $"our own work, {(withResting ? Resting + 1 : 1)} bodies", own);
            }
        // On a busy machine the fastest round is the steadiest estimate of the work itself; both are shown.
        var best = new Dictionary<string, double>();
        foreach (var (name, list) in results)
        {
            list.Sort();
            best[name] = list[0];
            Console.WriteLine($"{name,-28} median {list[list.Count / 2],7:0.0} µs/step   fastest {list[0],7:0.0}");
        }
        foreach (string who in new[] { "bare Jitter2", "engine layer", "our own work" })
        {
            var sorted = results[$"{who}, {Resting + 1} bodies"];
            var single = results[$"{who}, 1 bodies"];
            Console.WriteLine($"{who}: the {Resting} resting cost {sorted[sorted.Count / 2] - single[single.Count / 2],5:0.00} µs/step (medians), " +
                              $"{best[$"{who}, {Resting + 1} bodies"] - best[$"{who}, 1 bodies"],5:0.00} (fastest rounds)");
        }
        return 0;
    }

    private static void Add(Dictionary<string, List<double>> d, string k, double v)
    {
        if (!d.TryGetValue(k, out var l)) d[k] = l = new List<double>();
        l.Add(v);
    }

    private static Vector3 RestingSpot(int i) => new((i % 10 - 4.5f) * 3f, 0.5f, (i / 10 - 4f) * 3f + 20f);

    // Settle 400 steps (everything at rest and asleep), then time the pushed box's steps.
    private static double Measure(Action step, Action push, int steps, Action? settled = null)
    {
        for (int i = 0; i < 400; i++) step();
        settled?.Invoke();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            if (i % 50 == 0) push();
            step();
        }
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / steps;
    }

    private static double TimeBare(bool withResting, int steps)
    {
        var world = new World();
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        JBody Box(Vector3 at)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = at;
            b.SetMassInertia(1f);
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
            return b;
        }
        if (withResting) for (int i = 0; i < Resting; i++) Box(RestingSpot(i));
        var moving = Box(new Vector3(0, 0.5f, -10f));
        int dir = 1;
        return Measure(() => world.Step(Dt, false), () =>
        {
            moving.SetActivationState(true);
            moving.Velocity = new JVector(4f * (dir = -dir), 0, 0);
        }, steps);
    }

    /// <param name="own">Microseconds per step of our layer's own work: the step without the library's step.</param>
    private static double TimeEngine(bool withResting, int steps, out double own)
    {
        var engine = new EngineContext();
        Engine.Physics.RigidBody? moving = null;
        engine.Scenes.Add("Rest", _ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
            SceneObject Box(string name, Vector3 at)
            {
                var o = new SceneObject(name);
                o.Transform.Position = at;
                o.AddComponent<BoxCollider>().Size = Vector3.One;
                return o;
            }
            if (withResting) for (int i = 0; i < Resting; i++) Box("Resting", RestingSpot(i)).AddComponent<Engine.Physics.RigidBody>();
            moving = Box("Moving", new Vector3(0, 0.5f, -10f)).AddComponent<Engine.Physics.RigidBody>();
        });
        engine.Scenes.Load(0);
        engine.Frame(0f);
        var world = PhysicsWorld.Of(engine);
        int dir = 1;
        if (Environment.GetEnvironmentVariable("CORVATH_BENCH_AWAKE") is not null)
        {
            for (int i = 0; i < 400; i++) world.Step(Dt);
            int awake = 0, all = 0;
            foreach (var b in engine.Scenes.ActiveScene.FindComponents<Engine.Physics.RigidBody>()) { all++; if (!b.IsSleeping) awake++; }
            Console.WriteLine($"awake after settling: {awake} of {all}");
        }
        var profile = new StepProfile();
        double total = Measure(() => world.Step(Dt), () => moving!.Velocity = new Vector3(4f * (dir = -dir), 0, 0), steps,
            () => { profile.Clear(); world.Profile = profile; });
        world.Profile = null;
        own = profile.PerStep(profile.Total - profile.Library);
        if (Environment.GetEnvironmentVariable("CORVATH_BENCH_PHASES") is not null)
            Console.WriteLine($"  {(withResting ? Resting + 1 : 1)} bodies: before {profile.PerStep(profile.Before):0.00} library {profile.PerStep(profile.Library):0.00} after {profile.PerStep(profile.After):0.00} contacts {profile.PerStep(profile.Contacts):0.00} triggers {profile.PerStep(profile.Triggers):0.00}");
        return total;
    }
}
