using Skyline.Game.Monetisation;
using Skyline.Platform;

namespace Skyline.Game.Content.FrontEnd;

/// The ads manager's object as the scenes carry it: its units and switches, and the display its ads appear on.
public static class AdsSetup
{
    public static readonly string[] BannerIds = ["skyline-banner-1", "skyline-banner-2"];
    public static readonly string[] InterstitialIds = ["skyline-interstitial-0", "skyline-interstitial-1", "skyline-interstitial-2"];
    public const string RewardedInterstitialId = "skyline-rewarded-interstitial";
    public const string RewardedVideoId = "skyline-rewarded";
    public const string AppOpenAdId = "skyline-app-open";

    /// Makes the object; an inactive one wakes (and starts the ads) when it is activated.
    public static AdsManager Build(bool active, bool opensMainMenu = true)
    {
        var obj = SceneObject.Create("AdsManager");
        obj.SetActive(false);
        var manager = obj.Add<AdsManager>();
        manager.bannerIds = (string[])BannerIds.Clone();
        manager.interstitialIds = (string[])InterstitialIds.Clone();
        manager.rewardedInterstitialID = RewardedInterstitialId;
        manager.rewardedVideoID = RewardedVideoId;
        manager.appOpenAdID = AppOpenAdId;
        manager.showAppOpenAd = true;
        manager.StopShowingAdsOnLowEndDevices = true;
        manager.ShowTestAds = false;
        manager.opensMainMenu = opensMainMenu;
        AdsDisplay.Build(obj);
        if (active) obj.SetActive(true);
        return manager;
    }
}
