namespace Corvath.Engine.Storage;

/// <summary>What a preference entry holds.</summary>
public enum PreferenceKind { Int, Float, String }

public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public object Boxed => Kind switch { PreferenceKind.Int => Int, PreferenceKind.Float => Float, _ => String ?? "" };
}

/// <summary>Where the store's entries persist.</summary>
public interface IPreferenceStorage
{
    /// <summary>Reads every entry; a missing store gives an empty set. A broken one is dealt with by the storage (moved aside).</summary>
    Dictionary<string, PreferenceValue> Load();

    /// <summary>Writes every entry durably (all or nothing).</summary>
    void Save(IReadOnlyDictionary<string, PreferenceValue> entries);
}

/// <summary>Keeps entries in memory only (tests, and a fallback when the data folder is not writable).</summary>
public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    private Dictionary<string, PreferenceValue> _saved = new();
    public int SaveCount { get; private set; }
    public Dictionary<string, PreferenceValue> Load() => new(_saved);
    public void Save(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        _saved = new Dictionary<string, PreferenceValue>(entries);
        SaveCount++;
    }
}

/// <summary>
/// The key/value preference store: integers, floats and strings. A missing integer reads 0 and a missing string
/// "" unless the caller names a default; a key read as the wrong kind reads as missing.
/// Writes stay in memory until <see cref="Save"/> (called explicitly, at each scene load and at quit).
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _entries;
    private readonly IPreferenceStorage _storage;
    private readonly Diagnostics.EngineLog? _log;

    public PreferenceStore(IPreferenceStorage storage, Diagnostics.EngineLog? log = null)
    {
        _storage = storage;
        _log = log;
        try
        {
            _entries = storage.Load();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            log?.Error($"Preferences could not be read ({e.Message}); starting with defaults.");
            _entries = new Dictionary<string, PreferenceValue>();
        }
    }

    public bool Dirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.String, 0, 0, value ?? ""));

    private void Set(string key, PreferenceValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = v;
        Dirty = true;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// Moves a value stored under <paramref name="oldKey"/> to <paramref name="newKey"/>, kind and all, when only the
    /// old key is there (a key renamed between versions); true when it moved.
    /// </summary>
    public bool Rename(string oldKey, string newKey)
    {
        if (_entries.ContainsKey(newKey) || !_entries.Remove(oldKey, out var v)) return false;
        _entries[newKey] = v;
        Dirty = true;
        return true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Dirty = true;
    }

    /// <summary>Flushes unsaved writes to storage. A failure is logged; the values stay in memory for the next try.</summary>
    public void Save()
    {
        if (!Dirty) return;
        try
        {
            _storage.Save(_entries);
            Dirty = false;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _log?.Error($"Preferences could not be saved ({e.Message}); they stay in memory and are saved again later.");
        }
    }

    // A bad data-folder path surfaces as ArgumentException or NotSupportedException, not only as an I/O error;
    // none of them may escape into the scene load that saves.
    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    /// <summary>A copy of every entry (for reports).</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(_entries);
}
