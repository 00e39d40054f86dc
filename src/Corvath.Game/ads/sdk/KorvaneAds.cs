using System.Text;
using System.Xml.Linq;
using Corvath.Engine.Diagnostics;

namespace QovAdSdk;

/// <summary>Receives the reward of a watched rewarded video.</summary>
public interface IuserInIcentivizedCallback
{
    void incentivizeUsers();
}

/// <summary>
/// The ad SDK's entry: configured once at start-up, it accepts the first configuration document that arrives
/// (downloaded or built in), fills <see cref="AdIDs"/> from it and keeps the cross-promotion packages.
/// Process-wide static state; every failure is logged and leaves the values it could not read empty.
/// </summary>
public static partial class KorvaneAds
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string packageName = "";
        public string dataObj = "";
        public bool isDataRead;
        public XElement? xmlObj;
        public bool HaltEverything;
        public bool isBackFilledEnabled = true;
        public string PackageA = "";
        public string PackageB = "";
        public string PackageC = "";
        public string PackageD = "";
        public string PackageE = "";
        public string[] arrpackages = ["", "", "", "", ""];
        public string CrossPromoPackages = "";
        public string xmlURL = "";
        public int Current_ScreenOrientation;
        public IuserInIcentivizedCallback? callbackObj;
        public bool IsInitialised;
        public string AppName = "";
        public string AppBundleVersion = "";
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string packageName { get => HeldState.packageName; set => HeldState.packageName = value; }
    public static string dataObj { get => HeldState.dataObj; set => HeldState.dataObj = value; }
    public static bool isDataRead { get => HeldState.isDataRead; set => HeldState.isDataRead = value; }
    public static XElement? xmlObj { get => HeldState.xmlObj; set => HeldState.xmlObj = value; }
    public static bool HaltEverything { get => HeldState.HaltEverything; set => HeldState.HaltEverything = value; }
    public static bool isBackFilledEnabled { get => HeldState.isBackFilledEnabled; set => HeldState.isBackFilledEnabled = value; }
    public static string PackageA { get => HeldState.PackageA; set => HeldState.PackageA = value; }
    public static string PackageB { get => HeldState.PackageB; set => HeldState.PackageB = value; }
    public static string PackageC { get => HeldState.PackageC; set => HeldState.PackageC = value; }
    public static string PackageD { get => HeldState.PackageD; set => HeldState.PackageD = value; }
    public static string PackageE { get => HeldState.PackageE; set => HeldState.PackageE = value; }
    public static string[] arrpackages { get => HeldState.arrpackages; set => HeldState.arrpackages = value; }
    public static string CrossPromoPackages { get => HeldState.CrossPromoPackages; set => HeldState.CrossPromoPackages = value; }
    public static string xmlURL { get => HeldState.xmlURL; set => HeldState.xmlURL = value; }
    public static int Current_ScreenOrientation { get => HeldState.Current_ScreenOrientation; set => HeldState.Current_ScreenOrientation = value; }
    public static IuserInIcentivizedCallback? callbackObj { get => HeldState.callbackObj; set => HeldState.callbackObj = value; }

    /// <summary>Set once <see cref="init"/> has run in this process.</summary>
    public static bool IsInitialised { get => HeldState.IsInitialised; private set => HeldState.IsInitialised = value; }

    // Kept for the SDK's networks; the game does not read them.
    public static string AppName { get => HeldState.AppName; set => HeldState.AppName = value; }
    public static string AppBundleVersion { get => HeldState.AppBundleVersion; set => HeldState.AppBundleVersion = value; }

    public static void setConfig(bool debugMode, string mpackageName, string AppName, string AppBundleVersion,
        NetworkHandler? networkHandObj, int screen_Orientation)
    {
        Current_ScreenOrientation = screen_Orientation;
        HaltEverything = !UtilsQovSdk.isInternetConnected();
        UtilsQovSdk.isDebugOn = debugMode;
        if (HaltEverything)
        {
            Log.Info("QOV SDK::Internet not Available. Dont Expect any ads.");
            return;
        }
        KorvaneAds.AppName = AppName ?? "";
        KorvaneAds.AppBundleVersion = AppBundleVersion ?? "";
        packageName = mpackageName ?? "";
        if (networkHandObj is not null) networkHandObj.Package = packageName;
    }

    /// <summary>Accepts the downloaded text, or reads the built-in document when <paramref name="data"/> is null.</summary>
    public static void init(string? data)
    {
        if (!HaltEverything)
        {
            if (data is null) readDataLocally();
            else if (!isDataRead)
            {
                setDataObj(data);
                // A download that is no readable document is a failed download: accepting it would leave every
                // identifier empty and the start-up screen waiting out its limit.
                if (xmlObj is null)
                {
                    Log.Warn("QOV SDK: the downloaded configuration document could not be read; reading the built-in one.");
                    isDataRead = false;
                    readDataLocally();
                }
            }
            else setDataObj(data);
        }
        IsInitialised = true;
    }

    public static void readDataLocally()
    {
        if (isDataRead)
        {
            UtilsQovSdk.log("Data Already Set");
            return;
        }
        UtilsQovSdk.log("Error reading file from network: REading Locally");
        string? text = AdPlatform.Current.ReadTextResource(packageName);
        if (text is null)
        {
            // A missing resource is no document at all: nothing is accepted, a later one still may be.
            Log.Warn($"QOV SDK: no built-in configuration document named '{DesktopAdPlatform.Shorten(packageName)}'.");
            return;
        }
        if (text.Length > 0) setDataObj(text);
        else UtilsQovSdk.log(packageName + ".xml not found or not readable");
        isDataRead = true;
    }

    public static void setDataObj(string obj)
    {
        if (HaltEverything) return;
        UtilsQovSdk.log("Setting Data for Parsing.");
        if (isDataRead)
        {
            UtilsQovSdk.log("Data Already Set...");
            return;
        }
        dataObj = obj ?? "";
        isDataRead = true;
        ParseJson();
        UtilsQovSdk.log("Successfully Read::::");
    }

    /// <summary>Parses <see cref="dataObj"/> (no document type definitions, size capped) and reads its identifiers.</summary>
    public static void ParseJson()
    {
        xmlObj = AdXml.TryParse(dataObj, "configuration document");
        if (xmlObj is not null) getIDs();
    }

    /// <summary>Parses a document without accepting it (the start-up's local document goes this way too).</summary>
    public static XElement? temp_parsingxml(string obj) => AdXml.TryParse(obj, "configuration document");

    /// <summary>
    /// Unscrambles one identifier: the first character stays, the characters after it swap in pairs,
    /// and of an even-length value the last character stays too. Fewer than 5 characters give "".
    /// </summary>
    public static string decryptID(string? val)
    {
        int n = val?.Length ?? 0;
        if (val is null || n < 5)
        {
            UtilsQovSdk.log("Unable to Decrypt ID. Please verify the Encrypted IDs.");
            return "";
        }
        int middleEnd = n % 2 == 1 ? n : n - 1; // exclusive end of the middle
        var sb = new StringBuilder(n);
        sb.Append(val[0]);
        for (int i = 1; i + 1 < middleEnd; i += 2)
            sb.Append(val[i + 1]).Append(val[i]);
        if (n % 2 == 0) sb.Append(val[n - 1]);
        return sb.ToString();
    }

    public static void InitializeAllAdNetworks() => UtilsQovSdk.setAdID("StartAppID", AdIDs.StartAppID);

    public static string getaddsurlpackage() => arrpackages[0];
    public static string getaddsurlpackage2() => arrpackages[1];
    public static string getaddsurlpackage3() => arrpackages[2];
    public static string getaddsurlpackage4() => arrpackages[3];
    public static string getaddsurlpackage5() => arrpackages[4];

    public static void VideoAdRewardedEvent(int amount)
    {
        if (callbackObj is not null) callbackObj.incentivizeUsers();
        else UtilsQovSdk.log("Video rewarded (" + amount + "), but no receiver is set.");
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        packageName = dataObj = CrossPromoPackages = xmlURL = AppName = AppBundleVersion = "";
        isDataRead = HaltEverything = false;
        IsInitialised = false;
        xmlObj = null;
        isBackFilledEnabled = true;
        PackageA = PackageB = PackageC = PackageD = PackageE = "";
        arrpackages = ["", "", "", "", ""];
        Current_ScreenOrientation = 0;
        callbackObj = null;
    }
}
