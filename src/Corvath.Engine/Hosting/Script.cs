using Corvath.Engine.Diagnostics;
using System.Globalization;

namespace Corvath.Engine.Hosting;

/// <summary>A malformed script: names the file, the line and the problem.</summary>
public sealed class ScriptException(string file, int line, string problem)
    : Exception($"{LogText.Clean(file)}:{line}: {LogText.Clean(problem, ScriptTextLength)}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;

    /// <summary>How much of a problem text (which quotes the script's own words) a message shows.</summary>
    internal const int ScriptTextLength = 4 * LogText.MaxLength;
}

/// <summary>One timed line of a script: when it fires and what it does.</summary>
public sealed class ScriptEvent
{
    internal ScriptEvent(int line, string text, int? frame, double seconds, ScriptCommand command)
    {
        Line = line;
        Text = text;
        Frame = frame;
        Seconds = seconds;
        Command = command;
    }

    public int Line { get; }

    /// <summary>The line as written, without its time and comment.</summary>
    public string Text { get; }

    /// <summary>The frame it fires before (from <c>f90</c>), or null when timed in seconds.</summary>
    public int? Frame { get; }

    /// <summary>Seconds of unscaled run time (from <c>1.5s</c>); unused when <see cref="Frame"/> is set.</summary>
    public double Seconds { get; }

    public ScriptCommand Command { get; }

    internal bool Fired;
}

/// <summary>
/// An input script: one event a line, <c>&lt;time&gt; &lt;command&gt; &lt;args&gt;</c>; blank lines and <c>#</c> comments
/// (whole lines, or after whitespace) are skipped. Time is seconds of unscaled run time (<c>1.5s</c>) or a frame
/// number (<c>f90</c>). Arguments with spaces go in double quotes. The commands are in <see cref="ScriptCommands"/>.
/// </summary>
public sealed class Script
{
    private Script(string name, List<ScriptEvent> events)
    {
        Name = name;
        Events = events;
    }

    public string Name { get; }
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Reads and parses a script file; an unreadable file or a malformed line throws <see cref="ScriptException"/>.</summary>
    public static Script Load(string path)
    {
        // Say plainly what is wrong: reading a folder would report "access denied", a missing file a bare exception text.
        if (Directory.Exists(path)) throw new ScriptException(path, 0, "this is a folder, not a script file");
        if (!System.IO.File.Exists(path))
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            throw new ScriptException(path, 0, folder is not null && !Directory.Exists(folder)
                ? $"there is no such script file (the folder '{folder}' does not exist)"
                : "there is no such script file");
        }
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(path, 0, $"cannot read the script ({e.Message})");
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string name)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var tokens = Tokenize(StripComment(lines[i]), name, lineNo);
            if (tokens.Count == 0) continue;
            var (frame, seconds) = ParseTime(tokens[0], name, lineNo);
            if (tokens.Count < 2) throw new ScriptException(name, lineNo, "a command must follow the time");
            string command = tokens[1].ToLowerInvariant();
            var args = tokens.GetRange(2, tokens.Count - 2).ToArray();
            var parsed = ScriptCommands.Parse(command, args, out string? problem);
            if (parsed is null) throw new ScriptException(name, lineNo, problem ?? $"cannot read '{command}'");
            events.Add(new ScriptEvent(lineNo, string.Join(' ', tokens.GetRange(1, tokens.Count - 1)), frame, seconds, parsed));
        }
        return new Script(name, events);
    }

    private static string StripComment(string line)
    {
        line = line.TrimEnd('\r');
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static List<string> Tokenize(string line, string name, int lineNo)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptException(name, lineNo, "a quoted argument is not closed");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }

    private static (int? frame, double seconds) ParseTime(string t, string name, int lineNo)
    {
        var ci = CultureInfo.InvariantCulture;
        if (t.Length > 1 && (t[0] == 'f' || t[0] == 'F'))
        {
            if (int.TryParse(t.AsSpan(1), NumberStyles.None, ci, out int f)) return (f, 0);
        }
        else if (t.Length > 1 && (t[^1] == 's' || t[^1] == 'S'))
        {
            if (double.TryParse(t.AsSpan(0, t.Length - 1), NumberStyles.AllowDecimalPoint, ci, out double s) && double.IsFinite(s))
                return (null, s);
        }
        throw new ScriptException(name, lineNo, $"'{t}' is not a time: write seconds as 1.5s or a frame as f90");
    }
}
