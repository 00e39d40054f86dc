using Corvath.Engine.Diagnostics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Services;

/// <summary>The kind of device the game runs on; the game takes its non-mobile branches on the desktop.</summary>
public enum PlatformKind { Desktop, Mobile }

/// <summary>How the application services are set up (the host fills it).</summary>
public sealed class AppSettings
{
    public string Identifier { get; init; } = "com.example.app";
    public string DisplayName { get; init; } = "Application";
    public string Version { get; init; } = "1.0";

    /// <summary>The persistent data folder; null gives a throwaway folder under the system's temporary folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The streaming-assets folder; null means <c>ShippedFiles</c> beside the executable.</summary>
    public string? StreamingAssetsFolder { get; init; }

    /// <summary>Null keeps addresses from being opened at all (they are only logged), which is what tests want.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Null gives the real <see cref="SystemNetworkProbe"/>.</summary>
    public INetworkProbe? NetworkProbe { get; init; }
}

/// <summary>
/// The application services game code reaches through <see cref="Application"/>: identity, platform, network
/// reachability, opening addresses, quitting, screen sleep and frame rate, and the folders and resources the game
/// reads and writes. Registered on the engine with <see cref="EngineContext.SetService{T}"/>.
/// </summary>
public sealed class AppServices
{
    private readonly EngineContext _engine;
    private readonly IUrlOpener? _opener;
    private DataFolderFiles? _data;
    private DataFolderFiles? _streaming;
    private readonly string? _dataFolder;
    private readonly string _streamingFolder;

    public AppServices(EngineContext engine, AppSettings? settings = null)
    {
        settings ??= new AppSettings();
        _engine = engine;
        Identifier = settings.Identifier;
        DisplayName = settings.DisplayName;
        Version = settings.Version;
        _dataFolder = settings.DataFolder;
        _streamingFolder = settings.StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        _opener = settings.UrlOpener;
        NetworkProbe = settings.NetworkProbe ?? new SystemNetworkProbe();
        Resources = new TextResources(engine.Log);
    }

    /// <summary>The services registered on the engine, created with safe defaults (no opener, a temporary data folder) when absent.</summary>
    public static AppServices For(EngineContext engine)
    {
        var s = engine.GetService<AppServices>();
        if (s is null)
        {
            s = new AppServices(engine);
            engine.SetService(s);
        }
        return s;
    }

    public string Identifier { get; set; }
    public string DisplayName { get; set; }
    public string Version { get; set; }

    public PlatformKind Platform => PlatformKind.Desktop;
    public bool IsMobilePlatform => Platform == PlatformKind.Mobile;

    // ---- network ----

    /// <summary>Replace it to fake the network in tests.</summary>
    public INetworkProbe NetworkProbe { get; set; }

    public NetworkReachability InternetReachability => NetworkProbe.Reachability;

    // ---- addresses ----

    /// <summary>The latest short notice for the player (a store link the desktop cannot follow); null when none.</summary>
    public string? LatestNotice { get; private set; }

    /// <summary>Unscaled run time at which <see cref="LatestNotice"/> was raised (the UI fades it out after a while).</summary>
    public double LatestNoticeTime { get; private set; }

    /// <summary>Counts notices, so the UI can tell a repeated notice from the one it already shows.</summary>
    public int NoticeCount { get; private set; }

    public event Action<string>? NoticeRaised;

    public void ClearNotice() => LatestNotice = null;

    /// <summary>
    /// Opens an address: http and https go to the desktop opener; store links (market:// ...) become a notice;
    /// anything else is refused. Every outcome is logged. Returns true when the opener took the address.
    /// </summary>
    public bool OpenLink(string? url)
    {
        switch (UrlPolicy.Classify(url, out var normalised))
        {
            case UrlAction.Open:
                if (_opener is null)
                {
                    _engine.Log.Info($"Open URL {LogText.Quote(normalised)} (no opener in this run; not opened).");
                    return false;
                }
                if (_opener.Open(normalised, out var problem))
                {
                    _engine.Log.Info($"Opened URL {LogText.Quote(normalised)}.");
                    return true;
                }
                _engine.Log.Warn($"Could not open URL {LogText.Quote(normalised)}: {problem}.");
                RaiseNotice("Could not open the browser.");
                return false;
            case UrlAction.Notice:
                _engine.Log.Info($"Store link {LogText.Quote(normalised)} cannot be opened on the desktop; shown as a notice.");
                RaiseNotice("Store links open on phones only: " + Shorten(normalised, 60));
                return false;
            default:
                _engine.Log.Warn($"Refused to open URL {LogText.Quote(url)}: only http and https addresses are opened.");
                return false;
        }
    }

    private void RaiseNotice(string text)
    {
        LatestNotice = text;
        LatestNoticeTime = _engine.Time.UnscaledTime;
        NoticeCount++;
        NoticeRaised?.Invoke(text);
    }

    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..(max - 1)] + "…";

    // ---- lifetime and display ----

    public void Quit() => _engine.Quit();

    /// <summary>Whether the screen must not dim or sleep while the game runs (the window backend applies it).</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Frames per second the window aims for; -1 is the platform's default (the display's rate).</summary>
    public int TargetFrameRate { get; set; } = -1;

    // ---- folders and resources ----

    /// <summary>The persistent data folder (settings, saves, caches).</summary>
    public string PersistentDataPath => Data.Root;

    /// <summary>Read-only files shipped beside the executable.</summary>
    public string ShippedFilesPath => _streamingFolder;

    /// <summary>Whole-file access confined to the persistent data folder (created on first use).</summary>
    public DataFolderFiles Data => _data ??= new DataFolderFiles(
        _dataFolder ?? Path.Combine(Path.GetTempPath(), $"corvath-{Environment.ProcessId}-{GetHashCode():x8}"), _engine.Log);

    /// <summary>Read access confined to the streaming-assets folder.</summary>
    public DataFolderFiles ShippedFiles => _streaming ??= new DataFolderFiles(_streamingFolder, _engine.Log, readOnly: true);

    /// <summary>Text resources built into the game's assemblies.</summary>
    public TextResources Resources { get; }
}
