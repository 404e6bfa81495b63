using System.Collections;
using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Controls;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The play screen: health, stamina and car-health bars, the stars row, the on-screen controls (with the kick
/// button's radial fill), pause and map buttons, the full-screen map with its dialogues, and the pause and fail
/// panels (ads appear on the ads manager's own display, over every scene). It builds them on one canvas, hands them
/// to the manager and binds every control to the manager's or the hero's handler.
public sealed class GameHud : Behaviour
{
    public GamePlayManager? manager;
    public CustomPlayerController? hero;
    public TouchControls? controls;
    public MiniMapView? miniMapView;
    public UIImage? largeMapPicture;
    /// "CITY MAP" in the city; indoors and on the course it names the place the picture shows.
    public UIText? largeMapTitle;
    public SceneObject? statusBars, starsRow;
    /// The driving speed read-out (it shows itself while the hero has the controls of a car or a motorbike).
    public Vehicles.Speedometer? speedometer;
    /// Tells the player once when progress is not being kept.
    public SaveProblemNotice? saveProblemNotice;
    public readonly Dictionary<string, UIButton> buttons = new(StringComparer.Ordinal);

    /// The five destination buttons of the full-screen map, by their dispatch names, with their labels.
    public static readonly (string Name, string Label)[] MapDestinations =
    [
        ("CasinoBtn", "CASINO"), ("BarberBtn", "BARBER SHOP"), ("SaveGirlBtn", "SAVE HER"), ("BankBtn", "BANK"), ("RoberyPhoneBtn", "PHONE CALL"),
    ];

    public static GameHud Build(GamePlayManager manager, CustomPlayerController hero)
    {
        var art = UiArt.Shared;
        var canvas = UIBuild.Canvas("HUD", sortOrder: 10);
        var root = canvas.Owner;
        var hud = root.Add<GameHud>();
        hud.manager = manager;
        hud.hero = hero;

        var controls = TouchControls.Build(root, art.ControlsStyle());
        hud.controls = controls;
        foreach (ControlId id in Enum.GetValues<ControlId>())
            if (id != ControlId.Count && controls.Button(id) is { } b) hud.buttons[b.Owner.Name] = b;
        controls.BindHeld(ControlId.Attack, hero.AttackBtnDown, hero.AttackBtnUp);
        controls.BindHeld(ControlId.Sprint, hero.sprintDown, hero.sprintUp);
        controls.BindHeld(ControlId.Jump, hero.OnJumpBtnDown, hero.OnJumpBtnUp);
        controls.Bind(ControlId.Kick, hero.Kick);
        controls.Bind(ControlId.Map, () => manager.BtnClick("MapClick"));
        controls.Bind(ControlId.EnterCar, manager.EnterInsideVehicle);
        controls.Bind(ControlId.ExitCar, manager.ExitFromVehicle);
        controls.Bind(ControlId.Pause, () => manager.BtnClick("Pause"));
        controls.BindLook(hero.onDragStart, hero._lookAround, hero.OnDragEnd);

        var kick = controls.Button(ControlId.Kick)!;
        var kickFill = UIBuild.Image(kick.Owner, "KickFill", art.roundPanel, new Color(0.05f, 0.07f, 0.12f, 0.72f), ImageType.Filled);
        kickFill.fillMethod = FillMethod.Radial360;
        kickFill.Rect.Stretch();
        kickFill.Owner.SiblingIndex = 0;
        kickFill.Owner.SetActive(false);
        manager.kickBtn = kick;
        manager.attackBtn = controls.Button(ControlId.Attack);
        manager.btnsToHideOnBuilding = [kick.Owner, controls.Button(ControlId.Sprint)!.Owner];
        manager.CarEnterBtn = controls.Button(ControlId.EnterCar)!.Owner;
        manager.CarExitBtn = controls.Button(ControlId.ExitCar)!.Owner;
        manager.skateBoardBtn = controls.Button(ControlId.Skateboard)!.Owner;
        manager.reloadBtn = controls.Button(ControlId.Reload)!.Owner;
        manager.carControlChangeObjsToHide = [controls.onFootControls!];
        manager.carControlChangeObjsToActive = [controls.drivingControls!];
        hero.ropeBtn = controls.Button(ControlId.Rope)!.Owner;

        hud.statusBars = BuildBars(root, manager, art);
        hud.speedometer = Vehicles.Speedometer.Build(root, manager, art.roundPanel);
        BuildBloodSplats(root, hero, art);
        hud.starsRow = BuildStars(root, manager, art);
        hud.BuildPanels(root, manager, art);
        hud.saveProblemNotice = SaveProblemNotice.Build(root);
        return hud;
    }

    /// What a close-up scene takes off the screen and gives back when it ends: the controls, the health and stamina
    /// bars, the stars and the minimap. The car's bar is left to the car hand-over, which alone shows it.
    public SceneObject[] PlayScreen() =>
        new SceneObject?[] { controls.Exists() ? controls.Owner : null, statusBars, starsRow, miniMapView.Exists() ? miniMapView.Owner : null }
            .Where(o => o.Exists()).Select(o => o!).ToArray();

    private static SceneObject BuildBars(SceneObject root, GamePlayManager manager, UiArt art)
    {
        var group = UIBuild.Image(root, "StatusBars", art.panel, UiArt.PanelColor);
        group.Rect.Place(new Vector2(0, 0), new Vector2(40, 30), new Vector2(520, 150), new Vector2(0, 0));
        manager.healthImg = Bar(group.Owner, "Health", art.heart, UiArt.HealthRed, 22f, art);
        manager.staminaImg = Bar(group.Owner, "Stamina", art.bolt, UiArt.StaminaYellow, 82f, art);

        var carPanel = UIBuild.Image(root, "CarHealthPanel", art.panel, UiArt.PanelColor);
        carPanel.Rect.Place(new Vector2(0, 0), new Vector2(40, 195), new Vector2(520, 90), new Vector2(0, 0));
        manager.carHelathImg = Bar(carPanel.Owner, "CarHealth", art.wrench, UiArt.AmmoGreen, 22f, art);
        carPanel.Owner.SetActive(false);
        return group.Owner;
    }

    /// An icon and a bar whose fill shows a value; the fill's grandparent is the bar's panel.
    private static UIImage Bar(SceneObject panel, string name, Sprite icon, Color color, float y, UiArt art)
    {
        var iconImage = UIBuild.Image(panel, name + "Icon", icon, color);
        iconImage.Rect.Place(new Vector2(0, 0), new Vector2(22, y), new Vector2(46), new Vector2(0, 0));
        var back = UIBuild.Image(panel, name + "Back", art.bar, new Color(0, 0, 0, 0.55f));
        back.Rect.Place(new Vector2(0, 0), new Vector2(86, y + 8), new Vector2(410, 30), new Vector2(0, 0));
        var fill = UIBuild.Image(back.Owner, name + "Bar", art.barFill, color, ImageType.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.Rect.Stretch(3f);
        return fill;
    }

    /// A container at the screen's centre, under every other element, and one splat template per sprite.
    private static void BuildBloodSplats(SceneObject root, CustomPlayerController hero, UiArt art)
    {
        var splats = UIBuild.Group(root, "BloodSplats");
        splats.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(10), new Vector2(0.5f));
        splats.Owner.SiblingIndex = 0;
        hero.bloodSplatsParentUi = splats.Owner;
        var templates = new SceneObject[art.bloodSplats.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var t = SceneObject.CreateTemplate($"BloodSplat{i}");
            var rect = t.Add<UIRect>();
            rect.sizeDelta = new Vector2(SplatSize);
            var image = t.Add<UIImage>();
            image.sprite = art.bloodSplats[i];
            image.preserveAspect = true;
            var fade = t.Add<BloodSplatFade>();
            fade.holdSeconds = SplatHoldSeconds;
            fade.fadeSeconds = SplatFadeSeconds;
            templates[i] = t;
        }
        hero.BloodSplats = templates;
    }

    /// A splat is a glimpse at the screen's side, gone within a second.
    private const float SplatSize = 300f, SplatHoldSeconds = 0.2f, SplatFadeSeconds = 0.55f;

    private static SceneObject BuildStars(SceneObject root, GamePlayManager manager, UiArt art)
    {
        var row = UIBuild.Group(root, "StarsRow");
        row.Place(new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(420, 70), new Vector2(0.5f, 0));
        var stars = new UIImage[5];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = UIBuild.Image(row.Owner, $"Star{i}", art.deactiveStars);
            star.preserveAspect = true;
            star.Rect.Place(new Vector2(0, 0.5f), new Vector2(10 + i * 82, 0), new Vector2(70), new Vector2(0, 0.5f));
            stars[i] = star;
        }
        manager.policeStars = stars;
        manager.activeStars = art.activeStars;
        manager.deactiveStars = art.deactiveStars;
        return row.Owner;
    }

    private void BuildPanels(SceneObject root, GamePlayManager m, UiArt art)
    {
        // Beside the minimap it points at, clear of the corner buttons and the wanted stars.
        var hint = Panel(root, "FirstTimeEnterGPMapInsPanel", new Vector2(1, 0), new Vector2(-310, 200), new Vector2(420, 110), art, blocker: false);
        UIBuild.Text(hint, "MapHint", "Tap the map to travel across the city", 30f).Rect.Stretch(14f);
        // The manager shows and hides the group the player sees, not the panel inside it.
        m.firstTimeEnterGPMapInsPanel = hint.Parent;

        var pause = Panel(root, "PausePanel", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 680), art);
        Title(pause, "PAUSED");
        MenuButton(pause, "Resume", "RESUME", art.play, 0, () => m.BtnClick("Resume"), art);
        MenuButton(pause, "Settings", "SETTINGS", art.wrench, 1, () => settings?.Open(), art);
        MenuButton(pause, "Restart", "RESTART", art.restart, 2, () => m.BtnClick("Restart"), art);
        MenuButton(pause, "Home", "HOME", art.home, 3, () => m.BtnClick("Home"), art);
        m.PausePanel = pause.Parent;
        settings = SettingsPanel.Build(root, art);
        settings.openedFrom = pause.Parent;
        // The keyboard and the pad reach the pause panel's buttons as the menus' do.
        UIKeyNavigator.Attach(pause, art.glow, UiArt.Gold.WithAlpha(0.45f)).preferred = buttons["PausePanel/Resume"];

        var blocker = UIBuild.Blocker(root, "UiBlocker", new Color(0, 0, 0, 0.25f));
        blocker.Owner.SetActive(false);
        m.uiBlocker = blocker.Owner;

        var preFail = Panel(root, "PreFailPanel", new Vector2(0.5f), new Vector2(0, -60), new Vector2(900, 220), art);
        m.failReson = UIBuild.Text(preFail, "FailReason", "", 84f, UiArt.Gold, bold: true);
        m.failReson.Rect.Stretch(10f);
        m.PreFailPanel = preFail.Parent;

        var failed = Panel(root, "FailedPanel", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 460), art);
        Title(failed, "GAME OVER");
        MenuButton(failed, "Restart", "RESTART", art.restart, 0, () => m.BtnClick("Restart"), art);
        MenuButton(failed, "Home", "HOME", art.home, 1, () => m.BtnClick("Home"), art);
        m.FailedPanel = failed.Parent;

        var map = Panel(root, "LargeMap", new Vector2(0.5f), Vector2.Zero, new Vector2(1500, 900), art);
        largeMapTitle = Title(map, "CITY MAP");
        m.mapNote = UIBuild.Text(map, "Note", "", 40f, UiArt.Gold, bold: true);
        m.mapNote.Rect.Place(new Vector2(1, 0), new Vector2(-80, 300), new Vector2(560, 300), new Vector2(1, 0));
        m.mapNote.Owner.SetActive(false);
        var picture = UIBuild.Image(map, "MapPicture", null, Color.Hex("#3C4A5E"));
        picture.Rect.Place(new Vector2(0, 0.5f), new Vector2(50, 20), new Vector2(700, 700), new Vector2(0, 0.5f));
        largeMapPicture = picture;
        var destinations = new SceneObject[MapDestinations.Length];
        var detail = Panel(root, "MapDetailPanel", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 480), art);
        for (int i = 0; i < MapDestinations.Length; i++)
        {
            var (name, label) = MapDestinations[i];
            var b = UIBuild.LabelButton(map, name, art.buttonBase, UiArt.MenuSlate, label, 38f);
            b.Rect.Place(new Vector2(1, 0), new Vector2(-80, 150 + i * 118), new Vector2(520, 96), new Vector2(1, 0));
            // The destination button also opens the dialogue, as its own binding does.
            b.onClick.AddListener(() => { m.BtnClick(name); detail.Parent!.SetActive(true); });
            buttons["LargeMap/" + name] = b;
            destinations[i] = b.Owner;
        }
        var close = UIBuild.Button(map, "CloseMap", art.buttonBase, UiArt.AttackRed, art.close);
        close.Rect.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(90), new Vector2(1, 0));
        close.onClick.AddListener(() => m.BtnClick("CloseMap"));
        buttons["LargeMap/CloseMap"] = close;
        m.mapMissionButtons = destinations;
        m.largeMap = map.Parent;

        m.mapDetailTitle = UIBuild.Text(detail, "Title", "", 54f, UiArt.Gold, bold: true);
        m.mapDetailTitle.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(820, 80), new Vector2(0.5f, 0));
        m.mapDetailDescription = UIBuild.Text(detail, "Description", "", 36f);
        m.mapDetailDescription.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(800, 170), new Vector2(0.5f, 0));
        m.mapDetailYes = DialogueButtons(detail, detail.Parent!, "MapDetailPanel", art);
        m.mapDetailPanel = detail.Parent;

        // The dialogue the call shows is the text's parent: a dimmed screen that keeps the controls under it out of
        // reach (the kick button lay under the panel's corner), holding the panel, the text and the answers.
        var phoneGroup = UIBuild.Group(root, "PhoneCallDialogue").Owner;
        var phone = UIBuild.Blocker(phoneGroup, "Panel", new Color(0, 0, 0, 0.55f)).Owner;
        phone.SetActive(false);
        var phoneImage = UIBuild.Image(phone, "Back", art.panel, UiArt.PanelColor);
        phoneImage.Rect.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(900, 420));
        m.phoneCallDialogueText = UIBuild.Text(phone, "PhoneCallText", "", 38f);
        // Where it stood as the panel's child: 40 below the panel's top, the panel's centre 120 below the screen's.
        m.phoneCallDialogueText.Rect.Place(new Vector2(0.5f), new Vector2(0, 120 - 210 + 40 + 110), new Vector2(800, 220));
        m.phoneCallDialogueYes = DialogueButtons(phoneImage.Owner, phone, "PhoneCallDialogue", art);

        // The reload's offer and its refusal when no advertisement is ready.
        var offer = Panel(root, "AdConfirmationPanel", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 420), art);
        Title(offer, "OUT OF AMMO");
        UIBuild.Text(offer, "Question", "Watch an ad to refill your ammo?", 38f).Rect
            .Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(800, 120), new Vector2(0.5f, 0));
        DialogueButtons(offer, offer.Parent!, "AdConfirmationPanel", art).onClick
            .AddListener(() => { if (m.gamePlayWeaponSelection.Exists()) m.gamePlayWeaponSelection.AdCheckForBulletsReload(); });
        m.adConfirmationPanel = offer.Parent;

        var none = Panel(root, "AdsNotAvailPanel", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 380), art);
        Title(none, "NO AD RIGHT NOW");
        UIBuild.Text(none, "Message", "No advertisement is ready. Try again in a moment.", 36f).Rect
            .Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(800, 110), new Vector2(0.5f, 0));
        var ok = UIBuild.LabelButton(none, "Ok", art.buttonBase, UiArt.SprintGreen, "OK", 40f);
        ok.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(280, 100), new Vector2(0.5f, 1));
        ok.onClick.AddListener(() => none.Parent!.SetActive(false));
        buttons["AdsNotAvailPanel/Ok"] = ok;
        m.adsNotAvailPanel = none.Parent;

        BuildFade(root);
    }

    /// Real seconds the screen stays black after a map journey, then the seconds it takes to clear.
    public const float FadeHold = 0.25f, FadeOut = 0.4f;
    public UIImage? fade;
    private Routine? fadeCo;

    /// A black sheet over everything that hides a jump across the city; it takes no touches.
    private void BuildFade(SceneObject root)
    {
        fade = UIBuild.Image(root, "Fade", null, Color.Black);
        fade.Rect.Stretch();
        fade.Rect.drawOrder = 1000;
        fade.Owner.SetActive(false);
        if (manager.Exists()) manager.Travelled += FadeThrough;
    }

    /// Black at once, then clearing: the jump and the camera catching up happen out of sight.
    public void FadeThrough()
    {
        if (!fade.Exists()) return;
        StopRoutine(fadeCo);
        fadeCo = StartRoutine(FadeRoutine());
    }

    private IEnumerator FadeRoutine()
    {
        fade!.color = Color.Black;
        fade.Owner.SetActive(true);
        yield return null;
        // The hero has been placed and his model drawn there: the camera goes straight behind him.
        if (manager.Exists() && manager.cam.Exists()) manager.cam.SnapToTarget();
        yield return Wait.RealSeconds(FadeHold);
        for (float t = 0f; t < FadeOut; t += Time.RealDelta)
        {
            fade.color = new Color(0f, 0f, 0f, 1f - t / FadeOut);
            yield return null;
        }
        fade.Owner.SetActive(false);
    }

    /// A dialogue's confirm and decline buttons; the decline closes it, the confirm's listeners are the manager's.
    private UIButton DialogueButtons(SceneObject panel, SceneObject dialogue, string key, UiArt art)
    {
        var yes = UIBuild.LabelButton(panel, "Yes", art.buttonBase, UiArt.SprintGreen, "YES", 40f);
        yes.Rect.Place(new Vector2(0.5f, 1), new Vector2(-170, -40), new Vector2(280, 100), new Vector2(0.5f, 1));
        var no = UIBuild.LabelButton(panel, "No", art.buttonBase, UiArt.AttackRed, "NO", 40f);
        no.Rect.Place(new Vector2(0.5f, 1), new Vector2(170, -40), new Vector2(280, 100), new Vector2(0.5f, 1));
        no.onClick.AddListener(() => dialogue.SetActive(false));
        buttons[key + "/Yes"] = yes;
        buttons[key + "/No"] = no;
        return yes;
    }

    /// Inside a building no police come: the wanted stars show only while one is lit, not dark over the room.
    public bool starsOnlyWhenLit;
    private bool starsShown = true;

    private void ShowStarsOnlyWhenLit()
    {
        if (!starsOnlyWhenLit || !manager.Exists()) return;
        bool lit = manager.levelsOfPoliceChasing > 0;
        if (lit == starsShown) return;
        starsShown = lit;
        foreach (var star in manager.policeStars) if (star.Exists()) star.Enabled = lit;
    }

    /// The settings dialogue, opened from the pause panel.
    public SettingsPanel? settings;
    private bool focusedBefore = true;

    protected override void Update()
    {
        if (hero.Exists() && hero.input.Exists() && controls.Exists()) hero.input.moveAxis = controls.Move;
        PauseOnFocusLoss();
        ShowStarsOnlyWhenLit();
        PlaceYouAreHere();
        // A toggle's own key closes what it opened: the pause key (Escape, the pad's Start) resumes, the map key (M,
        // the pad's Back) closes the map; Escape also closes the map. A dialogue opened by this frame's press stays.
        var input = Engine.Current?.Input;
        if (input is null || !manager.Exists()) return;
        bool pauseShown = manager.PausePanel.Exists() && manager.PausePanel.ActiveSelf;
        bool mapShown = manager.largeMap.Exists() && manager.largeMap.ActiveSelf;
        bool pauseWasShown = pauseShownBefore, mapWasShown = mapShownBefore;
        bool back = input.WasPressed(Key.Escape);
        bool pauseKey = DesktopBindings.WasPressed(ControlId.Pause, input);
        bool mapKey = DesktopBindings.WasPressed(ControlId.Map, input);
        // An ad on screen takes its own keys (its display closes it), and the key that closed it does nothing more:
        // the pause stays up behind it.
        bool adTookKeys = AdsSdk.Showing is { IsOpen: true } || Monetisation.AdsDisplay.ClosedThisFrame;
        if (!adTookKeys && pauseKey && pauseShown && pauseWasShown) Press("PausePanel/Resume");
        else if (!adTookKeys && (back || mapKey) && mapShown && mapWasShown) Press("LargeMap/CloseMap");
        pauseShownBefore = manager.PausePanel.Exists() && manager.PausePanel.ActiveSelf;
        mapShownBefore = manager.largeMap.Exists() && manager.largeMap.ActiveSelf;
    }

    private bool pauseShownBefore, mapShownBefore;

    /// A window that loses focus or goes to the taskbar pauses the game, as a press of pause would but with no
    /// advert; only the player resumes it.
    private void PauseOnFocusLoss()
    {
        var input = Engine.Current?.Input;
        if (input is null) return;
        bool here = input.Focused && !input.Minimised;
        bool lost = focusedBefore && !here;
        focusedBefore = here;
        if (!lost || !manager.Exists() || Time.Scale == 0f) return;
        bool anyShown = manager.PausePanel.Exists() && manager.PausePanel.ActiveSelf
            || manager.largeMap.Exists() && manager.largeMap.ActiveSelf
            || settings.Exists() && settings.IsOpen;
        if (!anyShown && manager.PausePanel.Exists()) manager.PauseForLostFocus();
    }

    /// Puts the city's picture on the full-screen map and under the minimap.
    public void ShowCityPicture(Texture? picture, float halfSpan)
    {
        if (picture is null) return;
        if (largeMapPicture.Exists())
        {
            largeMapPicture.sprite = new Sprite("city map", picture);
            largeMapPicture.color = Color.White;
        }
        if (miniMapView.Exists()) miniMapView.SetPicture(picture, halfSpan);
    }

    private UIImage? miniGoal, mapGoal, youAreHere;
    private SceneObject? legend;

    /// An arrowhead pointing up: the hero on the full-screen map, turned to his heading.
    private static readonly Lazy<Sprite> HereArrow = new(() =>
    {
        var p = new Painter("you are here", 64, 64);
        var head = Shapes.Poly(0.5f, 0.1f, 0.84f, 0.88f, 0.5f, 0.68f, 0.16f, 0.88f);
        p.Fill(Shapes.Grow(head, 0.06f), Color.Hex("#1B2233"));
        p.Fill(head, UiArt.Gold);
        return new Sprite("you are here", p.Texture);
    });

    private const float LegendRowHeight = 44f, LegendColumnWidth = 260f;

    /// The map's legend: the hero's arrow, then one row per colour of dot on this scene's picture.
    public void SetMapLegend(params (Color Colour, string Label)[] rows)
    {
        if (!largeMapPicture.Exists() || largeMapPicture.Owner.Parent is not { } panel) return;
        legend?.DestroyNow();
        legend = SceneObject.Create("MapLegend", panel);
        var rect = legend.Add<UIRect>();
        rect.Place(new Vector2(1, 1), new Vector2(-80, -24), new Vector2(2 * LegendColumnWidth, 3 * LegendRowHeight), new Vector2(1, 1));
        for (int i = 0; i <= rows.Length; i++)
        {
            var at = new Vector2(i / 3 * LegendColumnWidth, i % 3 * LegendRowHeight);
            var swatch = UIBuild.Image(legend, $"Swatch{i}", i == 0 ? HereArrow.Value : UiArt.Shared.roundPanel, i == 0 ? Color.White : rows[i - 1].Colour);
            swatch.Rect.Place(Vector2.Zero, at + new Vector2(4, 6), new Vector2(32), Vector2.Zero);
            var label = UIBuild.Text(legend, $"Label{i}", i == 0 ? "YOU ARE HERE" : rows[i - 1].Label, 26f, Color.White, TextAlign.MiddleLeft, bold: true);
            label.Rect.Place(Vector2.Zero, at + new Vector2(46, 0), new Vector2(LegendColumnWidth - 50, LegendRowHeight), Vector2.Zero);
        }
    }

    // While the map is up, the hero's arrow stands where he is, turned the way he faces (north is up).
    private void PlaceYouAreHere()
    {
        if (!manager.Exists() || !manager.largeMap.Exists() || !manager.largeMap.ActiveSelf || !largeMapPicture.Exists()) return;
        var player = manager.activePlayer;
        if (!youAreHere.Exists())
        {
            youAreHere = UIBuild.Image(largeMapPicture.Owner, "YouAreHere", HereArrow.Value);
            youAreHere.Rect.sizeDelta = new Vector2(44f);
            youAreHere.Rect.pivot = new Vector2(0.5f);
        }
        if (youAreHere.Owner.ActiveSelf != player.Exists()) youAreHere.Owner.SetActive(player.Exists());
        if (!player.Exists()) return;
        float half = miniMapView.Exists() ? miniMapView.halfSpan : 300f;
        var at = player.Position;
        youAreHere.Rect.anchorMin = youAreHere.Rect.anchorMax =
            new Vector2(Math.Clamp((at.X + half) / (2f * half), 0f, 1f), Math.Clamp((at.Z + half) / (2f * half), 0f, 1f));
        youAreHere.Rect.anchoredPosition = Vector2.Zero;
        // A turn to his left (positive yaw) turns the arrow anticlockwise on the screen.
        youAreHere.Rect.rotation = -player.EulerAngles.Y;
    }

    /// Marks the place the player is sent to on the minimap and the full-screen map, in the given colour; nothing
    /// clears both marks.
    public void ShowGoal(Vector3? world, Color colour)
    {
        if (miniMapView.Exists() && miniMapView.content.Exists())
            PlaceGoal(ref miniGoal, miniMapView.content.Owner, world, colour, 26f);
        if (largeMapPicture.Exists()) PlaceGoal(ref mapGoal, largeMapPicture.Owner, world, colour, 40f);
    }

    private void PlaceGoal(ref UIImage? mark, SceneObject picture, Vector3? world, Color colour, float size)
    {
        if (world is not { } at)
        {
            if (mark.Exists() && mark.Owner.ActiveSelf) mark.Owner.SetActive(false);
            return;
        }
        if (!mark.Exists())
        {
            // A dark rim round the coloured dot keeps it plain on any part of the plan.
            mark = UIBuild.Image(picture, "GoalMark", UiArt.Shared.roundPanel, Color.Hex("#1B2233"));
            UIBuild.Image(mark.Owner, "Fill", UiArt.Shared.roundPanel, colour).Rect.Stretch(5f);
            mark.Rect.sizeDelta = new Vector2(size);
            mark.Rect.pivot = new Vector2(0.5f);
        }
        if (!mark.Owner.ActiveSelf) mark.Owner.SetActive(true);
        if (mark.Owner.Find("Fill")?.Get<UIImage>() is { } fill) fill.color = colour;
        float half = miniMapView.Exists() ? miniMapView.halfSpan : 300f;
        var anchor = new Vector2(Math.Clamp((at.X + half) / (2f * half), 0f, 1f), Math.Clamp((at.Z + half) / (2f * half), 0f, 1f));
        mark.Rect.anchorMin = mark.Rect.anchorMax = anchor;
        mark.Rect.anchoredPosition = Vector2.Zero;
    }

    /// Taps an interface button by its name ("KickBtn", "PausePanel/Resume"), as a touch would.
    public bool Press(string name) => buttons.TryGetValue(name, out var button) && button.Click();

    /// A hidden dialogue: a dimming blocker with a panel on it; returns the panel's object (its parent is the dialogue).
    private static SceneObject Panel(SceneObject root, string name, Vector2 anchor, Vector2 position, Vector2 size, UiArt art, bool blocker = true)
    {
        var dialogue = blocker ? UIBuild.Blocker(root, name, new Color(0, 0, 0, 0.55f)).Owner : UIBuild.Group(root, name).Owner;
        var panel = UIBuild.Image(dialogue, "Panel", art.panel, UiArt.PanelColor);
        panel.Rect.Place(anchor, position, size);
        dialogue.SetActive(false);
        return panel.Owner;
    }

    private static UIText Title(SceneObject panel, string text)
    {
        var title = UIBuild.Text(panel, "Title", text, 64f, UiArt.Gold, bold: true);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(700, 90), new Vector2(0.5f, 0));
        return title;
    }

    private void MenuButton(SceneObject panel, string name, string label, Sprite icon, int row, Action onClick, UiArt art)
    {
        var b = UIBuild.LabelButton(panel, name, art.buttonBase, UiArt.MenuSlate, label, 42f);
        b.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 150 + row * 120), new Vector2(460, 100), new Vector2(0.5f, 0));
        var i = UIBuild.Image(b.Owner, "Icon", icon);
        i.preserveAspect = true;
        i.Rect.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64), new Vector2(0, 0.5f));
        b.onClick.AddListener(onClick);
        buttons[panel.Parent!.Name + "/" + name] = b;
    }
}
