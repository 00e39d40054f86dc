using System.Globalization;
using System.Numerics;
using System.Text;
using Corvath.Engine.Input;

namespace Corvath.Engine.Hosting;

/// <summary>A demo file that cannot be read or does not belong to this build. The message is for the player.</summary>
public sealed class DemoException(string message) : Exception(message);

/// <summary>
/// A recorded run: the build and seed it was made with, where it started, the script it ran (if any), and for every
/// frame the unscaled delta and the device input that changed. Played back with the same data folder and files,
/// it gives the same run. The text format (one frame a line, floats in their shortest exact form) is described in
/// docs/demos.md; <see cref="Write"/> and <see cref="Read"/> are its only writer and reader.
/// </summary>
public sealed class Demo
{
    public const string Magic = "corvath-demo";
    public const int FormatVersion = 1;

    /// <summary>The build that made the demo (<c>AppServices.Version</c>); another build refuses it.</summary>
    public string Build { get; set; } = "";
    public int Seed { get; set; }
    public string? Scene { get; set; }
    public int? Level { get; set; }
    /// <summary>The script the run played, whole, with the name it had.</summary>
    public string? ScriptName { get; set; }
    public string? ScriptText { get; set; }
    /// <summary>Whether the run had a window (its clocks were real and are recorded per frame).</summary>
    public bool Window { get; set; }

    public List<DemoFrame> Frames { get; } = new();

    // ---- writing ----

    public void Write(TextWriter w)
    {
        w.Write(Magic); w.Write(' '); w.WriteLine(FormatVersion.ToString(CultureInfo.InvariantCulture));
        w.Write("build "); w.WriteLine(Escape(Build));
        w.Write("seed "); w.WriteLine(Seed.ToString(CultureInfo.InvariantCulture));
        if (Scene is not null) { w.Write("scene "); w.WriteLine(Escape(Scene)); }
        if (Level is { } level) { w.Write("level "); w.WriteLine(level.ToString(CultureInfo.InvariantCulture)); }
        if (Window) w.WriteLine("window");
        if (ScriptText is not null)
        {
            string[] lines = ScriptText.Replace("\r\n", "\n").Split('\n');
            w.Write("script "); w.Write(lines.Length.ToString(CultureInfo.InvariantCulture)); w.Write(' '); w.WriteLine(Escape(ScriptName ?? "script"));
            foreach (var l in lines) w.WriteLine(l);
        }
        w.Write("frames "); w.WriteLine(Frames.Count.ToString(CultureInfo.InvariantCulture));
        float previous = float.NaN;
        foreach (var f in Frames)
        {
            w.Write(f.Delta.Equals(previous) ? "=" : F(f.Delta));
            previous = f.Delta;
            if (f.Events is { } e && e.Length > 0) { w.Write(' '); w.Write(e); }
            w.WriteLine();
        }
        w.WriteLine("end");
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var sb = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        Write(sb);
        Storage.AtomicFile.WriteAllBytes(full, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// This build as demos name it: the application's version and the module identities of the game's own
    /// assemblies (the compiler gives the same source the same identity, any change a new one).
    /// </summary>
    public static string BuildOf(Core.EngineContext engine)
    {
        var names = new List<(string Name, Guid Id)>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            string n = a.GetName().Name ?? "";
            if ((n == "Corvath" || n.StartsWith("Corvath.", StringComparison.Ordinal)) && !n.Contains("Tests", StringComparison.Ordinal) && !a.IsDynamic)
                names.Add((n, a.ManifestModule.ModuleVersionId));
        }
        names.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        var sb = new StringBuilder(Services.AppServices.For(engine).Version);
        foreach (var (n, id) in names) sb.Append(' ').Append(n).Append('/').Append(id.ToString("N")[..8]);
        return sb.ToString();
    }

    /// <summary>
    /// With <see cref="RunOptions.PlayPath"/> set, makes the options start the run the demo recorded: its scene,
    /// level, seed and length. Hosts call it right after parsing, before the game reads the options; false with the
    /// problem for the player when the demo cannot be read (the build is checked when the run starts).
    /// </summary>
    public static bool ApplyTo(RunOptions options, out string? problem)
    {
        problem = null;
        if (options.PlayPath is not { } path) return true;
        try
        {
            Load(path, build: null).ApplyStart(options);
            return true;
        }
        catch (DemoException e)
        {
            problem = e.Message;
            return false;
        }
    }

    internal void ApplyStart(RunOptions options)
    {
        options.Scene = Scene;
        options.Level = Level;
        options.Seed = Seed;
        options.Frames = Frames.Count;
        options.Seconds = null;
    }

    // ---- reading ----

    /// <summary>Reads a demo and checks it was made by <paramref name="build"/> (null: any build).</summary>
    public static Demo Load(string path, string? build)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DemoException($"The demo '{path}' cannot be read: {e.Message}");
        }
        var demo = Read(new StringReader(text), path);
        if (build is not null && demo.Build != build)
            throw new DemoException($"The demo '{path}' was recorded by build {demo.Build}; this is build {build}, which cannot replay it.");
        return demo;
    }

    public static Demo Read(TextReader r, string name = "demo")
    {
        int lineNo = 0;
        string? Next() { lineNo++; return r.ReadLine(); }
        DemoException Bad(string what) => new($"{name}:{lineNo}: {what}");

        var head = Next();
        if (head is null || !head.StartsWith(Magic + " ", StringComparison.Ordinal)) throw Bad("not a demo file");
        if (!int.TryParse(head.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format != FormatVersion)
            throw Bad($"demo format '{head[(Magic.Length + 1)..]}' is not format {FormatVersion}");
        var d = new Demo();
        while (true)
        {
            var line = Next() ?? throw Bad("the file ends before its frames");
            int sp = line.IndexOf(' ');
            string key = sp < 0 ? line : line[..sp], value = sp < 0 ? "" : line[(sp + 1)..];
            switch (key)
            {
                case "build": d.Build = Unescape(value); break;
                case "seed": d.Seed = Int(value); break;
                case "scene": d.Scene = Unescape(value); break;
                case "level": d.Level = Int(value); break;
                case "window": d.Window = true; break;
                case "script":
                {
                    int sp2 = value.IndexOf(' ');
                    int count = Int(sp2 < 0 ? value : value[..sp2]);
                    d.ScriptName = sp2 < 0 ? "script" : Unescape(value[(sp2 + 1)..]);
                    var sb = new StringBuilder();
                    for (int i = 0; i < count; i++)
                    {
                        var l = Next() ?? throw Bad("the script is cut short");
                        if (i > 0) sb.Append('\n');
                        sb.Append(l);
                    }
                    d.ScriptText = sb.ToString();
                    break;
                }
                case "frames":
                {
                    int count = Int(value);
                    float delta = float.NaN;
                    for (int i = 0; i < count; i++)
                    {
                        var l = Next() ?? throw Bad($"the file ends after {i} of its {count} frames");
                        int s = l.IndexOf(' ');
                        string dt = s < 0 ? l : l[..s];
                        if (dt != "=")
                        {
                            if (!float.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out delta) || !(delta >= 0) || float.IsInfinity(delta))
                                throw Bad($"'{dt}' is not a frame delta");
                        }
                        else if (float.IsNaN(delta)) throw Bad("the first frame repeats no delta");
                        string? events = s < 0 ? null : l[(s + 1)..];
                        if (events is not null && !DemoInput.Check(events, out var problem)) throw Bad(problem!);
                        d.Frames.Add(new DemoFrame(delta, events));
                    }
                    if (Next() != "end") throw Bad("'end' expected after the frames");
                    if (d.Build.Length == 0) throw Bad("the demo names no build");
                    return d;
                }
                default: throw Bad($"unknown line '{key}'");
            }
        }

        int Int(string v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Bad($"'{v}' is not a whole number");
    }

    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    internal static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 == s.Length) { sb.Append(s[i]); continue; }
            char c = s[++i];
            sb.Append(c switch { 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }
}

/// <summary>One recorded frame: its unscaled delta and the input events of its poll (null when nothing changed).</summary>
public readonly record struct DemoFrame(float Delta, string? Events);

/// <summary>
/// The per-frame input events of a demo: what changed in the device state since the previous poll.
/// <c>k12+</c> / <c>k12-</c> key 12 down / up; <c>b0+</c> mouse button; <c>p3+</c> pad button; <c>g1</c> / <c>g0</c>
/// pad connected or not; <c>a2=0.5</c> pad axis; <c>m1.5,-2</c> mouse delta (this poll only); <c>w1</c> wheel (this
/// poll only); <c>@640,360</c> mouse position; <c>s1280x720</c> screen size; <c>t0:100,200</c> a finger this poll
/// (<c>c</c> or <c>l</c> after it: cancelled or lifted there); <c>A12.25</c> / <c>R12.5</c> the audio and real clocks
/// at the start of the frame, <c>o4</c> outside work number 4 (a web request) reached the game at this frame's start
/// (window runs).
/// </summary>
public static class DemoInput
{
    /// <summary>Writes the changes from <paramref name="before"/> to <paramref name="now"/> (and the per-poll values).
    /// Allocates nothing once the builder has room.</summary>
    public static void Diff(DeviceState before, DeviceState now, StringBuilder sb)
    {
        for (int i = 0; i < now.Keys.Length; i++)
            if (now.Keys[i] != before.Keys[i]) Num(Event(sb).Append('k'), i).Append(now.Keys[i] ? '+' : '-');
        for (int i = 0; i < now.MouseButtons.Length; i++)
            if (now.MouseButtons[i] != before.MouseButtons[i]) Num(Event(sb).Append('b'), i).Append(now.MouseButtons[i] ? '+' : '-');
        if (now.GamepadConnected != before.GamepadConnected) Event(sb).Append(now.GamepadConnected ? "g1" : "g0");
        for (int i = 0; i < now.PadButtons.Length; i++)
            if (now.PadButtons[i] != before.PadButtons[i]) Num(Event(sb).Append('p'), i).Append(now.PadButtons[i] ? '+' : '-');
        for (int i = 0; i < now.PadAxes.Length; i++)
            if (!now.PadAxes[i].Equals(before.PadAxes[i])) Num(Num(Event(sb).Append('a'), i).Append('='), now.PadAxes[i]);
        if (now.MouseDelta != Vector2.Zero) Num(Num(Event(sb).Append('m'), now.MouseDelta.X).Append(','), now.MouseDelta.Y);
        if (now.MouseWheel != 0f) Num(Event(sb).Append('w'), now.MouseWheel);
        if (now.MousePosition != before.MousePosition) Num(Num(Event(sb).Append('@'), now.MousePosition.X).Append(','), now.MousePosition.Y);
        if (now.ScreenWidth != before.ScreenWidth || now.ScreenHeight != before.ScreenHeight)
            Num(Num(Event(sb).Append('s'), now.ScreenWidth).Append('x'), now.ScreenHeight);
        foreach (var t in now.Touches)
        {
            Num(Num(Num(Event(sb).Append('t'), t.FingerId).Append(':'), t.Position.X).Append(','), t.Position.Y);
            if (t.Cancelled) sb.Append('c');
            else if (t.Lifted) sb.Append('l');
        }
    }

    /// <summary>Appends a number in its shortest exact invariant form without making a string.</summary>
    internal static StringBuilder Num<T>(StringBuilder sb, T value) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[40];
        if (value.TryFormat(buffer, out int n, typeof(T) == typeof(float) || typeof(T) == typeof(double) ? "R" : default, CultureInfo.InvariantCulture))
            sb.Append(buffer[..n]);
        else sb.Append(value.ToString(null, CultureInfo.InvariantCulture));
        return sb;
    }

    private static StringBuilder Event(StringBuilder sb) => sb.Length > 0 ? sb.Append(' ') : sb;

    /// <summary>Applies a frame's events to <paramref name="state"/>, which holds the previous frame's state.</summary>
    public static void Apply(string? events, DeviceState state, out double? audioClock, out double? realClock)
    {
        audioClock = realClock = null;
        state.MouseDelta = Vector2.Zero;
        state.MouseWheel = 0f;
        state.Touches.Clear();
        if (string.IsNullOrEmpty(events)) return;
        foreach (var range in events.AsSpan().Split(' '))
        {
            var e = events.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            if (e.Length == 0) continue;
            var rest = e[1..];
            switch (e[0])
            {
                case 'k': Set(state.Keys, rest); break;
                case 'b': Set(state.MouseButtons, rest); break;
                case 'p': Set(state.PadButtons, rest); break;
                case 'g': state.GamepadConnected = rest is "1"; break;
                case 'a':
                {
                    int eq = rest.IndexOf('=');
                    state.PadAxes[int.Parse(rest[..eq], CultureInfo.InvariantCulture)] = float.Parse(rest[(eq + 1)..], CultureInfo.InvariantCulture);
                    break;
                }
                case 'm': state.MouseDelta = Pair(rest); break;
                case 'w': state.MouseWheel = float.Parse(rest, CultureInfo.InvariantCulture); break;
                case '@': state.MousePosition = Pair(rest); break;
                case 's':
                {
                    int x = rest.IndexOf('x');
                    state.ScreenWidth = int.Parse(rest[..x], CultureInfo.InvariantCulture);
                    state.ScreenHeight = int.Parse(rest[(x + 1)..], CultureInfo.InvariantCulture);
                    break;
                }
                case 't':
                {
                    int colon = rest.IndexOf(':');
                    int id = int.Parse(rest[..colon], CultureInfo.InvariantCulture);
                    var p = rest[(colon + 1)..];
                    bool cancelled = p.EndsWith("c"), lifted = p.EndsWith("l");
                    if (cancelled || lifted) p = p[..^1];
                    state.Touches.Add(new RawTouch(id, Pair(p), cancelled, lifted));
                    break;
                }
                case 'A': audioClock = double.Parse(rest, CultureInfo.InvariantCulture); break;
                case 'o': _ = int.Parse(rest, CultureInfo.InvariantCulture); break; // outside work let through (the player reads it)
                case 'R': realClock = double.Parse(rest, CultureInfo.InvariantCulture); break;
            }
        }
    }

    /// <summary>Whether every event of a frame line is well formed (the reader checks each line once).</summary>
    public static bool Check(string events, out string? problem)
    {
        problem = null;
        var probe = t_probe ??= new DeviceState();
        try
        {
            foreach (var range in events.AsSpan().Split(' '))
            {
                var e = events.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
                if (e.Length == 0) continue;
                if ("kbpgamw@stARo".IndexOf(e[0]) < 0) { problem = $"unknown input event '{e}'"; return false; }
            }
            Apply(events, probe, out _, out _);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            problem = $"malformed input events '{events}'";
            return false;
        }
    }

    [ThreadStatic] private static DeviceState? t_probe;

    private static void Set(bool[] into, ReadOnlySpan<char> e)
    {
        if (e.Length < 2 || (e[^1] != '+' && e[^1] != '-')) throw new FormatException();
        into[int.Parse(e[..^1], CultureInfo.InvariantCulture)] = e[^1] == '+';
    }

    private static Vector2 Pair(ReadOnlySpan<char> s)
    {
        int comma = s.IndexOf(',');
        if (comma < 0) throw new FormatException();
        return new Vector2(float.Parse(s[..comma], CultureInfo.InvariantCulture), float.Parse(s[(comma + 1)..], CultureInfo.InvariantCulture));
    }
}
