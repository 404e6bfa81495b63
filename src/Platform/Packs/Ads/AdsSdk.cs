namespace Skyline.Platform.Packs.Ads;

/// The advertising operations play calls. A local stand-in: requests are counted and announced, and the interface
/// shows its own "Advertisement" panel and banner strip from them.
public static class AdsSdk
{
    public static int InterstitialRequests { get; private set; }
    public static bool BannerShown { get; private set; }

    public static event Action? InterstitialRequested;
    public static event Action<bool>? BannerChanged;

    public static void showInterstitial()
    {
        InterstitialRequests++;
        InterstitialRequested?.Invoke();
    }

    public static void showBanner()
    {
        BannerShown = true;
        BannerChanged?.Invoke(true);
    }

    public static void hideAllBanners()
    {
        BannerShown = false;
        BannerChanged?.Invoke(false);
    }

    /// Forgets counts and listeners (a fresh session in tests).
    public static void Reset()
    {
        InterstitialRequests = 0;
        BannerShown = false;
        InterstitialRequested = null;
        BannerChanged = null;
    }
}
