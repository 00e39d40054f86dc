/*
 * Copies the attributes of the accepted document into AdIDs, the package fields of KorvaneAds and
 * the stored preferences. ParseJson sets xmlObj and then calls getIDs, which runs ReadIds on one
 * "IDs" element after another and finally InitializeAllAdNetworks. Required and Optional decide
 * what an absent attribute means: the first throws MissingAttributeException, which getIDs
 * catches, and the second keeps the current value. Values are written as they are read, with no
 * rollback, so the order of the lines in ReadIds decides what a faulty document leaves behind.
 */
using System.Xml.Linq;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace QovAdSdk;

public static partial class KorvaneAds
{
    /// <summary>A required attribute is missing: the reading of the document stops where it is.</summary>
    private sealed class MissingAttributeException(string name) : Exception(name)
    {
        /// <summary>
        /// The bare attribute name, which getIDs puts into its warning.
        /// </summary>
        public string Attribute { get; } = name;
    }

    /// <summary>
    /// Each name serves both as the attribute looked up and as the preference key written, so
    /// renaming one changes both sides.
    /// </summary>
    private static readonly string[] HideInAppKeys =
        ["HideInAppPannelOnMainMenu", "HideInAppPannelOnMissionSelection", "HideInAppPannelOnLevelSelection"];

    /// <summary>
    /// Reads every "IDs" child of the accepted document in document order (the last one decides), then stores
    /// the networks' keys. A missing required attribute ends the reading there: what was copied stays,
    /// nothing after it is read, and the networks are not initialised.
    /// </summary>
    public static void getIDs()
    {
        // ParseJson already checks this, but the method is public and can be called before a
        // document has been accepted.
        if (xmlObj is null) return;
        try
        {
            // With no "IDs" child the loop does nothing and the networks step below still runs,
            // using the values already held.
            foreach (var ids in AdXml.IdsElements(xmlObj)) ReadIds(ids);
        }
        catch (MissingAttributeException e)
        {
            Log.Warn($"QOV SDK: the configuration document has no \"{e.Attribute}\"; reading stopped there.");
            return;
        }
        // Comes after the loop so that it stores the StartAppID of the last element, not of an
        // earlier one.
        InitializeAllAdNetworks();
    }

    private static void ReadIds(XElement ids)
    {
        // Only a missing attribute throws. One that is present but shorter than 5 characters
        // becomes "" and the reading goes on. As an example of the reordering, "abcdef" becomes
        // "acbedf".
        AdIDs.AdmobBannerID = decryptID(Required(ids, "AdmobBanner"));
        AdIDs.AdmobInterID = decryptID(Required(ids, "AdmobInter"));
        AdIDs.LeadboltAppTrackerID = decryptID(Required(ids, "LeadboltAppTrackerID"));
        AdIDs.HeyZapPublisherKey = decryptID(Required(ids, "HeyZapPublisherKey"));
        AdIDs.GoogleAnalyticsID = decryptID(Required(ids, "GoogleAnalyticsID"));
        AdIDs.UnityAdID = decryptID(Required(ids, "UnityAdID"));
        AdIDs.StartAppID = decryptID(Required(ids, "StartApp"));

        // A single lower-case "t" anywhere in the value turns this on: "true" does, "false" and
        // "0" do not.
        isBackFilledEnabled = Required(ids, "BackFillEnabled").Contains('t');

        UtilsQovSdk.log("QOV SDK IDs: AdmobBanner " + AdIDs.AdmobBannerID + ", AdmobInter " + AdIDs.AdmobInterID
            + ", LeadboltAppTrackerID " + AdIDs.LeadboltAppTrackerID + ", HeyZapPublisherKey " + AdIDs.HeyZapPublisherKey
            + ", GoogleAnalyticsID " + AdIDs.GoogleAnalyticsID + ", UnityAdID " + AdIDs.UnityAdID
            + ", StartApp " + AdIDs.StartAppID + ", BackFillEnabled " + isBackFilledEnabled);

        // Joins the five packages as "A*B*C*D*E". Being set this early, the joined text is already
        // new when a later missing attribute leaves PackageA to PackageE at their former values.
        CrossPromoPackages = Required(ids, "PackageA") + "*" + Required(ids, "PackageB") + "*" + Required(ids, "PackageC")
            + "*" + Required(ids, "PackageD") + "*" + Required(ids, "PackageE");
        UtilsQovSdk.log("QOV SDK cross-promotion packages: " + CrossPromoPackages);

        // Passing the current value as the fallback lets elements add up: if the first has
        // FlurryID "x" and the second has none, "x" remains.
        AdIDs.FlurryID = Optional(ids, "FlurryID", AdIDs.FlurryID);
        AdIDs.ShowNewVersionDialog = Optional(ids, "ShowNewVersionDialog", AdIDs.ShowNewVersionDialog);
        AdIDs.ShowMiniAdIconOnGameStart = Optional(ids, "ShowMiniAdIconOnGameStart", AdIDs.ShowMiniAdIconOnGameStart);
        AdIDs.LoadingWaitTimeOnGameStart = Optional(ids, "LoadingWaitTimeOnGameStart", AdIDs.LoadingWaitTimeOnGameStart);
        AdIDs.ForceDownloadNewGameOnCancelButtonClick = Optional(ids, "ForceDownloadNewGameOnCancelButtonClick", AdIDs.ForceDownloadNewGameOnCancelButtonClick);
        AdIDs.EnableDelayForbuttonsOnDialogs = Optional(ids, "EnableDelayForbuttonsOnDialogs", AdIDs.EnableDelayForbuttonsOnDialogs);
        AdIDs.EnableDelayForLevelSelectionLoadingPanel = Optional(ids, "EnableDelayForLevelSelectionLoadingPanel", AdIDs.EnableDelayForLevelSelectionLoadingPanel);
        AdIDs.ShowBigBannerOnGameStart = Optional(ids, "ShowBigBannerOnGameStart", AdIDs.ShowBigBannerOnGameStart);
        AdIDs.ShowBigBannerOnMainMenu = Optional(ids, "ShowBigBannerOnMainMenu", AdIDs.ShowBigBannerOnMainMenu);

        // An absent attribute leaves the stored preference untouched. A present one is normalised,
        // so "1" stores "1" and anything else, such as "true" or "", stores "0".
        foreach (string key in HideInAppKeys)
            if (ids.Attribute(key) is { } hide) Preferences.SetString(key, hide.Value == "1" ? "1" : "0");

        AdIDs.AdMobAppID = Optional(ids, "AdMobAppID", AdIDs.AdMobAppID);

        AdIDs._bannerAdUnitId = Required(ids, "_bannerAdUnitId");
        AdIDs._bannerAdUnit2Id = Optional(ids, "_bannerAdUnit2Id", AdIDs._bannerAdUnit2Id);
        AdIDs._BigBannerAdUnitId = Required(ids, "_BigBannerAdUnitId");
        AdIDs._interstitialOnSelectionId = Required(ids, "_interstitialOnSelectionId");
        AdIDs._interstitialOnGpEndId = Required(ids, "_interstitialOnGpEndId");
        AdIDs._interstitialOnExit = Required(ids, "_interstitialOnExit");
        AdIDs._VideoOnRewardId = Required(ids, "_VideoOnRewardId");
        AdIDs._NativeAdID = Required(ids, "_NativeAdID");

        // These cannot throw, since the same five attributes were already required for the joined
        // text above.
        PackageA = Required(ids, "PackageA");
        PackageB = Required(ids, "PackageB");
        PackageC = Required(ids, "PackageC");
        PackageD = Required(ids, "PackageD");
        PackageE = Required(ids, "PackageE");

        xmlURL = Required(ids, "xmlURL");

        // Replaced as a whole and last, so the getaddsurlpackage methods see the former five or
        // the new five. They index 0 to 4, so the array needs five entries in this order.
        arrpackages = [PackageA, PackageB, PackageC, PackageD, PackageE];
    }

    /// <summary>
    /// Names match case-sensitively. An attribute written as "" counts as present and is returned
    /// as it is.
    /// </summary>
    private static string Required(XElement ids, string name) =>
        ids.Attribute(name)?.Value ?? throw new MissingAttributeException(name);

    private static string Optional(XElement ids, string name, string current) =>
        ids.Attribute(name) is { } a ? a.Value : current;
}
