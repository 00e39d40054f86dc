/*
 * Builds named sound effects from code and keeps each as a lazily made mono clip. Create fills the
 * dictionary with recipes without running them; a recipe runs when its Lazy is first read, through
 * the indexer, Footsteps, Landing, MakeAll or a warming worker. A typical recipe mixes noise and
 * tones from Synth into a buffer, filters them and ends with Normalize, after which Add's wrapper
 * clamps the samples and makes the clip. The dictionary is not changed after Create returns, so
 * threads can read it without a lock, and each Lazy lets one thread make its clip while others
 * wait.
 */
namespace Corvath.Engine.Audio;

/// <summary>
/// The game's sounds made in code at start-up (no sound files are shipped): shots, reload parts, glass, fruit,
/// footsteps and landings per surface tag, the player's voice, heartbeat, interface clicks, jingles and an engine
/// drone. Every clip is deterministic; a name the bank does not have gives null.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The surface tags footsteps and landings are made for ("Default" for anything else).</summary>
    public static readonly string[] Surfaces = ["Default", "Dirt", "Wood", "Metal", "Stone", "Sand", "Grass", "Gravel", "Water", "Flesh", "Glass"];

    /// <summary>
    /// Create registers this many steps per surface and Footsteps reads them back by number, so
    /// both must use this constant.
    /// </summary>
    public const int StepVariants = 4;

    // PERF: each clip is synthesised the first time it is asked for, not at start-up (making them all took about a
    // seventh of a headless start); a clip made once is kept, and the same for every engine of the process.
    private readonly Dictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);

    /// <summary>
    /// The lookup is case-sensitive. A first read may synthesise the clip on the calling thread, or
    /// wait for a worker that is already making it.
    /// </summary>
    public AudioClip? this[string name] => _clips.TryGetValue(name, out var clip) ? clip.Value : null;

    /// <summary>The footstep variants for a surface tag; unknown tags get the default steps.</summary>
    public AudioClip[] Footsteps(string? surface)
    {
        // The match is exact, so "dirt" or null becomes "Default". The fallback also ensures that
        // the keys built below exist, since Create registers steps for every entry of Surfaces.
        string s = Array.IndexOf(Surfaces, surface) >= 0 ? surface! : "Default";
        // The array is new on each call, but the clips in it are the shared ones.
        var list = new AudioClip[StepVariants];
        for (int i = 0; i < StepVariants; i++) list[i] = _clips[$"step_{s}_{i}"].Value;
        return list;
    }

    public AudioClip Landing(string? surface) => _clips[$"land_{(Array.IndexOf(Surfaces, surface) >= 0 ? surface : "Default")}"].Value;

    /// <summary>
    /// This mode runs CreateWarming once even when several threads ask together, so the warming
    /// jobs are queued once.
    /// </summary>
    private static readonly Lazy<SoundBank> s_shared = new(CreateWarming, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// One bank for the process (engines side by side share it; nothing adds to a bank once made). Its clips are
    /// made on a worker thread while the game builds its first scene, so neither the start nor a first shot waits
    /// for them (a clip asked for before its turn is made at once on the asking thread; the samples are the same).
    /// </summary>
    public static SoundBank Shared => s_shared.Value;

    private static SoundBank CreateWarming()
    {
        var bank = Create();
        // Three workers, each making every third clip, so a clip the first scene asks for is soon ready.
        var clips = new Lazy<AudioClip>[bank._clips.Count];
        // Copying the Lazy values makes no clip; it only gives the workers something they can
        // index.
        bank._clips.Values.CopyTo(clips, 0);
        for (int w = 0; w < WarmingWorkers; w++)
            ThreadPool.UnsafeQueueUserWorkItem(static job =>
            {
                // Recipes must not throw, as an exception here would go unhandled on a pool
                // thread.
                for (int i = job.First; i < job.Clips.Length; i += WarmingWorkers) _ = job.Clips[i].Value;
            }, (Clips: clips, First: w), preferLocal: false);
        return bank;
    }

    /// <summary>
    /// Both the number of jobs and their stride: worker 1 takes clips 1, 4, 7 and so on. The two
    /// must stay equal for each clip to be covered exactly once.
    /// </summary>
    private const int WarmingWorkers = 3;

    /// <summary>Makes every clip not made yet.</summary>
    public void MakeAll()
    {
        // Runs one clip after another on the calling thread; finished clips cost nothing and those
        // in progress are waited for.
        foreach (var clip in _clips.Values) _ = clip.Value;
    }

    /// <summary>
    /// Returns a separate bank with nothing synthesised and no warming started. The first number in
    /// most recipes is the noise seed, so changing it changes the sound.
    /// </summary>
    public static SoundBank Create()
    {
        var bank = new SoundBank();
        bank.Add("pistol_shot", () => Shot(11, 0.35f, 3500f, 0.05f, 110f, 0.6f));
        bank.Add("rifle_shot", () => Shot(12, 0.5f, 5000f, 0.07f, 90f, 0.8f));
        bank.Add("shotgun_shot", () => Shot(13, 0.75f, 2200f, 0.13f, 65f, 1f));
        bank.Add("bow_shot", () => Bow(14));
        bank.Add("dry_click", () => Click(15, 0.05f, 3200f, 0.004f));
        bank.Add("reload_out", () => Reload(16, false));
        bank.Add("reload_in", () => Reload(17, true));
        bank.Add("shell_insert", () => ShellInsert(18));
        bank.Add("glass_break", () => Glass(19, 0.8f, 60));
        bank.Add("glass_crack", () => Glass(20, 0.25f, 8));
        bank.Add("fruit_splat", () => Splat(21));
        for (int s = 0; s < Surfaces.Length; s++)
        {
            // The lambdas run long after the loop, so they capture these per-iteration locals; s
            // itself would by then equal Surfaces.Length.
            string surface = Surfaces[s];
            uint landSeed = (uint)(300 + s);
            for (int v = 0; v < StepVariants; v++)
            {
                // Ten seeds are set aside per surface: surface 2, variant 3 gets 123. More than
                // ten variants would repeat the next surface's seeds.
                uint stepSeed = (uint)(100 + s * 10 + v);
                bank.Add($"step_{surface}_{v}", () => Step(surface, stepSeed, 1f));
            }
            // A landing is the same recipe as a step with 2.2 times the weight, which makes it
            // longer and louder.
            bank.Add($"land_{surface}", () => Step(surface, landSeed, 2.2f));
        }
        bank.Add("jump", () => Jump(22));
        bank.Add("pain_big", () => Voice(23, 0.45f, 210f, 120f));
        bank.Add("pain_little", () => Voice(24, 0.22f, 260f, 190f));
        bank.Add("gasp", () => Gasp(25));
        bank.Add("heartbeat", () => Heartbeat());
        bank.Add("hit_marker", () => Click(26, 0.06f, 2600f, 0.012f));
        bank.Add("ui_click", () => Click(27, 0.04f, 1200f, 0.01f));
        bank.Add("jingle_success", () => Jingle([523.25f, 659.25f, 783.99f, 1046.5f], 0.12f));
        bank.Add("jingle_failure", () => Jingle([392f, 329.63f, 261.63f], 0.22f));
        bank.Add("engine_drone", () => Drone(28));
        return bank;
    }

    /// <summary>
    /// A repeated name replaces the earlier recipe. The samples are made inside the Lazy, so adding
    /// is cheap.
    /// </summary>
    private void Add(string name, Func<float[]> samples) =>
        _clips[name] = new Lazy<AudioClip>(() => AudioClip.Wrap(name, Clamp(samples()), Synth.Rate, 1), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Works in place, which is fine because each recipe returns a fresh buffer. The recipes here
    /// normalise to 0.95 or less, so this only matters for one that does not.
    /// </summary>
    private static float[] Clamp(float[] b)
    {
        for (int i = 0; i < b.Length; i++) b[i] = Math.Clamp(b[i], -1f, 1f);
        return b;
    }

    /// <summary>
    /// Layers a 20 ms high-passed crack, a low-passed noise body and a falling thump. Both noise
    /// layers draw from the same generator, so reordering the AddNoise calls changes the sound. The
    /// loud factor only scales the final peak: 0.6 gives 0.57.
    /// </summary>
    private static float[] Shot(uint seed, float len, float cutoff, float decay, float thump, float loud)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        var crack = Synth.Buffer(0.02f);
        s.AddNoise(crack, 1f, 0.004f);
        Synth.HighPass(crack, 1500f);
        var body = Synth.Buffer(len);
        s.AddNoise(body, 1f, decay);
        // A quieter, slower tail under the main burst, starting 10 ms in.
        s.AddNoise(body, 0.25f, len * 0.35f, 0.01f);
        Synth.LowPass(body, cutoff);
        // The crack is shorter than the body, so its index needs the bound check.
        for (int i = 0; i < b.Length; i++) b[i] = body[i] + (i < crack.Length ? crack[i] * 0.8f : 0f);
        // Added after the filters so that they leave the thump alone; with 110 it glides from 198
        // down to 110 Hz.
        Synth.AddTone(b, thump * 1.8f, thump, 0.9f, decay * 1.5f);
        return Synth.Normalize(b, 0.95f * loud);
    }

    private static float[] Bow(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.45f);
        s.AddPluck(b, 98f, 0.7f, 0.993f);
        var whoosh = Synth.Buffer(0.45f);
        // The 30 ms attack lets the whoosh swell in behind the string, and the two filters below
        // keep roughly the band from 400 to 1800 Hz.
        s.AddNoise(whoosh, 0.5f, 0.12f, 0.01f, 0.03f);
        Synth.LowPass(whoosh, 1800f);
        Synth.HighPass(whoosh, 400f);
        for (int i = 0; i < b.Length; i++) b[i] += whoosh[i];
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] Click(uint seed, float len, float freq, float decay)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        // The attack is cut to 0.3 ms because the default 2 ms would swallow much of a 4 ms decay.
        Synth.AddTone(b, freq, freq * 0.9f, 0.8f, decay, 0f, 0.0003f);
        s.AddNoise(b, 0.4f, decay * 0.4f, 0f, 0.0002f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] Reload(uint seed, bool seat)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.22f);
        var scrape = Synth.Buffer(0.22f);
        s.AddNoise(scrape, 0.35f, 0.05f, 0f, 0.02f);
        Synth.HighPass(scrape, 2500f);
        for (int i = 0; i < b.Length; i++) b[i] += scrape[i];
        Synth.AddTone(b, 2400f, 2100f, 0.8f, 0.008f, seat ? 0.05f : 0.12f, 0.0003f);
        // Seating gives two clicks, at 0.05 and 0.14 s; otherwise there is a single one at 0.12 s.
        if (seat) Synth.AddTone(b, 1800f, 1600f, 0.9f, 0.01f, 0.14f, 0.0003f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] ShellInsert(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.15f);
        Synth.AddTone(b, 2000f, 1700f, 0.6f, 0.006f, 0f, 0.0003f);
        Synth.AddTone(b, 180f, 110f, 0.8f, 0.03f, 0.01f);
        s.AddNoise(b, 0.2f, 0.01f);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] Glass(uint seed, float len, int shards)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        var burst = Synth.Buffer(len);
        s.AddNoise(burst, 1f, len * 0.12f, 0f, 0.0005f);
        Synth.HighPass(burst, 3000f);
        for (int i = 0; i < b.Length; i++) b[i] += burst[i] * 0.6f;
        // Shards start within the first 70% of the sound, 0.56 s of 0.8 s, which leaves the late
        // ones time to ring.
        s.AddShards(b, shards, len * 0.7f, 2500f, 7500f, 0.5f);
        return Synth.Normalize(b, 0.85f);
    }

    private static float[] Splat(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.3f);
        s.AddNoise(b, 1f, 0.05f, 0f, 0.003f);
        Synth.LowPass(b, 700f);
        Synth.AddTone(b, 260f, 70f, 0.5f, 0.06f, 0.005f);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] Step(string surface, uint seed, float weight)
    {
        var s = new Synth(seed);
        // Weight 1 gives 0.12 s and 2.2 about 0.18 s; the ringing or splashing surfaces get 0.15 s
        // more for their tails.
        float len = 0.12f * MathF.Sqrt(weight) + (surface is "Water" or "Metal" or "Glass" ? 0.15f : 0f);
        var b = Synth.Buffer(len);
        float decay = 0.025f * weight;
        // Order matters inside each case: a filter changes everything already in the buffer, so
        // tones added after it, as for Wood and Metal, stay unfiltered.
        switch (surface)
        {
            case "Dirt": s.AddNoise(b, 1f, decay, 0f, 0.004f); Synth.LowPass(b, 900f); break;
            case "Wood":
                s.AddNoise(b, 0.6f, decay * 0.6f); Synth.LowPass(b, 1500f);
                Synth.AddTone(b, 180f, 150f, 0.8f, decay); Synth.AddTone(b, 420f, 400f, 0.3f, decay * 0.7f); break;
            case "Metal":
                s.AddNoise(b, 0.5f, decay * 0.5f); Synth.LowPass(b, 3000f);
                Synth.AddTone(b, 820f, 815f, 0.35f, 0.06f * weight); Synth.AddTone(b, 1330f, 1320f, 0.25f, 0.05f * weight); break;
            case "Stone": s.AddNoise(b, 1f, decay * 0.6f, 0f, 0.0008f); Synth.LowPass(b, 2600f); Synth.HighPass(b, 150f); break;
            case "Sand": s.AddNoise(b, 0.8f, decay * 1.6f, 0f, 0.02f); Synth.LowPass(b, 2500f); Synth.HighPass(b, 600f); break;
            case "Grass": s.AddNoise(b, 0.8f, decay * 1.4f, 0f, 0.015f); Synth.HighPass(b, 2200f); break;
            case "Gravel":
                // Twelve short grains scattered over the first 60% of the sound; each draws pitch,
                // level and start in that order from the seeded generator.
                for (int i = 0; i < 12; i++) Synth.AddTone(b, s.Range(1500f, 4000f), 1400f, s.Range(0.2f, 0.5f), 0.004f, s.Range(0f, len * 0.6f), 0.0002f, 0.03f);
                s.AddNoise(b, 0.3f, decay); Synth.LowPass(b, 5000f); break;
            case "Water":
                s.AddNoise(b, 0.8f, decay * 2.5f, 0f, 0.01f); Synth.LowPass(b, 1400f);
                // Each drop glides up to 1.6 times its starting pitch.
                for (int i = 0; i < 5; i++) { float f = s.Range(400f, 900f); Synth.AddTone(b, f, f * 1.6f, 0.25f, 0.02f, s.Range(0.02f, len * 0.7f), 0.002f, 0.06f); }
                break;
            case "Flesh": s.AddNoise(b, 1f, decay, 0f, 0.005f); Synth.LowPass(b, 350f); break;
            case "Glass":
                s.AddNoise(b, 0.6f, decay * 0.5f); Synth.LowPass(b, 2500f);
                s.AddShards(b, 4, 0.05f, 3000f, 5000f, 0.15f); break;
            default: s.AddNoise(b, 1f, decay, 0f, 0.003f); Synth.LowPass(b, 1400f); break;
        }
        // Every surface gets this low thump, added after the switch so that no surface filter
        // touches it.
        Synth.AddTone(b, 90f, 55f, 0.5f * weight, decay * 1.2f);
        // A step peaks at 0.45; a landing would reach 0.99 and is held at 0.95.
        return Synth.Normalize(b, MathF.Min(0.95f, 0.45f * weight));
    }

    private static float[] Jump(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.2f);
        s.AddNoise(b, 0.7f, 0.05f, 0f, 0.02f);
        Synth.LowPass(b, 1200f);
        Synth.AddTone(b, 120f, 70f, 0.6f, 0.04f);
        return Synth.Normalize(b, 0.5f);
    }

    /// <summary>A grunt: a falling buzzy tone through a low pass, with a breathy edge.</summary>
    private static float[] Voice(uint seed, float len, float f0, float f1)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(len);
        // Counted in cycles and accumulated per sample, so the changing pitch never makes the wave
        // jump.
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // A straight glide from f0 to f1 with a wobble of 6 Hz either way, seven times a
            // second.
            float f = f0 + (f1 - f0) * (t / len) + 6f * MathF.Sin(2 * MathF.PI * 7f * t);
            phase += f / Synth.Rate;
            float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            // Rises over 20 ms, then falls linearly to reach zero at the end of the buffer.
            float env = MathF.Min(1f, t / 0.02f) * MathF.Max(0f, 1f - t / len);
            b[i] = (saw * 0.7f + s.Noise() * 0.15f) * env;
        }
        Synth.LowPass(b, 900f);
        Synth.LowPass(b, 1400f);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] Gasp(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(0.6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // The half sine spans 0.6 s and must match the buffer length to end at silence; the
            // last factor grows from 0.4 to 1, pushing the loudness late.
            b[i] = s.Noise() * MathF.Sin(MathF.PI * t / 0.6f) * (0.4f + t);
        }
        Synth.HighPass(b, 700f);
        Synth.LowPass(b, 3500f);
        return Synth.Normalize(b, 0.6f);
    }

    /// <summary>
    /// Takes no seed because it uses no noise. The second, weaker beat starts at 0.22 s and ends by
    /// 0.47 s, leaving the rest of the 0.9 s silent.
    /// </summary>
    private static float[] Heartbeat()
    {
        var b = Synth.Buffer(0.9f);
        Synth.AddTone(b, 62f, 45f, 1f, 0.06f, 0f, 0.005f, 0.25f);
        Synth.AddTone(b, 55f, 40f, 0.7f, 0.06f, 0.22f, 0.005f, 0.25f);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] Jingle(float[] notes, float step)
    {
        // The last note ends 0.45 s after its step, so the extra 0.5 s holds it whole; earlier
        // notes overlap the next by a fifth of a step.
        var b = Synth.Buffer(step * notes.Length + 0.5f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Synth.AddNote(b, notes[i], i * step, last ? step + 0.45f : step * 1.2f, 0.5f);
        }
        return Synth.Normalize(b, 0.7f);
    }

    /// <summary>A seamless 2 s loop: harmonics of 55 Hz (whole cycles in the loop) over a low rumble.</summary>
    private static float[] Drone(uint seed)
    {
        var s = new Synth(seed);
        var b = Synth.Buffer(2.2f);
        // A decay of 1000 s keeps the rumble practically level, so the loop's ends match in
        // loudness.
        s.AddNoise(b, 0.5f, 1000f);
        Synth.LowPass(b, 300f);
        for (int h = 1; h <= 6; h++)
            for (int i = 0; i < b.Length; i++)
                b[i] += MathF.Sin(2 * MathF.PI * 55f * h * i / Synth.Rate) * 0.3f / h;
        // MakeLoop takes the 0.2 s fade off the 2.2 s buffer. The 2 s left hold 110 cycles of 55
        // Hz and whole cycles of its harmonics, so the cross-fade meets them in phase. Normalising
        // comes last because the fade changes the noise level.
        return Synth.Normalize(Synth.MakeLoop(b, 0.2f), 0.6f);
    }
}
