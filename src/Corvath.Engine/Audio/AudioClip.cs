using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Audio;

/// <summary>
/// Sound data in memory: interleaved float samples (-1..1), one or two channels, at its own sample rate
/// (the mixer resamples). Clips are immutable once made and may be shared by any number of sources.
/// </summary>
[SharedByCopies]
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
    }

    public string Name { get; }
    /// <summary>Interleaved samples: frame i of channel c is Samples[i * Channels + c].</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames { get; }
    public double Length => (double)Frames / SampleRate;

    /// <summary>Makes a clip from samples made in code (mono or interleaved stereo). Samples are clamped to -1..1.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates are 1000..384000 Hz.");
        int usable = samples.Length - samples.Length % channels;
        var copy = new float[usable];
        for (int i = 0; i < usable; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>Takes ownership of an already clean sample array (decoders and generators).</summary>
    internal static AudioClip Wrap(string name, float[] samples, int sampleRate, int channels) => new(name, samples, channels, sampleRate);

    /// <summary>
    /// Loads a WAV or OGG file by its extension. A missing or unreadable file gives one log line and null, so the
    /// caller's source just stays silent.
    /// </summary>
    public static AudioClip? Load(string path, EngineLog? log = null)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var stream = File.OpenRead(path);
            return Load(stream, name, Path.GetExtension(path), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? EngineContext.CurrentOrNull?.Log)?.Error($"Sound '{path}' could not be read ({e.Message}); it stays silent.");
            return null;
        }
    }

    /// <summary>Decodes a WAV (".wav") or OGG Vorbis (".ogg") stream; null with a log line when it is not one.</summary>
    public static AudioClip? Load(Stream stream, string name, string extension, EngineLog? log = null)
    {
        log ??= EngineContext.CurrentOrNull?.Log;
        try
        {
            return extension.ToLowerInvariant() switch
            {
                ".wav" or ".wave" => WavDecoder.Decode(stream, name),
                ".ogg" => OggDecoder.Decode(stream, name),
                _ => throw new InvalidDataException($"'{extension}' is not a sound format the game reads (WAV or OGG)"),
            };
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException)
        {
            log?.Error($"Sound '{name}{extension}' could not be decoded ({e.Message}); it stays silent.");
            return null;
        }
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
