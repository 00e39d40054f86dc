/*
 * Turns the command word and arguments of a script line into an action that runs later.
 * Script.Parse passes them to Parse, which finds the command's parser in a shared, locked table
 * and lets it check the arguments. A parser returns null with a problem text, or a ScriptCommand
 * whose closure holds the converted values. ScriptRunner runs that command when its event is due,
 * so only what depends on the running engine, such as a key name or a target object, can still
 * fail then. Such failures go through ScriptContext and do not stop the run.
 */
using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.Hosting;

/// <summary>What a parsed script line does when it fires.</summary>
public sealed class ScriptCommand(Action<ScriptContext> run)
{
    /// <summary>
    /// An exception thrown here is caught by ScriptRunner.BeforeFrame, which reports it and carries
    /// on with the next due event.
    /// </summary>
    public void Run(ScriptContext context) => run(context);
}

/// <summary>Reads a command's arguments: a command, or null and the problem.</summary>
public delegate ScriptCommand? ScriptCommandParser(string[] args, out string? problem);

/// <summary>
/// The script commands. Each one checks its arguments when the script is read (so a malformed line stops the run
/// before it starts) and acts when its time comes. Later subsystems add commands with <see cref="Register"/>.
/// </summary>
public static class ScriptCommands
{
    /// <summary>
    /// Keys must be lower case: the comparer is ordinal and Script.Parse lowers the command word
    /// before the lookup. The dictionary is also its own lock, so take it around every read or
    /// write.
    /// </summary>
    private static readonly Dictionary<string, (string usage, ScriptCommandParser parse)> Table = new(StringComparer.Ordinal)
    {
        ["key"] = ("key <name> down|up", ParseKey),
        ["mouse"] = ("mouse move <dx> <dy> | mouse button <left|right|middle> down|up", ParseMouse),
        ["click"] = ("click <object name>", ParseClick),
        ["touch"] = ("touch <id> began|moved|stationary|ended|cancelled <x> <y>", ParseTouch),
        ["axis"] = ("axis <name> <value>", ParseAxis),
        ["pad"] = ("pad <button> down|up | pad <axis> <value>", ParsePad),
        ["timescale"] = ("timescale <value>", ParseTimeScale),
        ["send"] = ("send <object name or component type> <operation> [argument]", ParseSend),
    };

    /// <summary>Adds or replaces a command (its name is matched case-insensitively, so give it in lower case).</summary>
    public static void Register(string name, string usage, ScriptCommandParser parser)
    {
        // Register before the script is parsed. Events already parsed hold their finished
        // ScriptCommand and do not look in the table again.
        lock (Table) Table[name.ToLowerInvariant()] = (usage, parser);
    }

    /// <summary>One usage line per command, for help texts and the README.</summary>
    public static IReadOnlyList<string> Usages
    {
        get
        {
            lock (Table)
            {
                // The texts are copied under the lock, so a caller can walk the list while another
                // thread registers a command.
                var list = new List<string>();
                foreach (var (usage, _) in Table.Values) list.Add(usage);
                return list;
            }
        }
    }

    /// <summary>
    /// Expects a lower-case command word and does not lower it itself. A parser's refusal gets the
    /// usage line added: "key" with one argument gives "key needs a key name and down or up; usage:
    /// key &lt;name&gt; down|up".
    /// </summary>
    public static ScriptCommand? Parse(string command, string[] args, out string? problem)
    {
        (string usage, ScriptCommandParser parse) entry;
        lock (Table)
        {
            if (!Table.TryGetValue(command, out entry))
            {
                problem = $"unknown command '{command}' (known: {string.Join(", ", Table.Keys)})";
                return null;
            }
        }
        // The entry was copied out above, so the parser runs without holding the lock.
        var cmd = entry.parse(args, out problem);
        if (cmd is null) problem = $"{problem}; usage: {entry.usage}";
        return cmd;
    }

    // ---- built-in commands ----

    private static ScriptCommand? ParseKey(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 2) { problem = "key needs a key name and down or up"; return null; }
        if (!UpDown(a[1], out bool down, out problem)) return null;
        string key = a[0];
        return new ScriptCommand(c =>
        {
            // The key name is first checked here, by the sink. With no sink, Input logs the
            // skipped line and returns false, so SetKey is not called and no failure is recorded.
            if (c.Input(out var sink) && !sink.SetKey(key, down)) c.Fail($"unknown key '{key}'");
        });
    }

    private static ScriptCommand? ParseMouse(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length == 3 && a[0].Equals("move", StringComparison.OrdinalIgnoreCase))
        {
            if (!Number(a[1], out float dx, out problem) || !Number(a[2], out float dy, out problem)) return null;
            return new ScriptCommand(c => { if (c.Input(out var sink)) sink.MoveMouse(dx, dy); });
        }
        if (a.Length == 3 && a[0].Equals("button", StringComparison.OrdinalIgnoreCase))
        {
            // -1 marks an unknown word and is refused on the next line, so the sink gets only 0, 1
            // or 2.
            int button = a[1].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 };
            if (button < 0) { problem = $"'{a[1]}' is not a mouse button (left, right, middle)"; return null; }
            if (!UpDown(a[2], out bool down, out problem)) return null;
            return new ScriptCommand(c => { if (c.Input(out var sink)) sink.SetMouseButton(button, down); });
        }
        // Also reached when the first word is right but the count is not, as in "mouse move 5".
        problem = "mouse needs 'move <dx> <dy>' or 'button <left|right|middle> down|up'";
        return null;
    }

    private static ScriptCommand? ParseClick(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 1) { problem = "click needs one object name (quote a name with spaces)"; return null; }
        string name = a[0];
        return new ScriptCommand(c =>
        {
            // Click returns null on success; any text it returns is the reason for the failure.
            if (c.Ui(out var ui) && ui.Click(name) is { } error) c.Fail($"click '{name}': {error}");
        });
    }

    /// <summary>
    /// Keep these in lower case: the argument is lowered before the search, and the sink receives
    /// that lowered text.
    /// </summary>
    private static readonly string[] Phases = ["began", "moved", "stationary", "ended", "cancelled"];

    private static ScriptCommand? ParseTouch(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 4) { problem = "touch needs an id, a phase and x y"; return null; }
        // The integer style accepts a sign, so "-1" parses and needs the separate range test;
        // "1.5" fails to parse.
        if (!int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id < 0)
        {
            problem = $"'{a[0]}' is not a finger id (0 or more)";
            return null;
        }
        string phase = a[1].ToLowerInvariant();
        if (Array.IndexOf(Phases, phase) < 0) { problem = $"'{a[1]}' is not a touch phase"; return null; }
        if (!Number(a[2], out float x, out problem) || !Number(a[3], out float y, out problem)) return null;
        return new ScriptCommand(c =>
        {
            if (c.Input(out var sink) && !sink.Touch(id, phase, x, y)) c.Fail($"touch {id} {phase} was refused");
        });
    }

    private static ScriptCommand? ParseAxis(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 2) { problem = "axis needs a name and a value"; return null; }
        // Any finite value passes, with no range check such as pad makes for its axes.
        if (!Number(a[1], out float v, out problem)) return null;
        string name = a[0];
        return new ScriptCommand(c => { if (c.Input(out var sink)) sink.SetAxis(name, v); });
    }

    private static ScriptCommand? ParsePad(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 2) { problem = "pad needs a button and down or up, or an axis and a value"; return null; }
        // The prefix is optional: "Pad.LeftTrigger" and "LeftTrigger" name the same axis.
        string name = a[0].StartsWith("Pad.", StringComparison.OrdinalIgnoreCase) ? a[0][4..] : a[0];
        // Buttons are tried before axes. TryParse also combines comma-separated names, and
        // IsDefined turns down a combination that is not itself a member.
        if (Enum.TryParse<GamepadButton>(name, true, out var button) && Enum.IsDefined(button) && !IsNumberName(name))
        {
            if (!UpDown(a[1], out bool down, out problem)) return null;
            return new ScriptCommand(c =>
            {
                if (c.Input(out var sink) && !sink.SetPadButton(button, down)) c.Fail("the input system has no gamepad");
            });
        }
        if (Enum.TryParse<GamepadAxis>(name, true, out var axis) && Enum.IsDefined(axis) && !IsNumberName(name))
        {
            if (!Number(a[1], out float v, out problem)) return null;
            bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            // The lower bound depends on the axis: -0.5 is refused for LeftTrigger but accepted
            // for a stick axis. Both ends are allowed.
            if (v < (trigger ? 0f : -1f) || v > 1f)
            {
                problem = trigger ? $"a trigger goes from 0 to 1, not {a[1]}" : $"a stick axis goes from -1 to 1, not {a[1]}";
                return null;
            }
            return new ScriptCommand(c =>
            {
                if (c.Input(out var sink) && !sink.SetPadAxis(axis, v)) c.Fail("the input system has no gamepad");
            });
        }
        problem = $"'{a[0]}' is not a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>())}) " +
                  $"or axis ({string.Join(", ", Enum.GetNames<GamepadAxis>())})";
        return null;
    }

    // Enum parsing takes "3" for the fourth member; a script names buttons and axes, never numbers them.
    private static bool IsNumberName(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] is '-' or '+');

    private static ScriptCommand? ParseTimeScale(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 1) { problem = "timescale needs one value"; return null; }
        if (!Number(a[0], out float v, out problem)) return null;
        if (v < 0) { problem = "the time scale cannot be negative"; return null; }
        // Zero is allowed. This acts on the engine's time directly, so it needs no input or UI
        // sink.
        return new ScriptCommand(c => c.Engine.Time.ScaleRequests.Set(TimeScaleRequests.Script, v));
    }

    private static ScriptCommand? ParseSend(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length is < 2 or > 3) { problem = "send needs a target, an operation and at most one argument"; return null; }
        string target = a[0], operation = a[1];
        // Null means no argument was written, and Send then calls the operation without one. A
        // quoted empty argument ("") still counts as a third token and is passed on as empty text.
        string? argument = a.Length == 3 ? a[2] : null;
        // Target and operation are looked up when the event fires, in the scene active then, so a
        // misspelt name passes parsing.
        return new ScriptCommand(c => c.Send(target, operation, argument));
    }

    // ---- argument helpers ----

    private static bool UpDown(string s, out bool down, out string? problem)
    {
        problem = null;
        // False here means either "up" or a bad word; only the return value tells them apart.
        down = s.Equals("down", StringComparison.OrdinalIgnoreCase);
        if (down || s.Equals("up", StringComparison.OrdinalIgnoreCase)) return true;
        problem = $"'{s}' must be down or up";
        return false;
    }

    private static bool Number(string s, out float v, out string? problem)
    {
        problem = null;
        // The invariant culture makes the dot the decimal point on every machine, and exponents
        // work: "1e3" is 1000. The finite test also keeps out NaN, which would slip through the
        // callers' range checks because comparisons with it are false.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v)) return true;
        problem = $"'{s}' is not a number";
        return false;
    }
}
