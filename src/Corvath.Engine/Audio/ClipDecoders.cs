/*
 * Turns a complete WAV or OGG Vorbis stream into an AudioClip of interleaved float samples with at
 * most two channels. WavDecoder.Decode copies the stream into memory, walks its chunks to find the
 * format and the sample bytes, and only then converts them through Sample. OggDecoder.Decode lets
 * NVorbis do the decoding and copies the result. Both refuse rates outside 1000 to 384000 Hz,
 * report unusable content as InvalidDataException, and leave the caller's stream open.
 */
using System.Buffers.Binary;

namespace Corvath.Engine.Audio;

/// <summary>RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, one or more channels (more than two keep the first two).</summary>
internal static class WavDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer avoids a second copy, but the array may be longer than its content, so the
        // span is cut to Length.
        var data = ms.GetBuffer().AsSpan(0, (int)ms.Length);
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        int pos = 12;
        // A chunk header takes 8 bytes, four of id and four of size; a shorter remainder at the
        // end is ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0) throw new InvalidDataException("a chunk has a negative size");
            int available = Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end with the bit depth at bytes 14 and 15, hence at least
                // 16 bytes.
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, available); // a cut-off file keeps what it has
                haveData = true;
            }
            // RIFF pads chunks to an even length without counting the pad byte: a size of 5 moves
            // on by 6.
            pos = body + size + (size & 1);
        }
        // Checked after the walk, so the two chunks may come in either order.
        if (!haveFmt || !haveData) throw new InvalidDataException(haveFmt ? "no data chunk" : "no format chunk");
        if (channels < 1) throw new InvalidDataException("no channels");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate} Hz is out of range");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");

        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
        // frames.
        int frames = pcm.Length / (bytesPerSample * channels);
        int outChannels = Math.Min(channels, 2);
        var samples = new float[frames * outChannels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < outChannels; c++)
            {
                // The step uses the source's channel count, so with 6 channels frame 1 starts at
                // sample 6 and channels 2 to 5 are skipped.
                var s = pcm.Slice((f * channels + c) * bytesPerSample, bytesPerSample);
                samples[f * outChannels + c] = Sample(s, bits, isFloat);
            }
        return AudioClip.Wrap(name, samples, rate, outChannels);
    }

    private static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(s);
            return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        // Dividing by half the integer range keeps results within -1 to 1. Only 8-bit samples are
        // unsigned: 0 gives -1 and 128 gives 0. For 24 bits the sbyte cast carries the sign, so
        // bytes 00 00 80 give -1.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}

/// <summary>OGG Vorbis through NVorbis, decoded whole at load.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            int rate = reader.SampleRate;
            if (channels < 1 || rate is < 1000 or > 384000) throw new InvalidDataException("the stream has no usable channels or rate");
            // Only a starting capacity, capped at 2^26 floats; the list still grows if the stream
            // holds more.
            var all = new List<float>(Math.Max(0, (int)Math.Min(reader.TotalSamples * channels, 1 << 26)));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) all.Add(buffer[i]);
            int outChannels = Math.Min(channels, 2);
            int frames = all.Count / channels;
            var samples = new float[frames * outChannels];
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < outChannels; c++)
                    samples[f * outChannels + c] = Math.Clamp(all[f * channels + c], -1f, 1f);
            return AudioClip.Wrap(name, samples, rate, outChannels);
        }
        catch (Exception e) when (e is not InvalidDataException and not IOException and not OutOfMemoryException)
        {
            // NVorbis reports a bad stream with assorted exception types; they all mean the same to us.
            throw new InvalidDataException($"not a readable OGG Vorbis stream ({e.Message})", e);
        }
    }
}
