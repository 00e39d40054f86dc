using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Weapons.Models;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// The arena's creature, the tusked "Vorhog": a squat boar-like beast with a bristled back, curved tusks, glowing
/// eyes and four jointed legs, put together from mesh parts. <see cref="Template"/> makes the spawners' template
/// (layer 13, tag "Flesh", a character controller, the wanderer, health with a head that takes double damage, the
/// bite and the kill relay) with its clips "Idle", "Walk", "Run", "Attack" and "died" (the death) and its sounds.
/// Model frame: X right, Y up, Z forward, the origin between the feet.
/// </summary>
public static class CreatureKit
{
    public const string Name = "Vorhog";
    public const float Height = 1.3f, Radius = 0.55f;

    private static readonly Material Hide = Look("Hide", new Color(0.36f, 0.2f, 0.14f));
    private static readonly Material Bristle = Look("Bristle", new Color(0.12f, 0.09f, 0.08f));
    private static readonly Material Bone = Look("Tusk", new Color(0.9f, 0.86f, 0.72f));
    private static readonly Material Snout = Look("Snout", new Color(0.62f, 0.38f, 0.34f));
    private static readonly Material Eye = new("Unlit", "Creature Eye") { Color = new Color(1f, 0.55f, 0.1f) };

    private static Material Look(string name, Color colour) => new("Lit", "Creature " + name) { Color = colour };

    /// <summary>The template the spawners copy (outside every scene); <paramref name="hunt"/> switches the bite on.</summary>
    public static SceneObject Template(EngineContext engine, SceneObject? hunt)
    {
        var root = SceneObject.CreateTemplate(Name);
        root.Tag = GameTags.Flesh;
        root.Layer = GameLayers.Npc;
        var controller = root.AddComponent<CharacterController>();
        controller.Radius = Radius;
        controller.Height = Height;
        controller.Center = new Vector3(0f, Height * 0.5f, 0f);
        controller.StepOffset = 0.35f;

        Model(root.Transform);

        var head = root.Transform.Find("Model/Body/Head")!.SceneObject;
        var headBox = new SceneObject("HeadHit") { Layer = GameLayers.Npc };
        headBox.Transform.SetParent(head.Transform, worldPositionStays: false);
        headBox.Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        // A trigger, so the creature's own controller never pushes itself away from its head; shots still find it.
        var headCollider = headBox.AddComponent<SphereCollider>();
        headCollider.Radius = 0.3f;
        headCollider.IsTrigger = true;
        headBox.AddComponent<CreatureBodyPart>();

        var clips = root.AddComponent<ClipPlayer>();
        foreach (var clip in Clips()) clips.AddClip(clip);
        clips.PlayAutomatically = false;

        var sounds = Sounds(engine);
        var enemy = root.AddComponent<Enemy>();
        enemy.RunPose = "Walk";
        enemy.Speed = 2.2f;
        var health = root.AddComponent<CreatureHealth>();
        health.painSound = sounds.Pain;
        health.deathSound = sounds.Death;
        var attack = root.AddComponent<CreatureAttack>();
        attack.hunt = hunt;
        attack.biteSound = sounds.Bite;
        attack.growlSound = sounds.Growl;
        root.AddComponent<EnemyDead>();
        root.AddComponent<CreatureFloor>();
        // The remover, switched on when the creature dies: carried from the start, so a death adds no component.
        root.AddComponent<Props.DestroyObject>().Enabled = false;
        return root;
    }

    /// <summary>The model under a "Model" node of <paramref name="root"/>.</summary>
    public static SceneObject Model(Transform root)
    {
        var kit = new PartKit(root);
        var model = kit.Node("Model", Vector3.Zero);
        var m = model.Transform;
        // Body: a barrel of two overlapping balls with a bristled ridge, the belly low at the front.
        var body = kit
            .Ball(0.42f, new Vector3(0f, 0f, 0.15f), 16)
            .Ball(0.38f, new Vector3(0f, -0.02f, -0.3f), 16)
            .Box(new Vector3(0.5f, 0.16f, 0.5f), new Vector3(0f, -0.25f, -0.05f))
            .Part("Body", Hide, new Vector3(0f, 0.78f, 0f), m);
        var bt = body.Transform;
        kit.Box(new Vector3(0.08f, 0.22f, 0.95f), new Vector3(0f, 0.36f, -0.05f), new Vector3(-6f, 0f, 0f))
            .Box(new Vector3(0.05f, 0.16f, 0.3f), new Vector3(0f, 0.36f, 0.42f), new Vector3(-24f, 0f, 0f))
            .Part("Ridge", Bristle, Vector3.Zero, bt);
        // Head on a neck pivot, with its snout, tusks, ears and eyes.
        var head = kit.Ball(0.28f, Vector3.Zero, 14)
            .Box(new Vector3(0.36f, 0.3f, 0.36f), new Vector3(0f, -0.04f, 0.14f))
            .Part("Head", Hide, new Vector3(0f, 0.08f, 0.55f), bt);
        var ht = head.Transform;
        kit.Tube(0.13f, 0.28f, new Vector3(0f, -0.08f, 0.38f)).Part("Snout", Snout, Vector3.Zero, ht);
        kit.Rod(new Vector3(0.12f, -0.16f, 0.34f), new Vector3(0.2f, -0.02f, 0.5f), 0.025f)
            .Rod(new Vector3(0.2f, -0.02f, 0.5f), new Vector3(0.17f, 0.1f, 0.46f), 0.018f)
            .Rod(new Vector3(-0.12f, -0.16f, 0.34f), new Vector3(-0.2f, -0.02f, 0.5f), 0.025f)
            .Rod(new Vector3(-0.2f, -0.02f, 0.5f), new Vector3(-0.17f, 0.1f, 0.46f), 0.018f)
            .Part("Tusks", Bone, Vector3.Zero, ht);
        kit.Box(new Vector3(0.1f, 0.2f, 0.05f), new Vector3(0.2f, 0.26f, -0.02f), new Vector3(0f, 0f, -25f))
            .Box(new Vector3(0.1f, 0.2f, 0.05f), new Vector3(-0.2f, 0.26f, -0.02f), new Vector3(0f, 0f, 25f))
            .Part("Ears", Bristle, Vector3.Zero, ht);
        kit.Ball(0.045f, new Vector3(0.13f, 0.08f, 0.24f), 8).Ball(0.045f, new Vector3(-0.13f, 0.08f, 0.24f), 8)
            .Part("Eyes", Eye, Vector3.Zero, ht);
        // Legs hang from hip and shoulder pivots, so the clips swing them about X.
        foreach (var (name, x, z) in Legs)
        {
            var hip = kit.Node(name, new Vector3(x, 0.62f, z), m);
            kit.Rod(Vector3.Zero, new Vector3(0f, -0.34f, 0.02f), 0.085f)
                .Rod(new Vector3(0f, -0.34f, 0.02f), new Vector3(0f, -0.56f, -0.02f), 0.06f)
                .Part(name + "Leg", Hide, Vector3.Zero, hip.Transform);
            kit.Box(new Vector3(0.12f, 0.06f, 0.14f), new Vector3(0f, -0.59f, 0.01f)).Part(name + "Hoof", Bristle, Vector3.Zero, hip.Transform);
        }
        kit.Rod(Vector3.Zero, new Vector3(0f, -0.1f, -0.26f), 0.03f).Part("Tail", Bristle, new Vector3(0f, 0.12f, -0.68f), bt);
        return model;
    }

    private static readonly (string Name, float X, float Z)[] Legs =
        [("LegFL", 0.22f, 0.38f), ("LegFR", -0.22f, 0.38f), ("LegBL", 0.22f, -0.4f), ("LegBR", -0.22f, -0.4f)];

    /// <summary>Idle (breathing, a look about), Walk and Run (diagonal leg pairs), Attack (a head toss) and Death (a roll onto the side).</summary>
    public static AnimationClip[] Clips() =>
    [
        new AnimationClip("Idle", 2.4f, loop: true)
            .Position("Model/Body", (0f, new Vector3(0f, 0.78f, 0f)), (1.2f, new Vector3(0f, 0.8f, 0f)), (2.4f, new Vector3(0f, 0.78f, 0f)))
            .Rotation("Model/Body/Head", (0f, new Vector3(6f, 0f, 0f)), (0.8f, new Vector3(10f, -18f, 0f)), (1.6f, new Vector3(8f, 16f, 0f)), (2.4f, new Vector3(6f, 0f, 0f)))
            .Rotation("Model/Body/Tail", (0f, new Vector3(0f, -20f, 0f)), (1.2f, new Vector3(0f, 20f, 0f)), (2.4f, new Vector3(0f, -20f, 0f))),
        Gait("Walk", 0.8f, 24f, 0.02f, 4f),
        Gait("Run", 0.42f, 46f, 0.07f, 8f),
        new AnimationClip("Attack", CreatureAttack.BiteLength, loop: false)
            .Rotation("Model/Body/Head", (0f, new Vector3(0f, 0f, 0f)), (0.12f, new Vector3(28f, 0f, 0f)), (0.26f, new Vector3(-32f, 0f, 0f)), (0.45f, new Vector3(0f, 0f, 0f)))
            .Position("Model/Body", (0f, new Vector3(0f, 0.78f, 0f)), (0.2f, new Vector3(0f, 0.74f, 0.18f)), (0.45f, new Vector3(0f, 0.78f, 0f))),
        new AnimationClip(Props.DestroyObject.DiedState, 1f, loop: false)
            .Rotation("Model", (0f, Vector3.Zero), (0.3f, new Vector3(-8f, 0f, 30f)), (0.7f, new Vector3(0f, 0f, 88f)), (1f, new Vector3(0f, 0f, 90f)))
            .Position("Model", (0f, Vector3.Zero), (0.7f, new Vector3(0.1f, 0.05f, 0f)), (1f, new Vector3(0.35f, -0.12f, 0f)))
            .Rotation("Model/LegFL", (0f, Vector3.Zero), (1f, new Vector3(-35f, 0f, 0f)))
            .Rotation("Model/LegBR", (0f, Vector3.Zero), (1f, new Vector3(30f, 0f, 0f)))
            .Rotation("Model/Body/Head", (0f, Vector3.Zero), (1f, new Vector3(-20f, 0f, 0f))),
    ];

    /// <summary>A looping gait: the diagonal pairs swing ±<paramref name="swing"/>° out of phase, the body bobs and rocks.</summary>
    private static AnimationClip Gait(string name, float period, float swing, float bob, float rock)
    {
        float q = period / 4f;
        var clip = new AnimationClip(name, period, loop: true);
        Vector3 Up(float s) => new(s, 0f, 0f);
        clip.Rotation("Model/LegFL", (0f, Up(swing)), (2 * q, Up(-swing)), (period, Up(swing)));
        clip.Rotation("Model/LegBR", (0f, Up(swing)), (2 * q, Up(-swing)), (period, Up(swing)));
        clip.Rotation("Model/LegFR", (0f, Up(-swing)), (2 * q, Up(swing)), (period, Up(-swing)));
        clip.Rotation("Model/LegBL", (0f, Up(-swing)), (2 * q, Up(swing)), (period, Up(-swing)));
        clip.Position("Model/Body", (0f, new Vector3(0f, 0.78f, 0f)), (q, new Vector3(0f, 0.78f + bob, 0f)), (2 * q, new Vector3(0f, 0.78f, 0f)),
            (3 * q, new Vector3(0f, 0.78f + bob, 0f)), (period, new Vector3(0f, 0.78f, 0f)));
        clip.Rotation("Model/Body", (0f, new Vector3(-rock * 0.5f, 0f, 0f)), (2 * q, new Vector3(rock * 0.5f, 0f, 0f)), (period, new Vector3(-rock * 0.5f, 0f, 0f)));
        clip.Rotation("Model/Body/Head", (0f, new Vector3(rock, 0f, 0f)), (2 * q, new Vector3(-rock * 0.5f, 0f, 0f)), (period, new Vector3(rock, 0f, 0f)));
        clip.Rotation("Model/Body/Tail", (0f, new Vector3(-30f, 0f, 0f)), (2 * q, new Vector3(-10f, 0f, 0f)), (period, new Vector3(-30f, 0f, 0f)));
        return clip;
    }

    public sealed record CreatureSounds(AudioClip Growl, AudioClip Bite, AudioClip Pain, AudioClip Death);

    private static CreatureSounds? _sounds;

    /// <summary>The creature's four sounds, made once per process and findable by name ("creature_growl" …).</summary>
    public static CreatureSounds Sounds(EngineContext engine)
    {
        var s = _sounds ??= new CreatureSounds(
            Clip("creature_growl", Growl(501)), Clip("creature_bite", Bite(502)),
            Clip("creature_pain", Squeal(503, 0.35f, 900f)), Clip("creature_death", Death(504)));
        var audio = AudioSystem.For(engine);
        audio.RegisterClip(s.Growl, s.Growl.Name);
        audio.RegisterClip(s.Bite, s.Bite.Name);
        audio.RegisterClip(s.Pain, s.Pain.Name);
        audio.RegisterClip(s.Death, s.Death.Name);
        return s;
    }

    private static AudioClip Clip(string name, float[] samples) => AudioClip.FromSamples(name, Synth.Normalize(samples, 0.85f), Synth.Rate);

    /// <summary>A low rumbling growl: a rough, wavering low tone under filtered noise.</summary>
    private static float[] Growl(uint seed)
    {
        var synth = new Synth(seed);
        var b = Synth.Buffer(0.9f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 70f + 14f * MathF.Sin(t * 23f) + 6f * synth.Noise();
            phase += 2 * Math.PI * f / Synth.Rate;
            float env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (0.9f - t) / 0.25f);
            float saw = (float)(phase / Math.PI % 2.0) - 1f;
            b[i] = (saw * 0.6f + synth.Noise() * 0.35f) * env * (0.7f + 0.3f * MathF.Sin(t * 41f));
        }
        Synth.LowPass(b, 600f);
        return b;
    }

    /// <summary>A snap of jaws: a click, a short crunch of noise and a low thump.</summary>
    private static float[] Bite(uint seed)
    {
        var synth = new Synth(seed);
        var b = Synth.Buffer(0.3f);
        synth.AddNoise(b, 0.9f, 0.02f);
        synth.AddNoise(b, 0.5f, 0.05f, 0.03f);
        Synth.AddTone(b, 180f, 60f, 0.8f, 0.08f);
        Synth.LowPass(b, 3500f);
        return b;
    }

    /// <summary>A squeal: a rising then falling nasal tone with a breathy edge.</summary>
    private static float[] Squeal(uint seed, float length, float peak)
    {
        var synth = new Synth(seed);
        var b = Synth.Buffer(length);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate, u = t / length;
            float f = peak * (0.6f + 0.6f * MathF.Sin(MathF.PI * u)) * (1f + 0.03f * MathF.Sin(t * 60f));
            phase += 2 * Math.PI * f / Synth.Rate;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (length - t) / 0.08f);
            float v = (float)(Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.3 * Math.Sin(3 * phase));
            b[i] = (v * 0.5f + synth.Noise() * 0.12f) * env;
        }
        return b;
    }

    /// <summary>The death cry: a long squeal sinking into a groan.</summary>
    private static float[] Death(uint seed)
    {
        var cry = Squeal(seed, 0.6f, 700f);
        var groan = Growl(seed + 1);
        var b = Synth.Buffer(1.3f);
        for (int i = 0; i < cry.Length; i++) b[i] += cry[i];
        int off = (int)(0.45f * Synth.Rate);
        for (int i = 0; i < groan.Length && off + i < b.Length; i++) b[off + i] += groan[i] * 0.8f;
        return b;
    }
}
