/*
 * Turns tagged text into a flat list of runs, each with the look that held where its characters
 * stood. Parse walks the text from left to right with the open tags on a stack and plain
 * characters in a buffer. TryTag judges each bracketed piece, and Flush empties the buffer into a
 * run before the stack changes. ColorNames reads the values of colour tags. Nothing is kept
 * between calls, since the stack and buffer belong to one Parse.
 */
namespace Corvath.Engine.UI;

/// <summary>A stretch of text with one look. Size is in the text's own units (reference pixels for widgets).</summary>
public readonly record struct TextRun(string Text, int Size, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Parses the rich-text tags the game uses: &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;,
/// &lt;b&gt; and &lt;i&gt;, nested and closed in order. A tag that is unknown, malformed or closes nothing
/// stays in the text as written, so a typo shows up on screen instead of swallowing text.
/// </summary>
public static class RichText
{
    private enum Kind { Size, Color, Bold, Italic }

    /// <summary>
    /// Size counts only for a Size entry and Color only for a Color entry; TryTag fills the other
    /// with 0 or null, and Flush reads just the field that goes with the Kind.
    /// </summary>
    private readonly record struct Open(Kind Kind, int Size, Color? Color);

    /// <summary>
    /// Null or empty text gives an empty list; with enabled false the whole text is one run, tags
    /// included. A tag still open at the end holds to the last character, and a pair with nothing
    /// between gives no run.
    /// </summary>
    public static List<TextRun> Parse(string text, int baseSize, bool enabled = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        if (!enabled) { runs.Add(new TextRun(text, baseSize, null, false, false)); return runs; }
        var stack = new List<Open>();
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A refused piece costs one step only: its '<' is kept as a character and the scan
                // resumes right behind it. In "<<b>x" the piece "<b" fails, yet the second '<'
                // still opens bold.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, out var push, out bool pop))
                {
                    // Has to run before the stack changes, as the buffered characters belong to
                    // the look in force before this tag.
                    Flush(sb, stack, baseSize, runs);
                    if (pop) stack.RemoveAt(stack.Count - 1);
                    else stack.Add(push);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush(sb, stack, baseSize, runs);
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        // Only the text of the runs is used, so the base size of 1 has no effect. Refused tags
        // stay in the result, as Parse keeps them.
        foreach (var r in Parse(text, 1)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static void Flush(System.Text.StringBuilder sb, List<Open> stack, int baseSize, List<TextRun> runs)
    {
        if (sb.Length == 0) return;
        int size = baseSize;
        Color? color = null;
        bool bold = false, italic = false;
        // Runs from the outermost tag to the innermost, so the last size or colour wins: inside
        // <size=20><size=30> the run gets 30, and 20 again once the inner tag closes.
        foreach (var o in stack)
            switch (o.Kind)
            {
                case Kind.Size: size = o.Size; break;
                case Kind.Color: color = o.Color; break;
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
            }
        runs.Add(new TextRun(sb.ToString(), size, color, bold, italic));
        sb.Clear();
    }

    /// <summary>
    /// True with pop set tells Parse to drop the top of the stack, true without it to add push. The
    /// stack is only read here.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<Open> stack, out Open push, out bool pop)
    {
        push = default;
        pop = false;
        if (tag.Length > 1 && tag[0] == '/')
        {
            var name = tag[1..];
            Kind? k = KindOf(name);
            // Only the innermost open tag can be closed: after <b><i>, a </b> is refused and stays
            // as text.
            if (k is null || stack.Count == 0 || stack[^1].Kind != k) return false;
            pop = true;
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { push = new Open(Kind.Bold, 0, null); return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { push = new Open(Kind.Italic, 0, null); return true; }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var key = tag[..eq];
        // Spaces go first and quotes second, so size= "20" reads as 20. The key is not trimmed, so
        // "size =20" is refused.
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n <= 0)
                return false;
            push = new Open(Kind.Size, n, null);
            return true;
        }
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase) && ColorNames.TryParse(value, out var c))
        {
            push = new Open(Kind.Color, 0, c);
            return true;
        }
        return false;
    }

    private static Kind? KindOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Kind.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Kind.Italic;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Kind.Size;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) return Kind.Color;
        return null;
    }
}

/// <summary>Colour names and hex forms (#RGB, #RRGGBB, #RRGGBBAA) as rich text writes them.</summary>
public static class ColorNames
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
        ["silver"] = new(0.75f, 0.75f, 0.75f), ["maroon"] = new(0.5f, 0, 0), ["navy"] = new(0, 0, 0.5f),
        ["olive"] = new(0.5f, 0.5f, 0), ["teal"] = new(0, 0.5f, 0.5f), ["darkblue"] = new(0, 0, 0.55f),
        ["lightblue"] = new(0.68f, 0.85f, 0.9f), ["clear"] = Color.Clear,
    };

    public static bool TryParse(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length == 3 && TryHex(hex, 1, out var r3))
            {
                // Multiplying a digit by 17 is the same as writing it twice: F gives 255 and 8
                // gives 136, so #F80 becomes 255, 136, 0.
                color = Color.FromBytes((byte)(((r3 >> 8) & 0xF) * 17), (byte)(((r3 >> 4) & 0xF) * 17), (byte)((r3 & 0xF) * 17));
                return true;
            }
            if (hex.Length == 6 && TryHex(hex, 1, out var v6))
            {
                // The cast to byte keeps the lowest 8 bits of each shift, so #FF8000 gives 255,
                // 128, 0.
                color = Color.FromBytes((byte)(v6 >> 16), (byte)(v6 >> 8), (byte)v6);
                return true;
            }
            if (hex.Length == 8 && TryHex(hex, 1, out var v8))
            {
                color = Color.FromBytes((byte)(v8 >> 24), (byte)(v8 >> 16), (byte)(v8 >> 8), (byte)v8);
                return true;
            }
            // A leading # commits to the hex forms; another length or a bad digit fails without
            // trying the names.
            return false;
        }
        return Named.TryGetValue(s.ToString(), out color);
    }

    private static bool TryHex(ReadOnlySpan<char> s, int _, out uint value) =>
        uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out value);
}
