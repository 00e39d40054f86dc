using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine;
using QovAdSdk;

namespace Corvath.Game.Ads;

/// <summary>
/// Start-up scene: reads the enciphered local document (it names the remote configuration document),
/// then configures the ad SDK, which starts the download. Receives the download's outcome.
/// </summary>
public sealed class GameStartScript : QOVNetworkHandlerDelegate, IStartHook
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string BundleIdentifier = "";
        public string MoreApps = "";
        public string xmlURL = "";
        public NetworkHandler? networkobj;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string BundleIdentifier { get => HeldState.BundleIdentifier; set => HeldState.BundleIdentifier = value; }
    public static string MoreApps { get => HeldState.MoreApps; set => HeldState.MoreApps = value; }
    public static string xmlURL { get => HeldState.xmlURL; set => HeldState.xmlURL = value; }
    public static NetworkHandler? networkobj { get => HeldState.networkobj; set => HeldState.networkobj = value; }

    /// <summary>Where the local document is: streaming-assets folder + "/" + identifier + ".xml".</summary>
    public string filePath = "";

    public void OnStarted()
    {
        var platform = AdPlatform.Current;
        BundleIdentifier = platform.AppIdentifier;
        filePath = platform.ShippedFilesPath + "/" + BundleIdentifier + ".xml";
        MoreApps = AdSettings.DeveloperPage;

        networkobj = new NetworkHandler(this);

        Preferences.SetString("BundleIdentifier", BundleIdentifier);
        Preferences.SetString("MoreApps", MoreApps);

        if (KorvaneAds.IsInitialised) return; // the start-up scene was entered again

        if (!ReadLocalDocuments(platform.ShippedFilesPath)) return;
        if (AdSettings.RemoteDocumentAddress is { } overridden) xmlURL = overridden;

        platform.KeepScreenOn();
        KorvaneAds.setConfig(AdSettings.DebugMode, BundleIdentifier, platform.DisplayName, "1", networkobj, 1);
    }

    public override void NetworkCallSuccess(string data) => KorvaneAds.init(data);

    public override void NetworkCallFailure(string errorMsg) => KorvaneAds.init(null);

    /// <summary>
    /// Deciphers and parses every file of the folder whose name holds the identifier (and not "meta"); entries
    /// that are no regular file (a named pipe, a device, a link to one) are passed over with a warning.
    /// False when one of them cannot be read: the start-up reading stops and the SDK stays unconfigured.
    /// </summary>
    internal static bool ReadLocalDocuments(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"QOV SDK: the streaming-assets folder cannot be listed ({e.Message}); no ad configuration.");
            return false;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            if (!name.Contains(BundleIdentifier, StringComparison.Ordinal) || name.Contains("meta", StringComparison.Ordinal)) continue;
            if (!ShippedFile.IsRegular(file))
            {
                Log.Warn($"QOV SDK: {DesktopAdPlatform.Shorten(name)} in the streaming-assets folder is not a regular file; passed over.");
                continue;
            }
            if (!ReadLocalDocument(file)) return false;
        }
        return true;
    }

    /// <summary>
    /// Reads and deciphers the local documents of <paramref name="folder"/> ahead of the start-up scene, on a worker
    /// thread, saying nothing: the start-up reads them again as always, and finds the deciphering done and the
    /// readers warmed. Best effort: anything that fails here fails again, and is reported, at start-up.
    /// </summary>
    internal static void ReadAhead(string folder, string identifier, string passphrase, int maxBytes)
    {
        try
        {
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (string file in files)
            {
                string name = Path.GetFileName(file);
                if (!name.Contains(identifier, StringComparison.Ordinal) || name.Contains("meta", StringComparison.Ordinal)) continue;
                if (!ShippedFile.IsRegular(file) || ShippedFile.ReadText(file, maxBytes) is not { } text) continue;
                // Once per process in effect: an engine made later (tests make many) finds the same text deciphered.
                if (LocalDocumentCipher.DecryptAhead(text, passphrase, out string plain) && plain.Length > 0 && plain.Length <= maxBytes)
                    AdXml.WarmUp(plain, maxBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
    }

    private static bool ReadLocalDocument(string file)
    {
        string cipherText;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > AdSettings.MaxDocumentBytes)
            {
                Log.Warn($"QOV SDK: the local document {DesktopAdPlatform.Shorten(info.Name)} is larger than {AdSettings.MaxDocumentBytes} bytes; not read.");
                return false;
            }
            if (ShippedFile.ReadText(file, AdSettings.MaxDocumentBytes) is not { } text)
            {
                Log.Warn($"QOV SDK: the local document {DesktopAdPlatform.Shorten(info.Name)} is larger than {AdSettings.MaxDocumentBytes} bytes; not read.");
                return false;
            }
            cipherText = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"QOV SDK: the local document cannot be read ({e.Message}).");
            return false;
        }
        string plain = LocalDocumentCipher.Decrypt(cipherText, AdIDs.Cipher_Passwords);
        if (plain.Length == 0) Log.Warn($"QOV SDK: the local document {DesktopAdPlatform.Shorten(Path.GetFileName(file))} does not decipher.");
        var root = KorvaneAds.temp_parsingxml(plain);
        if (root is null) return false;
        foreach (var ids in AdXml.IdsElements(root))
        {
            if (ids.Attribute("xmlURL") is not { } a)
            {
                Log.Warn("QOV SDK: the local document has no \"xmlURL\"; reading stopped there.");
                return false;
            }
            xmlURL = a.Value;
        }
        return true;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void ResetStatics()
    {
        BundleIdentifier = MoreApps = xmlURL = "";
        networkobj = null;
    }
}
