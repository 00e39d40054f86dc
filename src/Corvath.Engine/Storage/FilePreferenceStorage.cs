using System.Globalization;
using System.Text.Json;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Storage;

/// <summary>
/// Keeps the preference store in one JSON file in the data folder:
/// <c>{"version":1,"int":{...},"float":{...},"string":{...}}</c>.
/// Saves are atomic and durable (<see cref="AtomicFile"/>). A file that cannot be parsed is renamed to
/// <c>prefs.json.corrupt-TIMESTAMP</c> (so is one larger than <see cref="SettingsFile.MaxBytes"/>) with an error line in the log and the game starts with defaults; an entry
/// that cannot be read is left out with a warning and the others are kept.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    public const string FileName = "prefs.json";
    private const int Version = 1;
    private readonly EngineLog? _log;

    public FilePreferenceStorage(string folder, EngineLog? log = null)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>Test hook: runs between the durable temporary write and the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    public Dictionary<string, PreferenceValue> Load()
    {
        // A temporary file means a save died before its rename: the current file still holds the last good store.
        AtomicFile.RemoveStaleTemp(Path);
        if (!File.Exists(Path)) return new Dictionary<string, PreferenceValue>();
        byte[] bytes;
        try
        {
            if (!SettingsFile.TryRead(Path, out bytes))
            {
                MoveAside($"larger than {SettingsFile.Describe()}, so it was not read");
                return new Dictionary<string, PreferenceValue>();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences file '{Path}' could not be read ({e.Message}); starting with defaults.");
            return new Dictionary<string, PreferenceValue>();
        }
        try
        {
            return Parse(bytes, problem => _log?.Warn($"Preferences file '{Path}': {problem}."));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            MoveAside(e.Message);
            return new Dictionary<string, PreferenceValue>();
        }
    }

    private void MoveAside(string reason)
    {
        string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, aside, overwrite: true);
            _log?.Error($"Preferences file '{Path}' is corrupt ({reason}); moved it to '{aside}' and starting with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences file '{Path}' is corrupt ({reason}) and could not be moved aside ({e.Message}); starting with defaults.");
        }
    }

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes) => Parse(bytes, null);

    /// <summary>
    /// Reads the store. Only a file that is not a version-1 object at all is corrupt (an exception); inside it, an
    /// entry that cannot be read (a wrong kind of value, out of range, an unknown section) is left out with a
    /// warning through <paramref name="warn"/>, and a key given twice keeps its later value, also with a warning.
    /// A UTF-8 byte-order mark is accepted.
    /// </summary>
    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes, Action<string>? warn)
    {
        var result = new Dictionary<string, PreferenceValue>();
        var sectionOf = new Dictionary<string, string>();
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..]; // editors on Windows add one
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ||
            !version.TryGetInt32(out int v1) || v1 != Version)
            throw new FormatException("missing or unknown version");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name == "version") continue;
            if (section.Name is not ("int" or "float" or "string"))
            {
                warn?.Invoke($"unknown section {LogText.Quote(section.Name)} left out");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                warn?.Invoke($"section '{section.Name}' is not an object; left out");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (!TryRead(section.Name, entry.Value, out var value))
                {
                    warn?.Invoke($"entry {LogText.Quote(entry.Name)} in '{section.Name}' is not a valid {section.Name} " +
                                 $"({LogText.Quote(entry.Value.GetRawText())}); left out");
                    continue;
                }
                if (sectionOf.TryGetValue(entry.Name, out var earlier))
                    warn?.Invoke($"key {LogText.Quote(entry.Name)} is given more than once (in '{earlier}', then in " +
                                 $"'{section.Name}'); the later one, in '{section.Name}', wins");
                sectionOf[entry.Name] = section.Name;
                result[entry.Name] = value;
            }
        }
        return result;
    }

    private static bool TryRead(string section, JsonElement v, out PreferenceValue value)
    {
        value = default;
        switch (section)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = new PreferenceValue(PreferenceKind.Int, i, 0, null);
                return true;
            case "float" when TryReadFloat(v, out float f):
                value = new PreferenceValue(PreferenceKind.Float, 0, f, null);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = new PreferenceValue(PreferenceKind.String, 0, 0, v.GetString()!);
                return true;
            default:
                return false;
        }
    }

    // Infinities and NaN have no JSON number form; they are written as strings.
    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind == JsonValueKind.String)
            return float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllBytes(Path, Serialize(entries), BeforeRename);
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        // Sorted keys: the file diffs cleanly and two saves of one store are byte-identical.
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            foreach (var kind in (ReadOnlySpan<PreferenceKind>)[PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String])
            {
                w.WriteStartObject(kind switch { PreferenceKind.Int => "int", PreferenceKind.Float => "float", _ => "string" });
                foreach (var k in keys)
                {
                    var v = entries[k];
                    if (v.Kind != kind) continue;
                    if (kind == PreferenceKind.Int) w.WriteNumber(k, v.Int);
                    else if (kind == PreferenceKind.String) w.WriteString(k, v.String ?? "");
                    else if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                    else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
