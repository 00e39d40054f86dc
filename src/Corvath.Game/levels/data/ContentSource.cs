using System.Reflection;

namespace Corvath.Game.Levels.Data;

/// <summary>Where content files come from; names are relative paths with forward slashes ("levels/level07.json").</summary>
public interface IContentSource
{
    IReadOnlyList<string> Names { get; }
    /// <summary>A file's text, or null; the level files are read from several threads at once.</summary>
    string? Read(string name);
}

/// <summary>The content files embedded in the game assembly.</summary>
public sealed class EmbeddedContent : IContentSource
{
    public static readonly EmbeddedContent Instance = new();
    private readonly Assembly _assembly = typeof(EmbeddedContent).Assembly;
    private readonly Dictionary<string, string> _resources = new(StringComparer.Ordinal);

    private EmbeddedContent()
    {
        // The build names resources by their path under content/; on some systems with a backslash.
        foreach (var r in _assembly.GetManifestResourceNames())
            if (r.StartsWith("content/", StringComparison.Ordinal) || r.StartsWith("content\\", StringComparison.Ordinal))
                _resources[r["content/".Length..].Replace('\\', '/')] = r;
        Names = _resources.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public IReadOnlyList<string> Names { get; }

    public string? Read(string name)
    {
        if (!_resources.TryGetValue(name, out var resource)) return null;
        using var stream = _assembly.GetManifestResourceStream(resource);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>Content held in memory: a copy of other content with some files replaced, added or removed.</summary>
public sealed class MemoryContent : IContentSource
{
    private readonly SortedDictionary<string, string> _files = new(StringComparer.Ordinal);

    public MemoryContent(IContentSource? copyOf = null)
    {
        if (copyOf is null) return;
        foreach (var name in copyOf.Names)
            if (copyOf.Read(name) is string text) _files[name] = text;
    }

    public IReadOnlyList<string> Names => _files.Keys.ToArray();

    public string? Read(string name) => _files.GetValueOrDefault(name);

    public MemoryContent With(string name, string text)
    {
        _files[name] = text;
        return this;
    }

    public MemoryContent Without(string name)
    {
        _files.Remove(name);
        return this;
    }
}
