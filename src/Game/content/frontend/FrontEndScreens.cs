/*
 * Builds the canvases of the splash and main menu scenes in code and hands the finished pieces to
 * SplashLoading and MainMenuManager by filling in their fields. Both entry points build their
 * backdrop and ensure the sound manager before laying widgets on a canvas. Both get their progress
 * bar from one helper. Nothing here runs per frame: once a scene is built, control passes through
 * the assigned fields and the button listeners.
 */
using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.FrontEnd;

/// The two front-end scenes: "Splash" (the backdrop with the loading character, the sleeping ads manager and the
/// start-up analytics check) and "MainMenu" (the backdrop, the cash display, Start, the three links, the loading screen).
public static class FrontEndScreens
{
    /// The addresses the menu's link buttons open.
    public const string RateUsUrl = "https://skyline.example/rate";
    public const string MoreGamesUrl = "https://skyline.example/more-games";
    public const string PrivacyPolicyUrl = "https://skyline.example/privacy";

    /// <summary>
    /// Opaque backing for the loading screen; the menu's side panel uses the same red, green and
    /// blue with an alpha of B8.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#14102A");

    public static void BuildSplash(Scene scene)
    {
        SplashBackdrop.Build(scene);
        // Relies on the backdrop having just been built, because its root is found by name. If
        // that name changes, the lookup gives null and the Get call fails here.
        var content = scene.FindRoot("Splash Backdrop")!.Get<BackdropContent>()!;
        GamePlaySceneSetup.EnsureSoundManager();
        var art = UiArt.Shared;
        var canvas = UIBuild.Canvas("SplashCanvas", sortOrder: 5);
        var root = canvas.Owner;
        var title = UIBuild.Text(root, "Title", "SKYLINE", 150f, UiArt.Gold, bold: true);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1400, 190), new Vector2(0.5f, 0));
        var subtitle = UIBuild.Text(root, "Subtitle", "A hero for the city that never sleeps", 40f, Color.White);
        subtitle.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(1400, 60), new Vector2(0.5f, 0));
        var mark = UIBuild.Group(root, "LoadingCharPos");
        // An empty group that serves only as a position: SplashLoading receives it along with the
        // character and the camera.
        mark.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(200, 400), new Vector2(0.5f, 1));
        var bar = LoadingBar(root, art, new Vector2(0, -90));

        var splash = SceneObject.Create("SplashLoading").Add<SplashLoading>();
        splash.cam = content.view;
        splash.loadingChar = content.character;
        splash.loadingCharPosOnCanvas = mark;
        splash.progressBar = bar;
        // Built inactive, so the ads do not start with the splash; SplashLoading holds the object
        // itself, which has to be activated to wake the manager.
        splash.AdsManagerGo = AdsSetup.Build(active: false).Owner;
        splash.Owner.Add<AnalyticsCustomScript>();
    }

    public static void BuildMainMenu(Scene scene)
    {
        MainMenuBackdrop.Build(scene);
        GamePlaySceneSetup.EnsureSoundManager();
        var art = UiArt.Shared;
        var canvas = UIBuild.Canvas("MainMenuCanvas", sortOrder: 5);
        var root = canvas.Owner;
        // Added before the widgets because the listeners below capture it; its fields are filled
        // in step by step down to the end of this method.
        var menu = root.Add<MainMenuManager>();

        // Parent of the side panel and the link notice, so one switch hides them together. The
        // settings panel and loading screen hang from the canvas root instead and stay usable
        // while this group is off.
        var stuff = UIBuild.Group(root, "MainMenuStuff").Owner;
        var side = UIBuild.Image(stuff, "Side", art.panel, Color.Hex("#14102AB8"));
        side.Rect.Place(new Vector2(0, 0.5f), new Vector2(70, 40), new Vector2(720, 900), new Vector2(0, 0.5f));
        var title = UIBuild.Text(side.Owner, "Title", "SKYLINE", 120f, UiArt.Gold, bold: true);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(680, 150), new Vector2(0.5f, 0));

        var cash = UIBuild.Image(side.Owner, "Cash", art.buttonBase, Color.Hex("#0B0F1ACC"));
        cash.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(520, 100), new Vector2(0.5f, 0));
        var coin = UIBuild.Image(cash.Owner, "Coin", art.coin, UiArt.Gold);
        coin.preserveAspect = true;
        coin.Rect.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64), new Vector2(0, 0.5f));
        menu.cashText = UIBuild.Text(cash.Owner, "CashText", "0$", 50f, Color.White, TextAlign.MiddleCenter, bold: true);
        menu.cashText.Rect.Stretch(10f);

        var start = UIBuild.LabelButton(side.Owner, "Start", art.buttonBase, UiArt.SprintGreen, "START", 66f);
        start.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(560, 150), new Vector2(0.5f, 0));
        start.onClick.AddListener(() => menu.OnBtnClick("Start"));

        (string name, string label, string url, Action<string> open)[] links =
        [
            ("RateUs", "RATE US", RateUsUrl, menu.OpenURLRateUs),
            ("MoreGames", "MORE GAMES", MoreGamesUrl, menu.OpenURLMoreGames),
            ("PrivacyPolicy", "PRIVACY POLICY", PrivacyPolicyUrl, menu.OpenURLPrivacyPolicy),
        ];
        for (int i = 0; i < links.Length; i++)
        {
            // These locals are new on each pass, so each listener keeps its own open and url.
            // Capturing i instead would leave every listener seeing 3 after the loop.
            var (name, label, url, open) = links[i];
            var b = UIBuild.LabelButton(side.Owner, name, art.buttonBase, UiArt.MenuSlate, label, 36f);
            // Rows start 88 apart and are 76 high, leaving gaps of 12: the three links sit at 540,
            // 628 and 716.
            b.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 540 + i * 88), new Vector2(460, 76), new Vector2(0.5f, 0));
            // The address is the binding's own argument, fixed here; nothing from outside reaches it.
            b.onClick.AddListener(() => open(url));
        }
        // Said when a link finds no browser: the address, to open by hand.
        var notice = UIBuild.Image(stuff, "LinkNotice", art.panel, Color.Hex("#0B0F1AE6"));
        notice.Rect.Place(new Vector2(1, 1), new Vector2(-60, -60), new Vector2(1000, 150), new Vector2(1, 1));
        menu.linkNoticeText = UIBuild.Text(notice.Owner, "Message", "", 32f, Color.White);
        menu.linkNoticeText.Rect.Stretch(20f);
        menu.linkNotice = notice.Owner;
        notice.Owner.SetActive(false);
        var settingsButton = UIBuild.LabelButton(side.Owner, "Settings", art.buttonBase, UiArt.MenuSlate, "SETTINGS", 36f);
        // Takes the row after the last link: 540 + 3 * 88 = 804, ending at 880 inside the 900 high
        // panel. A fourth link would push it past the panel's edge.
        settingsButton.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 540 + links.Length * 88), new Vector2(460, 76), new Vector2(0.5f, 0));
        var settings = SettingsPanel.Build(root, art);
        settings.openedFrom = stuff;
        settingsButton.onClick.AddListener(settings.Open);
        GameSettings.ApplyAll();
        // Attached to the menu group, so it goes inactive along with the buttons it serves.
        var navigator = UIKeyNavigator.Attach(stuff, art.glow, UiArt.Gold.WithAlpha(0.45f));
        navigator.preferred = start;
        menu.mainMenuStuff = stuff;

        var loading = UIBuild.Image(root, "LoadingStuff", null, Ink);
        loading.Rect.Stretch();
        var loadingTitle = UIBuild.Text(loading.Owner, "Title", "LOADING", 90f, UiArt.Gold, bold: true);
        loadingTitle.Rect.Place(new Vector2(0.5f), new Vector2(0, -120), new Vector2(1200, 120));
        var tip = UIBuild.Text(loading.Owner, "Tip", "Tip: throw your rope at a tower to fly across the street.", 38f, Color.White);
        tip.Rect.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(1500, 60));
        menu.loadingBar = LoadingBar(loading.Owner, art, new Vector2(0, -160));
        // Hidden until the menu manager needs it; the bar is its child and is hidden with it.
        loading.Owner.SetActive(false);
        menu.loadingStuff = loading.Owner;
    }

    /// A wide bar along the bottom of the screen, returned as its fill.
    private static UIImage LoadingBar(SceneObject parent, UiArt art, Vector2 fromBottom)
    {
        var back = UIBuild.Image(parent, "LoadingBar", art.bar, new Color(0, 0, 0, 0.6f));
        back.Rect.Place(new Vector2(0.5f, 1), fromBottom, new Vector2(1100, 40), new Vector2(0.5f, 1));
        // A child of the dark back image, inset by 4 so that a rim shows. Progress is shown
        // through fillAmount, from 0 for empty to 1 for full, so callers need not resize the
        // rectangle.
        var fill = UIBuild.Image(back.Owner, "Fill", art.barFill, UiArt.Gold, ImageType.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.Rect.Stretch(4f);
        return fill;
    }
}
