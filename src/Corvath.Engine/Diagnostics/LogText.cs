using System.Globalization;
using System.Text;

namespace Corvath.Engine.Diagnostics;

/// <summary>
/// Makes a value that came from outside the game (an address from a settings document, a file name, a script
/// line, a value read from a file) safe to put in a log line: control characters and line separators are written
/// as escapes, so a value can never start a line of its own, and a long value is cut with a note of its length.
/// Every log line that quotes an outside value goes through here.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of one value a log line shows.</summary>
    public const int MaxLength = 200;

    /// <summary>The value escaped and capped, in single quotes (<c>'(null)'</c> without quotes for null).</summary>
    public static string Quote(string? value, int maxLength = MaxLength) =>
        value is null ? "(null)" : "'" + Clean(value, maxLength) + "'";

    /// <summary>The value escaped and capped, without quotes.</summary>
    public static string Clean(string? value, int maxLength = MaxLength)
    {
        if (value is null) return "(null)";
        if (maxLength < 1) maxLength = 1;
        int take = Math.Min(value.Length, maxLength);
        // Never cut a surrogate pair in two.
        if (take < value.Length && take > 0 && char.IsHighSurrogate(value[take - 1])) take--;
        bool clean = take == value.Length;
        for (int i = 0; clean && i < take; i++) clean = !NeedsEscape(value[i]);
        if (clean) return value;

        var sb = new StringBuilder(take + 16);
        for (int i = 0; i < take; i++)
        {
            char c = value[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        if (take < value.Length)
            sb.Append("…(").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    // Controls (C0, DEL, C1), the Unicode line and paragraph separators and the bidirectional overrides, which can
    // make a line read differently from what it holds.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
