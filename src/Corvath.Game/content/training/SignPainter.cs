/*
 * Turns a title and an optional second line into one RGBA pixel buffer and uploads it as a
 * texture. Paint sizes the board with Width, fills every pixel with rim or board colour, then has
 * Text draw over that, so the background must come first. Text looks each letter up in the glyph
 * table and enlarges its dots into squares, and every pixel is written through Put. Width and Text
 * must agree on the advance of one glyph plus one column, or the lines lose their centring.
 */
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Content.Training;

/// <summary>
/// Paints the training ground's station signs: white capitals in a 5 × 7 pixel face on a dark board with a pale
/// rim, a big title line and an optional smaller second line, into a texture of their own (the renderer draws no
/// text in the world). Letters it does not know are left blank.
/// </summary>
public static class SignPainter
{
    /// <summary>
    /// These must match the strings in the glyph table: Text indexes seven rows of five characters,
    /// and a shorter glyph would throw.
    /// </summary>
    public const int GlyphWidth = 5, GlyphHeight = 7;
    public const int TitleScale = 4, LineScale = 2, Margin = 10;

    // Each glyph: seven rows of five pixels, top row first.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "01110 10001 10001 11111 10001 10001 10001", ['B'] = "11110 10001 10001 11110 10001 10001 11110",
        ['C'] = "01110 10001 10000 10000 10000 10001 01110", ['D'] = "11110 10001 10001 10001 10001 10001 11110",
        ['E'] = "11111 10000 10000 11110 10000 10000 11111", ['F'] = "11111 10000 10000 11110 10000 10000 10000",
        ['G'] = "01110 10001 10000 10111 10001 10001 01111", ['H'] = "10001 10001 10001 11111 10001 10001 10001",
        ['I'] = "01110 00100 00100 00100 00100 00100 01110", ['J'] = "00111 00010 00010 00010 00010 10010 01100",
        ['K'] = "10001 10010 10100 11000 10100 10010 10001", ['L'] = "10000 10000 10000 10000 10000 10000 11111",
        ['M'] = "10001 11011 10101 10101 10001 10001 10001", ['N'] = "10001 10001 11001 10101 10011 10001 10001",
        ['O'] = "01110 10001 10001 10001 10001 10001 01110", ['P'] = "11110 10001 10001 11110 10000 10000 10000",
        ['Q'] = "01110 10001 10001 10001 10101 10010 01101", ['R'] = "11110 10001 10001 11110 10100 10010 10001",
        ['S'] = "01111 10000 10000 01110 00001 00001 11110", ['T'] = "11111 00100 00100 00100 00100 00100 00100",
        ['U'] = "10001 10001 10001 10001 10001 10001 01110", ['V'] = "10001 10001 10001 10001 10001 01010 00100",
        ['W'] = "10001 10001 10001 10101 10101 10101 01010", ['X'] = "10001 10001 01010 00100 01010 10001 10001",
        ['Y'] = "10001 10001 01010 00100 00100 00100 00100", ['Z'] = "11111 00001 00010 00100 01000 10000 11111",
        ['0'] = "01110 10001 10011 10101 11001 10001 01110", ['1'] = "00100 01100 00100 00100 00100 00100 01110",
        ['2'] = "01110 10001 00001 00010 00100 01000 11111", ['3'] = "11111 00010 00100 00010 00001 10001 01110",
        ['4'] = "00010 00110 01010 10010 11111 00010 00010", ['5'] = "11111 10000 11110 00001 00001 10001 01110",
        ['6'] = "00110 01000 10000 11110 10001 10001 01110", ['7'] = "11111 00001 00010 00100 01000 01000 01000",
        ['8'] = "01110 10001 10001 01110 10001 10001 01110", ['9'] = "01110 10001 10001 01111 00001 00010 01100",
        ['.'] = "00000 00000 00000 00000 00000 01100 01100", [','] = "00000 00000 00000 00000 01100 00100 01000",
        ['-'] = "00000 00000 00000 11111 00000 00000 00000", ['°'] = "01100 10010 10010 01100 00000 00000 00000",
        ['/'] = "00001 00010 00010 00100 01000 01000 10000", [':'] = "00000 01100 01100 00000 01100 01100 00000",
        ['·'] = "00000 00000 00000 01100 01100 00000 00000", ['+'] = "00000 00100 00100 11111 00100 00100 00000",
    };

    /// <summary>
    /// Upper-cases the same way as Text, so lower-case letters count as known. Space has no glyph
    /// but is accepted, because its blank cell is the intended result.
    /// </summary>
    public static bool Knows(char c) => c == ' ' || Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Pixels a line takes across at a scale (one blank column between letters).</summary>
    public static int Width(string line, int scale) => line.Length == 0 ? 0 : (line.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>
    /// Only the title takes the ink colour; the second line is drawn in the rim's colour. An empty
    /// second line adds no height, but a null one throws.
    /// </summary>
    public static Texture Paint(string title, string line = "", Color? board = null, Color? ink = null)
    {
        var back = board ?? new Color(0.11f, 0.19f, 0.15f);
        var fore = ink ?? new Color(0.96f, 0.94f, 0.86f);
        var rim = new Color(0.86f, 0.74f, 0.32f);
        int w = Math.Max(Width(title, TitleScale), Width(line, LineScale)) + Margin * 2;
        // With a second line the height is 28 + 20 + 14 + 10 = 72 pixels, without one 48.
        int h = GlyphHeight * TitleScale + Margin * 2 + (line.Length > 0 ? GlyphHeight * LineScale + Margin : 0);
        var px = new byte[w * h * 4];
        // The rim is 3 pixels wide and text starts at least Margin (10) in, so the two never
        // overlap.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Put(px, w, x, y, x < 3 || y < 3 || x >= w - 3 || y >= h - 3 ? rim : back);
        Text(px, w, title, (w - Width(title, TitleScale)) / 2, Margin, TitleScale, fore);
        if (line.Length > 0) Text(px, w, line, (w - Width(line, LineScale)) / 2, Margin * 2 + GlyphHeight * TitleScale, LineScale, rim);
        // Clamping keeps bilinear filtering from blending opposite edges of the board into each
        // other.
        var tex = new Texture(w, h, "Sign " + title) { Wrap = TextureWrap.Clamp, Filter = FilterMode.Bilinear };
        tex.LoadRawRgba(w, h, px);
        return tex;
    }

    private static void Text(byte[] px, int w, string text, int x0, int y0, int scale, Color ink)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A skipped character still uses up its cell, since the position comes from the index
            // i, so the text keeps the length Width measured.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph)) continue;
            var rows = glyph.Split(' ');
            // At title scale each letter starts 6 × 4 = 24 pixels after the one before.
            int gx = x0 + i * (GlyphWidth + 1) * scale;
            for (int r = 0; r < GlyphHeight; r++)
                for (int c = 0; c < GlyphWidth; c++)
                    if (rows[r][c] == '1')
                        for (int sy = 0; sy < scale; sy++)
                            for (int sx = 0; sx < scale; sx++)
                                Put(px, w, gx + c * scale + sx, y0 + r * scale + sy, ink);
        }
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        int i = (y * w + x) * 4;
        // This only guards the ends of the buffer. An x equal to w would land on the first pixel
        // of the next row, so callers must keep x within the row.
        if (i < 0 || i + 3 >= px.Length) return;
        // Adding 0.5 rounds to the nearest byte: 0.96 gives 245.3, stored as 245. Components are
        // expected in 0 to 1.
        px[i] = (byte)(c.R * 255f + 0.5f);
        px[i + 1] = (byte)(c.G * 255f + 0.5f);
        px[i + 2] = (byte)(c.B * 255f + 0.5f);
        // The colour's own alpha is ignored; every painted pixel is opaque.
        px[i + 3] = 255;
    }
}
