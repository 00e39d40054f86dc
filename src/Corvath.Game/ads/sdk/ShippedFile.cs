using System.Text;
using Corvath.Engine.Storage;

namespace QovAdSdk;

/// <summary>
/// Reading files of the shipped folder safely: only regular files (a named pipe there would block the reading
/// thread until something writes to it, a device may never end), and never more than a cap.
/// </summary>
internal static class ShippedFile
{
    /// <summary>True when <paramref name="path"/> is a regular file, following symbolic links.</summary>
    public static bool IsRegular(string path) => FileEntry.KindOf(path) == FileEntryKind.Regular;

    /// <summary>
    /// The file's text (UTF-8 unless it starts with another byte-order mark), or null when it holds more than
    /// <paramref name="maxBytes"/> bytes. The cap holds however the file changes while it is read.
    /// </summary>
    public static string? ReadText(string path, int maxBytes)
    {
        if (!SettingsFile.TryRead(path, maxBytes, out var bytes)) return null;
        using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }
}
