namespace Corvath.Game.Levels.Data;

/// <summary>
/// One problem found in a content file: the file (relative to the content folder, e.g.
/// "levels/level07.json"), the field path inside it (e.g. "targets[2].position", empty for the whole
/// file) and what is wrong. Printed as "file: path: message" so a designer can go straight to it.
/// </summary>
public sealed record ContentError(string File, string Path, string Message)
{
    public override string ToString() =>
        Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}

/// <summary>Collects the errors of one content file while it is read.</summary>
internal sealed class FileReport(string file, List<ContentError> sink)
{
    public string File { get; } = file;
    public int Count { get; private set; }

    public void Error(string path, string message)
    {
        sink.Add(new ContentError(File, path, message));
        Count++;
    }
}
