using System.Globalization;
using System.Text;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Hosting;

/// <summary>What the command line asked for. The executable parses it; hosts and tests fill it directly.</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public string? ScriptPath { get; set; }
    public string? ReportPath { get; set; }
    public List<string> Watch { get; } = new();
    public List<string> Fields { get; } = new();
    public string? DataDir { get; set; }
    public bool Help { get; set; }

    /// <summary>Window runs: save a picture of the last frame there.</summary>
    public string? Screenshot { get; set; }

    /// <summary>OnStarted at this level (the game reads it from <c>engine.GetService&lt;RunOptions&gt;()</c>).</summary>
    public int? Level { get; set; }

    /// <summary>Unscaled seconds per frame of a headless run.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    // ---- repeatable runs and demos ----

    /// <summary>Seed of the engine's random source (the report carries it); null keeps the engine's default.</summary>
    public int? Seed { get; set; }

    /// <summary>Write every input event and frame delta of the run to this demo file.</summary>
    public string? RecordPath { get; set; }

    /// <summary>Replay this demo file (its scene, level, seed, script, deltas and input).</summary>
    public string? PlayPath { get; set; }

    // ---- autoplay ----
    /// <summary>"--autoplay": the game's bot plays the level through the input layer; the run ends when it is done.</summary>
    public bool Autoplay { get; set; }

    // ---- time demo ----
    /// <summary>Window runs: play the scripted run drawing as fast as possible and print the frame-time figures.</summary>
    public bool TimeDemo { get; set; }
    // ---- end time demo ----

    /// <summary>Values of options that later subsystems registered with <see cref="CommandLine.Register"/> (name without dashes).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);
}

/// <summary>One command-line option: its name (without dashes), the name of its value (null for a flag), a help line,
/// and how it sets the options (returning a problem text, or null).</summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Func<RunOptions, string?, string?> Apply);

/// <summary>
/// The executable's options. Subsystems add their own with <see cref="Register"/> (for instance window options);
/// an option registered that way without its own handler lands in <see cref="RunOptions.Extra"/>.
/// </summary>
public static class CommandLine
{
    private static readonly List<CommandLineOption> Table =
    [
        new("headless", null, "run without a window (fixed 1/60 s frames, silent audio, scripted input)", (o, _) => { o.Headless = true; return null; }),
        new("scene", "NAME", "start in that scene instead of build position 0", (o, v) => { o.Scene = v; return null; }),
        new("frames", "N", "stop after N frames", (o, v) => WholeNumber(v, 1, n => o.Frames = n)),
        new("seconds", "S", "stop after S seconds of unscaled time", (o, v) => PositiveNumber(v, s => o.Seconds = s)),
        new("script", "FILE", "feed timed input and commands from a script file", (o, v) => { o.ScriptPath = v; return null; }),
        new("report", "FILE", "write a JSON report of the final state", (o, v) => { o.ReportPath = v; return null; }),
        new("watch", "NAME", "(repeatable) report that object's position, rotation and velocity", (o, v) => { o.Watch.Add(v!); return null; }),
        new("field", "TYPE.MEMBER", "(repeatable) report a field or property of the first live component of TYPE", AddField),
        new("data-dir", "DIR", "keep settings, saves and logs in DIR (also: CORVATH_DATA_DIR)", (o, v) => { o.DataDir = v; return null; }),
        new("screenshot", "FILE", "save a picture of the last frame (window runs)", (o, v) => { o.Screenshot = v; return null; }),
        new("level", "N", "start at level N", (o, v) => WholeNumber(v, 0, n => o.Level = n)),
        // repeatable runs and demos
        new("seed", "N", "seed the random source with N (the report says which seed a run had)", (o, v) => SignedNumber(v, n => o.Seed = n)),
        new("record", "FILE", "record the run's input and frame deltas into a demo file (see docs/demos.md)", (o, v) => { o.RecordPath = v; return null; }),
        new("play", "FILE", "replay a demo file: its scene, seed, script, input and frame deltas", (o, v) => { o.PlayPath = v; return null; }),
        // autoplay
        new("autoplay", null, "a bot plays the level with keys and mouse until it is won or lost, then the run ends", (o, _) => { o.Autoplay = true; return null; }),
        new("timedemo", null, "play the scripted run drawing as fast as possible, then print frame-time p50/p95/p99/max and save a plot (window runs)", (o, _) => { o.TimeDemo = true; return null; }),
        new("help", null, "list the options", (o, _) => { o.Help = true; return null; }),
    ];

    public static IReadOnlyList<CommandLineOption> Options => Table;

    /// <summary>Adds or replaces an option. Without a handler, the value is kept in <see cref="RunOptions.Extra"/>.</summary>
    public static void Register(string name, string? valueName, string help, Func<RunOptions, string?, string?>? apply = null)
    {
        apply ??= (o, v) => { o.Extra[name] = v; return null; };
        lock (Table)
        {
            Table.RemoveAll(x => x.Name == name);
            Table.Insert(Math.Max(0, Table.Count - 1), new CommandLineOption(name, valueName, help, apply));
        }
    }

    /// <summary>Parses the arguments; on a problem returns null and the message to print (exit code 2).</summary>
    public static RunOptions? Parse(IReadOnlyList<string> args, out string? problem)
    {
        var o = new RunOptions();
        problem = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                problem = $"Unexpected argument '{arg}'. Options start with '--'; see --help.";
                return null;
            }
            string name = arg[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0) { value = name[(eq + 1)..]; name = name[..eq]; }
            var opt = Find(name);
            if (opt is null)
            {
                problem = $"Unknown option '--{name}'; see --help.";
                return null;
            }
            if (opt.ValueName is not null && value is null)
            {
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]))
                {
                    problem = $"Option '--{name}' needs a value ({opt.ValueName}).";
                    return null;
                }
                value = args[++i];
            }
            else if (opt.ValueName is not null && string.IsNullOrWhiteSpace(value))
            {
                problem = $"Option '--{name}' needs a value ({opt.ValueName}), not an empty one.";
                return null;
            }
            else if (opt.ValueName is null && value is not null)
            {
                problem = $"Option '--{name}' takes no value.";
                return null;
            }
            var p = opt.Apply(o, value);
            if (p is not null)
            {
                // A handler may already name its option ("--size …"); do not say it twice.
                problem = p.StartsWith("--" + name, StringComparison.Ordinal) ? p : $"Option '--{name}': {p}";
                return null;
            }
        }
        return o;
    }

    private static CommandLineOption? Find(string name)
    {
        lock (Table)
            foreach (var o in Table)
                if (o.Name == name) return o;
        return null;
    }

    public static string HelpText(string program)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(program).AppendLine(" [options]").AppendLine();
        lock (Table)
            foreach (var o in Table)
            {
                string left = o.ValueName is null ? "--" + o.Name : $"--{o.Name} {o.ValueName}";
                sb.Append("  ").Append(left.PadRight(24)).AppendLine(o.Help);
            }
        sb.AppendLine().AppendLine("Exit codes: 0 the run reached its end, 2 bad usage or an unreadable file, 3 the run could not start.");
        return sb.ToString();
    }

    private static string? WholeNumber(string? v, int min, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            return $"'{v}' is not a whole number of at least {min}.";
        set(n);
        return null;
    }

    private static string? SignedNumber(string? v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return $"'{v}' is not a whole number.";
        set(n);
        return null;
    }

    private static string? PositiveNumber(string? v, Action<double> set)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !(d > 0) || double.IsInfinity(d))
            return $"'{v}' is not a number above 0.";
        set(d);
        return null;
    }

    private static string? AddField(RunOptions o, string? v)
    {
        int dot = v!.LastIndexOf('.');
        if (dot <= 0 || dot == v.Length - 1) return $"'{v}' is not of the form TYPE.MEMBER.";
        o.Fields.Add(v);
        return null;
    }
}
