/*
 * Gives game code static shortcuts to the current engine's application services, holding no state
 * of its own. Each member goes through one private lookup and forwards to the instance it finds,
 * so settings written here land on that engine's services. A host that wants its own settings used
 * has to register its services before the first access, because the lookup registers default ones
 * when none exist.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Services;

/// <summary>Static access to the current engine's <see cref="AppServices"/>, in the form game code uses it.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each access instead of cached, so a call follows whichever engine is current at
    /// that moment.
    /// </summary>
    private static AppServices S => AppServices.For(EngineContext.Current);

    public static string Identifier => S.Identifier;
    public static string ProductName => S.DisplayName;
    public static string Version => S.Version;
    public static PlatformKind Platform => S.Platform;
    public static bool IsMobilePlatform => S.IsMobilePlatform;
    public static NetworkReachability InternetReachability => S.InternetReachability;
    public static bool OpenLink(string url) => S.OpenLink(url);
    public static string? LatestNotice => S.LatestNotice;
    public static void Quit() => S.Quit();
    public static bool KeepScreenAwake { get => S.KeepScreenAwake; set => S.KeepScreenAwake = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static string PersistentDataPath => S.PersistentDataPath;
    public static string ShippedFilesPath => S.ShippedFilesPath;
    public static DataFolderFiles PersistentData => S.Data;
    public static DataFolderFiles ShippedFiles => S.ShippedFiles;
    public static string? ReadTextResource(string name) => S.Resources.ReadText(name);
    public static byte[]? ReadResourceBytes(string name) => S.Resources.ReadBytes(name);
}
