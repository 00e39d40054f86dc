using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of delivering one hit: to a receiver by the interface (the weapons' and hazards' way), upwards from a child
/// collider, to a receiver written for the message (called by name), and the same hit sent as a message; plus the
/// surface lookup of a tag. Goal: a delivery by the interface allocates nothing and costs well under a microsecond.
/// </summary>
public static class DamageBenchmark
{
    private sealed class Crate : Logic, IDamageReceiver
    {
        public float Taken;
        public void ApplyDamage(float damage) => Taken += damage;
    }

    private sealed class Scripted : Logic
    {
        public float Taken;
        public void ApplyDamage(float damage) => Taken += damage;
    }

    private sealed class Bystander : Logic { }

    public static int Run(string[] args)
    {
        int iterations = Measure.Arg(args, 0, 200_000);
        int rounds = Measure.Arg(args, 1, 7);

        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.Add("Damage", _ => { });
        host.Engine.Scenes.Load("Damage");
        host.Step();

        // A target as a level has them: transform, collider, renderer-like bystanders and one receiver.
        var target = new SceneObject("target");
        target.AddComponent<BoxCollider>();
        target.AddComponent<Bystander>();
        var crate = target.AddComponent<Crate>();
        var child = new SceneObject("child");
        child.Transform.SetParent(target.Transform);
        child.AddComponent<SphereCollider>();
        var scripted = new SceneObject("scripted");
        scripted.AddComponent<Bystander>();
        scripted.AddComponent<Scripted>();
        string[] tags = [GameTags.Wood, GameTags.Metal, GameTags.Glass, GameTags.Untagged, "Carpet", GameTags.Flesh];
        int surfaces = 0;

        Print("deliver by the interface", Measure.Run(() => Damage.Deliver(target, 1f), 10_000, iterations, rounds));
        Print("deliver upwards from a child collider", Measure.Run(() => Damage.DeliverUpwards(child, 1f), 10_000, iterations, rounds));
        Print("deliver to a receiver by name", Measure.Run(() => Damage.Deliver(scripted, 1f), 10_000, iterations, rounds));
        Print("message \"ApplyDamage\" sent by name", Measure.Run(() => target.Send(Damage.Operation, 1f), 10_000, iterations, rounds));
        Print("surface of a tag (6 tags)", Measure.Run(() => { foreach (var t in tags) surfaces += (int)Surfaces.FromTag(t); }, 10_000, iterations, rounds));
        Console.WriteLine($"(taken {crate.Taken:0}, surfaces {surfaces})");
        return 0;
    }

    private static void Print(string name, Measure.Result r) =>
        Console.WriteLine($"{name,-40} {r.MedianMicros * 1000,9:0} ns/hit (best {r.BestMicros * 1000:0})  {r.BytesPerIteration,7:0.##} B/hit");
}
