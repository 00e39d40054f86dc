using Corvath.Engine.Diagnostics;

namespace QovAdSdk;

/// <summary>Addresses and cache files of the cross-promotion pictures.</summary>
public static class CrossPromo
{
    public const string StorePrefix = "market://details?id=";

    /// <summary>Where pictures 1 and 2 of a package are served: the icon server's folder "moreadicons/".</summary>
    public static string ServerPictureAddress(string pictureName)
    {
        string server = AdSettings.IconServer;
        if (!server.EndsWith('/')) server += "/";
        return server + "moreadicons/" + pictureName;
    }

    /// <summary>The cache file of a picture in the persistent data folder, or null when the name is refused.</summary>
    public static string? CachePath(string fileName, int picture) =>
        AdFileNames.InsideFolder(AdPlatform.Current.PersistentDataPath, AdFileNames.PictureName(fileName, picture));

    /// <summary>A cached picture's bytes, or null when the file is missing, unreadable or too big.</summary>
    public static byte[]? ReadCache(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > AdSettings.MaxPictureBytes)
            {
                Log.Warn($"Cached cross-promotion picture {DesktopAdPlatform.Shorten(info.Name)} is larger than {AdSettings.MaxPictureBytes} bytes; ignored.");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Cached cross-promotion picture cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>Writes a downloaded picture to its cache file (through a temporary file, so a crash leaves no half file).</summary>
    public static bool WriteCache(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Cross-promotion picture could not be cached ({e.Message}).");
            return false;
        }
    }
}
