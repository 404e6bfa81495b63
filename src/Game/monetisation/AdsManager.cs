using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;

namespace Skyline.Game.Monetisation;

/// The one advertising service of a run: made in the splash scene, kept across every load. It starts the ad stand-in
/// and then opens the main menu, and offers banners, three interstitial slots, a rewarded interstitial (the shop's
/// unlocks), a rewarded ad and the app-open ad shown on returning to the game. The banner families are in
/// AdsManager.Banners.cs.
public sealed partial class AdsManager : Behaviour
{
    /// <summary>
    /// Set in OnCreated by the first instance and cleared only by that same instance, so it is null
    /// before the splash scene and after the owner is destroyed.
    /// </summary>
    public static AdsManager? instance;

    public BannerView? bannerViewTop, bannerViewBottom, bannerViewTopLeft, bannerViewTopRight, bannerViewBottomLeft,
        bannerViewBottomRight, bannerViewCenter;
    /// <summary>
    /// Each slot refills itself when its ad closes. Start-up schedules slot 0 alone;
    /// showInterstitial asks for the others when it falls past slot 0.
    /// </summary>
    public InterstitialAd? interstitialAd0, interstitialAd1, interstitialAd2;
    public RewardedInterstitialAd? rewardedInterstitialAD;
    public RewardedAd? videoAD;
    public AppOpenAd? thisAppOpenAd;
    public ScreenOrientation screenOrientationForAppOpenAd = ScreenOrientation.LandscapeLeft;
    public bool showAppOpenAd;
    public bool StopShowingAdsOnLowEndDevices;
    public string[] bannerIds = [];
    public string[] interstitialIds = [];
    public string rewardedInterstitialID = "", rewardedVideoID = "", appOpenAdID = "";
    public bool ShowTestAds;
    public int minRamSize;
    /// <summary>
    /// True from the impression or presentation of an interstitial, rewarded interstitial or
    /// rewarded ad until it closes. The app-open ad does not set it; isShowingAppOpenAd tracks that
    /// one.
    /// </summary>
    public bool isAdAlreadyShowing;
    public float deviceRam;
    /// <summary>
    /// Index of the banner unit the next NextBannerUnit call hands out, not of the one last used.
    /// </summary>
    public int bannerInc;
    public bool isShowingAppOpenAd;
    /// Off only for a scene started directly for development: the ads then serve that scene instead of the menu.
    public bool opensMainMenu = true;

    private const int LowMemoryThresholdMb = 2048;
    private const int InterstitialSlots = 3;
    /// <summary>
    /// Remembers that the static event was really subscribed, so OnDestroyed removes the handler
    /// only then; a handler left on it would keep this object reachable.
    /// </summary>
    private bool subscribedToAppState;

    /// Advertising is off on a device below the memory threshold when the switch is on.
    public bool AdsOff => StopShowingAdsOnLowEndDevices && deviceRam < minRamSize;

    protected override void OnCreated()
    {
        // A second copy, for example after the splash scene loads again, removes itself before it
        // touches any SDK state. Its OnDestroyed leaves the first copy alone, since instance is
        // not this and nothing was subscribed.
        if (instance.Exists() && instance != this)
        {
            Owner.DestroyNow();
            return;
        }
        instance = this;
        Engine.Current?.Scenes.KeepAcrossLoads(Owner);
        // Both numbers must be set before AdsOff is read: while they are 0 the test 0 < 0 is false
        // and ads count as on. This also overwrites any minRamSize set beforehand. With the switch
        // on, 2047 MB turns ads off and 2048 MB does not.
        minRamSize = LowMemoryThresholdMb;
        deviceRam = SystemServices.MemoryMb;
        if (AdsOff)
        {
            Log.Info($"Advertising is off on this device ({deviceRam} MB below {minRamSize} MB).");
            if (opensMainMenu) SceneFlow.Load(SceneNames.MainMenu);
            return;
        }
        checkForAdIds();
        // With ads on, the menu opens from this callback and not from here, so the splash scene
        // stays until the SDK answers.
        AdsSdk.Initialize(OnInitialized);
    }

    protected override void OnDestroyed()
    {
        if (subscribedToAppState) AdsSdk.ApplicationStateChanged -= OnApplicationStateChanged;
        if (instance == this) instance = null;
    }

    private void OnInitialized()
    {
        // The delays spread the requests out: the interstitial goes first at 2 s, the rewarded ad
        // at 5 s and the rewarded interstitial at 6 s, whatever the order of these lines.
        Schedule(nameof(LoadVideoAD), 5f);
        Schedule(nameof(loadInterstitial0), 2f);
        Schedule(nameof(loadRewardedInterstitial), 6f);
        if (showAppOpenAd)
        {
            LoadAppOpenAd();
            // The subscription depends on showAppOpenAd at this moment. Switching it on later adds
            // no handler, while switching it off later still works because the handler tests it
            // again.
            AdsSdk.ApplicationStateChanged += OnApplicationStateChanged;
            subscribedToAppState = true;
        }
        if (opensMainMenu) SceneFlow.Load(SceneNames.MainMenu);
    }

    /// Fills blank unit identifiers with the test units of their kind.
    public void checkForAdIds()
    {
        // Only the first banner entry is filled here; NextBannerUnit replaces other blank entries
        // when their turn comes.
        if (bannerIds.Length > 0 && string.IsNullOrEmpty(bannerIds[0])) bannerIds[0] = AdsSdk.TestUnit(AdFormat.Banner);
        // Guarantees an entry for each slot: an array of one id grows to three, and the loop below
        // gives the two null entries the test unit.
        if (interstitialIds.Length < InterstitialSlots) Array.Resize(ref interstitialIds, InterstitialSlots);
        for (int i = 0; i < interstitialIds.Length; i++)
            if (string.IsNullOrEmpty(interstitialIds[i])) interstitialIds[i] = AdsSdk.TestUnit(AdFormat.Interstitial);
        if (string.IsNullOrEmpty(rewardedInterstitialID)) rewardedInterstitialID = AdsSdk.TestUnit(AdFormat.RewardedInterstitial);
        if (string.IsNullOrEmpty(rewardedVideoID)) rewardedVideoID = AdsSdk.TestUnit(AdFormat.Rewarded);
        if (string.IsNullOrEmpty(appOpenAdID)) appOpenAdID = AdsSdk.TestUnit(AdFormat.AppOpen);
    }

    // ---- Unit identifiers ---------------------------------------------------------------------------------------

    /// The next banner unit of the rotation; an empty entry stands aside for the test unit for its turn.
    public string NextBannerUnit()
    {
        if (ShowTestAds || bannerIds.Length == 0) return AdsSdk.TestUnit(AdFormat.Banner);
        // bannerInc is public and the array can be replaced by a shorter one, so an index past the
        // end starts again at 0.
        if (bannerInc >= bannerIds.Length) bannerInc = 0;
        string id = bannerIds[bannerInc];
        // Advances even when the entry is blank, so with three units the turns run 0, 1, 2, 0 and
        // a blank one uses up its own turn only.
        bannerInc = (bannerInc + 1) % bannerIds.Length;
        return string.IsNullOrEmpty(id) ? AdsSdk.TestUnit(AdFormat.Banner) : id;
    }

    private string? InterstitialUnit(int slot) =>
        ShowTestAds ? AdsSdk.TestUnit(AdFormat.Interstitial) : slot < interstitialIds.Length ? interstitialIds[slot] : null;

    private string Unit(AdFormat format, string configured) => ShowTestAds ? AdsSdk.TestUnit(format) : configured;

    // ---- Interstitials ------------------------------------------------------------------------------------------

    public void loadInterstitial0() => LoadInterstitial(0);
    public void loadInterstitial1() => LoadInterstitial(1);
    public void loadInterstitial2() => LoadInterstitial(2);

    /// <summary>
    /// Any number other than 0 or 1 means slot 2, and SetSlot follows the same rule, so reading and
    /// writing agree.
    /// </summary>
    public InterstitialAd? Slot(int n) => n switch { 0 => interstitialAd0, 1 => interstitialAd1, _ => interstitialAd2 };

    private void SetSlot(int n, InterstitialAd ad)
    {
        if (n == 0) interstitialAd0 = ad;
        else if (n == 1) interstitialAd1 = ad;
        else interstitialAd2 = ad;
    }

    private void LoadInterstitial(int slot)
    {
        if (AdsOff) return;
        var held = Slot(slot);
        // A loaded ad is kept, so asking again for a full slot costs nothing. In test mode it is
        // replaced each time.
        if (!ShowTestAds && held is { IsLoaded: true }) return;
        string? unit = InterstitialUnit(slot);
        if (string.IsNullOrEmpty(unit)) return;
        // Each new ad gets the slot's handlers once; a kept ad already has them.
        var ad = new InterstitialAd(unit);
        ad.OnAdImpression += () => isAdAlreadyShowing = true;
        // The lambda captures the slot number, so closing the ad refills the slot it came from.
        ad.OnAdClosed += () =>
        {
            LoadInterstitial(slot);
            isAdAlreadyShowing = false;
        };
        // The ad is stored before Load so that anything reacting to the load already finds it in
        // its slot.
        SetSlot(slot, ad);
        ad.Load();
    }

    /// Shows the first loaded slot in the order 0, 1, 2 and refills the ones before it; with none loaded, asks all three.
    public void showInterstitial()
    {
        if (AdsOff) return;
        if (interstitialAd0 is { IsLoaded: true }) interstitialAd0.Show();
        else if (interstitialAd1 is { IsLoaded: true })
        {
            interstitialAd1.Show();
            loadInterstitial0();
        }
        else if (interstitialAd2 is { IsLoaded: true })
        {
            interstitialAd2.Show();
            loadInterstitial1();
            loadInterstitial0();
        }
        else
        {
            loadInterstitial2();
            loadInterstitial1();
            loadInterstitial0();
        }
    }

    /// <summary>
    /// Answers for slot 0 only; showInterstitial may still have slot 1 or 2 to show when this is
    /// false.
    /// </summary>
    public bool checkIfInterstitialIsLoaded() => !AdsOff && interstitialAd0 is { IsLoaded: true };

    // ---- Rewarded interstitial (the shop's unlocks) -------------------------------------------------------------

    public void loadRewardedInterstitial()
    {
        if (AdsOff) return;
        RewardedInterstitialAd.Load(Unit(AdFormat.RewardedInterstitial, rewardedInterstitialID), (ad, _) =>
        {
            // A failed load leaves the field as it was and starts no retry; a later call has to
            // ask again.
            if (ad is null) return;
            rewardedInterstitialAD = ad;
            ad.OnAdPresented += () => isAdAlreadyShowing = true;
            ad.OnAdDismissed += () =>
            {
                // The identity test below matters when another load has finished meanwhile: the
                // field then holds the newer ad, which must not be thrown away.
                isAdAlreadyShowing = false;
                // A shown ad cannot be shown again: forget it so the shop asks for the next one.
                if (rewardedInterstitialAD == ad) rewardedInterstitialAD = null;
                loadRewardedInterstitial();
            };
            ad.OnAdFailedToPresent += _ =>
            {
                if (rewardedInterstitialAD == ad) rewardedInterstitialAD = null;
                loadRewardedInterstitial();
            };
        });
    }

    /// <summary>
    /// The field is filled only by a successful load callback, so not being null is enough to mean
    /// loaded.
    /// </summary>
    public bool checkIfRewardedInterstitialIsLoaded() => !AdsOff && rewardedInterstitialAD is not null;

    public void ShowRewardedInterstitial()
    {
        if (AdsOff || rewardedInterstitialAD is null) return;
        rewardedInterstitialAD.Show(_ => OnRewardEarned());
    }

    /// The viewer watched a rewarded interstitial to the end: the shop on screen counts it; elsewhere it is dropped.
    private static void OnRewardEarned()
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.shopmanager.Exists()) manager.shopmanager.GetReward();
        else Log.Info("An ad reward arrived with no shop on screen; it is dropped.");
    }

    // ---- Rewarded ad --------------------------------------------------------------------------------------------

    public void LoadVideoAD()
    {
        if (AdsOff || videoAD is { IsLoaded: true }) return;
        var ad = new RewardedAd(Unit(AdFormat.Rewarded, rewardedVideoID));
        ad.OnUserEarnedReward += _ => { };
        ad.OnAdClosed += () =>
        {
            isAdAlreadyShowing = false;
            LoadVideoAD();
        };
        ad.OnAdImpression += () => isAdAlreadyShowing = true;
        videoAD = ad;
        ad.Load();
    }

    public void ShowRewardedVideoAd()
    {
        if (AdsOff) return;
        if (videoAD is { IsLoaded: true }) videoAD.Show();
        else LoadVideoAD();
    }

    /// <summary>
    /// More than a query: when no ad is ready it also requests one, so a later call can return
    /// true.
    /// </summary>
    public bool CheckIfRewardedVideoIsReady()
    {
        if (AdsOff) return false;
        if (videoAD is { IsLoaded: true }) return true;
        LoadVideoAD();
        return false;
    }

    /// <summary>
    /// Prefers the rewarded ad, falls back on the rewarded interstitial while requesting the
    /// missing one, and with neither requests both, the second a second later.
    /// </summary>
    public void ShowRewardVideoRewardInter()
    {
        if (AdsOff) return;
        if (videoAD is { IsLoaded: true }) videoAD.Show();
        else if (rewardedInterstitialAD is not null)
        {
            ShowRewardedInterstitial();
            LoadVideoAD();
        }
        else
        {
            LoadVideoAD();
            Schedule(nameof(loadRewardedInterstitial), 1f);
        }
    }

    public bool CheckIfRewardVideoRewardInterIsLoaded() =>
        !AdsOff && (videoAD is { IsLoaded: true } || rewardedInterstitialAD is not null);

    // ---- App-open ad --------------------------------------------------------------------------------------------

    public void LoadAppOpenAd()
    {
        if (AdsOff) return;
        AppOpenAd.Load(Unit(AdFormat.AppOpen, appOpenAdID), screenOrientationForAppOpenAd, (ad, error) =>
        {
            if (ad is null)
            {
                Log.Info($"Failed to load the ad. (reason: {error})");
                return;
            }
            thisAppOpenAd = ad;
        });
    }

    /// Real seconds an app-open ad keeps the next one away: coming back to the game often must not cost an ad each time.
    public const float AppOpenAdGapSeconds = 180f;
    private float lastAppOpenAdAt = float.NegativeInfinity;

    private void OnApplicationStateChanged(bool foreground)
    {
        if (!foreground || !showAppOpenAd || isAdAlreadyShowing) return;
        if (Time.RealNow - lastAppOpenAdAt < AppOpenAdGapSeconds) return;
        ShowAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (AdsOff) return;
        if (thisAppOpenAd is null)
        {
            LoadAppOpenAd();
            return;
        }
        if (isShowingAppOpenAd) return;
        var ad = thisAppOpenAd;
        ad.OnAdPresented += () =>
        {
            Log.Info("Displayed app open ad");
            isShowingAppOpenAd = true;
            lastAppOpenAdAt = Time.RealNow;
        };
        ad.OnAdDismissed += () =>
        {
            Log.Info("Closed app open ad");
            thisAppOpenAd = null;
            isShowingAppOpenAd = false;
            LoadAppOpenAd();
            ShowBannersForAppOpenAd();
        };
        ad.OnAdFailedToPresent += error =>
        {
            Log.Info($"Failed to present the ad (reason: {error})");
            thisAppOpenAd = null;
            LoadAppOpenAd();
            ShowBannersForAppOpenAd();
        };
        ad.OnAdImpression += () => Log.Info("Recorded ad impression");
        ad.OnAdPaid += value => Log.Info($"Received paid event. (currency: {value.CurrencyCode}, value: {value.ValueMicros}");
        ad.Show();
        // A show that failed at once has already put the banners back.
        if (isShowingAppOpenAd) HideBannersForAppOpenAd();
    }
}
