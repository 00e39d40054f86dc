namespace QovAdSdk;

/// <summary>
/// Where the start-up hands over to the analytics SDK. The analytics stand-in assigns the two handlers;
/// until it does, the calls only remember what was asked (reports and tests read that).
/// </summary>
public static class AnalyticsHook
{
    /// <summary>Starts the analytics SDK with a key.</summary>
    public static Action<string>? StartHandler;

    /// <summary>Logs an event by name.</summary>
    public static Action<string>? EventHandler;

    /// <summary>The key of the last start, or null when nothing started the SDK in this process.</summary>
    public static string? StartedWithKey { get; private set; }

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
