using System.Globalization;
using System.Runtime.CompilerServices;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// One stored setting: its preference key, its kind and its default. Reading never fails: a missing value reads
/// as the default; a broken one (stored as another kind, out of range, not one of the allowed words, not a
/// number) reads as the default too, with one log line per key and store, so a settings screen or a component that
/// reads every frame never floods the log.
/// </summary>
public abstract class Setting
{
    private static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> ReportedKeys = new();

    protected Setting(string key) => Key = key;

    public string Key { get; }

    /// <summary>The default as it would be stored, for the log line.</summary>
    public abstract string DefaultText { get; }

    /// <summary>Deletes the stored value, so the default applies.</summary>
    public void Reset(PreferenceStore store) => store.DeleteKey(Key);

    /// <summary>Whether this key's broken value was reported already; the callers build no message then, so a
    /// component reading a broken value every frame allocates nothing.</summary>
    protected bool Reported(PreferenceStore store)
    {
        if (!ReportedKeys.TryGetValue(store, out var keys)) return false;
        lock (keys) return keys.Contains(Key);
    }

    /// <summary>Where <paramref name="value"/> stands in <paramref name="choices"/> (ignoring case), or -1.</summary>
    protected static int IndexIn(IReadOnlyList<string> choices, string value)
    {
        for (int i = 0; i < choices.Count; i++)
            if (string.Equals(choices[i], value, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The stored text, or null when the key is missing or holds no text (that is reported once).</summary>
    protected string? StoredText(PreferenceStore store, EngineLog? log)
    {
        if (!store.HasKey(Key)) return null;
        const string NotText = "\u0000";
        string v = store.GetString(Key, NotText);
        if (v != NotText) return v;
        ReportBroken(store, log, "is not text");
        return null;
    }

    protected void ReportBroken(PreferenceStore store, EngineLog? log, string why)
    {
        var keys = ReportedKeys.GetOrCreateValue(store);
        lock (keys)
            if (!keys.Add(Key)) return;
        string line = $"Setting \"{Key}\" {why}; using its default {DefaultText}.";
        if (log is null) Log.Warn(line);
        else log.Warn(line);
    }

    /// <summary>Forgets which broken values were reported (a stored value was written again).</summary>
    protected static void Forget(PreferenceStore store, string key)
    {
        if (!ReportedKeys.TryGetValue(store, out var keys)) return;
        lock (keys) keys.Remove(key);
    }
}

/// <summary>A whole number in <see cref="Min"/> … <see cref="Max"/>.</summary>
public sealed class IntSetting(string key, int defaultValue, int min, int max) : Setting(key)
{
    public int Default { get; } = defaultValue;
    public int Min { get; } = min;
    public int Max { get; } = max;
    public override string DefaultText => Default.ToString(CultureInfo.InvariantCulture);

    public int Read(PreferenceStore store, EngineLog? log = null)
    {
        if (!store.HasKey(Key)) return Default;
        int v = store.GetInt(Key, int.MinValue);
        if (v == int.MinValue && store.GetInt(Key, 0) == 0)
        {
            // A whole number kept as a float (a slider's raw value) is taken as that number.
            float f = store.GetFloat(Key, float.NaN);
            if (!float.IsFinite(f) || MathF.Round(f) != f || f < int.MinValue || f > int.MaxValue)
            {
                if (!Reported(store)) ReportBroken(store, log, "is not a whole number");
                return Default;
            }
            v = (int)f;
        }
        if (v < Min || v > Max)
        {
            if (!Reported(store)) ReportBroken(store, log, $"is {v}, outside {Min} … {Max}");
            return Default;
        }
        return v;
    }

    public void Write(PreferenceStore store, int value)
    {
        store.SetInt(Key, Math.Clamp(value, Min, Max));
        Forget(store, Key);
    }
}

/// <summary>On or off, stored as 1 or 0.</summary>
public sealed class BoolSetting(string key, bool defaultValue) : Setting(key)
{
    private readonly IntSetting _int = new(key, defaultValue ? 1 : 0, 0, 1);
    public bool Default { get; } = defaultValue;
    public override string DefaultText => _int.DefaultText;
    public bool Read(PreferenceStore store, EngineLog? log = null) => _int.Read(store, log) == 1;
    public void Write(PreferenceStore store, bool on) => _int.Write(store, on ? 1 : 0);
}

/// <summary>A number in <see cref="Min"/> … <see cref="Max"/>.</summary>
public sealed class FloatSetting(string key, float defaultValue, float min, float max) : Setting(key)
{
    public float Default { get; } = defaultValue;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public override string DefaultText => Default.ToString("0.###", CultureInfo.InvariantCulture);

    public float Read(PreferenceStore store, EngineLog? log = null)
    {
        if (!store.HasKey(Key)) return Default;
        float v = store.GetFloat(Key, float.NaN);
        if (float.IsNaN(v))
        {
            // A whole number written by hand or by an older build is a number all the same.
            int i = store.GetInt(Key, int.MinValue);
            if (i == int.MinValue && store.GetInt(Key, 0) == 0) { ReportBroken(store, log, "is not a number"); return Default; }
            v = i;
        }
        if (!float.IsFinite(v) || v < Min || v > Max)
        {
            if (!Reported(store)) ReportBroken(store, log, $"is {v.ToString(CultureInfo.InvariantCulture)}, outside {Min.ToString(CultureInfo.InvariantCulture)} … {Max.ToString(CultureInfo.InvariantCulture)}");
            return Default;
        }
        return v;
    }

    public void Write(PreferenceStore store, float value)
    {
        store.SetFloat(Key, float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default);
        Forget(store, Key);
    }
}

/// <summary>One of a fixed set of words (compared without regard to case, read back as listed).</summary>
public sealed class ChoiceSetting(string key, string defaultValue, params string[] choices) : Setting(key)
{
    public string Default { get; } = defaultValue;
    public IReadOnlyList<string> Choices { get; } = choices;
    public override string DefaultText => "\"" + Default + "\"";

    public string Read(PreferenceStore store, EngineLog? log = null)
    {
        if (StoredText(store, log) is not { } v) return Default;
        foreach (var c in Choices)
            if (string.Equals(c, v.Trim(), StringComparison.OrdinalIgnoreCase)) return c;
        if (!Reported(store)) ReportBroken(store, log, $"is \"{v}\", not one of {string.Join(", ", Choices)}");
        return Default;
    }

    public int IndexOf(string value) => IndexIn(Choices, value);

    public void Write(PreferenceStore store, string value)
    {
        int i = IndexOf(value);
        store.SetString(Key, i >= 0 ? Choices[i] : Default);
        Forget(store, Key);
    }
}

/// <summary>
/// A colour as hex text, "RRGGBB" or "RRGGBBAA" (a leading '#' allowed), read back as "RRGGBBAA"; any such colour is
/// sound, <see cref="Choices"/> are only what a screen offers.
/// </summary>
public sealed class ColourSetting(string key, string defaultValue, params string[] choices) : Setting(key)
{
    public string Default { get; } = defaultValue;
    public IReadOnlyList<string> Choices { get; } = choices;
    public override string DefaultText => "\"" + Default + "\"";

    public string Read(PreferenceStore store, EngineLog? log = null)
    {
        if (StoredText(store, log) is not { } v) return Default;
        if (Player.ControlSettings.ParseColour(v) is { } c) return Player.ControlSettings.FormatColour(c);
        if (!Reported(store)) ReportBroken(store, log, $"is \"{v}\", not a colour (RRGGBB or RRGGBBAA)");
        return Default;
    }

    public int IndexOf(string value) => IndexIn(Choices, value);

    public void Write(PreferenceStore store, string value)
    {
        store.SetString(Key, Player.ControlSettings.ParseColour(value) is { } c ? Player.ControlSettings.FormatColour(c) : Default);
        Forget(store, Key);
    }
}
