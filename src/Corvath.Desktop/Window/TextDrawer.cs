/*
 * Turns a draw command's text into positioned pieces and draws them through raylib. Draw looks the
 * layout up by key and calls Build on a miss; Build parses the runs, cuts them into tokens and
 * closes lines as they fill. Piece positions are relative to an unaligned box, so alignment, box
 * position and the command's colour are applied at draw time without a new layout. Measure calls
 * Build directly and leaves the cache alone.
 */
using System.Numerics;
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.UI;
using Raylib_cs;
using EngineColor = Corvath.Engine.UI.Color;

namespace Corvath.Desktop.Window;

/// <summary>
/// Lays out and draws overlay text: rich-text runs split into words, wrapped to the box when asked, lines
/// aligned by the anchor. Layouts are cached by text, size and box width, so a steady HUD does no work.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private readonly FontCache _fonts;
    /// <summary>
    /// The key must hold everything Build reads; an input left out would return stale layouts.
    /// </summary>
    private readonly Dictionary<LayoutKey, Layout> _cache = new();

    public TextDrawer(FontCache fonts) => _fonts = fonts;

    private readonly record struct LayoutKey(string Text, float Size, float Scale, float Width, bool Rich, bool Wrap, string? Font, bool Bold);

    // Utf8 is the text null-terminated for raylib, made once per layout instead of on every draw.
    private readonly record struct Piece(string Text, byte[] Utf8, float X, float Y, float Size, EngineColor? Color, bool Bold);

    private sealed class Layout
    {
        public readonly List<Piece> Pieces = new();
        /// <summary>
        /// EndPiece is exclusive, so an empty line has both indices equal.
        /// </summary>
        public readonly List<(int FirstPiece, int EndPiece, float Width, float Height)> Lines = new();
        public float Height;
    }

    public void Draw(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        // Without wrapping the width is stored as 0, so resizing the box reuses the same layout.
        var key = new LayoutKey(c.Text, c.FontSize, c.TextScale, c.WordWrap ? c.Bounds.Width : 0, c.RichText, c.WordWrap, c.Font, c.Bold);
        if (!_cache.TryGetValue(key, out var layout))
        {
            // Bounds the memory used by texts that keep changing, such as counters; live texts are
            // simply rebuilt.
            if (_cache.Count > 1024) _cache.Clear();
            _cache[key] = layout = Build(key);
        }
        var r = c.Bounds;
        // Alignment counts row by row: 5 gives column 2 and row 1, the right edge at middle
        // height.
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - layout.Height) * 0.5f, _ => r.YMax - layout.Height };
        foreach (var (start, end, width, _) in layout.Lines)
        {
            float dx = col switch { 0 => 0, 1 => (r.Width - width) * 0.5f, _ => r.Width - width };
            for (int i = start; i < end; i++)
            {
                var p = layout.Pieces[i];
                // A run's own colour still takes the command's alpha, so fading the text fades
                // coloured runs too.
                var color = p.Color is { } pc ? pc with { A = pc.A * c.Color.A } : c.Color;
                var font = _fonts.Get(c.Font, p.Size);
                var pos = new Vector2(MathF.Round(r.X + dx + p.X), MathF.Round(top + p.Y));
                var rc = RlColors.From(color);
                fixed (byte* utf8 = p.Utf8)
                {
                    Raylib.DrawTextEx(font, (sbyte*)utf8, pos, p.Size, 0, rc);
                    // Bold is a second copy shifted right: 2 pixels at size 56, and at least 1.
                    if (p.Bold) Raylib.DrawTextEx(font, (sbyte*)utf8, pos + new Vector2(MathF.Max(1f, p.Size / 28f), 0), p.Size, 0, rc);
                }
            }
        }
    }

    /// <summary>Width and height in pixels the text takes (GUI layout helpers use it).</summary>
    public Vector2 Measure(string text, float size, string? font = null)
    {
        var l = Build(new LayoutKey(text, size, 1, 0, true, false, font, false));
        float w = 0;
        foreach (var line in l.Lines) w = MathF.Max(w, line.Width);
        return new Vector2(w, l.Height);
    }

    private Layout Build(LayoutKey k)
    {
        var layout = new Layout();
        float scale = k.Scale <= 0 ? 1 : k.Scale;
        // Parsing uses unscaled units, multiplied back per run: size 30 at scale 1.5 parses as 20
        // and draws at 30.
        int baseUnits = Math.Max(1, (int)MathF.Round(k.Size / scale));
        var runs = RichText.Parse(k.Text, baseUnits, k.Rich);
        float x = 0, y = 0, lineH = 0;
        int lineStart = 0;
        void EndLine()
        {
            // A line without pieces still takes the height of the base size.
            if (lineH == 0) lineH = k.Size * 1.15f;
            layout.Lines.Add((lineStart, layout.Pieces.Count, x, lineH));
            // Shift the line's pieces down so their baselines share the tallest piece's line.
            for (int i = lineStart; i < layout.Pieces.Count; i++)
            {
                var p = layout.Pieces[i];
                // A size 20 piece on a line set by size 40 moves down (46 - 23) * 0.8 = 18.4
                // pixels.
                layout.Pieces[i] = p with { Y = y + (lineH - p.Size * 1.15f) * 0.8f };
            }
            y += lineH;
            x = 0; lineH = 0;
            lineStart = layout.Pieces.Count;
        }
        foreach (var run in runs)
        {
            float px = run.Size * scale;
            bool bold = run.Bold || k.Bold;
            var font = _fonts.Get(k.Font, px);
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n") { EndLine(); continue; }
                float w = Raylib.MeasureTextEx(font, token, px, 0).X;
                bool space = token == " ";
                // The x > 0 test lets a word wider than the box overflow instead of leaving an
                // empty line before it.
                if (k.Wrap && k.Width > 0 && x > 0 && x + w > k.Width && !space) EndLine();
                // Drops spaces at the start of later lines when wrapping; the first line keeps its
                // indent.
                if (space && x == 0 && layout.Lines.Count > 0 && k.Wrap) continue;
                layout.Pieces.Add(new Piece(token, System.Text.Encoding.UTF8.GetBytes(token + "\0"), x, y, px, run.Color, bold));
                x += w;
                lineH = MathF.Max(lineH, px * 1.15f);
            }
        }
        // Closes the last line, which no newline token ends; its height must be in y before it is
        // read.
        EndLine();
        layout.Height = y;
        return layout;
    }

    /// <summary>
    /// Yields each space and newline separately and drops carriage returns: "a  b\r\n" gives "a", "
    /// ", " ", "b", "\n".
    /// </summary>
    private static IEnumerable<string> Tokens(string s)
    {
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '\n') { yield return "\n"; i++; continue; }
            if (ch == '\r') { i++; continue; }
            if (ch == ' ') { yield return " "; i++; continue; }
            int j = i;
            while (j < s.Length && s[j] != ' ' && s[j] != '\n' && s[j] != '\r') j++;
            yield return s[i..j];
            i = j;
        }
    }
}
