/*
 * Checks how KorvaneAds.init turns a configuration document into the static members of AdIDs and
 * KorvaneAds and into stored preferences. Those statics are process-wide, so a test creates an
 * AdTestEnv first to reset them, then passes init a document, mostly one built by AdDocs, and
 * reads the statics back. Attributes are copied in a fixed order, and an accepted document shuts
 * out later ones, so the fields that are filled show how far a reading got and which document
 * supplied it.
 */
using Corvath.Engine.Storage;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

public class ConfigDocumentTests
{
    [Fact]
    public void AFullDocumentFillsEveryIdentifierAndPackage()
    {
        using var env = new AdTestEnv();
        KorvaneAds.init(AdDocs.Full());

        // AdDocs puts the first seven identifiers through decryptID before writing them, so plain
        // text here proves that init unscrambled them. The values from FlurryID on are written as
        // they stand.
        Assert.Equal("banner-plain-01", AdIDs.AdmobBannerID);
        Assert.Equal("inter-plain-002", AdIDs.AdmobInterID);
        Assert.Equal("leadbolt-77", AdIDs.LeadboltAppTrackerID);
        Assert.Equal("heyzap-key-xyz", AdIDs.HeyZapPublisherKey);
        Assert.Equal("GA-1234-5", AdIDs.GoogleAnalyticsID);
        Assert.Equal("unity-ad-9", AdIDs.UnityAdID);
        Assert.Equal("startapp-303", AdIDs.StartAppID);
        Assert.Equal("FLURRY", AdIDs.FlurryID);
        Assert.Equal("0", AdIDs.ShowNewVersionDialog);
        Assert.Equal("1", AdIDs.ShowMiniAdIconOnGameStart);
        Assert.Equal("3.5", AdIDs.LoadingWaitTimeOnGameStart);
        Assert.Equal("0", AdIDs.ForceDownloadNewGameOnCancelButtonClick);
        Assert.Equal("1", AdIDs.EnableDelayForbuttonsOnDialogs);
        Assert.Equal("0", AdIDs.EnableDelayForLevelSelectionLoadingPanel);
        Assert.Equal("1", AdIDs.ShowBigBannerOnGameStart);
        Assert.Equal("0", AdIDs.ShowBigBannerOnMainMenu);
        Assert.Equal("admob-app", AdIDs.AdMobAppID);
        string[] placements =
        [
            AdIDs._bannerAdUnitId, AdIDs._bannerAdUnit2Id, AdIDs._BigBannerAdUnitId, AdIDs._interstitialOnSelectionId,
            AdIDs._interstitialOnGpEndId, AdIDs._interstitialOnExit, AdIDs._VideoOnRewardId, AdIDs._NativeAdID,
        ];
        // Each placement's value is its attribute name without the leading underscore, so
        // _NativeAdID must hold NativeAdID. Comparing in the order of PlacementIds catches two
        // fields that were swapped.
        Assert.Equal(AdDocs.PlacementIds.Select(p => p.TrimStart('_')), placements);

        string[] packages = "ABCDE".Select(p => $"http://127.0.0.1:9/icons/com.example.game{p}.png").ToArray();
        Assert.Equal(packages, new[] { KorvaneAds.PackageA, KorvaneAds.PackageB, KorvaneAds.PackageC, KorvaneAds.PackageD, KorvaneAds.PackageE });
        Assert.Equal(packages, new[]
        {
            KorvaneAds.getaddsurlpackage(), KorvaneAds.getaddsurlpackage2(), KorvaneAds.getaddsurlpackage3(),
            KorvaneAds.getaddsurlpackage4(), KorvaneAds.getaddsurlpackage5(),
        });
        Assert.Equal(string.Join("*", packages), KorvaneAds.CrossPromoPackages);
        Assert.Equal("http://127.0.0.1:9/remote.xml", KorvaneAds.xmlURL);
        Assert.True(KorvaneAds.isDataRead);
        Assert.Equal("startapp-303", Preferences.GetString("StartAppID"));
        Assert.True(env.Logged("Setting Data for Parsing."));
        Assert.True(env.Logged("Successfully Read::::"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("on-at-start", true)] // any "t" counts
    [InlineData("false", false)]
    [InlineData("no", false)]
    [InlineData("True", false)] // only a lower-case "t" counts
    [InlineData("", false)]
    public void BackFillIsOnWhenTheValueContainsAT(string value, bool expected)
    {
        using var env = new AdTestEnv();
        var a = AdDocs.Attributes();
        a["BackFillEnabled"] = value;
        KorvaneAds.init(AdDocs.Document(a));
        Assert.Equal(expected, KorvaneAds.isBackFilledEnabled);
    }

    [Theory]
    [InlineData("1", "1")]
    [InlineData("yes", "0")]
    [InlineData("0", "0")]
    [InlineData(null, null)]
    public void HideInAppSwitchesAreStoredAsOneOrZero(string? value, string? stored)
    {
        using var env = new AdTestEnv();
        var a = AdDocs.Attributes();
        // AdDocs.Attributes contains none of these switches, so a null value leaves them out of
        // the document. The checks below then expect no key at all, which differs from a stored 0.
        if (value is not null)
            foreach (var k in new[] { "HideInAppPannelOnMainMenu", "HideInAppPannelOnMissionSelection", "HideInAppPannelOnLevelSelection" })
                a[k] = value;
        KorvaneAds.init(AdDocs.Document(a));
        foreach (var k in new[] { "HideInAppPannelOnMainMenu", "HideInAppPannelOnMissionSelection", "HideInAppPannelOnLevelSelection" })
        {
            Assert.Equal(stored is not null, Preferences.HasKey(k));
            if (stored is not null) Assert.Equal(stored, Preferences.GetString(k));
        }
    }

    [Fact]
    public void OfTwoIdsElementsTheSecondDecides_AndAbsentOptionalsKeepTheFirstsValues()
    {
        using var env = new AdTestEnv();
        var second = AdDocs.Attributes("2");
        second.Remove("FlurryID");
        KorvaneAds.init(AdDocs.Document(AdDocs.Attributes("1"), second));
        // The tag is appended before scrambling: banner-plain-01 with tag 2 becomes
        // banner-plain-012, so the last character tells which element supplied a value.
        Assert.Equal("banner-plain-012", AdIDs.AdmobBannerID);
        Assert.Equal("NativeAdID2", AdIDs._NativeAdID);
        Assert.Equal("http://127.0.0.1:9/icons/com.example.gameB2.png", KorvaneAds.getaddsurlpackage2());
        Assert.Equal("FLURRY1", AdIDs.FlurryID);
    }

    [Theory]
    // missing attribute, a field copied before it, a field after it that stays empty
    [InlineData("AdmobBanner", null, "StartAppID")]
    [InlineData("StartApp", "UnityAdID", "FlurryID")]
    [InlineData("BackFillEnabled", "StartAppID", "FlurryID")]
    [InlineData("PackageC", "StartAppID", "FlurryID")]
    [InlineData("_bannerAdUnitId", "AdMobAppID", "_BigBannerAdUnitId")]
    [InlineData("_interstitialOnExit", "_interstitialOnGpEndId", "_VideoOnRewardId")]
    [InlineData("_NativeAdID", "_VideoOnRewardId", "PackageA")]
    [InlineData("xmlURL", "PackageE", "arrpackages")]
    public void AMissingRequiredAttributeStopsTheReadingThere(string missing, string? before, string after)
    {
        using var env = new AdTestEnv();
        KorvaneAds.init(AdDocs.Without(missing));

        // What was copied before the gap is kept, not rolled back: without StartApp, UnityAdID is
        // filled while FlurryID is still empty. A null here means the row names no earlier field
        // to check.
        if (before is not null) Assert.NotEqual("", Field(before));
        Assert.Equal("", Field(after));
        // This holds even in rows where AdIDs.StartAppID itself was filled, so the stored key
        // marks a complete reading, not just a parsed identifier.
        Assert.False(Preferences.HasKey("StartAppID")); // the networks are not initialised
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.Contains($"\"{missing}\""));
    }

    /// <summary>
    /// Names not listed here are looked up by reflection and must be static string properties of
    /// AdIDs; a misspelled one fails with a null reference. The arrpackages case joins the slots,
    /// so it is empty when no slot holds text.
    /// </summary>
    private static string Field(string name) => name switch
    {
        "PackageA" => KorvaneAds.PackageA,
        "PackageE" => KorvaneAds.PackageE,
        "arrpackages" => string.Concat(KorvaneAds.arrpackages),
        _ => (string)typeof(AdIDs).GetProperty(name)!.GetValue(null)!,
    };

    [Fact]
    public void TheFirstAcceptedDocumentWins()
    {
        using var env = new AdTestEnv();
        KorvaneAds.init(AdDocs.Full("1"));
        KorvaneAds.init(AdDocs.Full("2"));
        // A null document would otherwise fall back to the built-in one; after an accepted
        // document it must change nothing.
        KorvaneAds.init(null);
        Assert.Equal("FLURRY1", AdIDs.FlurryID);
        Assert.True(env.Logged("Data Already Set..."));
        Assert.True(env.Logged("Data Already Set"));
    }

    [Fact]
    public void WithoutADocumentTheBuiltInOneIsRead_AndAMissingOneLeavesRoomForALaterDocument()
    {
        using var env = new AdTestEnv();
        // Set by hand because setConfig is not called here; the built-in document is stored below
        // under the same identifier.
        KorvaneAds.packageName = env.Platform.AppIdentifier;
        KorvaneAds.init(null);
        Assert.False(KorvaneAds.isDataRead);
        Assert.True(env.Logged("Error reading file from network: REading Locally"));

        // Had the failed attempt counted as a reading, the next init would be turned away and
        // FlurryID would stay empty.
        env.Platform.Resources[env.Platform.AppIdentifier] = AdDocs.Full("R");
        KorvaneAds.init(null);
        Assert.Equal("FLURRYR", AdIDs.FlurryID);
        Assert.True(KorvaneAds.IsInitialised);
    }

    [Fact]
    public void WithoutNetworkTheSdkHaltsAndReadsNothing()
    {
        // Debug logging is off, so the message expected below has to reach the log without the
        // debug switches.
        using var env = new AdTestEnv(debugLog: false);
        env.Platform.IsNetworkReachable = false;
        KorvaneAds.setConfig(false, "com.corvath.shooter", "Corvath", "1", new NetworkHandler(), 1);
        KorvaneAds.init(AdDocs.Full());
        Assert.True(KorvaneAds.HaltEverything);
        Assert.True(env.Logged("QOV SDK::Internet not Available. Dont Expect any ads."));
        Assert.Equal("", AdIDs.FlurryID);
        // The orientation given to setConfig is kept even though the SDK has halted.
        Assert.Equal(1, KorvaneAds.Current_ScreenOrientation);
    }

    [Fact]
    public void TheShippedBuiltInDocumentIsComplete()
    {
        using var env = new AdTestEnv();
        // The real desktop platform is asked here, because the fake one starts with no resources
        // and would give null.
        string? text = new DesktopAdPlatform().ReadTextResource(GameSetup.ApplicationId);
        Assert.NotNull(text);
        KorvaneAds.init(text);
        Assert.True(Preferences.HasKey("StartAppID"), "every required attribute is there");
        Assert.NotEqual("", AdIDs.StartAppID);
        Assert.NotEqual("", AdIDs._interstitialOnSelectionId);
        // PackageFileName gives null for an address it refuses, so each shipped package must be an
        // http or https address ending in a usable file name.
        foreach (string package in KorvaneAds.arrpackages) Assert.NotNull(AdFileNames.PackageFileName(package));
    }
}
