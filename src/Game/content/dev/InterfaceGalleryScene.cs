/*
 * Builds a canvas of sample interface elements over a small street and makes them respond to
 * input. Build creates the tree piece by piece, and the helpers store the parts that change later
 * in an InterfaceGallery component on the canvas object. That component binds the controls, shop
 * rows and Resume button on its first frame, so its fields must be filled before then. From there
 * Update animates the bars, stars and kick cool-down, while the handlers switch panels and report
 * through Say, which writes the status line and plays a click.
 */
using System.Numerics;
using Skyline.Game.Content.Sounds;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Controls;
using Skyline.Game.Flow;
using Skyline.Platform.UI;

namespace Skyline.Game.Content;

/// A developer scene with every kind of interface element over a small street: the status bars and stars, cash,
/// the on-screen controls, a cool-down sweep, a shop list with a selected item, a chat box with bold text, blood
/// splats, and a pause panel over an input blocker. Every control reports what it did in the top line.
public static class InterfaceGalleryScene
{
    public const string Name = "InterfaceGallery";

    public static void Build(Scene scene)
    {
        BuildStreet(scene);
        var art = UiArt.Shared;
        var canvas = UIBuild.Canvas();
        // Sits on the canvas object itself, because Drive searches downwards from its owner for
        // the shop and chat panels.
        var gallery = canvas.Owner.Add<InterfaceGallery>();

        gallery.controls = TouchControls.Build(canvas.Owner, art.ControlsStyle());
        BuildStatus(canvas.Owner, art, gallery);
        BuildShop(canvas.Owner, art, gallery);
        BuildChat(canvas.Owner, art);
        BuildSplats(canvas.Owner, art);
        BuildAmmo(canvas.Owner, art, gallery);
        BuildCarHealth(canvas.Owner, art, gallery);

        // Anchor Y runs from 0 at the top to 1 at the bottom, and positive offsets go down, so
        // this lies 24 below the top edge in the middle.
        var line = Pill(canvas.Owner, art, "StatusLine", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(640, 58));
        gallery.statusText = UIBuild.Text(line.Owner, "Text", "Tap a control or use the keys", 28f, new Color(1, 1, 1, 0.9f));

        // Added last so that the panel and its blocker come after every other element on the
        // canvas.
        BuildPause(canvas.Owner, art, gallery);
    }

    private static void BuildStreet(Scene scene)
    {
        scene.Environment.FogNear = 40f;
        scene.Environment.FogFar = 160f;
        var ground = SceneObject.Create("Street");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(80, 0.4f, 200)), new Material("asphalt", Color.Hex("#4A4F5C")));
        // The box is 0.4 thick, so lowering it by half of that brings its top to Y = 0, where the
        // buildings stand.
        ground.LocalPosition = new Vector3(0, -0.2f, -60);
        var walk = SceneObject.Create("Pavement");
        MeshRenderer.Attach(walk, MeshFactory.Box(new Vector3(6, 0.5f, 200)), new Material("pavement", Color.Hex("#B9B2A6")));
        // The top comes to -0.1 + 0.25 = 0.15, a kerb's height above the street.
        walk.LocalPosition = new Vector3(-9, -0.1f, -60);
        string[] colours = ["#D98C5F", "#7FA7C9", "#E3C178", "#9A8FC7", "#C76B6B", "#86B59A"];
        for (int i = 0; i < 12; i++)
        {
            // Gives uneven heights that are the same on every run: the remainder is 0 to 22, so
            // heights lie between 14 and 36. Buildings 0, 1 and 2 come out at 14, 28 and 19.
            float h = 14 + (i * 37 % 23);
            var b = SceneObject.Create($"Building{i}");
            MeshRenderer.Attach(b, MeshFactory.Box(new Vector3(9, h, 10)), new Material("wall", Color.Hex(colours[i % colours.Length])));
            // Even numbers stand on the left and odd ones on the right. The whole-number division
            // gives each pair the same depth: 0 and 1 at Z = -12, 2 and 3 at -25, up to 10 and 11
            // at -77. Half the height in Y puts the base on the ground.
            b.LocalPosition = new Vector3(i % 2 == 0 ? -17 : 17, h / 2, -12 - (i / 2) * 13);
        }
        var cam = SceneObject.Create("Main Camera");
        cam.Add<Camera>().FieldOfView = 60f;
        cam.LocalPosition = new Vector3(0, 4.5f, 10);
        cam.LookAt(new Vector3(0, 3f, -30));
    }

    private static UIImage Pill(SceneObject parent, UiArt art, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var pill = UIBuild.Image(parent, name, art.roundPanel, UiArt.PanelColor);
        pill.Rect.Place(anchor, position, size);
        return pill;
    }

    /// <summary>
    /// Makes a track with a fill inside it and returns the fill, not the track, so that callers can
    /// keep it and change fillAmount.
    /// </summary>
    private static UIImage Bar(SceneObject parent, UiArt art, string name, Vector2 position, Vector2 size, Color color, float fill)
    {
        var back = UIBuild.Image(parent, name, art.bar);
        back.Rect.Place(Vector2.Zero, position, size);
        var front = UIBuild.Image(back.Owner, "Fill", art.barFill, color, ImageType.Filled);
        front.Rect.Stretch(4);
        front.fillAmount = fill;
        return front;
    }

    private static void BuildStatus(SceneObject canvas, UiArt art, InterfaceGallery gallery)
    {
        var panel = Pill(canvas, art, "StatusPanel", Vector2.Zero, new Vector2(28, 24), new Vector2(560, 218));
        var heart = UIBuild.Image(panel.Owner, "HealthIcon", art.heart);
        heart.Rect.Place(Vector2.Zero, new Vector2(22, 18), new Vector2(58));
        // The bar is level with its icon: 18 + 58 / 2 and 30 + 34 / 2 are both 47. The stamina
        // pair meets at 109 in the same way. Update takes over both fills once the scene runs.
        gallery.healthImg = Bar(panel.Owner, art, "HealthBar", new Vector2(94, 30), new Vector2(440, 34), UiArt.HealthRed, 0.8f);
        var bolt = UIBuild.Image(panel.Owner, "StaminaIcon", art.bolt);
        bolt.Rect.Place(Vector2.Zero, new Vector2(22, 80), new Vector2(58));
        gallery.staminaImg = Bar(panel.Owner, art, "StaminaBar", new Vector2(94, 92), new Vector2(440, 34), UiArt.StaminaYellow, 0.6f);

        gallery.stars = new UIImage[5];
        for (int i = 0; i < 5; i++)
        {
            var star = UIBuild.Image(panel.Owner, $"Star{i}", i < 3 ? art.activeStars : art.deactiveStars);
            // Stars are 56 wide at steps of 60, so the fifth ends at 316, clear of the coin at
            // 338. Stars, coin and cash share the middle line Y = 174.
            star.Rect.Place(Vector2.Zero, new Vector2(20 + i * 60, 146), new Vector2(56));
            // Every slot must be filled, as Update sets each star's sprite without a null test.
            gallery.stars[i] = star;
        }
        // Update swaps between these two sprites to light, blink and darken the stars.
        gallery.activeStars = art.activeStars;
        gallery.deactiveStars = art.deactiveStars;

        var coin = UIBuild.Image(panel.Owner, "Coin", art.coin);
        coin.Rect.Place(Vector2.Zero, new Vector2(338, 148), new Vector2(52));
        var amount = UIBuild.Text(panel.Owner, "Cash", "<b>12,450</b>", 38f, UiArt.Gold, TextAlign.MiddleLeft);
        amount.Rect.Place(Vector2.Zero, new Vector2(398, 146), new Vector2(150, 56), Vector2.Zero);
    }

    private static void BuildAmmo(SceneObject canvas, UiArt art, InterfaceGallery gallery)
    {
        var group = UIBuild.Group(canvas, "Ammo");
        group.Place(new Vector2(1, 0), new Vector2(-390, 218), new Vector2(220, 64), new Vector2(0.5f, 0.5f));
        gallery.bulletText = UIBuild.Text(group.Owner, "BulletText", "<b>24</b> / 120", 30f, Color.White);
        // With sizeDelta zero the anchors alone set the size: the text takes the top 55% of the
        // 64-high group, and the bar below it runs from 62% to 92%, about 19 high.
        gallery.bulletText.Rect.anchorMin = new Vector2(0, 0);
        gallery.bulletText.Rect.anchorMax = new Vector2(1, 0.55f);
        gallery.bulletText.Rect.sizeDelta = Vector2.Zero;
        var back = UIBuild.Image(group.Owner, "RemainingBullets", art.bar);
        back.Rect.anchorMin = new Vector2(0, 0.62f);
        back.Rect.anchorMax = new Vector2(1, 0.92f);
        back.Rect.sizeDelta = Vector2.Zero;
        gallery.remainingBulletsBar = UIBuild.Image(back.Owner, "Fill", art.barFill, UiArt.AmmoGreen, ImageType.Filled);
        gallery.remainingBulletsBar.Rect.Stretch(3);
        gallery.remainingBulletsBar.fillAmount = 0.8f;
        // Hidden because the gallery starts with bare hands. SelectWeapon shows the group for a
        // weapon above 0 and rewrites the text and bar in the same call.
        group.Owner.SetActive(false);
        gallery.ammoGroup = group.Owner;
    }

    private static void BuildCarHealth(SceneObject canvas, UiArt art, InterfaceGallery gallery)
    {
        // Stands in the same corner as the shop panel, at (28, 262). Drive shows one as it hides
        // the other, so this one starts hidden.
        var panel = Pill(canvas, art, "CarHealthPanel", Vector2.Zero, new Vector2(28, 262), new Vector2(560, 80));
        var wrench = UIBuild.Image(panel.Owner, "CarIcon", art.wrench);
        wrench.Rect.Place(Vector2.Zero, new Vector2(22, 12), new Vector2(56));
        gallery.carHelathImg = Bar(panel.Owner, art, "CarHealthBar", new Vector2(94, 23), new Vector2(440, 34), UiArt.CarTeal, 0.9f);
        panel.Owner.SetActive(false);
        gallery.carHealthPanel = panel.Owner;
    }

    private static void BuildShop(SceneObject canvas, UiArt art, InterfaceGallery gallery)
    {
        // Drive finds this panel by its name, so a new name has to be changed there too.
        var panel = UIBuild.Image(canvas, "ShopPanel", art.panel, UiArt.PanelColor);
        // Tall enough for three whole rows; the rest scroll.
        panel.Rect.Place(Vector2.Zero, new Vector2(28, 262), new Vector2(430, 400));
        var title = UIBuild.Text(panel.Owner, "Title", "<b>  Outfits</b>", 34f, Color.White, TextAlign.MiddleLeft);
        title.Rect.anchorMin = new Vector2(0, 0);
        title.Rect.anchorMax = new Vector2(1, 0);
        title.Rect.pivot = new Vector2(0.5f, 0);
        title.Rect.sizeDelta = new Vector2(-20, 64);
        title.Rect.anchoredPosition = new Vector2(0, 6);

        var list = UIBuild.ScrollList(panel.Owner, "ItemList", null, Color.Clear);
        list.Rect.Stretch();
        list.Rect.anchorMin = new Vector2(0, 0);
        // Leaves a list 320 high in the 400 panel, moved down to clear the title, which ends at 6
        // + 64 = 70. Three rows need 8 + 3 * 92 + 2 * 12 = 308, while all five need more than 500
        // and so scroll.
        list.Rect.sizeDelta = new Vector2(-16, -80);
        list.Rect.anchoredPosition = new Vector2(0, 36);
        list.spacing = 12f;
        list.padding = 8f;
        (string name, Sprite icon, string price)[] items =
        [
            ("Street Mask", art.mask, "Equipped"), ("Red Cap", art.hat, "Watch ad 1/2"), ("Shades", art.glasses, "Watch ad 0/3"),
            ("Jet Pack", art.pack, "Locked"), ("Hero Suit", art.suit, "Watch ad 2/4"),
        ];
        gallery.items = new UIButton[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var item = UIBuild.Button(list.content!.Owner, $"Item{i}", art.itemNormal);
            item.Rect.sizeDelta = new Vector2(0, 92);
            item.selectedSprite = art.itemSelected;
            // The first row starts selected, in keeping with its "Equipped" text. Equip moves the
            // selection afterwards.
            item.isSelected = i == 0;
            // Row 3 is the locked one and shows a padlock instead of its own icon. The test goes
            // by position, so it must follow that row if the list is reordered.
            var icon = UIBuild.Image(item.Owner, "Icon", i == 3 ? art.lockIcon : items[i].icon);
            icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(64), new Vector2(0, 0.5f));
            icon.preserveAspect = true;
            var label = UIBuild.Text(item.Owner, "Name", $"<b>{items[i].name}</b>\n{items[i].price}", 28f, Color.White, TextAlign.MiddleLeft);
            label.Rect.sizeDelta = new Vector2(-100, 0);
            label.Rect.anchoredPosition = new Vector2(46, 0);
            // The position here is the index that Equip receives when the row is tapped.
            gallery.items[i] = item;
        }
        // Runs once all the rows exist and the spacing and padding are set, as it lays out what is
        // there.
        list.Arrange();
    }

    private static void BuildChat(SceneObject canvas, UiArt art)
    {
        var box = UIBuild.Image(canvas, "BarChat", art.panel, UiArt.PanelColor);
        // Anchor and pivot are both the middle of the bottom edge, so the box sits 34 above the
        // bottom of the screen and 190 left of centre. Drive looks it up by this name.
        box.Rect.Place(new Vector2(0.5f, 1), new Vector2(-190, -34), new Vector2(560, 180), new Vector2(0.5f, 1));
        var title = UIBuild.Text(box.Owner, "BarTextTitle", "<b>  Bartender</b>", 34f, UiArt.Gold, TextAlign.UpperLeft);
        title.Rect.Stretch(18);
        // Title and body fill the same box. The leading line break leaves the first line to the
        // title, and the shift of 14 below adds a little more room.
        var body = UIBuild.Text(box.Owner, "BarText", "\nSure, wait a minute. Your drink will be ready before the music stops.", 30f, Color.White, TextAlign.UpperLeft);
        body.Rect.Stretch(18);
        body.Rect.anchoredPosition = new Vector2(0, 14);
    }

    private static void BuildSplats(SceneObject canvas, UiArt art)
    {
        // On a card of their own, named, rather than loose over the street.
        var card = UIBuild.Image(canvas, "BloodSplats", art.panel, UiArt.PanelColor);
        card.Rect.Place(new Vector2(0.5f), new Vector2(60, -20), new Vector2(460, 340));
        var title = UIBuild.Text(card.Owner, "Title", "<b>Blood splats</b>", 30f, UiArt.Gold, TextAlign.UpperCenter);
        title.Rect.Stretch(14);
        (int index, int degrees, Vector2 at)[] splats = [(0, 30, new(-130, 40)), (2, -70, new(130, 40)), (1, 145, new(0, 60))];
        // The index picks the sprite, so at least three splats must exist. Positions are measured
        // from the card's centre.
        foreach (var (index, degrees, at) in splats)
        {
            var splat = UIBuild.Image(card.Owner, $"Splat{index}", art.bloodSplats[index], new Color(1, 1, 1, 0.82f));
            // Splat 1, placed between the other two and lower, is drawn smaller to fit the gap.
            splat.Rect.Place(new Vector2(0.5f), at, new Vector2(index == 1 ? 120 : 170));
            splat.Rect.rotation = degrees;
        }
    }

    private static void BuildPause(SceneObject canvas, UiArt art, InterfaceGallery gallery)
    {
        var root = UIBuild.Group(canvas, "PausePanel");
        // Comes before the panel under the same root, so the panel's buttons lie above it, and
        // hiding the root removes both together.
        UIBuild.Blocker(root.Owner, "Blocker", new Color(0.02f, 0.03f, 0.08f, 0.62f));
        var panel = UIBuild.Image(root.Owner, "Panel", art.panel, UiArt.PanelColor);
        panel.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(640, 420));
        var title = UIBuild.Text(panel.Owner, "Title", "<b>PAUSED</b>", 64f, Color.White);
        title.Rect.anchorMin = new Vector2(0, 0);
        title.Rect.anchorMax = new Vector2(1, 0.45f);
        title.Rect.sizeDelta = Vector2.Zero;
        (string name, Sprite icon, Color color, float x)[] buttons =
        [("Home", art.home, UiArt.MenuSlate, -170), ("Resume", art.play, UiArt.SprintGreen, 0), ("Restart", art.restart, UiArt.JumpBlue, 170)];
        foreach (var (name, icon, color, x) in buttons)
        {
            var b = UIBuild.Button(panel.Owner, name, art.buttonBase, color, icon);
            // Buttons 140 wide at steps of 170 leave gaps of 30. Their row, at 68% of the height,
            // is below the title, which takes the upper 45%.
            b.Rect.Place(new Vector2(0.5f, 0.68f), new Vector2(x, 0), new Vector2(140));
            // Resume is handed over so that OnFirstFrame can attach the action that closes the
            // panel.
            if (name == "Resume") gallery.resumeBtn = b;
        }
        root.Owner.SetActive(false);
        gallery.pausePanel = root.Owner;
    }
}

/// Drives the gallery: binds every control to a line of feedback, animates the bars, stars and the kick's
/// cool-down on real time, and opens the weapon selection and the pause panel.
public sealed class InterfaceGallery : Behaviour
{
    /// <summary>
    /// Build fills these public fields before the first frame. They may be null, and most uses test
    /// for that and skip the missing part.
    /// </summary>
    public TouchControls? controls;
    public UIText? statusText, bulletText;
    public UIImage? healthImg, staminaImg, carHelathImg, remainingBulletsBar;
    public UIImage[] stars = [];
    public Sprite? activeStars, deactiveStars;
    public UIButton[] items = [];
    public UIButton? resumeBtn;
    public SceneObject? pausePanel, ammoGroup, carHealthPanel;

    private AudioSource? effects;
    /// <summary>
    /// clock counts real seconds and drives the animations. coolDown falls from 1 to 0 and doubles
    /// as the fill of the kick button's sweep.
    /// </summary>
    private float clock, coolDown;
    private int weapon;

    protected override void OnFirstFrame()
    {
        effects = Owner.Add<AudioSource>();
        // Without controls nothing below is bound, the shop rows and Resume included.
        if (!controls.Exists()) return;
        controls.BindHeld(ControlId.Attack, () => Say("Attack pressed"), () => Say("Attack released"));
        controls.BindHeld(ControlId.Sprint, () => Say("Sprint on"), () => Say("Sprint off"));
        controls.BindHeld(ControlId.Jump, () => Say("Jump pressed"), () => Say("Jump released"));
        controls.Bind(ControlId.Kick, Kick);
        controls.Bind(ControlId.Rope, () => Say("Rope thrown"));
        controls.Bind(ControlId.Skateboard, () => Say("Skateboard"));
        controls.Bind(ControlId.EnterCar, () => Drive(true));
        controls.Bind(ControlId.ExitCar, () => Drive(false));
        controls.Bind(ControlId.Map, () => Say("Map"));
        controls.Bind(ControlId.Pause, () => Pause(true));
        controls.Bind(ControlId.Reload, () => Say("Reload"));
        // Opens the weapon panel, or closes it if it is open. Choosing a weapon closes it as well.
        controls.Bind(ControlId.WeaponNext, () => controls.weaponPanel?.SetActive(!controls.weaponPanel.ActiveSelf));
        for (int i = 0; i < 5; i++)
        {
            // Each handler needs its own copy: the loop variable is shared, so every button would
            // otherwise see its final value, 5.
            int index = i;
            // Relies on the five weapon ids following one another in ControlId, starting at
            // Weapon0.
            controls.Bind(ControlId.Weapon0 + i, () => SelectWeapon(index));
        }
        // The movement itself is ignored; only the start and the end of a look are reported.
        controls.BindLook(() => Say("Looking"), _ => { }, () => Say("Look released"));
        resumeBtn?.onClick.AddListener(() => Pause(false));
        for (int i = 0; i < items.Length; i++)
        {
            int index = i;
            items[i].onClick.AddListener(() => Equip(index));
        }
        // The gallery shows the optional buttons the game reveals only when they apply.
        foreach (var id in (ReadOnlySpan<ControlId>)[ControlId.Rope, ControlId.EnterCar, ControlId.Skateboard])
            controls.Button(id)?.Owner.SetActive(true);
        // Begins with the kick cooling down, so the sweep can be seen without pressing anything.
        coolDown = 1f;
        controls.Button(ControlId.Kick)!.interactable = false;
    }

    protected override void Update()
    {
        // Real time, because Pause sets Time.Scale to 0 and the animations should carry on behind
        // the panel.
        float dt = Time.RealDelta;
        clock += dt;
        // Each bar swings round a middle value and stays within 0 to 1: health between 0.64 and
        // 0.80, stamina between 0.30 and 0.80, the car between 0.45 and 0.85. The different speeds
        // keep them out of step.
        if (healthImg.Exists()) healthImg.fillAmount = 0.72f + 0.08f * MathF.Sin(clock * 0.8f);
        if (staminaImg.Exists()) staminaImg.fillAmount = 0.55f + 0.25f * MathF.Sin(clock * 0.5f + 1f);
        if (carHelathImg.Exists()) carHelathImg.fillAmount = 0.65f + 0.2f * MathF.Sin(clock * 0.6f);
        int lit = 3;
        // Stars 0 to 2 stay lit, star 3 blinks and star 4 stays dark. The blink changes every
        // third of a second: at clock 0.2 the product truncates to 0, which is even, so it is lit;
        // at 0.5 it truncates to 1, so it is dark.
        for (int i = 0; i < stars.Length; i++)
            stars[i].sprite = i < lit || (i == lit && ((int)(clock * 3) & 1) == 0) ? activeStars : deactiveStars;
        UpdateCoolDown(dt);
        // While the stick is off centre this replaces the last message every frame. It writes the
        // text directly, since Say would play a click each time. A stick at (0.5, -1) reads "Move
        // +0.50 -1.00".
        if (controls.Exists() && statusText.Exists() && controls.Move != System.Numerics.Vector2.Zero)
            statusText.text = $"Move {controls.Move.X:+0.00;-0.00} {controls.Move.Y:+0.00;-0.00}";
    }

    private void UpdateCoolDown(float dt)
    {
        // Stops the work once the cool-down has run out, until Kick sets it to 1 again.
        if (!controls.Exists() || coolDown <= 0) return;
        var kick = controls.Button(ControlId.Kick);
        if (kick is null) return;
        var sweep = kick.Owner.Find("CoolDown");
        // A quarter of the sweep each second, so a full cool-down takes four seconds.
        coolDown -= dt * 0.25f;
        if (sweep is not null)
        {
            // The last step can take the value below zero, and the sweep is hidden in that same
            // pass.
            sweep.SetActive(coolDown > 0);
            var image = sweep.Get<UIImage>();
            if (image is not null) image.fillAmount = coolDown;
        }
        // Reached once per cool-down, as the next frame returns at the top.
        if (coolDown <= 0) kick.interactable = true;
    }

    /// <summary>
    /// Restarts the cool-down and disables the button; UpdateCoolDown enables it again when the
    /// sweep ends.
    /// </summary>
    private void Kick()
    {
        Say("Kick");
        coolDown = 1f;
        controls!.Button(ControlId.Kick)!.interactable = false;
        effects?.PlayOneShot(SoundLibrary.Shared.punch[0]);
    }

    /// <summary>
    /// Switches the whole screen between driving and walking: the car's health takes the place of
    /// the shop, and the chat goes too.
    /// </summary>
    private void Drive(bool driving)
    {
        controls?.ShowDriving(driving);
        carHealthPanel?.SetActive(driving);
        // The panels are inactive when the player leaves the car, so the search has to reach
        // inactive objects to bring them back.
        Owner.FindDeep("ShopPanel")?.SetActive(!driving);
        Owner.FindDeep("BarChat")?.SetActive(!driving);
        Say(driving ? "Driving" : "On foot");
        // Getting in ends with the door closing, getting out begins with it opening.
        effects?.PlayOneShot(driving ? SoundLibrary.Shared.carDoorClose : SoundLibrary.Shared.carDoorOpen);
    }

    /// <summary>
    /// Shows the chosen weapon on the controls and in the ammunition group. Index 0 means bare
    /// hands, which have a fist on the attack button and no ammunition.
    /// </summary>
    private void SelectWeapon(int index)
    {
        weapon = index;
        var icons = UiArt.Shared.WeaponIcons;
        controls?.Button(ControlId.WeaponNext)?.Owner.Find("Icon")?.Get<UIImage>()?.SetSprite(icons[index]);
        controls?.Button(ControlId.Attack)?.Owner.Find("Icon")?.Get<UIImage>()?.SetSprite(index == 0 ? UiArt.Shared.fist : icons[index]);
        controls?.weaponPanel?.SetActive(false);
        ammoGroup?.SetActive(index > 0);
        if (remainingBulletsBar.Exists())
        {
            // Made-up amounts that differ by weapon: 1 to 4 give 0.43, 0.61, 0.79 and 0.97, all
            // green. Index 0 gives 0.25, which is red, but its group is hidden.
            remainingBulletsBar.fillAmount = 0.25f + 0.18f * index;
            remainingBulletsBar.color = remainingBulletsBar.fillAmount <= 0.33f ? UiArt.HealthRed : UiArt.AmmoGreen;
        }
        // Weapon 2, for example, reads 16 / 60.
        if (bulletText.Exists()) bulletText.text = $"<b>{6 * index + 4}</b> / {30 * index}";
        Say(index == 0 ? "Bare hands" : $"Weapon {index}");
    }

    private void Equip(int index)
    {
        // Sets every row, not just the tapped one, so that the earlier selection is cleared.
        for (int i = 0; i < items.Length; i++) items[i].isSelected = i == index;
        Say($"Equipped item {index + 1}");
        effects?.PlayOneShot(SoundLibrary.Shared.cashRecived);
    }

    private void Pause(bool paused)
    {
        pausePanel?.SetActive(paused);
        // The scale belongs to the whole game, not to this scene, so each pause needs its resume
        // to set time running again.
        Time.Scale = paused ? 0f : 1f;
        Say(paused ? "Paused" : "Resumed");
    }

    /// <summary>
    /// The shared way for handlers to report: the newest message replaces the last, with a quiet
    /// click. Handlers with a sound of their own play it as well.
    /// </summary>
    private void Say(string what)
    {
        if (statusText.Exists()) statusText.text = what;
        effects?.PlayOneShot(SoundLibrary.Shared.btnClick, 0.6f);
    }
}
