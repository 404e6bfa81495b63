namespace Skyline.Platform.Packs.Ads;

/// The advertising operations play calls. A local stand-in: requests are counted and announced, and the interface
/// shows its own "Advertisement" panel and banner strip from them.
public static class AdsSdk
{
    public static int InterstitialRequests { get; private set; }
    public static bool BannerShown { get; private set; }

    /// Whether an interstitial is ready to show; the stand-in always has one unless told otherwise.
    public static bool InterstitialLoaded { get; set; } = true;

    public static event Action? InterstitialRequested;
    public static event Action<bool>? BannerChanged;

    public static void showInterstitial()
    {
        InterstitialRequests++;
        InterstitialRequested?.Invoke();
    }

    public static bool checkIfInterstitialIsLoaded() => InterstitialLoaded;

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
        InterstitialLoaded = true;
        BannerShown = false;
        InterstitialRequested = null;
        BannerChanged = null;
    }
}
