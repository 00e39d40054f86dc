using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using Corvath.Game.Targets;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Makes bottle and fruit objects: the shared mesh and materials of the variant, layer and tag from the
/// target defaults (layer 0, "BreakableGlass"), a box collider round the shape, an audio source holding the
/// break sound, <see cref="BreakableTargetInfo"/> with hit points, piece templates and crack sounds, and the
/// <see cref="BreakableObject_Krt"/> that breaks it with the same values.
/// The piece templates are made once per variant, each a small rigid body with its shard or chunk.
/// </summary>
internal sealed class TargetFactory(EngineContext engine, SceneryMaterials materials, PieceShapes shapes)
{
    private sealed record Variant(Mesh Mesh, Material[] Materials, SceneObject[] Pieces, AudioClip?[] Cracks, AudioClip? Break);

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
        v = new Variant(mesh, mats, pieces, cracks, Sound(type.BreakSound));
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
