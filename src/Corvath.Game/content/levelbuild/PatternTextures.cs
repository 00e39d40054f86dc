using System.Numerics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Small tiling textures painted in code for the material patterns ("planks", "bricks", "noise", "stripes",
/// "tiles", "corrugated", "grass", "windows"). A texture holds the final colours (the base colour and the
/// pattern colour mixed), so the material that draws it stays white. <see cref="TileMetres"/> says how many
/// metres of surface one copy of the texture covers, which is what the static batcher divides world
/// coordinates by to get texture coordinates.
/// </summary>
internal static class PatternTextures
{
    public const int Size = 64;

    /// <summary>Whether the pattern is one this painter knows (others draw the plain colour).</summary>
    public static bool Knows(string pattern) => pattern is "planks" or "bricks" or "noise" or "stripes" or "tiles"
        or "corrugated" or "grass" or "windows";

    /// <summary>Metres of surface one texture covers: a few repeats of the pattern's feature size.</summary>
    public static float TileMetres(string pattern, float patternScale)
    {
        float s = MathF.Max(patternScale, 0.005f);
        return pattern switch
        {
            "planks" => s * 4f,     // four boards across
            "bricks" => s * 4f,     // four courses
            "stripes" => s * 4f,
            "corrugated" => s * 8f,
            "tiles" => s * 4f,
            "windows" => s * 4f,    // four storeys of four windows
            "grass" => s * 8f,
            _ => s * 8f,            // noise: blotches about the scale across
        };
    }

    /// <summary>
    /// The lit windows of the "windows" pattern alone, in the pattern colour on black: the night glow laid
    /// additively over a facade (same layout as the facade's own texture).
    /// </summary>
    public static Texture PaintWindowGlow(string name, Vector4 patternColour)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float t = Mask("windows", u, v, x, y) >= 0.99f ? 1f : 0f;
                int i = (y * Size + x) * 4;
                px[i] = Byte(patternColour.X * t); px[i + 1] = Byte(patternColour.Y * t); px[i + 2] = Byte(patternColour.Z * t); px[i + 3] = 255;
            }
        var tex = new Texture(Size, Size, name) { Wrap = TextureWrap.Repeat, Filter = FilterMode.Bilinear };
        tex.LoadRawRgba(Size, Size, px);
        return tex;
    }

    public static Texture Paint(string name, string pattern, Vector4 colour, Vector4 patternColour)
    {
        var px = new byte[Size * Size * 4];
        var a = colour;
        var b = patternColour;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float t = Math.Clamp(Mask(pattern, u, v, x, y), 0f, 1f);
                var c = Vector4.Lerp(a, b, t);
                int i = (y * Size + x) * 4;
                px[i] = Byte(c.X); px[i + 1] = Byte(c.Y); px[i + 2] = Byte(c.Z); px[i + 3] = 255;
            }
        var tex = new Texture(Size, Size, name) { Wrap = TextureWrap.Repeat, Filter = FilterMode.Bilinear };
        tex.LoadRawRgba(Size, Size, px);
        return tex;
    }

    // How much of the pattern colour shows at (u, v), 0..1. Every mask tiles seamlessly at the texture's edges.
    private static float Mask(string pattern, float u, float v, int x, int y)
    {
        switch (pattern)
        {
            case "planks":
            {
                // Four boards along u, dark seams between them, grain along v and a shade per board.
                int board = (int)(u * 4f);
                float inBoard = u * 4f - board;
                float seam = inBoard < 0.06f ? 1f : 0f;
                float grain = 0.25f * Noise(x * 3, y / 6, 11 + board);
                return MathF.Max(seam, 0.18f * Hash(board, 3) + grain);
            }
            case "bricks":
            {
                // Four courses; every other course shifted by half a brick; mortar is the pattern colour.
                int course = (int)(v * 4f);
                float inCourse = v * 4f - course;
                float bu = u * 2f + (course % 2 == 0 ? 0f : 0.5f);
                float inBrick = bu - MathF.Floor(bu);
                bool mortar = inCourse < 0.12f || inBrick < 0.06f;
                return mortar ? 1f : 0.12f * Hash((int)MathF.Floor(bu) + course * 7, 5);
            }
            case "stripes":
                return ((int)(u * 4f) % 2 == 0) ? 0.05f * Noise(x, y, 2) : 0.85f + 0.15f * Noise(x, y, 3);
            case "corrugated":
                return 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 8f);
            case "tiles":
            {
                float iu = u * 4f - MathF.Floor(u * 4f), iv = v * 4f - MathF.Floor(v * 4f);
                bool joint = iu < 0.08f || iv < 0.08f;
                return joint ? 1f : 0.22f * Hash((int)(u * 4f) + 4 * (int)(v * 4f), 9);
            }
            case "windows":
            {
                // Four storeys of four windows; lit windows (about half) in the pattern colour, the rest dark glass.
                int col = (int)(u * 4f), row = (int)(v * 4f);
                float iu = u * 4f - col, iv = v * 4f - row;
                bool window = iu > 0.22f && iu < 0.78f && iv > 0.25f && iv < 0.7f;
                if (!window) return 0f;
                return Hash(col + row * 4, 21) > 0.5f ? 1f : 0.08f;
            }
            case "grass":
                return 0.65f * Noise(x, y, 4) + 0.35f * Noise(x / 4, y / 4, 6);
            default: // noise
                return 0.55f * Noise(x / 4, y / 4, 8) + 0.45f * Noise(x, y, 9);
        }
    }

    // Value noise that wraps at the texture size (cells are whole divisors of 64).
    private static float Noise(int x, int y, int seed) => Hash(((x % Size) + Size) % Size + 131 * ((((y % Size) + Size) % Size)), seed);

    private static float Hash(int n, int seed)
    {
        uint h = (uint)n * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
