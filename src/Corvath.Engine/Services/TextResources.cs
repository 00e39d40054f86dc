using System.Reflection;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Services;

/// <summary>
/// Text and bytes built into the game's assemblies as embedded resources. A resource is found by its file name
/// ("fallback.xml") or by its path with '/' or '.' between folders ("Content/fallback.xml"), in the assemblies
/// registered with <see cref="AddAssembly"/>.
/// </summary>
public sealed class TextResources
{
    private readonly List<Assembly> _assemblies = new();
    private readonly EngineLog? _log;

    public TextResources(EngineLog? log) => _log = log;

    public void AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly)) _assemblies.Add(assembly);
    }

    /// <summary>The manifest name of the resource, or null.</summary>
    public string? Find(string name, out Assembly? owner)
    {
        owner = null;
        if (string.IsNullOrWhiteSpace(name)) return null;
        string dotted = name.Replace('/', '.').Replace('\\', '.');
        foreach (var a in _assemblies)
            foreach (var res in a.GetManifestResourceNames())
            {
                // Logical names may use '/' between folders; compare both spellings the same way.
                string r = res.Replace('/', '.');
                if (r == dotted || r.EndsWith("." + dotted, StringComparison.Ordinal))
                {
                    owner = a;
                    return res;
                }
            }
        return null;
    }

    public byte[]? ReadBytes(string name)
    {
        var res = Find(name, out var owner);
        using var stream = res is null ? null : owner!.GetManifestResourceStream(res);
        if (stream is null)
        {
            _log?.Warn($"Built-in resource {LogText.Quote(name)} not found.");
            return null;
        }
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    public string? ReadText(string name) =>
        ReadBytes(name) is { } b ? new System.Text.UTF8Encoding(false).GetString(b).TrimStart('\uFEFF') : null;
}
