using System.Globalization;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;

namespace Skyline.Game.Tests.FrontEnd;

public class MainMenuTests
{
    /// <summary>
    /// The separator comes from the player's culture, but the dollar sign stays at the end: 1234567
    /// with "." gives 1.234.567$. 999 is too short for a separator.
    /// </summary>
    [Theory]
    [InlineData(1234567, ",", "1,234,567$")]
    [InlineData(1234567, ".", "1.234.567$")]
    [InlineData(0, ",", "0$")]
    [InlineData(999, ",", "999$")]
    public void Cash_shows_with_the_players_thousands_separators_and_a_trailing_dollar(int cash, string separator, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is needed before its separator can be changed.
        var players = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        players.NumberFormat.NumberGroupSeparator = separator;
        CultureInfo.CurrentCulture = players;
        try
        {
            // For 0 the key is left unset, so that row also covers a player with no saved cash.
            var f = new FrontEndFixture(saved: () => { if (cash != 0) PrefsStore.SetInt(PrefsKeys.Cash, cash); });
            Assert.Equal(shown, f.Menu.cashText!.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The null row starts without the key and must get "Yes"; a saved "No" must survive the menu's
    /// start. The fixture has already stepped two frames, so nothing more is run here.
    /// </summary>
    [Theory]
    [InlineData(null, "Yes")]
    [InlineData("No", "No")]
    public void The_first_frame_sets_the_map_hint_key_only_when_it_is_absent(string? before, string after)
    {
        var f = new FrontEndFixture(saved: () => { if (before is not null) PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, before); });
        Assert.Equal(after, PrefsStore.GetString(PrefsKeys.FirstTimeEnterGP));
        Assert.Equal(1, f.Count(AnalyticsEvents.User_Entered_MainMenu));
    }

    /// <summary>
    /// Only "Pass" opens the city: a tutorial that was begun ("Started") leads back to the tutorial
    /// just as an absent key does.
    /// </summary>
    [Theory]
    [InlineData(null, SceneNames.Instructions)]
    [InlineData("Started", SceneNames.Instructions)]
    [InlineData("Pass", SceneNames.GamePlay)]
    public void Start_leads_to_the_tutorial_until_it_is_passed_then_to_the_city(string? instructions, string scene)
    {
        var f = new FrontEndFixture(saved: () => { if (instructions is not null) PrefsStore.SetString(PrefsKeys.Instructions, instructions); });
        // This flag is static, so it is cleared to prove that the tap below is what sets it.
        GamePlayManager.isEnteredFromMainMenu = false;

        f.Script.Tap(Key.Enter);
        Assert.False(f.Menu.mainMenuStuff!.ActiveSelf);
        Assert.True(f.Menu.loadingStuff!.ActiveSelf);
        Assert.True(GamePlayManager.isEnteredFromMainMenu);
        Assert.Equal(1, f.Count(AnalyticsEvents.User_Clicked_Start_MM));
        // The scene must not change at once: after 1.9 s the menu is still active with its bar
        // past 0.2, and the change must come within the next 120 steps.
        f.Host.StepSeconds(1.9f);
        Assert.Equal(SceneNames.MainMenu, f.Active);
        Assert.True(f.Menu.loadingBar!.fillAmount > 0.2f);

        Assert.True(f.Host.StepUntil(() => f.Active == scene, 120), $"still in {f.Active}");
    }

    [Theory]
    [InlineData("RateUs", FrontEnd_Urls.Rate, AnalyticsEvents.User_Clicked_RateUs_MM)]
    [InlineData("MoreGames", FrontEnd_Urls.More, AnalyticsEvents.User_Clicked_MoreGames_MM)]
    [InlineData("PrivacyPolicy", FrontEnd_Urls.Privacy, AnalyticsEvents.User_Clicked_PrivacyPolicy_MM)]
    public void Each_link_button_opens_its_own_address_and_logs_its_event(string button, string url, string analyticsEvent)
    {
        var f = new FrontEndFixture();
        f.Script.Click(button);
        // Comparing the whole list also proves that one click opens one link and no other.
        Assert.Equal([new Uri(url)], f.OpenedLinks);
        Assert.Equal(1, f.Count(analyticsEvent));
        Assert.Equal(SceneNames.MainMenu, f.Active);
    }

    [Theory]
    [InlineData("RateUs", FrontEnd_Urls.Rate)]
    [InlineData("MoreGames", FrontEnd_Urls.More)]
    [InlineData("PrivacyPolicy", FrontEnd_Urls.Privacy)]
    public void A_link_with_no_browser_to_open_it_says_so_on_screen_with_the_address(string button, string url)
    {
        var f = new FrontEndFixture();
        // Set after the fixture, whose constructor installs its own handler that reports success.
        SystemServices.LinkHandler = _ => false;
        Assert.False(f.Menu.linkNotice!.ActiveInHierarchy);
        f.Script.Click(button);
        Assert.True(f.Menu.linkNotice.ActiveInHierarchy, "the click did nothing the player could see");
        Assert.Contains("No web browser could be opened", f.Menu.linkNoticeText!.text);
        Assert.Contains(url, f.Menu.linkNoticeText.text);
        // Half a second past the notice's time, so it must have gone by itself.
        f.Host.StepSeconds(MainMenuManager.LinkNoticeSeconds + 0.5f);
        Assert.False(f.Menu.linkNotice.ActiveInHierarchy);

        // One that opens says nothing.
        SystemServices.LinkHandler = _ => true;
        f.Script.Click(button);
        Assert.False(f.Menu.linkNotice.ActiveInHierarchy);
    }

    [Fact]
    public void A_link_that_is_not_http_is_refused_but_the_click_still_counts()
    {
        var f = new FrontEndFixture();
        // Called directly, since the buttons carry only their own addresses. The refusal comes
        // before the link handler, so nothing is recorded, while the event is still logged.
        f.Menu.OpenURLRateUs("file:///etc/passwd");
        Assert.Empty(f.OpenedLinks);
        Assert.Equal(1, f.Count(AnalyticsEvents.User_Clicked_RateUs_MM));
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("stick")]
    public void Keys_or_the_pad_move_the_focus_down_the_menu_and_press_the_focused_link(string device)
    {
        var f = new FrontEndFixture();
        for (int i = 0; i < 2; i++)
        {
            // Each move is let go before the next: a key, button or stick that stayed down would
            // not give a second separate step. Two steps down from Start reach the MoreGames link.
            if (device == "keys") f.Script.Tap(Key.Down);
            else if (device == "pad") { f.Script.Press(PadButton.DpadDown); f.Script.Release(PadButton.DpadDown); }
            else { f.Script.MoveStick(new System.Numerics.Vector2(0, -1)); f.Script.MoveStick(System.Numerics.Vector2.Zero); }
        }
        if (device == "keys") f.Script.Tap(Key.Enter);
        else { f.Script.Press(PadButton.South); f.Script.Release(PadButton.South); }
        Assert.Equal([new Uri(FrontEnd_Urls.More)], f.OpenedLinks);
        Assert.Equal(SceneNames.MainMenu, f.Active);
    }

    [Fact]
    public void The_menu_shows_the_custom_width_top_banner_when_the_ads_run()
    {
        // Begins at the splash because that is what wakes the ads manager, after 5 s; the 5.2 s
        // and three steps carry the game through to the menu.
        var f = new FrontEndFixture(SceneNames.Splash);
        f.Host.StepSeconds(5.2f);
        f.Host.Step(3);
        Assert.Equal(SceneNames.MainMenu, f.Active);
        var top = AdsManager.instance!.bannerViewTop!;
        Assert.True(top.IsVisible);
        Assert.Equal(AdsManager.CustomBannerWidth, top.Size.Width);
        Assert.Single(AdsSdk.Banners);
    }
}

/// The link addresses as the menu binds them.
public static class FrontEnd_Urls
{
    /// <summary>
    /// These stay constants because attribute arguments such as those of InlineData must be known
    /// at compile time.
    /// </summary>
    public const string Rate = Skyline.Game.Content.FrontEnd.FrontEndScreens.RateUsUrl;
    public const string More = Skyline.Game.Content.FrontEnd.FrontEndScreens.MoreGamesUrl;
    public const string Privacy = Skyline.Game.Content.FrontEnd.FrontEndScreens.PrivacyPolicyUrl;
}
