// Minimal stand-ins for the game-flow state and the ad placement facade, so the menus build and run
// before those classes arrive. Every member here has the name and signature the real class will have.

namespace Corvath.Game.Flow
{
    public static class GlobalScripts
    {
        // TEMP: replaced by the real class on merge
        public static int CurrLevelIndex;
    }
}

namespace Corvath.Game.Ads
{
    public static class MoPubAds
    {
        // TEMP: replaced by the real class on merge
        public static string _bannerAdUnitId = "";
        public static string _bannerAdUnitId2 = "";
        public static string _BigBannerAdUnitId = "";
        public static string _interstitialOnSelectionId = "";
        public static string _interstitialOnGpEndId = "";
        public static string _interstitialOnExit = "";

        public static void showBanner() { } // TEMP: replaced by the real class on merge
        public static void hideBanner() { } // TEMP: replaced by the real class on merge
        public static void showBanner2() { } // TEMP: replaced by the real class on merge
        public static void hideBanner2() { } // TEMP: replaced by the real class on merge
        public static void showBigBanner() { } // TEMP: replaced by the real class on merge
        public static void hideBigBanner() { } // TEMP: replaced by the real class on merge
        public static void showAd(string id) { } // TEMP: replaced by the real class on merge
    }
}
