namespace QovAdSdk;

/// <summary>
/// Deployment settings of the ad SDK in one place. Each has a built-in value and can be replaced by an
/// environment variable (read once, at first use; tests assign the properties directly and call <see cref="Reset"/>).
/// </summary>
public static class AdSettings
{
    /// <summary>Passphrase of the enciphered local document. Never written to any log.</summary>
    public const string BuiltInPassphrase = "Kv7rQ2mZx9LpT4wB";

    /// <summary>Where the store page of the maker's other games is (stored as "MoreApps").</summary>
    public const string BuiltInDeveloperPage = "https://play.google.com/store/apps/developer?id=Corvath+Games";

    /// <summary>Server of the second and third cross-promotion pictures (its folder "moreadicons/").</summary>
    public const string BuiltInIconServer = "http://127.0.0.1:8780/";

    static AdSettings() => Reset();

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string Passphrase = BuiltInPassphrase;
        public string? RemoteDocumentAddress;
        public string DeveloperPage = BuiltInDeveloperPage;
        public string IconServer = BuiltInIconServer;
        public bool DebugMode;
        public string? NetworkOverride;
        public int MaxDocumentBytes = 256 * 1024;
        public int MaxPictureBytes = 2 * 1024 * 1024;
        public int MaxPictureSide = 2048;
        public float RequestTimeoutSeconds = 30f;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string Passphrase { get => HeldState.Passphrase; set => HeldState.Passphrase = value; }

    /// <summary>When set, replaces the remote document's address that the local document names.</summary>
    public static string? RemoteDocumentAddress { get => HeldState.RemoteDocumentAddress; set => HeldState.RemoteDocumentAddress = value; }

    public static string DeveloperPage { get => HeldState.DeveloperPage; set => HeldState.DeveloperPage = value; }

    public static string IconServer { get => HeldState.IconServer; set => HeldState.IconServer = value; }

    /// <summary>The SDK's own chatty log lines (the game ships with them off).</summary>
    public static bool DebugMode { get => HeldState.DebugMode; set => HeldState.DebugMode = value; }

    /// <summary>"on" or "off" forces what the desktop platform reports as network reachability.</summary>
    public static string? NetworkOverride { get => HeldState.NetworkOverride; set => HeldState.NetworkOverride = value; }

    /// <summary>Largest configuration document read (local, remote or built in), in bytes or characters.</summary>
    public static int MaxDocumentBytes { get => HeldState.MaxDocumentBytes; set => HeldState.MaxDocumentBytes = value; }

    /// <summary>Largest cross-promotion picture downloaded or read from the cache, in bytes.</summary>
    public static int MaxPictureBytes { get => HeldState.MaxPictureBytes; set => HeldState.MaxPictureBytes = value; }

    /// <summary>Largest width or height of a cross-promotion picture, in pixels.</summary>
    public static int MaxPictureSide { get => HeldState.MaxPictureSide; set => HeldState.MaxPictureSide = value; }

    /// <summary>Real-time seconds after which the configuration download gives up.</summary>
    public static float RequestTimeoutSeconds { get => HeldState.RequestTimeoutSeconds; set => HeldState.RequestTimeoutSeconds = value; }

    /// <summary>Back to the built-in values, with the environment's overrides applied.</summary>
    public static void Reset()
    {
        Passphrase = Env("CORVATH_AD_PASSPHRASE") ?? BuiltInPassphrase;
        RemoteDocumentAddress = Env("CORVATH_AD_CONFIG_URL");
        DeveloperPage = Env("CORVATH_AD_DEVELOPER_PAGE") ?? BuiltInDeveloperPage;
        IconServer = Env("CORVATH_AD_ICON_SERVER") ?? BuiltInIconServer;
        DebugMode = Env("CORVATH_AD_DEBUG") is "1" or "true" or "on";
        NetworkOverride = Env("CORVATH_AD_NETWORK");
        MaxDocumentBytes = 256 * 1024;
        MaxPictureBytes = 2 * 1024 * 1024;
        MaxPictureSide = 2048;
        RequestTimeoutSeconds = 30f;
    }

    private static string? Env(string name)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }
}
