using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// The game's stock impact content, made in code: the scene's pool with one mark entry per mark variant and one of
/// tracer streaks, seven impact objects and an explosion with their particle bursts, the under-water bubbles, and
/// synthesised impact sounds per surface. <see cref="Build"/> puts the
/// effects component on the weapon holder and the pool in the active scene.
/// </summary>
public static class ImpactKit
{
    public const int MarksPerVariant = 30;

    /// <summary>Pool indices of the stock mark variants, in registry order.</summary>
    public const int DirtMark = 0, MetalMark = 1, WoodMark = 2, GlassMark = 3, StoneMark = 4,
        DirtMeleeMark = 5, MetalMeleeMark = 6, WoodMeleeMark = 7;

    /// <summary>Pool index of the tracer streaks (after the marks).</summary>
    public const int Tracer = 8;
    public const int TracersInPool = 12;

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

        pool.objRegistry.Add(new MultiDimensionalPool
        {
            sourceObj = TracerTemplate(holder.Engine, marks.Length),
            poolSize = TracersInPool,
            ignorePlayerCollision = true,
        });

        var fx = holder.AddComponent<WeaponEffects_Krt>();
        fx.dirtImpact = DirtImpact();
        fx.metalImpact = MetalImpact();
        fx.woodImpact = WoodImpact();
        fx.waterImpact = WaterImpact();
        fx.glassImpact = GlassImpact();
        fx.fleshImpact = FleshImpact();
        fx.stoneImpact = StoneImpact();
        fx.explosion = Explosion();
        fx.tracerPoolIndex = Tracer;
        fx.bubbleParticles = Bubbles();

        fx.dirtMarksID = [DirtMark]; fx.metalMarksID = [MetalMark]; fx.woodMarksID = [WoodMark];
        fx.glassMarksID = [GlassMark]; fx.stoneMarksID = [StoneMark];
        fx.dirtMarksMeleeID = [DirtMeleeMark]; fx.metalMarksMeleeID = [MetalMeleeMark]; fx.woodMarksMeleeID = [WoodMeleeMark];

        var sounds = ImpactSounds.Value; // each component has its own lists of the shared clips
        fx.defaultImpactSounds = [.. sounds[0]];
        fx.metalImpactSounds = [.. sounds[1]];
        fx.woodImpactSounds = [.. sounds[2]];
        fx.waterImpactSounds = [.. sounds[3]];
        fx.glassImpactSounds = [.. sounds[4]];
        fx.fleshImpactSounds = [.. sounds[5]];
        fx.stoneImpactSounds = [.. sounds[6]];
        fx.defaultImpactSoundsMelee = [.. sounds[7]];
        fx.metalImpactSoundsMelee = [.. sounds[8]];
        fx.woodImpactSoundsMelee = [.. sounds[9]];
        fx.fleshImpactSoundsMelee = [.. sounds[10]];
        fx.stoneImpactSoundsMelee = [.. sounds[11]];
        return (fx, pool);
    }

    // A carrier with the mark as its first child; the mark's quad lies in the mark's X-Z plane, facing its up axis.
    private static SceneObject MarkTemplate(EngineContext engine, string name, Color tint, float size, int poolIndex)
    {
        var carrier = SceneObject.CreateTemplate(name + "Carrier", engine);
        var mark = SceneObject.CreateTemplate(name, engine);
        mark.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        // The mark itself keeps scale 1, so a shot's random ±0.25 on its scale is ±25 %; its quad carries the size.
        var fader = mark.AddComponent<MarkFader>();
        fader.poolIndex = poolIndex;
        var quad = SceneObject.CreateTemplate(name + "Quad", engine);
        quad.Transform.SetParent(mark.Transform, worldPositionStays: false);
        quad.Transform.LocalRotation = Quat.FromToRotation(Vec.Back, Vec.Up);
        quad.Transform.LocalPosition = new Vector3(0f, Decals.SurfaceOffset, 0f);
        quad.Transform.LocalScale = new Vector3(size, size, size);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = Decals.QuadMesh;
        r.SharedMaterial = new Material("Unlit", name) { Color = tint, MainTexture = EffectTextures.Mark, Blend = BlendMode.Transparent };
        r.Shadows = ShadowMode.Off;
        return carrier;
    }

    // ---- impact looks ----
    // Every child of an impact object bursts its rate at each hit. On wood, stone, metal and dirt the new particles are
    // then sent along the surface normal at the system's speed (so the shape's directions only matter elsewhere), and
    // velocity noise fans them out from that line. Sizes are chosen to stay a few pixels wide at 10 m in 1280×720.

    private static SceneObject WoodImpact()
    {
        var root = ImpactRoot("woodImpact");
        var chips = Burst(root, "woodImpactSplinters", Mat("wood splinters", BlendMode.Transparent, EffectTextures.Shard), 12);
        chips.StartColor = new Color(0.55f, 0.37f, 0.19f); chips.StartColorB = new Color(0.82f, 0.64f, 0.4f);
        chips.StartSize = new(0.014f, 0.026f); chips.Aspect = 3.2f; chips.StartSpin = new(200f, 700f);
        chips.StartLifetime = new(0.6f, 1.1f); chips.StartSpeed = new(2.5f, 4f); chips.GravityModifier = 1f;
        chips.VelocityNoise = 2.6f; chips.Drag = 0.6f; chips.ShapeRadius = 0.02f;
        var dust = Burst(root, "woodImpactDust", Mat("wood dust", BlendMode.Transparent, EffectTextures.Soft), 5);
        Puff(dust, new Color(0.62f, 0.5f, 0.36f, 0.55f), new(0.08f, 0.14f), new(0.5f, 1f), 2.6f);
        return root;
    }

    private static SceneObject StoneImpact()
    {
        var root = ImpactRoot("stoneImpact");
        var chips = Burst(root, "stoneImpactChips", Mat("stone chips", BlendMode.Transparent, EffectTextures.Hard), 12);
        chips.StartColor = new Color(0.78f, 0.76f, 0.72f); chips.StartColorB = new Color(0.92f, 0.9f, 0.86f);
        chips.StartSize = new(0.012f, 0.022f); chips.Aspect = 1.4f; chips.StartSpin = new(100f, 400f);
        chips.StartLifetime = new(0.5f, 0.9f); chips.StartSpeed = new(3f, 5f); chips.GravityModifier = 1f;
        chips.VelocityNoise = 3.2f; chips.ShapeRadius = 0.02f;
        var dust = Burst(root, "stoneImpactDust", Mat("stone dust", BlendMode.Transparent, EffectTextures.Soft), 8);
        Puff(dust, new Color(0.74f, 0.72f, 0.68f, 0.6f), new(0.1f, 0.18f), new(0.6f, 1.1f), 2.2f);
        dust.StartSpeed = new(1f, 2.2f);
        return root;
    }

    private static SceneObject DirtImpact()
    {
        var root = ImpactRoot("dirtImpact");
        var clods = Burst(root, "dirtImpactClods", Mat("dirt clods", BlendMode.Transparent, EffectTextures.Hard), 14);
        clods.StartColor = new Color(0.24f, 0.17f, 0.1f); clods.StartColorB = new Color(0.42f, 0.32f, 0.2f);
        clods.StartSize = new(0.015f, 0.035f); clods.Aspect = 1.2f;
        clods.StartLifetime = new(0.5f, 0.9f); clods.StartSpeed = new(1.2f, 2.2f); clods.GravityModifier = 1.3f;
        clods.VelocityNoise = 1.6f; clods.ShapeRadius = 0.03f;
        var dust = Burst(root, "dirtImpactDust", Mat("dirt dust", BlendMode.Transparent, EffectTextures.Soft), 9);
        Puff(dust, new Color(0.55f, 0.45f, 0.33f, 0.8f), new(0.18f, 0.3f), new(0.8f, 1.4f), 2.8f);
        dust.StartSpeed = new(0.4f, 1f);
        return root;
    }

    private static SceneObject MetalImpact()
    {
        var root = ImpactRoot("metalImpact");
        var sparks = Burst(root, "metalImpactSparks", Mat("metal sparks", BlendMode.Additive, EffectTextures.Hard), 26);
        Sparks(sparks, new(5f, 8f), new(0.15f, 0.45f));
        sparks.VelocityNoise = 6f;
        var flash = Burst(root, "metalImpactFlash", Mat("metal flash", BlendMode.Additive, EffectTextures.Soft), 2);
        flash.StartColor = new Color(1f, 0.85f, 0.5f, 0.9f); flash.StartSize = new(0.12f, 0.2f);
        flash.StartLifetime = new(0.05f, 0.08f); flash.StartSpeed = new(0.05f, 0.1f);
        flash.SizeOverLifetime = new(1f, 1.6f); flash.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        var smoke = Burst(root, "metalImpactSmoke", Mat("metal smoke", BlendMode.Transparent, EffectTextures.Soft), 3);
        Puff(smoke, new Color(0.45f, 0.45f, 0.47f, 0.4f), new(0.06f, 0.1f), new(0.5f, 0.9f), 2.5f);
        return root;
    }

    // Water, glass and flesh bursts are not turned by the hit, so their shapes give the directions: the splash rises
    // (its children face up), glass and flesh spray all round.
    private static SceneObject WaterImpact()
    {
        var root = ImpactRoot("waterImpact");
        var drops = Burst(root, "waterImpactDrops", Mat("water drops", BlendMode.Transparent, EffectTextures.Hard), 22, faceUp: true);
        drops.StartColor = new Color(0.82f, 0.9f, 1f, 0.95f); drops.StartColorB = new Color(0.6f, 0.75f, 0.95f, 0.8f);
        drops.StartSize = new(0.018f, 0.035f); drops.ConeAngle = 18f; drops.ShapeRadius = 0.04f;
        drops.StartLifetime = new(0.45f, 0.8f); drops.StartSpeed = new(1.8f, 3.6f); drops.GravityModifier = 1f;
        drops.RenderMode = ParticleRenderMode.Stretched; drops.StretchBySpeed = 0.012f;
        var column = Burst(root, "waterImpactSpray", Mat("water spray", BlendMode.Transparent, EffectTextures.Soft), 6, faceUp: true);
        column.StartColor = new Color(0.9f, 0.95f, 1f, 0.6f); column.StartSize = new(0.08f, 0.14f); column.ConeAngle = 8f;
        column.StartLifetime = new(0.4f, 0.7f); column.StartSpeed = new(1f, 2f); column.GravityModifier = 0.6f;
        column.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        column.SizeOverLifetime = new(0.4f, 2.2f); column.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        var ring = Burst(root, "waterImpactRing", Mat("water ring", BlendMode.Transparent, EffectTextures.Hard), 30, faceUp: true);
        // Lifted a little, so the puffs stay above the water they spread over.
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Shape = EmissionShape.Ring; ring.ShapeRadius = 0.05f;
        ring.StartColor = new Color(0.92f, 0.96f, 1f, 0.7f); ring.StartSize = new(0.018f, 0.028f);
        ring.StartLifetime = new(0.6f, 0.9f); ring.StartSpeed = new(0.8f, 0.95f); ring.Drag = 2.5f;
        ring.SizeOverLifetime = new(1f, 1.7f); ring.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        return root;
    }

    private static SceneObject GlassImpact()
    {
        var root = ImpactRoot("glassImpact");
        var shards = Burst(root, "glassImpactShards", Mat("glass shards", BlendMode.Transparent, EffectTextures.Shard), 10);
        Shards(shards, new Color(0.8f, 0.9f, 0.95f, 0.75f), new Color(0.6f, 0.75f, 0.8f, 0.6f));
        var glints = Burst(root, "glassImpactGlints", Mat("glass glints", BlendMode.Additive, EffectTextures.Soft), 8);
        Glints(glints);
        return root;
    }

    private static SceneObject FleshImpact()
    {
        var root = ImpactRoot("fleshImpact");
        var drops = Burst(root, "fleshImpactDrops", Mat("flesh drops", BlendMode.Transparent, EffectTextures.Hard), 14);
        drops.Shape = EmissionShape.Sphere; drops.ShapeRadius = 0.03f;
        drops.StartColor = new Color(0.32f, 0.01f, 0.01f); drops.StartColorB = new Color(0.55f, 0.04f, 0.04f);
        drops.StartSize = new(0.015f, 0.03f); drops.StartLifetime = new(0.4f, 0.7f); drops.StartSpeed = new(1f, 2.5f);
        drops.GravityModifier = 1f; drops.RenderMode = ParticleRenderMode.Stretched; drops.StretchBySpeed = 0.01f;
        var mist = Burst(root, "fleshImpactMist", Mat("flesh mist", BlendMode.Transparent, EffectTextures.Soft), 5);
        mist.Shape = EmissionShape.Sphere; mist.ShapeRadius = 0.03f;
        Puff(mist, new Color(0.42f, 0.02f, 0.02f, 0.65f), new(0.06f, 0.12f), new(0.3f, 0.6f), 2f);
        mist.StartSpeed = new(0.3f, 0.8f);
        return root;
    }

    // The explosion's children face up: debris is thrown up and out, fire and smoke start as a ball.
    private static SceneObject Explosion()
    {
        var root = ImpactRoot("explosion");
        // Smoke first, so the fire (added light) is drawn over it; both start clear of the ground they sit on.
        var smoke = Burst(root, "explosionSmoke", Mat("explosion smoke", BlendMode.Transparent, EffectTextures.Soft), 28, faceUp: true);
        smoke.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        smoke.Shape = EmissionShape.Sphere; smoke.ShapeRadius = 0.9f;
        smoke.StartColor = new Color(0.14f, 0.13f, 0.12f, 0.75f); smoke.StartColorB = new Color(0.32f, 0.3f, 0.28f, 0.6f);
        smoke.StartSize = new(1.1f, 1.9f); smoke.StartLifetime = new(1.8f, 3f); smoke.StartSpeed = new(1f, 3f);
        smoke.Drag = 1.5f; smoke.GravityModifier = -0.08f; smoke.VelocityNoise = 0.4f; smoke.StartSpin = new(10f, 40f);
        smoke.SizeOverLifetime = new(0.7f, 3f);
        smoke.ColorOverLifetimeStart = Color.White.WithAlpha(0f); smoke.ColorOverLifetimeMid = Color.White; smoke.ColorMidAge = 0.12f;
        smoke.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        var fire = Burst(root, "explosionFireball", Mat("explosion fire", BlendMode.Additive, EffectTextures.Soft), 40, faceUp: true);
        fire.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        fire.Shape = EmissionShape.Sphere; fire.ShapeRadius = 0.6f;
        fire.StartColor = new Color(1f, 0.9f, 0.6f); fire.StartSize = new(0.9f, 1.6f);
        fire.StartLifetime = new(0.35f, 0.75f); fire.StartSpeed = new(2f, 6f); fire.Drag = 3f; fire.GravityModifier = -0.1f;
        fire.SizeOverLifetime = new(0.8f, 2.2f); fire.StartSpin = new(20f, 90f);
        fire.ColorOverLifetimeMid = new Color(1f, 0.5f, 0.12f, 0.85f); fire.ColorMidAge = 0.35f;
        fire.ColorOverLifetimeEnd = new Color(0.35f, 0.06f, 0f, 0f);
        var debris = Burst(root, "explosionDebris", Mat("explosion debris", BlendMode.Transparent, EffectTextures.Hard), 30, faceUp: true);
        debris.ConeAngle = 65f; debris.ShapeRadius = 0.3f;
        debris.StartColor = new Color(0.1f, 0.08f, 0.06f); debris.StartColorB = new Color(0.32f, 0.26f, 0.2f);
        debris.StartSize = new(0.04f, 0.1f); debris.Aspect = 1.6f; debris.StartSpin = new(200f, 600f);
        debris.StartLifetime = new(1.2f, 2.2f); debris.StartSpeed = new(5f, 13f); debris.GravityModifier = 1.2f; debris.Drag = 0.3f;
        var sparks = Burst(root, "explosionSparks", Mat("explosion sparks", BlendMode.Additive, EffectTextures.Hard), 36, faceUp: true);
        Sparks(sparks, new(7f, 16f), new(0.4f, 0.9f));
        sparks.Shape = EmissionShape.Sphere; sparks.ShapeRadius = 0.3f;
        return root;
    }

    // ---- shared looks, also used by the break bursts of targets ----

    /// <summary>Soft puffs that grow, slow down and fade: dust, smoke, mist.</summary>
    public static void Puff(ParticleSystem ps, Color colour, Vector2 size, Vector2 life, float growth)
    {
        ps.StartColor = colour; ps.StartSize = size; ps.StartLifetime = life;
        ps.StartSpeed = new(0.6f, 1.4f); ps.Drag = 3.5f; ps.GravityModifier = -0.02f; ps.VelocityNoise = 0.35f;
        // Small at first, so a puff born at a wall has moved off it before it is big enough to be cut by it.
        ps.SizeOverLifetime = new(0.3f, growth); ps.StartSpin = new(15f, 60f); ps.ShapeRadius = 0.03f;
        ps.ColorOverLifetimeMid = Color.White; ps.ColorMidAge = 0.25f; ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
    }

    /// <summary>Hot streaks: white-yellow cooling to orange, stretched by their speed, falling.</summary>
    public static void Sparks(ParticleSystem ps, Vector2 speed, Vector2 life)
    {
        ps.StartColor = new Color(1f, 0.97f, 0.8f); ps.StartColorB = new Color(1f, 0.78f, 0.35f);
        ps.StartSize = new(0.01f, 0.018f); ps.StartSpeed = speed; ps.StartLifetime = life;
        ps.GravityModifier = 1f; ps.Drag = 1.2f; ps.ShapeRadius = 0.02f;
        ps.RenderMode = ParticleRenderMode.Stretched; ps.StretchBySpeed = 0.022f;
        ps.ColorOverLifetimeMid = new Color(1f, 0.7f, 0.3f, 1f); ps.ColorMidAge = 0.5f;
        ps.ColorOverLifetimeEnd = new Color(0.8f, 0.25f, 0.05f, 0f);
    }

    /// <summary>Thin glass flakes, turning as they fall, thrown all round.</summary>
    public static void Shards(ParticleSystem ps, Color a, Color b)
    {
        ps.Shape = EmissionShape.Sphere; ps.ShapeRadius = 0.03f;
        ps.StartColor = a; ps.StartColorB = b; ps.StartSize = new(0.008f, 0.018f); ps.Aspect = 2.6f;
        ps.StartSpin = new(300f, 900f); ps.StartLifetime = new(0.5f, 0.9f); ps.StartSpeed = new(1.2f, 3f);
        ps.GravityModifier = 1.2f;
    }

    /// <summary>Brief bright points where glass catches the light.</summary>
    public static void Glints(ParticleSystem ps)
    {
        ps.Shape = EmissionShape.Sphere; ps.ShapeRadius = 0.04f;
        ps.StartColor = new Color(0.9f, 0.97f, 1f); ps.StartSize = new(0.03f, 0.06f);
        ps.StartLifetime = new(0.15f, 0.4f); ps.StartSpeed = new(0.8f, 2.5f); ps.GravityModifier = 0.8f;
        ps.SizeOverLifetime = new(1f, 0.2f); ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
    }

    public static Material Mat(string name, BlendMode blend, Texture texture) =>
        new("Unlit", name) { Blend = blend, MainTexture = texture, Unlit = true };

    /// <summary>A one-shot world-space particle child of <paramref name="parent"/> bursting <paramref name="rate"/> a hit.</summary>
    public static ParticleSystem Burst(SceneObject parent, string name, Material material, float rate, bool faceUp = false)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (faceUp) child.Transform.LocalRotation = Quat.FromToRotation(Vec.Forward, Vec.Up);
        var ps = child.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = rate;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = WeaponEffects_Krt.ParticleBufferSize; // the read-back buffer must hold every live one
        ps.Material = material;
        return ps;
    }

    private static SceneObject ImpactRoot(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        return root;
    }

    // ---- tracers and bubbles ----

    // A carrier with the streak: a line of two points (tail, head), additive, white-hot at the head.
    private static SceneObject TracerTemplate(EngineContext engine, int poolIndex)
    {
        var t = SceneObject.CreateTemplate("Tracer", engine);
        var line = t.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.StartWidth = 0.025f;
        line.EndWidth = 0.055f;
        line.StartColor = new Color(1f, 0.6f, 0.2f, 0f);
        line.EndColor = new Color(1f, 0.92f, 0.65f, 1f);
        line.SharedMaterial = Mat("tracer", BlendMode.Additive, EffectTextures.Streak);
        line.Shadows = ShadowMode.Off;
        var flight = t.AddComponent<TracerFlight>();
        flight.poolIndex = poolIndex;
        return t;
    }

    // Bubbles along a shot fired under water: a few at the muzzle, a trail of them ahead along the shot, rising.
    private static ParticleSystem Bubbles()
    {
        var obj = new SceneObject("bubbleParticles");
        var mat = Mat("bubbles", BlendMode.Transparent, EffectTextures.Hard);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 200;
        ps.Material = mat;
        ps.BurstsChildren = true;
        BubbleLook(ps, 8);
        ps.ShapeRadius = 0.05f;
        var trail = Burst(obj, "bubbleTrail", mat, 30);
        trail.MaxParticles = 600;
        BubbleLook(trail, 30);
        trail.Shape = EmissionShape.Box;
        trail.ShapeBox = new Vector3(0.06f, 0.06f, 6f);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        return ps;
    }

    private static void BubbleLook(ParticleSystem ps, float rate)
    {
        ps.EmissionRate = rate;
        ps.ConeAngle = 180f;
        ps.StartColor = new Color(0.85f, 0.95f, 1f, 0.55f);
        ps.StartSize = new(0.012f, 0.03f);
        ps.StartLifetime = new(0.8f, 1.6f);
        ps.StartSpeed = new(0.05f, 0.3f);
        ps.GravityModifier = -0.12f;
        ps.Drag = 1.5f;
        ps.VelocityNoise = 0.3f;
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
    }

    // PERF: the impact sounds are made once per process (clips are read-only and shared by engines), on a worker
    // thread when WarmUpSounds is called early enough, else when the first kit is built.
    private static readonly Lazy<AudioClip?[][]> ImpactSounds = new(() =>
    [
        Sounds("Default", 40, 1800f, 0.05f, 0f),
        Sounds("Metal", 50, 5200f, 0.09f, 1400f),
        Sounds("Wood", 60, 2200f, 0.04f, 380f),
        Sounds("Water", 70, 900f, 0.12f, 0f),
        Sounds("Glass", 80, 7000f, 0.07f, 2600f),
        Sounds("Flesh", 90, 700f, 0.06f, 120f),
        Sounds("Stone", 100, 3000f, 0.05f, 700f),
        Sounds("DefaultMelee", 110, 1200f, 0.08f, 90f),
        Sounds("MetalMelee", 120, 3800f, 0.15f, 900f),
        Sounds("WoodMelee", 130, 1500f, 0.07f, 260f),
        Sounds("FleshMelee", 140, 500f, 0.09f, 90f),
        Sounds("StoneMelee", 150, 2000f, 0.08f, 450f),
    ], LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly OnceOnWorker Warming = new(static () => _ = ImpactSounds.Value);

    /// <summary>Starts making the impact sounds on a worker thread, once per process.</summary>
    public static void WarmUpSounds() => Warming.Start();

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
