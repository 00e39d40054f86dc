using System.Text.Json.Serialization;
using System.Text.Json;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Input;

/// <summary>The device side of a control a player rebinds: the keyboard and mouse, or the gamepad.</summary>
public enum BindingSlot { Keyboard, Gamepad }

/// <summary>Everything a bindings file sets: the named axes, the desktop side of the virtual controls and two switches.</summary>
public sealed partial class InputBindings
{
    public const string FileName = "input-bindings.json";

    public List<AxisDefinition> Axes { get; init; } = new();
    public List<AxisDefinition> Controls { get; init; } = new();
    /// <summary>The left mouse button acts as finger 0 on the touch list (to try the touch layout on a desktop).</summary>
    public bool MouseAsTouch { get; set; }
    public GamepadButton? ControlModifier { get; set; } = DefaultBindings.ControlModifier;

    public static InputBindings Defaults() => new() { Axes = [.. DefaultBindings.Axes()], Controls = [.. DefaultBindings.Controls()] };

    // ---- rebinding ----

    /// <summary>A copy whose tables and entries can be changed without touching this one.</summary>
    public InputBindings Clone() => new()
    {
        Axes = Axes.ConvertAll(CopyOf), Controls = Controls.ConvertAll(CopyOf), MouseAsTouch = MouseAsTouch, ControlModifier = ControlModifier,
    };

    private static AxisDefinition CopyOf(AxisDefinition d) => new()
    {
        Name = d.Name, Positive = [.. d.Positive], Negative = [.. d.Negative], Analog = [.. d.Analog], Gravity = d.Gravity,
        Sensitivity = d.Sensitivity, Dead = d.Dead, Snap = d.Snap, Invert = d.Invert,
    };

    /// <summary>Whether <paramref name="s"/> is a source of <paramref name="slot"/>'s device: keys and mouse buttons, or gamepad buttons and triggers.</summary>
    public static bool IsOf(BindingSlot slot, InputSource s) => slot == BindingSlot.Keyboard
        ? s.Kind is SourceKind.Key or SourceKind.MouseButton
        : s.Kind is SourceKind.PadButton || (s.Kind == SourceKind.PadAxis && s.Index >= (int)GamepadAxis.LeftTrigger);

    /// <summary>The first source of the control <paramref name="control"/> on <paramref name="slot"/>'s device, or null.</summary>
    public InputSource? SourceOf(string control, BindingSlot slot)
    {
        foreach (var d in Controls)
        {
            if (d.Name != control) continue;
            foreach (var s in d.Positive)
                if (IsOf(slot, s)) return s;
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="source"/> to <paramref name="control"/> on its device: it replaces the control's first
    /// source of that device (further ones, such as the arrow beside W, stay), or is added when it had none.
    /// False when the table has no button entry of that name.
    /// </summary>
    public bool SetSource(string control, BindingSlot slot, InputSource source)
    {
        int first = -1;
        for (int n = 0; n < Controls.Count; n++)
        {
            var d = Controls[n];
            if (d.Name != control || d.Analog.Length > 0 || d.Negative.Length > 0) continue;
            if (first < 0) first = n;
            for (int i = 0; i < d.Positive.Length; i++)
            {
                if (!IsOf(slot, d.Positive[i])) continue;
                var copy = CopyOf(d);
                copy.Positive[i] = source;
                Controls[n] = copy;
                return true;
            }
        }
        if (first < 0) return false;
        var old = Controls[first];
        var grown = CopyOf(old);
        Controls[first] = new AxisDefinition
        {
            Name = grown.Name, Positive = [.. grown.Positive, source], Negative = grown.Negative, Analog = grown.Analog,
            Gravity = grown.Gravity, Sensitivity = grown.Sensitivity, Dead = grown.Dead, Snap = grown.Snap, Invert = grown.Invert,
        };
        return true;
    }

    /// <summary>The other controls among <paramref name="among"/> that <paramref name="source"/> already drives.</summary>
    public List<string> ConflictsOf(string control, InputSource source, IEnumerable<string> among)
    {
        var names = new HashSet<string>(among, StringComparer.Ordinal);
        var result = new List<string>();
        foreach (var d in Controls)
        {
            if (d.Name == control || !names.Contains(d.Name) || result.Contains(d.Name)) continue;
            foreach (var s in d.Positive)
                if (s == source) { result.Add(d.Name); break; }
        }
        return result;
    }

    /// <summary>Writes the bindings file (whole or not at all). A failure is logged and reported as false.</summary>
    public bool Save(string path, EngineLog? log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(Serialize(this)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"Input bindings could not be saved to '{path}' ({e.Message}); the change lasts until the game closes.");
            return false;
        }
    }

    /// <summary>
    /// Reads the user's bindings file. A missing file is created from the defaults so it can be edited; a broken
    /// one (bad JSON, an unknown field or input name, more than <see cref="SettingsFile.MaxBytes"/>) is reported in one log line and the defaults are used.
    /// Entries in the file replace the default entries of the same name; names it does not mention keep their defaults.
    /// </summary>
    public static InputBindings Load(string path, EngineLog? log)
    {
        if (!File.Exists(path))
        {
            var written = Defaults();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllText(path, Serialize(written));
                log?.Info($"Input bindings written to '{path}' (edit it to change the controls).");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warn($"Input bindings could not be written to '{path}' ({e.Message}); using the defaults.");
            }
            return written;
        }
        try
        {
            if (!SettingsFile.TryRead(path, out var bytes))
            {
                log?.Error($"Input bindings file '{path}' is larger than {SettingsFile.Describe()}, so it was not read; using the default bindings.");
                return Defaults();
            }
            string text = ReadText(bytes);
            // PERF: most players never edit the file, and reading the defaults' own text gives the defaults: only a
            // changed file is parsed (the parse's first use costs about 25 ms of a start).
            var defaults = Defaults();
            return text == Serialize(defaults) ? defaults : Parse(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log?.Error($"Input bindings file '{path}' is broken ({e.Message}); using the default bindings.");
            return Defaults();
        }
    }

    // As File.ReadAllText reads: UTF-8, with or without its byte-order mark.
    private static string ReadText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads the default bindings' own text once and throws the result away, so that the reader's first-use work
    /// (the JSON reader, the names of keys and buttons) is done on the calling thread: the window's host calls it
    /// on a worker while the window opens, and the player's file is then read in a fraction of the time.
    /// </summary>
    public static void WarmUp()
    {
        try { _ = Parse(Serialize(Defaults())); }
        catch (Exception e) when (e is FormatException or JsonException) { /* the real read reports it */ }
    }

    /// <summary>Parses bindings text over the defaults. Throws <see cref="FormatException"/> or <see cref="JsonException"/> when broken.</summary>
    public static InputBindings Parse(string json)
    {
        var dto = JsonSerializer.Deserialize<BindingsDto>(json, Options) ?? throw new FormatException("the file is empty");
        var result = Defaults();
        if (dto.MouseAsTouch is { } mt) result.MouseAsTouch = mt;
        if (dto.ControlModifier is { } modText)
        {
            if (modText.Length == 0) result.ControlModifier = null;
            else if (InputSource.TryParse(modText, out var m, out var err) && m.Kind == SourceKind.PadButton) result.ControlModifier = (GamepadButton)m.Index;
            else throw new FormatException($"controlModifier: {err ?? "must be a gamepad button"}");
        }
        Merge(result.Axes, dto.Axes, "axes");
        Merge(result.Controls, dto.Controls, "controls");
        return result;
    }

    private static void Merge(List<AxisDefinition> into, List<EntryDto>? entries, string table)
    {
        if (entries is null) return;
        var parsed = new List<AxisDefinition>();
        foreach (var e in entries) parsed.Add(e.ToDefinition(table));
        var replaced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parsed) replaced.Add(p.Name);
        into.RemoveAll(d => replaced.Contains(d.Name));
        into.AddRange(parsed);
    }

    /// <summary>The bindings file's text: what the JSON serializer would write for the file's fields (camel case,
    /// indented by two spaces, nulls left out, its default escaping), written here by hand because the serializer's
    /// and its encoder's first use cost a tenth of a second at start-up.</summary>
    public static string Serialize(InputBindings b)
    {
        var w = new TextOut();
        w.Open('{');
        w.Name("mouseAsTouch").Raw(b.MouseAsTouch ? "true" : "false");
        w.Name("controlModifier").String(b.ControlModifier is { } m ? "Pad." + m : "");
        WriteTable(w, "axes", b.Axes);
        WriteTable(w, "controls", b.Controls);
        w.Close('}');
        return w.ToString();
    }

    private static void WriteTable(TextOut w, string name, List<AxisDefinition> table)
    {
        w.Name(name).Open('[');
        foreach (var d in table)
        {
            w.Item().Open('{');
            w.Name("name").String(d.Name);
            WriteSources(w, "positive", d.Positive);
            WriteSources(w, "negative", d.Negative);
            WriteSources(w, "analog", d.Analog);
            if (d.Analog.Length == 0) w.Name("gravity").Number(d.Gravity);
            w.Name("sensitivity").Number(d.Sensitivity);
            w.Name("dead").Number(d.Dead);
            if (d.Snap) w.Name("snap").Raw("true");
            if (d.Invert) w.Name("invert").Raw("true");
            w.Close('}');
        }
        w.Close(']');
    }

    private static void WriteSources(TextOut w, string name, InputSource[] sources)
    {
        if (sources.Length == 0) return;
        w.Name(name).Open('[');
        foreach (var s in sources) w.Item().String(s.ToString());
        w.Close(']');
    }

    /// <summary>Indented JSON text as the framework's writer lays it out.</summary>
    private sealed class TextOut
    {
        private readonly System.Text.StringBuilder _text = new(32 * 1024);
        private int _depth;
        private bool _first = true;

        public TextOut Name(string name)
        {
            Item();
            String(name);
            _text.Append(": ");
            return this;
        }

        /// <summary>Starts the next member or element: a comma after the one before, a new line, the indent.</summary>
        public TextOut Item()
        {
            if (!_first) _text.Append(',');
            _first = false;
            if (_depth > 0) NewLine();
            return this;
        }

        public void Open(char bracket)
        {
            _text.Append(bracket);
            _depth++;
            _first = true;
        }

        public void Close(char bracket)
        {
            _depth--;
            if (!_first) NewLine();
            _text.Append(bracket);
            _first = false;
        }

        public void Raw(string text) => _text.Append(text);

        public void Number(float v) => _text.Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // The default encoder's escaping: printable ASCII stays, except the backslash (doubled), the quote and the
        // characters HTML gives meaning to; those and everything else become \uXXXX (short forms for the usual control
        // characters).
        public void String(string s)
        {
            _text.Append('"');
            foreach (char c in s)
            {
                switch (c)
                {
                    case '\\': _text.Append("\\\\"); break;
                    case '\n': _text.Append("\\n"); break;
                    case '\r': _text.Append("\\r"); break;
                    case '\t': _text.Append("\\t"); break;
                    case '\b': _text.Append("\\b"); break;
                    case '\f': _text.Append("\\f"); break;
                    default:
                        if (c < 0x20 || c > 0x7E || c is '"' or '&' or '\'' or '<' or '>' or '+' or '`')
                            _text.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                        else _text.Append(c);
                        break;
                }
            }
            _text.Append('"');
        }

        private void NewLine() => _text.Append(Environment.NewLine).Append(' ', 2 * _depth);

        public override string ToString() => _text.ToString();
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // Metadata made at compile time: working it out by reflection cost about a tenth of a second at start-up.
        TypeInfoResolver = BindingsJson.Default,
    };

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(BindingsDto))]
    private sealed partial class BindingsJson : JsonSerializerContext;

    private sealed class BindingsDto
    {
        public bool? MouseAsTouch { get; set; }
        public string? ControlModifier { get; set; }
        public List<EntryDto>? Axes { get; set; }
        public List<EntryDto>? Controls { get; set; }
    }

    private sealed class EntryDto
    {
        public string? Name { get; set; }
        public List<string>? Positive { get; set; }
        public List<string>? Negative { get; set; }
        public List<string>? Analog { get; set; }
        public float? Gravity { get; set; }
        public float? Sensitivity { get; set; }
        public float? Dead { get; set; }
        public bool? Snap { get; set; }
        public bool? Invert { get; set; }

        public AxisDefinition ToDefinition(string table)
        {
            if (string.IsNullOrWhiteSpace(Name)) throw new FormatException($"an entry in '{table}' has no name");
            return new AxisDefinition
            {
                Name = Name,
                Positive = Sources(Positive, "positive"),
                Negative = Sources(Negative, "negative"),
                Analog = Sources(Analog, "analog"),
                Gravity = Gravity ?? 1000f,
                Sensitivity = Sensitivity ?? (Analog is { Count: > 0 } ? 1f : 1000f),
                Dead = Dead ?? 0.001f,
                Snap = Snap ?? false,
                Invert = Invert ?? false,
            };
        }

        private InputSource[] Sources(List<string>? texts, string field)
        {
            if (texts is null) return [];
            var result = new InputSource[texts.Count];
            for (int i = 0; i < texts.Count; i++)
                if (!InputSource.TryParse(texts[i], out result[i], out var error))
                    throw new FormatException($"'{Name}' {field}: {error}");
            return result;
        }
    }
}
