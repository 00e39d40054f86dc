using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of what a hit looks like with the stock impact kit: one hit (particles, sound, pooled mark) on each of five
/// surfaces, one tracer shot, and a frame of the engine while those bursts and streaks play out. Goal: a warm hit and a
/// warm tracer allocate nothing, and a frame full of impact particles stays well under a millisecond.
/// </summary>
public static class ImpactBenchmark
{
    public static int Run(string[] args)
    {
        int iterations = Measure.Arg(args, 0, 2_000);
        int rounds = Measure.Arg(args, 1, 7);

        WeaponEffects_Krt fx = null!;
        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Scenes.Add("Impacts", _ => fx = ImpactKit.Build(new SceneObject("Holder")).Effects);
        host.Engine.Scenes.Load("Impacts");
        host.Step(2);

        string[] tags = [GameTags.Wood, GameTags.Stone, GameTags.Metal, GameTags.Dirt, GameTags.Water];
        var walls = new Collider[tags.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            var go = new SceneObject("Wall " + tags[i]) { Tag = tags[i] };
            go.Transform.Position = new Vector3(i * 2f, 0f, 10f);
            walls[i] = go.AddComponent<BoxCollider>();
        }
        host.Step(2);
        int k = 0;
        void Hit()
        {
            var c = walls[k++ % walls.Length];
            fx.ImpactAt(new RayHit { Collider = c, Point = c.Transform.Position - Vector3.UnitZ * 0.5f, Normal = -Vector3.UnitZ }, false);
        }

        Measure.Print("one hit (particles, sound, mark)", Measure.Run(Hit, 500, iterations, rounds));
        int j = 0;
        Measure.Print("  its particles and sound", Measure.Run(() =>
        {
            var c = walls[j++ % walls.Length];
            fx.ImpactEffects(c, c.Transform.Position, false, false, -Vector3.UnitZ);
        }, 500, iterations, rounds));
        var sparks = fx.metalImpact!.Transform.GetChild(0).SceneObject.GetComponent<Corvath.Engine.Rendering.ParticleSystem>()!;
        Measure.Print("  one particle burst pushed along the normal", Measure.Run(() => fx.EmitRotatedParticle(sparks, -Vector3.UnitZ), 500, iterations, rounds));
        Measure.Print("  its sound", Measure.Run(() => Corvath.Engine.Audio.PositionalSound.PlayAt(fx.metalImpactSounds[0], Vector3.Zero, 0.8f), 500, iterations, rounds));
        Measure.Print("  its mark", Measure.Run(() =>
        {
            var c = walls[j++ % walls.Length];
            fx.BulletMarks(new RayHit { Collider = c, Point = c.Transform.Position, Normal = -Vector3.UnitZ }, false);
        }, 500, iterations, rounds));
        Measure.Print("one tracer", Measure.Run(() => fx.BulletTracers(Vector3.UnitZ, Vector3.Zero, 0.5f, 0f, true), 500, iterations, rounds));
        // Ten hits a frame (a shotgun string on several surfaces), then the frame that plays them out.
        Measure.Print("a frame with ten hits playing out", Measure.Run(() => { for (int i = 0; i < 10; i++) Hit(); host.Step(); }, 120, iterations / 10, rounds));
        return 0;
    }
}
