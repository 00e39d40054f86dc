using Corvath.Engine.Diagnostics;

namespace QovAdSdk;

/// <summary>
/// Names of files the SDK derives from configuration values. A value from the network must never reach
/// outside the folder it is meant for, so a name is a single plain file name or it is refused.
/// </summary>
public static class AdFileNames
{
    public const int MaxNameLength = 128;

    /// <summary>Letters, digits, '.', '_' and '-' only; not empty, not "." or "..", not too long.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name is "." or "..") return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>
    /// The file name of a cross-promotion package: the part of the value after its last "/" and before its
    /// last "." (when it has both). Only an http or https address whose name is plain is taken; anything
    /// else gives null and a log line.
    /// </summary>
    public static string? PackageFileName(string? packageValue)
    {
        if (string.IsNullOrEmpty(packageValue)) return null;
        if (!Uri.TryCreate(packageValue, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Cross-promotion package '{DesktopAdPlatform.Shorten(packageValue)}' refused: it is not an http or https address.");
            return null;
        }
        int slash = packageValue.LastIndexOf('/');
        int dot = packageValue.LastIndexOf('.');
        string name = slash >= 0 && dot > slash ? packageValue[(slash + 1)..dot] : packageValue;
        if (!IsPlainName(name))
        {
            Log.Warn($"Cross-promotion file name '{DesktopAdPlatform.Shorten(name)}' refused: only a plain file name inside the data folder is allowed.");
            return null;
        }
        return name;
    }

    /// <summary>Picture 0, 1 or 2 of a package: name + ".png", name + ".1.png", name + ".2.png".</summary>
    public static string PictureName(string fileName, int picture) =>
        picture == 0 ? fileName + ".png" : fileName + "." + picture + ".png";

    /// <summary>
    /// Full path of a file inside <paramref name="folder"/>, or null (and a log line) when the name is not plain
    /// or the resolved path would leave the folder.
    /// </summary>
    public static string? InsideFolder(string folder, string name)
    {
        if (!IsPlainName(name) || Path.IsPathRooted(name))
        {
            Log.Warn($"File name '{DesktopAdPlatform.Shorten(name)}' refused: only a plain file name inside the data folder is allowed.");
            return null;
        }
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, name));
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            Log.Warn($"File name '{DesktopAdPlatform.Shorten(name)}' refused: it leaves the data folder.");
            return null;
        }
        return full;
    }
}
