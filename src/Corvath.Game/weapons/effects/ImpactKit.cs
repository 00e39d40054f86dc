using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// The game's stock impact content, made in code: the scene's pool with one mark entry per mark variant, seven impact
/// objects with coloured particle bursts, and synthesised impact sounds per surface. <see cref="Build"/> puts the
/// effects component on the weapon holder and the pool in the active scene.
/// </summary>
public static class ImpactKit
{
    public const int MarksPerVariant = 30;

    /// <summary>Pool indices of the stock mark variants, in registry order.</summary>
    public const int DirtMark = 0, MetalMark = 1, WoodMark = 2, GlassMark = 3, StoneMark = 4,
        DirtMeleeMark = 5, MetalMeleeMark = 6, WoodMeleeMark = 7;

    public static (WeaponEffects_Krt Effects, VuqObjectPool_Krt Pool) Build(SceneObject holder, int marksPerVariant = MarksPerVariant)
    {
        var poolObj = new SceneObject("ObjectPool");
        var pool = poolObj.AddComponent<VuqObjectPool_Krt>();
        (string Name, Color Tint, float Size)[] marks =
        [
            ("DirtMark", new Color(0.10f, 0.08f, 0.06f), 0.08f), ("MetalMark", new Color(0.15f, 0.15f, 0.17f), 0.06f),
            ("WoodMark", new Color(0.12f, 0.07f, 0.03f), 0.07f), ("GlassMark", new Color(0.75f, 0.8f, 0.85f, 0.7f), 0.1f),
            ("StoneMark", new Color(0.12f, 0.12f, 0.12f), 0.07f), ("DirtMeleeMark", new Color(0.1f, 0.08f, 0.06f), 0.14f),
            ("MetalMeleeMark", new Color(0.2f, 0.2f, 0.22f), 0.12f), ("WoodMeleeMark", new Color(0.12f, 0.07f, 0.03f), 0.13f),
        ];
        for (int i = 0; i < marks.Length; i++)
            pool.objRegistry.Add(new MultiDimensionalPool
            {
                sourceObj = MarkTemplate(holder.Engine, marks[i].Name, marks[i].Tint, marks[i].Size, i),
                poolSize = marksPerVariant,
                ignorePlayerCollision = true,
            });

        var fx = holder.AddComponent<WeaponEffects_Krt>();
        fx.dirtImpact = Impact("dirtImpact", new Color(0.45f, 0.35f, 0.22f), 2.5f);
        fx.metalImpact = Impact("metalImpact", new Color(1f, 0.8f, 0.35f), 6f);
        fx.woodImpact = Impact("woodImpact", new Color(0.6f, 0.42f, 0.22f), 3f);
        fx.waterImpact = Impact("waterImpact", new Color(0.7f, 0.85f, 1f, 0.8f), 3.5f);
        fx.glassImpact = Impact("glassImpact", new Color(0.85f, 0.95f, 1f, 0.9f), 3f);
        fx.fleshImpact = Impact("fleshImpact", new Color(0.55f, 0.05f, 0.05f), 2f);
        fx.stoneImpact = Impact("stoneImpact", new Color(0.6f, 0.6f, 0.58f), 3.5f);
        fx.explosion = Impact("explosion", new Color(1f, 0.55f, 0.15f), 9f, 60f);

        fx.dirtMarksID = [DirtMark]; fx.metalMarksID = [MetalMark]; fx.woodMarksID = [WoodMark];
        fx.glassMarksID = [GlassMark]; fx.stoneMarksID = [StoneMark];
        fx.dirtMarksMeleeID = [DirtMeleeMark]; fx.metalMarksMeleeID = [MetalMeleeMark]; fx.woodMarksMeleeID = [WoodMeleeMark];

        fx.defaultImpactSounds = Sounds("Default", 40, 1800f, 0.05f, 0f);
        fx.metalImpactSounds = Sounds("Metal", 50, 5200f, 0.09f, 1400f);
        fx.woodImpactSounds = Sounds("Wood", 60, 2200f, 0.04f, 380f);
        fx.waterImpactSounds = Sounds("Water", 70, 900f, 0.12f, 0f);
        fx.glassImpactSounds = Sounds("Glass", 80, 7000f, 0.07f, 2600f);
        fx.fleshImpactSounds = Sounds("Flesh", 90, 700f, 0.06f, 120f);
        fx.stoneImpactSounds = Sounds("Stone", 100, 3000f, 0.05f, 700f);
        fx.defaultImpactSoundsMelee = Sounds("DefaultMelee", 110, 1200f, 0.08f, 90f);
        fx.metalImpactSoundsMelee = Sounds("MetalMelee", 120, 3800f, 0.15f, 900f);
        fx.woodImpactSoundsMelee = Sounds("WoodMelee", 130, 1500f, 0.07f, 260f);
        fx.fleshImpactSoundsMelee = Sounds("FleshMelee", 140, 500f, 0.09f, 90f);
        fx.stoneImpactSoundsMelee = Sounds("StoneMelee", 150, 2000f, 0.08f, 450f);
        return (fx, pool);
    }

    // A carrier with the mark as its first child; the mark's quad lies in the mark's X-Z plane, facing its up axis.
    private static SceneObject MarkTemplate(EngineContext engine, string name, Color tint, float size, int poolIndex)
    {
        var carrier = SceneObject.CreateTemplate(name + "Carrier", engine);
        var mark = SceneObject.CreateTemplate(name, engine);
        mark.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        mark.Transform.LocalScale = new Vector3(size, size, size);
        var fader = mark.AddComponent<MarkFader>();
        fader.poolIndex = poolIndex;
        var quad = SceneObject.CreateTemplate(name + "Quad", engine);
        quad.Transform.SetParent(mark.Transform, worldPositionStays: false);
        quad.Transform.LocalRotation = Quat.FromToRotation(Vec.Back, Vec.Up);
        quad.Transform.LocalPosition = new Vector3(0f, Decals.SurfaceOffset, 0f);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = Decals.QuadMesh;
        r.SharedMaterial = new Material("Unlit", name) { Color = tint };
        r.Shadows = ShadowMode.Off;
        return carrier;
    }

    private static SceneObject Impact(string name, Color tint, float speed, float rate = 14f)
    {
        var root = new SceneObject(name);
        for (int i = 0; i < 2; i++)
        {
            var child = new SceneObject(i == 0 ? name + "Chips" : name + "Dust");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            var ps = child.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.EmissionRate = i == 0 ? rate : rate * 0.5f;
            ps.SimulationSpace = SimulationSpace.World;
            ps.MaxParticles = WeaponEffects_Krt.ParticleBufferSize; // the read-back buffer must hold every live one
            ps.StartLifetime = i == 0 ? new Vector2(0.3f, 0.6f) : new Vector2(0.6f, 1.2f);
            ps.StartSpeed = i == 0 ? new Vector2(speed * 0.5f, speed) : new Vector2(0.3f, 0.8f);
            ps.StartSize = i == 0 ? new Vector2(0.02f, 0.04f) : new Vector2(0.08f, 0.16f);
            ps.StartColor = i == 0 ? tint : tint.WithAlpha(0.5f);
            ps.GravityModifier = i == 0 ? 1f : 0.05f;
            ps.ShapeRadius = 0.02f;
            ps.ConeAngle = 60f;
        }
        root.SetActive(false);
        return root;
    }

    // Three variants per list: a filtered noise burst for the hit plus, for hard surfaces, a short ring.
    private static AudioClip?[] Sounds(string surface, uint seed, float cutoff, float decay, float ring)
    {
        var clips = new AudioClip?[3];
        for (int v = 0; v < clips.Length; v++)
        {
            var s = new Synth(seed + (uint)v);
            var b = Synth.Buffer(decay * 5f + 0.05f);
            s.AddNoise(b, 1f, decay);
            Synth.LowPass(b, cutoff * s.Range(0.85f, 1.15f));
            if (ring > 0f) Synth.AddTone(b, ring * s.Range(0.9f, 1.1f), ring * 0.8f, 0.35f, decay * 1.5f);
            clips[v] = AudioClip.FromSamples($"impact_{surface}_{v}", Synth.Normalize(b, 0.8f), Synth.Rate);
        }
        return clips;
    }
}
