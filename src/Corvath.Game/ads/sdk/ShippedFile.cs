using System.Formats.Tar;
using System.Text;

namespace QovAdSdk;

/// <summary>
/// Reading files of the shipped folder safely: only regular files (a named pipe there would block the reading
/// thread until something writes to it, a device may never end), and never more than a cap.
/// </summary>
internal static class ShippedFile
{
    /// <summary>True when <paramref name="path"/> is a regular file, following symbolic links.</summary>
    public static bool IsRegular(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            if (OperatingSystem.IsWindows()) return (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0;
            string target = info.LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            // .NET reports no file type on Unix. The tar writer takes it from the file system without opening
            // anything but a regular file, whose (capped) contents it copies; callers check the size first.
            using var probe = new MemoryStream();
            using (var writer = new TarWriter(probe, TarEntryFormat.Pax, leaveOpen: true)) writer.WriteEntry(target, "probe");
            probe.Position = 0;
            using var reader = new TarReader(probe);
            return reader.GetNextEntry()?.EntryType == TarEntryType.RegularFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The file's text (UTF-8 unless it starts with another byte-order mark), or null when it holds more than
    /// <paramref name="maxBytes"/> bytes. The cap holds however the file changes while it is read.
    /// </summary>
    public static string? ReadText(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(maxBytes, 64 * 1024) + 1];
        using var bytes = new MemoryStream();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            bytes.Write(buffer, 0, n);
            if (bytes.Length > maxBytes) return null;
        }
        bytes.Position = 0;
        using var text = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }
}
