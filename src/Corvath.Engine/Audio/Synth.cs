namespace Corvath.Engine.Audio;

/// <summary>
/// Small building blocks for sounds made in code: noise, tones, plucked strings, filters and envelopes, all on
/// plain float buffers at <see cref="Rate"/>. Deterministic for a given seed.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;
    private uint _state;

    public Synth(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Noise()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 8388608f - 1f;
    }

    public float Range(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Adds white noise with an exponential decay (time constant <paramref name="decay"/>) from <paramref name="start"/> s.</summary>
    public void AddNoise(float[] b, float amp, float decay, float start = 0f, float attack = 0.001f)
    {
        int s0 = (int)(start * Rate);
        for (int i = s0; i < b.Length; i++)
        {
            float t = (i - s0) / (float)Rate;
            b[i] += Noise() * amp * Env(t, attack, decay);
        }
    }

    /// <summary>Adds a sine whose frequency glides exponentially from f0 to f1 over the sound, with a decay envelope.</summary>
    public static void AddTone(float[] b, float f0, float f1, float amp, float decay, float start = 0f, float attack = 0.002f, float length = -1f)
    {
        int s0 = (int)(start * Rate);
        int n = length > 0 ? Math.Min(b.Length - s0, (int)(length * Rate)) : b.Length - s0;
        double phase = 0;
        for (int k = 0; k < n && s0 + k < b.Length; k++)
        {
            float t = k / (float)Rate;
            float f = f0 * MathF.Pow(f1 / f0, n > 1 ? k / (float)(n - 1) : 0f);
            phase += 2 * Math.PI * f / Rate;
            b[s0 + k] += (float)Math.Sin(phase) * amp * Env(t, attack, decay);
        }
    }

    /// <summary>A triangle-ish note (odd harmonics) for jingles.</summary>
    public static void AddNote(float[] b, float freq, float start, float length, float amp)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int k = 0; k < n && s0 + k < b.Length; k++)
        {
            float t = k / (float)Rate;
            float ph = 2 * MathF.PI * freq * t;
            float v = MathF.Sin(ph) + MathF.Sin(3 * ph) / 9f - MathF.Sin(5 * ph) / 25f;
            float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (length - t) / 0.03f) * MathF.Exp(-t * 2.5f);
            b[s0 + k] += v * amp * env;
        }
    }

    /// <summary>A plucked string (Karplus-Strong), for the bow.</summary>
    public void AddPluck(float[] b, float freq, float amp, float damping = 0.996f)
    {
        int period = Math.Max(2, (int)(Rate / freq));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = Noise();
        for (int i = 0; i < b.Length; i++)
        {
            int j = i % period;
            float next = ring[(j + 1) % period];
            float v = ring[j];
            ring[j] = (v + next) * 0.5f * damping;
            b[i] += v * amp;
        }
    }

    /// <summary>Sharp ringing shards at random times: glass.</summary>
    public void AddShards(float[] b, int count, float spread, float fMin, float fMax, float amp)
    {
        for (int i = 0; i < count; i++)
        {
            float start = MathF.Pow(Range(0f, 1f), 2f) * spread;
            float f = Range(fMin, fMax);
            AddTone(b, f, f * Range(0.97f, 1.03f), amp * Range(0.3f, 1f), Range(0.01f, 0.06f), start, 0.0005f, 0.25f);
        }
    }

    public static float Env(float t, float attack, float decay) =>
        (attack > 0 && t < attack ? t / attack : 1f) * MathF.Exp(-t / MathF.Max(decay, 1e-4f));

    public static void LowPass(float[] b, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float y = 0f;
        for (int i = 0; i < b.Length; i++) { y += a * (b[i] - y); b[i] = y; }
    }

    public static void HighPass(float[] b, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float low = 0f;
        for (int i = 0; i < b.Length; i++) { low += a * (b[i] - low); b[i] -= low; }
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] b, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f) for (int i = 0; i < b.Length; i++) b[i] *= peak / max;
        return b;
    }

    /// <summary>Cross-fades the tail into the head so the buffer loops without a click.</summary>
    public static float[] MakeLoop(float[] b, float fadeSeconds)
    {
        int n = Math.Min(b.Length / 2, (int)(fadeSeconds * Rate));
        int len = b.Length - n;
        var result = new float[len];
        Array.Copy(b, result, len);
        for (int i = 0; i < n; i++)
        {
            float w = i / (float)n;
            result[i] = b[i] * w + b[len + i] * (1f - w);
        }
        return result;
    }
}
