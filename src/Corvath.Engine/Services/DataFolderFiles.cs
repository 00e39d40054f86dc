/*
 * Confines whole-file access to one root folder and turns refused names and ordinary I/O failures
 * into null or false. A name first passes textual checks, then is combined with the root and
 * normalised, and the result must still lie below the root before the disk is touched. Text
 * methods only convert to and from UTF-8 around the byte methods, so they share the same checks
 * and logging. Nothing in an instance changes after construction.
 */
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Services;

/// <summary>
/// Whole-file reads and writes inside one folder (the persistent data folder, the streaming assets). Names are
/// relative paths with '/' between parts; a name that is empty, rooted, contains ".." or otherwise points outside
/// the folder is refused with a log line. Writes are atomic. Failures are logged and give null or false.
/// </summary>
public sealed class DataFolderFiles
{
    private readonly EngineLog? _log;
    private readonly string _rootWithSeparator;

    public DataFolderFiles(string root, EngineLog? log, bool readOnly = false)
    {
        Root = Path.GetFullPath(root);
        // The trailing separator keeps sibling folders out of the prefix test: with root
        // /srv/data, the path /srv/data2/x does not start with /srv/data/. A root that already
        // ends in one, such as /, is kept, since // would match no path.
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        _log = log;
        ReadOnly = readOnly;
    }

    public string Root { get; }
    public bool ReadOnly { get; }

    /// <summary>The full path of a confined name, or null (with a log line) when the name is refused.</summary>
    public string? Resolve(string? name)
    {
        string? problem = Check(name);
        if (problem is null)
        {
            string full = Path.GetFullPath(Path.Combine(Root, name!));
            if (full.StartsWith(_rootWithSeparator, StringComparison.Ordinal)) return full;
            problem = "it points outside the folder";
        }
        _log?.Warn($"Refused file name {LogText.Quote(name)} in '{Root}': {problem}.");
        return null;
    }

    private static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        // The explicit slash tests matter because IsPathRooted does not count a leading backslash
        // as rooted on Unix.
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')) return "absolute paths are not allowed";
        if (name.Contains(':')) return "drive or stream names are not allowed";
        foreach (char ch in name)
            if (char.IsControl(ch)) return "it contains control characters";
        // Splitting on both separators gives the same verdict on each platform: a\..\b is refused
        // on Unix too. Doubled or trailing slashes leave an empty part, so a//b and a/ are
        // refused.
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") return "'..' is not allowed";
            if (part.Length == 0 || part == ".") return "empty or '.' path parts are not allowed";
        }
        return null;
    }

    public bool Exists(string name) => Resolve(name) is { } p && File.Exists(p);

    public byte[]? ReadAllBytes(string name)
    {
        var path = Resolve(name);
        if (path is null) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file also lands here, as FileNotFoundException is an IOException; asking
            // Exists first avoids the warning.
            _log?.Warn($"Could not read {LogText.Quote(name)} in '{Root}': {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// An empty file gives an empty string, not null. Invalid UTF-8 becomes replacement characters
    /// without an exception, and a leading byte order mark is dropped.
    /// </summary>
    public string? ReadAllText(string name) =>
        ReadAllBytes(name) is { } b ? new System.Text.UTF8Encoding(false).GetString(b).TrimStart('\uFEFF') : null;

    public bool WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (ReadOnly)
        {
            _log?.Warn($"Refused to write {LogText.Quote(name)}: '{Root}' is read-only.");
            return false;
        }
        var path = Resolve(name);
        if (path is null) return false;
        try
        {
            // Creates the root and nested parents as needed, so saves/a/slot.txt can be written
            // into a folder that does not exist yet.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write {LogText.Quote(name)} in '{Root}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Null text writes an empty file; no byte order mark is added.
    /// </summary>
    public bool WriteAllText(string name, string text) =>
        WriteAllBytes(name, new System.Text.UTF8Encoding(false).GetBytes(text ?? ""));

    public bool Delete(string name)
    {
        if (ReadOnly) return false;
        var path = Resolve(name);
        if (path is null) return false;
        try
        {
            // File.Delete is silent about a missing file, so this test is what makes true mean
            // that a file was there.
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn($"Could not delete {LogText.Quote(name)} in '{Root}': {e.Message}");
            return false;
        }
    }
}
