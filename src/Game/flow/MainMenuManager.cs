using System.Globalization;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The main menu: the cash display, "Start" (the tutorial until it has been passed once, then the city, behind the
/// loading screen) and the three link buttons, whose addresses the scene binds to them.
public sealed class MainMenuManager : Behaviour
{
    public SceneObject? mainMenuStuff;
    public SceneObject? loadingStuff;
    public UIText? cashText;
    /// The loading screen's bar: the wait before the load, then the load itself.
    public UIImage? loadingBar;

    public const float LoadDelay = 2f;
    private const float WaitShare = 0.3f;
    /// <summary>
    /// Stays null during the wait and on the tutorial path, so the bar then holds at WaitShare;
    /// only the city load reports progress.
    /// </summary>
    private SceneLoad? load;
    /// <summary>
    /// Negative means Start has not been pressed. From 0 up it counts real seconds since the press.
    /// </summary>
    private float waited = -1f;

    protected override void OnFirstFrame()
    {
        // Written only when the key is absent, so a value saved by earlier play survives a return
        // to the menu.
        if (!PrefsStore.HasKey(PrefsKeys.FirstTimeEnterGP)) PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.Yes);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayMainMenuMusic();
        UpdateText();
        var ads = AdsManager.instance;
        if (ads.Exists())
        {
            ads.hideAllBanners();
            ads.showAdaptiveBannerTopCustomWidth();
        }
        AnalyticsSdk.LogEvent(AnalyticsEvents.User_Entered_MainMenu);
    }

    /// The cash in whole dollars with the player's thousands separators and a trailing "$".
    public void UpdateText()
    {
        if (cashText.Exists()) cashText.text = FormatCash(PrefsStore.GetInt(PrefsKeys.Cash));
    }

    /// <summary>
    /// With US English settings 12500 becomes "12,500$".
    /// </summary>
    public static string FormatCash(int cash) => cash.ToString("N0", CultureInfo.CurrentCulture) + "$";

    public void OnBtnClick(string name)
    {
        // The waited test lets only the first press schedule a load; later presses, and other
        // names, just make the click sound.
        if (name == "Start" && waited < 0f)
        {
            if (mainMenuStuff.Exists()) mainMenuStuff.SetActive(false);
            if (loadingStuff.Exists()) loadingStuff.SetActive(true);
            GamePlayManager.isEnteredFromMainMenu = true;
            waited = 0f;
            Schedule(nameof(LoadScene), LoadDelay);
            AnalyticsSdk.LogEvent(AnalyticsEvents.User_Clicked_Start_MM);
            if (AdsManager.instance.Exists()) AdsManager.instance.showInterstitial();
        }
        Click();
    }

    public void LoadScene()
    {
        var engine = Engine.Current;
        if (engine is null) return;
        // A key that was never saved also differs from Pass, so a new player gets the tutorial.
        if (PrefsStore.GetString(PrefsKeys.Instructions) != PrefsKeys.Pass) SceneFlow.Load(SceneNames.Instructions);
        else load = engine.Scenes.LoadAsync(SceneFlow.Resolve(SceneNames.GamePlay));
    }

    public void OpenURLRateUs(string url) => OpenLink(url, AnalyticsEvents.User_Clicked_RateUs_MM);
    public void OpenURLMoreGames(string url) => OpenLink(url, AnalyticsEvents.User_Clicked_MoreGames_MM);
    public void OpenURLPrivacyPolicy(string url) => OpenLink(url, AnalyticsEvents.User_Clicked_PrivacyPolicy_MM);

    /// The strip that says a link could not be opened, with the address to open by hand, and its text.
    public SceneObject? linkNotice;
    public UIText? linkNoticeText;
    /// Real seconds the strip stays up.
    public const float LinkNoticeSeconds = 12f;
    private float linkNoticeShownFor = -1f;

    private void OpenLink(string url, string analyticsEvent)
    {
        Click();
        AnalyticsSdk.LogEvent(analyticsEvent);
        if (SystemServices.OpenLink(url)) return;
        // Without a browser the click would do nothing the player can see.
        if (linkNoticeText.Exists()) linkNoticeText.text = LinkNoticeText(url);
        if (linkNotice.Exists()) linkNotice.SetActive(true);
        linkNoticeShownFor = 0f;
    }

    public static string LinkNoticeText(string url) => $"No web browser could be opened; open this address by hand:\n{url}";

    protected override void Update()
    {
        if (linkNoticeShownFor >= 0f)
        {
            linkNoticeShownFor += Time.RealDelta;
            if (linkNoticeShownFor >= LinkNoticeSeconds)
            {
                linkNoticeShownFor = -1f;
                if (linkNotice.Exists()) linkNotice.SetActive(false);
            }
        }
        if (waited < 0f || !loadingBar.Exists()) return;
        waited += Time.RealDelta;
        float fill = WaitShare * MathF.Min(1f, waited / LoadDelay);
        if (load is not null) fill = WaitShare + (1f - WaitShare) * load.Progress;
        loadingBar.fillAmount = fill;
    }

    private static void Click()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBtnClick();
    }
}
