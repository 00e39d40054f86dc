namespace QovAdSdk;

/// <summary>
/// Where the start-up hands over to the analytics SDK. The analytics stand-in assigns the two handlers;
/// until it does, the calls only remember what was asked (reports and tests read that).
/// </summary>
public static class AnalyticsHook
{
    /// <summary>Starts the analytics SDK with a key.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Action<string>? StartHandler;
        public Action<string>? EventHandler;
        public string? StartedWithKey;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Action<string>? StartHandler { get => HeldState.StartHandler; set => HeldState.StartHandler = value; }

    /// <summary>Logs an event by name.</summary>
    public static Action<string>? EventHandler { get => HeldState.EventHandler; set => HeldState.EventHandler = value; }

    /// <summary>The key of the last start, or null when nothing started the SDK in this process.</summary>
    public static string? StartedWithKey { get => HeldState.StartedWithKey; private set => HeldState.StartedWithKey = value; }

    public static void Begin(string key)
    {
        StartedWithKey = key;
        StartHandler?.Invoke(key);
    }

    public static void LogEvent(string name) => EventHandler?.Invoke(name);

    public static void Reset()
    {
        StartHandler = null;
        EventHandler = null;
        StartedWithKey = null;
    }
}
