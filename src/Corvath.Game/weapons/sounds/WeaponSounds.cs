using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Game.Weapons.Sounds;

/// <summary>
/// Every sound the weapons make, synthesised at first use like the rest of the game's sounds: a shot per firearm,
/// the dry click, the steps of a reload (magazine out, magazine in, slide, bolt, shell in, pump) and whole reloads
/// timed to the weapons that use them, draw, holster and mode switch, the bow's pull and release, the knife's swing,
/// the grenade's pin and throw. Weapon files name them (<c>fireSnd</c>: "wpn_rifle_fire"); <see cref="Register"/> makes
/// them findable through <c>AudioSystem.FindClip</c>. Deterministic: the same samples on every run.
/// </summary>
public static class WeaponSounds
{
    private static readonly (string Name, Func<float[]> Make)[] Recipes =
    [
        ("wpn_sidearm_fire", () => Shot(401, 0.32f, 4200f, 0.04f, 130f, 0.55f)),
        ("wpn_pistol_fire", () => Shot(402, 0.42f, 3000f, 0.06f, 95f, 0.75f)),
        ("wpn_smg_fire", () => Shot(403, 0.26f, 3800f, 0.035f, 120f, 0.6f)),
        ("wpn_rifle_fire", () => Shot(404, 0.55f, 5200f, 0.07f, 85f, 0.85f)),
        ("wpn_shotgun_fire", () => Shot(405, 0.8f, 2100f, 0.14f, 60f, 1f)),
        ("wpn_sniper_fire", () => Shot(406, 1.1f, 6000f, 0.1f, 70f, 1f)),
        ("wpn_dry_fire", () => Click(407, 0.06f, 3000f, 0.004f, 0.6f)),
        ("wpn_mag_out", () => MagOut(408)),
        ("wpn_mag_in", () => MagIn(409)),
        ("wpn_slide", () => Slide(410)),
        ("wpn_bolt", () => Bolt(411)),
        ("wpn_pistol_reload", () => Sequence(1.4f, (0.1f, MagOut(412)), (0.7f, MagIn(413)), (1.05f, Slide(414)))),
        ("wpn_smg_reload", () => Sequence(1.8f, (0.15f, MagOut(415)), (1.0f, MagIn(416)), (1.45f, Bolt(417)))),
        ("wpn_rifle_reload", () => Sequence(2.1f, (0.2f, MagOut(418)), (1.2f, MagIn(419)), (1.75f, Bolt(420)))),
        ("wpn_sniper_reload", () => Sequence(2.7f, (0.1f, Bolt(421)), (0.55f, MagOut(422)), (1.7f, MagIn(423)), (2.25f, Bolt(424)))),
        ("wpn_shell_in", () => ShellIn(425)),
        ("wpn_pump", () => Pump(426)),
        ("wpn_shotgun_last", () => Sequence(0.75f, (0f, ShellIn(427)), (0.3f, Pump(428)))),
        ("wpn_draw", () => Draw(429, 1f)),
        ("wpn_holster", () => Draw(430, -1f)),
        ("wpn_mode_switch", () => Click(431, 0.08f, 1900f, 0.01f, 0.55f)),
        ("wpn_bow_pull", () => BowPull(432)),
        ("wpn_bow_release", () => BowRelease(433)),
        ("wpn_knife_swing", () => Swing(434, 0.3f, 2400f)),
        ("wpn_knife_draw", () => KnifeDraw(435)),
        ("wpn_grenade_pin", () => Pin(436)),
        ("wpn_grenade_throw", () => Swing(437, 0.45f, 1200f)),
    ];

    /// <summary>The names weapon files may give their sounds.</summary>
    public static readonly IReadOnlySet<string> Names = Recipes.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);

    // PERF: each sound is made the first time it is found, once per process (clips are read-only and shared), and
    // a worker makes them all after the first registration, so neither building the player nor a first shot waits.
    private static readonly Lazy<AudioClip?>[] Clips = MakeLazies();
    private static readonly OnceOnWorker Warming = new(static () => { foreach (var c in Clips) _ = c.Value; });

    private static Lazy<AudioClip?>[] MakeLazies()
    {
        var clips = new Lazy<AudioClip?>[Recipes.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var (name, make) = Recipes[i];
            clips[i] = new Lazy<AudioClip?>(() => AudioClip.FromSamples(name, Limit(make()), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return clips;
    }

    /// <summary>All weapon sounds, each made now if it was not yet.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All
    {
        get
        {
            var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            for (int i = 0; i < Recipes.Length; i++) d[Recipes[i].Name] = Clips[i].Value!;
            return d;
        }
    }

    /// <summary>Makes every weapon sound findable by name on the engine's audio system (each made when first found).</summary>
    public static void Register(EngineContext engine)
    {
        var audio = AudioSystem.For(engine);
        for (int i = 0; i < Recipes.Length; i++) audio.RegisterClip(Recipes[i].Name, Clips[i]);
        WarmUp();
    }

    /// <summary>Starts making every weapon sound on a worker thread (once per process); a sound asked for before its
    /// turn is made at once on the asking thread, with the same samples.</summary>
    public static void WarmUp() => Warming.Start();

    /// <summary>Clamps the samples and fades the last 5 ms, so a sound cut short or ending loud never clicks.</summary>
    private static float[] Limit(float[] b)
    {
        int fade = Math.Min(b.Length, Synth.Rate / 200);
        for (int i = 0; i < b.Length; i++)
        {
            float v = Math.Clamp(b[i], -1f, 1f);
            int left = b.Length - 1 - i;
            b[i] = left < fade ? v * left / fade : v;
        }
        return b;
    }

    /// <summary>A shot: a sharp crack, a low-passed noise body with a tail, and a falling thump.</summary>
    private static float[] Shot(uint seed, float len, float cutoff, float decay, float thump, float loud)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        var crack = Synth.Buffer(0.015f);
        s.AddNoise(crack, 1f, 0.003f);
        Synth.HighPass(crack, 2000f);
        var body = Synth.Buffer(len);
        s.AddNoise(body, 1f, decay);
        s.AddNoise(body, 0.3f, len * 0.3f, 0.012f, 0.01f);
        Synth.LowPass(body, cutoff);
        for (int i = 0; i < b.Length; i++) b[i] = body[i] + (i < crack.Length ? crack[i] * 0.9f : 0f);
        Synth.AddTone(b, thump * 2f, thump, 0.9f, decay * 1.6f);
        return Synth.Normalize(b, 0.95f * loud);
    }

    private static float[] Click(uint seed, float len, float freq, float decay, float peak)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        Synth.AddTone(b, freq, freq * 0.85f, 0.8f, decay, 0f, 0.0003f);
        s.AddNoise(b, 0.5f, decay * 0.5f, 0f, 0.0002f);
        Synth.AddTone(b, freq * 0.6f, freq * 0.55f, 0.4f, decay, len * 0.45f, 0.0003f);
        return Synth.Normalize(b, peak);
    }

    /// <summary>The catch clicks and the magazine slides out with a short scrape.</summary>
    private static float[] MagOut(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.3f);
        Synth.AddTone(b, 2600f, 2300f, 0.7f, 0.006f, 0f, 0.0003f);
        var scrape = Synth.Buffer(0.3f);
        s.AddNoise(scrape, 0.45f, 0.06f, 0.02f, 0.03f);
        Synth.HighPass(scrape, 1800f);
        Synth.LowPass(scrape, 6000f);
        for (int i = 0; i < b.Length; i++) b[i] += scrape[i];
        return Synth.Normalize(b, 0.65f);
    }

    /// <summary>A scrape up the well, then the firm double click of the seat.</summary>
    private static float[] MagIn(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.28f);
        var scrape = Synth.Buffer(0.28f);
        s.AddNoise(scrape, 0.3f, 0.04f, 0f, 0.02f);
        Synth.HighPass(scrape, 2500f);
        for (int i = 0; i < b.Length; i++) b[i] += scrape[i];
        Synth.AddTone(b, 1900f, 1600f, 0.9f, 0.01f, 0.09f, 0.0003f);
        Synth.AddTone(b, 240f, 150f, 0.6f, 0.025f, 0.09f);
        Synth.AddTone(b, 2300f, 2100f, 0.5f, 0.006f, 0.13f, 0.0003f);
        return Synth.Normalize(b, 0.75f);
    }

    /// <summary>A pistol slide run forward: a metallic slap.</summary>
    private static float[] Slide(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.2f);
        s.AddNoise(b, 0.6f, 0.02f, 0f, 0.004f);
        Synth.HighPass(b, 1200f);
        Synth.AddTone(b, 3100f, 2800f, 0.7f, 0.015f, 0.04f, 0.0003f);
        Synth.AddTone(b, 420f, 300f, 0.5f, 0.03f, 0.04f);
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>A bolt pulled back and let go: two strokes.</summary>
    private static float[] Bolt(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.35f);
        s.AddNoise(b, 0.35f, 0.03f, 0f, 0.01f);
        Synth.AddTone(b, 1500f, 1300f, 0.6f, 0.012f, 0.02f, 0.0003f);
        s.AddNoise(b, 0.5f, 0.025f, 0.17f, 0.003f);
        Synth.AddTone(b, 2400f, 2000f, 0.9f, 0.012f, 0.18f, 0.0003f);
        Synth.AddTone(b, 300f, 180f, 0.5f, 0.03f, 0.18f);
        Synth.HighPass(b, 150f);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] ShellIn(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.18f);
        Synth.AddTone(b, 2100f, 1800f, 0.6f, 0.006f, 0f, 0.0003f);
        Synth.AddTone(b, 190f, 110f, 0.8f, 0.035f, 0.015f);
        s.AddNoise(b, 0.25f, 0.012f);
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>The fore-end back (a rattle) and forward (a heavy clack).</summary>
    private static float[] Pump(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.42f);
        var rattle = Synth.Buffer(0.42f);
        s.AddNoise(rattle, 0.5f, 0.05f, 0f, 0.01f);
        Synth.LowPass(rattle, 3500f);
        for (int i = 0; i < b.Length; i++) b[i] += rattle[i];
        Synth.AddTone(b, 900f, 700f, 0.6f, 0.02f, 0.08f, 0.0005f);
        s.AddNoise(b, 0.7f, 0.03f, 0.2f, 0.002f);
        Synth.AddTone(b, 1500f, 1200f, 0.8f, 0.02f, 0.2f, 0.0003f);
        Synth.AddTone(b, 160f, 90f, 0.7f, 0.05f, 0.2f);
        return Synth.Normalize(b, 0.85f);
    }

    /// <summary>Cloth and a light rattle; <paramref name="direction"/> −1 turns the rattle into a settling thud (holster).</summary>
    private static float[] Draw(uint seed, float direction)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.35f);
        var cloth = Synth.Buffer(0.35f);
        s.AddNoise(cloth, 0.4f, 0.08f, 0f, 0.06f);
        Synth.LowPass(cloth, 2500f);
        Synth.HighPass(cloth, 300f);
        for (int i = 0; i < b.Length; i++) b[i] += cloth[i];
        if (direction > 0) Synth.AddTone(b, 2200f, 2000f, 0.35f, 0.01f, 0.2f, 0.0005f);
        else Synth.AddTone(b, 180f, 120f, 0.5f, 0.04f, 0.22f);
        return Synth.Normalize(b, 0.5f);
    }

    /// <summary>A creaking draw: a slow rising rasp over a low groan.</summary>
    private static float[] BowPull(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.7f);
        var rasp = Synth.Buffer(0.7f);
        s.AddNoise(rasp, 0.3f, 0.25f, 0f, 0.3f);
        Synth.LowPass(rasp, 1500f);
        Synth.HighPass(rasp, 500f);
        for (int i = 0; i < b.Length; i++) b[i] += rasp[i];
        Synth.AddTone(b, 110f, 150f, 0.35f, 0.25f, 0f, 0.25f);
        return Synth.Normalize(b, 0.5f);
    }

    /// <summary>The string's twang and the arrow's whoosh.</summary>
    private static float[] BowRelease(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.5f);
        s.AddPluck(b, 105f, 0.7f, 0.992f);
        var whoosh = Synth.Buffer(0.5f);
        s.AddNoise(whoosh, 0.5f, 0.12f, 0.01f, 0.03f);
        Synth.LowPass(whoosh, 2000f);
        Synth.HighPass(whoosh, 400f);
        for (int i = 0; i < b.Length; i++) b[i] += whoosh[i];
        return Synth.Normalize(b, 0.8f);
    }

    /// <summary>Air cut by a blade or a throwing arm: band-limited noise that swells and fades.</summary>
    private static float[] Swing(uint seed, float len, float band)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            b[i] = s.Noise() * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        Synth.LowPass(b, band * 1.6f);
        Synth.HighPass(b, band * 0.3f);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>The blade leaving its sheath: a bright scrape ending in a ring.</summary>
    private static float[] KnifeDraw(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.45f);
        var scrape = Synth.Buffer(0.45f);
        s.AddNoise(scrape, 0.5f, 0.1f, 0f, 0.05f);
        Synth.HighPass(scrape, 4000f);
        for (int i = 0; i < b.Length; i++) b[i] += scrape[i];
        Synth.AddTone(b, 5200f, 5150f, 0.35f, 0.12f, 0.12f, 0.001f);
        Synth.AddTone(b, 7800f, 7700f, 0.2f, 0.08f, 0.12f, 0.001f);
        return Synth.Normalize(b, 0.55f);
    }

    /// <summary>The pin's ring pulled free, then the lever's spring.</summary>
    private static float[] Pin(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.4f);
        s.AddNoise(b, 0.3f, 0.02f, 0f, 0.003f);
        Synth.AddTone(b, 3400f, 3300f, 0.5f, 0.05f, 0.02f, 0.0005f);
        Synth.AddTone(b, 2100f, 1500f, 0.6f, 0.03f, 0.2f, 0.0005f);
        Synth.HighPass(b, 300f);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>Lays sounds made elsewhere into one buffer at their start times.</summary>
    private static float[] Sequence(float length, params (float At, float[] Sound)[] parts)
    {
        var b = Synth.Buffer(length);
        foreach (var (at, sound) in parts)
        {
            int s0 = (int)(at * Synth.Rate);
            for (int i = 0; i < sound.Length && s0 + i < b.Length; i++) b[s0 + i] += sound[i];
        }
        return Synth.Normalize(b, 0.8f);
    }
}
