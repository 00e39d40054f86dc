using System.Net.NetworkInformation;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Services;
using Corvath.Engine;

namespace QovAdSdk;

/// <summary>
/// The ad platform of the desktop game: the engine's application services when an engine runs on this thread
/// (identity, reachability, folders, the allow-listed opener), plain .NET otherwise; resources come from the
/// game assembly.
/// </summary>
public sealed class DesktopAdPlatform : IAdPlatform
{
    private const string ResourcePrefix = "ads/";

    private static AppServices? Services => EngineContext.CurrentOrNull?.GetService<AppServices>();

    public string AppIdentifier => Services?.Identifier ?? Corvath.Game.GameSetup.ApplicationId;

    public string DisplayName => Services?.DisplayName ?? Corvath.Game.GameSetup.DisplayName;

    private long _reachableCheckedAt;
    private bool _reachableKnown;
    private bool _reachable;

    public bool IsNetworkReachable
    {
        get
        {
            if (AdSettings.NetworkOverride is { } o) return !string.Equals(o, "off", StringComparison.OrdinalIgnoreCase);
            if (Services is { } app) return app.InternetReachability != NetworkReachability.NotReachable;
            // PERF: the start-up asks every GUI pass; the interface list is walked at most once a second.
            long now = Environment.TickCount64;
            if (_reachableKnown && now - _reachableCheckedAt < 1000) return _reachable;
            _reachableCheckedAt = now;
            _reachableKnown = true;
            try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { _reachable = false; }
            return _reachable;
        }
    }

    public string ShippedFilesPath => Services?.ShippedFilesPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public string PersistentDataPath => Services?.PersistentDataPath ?? DataFolder();

    /// <summary>How an admitted address is opened: the engine's opener (its own allow-list, no shell) by default.</summary>
    public Func<string, bool> Launcher { get; set; } = OpenThroughEngine;

    public string? ReadTextResource(string name)
    {
        if (!AdFileNames.IsPlainName(name)) return null;
        var asm = typeof(DesktopAdPlatform).Assembly;
        using var stream = asm.GetManifestResourceStream(ResourcePrefix + name + ".xml");
        if (stream is null) return null;
        if (stream.Length > AdSettings.MaxDocumentBytes)
        {
            Log.Warn($"QOV SDK: built-in document '{Shorten(name)}' is larger than {AdSettings.MaxDocumentBytes} bytes; not read.");
            return null;
        }
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public bool OpenUrl(string address)
    {
        if (!AdUrlAllowList.IsAllowed(address))
        {
            Log.Warn($"Refused to open '{Shorten(address)}': the address is not on the allow-list.");
            return false;
        }
        Log.Info("Opening " + address);
        return Launcher(AdUrlAllowList.ToWebAddress(address));
    }

    public void KeepScreenOn() { /* desktop screens do not sleep while a window has focus and input */ }

    private static bool OpenThroughEngine(string address)
    {
        if (Services is { } app) return app.OpenLink(address);
        Log.Warn($"Could not open {Shorten(address)}: no application services are running.");
        return false;
    }

    /// <summary>An outside value as a log line may show it: control characters escaped, at most 120 characters.</summary>
    internal static string Shorten(string? s) => Corvath.Engine.Diagnostics.LogText.Clean(s, 120);

    private static string DataFolder() => Corvath.Engine.Storage.DataPaths.Resolve(null);
}
