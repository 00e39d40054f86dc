/*
 * Builds PNG bytes in memory for picture tests. Solid writes the raw rows, compresses them with
 * zlib and has Chunk frame the header, pixel and end parts with a length and a checksum.
 * HeaderOnly takes a finished 1×1 picture and overwrites the size in its bytes.
 */
using System.IO.Compression;
using System.Text;

namespace Corvath.Game.Tests.Ads;

/// <summary>Writes small solid-colour PNG files, so picture tests need no image files.</summary>
internal static class TinyPng
{
    public static byte[] Solid(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, so a row takes 1 + 4 × width bytes.
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var z = new MemoryStream();
        // The zlib stream must be disposed before z is read, because disposal writes the last
        // compressed bytes.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width);
        WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Only a PNG header claiming the given size (no pixel data): enough to test the size cap.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        var full = Solid(1, 1);
        // Width sits at 16, after the 8-byte signature, the 4-byte length and the 4-byte type;
        // height follows at 20.
        WriteBE(full, 16, (uint)width);
        WriteBE(full, 20, (uint)height);
        return full;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data, but not the length.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        WriteBE(crc, 0, Crc32(typed));
        s.Write(crc);
    }

    private static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
