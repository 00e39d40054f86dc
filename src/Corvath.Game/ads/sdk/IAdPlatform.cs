namespace QovAdSdk;

/// <summary>
/// What the ad SDK and the cross-promotion icons need from the application: identity, reachability,
/// the allow-listed opening of addresses, its folders and its text resources.
/// </summary>
public interface IAdPlatform
{
    /// <summary>The application identifier (names the local document and the built-in fallback).</summary>
    string AppIdentifier { get; }

    string DisplayName { get; }

    /// <summary>True when a carrier or local network connection is up.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Folder of the files shipped beside the game (the enciphered local document).</summary>
    string ShippedFilesPath { get; }

    /// <summary>Folder where the game may keep files between runs (the picture cache).</summary>
    string PersistentDataPath { get; }

    /// <summary>A text resource built into the game, or null when there is none of that name.</summary>
    string? ReadTextResource(string name);

    /// <summary>Opens an address when the allow-list admits it; false (and a log line) when refused.</summary>
    bool OpenUrl(string address);

    /// <summary>Keeps the screen from dimming while the game runs.</summary>
    void KeepScreenOn();
}

/// <summary>The platform the SDK talks to; tests put a fake in place and call <see cref="Reset"/> afterwards.</summary>
public static class AdPlatform
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public IAdPlatform? _current;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    private static IAdPlatform? _current { get => HeldState._current; set => HeldState._current = value; }

    public static IAdPlatform Current
    {
        get => _current ??= new DesktopAdPlatform();
        set => _current = value;
    }

    public static void Reset() => _current = null;
}
