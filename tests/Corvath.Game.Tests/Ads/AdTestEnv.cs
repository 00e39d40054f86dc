using System.Security;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Ads;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>A platform the tests control: reachability, folders, resources, and the addresses opened.</summary>
internal sealed class FakeAdPlatform : IAdPlatform
{
    public string AppIdentifier { get; set; } = "com.corvath.shooter";
    public string DisplayName => "Corvath";
    public bool IsNetworkReachable { get; set; } = true;
    public string ShippedFilesPath { get; set; } = "";
    public string PersistentDataPath { get; set; } = "";
    public Dictionary<string, string> Resources { get; } = new();
    public List<string> Opened { get; } = new();
    public int KeepScreenOnCalls;

    public string? ReadTextResource(string name) => Resources.TryGetValue(name, out var t) ? t : null;

    public bool OpenUrl(string address)
    {
        if (!AdUrlAllowList.IsAllowed(address)) return false;
        Opened.Add(address);
        return true;
    }

    public void KeepScreenOn() => KeepScreenOnCalls++;
}

/// <summary>
/// Fresh ad SDK state for one test: the process-wide statics reset, a fake platform over temporary folders,
/// and a headless engine (whose preferences and log the SDK writes to).
/// </summary>
internal sealed class AdTestEnv : HeadlessWorld, IDisposable
{
    public readonly FakeAdPlatform Platform = new();
    public readonly string Root = Path.Combine(Path.GetTempPath(), "corvath-ads-" + Guid.NewGuid().ToString("N"));
    public AdTestEnv(bool debugLog = true)
    {
        AdProcessState.Reset();
        Platform.ShippedFilesPath = Directory.CreateDirectory(Path.Combine(Root, "StreamingAssets")).FullName;
        Platform.PersistentDataPath = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        AdPlatform.Current = Platform;
        AdSettings.DebugMode = debugLog;
        UtilsQovSdk.isDebugOn = debugLog;
    }

    public bool Logged(string line) => Engine.Log.Contains(line);

    /// <summary>Builds scenes "Startup" (position 0) and "Next", and loads the first.</summary>
    public void LoadScenes(Action<Scene> startup, Action<Scene>? next = null)
    {
        Engine.Scenes.Add("Startup", startup);
        Engine.Scenes.Add("Next", s => next?.Invoke(s));
        Open(0);
    }

    /// <summary>
    /// Steps frames until the condition holds, sleeping a little each frame so that requests on other threads
    /// progress while game time runs; false after <paramref name="realSeconds"/>.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float realSeconds = 10f) => StepUntil(condition, realSeconds, pauseMs: 2);

    /// <summary>
    /// As <see cref="StepUntil(Func{bool}, float)"/>, pausing <paramref name="pauseMs"/> each frame: 0 runs game time as
    /// fast as the frames go, for waits that no longer depend on other threads (a request that never answers).
    /// </summary>
    public bool StepUntil(Func<bool> condition, float realSeconds, int pauseMs)
    {
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
        return condition();
    }

    public void WriteLocalDocument(string plainXml, string? passphrase = null, string? fileName = null) =>
        File.WriteAllText(Path.Combine(Platform.ShippedFilesPath, fileName ?? Platform.AppIdentifier + ".xml"),
            LocalDocumentCipher.Encrypt(plainXml, passphrase ?? AdSettings.Passphrase));

    public void Dispose()
    {
        AdProcessState.Reset();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Configuration documents for tests: every attribute with a recognisable value, some changed or left out.</summary>
internal static class AdDocs
{
    /// <summary>Plain (unscrambled) values of the seven scrambled identifiers.</summary>
    public static readonly (string Attribute, string Plain)[] Scrambled =
    [
        ("AdmobBanner", "banner-plain-01"), ("AdmobInter", "inter-plain-002"), ("LeadboltAppTrackerID", "leadbolt-77"),
        ("HeyZapPublisherKey", "heyzap-key-xyz"), ("GoogleAnalyticsID", "GA-1234-5"), ("UnityAdID", "unity-ad-9"),
        ("StartApp", "startapp-303"),
    ];

    public static Dictionary<string, string> Attributes(string tag = "")
    {
        var a = new Dictionary<string, string>();
        foreach (var (attr, plain) in Scrambled) a[attr] = KorvaneAds.decryptID(plain + tag);
        a["BackFillEnabled"] = "true";
        foreach (char p in "ABCDE") a["Package" + p] = $"http://127.0.0.1:9/icons/com.example.game{p}{tag}.png";
        a["FlurryID"] = "FLURRY" + tag;
        a["ShowNewVersionDialog"] = "0";
        a["ShowMiniAdIconOnGameStart"] = "1";
        a["LoadingWaitTimeOnGameStart"] = "3.5";
        a["ForceDownloadNewGameOnCancelButtonClick"] = "0";
        a["EnableDelayForbuttonsOnDialogs"] = "1";
        a["EnableDelayForLevelSelectionLoadingPanel"] = "0";
        a["ShowBigBannerOnGameStart"] = "1";
        a["ShowBigBannerOnMainMenu"] = "0";
        a["AdMobAppID"] = "admob-app" + tag;
        foreach (string id in PlacementIds) a[id] = id.TrimStart('_') + tag;
        a["xmlURL"] = "http://127.0.0.1:9/remote" + tag + ".xml";
        return a;
    }

    public static readonly string[] PlacementIds =
    [
        "_bannerAdUnitId", "_bannerAdUnit2Id", "_BigBannerAdUnitId", "_interstitialOnSelectionId", "_interstitialOnGpEndId",
        "_interstitialOnExit", "_VideoOnRewardId", "_NativeAdID",
    ];

    public static string Ids(Dictionary<string, string> attributes)
    {
        var sb = new System.Text.StringBuilder("<IDs");
        foreach (var (k, v) in attributes) sb.Append(' ').Append(k).Append("=\"").Append(SecurityElement.Escape(v)).Append('"');
        return sb.Append(" />").ToString();
    }

    public static string Document(params Dictionary<string, string>[] idsElements) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><AdConfig>" + string.Concat(idsElements.Select(Ids)) + "</AdConfig>";

    public static string Full(string tag = "") => Document(Attributes(tag));

    public static string Without(string attribute)
    {
        var a = Attributes();
        a.Remove(attribute);
        return Document(a);
    }
}
