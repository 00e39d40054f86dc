using System.Globalization;
using System.Text.Json;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Storage;

/// <summary>
/// Keeps the preference store in one JSON file in the data folder:
/// <c>{"version":1,"int":{...},"float":{...},"string":{...}}</c>.
/// Saves are atomic and durable (<see cref="AtomicFile"/>). A file that cannot be parsed is renamed to
/// <c>prefs.json.corrupt-TIMESTAMP</c> with an error line in the log and the game starts with defaults.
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
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences file '{Path}' could not be read ({e.Message}); starting with defaults.");
            return new Dictionary<string, PreferenceValue>();
        }
        try
        {
            return Parse(bytes);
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

    internal static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        var result = new Dictionary<string, PreferenceValue>();
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.GetInt32() != Version)
            throw new FormatException("missing or unknown version");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name == "version") continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                result[entry.Name] = section.Name switch
                {
                    "int" => new PreferenceValue(PreferenceKind.Int, v.GetInt32(), 0, null),
                    "float" => new PreferenceValue(PreferenceKind.Float, 0, ReadFloat(v), null),
                    "string" => new PreferenceValue(PreferenceKind.String, 0, 0, v.GetString() ?? throw new FormatException($"'{entry.Name}' is null")),
                    _ => throw new FormatException($"unknown section '{section.Name}'"),
                };
            }
        }
        return result;
    }

    // Infinities and NaN have no JSON number form; they are written as strings.
    private static float ReadFloat(JsonElement v) => v.ValueKind == JsonValueKind.String
        ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : v.GetSingle();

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
