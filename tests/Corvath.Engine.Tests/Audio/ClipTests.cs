/*
 * Checks how AudioClip turns streams, files and raw sample arrays into samples. Wav builds small
 * RIFF files in memory, which lets Formats cover several sample widths and Broken cover different
 * ways to fail. A sound that cannot be read or decoded is expected to give null and one log line,
 * not an exception, while an unsupported channel count passed to FromSamples throws.
 */
using System.Text;
using Corvath.Engine.Audio;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Tests.Audio;

public class ClipTests
{
    private static byte[] Wav(int format, int bits, int channels, byte[] data, int rate = 22050)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // A reader that skips just the three declared bytes would look for the next chunk one byte
        // early and miss the data chunk.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd-sized chunk with its pad byte
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Each row holds the format tag, the bit width, three little-endian samples (lowest, middle,
    /// highest) and the expected middle value. 8-bit samples are unsigned, so their middle is 128
    /// and not 0.
    /// </summary>
    public static TheoryData<int, int, byte[], float> Formats => new()
    {
        { 1, 8, [0, 128, 255], 0f },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], 0f },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x7F], 0f },
        { 1, 32, [0, 0, 0, 0x80, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F], 0f },
        { 3, 32, [0, 0, 0x80, 0xBF, 0, 0, 0, 0, 0, 0, 0x80, 0x3F], 0f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_of_every_supported_width_read_as_minus_one_zero_and_almost_one(int format, int bits, byte[] data, float mid)
    {
        var clip = AudioClip.Load(new MemoryStream(Wav(format, bits, 1, data)), "t", ".wav", new EngineLog())!;
        Assert.Equal(3, clip.Frames);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(-1f, clip.Samples[0], 3);
        Assert.Equal(mid, clip.Samples[1], 3);
        // A range, because a signed integer reaches one step less above zero than below it: if
        // -32768 reads as -1, then 32767 reads as just under 1.
        Assert.InRange(clip.Samples[2], 0.99f, 1f);
    }

    [Fact]
    public void A_wav_with_more_than_two_channels_keeps_the_first_two()
    {
        byte[] data = [0xFF, 0x7F, 0x00, 0x80, 0x00, 0x00]; // one frame: +1, -1, 0
        var clip = AudioClip.Load(new MemoryStream(Wav(1, 16, 3, data)), "t", ".wav")!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(1, clip.Frames);
        // Samples are interleaved, so index 1 is the second channel of the only frame; the third
        // channel's 0 is dropped.
        Assert.Equal(-1f, clip.Samples[1]);
    }

    /// <summary>
    /// Each row fails for its own reason. The cut at 36 bytes keeps the 12-byte RIFF header and the
    /// 24-byte fmt chunk, and ends before the LIST chunk.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { "RIFX1234WAVE"u8.ToArray(), ".wav" },
        { Wav(2, 4, 1, [1, 2]), ".wav" },                  // ADPCM
        { Wav(1, 16, 1, [1, 2])[..36], ".wav" },           // no data chunk
        { "OggS not really"u8.ToArray(), ".ogg" },
        { new byte[] { 1, 2, 3 }, ".mp3" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_sound_gives_null_and_one_log_line(byte[] bytes, string ext)
    {
        var log = new EngineLog();
        Assert.Null(AudioClip.Load(new MemoryStream(bytes), "bad", ext, log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Sound 'bad{ext}' could not be decoded", line.Text);
    }

    [Fact]
    public void A_missing_file_gives_null_and_a_log_line()
    {
        var log = new EngineLog();
        Assert.Null(AudioClip.Load("/no/such/place/shot.wav", log));
        Assert.Contains("could not be read", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void Samples_made_in_code_are_clamped_and_cleaned()
    {
        var clip = AudioClip.FromSamples("x", [2f, -3f, float.NaN, 0.5f, 0.1f], 8000, 2);
        // 2 and -3 are clamped, NaN becomes 0, and the fifth sample is dropped because two
        // channels need whole pairs.
        Assert.Equal(new[] { 1f, -1f, 0f, 0.5f }, clip.Samples);
        Assert.Equal(2, clip.Frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", [0f], 8000, 3));
    }
}
