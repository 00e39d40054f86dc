using System.Formats.Tar;
using System.Runtime.InteropServices;

namespace Corvath.Engine.Storage;

public enum FileEntryKind { Missing, Regular, Folder, Special }

/// <summary>
/// What stands at a path, links followed: nothing, a regular file, a folder, or something special (a named pipe, a
/// device, a socket) that must never be read or replaced like a file — a pipe blocks its reader until something
/// writes to it, a device may never end.
/// </summary>
public static class FileEntry
{
    public static FileEntryKind KindOf(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return FileEntryKind.Folder;
            if (!File.Exists(full)) return FileEntryKind.Missing;
            if (OperatingSystem.IsWindows())
                return (File.GetAttributes(full) & FileAttributes.Device) != 0 ? FileEntryKind.Special : FileEntryKind.Regular;
            if (OperatingSystem.IsLinux()) return KindByStatx(full);
            return KindByTarProbe(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileEntryKind.Missing;
        }
    }

    private static FileEntryKind KindByStatx(string full)
    {
        var buffer = new byte[256];
        // statx follows links, so a link to a pipe counts as a pipe.
        if (statx(AtFdCwd, full, 0, StatxType, buffer) != 0) return FileEntryKind.Regular;
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileEntryKind.Regular,
            0x4000 => FileEntryKind.Folder,
            _ => FileEntryKind.Special,
        };
    }

    // .NET reports no file type on other Unix systems. The tar writer takes it from the file system without
    // opening anything but a regular file; a probe costs a copy of the file, so it is kept to small files' callers.
    private static FileEntryKind KindByTarProbe(string full)
    {
        var info = new FileInfo(full);
        string target = info.LinkTarget is null ? full : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        using var probe = new MemoryStream();
        using (var writer = new TarWriter(probe, TarEntryFormat.Pax, leaveOpen: true)) writer.WriteEntry(target, "probe");
        probe.Position = 0;
        using var reader = new TarReader(probe);
        return reader.GetNextEntry()?.EntryType switch
        {
            TarEntryType.RegularFile or TarEntryType.V7RegularFile => FileEntryKind.Regular,
            TarEntryType.Directory => FileEntryKind.Folder,
            _ => FileEntryKind.Special,
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
