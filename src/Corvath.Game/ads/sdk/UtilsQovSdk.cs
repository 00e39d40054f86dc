using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace QovAdSdk;

/// <summary>The SDK's helpers: its debug log, thin wrappers over the preference store, and reachability.</summary>
public static class UtilsQovSdk
{
    /// <summary>The SDK writes its own log lines only while this is on (the game turns it off).</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool isDebugOn;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool isDebugOn { get => HeldState.isDebugOn; set => HeldState.isDebugOn = value; }

    public const string appRateKey = "QOVAppRatedOrNot";

    /// <summary>One of the SDK's own log lines; dropped unless <see cref="isDebugOn"/>.</summary>
    public static void log(string text)
    {
        if (isDebugOn) Log.Info(text);
    }

    public static bool isInternetConnected() => AdPlatform.Current.IsNetworkReachable;

    public static void setBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
    public static bool getBool(string key) => Preferences.GetInt(key) == 1;
    public static void setString(string key, string value) => Preferences.SetString(key, value);
    public static string getString(string key) => Preferences.GetString(key);
    public static void setInt(string key, int value) => Preferences.SetInt(key, value);
    public static int getInt(string key) => Preferences.GetInt(key);
    public static void setAdID(string name, string id) => Preferences.SetString(name, id);
    public static string getAdID(string name) => Preferences.GetString(name);
    public static bool isRated() => Preferences.GetInt(appRateKey) == 1;
    public static void setRating() => Preferences.SetInt(appRateKey, 1);
}
