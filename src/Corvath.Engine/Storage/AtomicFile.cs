namespace Corvath.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file beside the
/// target, are flushed to the disk, and the temporary file is then renamed over the target (an atomic replace on
/// the file systems we run on). A crash before the rename leaves the old file untouched; a stale temporary file
/// is ignored and removed by the next write or load.
/// What is at the path decides how the write goes:
/// <list type="bullet">
/// <item>a regular file (or nothing) is replaced as above;</item>
/// <item>a symbolic link is followed: the file it finally points at is replaced, the link stays a link (a link
/// that points at nothing yet makes that file);</item>
/// <item>something that is not a regular file — a pipe, a terminal, <c>/dev/stdout</c> or another open descriptor
/// — is written through as it is, with no temporary file (there is nothing to replace);</item>
/// <item>a folder, or anything that cannot be opened for writing, is an <see cref="IOException"/> that says so.</item>
/// </list>
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    /// <param name="beforeRename">Test hook: runs once the temporary file is durable, before the rename (a throw simulates a crash).</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename)
    {
        string full = Path.GetFullPath(path);
        if (IsDescriptorPath(full))
        {
            WriteThrough(full, bytes);
            return;
        }
        switch (FileEntry.KindOf(full))
        {
            case FileEntryKind.Folder:
                throw new IOException($"'{full}' is a folder, not a file.");
            case FileEntryKind.Special:
                WriteThrough(full, bytes);
                return;
        }
        string target = FinalTarget(full);
        string temp = target + TempSuffix;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                // Durable: the data reaches the disk before the rename makes it the current file.
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && File.Exists(temp) && beforeRename is null)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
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

    private static void WriteThrough(string path, ReadOnlySpan<byte> bytes)
    {
        // Open, not Create: a pipe or a terminal cannot be truncated, and a descriptor path must stay what it is.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
        fs.Write(bytes);
        fs.Flush();
    }

    // /dev/stdout, /dev/fd/N and /proc/self/fd/N name a descriptor the process already holds: replacing the file
    // behind one would write past whoever reads it (the shell's redirection), so they are always written through.
    private static bool IsDescriptorPath(string full)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        if (full.StartsWith("/dev/fd/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal)) return true;
        string? link = new FileInfo(full).LinkTarget;
        return link is not null && link.StartsWith("/proc/", StringComparison.Ordinal);
    }

    /// <summary>The file a chain of links ends at (the path itself when it is no link).</summary>
    private static string FinalTarget(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is null) return full;
        // Throws IOException on a loop of links, which the caller reports as "cannot be written".
        var final = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return final is null ? full : Path.GetFullPath(final.FullName);
    }
}
