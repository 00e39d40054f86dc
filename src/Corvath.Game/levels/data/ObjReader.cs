using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvath.Engine.Input;

namespace Corvath.Game.Levels.Data;

/// <summary>
/// Reads the fields of one JSON object and reports, with the field's path, every value that is
/// missing, of the wrong shape or out of range, and every field nobody asked for (a misspelt field
/// would otherwise be silently ignored). A failed read returns the fallback so reading goes on and
/// all problems of a file are reported at once.
/// </summary>
internal sealed class ObjReader
{
    private readonly JsonElement _el;
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    private ObjReader(FileReport report, JsonElement el, string path)
    {
        Report = report;
        _el = el;
        Path = path;
    }

    public FileReport Report { get; }
    public string Path { get; }

    public static ObjReader? From(FileReport report, JsonElement el, string path)
    {
        if (el.ValueKind == JsonValueKind.Object) return new ObjReader(report, el, path);
        report.Error(path, "expected an object");
        return null;
    }

    public string Sub(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>True when the field is written as null (marks it as read).</summary>
    public bool IsNull(string name)
    {
        _used.Add(name);
        return _el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Null;
    }

    public bool Has(string name) => _el.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The raw value of a field; reports it as missing when required and absent or null.</summary>
    public bool TryGet(string name, bool required, out JsonElement value)
    {
        _used.Add(name);
        if (_el.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Report.Error(Sub(name), "missing");
        return false;
    }

    public string String(string name, string fallback = "", bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Report.Error(Sub(name), "expected a string");
        return fallback;
    }

    public string? OptString(string name) => Has(name) ? String(name) : Mark(name);

    public bool Bool(string name, bool fallback = false, bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Report.Error(Sub(name), "expected true or false");
        return fallback;
    }

    public float Number(string name, float min, float max, float fallback = 0f, bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        return Values.Number(Report, v, Sub(name), min, max, fallback);
    }

    public int Int(string name, int min, int max, int fallback = 0, bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        return Values.Int(Report, v, Sub(name), min, max, fallback);
    }

    public Vector3 Vec3(string name, Vector3 fallback = default, bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        return Values.Vec3(Report, v, Sub(name), fallback);
    }

    public Vector4 Colour(string name, Vector4 fallback = default, bool required = true)
    {
        if (!TryGet(name, required, out var v)) return fallback;
        return Values.Colour(Report, v, Sub(name), fallback);
    }

    public Vector4? OptColour(string name) => Has(name) ? Colour(name) : MarkColour(name);

    public T Enum<T>(string name, T fallback, bool required = true) where T : struct, System.Enum
    {
        if (!TryGet(name, required, out var v)) return fallback;
        return Values.Enum(Report, v, Sub(name), fallback);
    }

    /// <summary>An optional enum field: null when absent.</summary>
    public T? OptEnum<T>(string name) where T : struct, System.Enum =>
        TryGet(name, false, out var v) ? Values.Enum(Report, v, Sub(name), default(T)) : null;

    /// <summary>
    /// An optional surface field: null when absent; one of the surface tags spelt exactly ("Wood"), else an error
    /// (and <see cref="Surface.Default"/>, so reading goes on).
    /// </summary>
    public Surface? OptSurface(string name)
    {
        if (!TryGet(name, false, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && Surfaces.TryParse(v.GetString(), out var surface)) return surface;
        Report.Error(Sub(name), $"expected one of {string.Join(", ", Surfaces.Named.Select(Surfaces.TagOf))}");
        return Surface.Default;
    }

    public ObjReader? Child(string name, bool required = true) =>
        TryGet(name, required, out var v) ? From(Report, v, Sub(name)) : null;

    /// <summary>Reads an array field element by element; paths read "name[i]".</summary>
    public List<T> List<T>(string name, Func<JsonElement, string, T?> item, bool required = true,
        int minCount = 0) where T : class
    {
        var result = new List<T>();
        if (!TryGet(name, required, out var v))
        {
            if (required || minCount == 0) return result;
            Report.Error(Sub(name), $"needs at least {minCount} entries");
            return result;
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            Report.Error(Sub(name), "expected a list");
            return result;
        }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var value = item(e, $"{Sub(name)}[{i}]");
            if (value is not null) result.Add(value);
            i++;
        }
        if (i < minCount) Report.Error(Sub(name), $"needs at least {minCount} entries, has {i}");
        return result;
    }

    /// <summary>The members of an object used as a dictionary (names chosen by the designer).</summary>
    public List<(string Key, JsonElement Value, string Path)> Entries(string name)
    {
        var result = new List<(string, JsonElement, string)>();
        if (!TryGet(name, true, out var v)) return result;
        if (v.ValueKind != JsonValueKind.Object)
        {
            Report.Error(Sub(name), "expected an object of named entries");
            return result;
        }
        foreach (var p in v.EnumerateObject()) result.Add((p.Name, p.Value, Sub(name) + "." + p.Name));
        return result;
    }

    /// <summary>Reports every field of the object that was never read.</summary>
    public void End()
    {
        foreach (var p in _el.EnumerateObject())
            if (!_used.Contains(p.Name)) Report.Error(Sub(p.Name), "unknown field");
    }

    private string? Mark(string name)
    {
        _used.Add(name);
        return null;
    }

    private Vector4? MarkColour(string name)
    {
        _used.Add(name);
        return null;
    }
}

/// <summary>Shape checks for single JSON values, shared by object fields and list items.</summary>
internal static class Values
{
    public static float Number(FileReport r, JsonElement v, string path, float min, float max, float fallback)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            r.Error(path, "expected a number");
            return fallback;
        }
        if (d < min || d > max)
        {
            r.Error(path, $"{Show(d)} is outside {Show(min)} to {Show(max)}");
            return fallback;
        }
        return (float)d;
    }

    public static int Int(FileReport r, JsonElement v, string path, int min, int max, int fallback)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            r.Error(path, "expected a whole number");
            return fallback;
        }
        if (i < min || i > max)
        {
            r.Error(path, $"{i} is outside {min} to {max}");
            return fallback;
        }
        return i;
    }

    public static Vector3 Vec3(FileReport r, JsonElement v, string path, Vector3 fallback)
    {
        Span<float> f = stackalloc float[3];
        if (!Floats(v, f, 3))
        {
            r.Error(path, "expected 3 numbers");
            return fallback;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector2 Vec2(FileReport r, JsonElement v, string path, Vector2 fallback)
    {
        Span<float> f = stackalloc float[2];
        if (!Floats(v, f, 2))
        {
            r.Error(path, "expected 2 numbers");
            return fallback;
        }
        return new Vector2(f[0], f[1]);
    }

    /// <summary>A colour is [r, g, b] or [r, g, b, a] with channels 0 to 1, or "#rrggbb" / "#rrggbbaa".</summary>
    public static Vector4 Colour(FileReport r, JsonElement v, string path, Vector4 fallback)
    {
        if (v.ValueKind == JsonValueKind.String && Hex(v.GetString() ?? "", out var hex)) return hex;
        Span<float> f = stackalloc float[4];
        f[3] = 1f;
        bool ok = Floats(v, f, 3) || Floats(v, f, 4);
        if (ok && f[0] >= 0 && f[0] <= 1 && f[1] >= 0 && f[1] <= 1 && f[2] >= 0 && f[2] <= 1 && f[3] >= 0 && f[3] <= 1)
            return new Vector4(f[0], f[1], f[2], f[3]);
        r.Error(path, "expected a colour: 3 or 4 numbers from 0 to 1, or \"#rrggbb\"");
        return fallback;
    }

    public static T Enum<T>(FileReport r, JsonElement v, string path, T fallback) where T : struct, System.Enum
    {
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), true, out T value)
            && System.Enum.IsDefined(value) && !int.TryParse(v.GetString(), out _))
            return value;
        // Objective kinds are written as the game spells them ("Kill"), the rest in lower case.
        bool asDeclared = typeof(T) == typeof(ObjectiveType);
        string allowed = string.Join(", ", System.Enum.GetNames<T>().Select(n => asDeclared ? n : n.ToLowerInvariant()));
        r.Error(path, $"expected one of {allowed}");
        return fallback;
    }

    private static bool Floats(JsonElement v, Span<float> into, int count)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
            into[i++] = (float)d;
        }
        return true;
    }

    private static bool Hex(string s, out Vector4 colour)
    {
        colour = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits)) return false;
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        colour = new Vector4((bits >> 24 & 0xFF) / 255f, (bits >> 16 & 0xFF) / 255f, (bits >> 8 & 0xFF) / 255f,
            (bits & 0xFF) / 255f);
        return true;
    }

    private static string Show(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
