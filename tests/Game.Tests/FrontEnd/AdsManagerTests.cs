/*
 * Checks the ads manager against what the static AdsSdk records: the units requested, the advert
 * showing and the banners that exist. Awake builds a manager in an empty scene; the tests then
 * step the host's clock, call the manager's load and show methods, and close adverts through the
 * AdsDisplay found under its owner. Because the SDK's counts and AdsManager.instance are static,
 * Awake calls PlayFixture.ResetStatics before it makes a host. The splash tests reach the same
 * manager from the start-up scene instead, with its own delay and the move to the menu.
 */
using Skyline.Game.Content.FrontEnd;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Tests.FrontEnd;

public class AdsManagerTests
{
    /// An ads manager woken in an empty scene, serving it (no menu to open).
    private static (HeadlessHost Host, AdsManager Ads) Awake(int memoryMb = 8192, Action<AdsManager>? configure = null)
    {
        // The tests compare absolute counts, such as exactly one app-open request, so the reset
        // has to come before the host and the manager exist.
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(4, new LaunchOptions { MemoryMb = memoryMb });
        AdsManager? ads = null;
        host.Build(_ =>
        {
            // Built inactive so that configure can still change fields such as bannerIds; the
            // manager wakes only at SetActive(true), with those values in place.
            ads = AdsSetup.Build(active: false, opensMainMenu: false);
            configure?.Invoke(ads);
            ads.Owner.SetActive(true);
        });
        return (host, ads!);
    }

    private static AdsDisplay Display(AdsManager ads) => ads.Owner.GetInChildren<AdsDisplay>()!;

    private static void CloseWatched(HeadlessHost host, AdsManager ads)
    {
        // A reward test needs the advert watched through before it closes. The wait gives up after
        // 600 steps, and the assert then fails here rather than later on a missing reward.
        var display = Display(ads);
        Assert.True(host.StepUntil(() => display.WatchedToEnd, 600));
        display.CloseCurrent();
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 2047 MB turns the ads off, 2048 MB leaves them
    /// on. The menu opens in both, so low memory must not hold up the start.
    /// </summary>
    [Theory]
    [InlineData(2047, true)]
    [InlineData(2048, false)]
    public void Below_2048_MB_with_the_switch_on_no_ad_is_ever_requested_and_the_menu_opens_at_once(int memoryMb, bool off)
    {
        PlayFixture.ResetStatics();
        Skyline.Game.Content.GameScenes.RegisterAll();
        SceneRegistry.Register(SceneNames.MainMenu, _ => SceneObject.Create("Menu Stand-in"));
        var host = new HeadlessHost(4, new LaunchOptions { MemoryMb = memoryMb });
        host.Build(_ => AdsSetup.Build(active: true));
        host.Step(1);
        Assert.Equal(SceneNames.MainMenu, host.Engine.Scenes.ActiveName);
        var ads = AdsManager.instance!;
        Assert.Equal(off, ads.AdsOff);
        // Seven seconds is past the last scheduled load (the rewarded interstitial, due by 6.1 s),
        // so with the ads on both reward checks below can already be true.
        host.StepSeconds(7f);
        ads.showInterstitial();
        ads.showBannerTop();
        Assert.Equal(off ? 0 : 1, AdsSdk.InitializeCalls);
        Assert.Equal(off, AdsSdk.Requests.Count == 0);
        Assert.Equal(!off, ads.checkIfRewardedInterstitialIsLoaded());
        Assert.Equal(!off, ads.CheckIfRewardVideoRewardInterIsLoaded());
        // False in both rows: with the ads off nothing was loaded, and with them on the show above
        // has left no loaded interstitial behind.
        Assert.False(ads.checkIfInterstitialIsLoaded());
    }

    /// <summary>
    /// Each load is caught between two checks. Counting from the start, there is no interstitial at
    /// 1.9 s and one at 2.1 s, no rewarded advert at 4.9 s and one at 5.1 s, and the rewarded
    /// interstitial has come by 6.1 s. The app-open advert is requested on waking, before any time
    /// passes.
    /// </summary>
    [Fact]
    public void After_start_up_the_loads_follow_their_schedule()
    {
        var (host, _) = Awake();
        Assert.Equal(1, AdsSdk.CountRequests(AdFormat.AppOpen));
        host.StepSeconds(1.9f);
        Assert.Equal(0, AdsSdk.CountRequests(AdFormat.Interstitial));
        host.StepSeconds(0.2f);
        Assert.Equal(1, AdsSdk.CountRequests(AdFormat.Interstitial));
        host.StepSeconds(2.8f);
        Assert.Equal(0, AdsSdk.CountRequests(AdFormat.Rewarded));
        host.StepSeconds(0.2f);
        Assert.Equal(1, AdsSdk.CountRequests(AdFormat.Rewarded));
        Assert.Equal(0, AdsSdk.CountRequests(AdFormat.RewardedInterstitial));
        host.StepSeconds(1f);
        Assert.Equal(1, AdsSdk.CountRequests(AdFormat.RewardedInterstitial));
    }

    /// <summary>
    /// Slots are tried in the order 0, 1, 2. With only slot 2 loaded, slot 2 is shown and slots 1
    /// and 0 are requested again, in that order. With none loaded nothing is shown (-1) and the
    /// three are requested from 2 down to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 0, new int[0])]
    [InlineData(new[] { 1, 2 }, 1, new[] { 0 })]
    [InlineData(new[] { 2 }, 2, new[] { 1, 0 })]
    [InlineData(new int[0], -1, new[] { 2, 1, 0 })]
    public void Show_takes_the_first_loaded_slot_and_refills_those_before_it(int[] loaded, int shown, int[] reloaded)
    {
        var (host, ads) = Awake();
        foreach (int slot in loaded)
        {
            if (slot == 0) ads.loadInterstitial0();
            if (slot == 1) ads.loadInterstitial1();
            if (slot == 2) ads.loadInterstitial2();
        }
        // Drops the requests made by waking and by the loads above, so that the list holds just
        // what showInterstitial asks for.
        AdsSdk.Requests.Clear();
        ads.showInterstitial();
        Assert.Equal(shown < 0 ? null : AdsSetup.InterstitialIds[shown], AdsSdk.Showing?.Unit);
        Assert.Equal(reloaded.Select(s => AdsSetup.InterstitialIds[s]), AdsSdk.Requests.Select(r => r.Unit));
        if (shown < 0) return;
        Assert.True(ads.isAdAlreadyShowing);
        // Closable at once, so that no scheduled load runs meanwhile.
        Display(ads).interstitialSeconds = 0f;
        // One frame lets the display take in the zero wait before it is closed.
        host.Step(1);
        // Cleared again so that the one request seen below comes from closing: the slot just used
        // is refilled then, not when it is shown.
        AdsSdk.Requests.Clear();
        Display(ads).CloseCurrent();
        Assert.False(ads.isAdAlreadyShowing);
        Assert.Equal([AdsSetup.InterstitialIds[shown]], AdsSdk.Requests.Select(r => r.Unit));
        Assert.True(ads.Slot(shown)!.IsLoaded);
    }

    [Fact]
    public void The_banner_rotation_uses_the_test_unit_for_an_empty_entry_for_that_turn_only()
    {
        var (_, ads) = Awake(configure: a => a.bannerIds = ["first", "", "third"]);
        var units = new List<string>();
        // Four turns over three entries show the wrap: the fourth gives "first" again. The test
        // unit appears in the second turn alone and does not carry over to the third.
        for (int i = 0; i < 4; i++)
        {
            ads.showBannerBottom();
            units.Add(ads.bannerViewBottom!.Unit);
        }
        Assert.Equal(["first", AdsSdk.TestUnit(AdFormat.Banner), "third", "first"], units);
        // Each turn replaces the banner before it, so four calls leave one banner, not four.
        Assert.Single(AdsSdk.Banners);
    }

    [Fact]
    public void Coming_back_to_the_game_shows_the_app_open_ad_but_never_over_an_interstitial()
    {
        var (host, ads) = Awake();
        ads.loadInterstitial0();
        ads.showBannerTop();
        ads.showInterstitial();
        // False then true is the game leaving the foreground and coming back. With the
        // interstitial still up, the count of presentations must stay at 1.
        AdsSdk.ReportApplicationState(false);
        AdsSdk.ReportApplicationState(true);
        Assert.Equal(AdFormat.Interstitial, AdsSdk.Showing?.Format);
        Assert.Equal(1, AdsSdk.Presentations);
        // Long enough for the advert to become closable; the same wait is used for the app-open
        // advert below.
        host.StepSeconds(2.1f);
        Display(ads).CloseCurrent();

        AdsSdk.ReportApplicationState(false);
        AdsSdk.ReportApplicationState(true);
        Assert.Equal(AdFormat.AppOpen, AdsSdk.Showing?.Format);
        Assert.True(ads.isShowingAppOpenAd);
        // The app-open advert hides the top banner while it is up, and closing it must bring the
        // same banner back.
        Assert.False(ads.bannerViewTop!.IsVisible);
        host.StepSeconds(2.1f);
        Display(ads).CloseCurrent();
        Assert.False(ads.isShowingAppOpenAd);
        Assert.True(ads.bannerViewTop.IsVisible);
        // Closing leaves an app-open advert in hand for the next return.
        Assert.NotNull(ads.thisAppOpenAd);
    }

    [Fact]
    public void Only_a_window_restored_from_the_taskbar_brings_the_app_open_ad_and_not_again_for_a_few_minutes()
    {
        var (host, ads) = Awake();
        int appOpens = 0;
        AdsSdk.Presenting += show => { if (show.Format == AdFormat.AppOpen) appOpens++; };

        // Alt-tab away and back: the window stays up, only the focus goes.
        host.Input.Focused = false;
        host.Step(2);
        host.Input.Focused = true;
        host.Step(2);
        Assert.Equal(0, appOpens);

        // Minimising also takes the focus away, so both flags are set, then both undone. The
        // single step afterwards lets the engine notice the restored window, and the advert must
        // be up by the end of it.
        void MinimiseFor(float seconds)
        {
            host.Input.Focused = false;
            host.Input.Minimised = true;
            host.StepSeconds(seconds);
            host.Input.Minimised = false;
            host.Input.Focused = true;
            host.Step(1);
        }
        MinimiseFor(1f);
        Assert.Equal(1, appOpens);
        host.StepSeconds(2.1f);
        Display(ads).CloseCurrent();

        // Back again within the minute: no second ad.
        MinimiseFor(30f);
        Assert.Equal(1, appOpens);
        Assert.Null(AdsSdk.Showing);

        // Waiting the whole gap on top of the time already gone since the first advert is surely
        // past it, so the second one is due.
        MinimiseFor(AdsManager.AppOpenAdGapSeconds);
        Assert.Equal(2, appOpens);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_reaches_the_shop_only_when_a_game_play_manager_holds_one(bool withShop)
    {
        PlayFixture f;
        if (withShop) f = new PlayFixture(withShop: true);
        else
        {
            f = new PlayFixture();
            // Without a GamePlayManager the reward has nobody to go to; the advert must still
            // close with no engine error and a count of 0.
            GamePlayManager.instance!.DestroyNow();
        }
        f.Settle();
        var ads = AdsManager.instance!;
        ads.loadRewardedInterstitial();
        if (withShop)
        {
            // The chosen list and item decide where the reward is counted: hats, item 1, which is
            // the HatListAdsCountForItem1 key read below.
            f.Manager.shopmanager!.OnItemListClick(ShopManagerLists.Hats);
            f.Manager.shopmanager.HatsItemClick(1);
        }
        ads.ShowRewardedInterstitial();
        CloseWatched(f.Host, ads);
        Assert.Equal(withShop ? 1 : 0, PrefsStore.GetInt("HatListAdsCountForItem1"));
        Assert.Equal(0, f.Host.Engine.ErrorCount);
        // Closing has already loaded the next rewarded interstitial, with or without a shop.
        Assert.True(ads.checkIfRewardedInterstitialIsLoaded());
    }

    [Fact]
    public void The_ads_manager_outlives_scene_loads_and_a_second_one_destroys_itself()
    {
        var (host, ads) = Awake();
        // The second manager is built active, so it wakes at once in the new scene and meets the
        // first, which has survived the load. One InitializeCalls shows that it went away without
        // starting the SDK again.
        host.Build(_ => AdsSetup.Build(active: true, opensMainMenu: false), "Next");
        host.Step(2);
        Assert.Same(ads, AdsManager.instance);
        Assert.False(ads.IsDestroyed);
        Assert.Single(host.Engine.Scenes.Persistent.Roots, r => r.Name == "AdsManager");
        Assert.Equal(1, AdsSdk.InitializeCalls);
    }
}

public static class ShopManagerLists
{
    /// <summary>
    /// Taken from ShopManager itself, so the tests follow if the list's number changes.
    /// </summary>
    public const int Hats = Skyline.Game.Shop.ShopManager.HatList;
}

public class SplashTests
{
    [Theory]
    [InlineData(AnalyticsSdk.Available, 1)]
    [InlineData(AnalyticsSdk.Unavailable, 0)]
    public void The_splash_wakes_the_ads_after_5_s_and_they_open_the_menu_with_or_without_analytics(int status, int started)
    {
        PlayFixture.ResetStatics();
        // Set before the fixture is made, because its constructor already loads the splash and
        // steps two frames. That constructor also calls ResetStatics, so the Unavailable row
        // relies on the reset leaving this status as it is.
        AnalyticsSdk.DependencyStatus = status;
        try
        {
            var f = new FrontEndFixture(SceneNames.Splash);
            Assert.Equal(started, f.Count(AnalyticsEvents.Game_Started));
            f.Host.StepSeconds(4.8f);
            Assert.Equal(SceneNames.Splash, f.Active);
            Assert.Null(AdsManager.instance);
            // Brings the time to 5.1 s, just past the 5 s wait; the two further steps let the
            // manager wake and the menu load.
            f.Host.StepSeconds(0.3f);
            f.Host.Step(2);
            Assert.Equal(SceneNames.MainMenu, f.Active);
            Assert.NotNull(AdsManager.instance);
            Assert.Equal(1, f.Count(AnalyticsEvents.User_Entered_MainMenu));
            Assert.Equal(started, f.Count(AnalyticsEvents.Game_Started));
            // The status is static and would otherwise stay Unavailable for the tests that run
            // next.
            Assert.Equal(0, f.Host.Engine.ErrorCount);
        }
        finally { AnalyticsSdk.DependencyStatus = AnalyticsSdk.Available; }
    }

    [Fact]
    public void The_loading_character_stands_under_the_marked_spot_of_the_screen()
    {
        var f = new FrontEndFixture(SceneNames.Splash);
        var splash = f.Host.Engine.Scenes.Active.FindRoot("SplashLoading")!.Get<SplashLoading>()!;
        var seen = splash.cam!.WorldToViewport(splash.loadingChar!.Position);
        var mark = splash.loadingCharPosOnCanvas!;
        // Both sides are fractions of the screen's width from 0 to 1, compared to two decimals.
        // The height is not checked.
        Assert.Equal(mark.CanvasCentre.X / mark.Canvas!.Size.X, seen.X, 2);
    }
}
