using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons.Projectiles;

/// <summary>
/// What a grenade's blast looks and sounds like: a fireball that swells and fades, a flash of light that lights the
/// ground round it (and the night), a cloud of smoke and a boom. One per grenade, made at its first blast and kept
/// in the scene (never under the grenade, which is parked at once).
/// </summary>
public sealed class GrenadeBlast : Logic, IFrameHook
{
    /// <summary>How long the fireball and the flash last, and how long the smoke is left to drift (s).</summary>
    public const float FireTime = 0.45f, SmokeTime = 3f;
    public const float FlashIntensity = 7f, FlashRange = 14f;
    public static readonly Color Fire = new(1f, 0.55f, 0.18f), Core = new(1f, 0.92f, 0.6f), Smoke = new(0.42f, 0.4f, 0.37f, 0.35f);

    /// <summary>The boom: a low rumble under a noise burst.</summary>
    public static AudioClip Boom => BoomClip.Value;

    private static readonly Lazy<AudioClip> BoomClip = new(() =>
    {
        var s = new Synth(777);
        var b = Synth.Buffer(1.6f);
        s.AddNoise(b, 1f, 0.35f);
        Synth.LowPass(b, 900f);
        Synth.AddTone(b, 70f, 38f, 0.9f, 0.6f);
        s.AddNoise(b, 0.35f, 0.9f, 0.05f);
        Synth.LowPass(b, 500f);
        return AudioClip.FromSamples("grenade_blast", Synth.Normalize(b, 0.95f), Synth.Rate);
    });

    public float radius = 3f;
    public float startTime = -100f;
    public MeshRenderer? fireball, core;
    public Light? flash;
    public ParticleSystem? smoke;

    /// <summary>A blast look for a blast of <paramref name="radius"/> m, waiting hidden.</summary>
    public static GrenadeBlast Make(float radius)
    {
        var go = new SceneObject("GrenadeBlast");
        var blast = go.AddComponent<GrenadeBlast>();
        blast.radius = radius;
        var ball = new SceneObject("Fireball");
        ball.Transform.SetParent(go.Transform, worldPositionStays: false);
        blast.fireball = ball.AddComponent<MeshRenderer>();
        blast.fireball.Mesh = MeshFactory.Sphere(0.5f, 18, 12);
        blast.fireball.SharedMaterial = new Material("Particles/Additive", "Fireball") { Color = Fire };
        blast.fireball.Shadows = ShadowMode.Off;
        // A white-hot heart inside the ball, a little off the ground so the blast does not read as a dome.
        var heart = new SceneObject("Core");
        heart.Transform.SetParent(ball.Transform, worldPositionStays: false);
        heart.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        heart.Transform.LocalScale = new Vector3(0.55f);
        blast.core = heart.AddComponent<MeshRenderer>();
        blast.core.Mesh = blast.fireball.Mesh;
        blast.core.SharedMaterial = new Material("Particles/Additive", "FireballCore") { Color = Core };
        blast.core.Shadows = ShadowMode.Off;
        blast.flash = go.AddComponent<Light>();
        blast.flash.Type = LightType.Point;
        blast.flash.Color = Fire;
        blast.flash.Range = FlashRange;
        var smoke = new SceneObject("Smoke");
        smoke.Transform.SetParent(go.Transform, worldPositionStays: false);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 96;
        ps.StartLifetime = new Vector2(1.4f, 2.6f);
        ps.StartSpeed = new Vector2(0.6f, 2.4f);
        ps.StartSize = new Vector2(0.6f, 1.4f);
        ps.StartColor = Smoke;
        ps.GravityModifier = -0.04f;
        ps.ShapeRadius = 0.4f;
        ps.ConeAngle = 80f;
        blast.smoke = ps;
        go.SetActive(false);
        return blast;
    }

    /// <summary>Shows the blast at <paramref name="at"/> and plays the boom there.</summary>
    public void Play(Vector3 at)
    {
        SceneObject.SetActive(true);
        Transform.Position = at;
        startTime = Time.Now;
        if (fireball is not null) fireball.Enabled = true;
        if (core is not null) core.Enabled = true;
        if (flash is not null) flash.Enabled = true;
        smoke?.Emit(48);
        Show(0f);
        PositionalSound.PlayAt(Boom, at, 1f);
    }

    public void OnFrame()
    {
        float since = Time.Now - startTime;
        if (since >= SmokeTime)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (since >= FireTime)
        {
            if (fireball is not null) fireball.Enabled = false;
            if (core is not null) core.Enabled = false;
            if (flash is not null) flash.Enabled = false;
            return;
        }
        Show(since / FireTime);
    }

    /// <summary>The fireball <paramref name="k"/> of the way through: swelling fast to most of the radius, fading out.</summary>
    private void Show(float k)
    {
        float fade = 1f - k;
        if (fireball is not null)
        {
            float size = radius * (0.35f + 0.75f * MathF.Sqrt(k));
            fireball.Transform.LocalScale = new Vector3(size);
            fireball.Transform.LocalPosition = new Vector3(0f, size * 0.3f, 0f);
            fireball.SharedMaterial!.Color = new Color(Fire.R * fade, Fire.G * fade * fade, Fire.B * fade * fade * fade);
            if (core is not null) core.SharedMaterial!.Color = new Color(Core.R * fade * fade, Core.G * fade * fade, Core.B * fade * fade * fade);
        }
        if (flash is not null) flash.Intensity = FlashIntensity * fade * fade;
    }
}
