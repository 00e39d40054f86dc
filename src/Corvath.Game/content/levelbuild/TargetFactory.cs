using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using Corvath.Game.Targets;
using Corvath.Game.Weapons.Effects;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Makes bottle and fruit objects: the shared mesh and materials of the variant, layer and tag from the
/// target defaults (layer 0, "BreakableGlass"), a box collider round the shape, an audio source holding the
/// break sound, <see cref="BreakableTargetInfo"/> with hit points, piece templates and crack sounds, and the
/// <see cref="BreakableObject_Krt"/> that breaks it with the same values.
/// The piece templates are made once per variant, each a small rigid body with its shard or chunk.
/// Each target also gets its own break burst (its <c>breakParticles</c>, a child at its middle): a bottle bursts
/// into shards of its glass, glints and a splash of what it held; a fruit into juice and pulp of its flesh and skin.
/// The burst's particles live at most a second, so they are gone before the broken target is removed.
/// </summary>
internal sealed class TargetFactory(EngineContext engine, SceneryMaterials materials, PieceShapes shapes)
{
    private sealed record Variant(Mesh Mesh, Material[] Materials, SceneObject[] Pieces, AudioClip?[] Cracks, AudioClip? Break, BurstLook Burst);

    /// <summary>The colours and materials of a variant's break burst, shared by all its targets.</summary>
    private sealed record BurstLook(Color Main, Color Second, Color Liquid, Material Solid, Material Shard, Material Glow, Material Soft);

    /// <summary>The longest a break particle lives (s): less than a broken target's 1.1 s before removal.</summary>
    public const float BreakParticleLife = 1f;

    private readonly Dictionary<string, Variant> _variants = new(StringComparer.Ordinal);
    private AudioSystem? _audio;

    public int PieceTemplateCount { get; private set; }

    public SceneObject Make(TargetDef target, Func<string, SceneObject> makeChild)
    {
        var type = target.Type;
        var v = VariantOf(type);
        var go = makeChild(target.Id);
        go.Tag = target.Tag;
        go.Layer = target.Layer;
        go.Transform.LocalPosition = target.Position;
        go.Transform.LocalRotation = Quat.Euler(0f, target.Yaw, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = v.Mesh;
        r.SharedMaterials = v.Materials;
        float width = type.Kind == TargetKind.Bottle ? MaxRadius(type) * 2f : type.Diameter;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, type.Height, width);
        box.Center = new Vector3(0f, type.Height * 0.5f, 0f);
        var source = go.AddComponent<AudioSource>();
        source.Clip = v.Break;
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        var info = go.AddComponent<BreakableTargetInfo>();
        info.Id = target.Id;
        info.Kind = target.Kind;
        info.Variant = target.Variant;
        info.HitPoints = target.HitPoints;
        info.Pieces = (SceneObject[])v.Pieces.Clone();
        info.CrackSounds = (AudioClip?[])v.Cracks.Clone();
        info.CrackSoundNames = type.CrackSounds.ToArray();
        info.BreakSound = v.Break;
        info.BreakSoundName = type.BreakSound;
        var breakable = go.AddComponent<BreakableObject_Krt>();
        breakable.hitPoints = target.HitPoints;
        breakable.myTransform = go.Transform;
        breakable.Replacements = (SceneObject?[])v.Pieces.Clone();
        breakable.CrackSoundClips = (AudioClip?[])v.Cracks.Clone();
        breakable.breakParticles = BreakBurst(go, type, v.Burst);
        return go;
    }

    private Variant VariantOf(TargetTypeDef type)
    {
        string key = type.Kind + ":" + type.Variant;
        if (_variants.TryGetValue(key, out var v)) return v;
        Mesh mesh;
        Material[] mats;
        if (type.Kind == TargetKind.Bottle)
        {
            mesh = TargetMeshes.Bottle(type);
            mats = [materials.Get(type.Material).Material, materials.Plain("label " + type.Variant, type.LabelColour).Material,
                materials.Plain("bottle cap", new Vector4(0.72f, 0.6f, 0.25f, 1f)).Material];
        }
        else
        {
            mesh = TargetMeshes.Fruit(type);
            mats = [FruitSkin(type), materials.Plain("stem " + type.Variant, type.StemColour).Material,
                materials.Plain("leaf", new Vector4(0.25f, 0.55f, 0.18f, 1f)).Material];
        }
        var pieces = new SceneObject[type.Pieces.Count];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = PieceTemplate(type, i);
        var cracks = new AudioClip?[type.CrackSounds.Count];
        for (int i = 0; i < cracks.Length; i++) cracks[i] = Sound(type.CrackSounds[i]);
        v = new Variant(mesh, mats, pieces, cracks, Sound(type.BreakSound), BurstLookOf(type));
        _variants[key] = v;
        return v;
    }

    // Fruit skins are curved all over, so their pattern follows the turned shape's own coordinates (stripes
    // run from stem to foot) rather than world metres; a stripe material gets eight stripes around.
    private Material FruitSkin(TargetTypeDef type)
    {
        var look = materials.Get(type.Material);
        if (look.Material.MainTexture is null) return look.Material;
        var m = new Material(look.Material) { Name = type.Material, MainTextureScale = new Vector2(2f, 1f) };
        return m;
    }

    private SceneObject PieceTemplate(TargetTypeDef type, int index)
    {
        var piece = type.Pieces[index];
        var surface = Surfaces.TagOf(piece.Surface ?? materials.Def(piece.Material)?.Surface ?? Surface.Default);
        var root = SceneObject.CreateTemplate($"{type.Variant} piece {index + 1}", engine);
        root.Tag = surface;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.05f;
        var shard = SceneObject.CreateTemplate("Shard", engine);
        shard.Tag = surface;
        shard.Transform.SetParent(root.Transform, worldPositionStays: false);
        var placed = new PlacedPiece(piece, null, piece.Position, piece.Orientation, piece.Size * 0.5f);
        var (mesh, scale) = shapes.For(placed);
        shard.Transform.LocalPosition = piece.Position;
        shard.Transform.LocalRotation = piece.Orientation;
        shard.Transform.LocalScale = scale;
        var r = shard.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = materials.Get(piece.Material, piece.Colour).Material;
        shard.AddComponent<BoxCollider>();
        PieceTemplateCount++;
        return root;
    }

    private BurstLook BurstLookOf(TargetTypeDef type)
    {
        var solid = ImpactKit.Mat("break " + type.Variant, BlendMode.Transparent, EffectTextures.Hard);
        var glow = ImpactKit.Mat("break glints", BlendMode.Additive, EffectTextures.Soft);
        var sliver = ImpactKit.Mat("break shards " + type.Variant, BlendMode.Transparent, EffectTextures.Shard);
        var soft = ImpactKit.Mat("break mist " + type.Variant, BlendMode.Transparent, EffectTextures.Soft);
        var skin = Opaque(materials.Get(type.Material).Material.Color);
        if (type.Kind == TargetKind.Bottle)
        {
            // Shards of the glass a little brighter than the bottle reads; what it held is the glass colour paled.
            var glass = materials.Get(type.Material).Material.Color;
            var shard = Mix(glass, Color.White, 0.25f) with { A = 0.85f };
            var liquid = Mix(glass, new Color(1f, 0.93f, 0.75f), 0.4f) with { A = 0.8f };
            return new BurstLook(shard, Mix(glass, Color.White, 0.55f) with { A = 0.7f }, liquid, solid, sliver, glow, soft);
        }
        // Fruit: the flesh is the second piece's material (the first is the skin); juice is the flesh, deepened.
        var fleshName = type.Pieces.Count > 1 ? type.Pieces[1].Material : type.Material;
        var flesh = Opaque(materials.Get(fleshName).Material.Color);
        var juice = Mix(flesh, skin, 0.35f) with { A = 0.9f };
        return new BurstLook(flesh, skin, juice, solid, sliver, glow, soft);
    }

    private static ParticleSystem BreakBurst(SceneObject target, TargetTypeDef type, BurstLook look)
    {
        bool bottle = type.Kind == TargetKind.Bottle;
        float width = bottle ? MaxRadius(type) * 2f : type.Diameter;
        // Sizes and speeds follow the target: a melon throws bigger, farther bits than a lemon.
        float k = bottle ? 1f : Math.Clamp(width / 0.08f, 0.8f, 2.6f);
        var main = ImpactKit.Burst(target, "breakParticles", bottle ? look.Shard : look.Solid, bottle ? 30 : 24);
        main.Transform.LocalPosition = new Vector3(0f, type.Height * 0.5f, 0f);
        main.BurstsChildren = true;
        if (bottle)
        {
            ImpactKit.Shards(main, look.Main, look.Second);
            main.ShapeRadius = width * 0.5f;
            main.StartSize = new Vector2(0.01f, 0.024f) * k;
            main.StartSpeed = new Vector2(1.2f, 3.2f);
            var glints = ImpactKit.Burst(main.SceneObject, "breakGlints", look.Glow, 10);
            ImpactKit.Glints(glints);
            glints.ShapeRadius = width * 0.5f;
            var liquid = ImpactKit.Burst(main.SceneObject, "breakLiquid", look.Solid, 14);
            Drops(liquid, look.Liquid, width, k);
        }
        else
        {
            Drops(main, look.Liquid, width, k);
            var pulp = ImpactKit.Burst(main.SceneObject, "breakPulp", look.Solid, 14);
            pulp.Shape = EmissionShape.Sphere; pulp.ShapeRadius = width * 0.4f;
            pulp.StartColor = look.Main; pulp.StartColorB = look.Second;
            pulp.StartSize = new Vector2(0.012f, 0.03f) * k; pulp.Aspect = 1.3f; pulp.StartSpin = new(150f, 500f);
            pulp.StartLifetime = new(0.6f, BreakParticleLife); pulp.StartSpeed = new Vector2(1f, 2.6f) * MathF.Sqrt(k);
            pulp.GravityModifier = 1.3f;
            var mist = ImpactKit.Burst(main.SceneObject, "breakMist", look.Soft, 6);
            ImpactKit.Puff(mist, look.Liquid with { A = 0.6f }, new Vector2(0.06f, 0.12f) * k, new(0.4f, 0.8f), 2.2f);
            mist.Shape = EmissionShape.Sphere; mist.ShapeRadius = width * 0.4f;
        }
        return main;
    }

    // Stretched drops thrown all round, falling.
    private static void Drops(ParticleSystem ps, Color colour, float width, float k)
    {
        ps.Shape = EmissionShape.Sphere; ps.ShapeRadius = width * 0.4f;
        ps.StartColor = colour; ps.StartColorB = colour with { A = colour.A * 0.6f };
        ps.StartSize = new Vector2(0.01f, 0.022f) * k; ps.StartLifetime = new(0.5f, 0.9f);
        ps.StartSpeed = new Vector2(1.2f, 3f) * MathF.Sqrt(k); ps.GravityModifier = 1f;
        ps.RenderMode = ParticleRenderMode.Stretched; ps.StretchBySpeed = 0.015f;
    }

    private static Color Opaque(Color c) => c with { A = 1f };

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private AudioClip? Sound(string name)
    {
        _audio ??= AudioSystem.For(engine);
        return TargetSounds.Resolve(_audio, name);
    }

    private static float MaxRadius(TargetTypeDef type)
    {
        float r = 0f;
        foreach (var p in type.Profile) r = MathF.Max(r, p.X);
        return r > 0f ? r : type.Diameter * 0.5f;
    }
}
