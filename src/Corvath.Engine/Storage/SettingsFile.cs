namespace Corvath.Engine.Storage;

/// <summary>
/// Reads a small settings file (preferences, input bindings) with a cap on its size, so a runaway or hostile file
/// (hundreds of megabytes, or a device that never ends) costs at most the cap in memory.
/// </summary>
public static class SettingsFile
{
    /// <summary>The largest settings file read: far above any real one, far below a memory problem.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads at most <see cref="MaxBytes"/> bytes of <paramref name="path"/>. Returns false (and no bytes) when the file
    /// holds more; the length is not trusted, the read itself stops one byte past the cap.
    /// Throws as <see cref="File.ReadAllBytes"/> does when the file cannot be opened.
    /// </summary>
    public static bool TryRead(string path, out byte[] bytes) => TryRead(path, MaxBytes, out bytes);

    /// <summary>The same with another cap.</summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            bytes = [];
            return false;
        }
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                bytes = [];
                return false;
            }
        }
        bytes = buffer.ToArray();
        return true;
    }

    /// <summary>How the log names the cap.</summary>
    public static string Describe() => $"{MaxBytes / (1024 * 1024)} MiB";
}
