using Corvath.Game.Ads;
using Corvath.Game.Tests.Flow;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

public class FacadeIdentifierTests
{
    [Fact]
    public void TheFacadePlacesTheAcceptedDocumentsUnitsEvenWhenItWasCalledWhileTheDocumentWasStillLoading()
    {
        AdProcessState.Reset();
        var f = new FlowFixture(withAdIds: false);
        try
        {
            // The start-up screen hides the big banner on every GUI pass while the document downloads.
            MoPubAds.hideBigBanner();
            Assert.Equal("", MoPubAds._interstitialOnGpEndId);

            KorvaneAds.packageName = GameSetup.ApplicationId;
            KorvaneAds.init(null); // the download failed: the built-in document is accepted
            Assert.NotEqual("", AdIDs._interstitialOnGpEndId);

            MoPubAds.hideBigBanner(); // the start-up's next GUI pass
            MoPubAds.showAd(MoPubAds._interstitialOnGpEndId);
            Assert.Equal(AdIDs._interstitialOnGpEndId, MoPubAds._interstitialOnGpEndId);
            Assert.Equal(AdIDs._bannerAdUnitId, MoPubAds._bannerAdUnitId);
            Assert.Equal(AdIDs._BigBannerAdUnitId, MoPubAds._BigBannerAdUnitId);
            Assert.Contains("showAd:" + AdIDs._interstitialOnGpEndId, f.Ads);

            // Once copied from an accepted document, the units stay fixed for the process.
            string first = MoPubAds._interstitialOnGpEndId;
            AdIDs._interstitialOnGpEndId = "changed-later";
            MoPubAds.showAd(MoPubAds._interstitialOnGpEndId);
            Assert.Equal(first, MoPubAds._interstitialOnGpEndId);
        }
        finally
        {
            AdProcessState.Reset();
            FlowFixture.ResetProcessState();
        }
    }
}
