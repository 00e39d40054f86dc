namespace Corvath.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file beside the
/// target, are flushed to the disk, and the temporary file is then renamed over the target (an atomic replace on
/// the file systems we run on). A crash before the rename leaves the old file untouched; a stale temporary file
/// is ignored and removed by the next write or load.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    /// <param name="beforeRename">Test hook: runs once the temporary file is durable, before the rename (a throw simulates a crash).</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        string temp = path + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            // Durable: the data reaches the disk before the rename makes it the current file.
            fs.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes a temporary file left by a write that never reached its rename.</summary>
    public static void RemoveStaleTemp(string path)
    {
        string temp = path + TempSuffix;
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write replaces it.
        }
    }
}
