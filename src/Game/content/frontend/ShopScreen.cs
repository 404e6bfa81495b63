/*
 * Builds the pre-game shop: a preview hero on a raised stage with its own camera, and a canvas of
 * tabs, tiles and buttons wired to a ShopManager. Build creates the stage first, then the canvas,
 * and hands both to the manager, whose click methods the buttons call. Lists are matched by index
 * alone, so titles, colours, icons, names, counts and ad requirements must keep the same order.
 * ShopBadges redraws the tile corners from the saved preferences when the manager raises
 * StatesChanged, and ShopTurntable spins the hero. Build ends by hiding the HUD and the playing
 * hero's look, which the manager's start lists name for showing again.
 */
using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Flow;
using Skyline.Game.Shop;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.FrontEnd;

/// Turns the shop's preview hero slowly so the player sees every side of the look.
public sealed class ShopTurntable : Behaviour
{
    /// <summary>
    /// At 24 degrees a second a full turn takes 15 seconds.
    /// </summary>
    public float degreesPerSecond = 24f;

    /// <summary>
    /// The step is scaled by frame time, so the speed doesn't depend on the frame rate: at 60
    /// frames a second each step is 0.4 degrees. The yaw multiplies from the left, which turns the
    /// hero about the vertical axis of the world rather than his own.
    /// </summary>
    protected override void Update() => Owner.Rotation = MathX.Euler(0, degreesPerSecond * Time.Delta, 0) * Owner.Rotation;
}

/// The tiles' corner badges: a lock with the ads watched of those needed on a locked item, a tick on the worn one.
public sealed class ShopBadges : Behaviour
{
    public ShopManager? shop;
    /// Per list, per item: the badge image and its text.
    public UIImage[][] badges = [];
    /// <summary>
    /// Must have the same shape as badges, because Refresh walks the badges and uses the same pair
    /// of indices here.
    /// </summary>
    public UIText[][] counts = [];
    public Sprite? lockSprite, wornSprite;

    /// <summary>
    /// Refreshes at once as well as subscribing, since the saved state may have changed while this
    /// was disabled and no event would have reached it.
    /// </summary>
    protected override void OnEnabled()
    {
        if (shop.Exists()) shop.StatesChanged += Refresh;
        Refresh();
    }

    /// <summary>
    /// Mirrors the subscription, so a hidden shop gets no refreshes and enabling it again doesn't
    /// leave the handler registered twice.
    /// </summary>
    protected override void OnDisabled()
    {
        if (shop.Exists()) shop.StatesChanged -= Refresh;
    }

    /// <summary>
    /// Recomputes every badge from the saved preferences and keeps no state of its own, so it can
    /// be called repeatedly. Without a shop it does nothing, because the locked tiles need its ad
    /// requirements.
    /// </summary>
    public void Refresh()
    {
        if (!shop.Exists()) return;
        string worn = PrefsStore.GetString(PrefsKeys.EquipedItem);
        int skin = PrefsStore.GetInt(PrefsKeys.BodySkin);
        // Indexed by list number. The second slot only keeps the later kinds aligned: the skin
        // list compares a saved number instead and doesn't read it.
        string[] kinds = [PrefsKeys.MaskKind, "", PrefsKeys.HatKind, PrefsKeys.GlassesKind, PrefsKeys.PackKind];
        for (int list = 0; list < badges.Length; list++)
            for (int i = 0; i < badges[list].Length; i++)
            {
                // A skin is worn when its index equals the saved number. Accessories of all the
                // other lists compare their key with one shared saved string, so wearing a hat
                // takes the tick off a mask, while the skin keeps its own.
                bool isWorn = list == ShopManager.SkinList ? i == skin : worn == PrefsKeys.Indexed(kinds[list], i);
                bool owned = PrefsKeys.IsUnlocked(PrefsKeys.ItemPrefixOfList(list), i);
                var badge = badges[list][i];
                // Three outcomes: worn shows a gold tick, owned but not worn shows no badge, and
                // locked shows the lock. Worn is tested first, so it wins over locked.
                badge.Owner.SetActive(isWorn || !owned);
                badge.sprite = isWorn ? wornSprite : lockSprite;
                badge.color = isWorn ? UiArt.Gold : Color.White;
                // The text is a sibling of the badge, not its child, so hiding the badge leaves it
                // visible and it has to be blanked here. A locked item needing 3 ads with 1
                // watched reads "1/3".
                counts[list][i].text = isWorn || owned ? ""
                    : $"{PrefsStore.GetInt(PrefsKeys.Indexed(PrefsKeys.AdsCountPrefixOfList(list), i))}/{shop.RequiredAds(list, i)}";
            }
    }
}

/// The shop as the city shows it before play: a preview hero on a lit pad high over the start point, its own camera,
/// and the shop's screen (list tabs, item tiles, the equip and unlock-by-ad buttons, start).
public static class ShopScreen
{
    /// Rewarded ads that unlock each item, per list (0 masks, 1 skins, 2 hats, 3 glasses, 4 packs); longer lists
    /// repeat their last entry. Skin 0 is everyone's from the start.
    public static readonly int[][] AdsToUnlock =
    [
        [1, 2, 3, 3, 4],
        [0, 2, 3, 3, 4, 5],
        [1, 2, 3, 3, 4],
        [1, 2, 3, 3],
        [2, 3, 4, 5],
    ];

    /// <summary>
    /// Also used in the names of the tabs, panels and glow rings, so a changed title renames those
    /// scene objects too.
    /// </summary>
    public static readonly string[] ListTitles = ["MASKS", "SKINS", "HATS", "GLASSES", "PACKS"];
    /// The pad floats this high above the start point, clear of the rooftops round it.
    public const float StageHeight = 90f;
    /// <summary>
    /// Three tiles of 200 with gaps of 16 and a left margin of 20 end at 652, inside the 672 wide
    /// panel. A fourth column would not fit.
    /// </summary>
    private const int Columns = 3;
    private const float UnlockInset = 84f;

    /// An accessory's own picture, painted from its mesh; skins keep the suit icon in the skin's colour.
    private static Sprite? ItemIcon(int list, int item)
    {
        // The skin list falls to the default and yields null, which makes the caller use the
        // list's general icon.
        var accessories = list switch
        {
            ShopManager.MaskList => HeroWardrobe.Masks,
            ShopManager.HatList => HeroWardrobe.Hats,
            ShopManager.GlassesList => HeroWardrobe.Glasses,
            ShopManager.PackList => HeroWardrobe.Packs,
            _ => null,
        };
        if (accessories is null || item >= accessories.Count) return null;
        var accessory = accessories[item];
        return new Sprite($"{accessory.Name} icon", MeshIcon.Paint($"{accessory.Name} icon", accessory.Mesh));
    }

    /// <summary>
    /// With the 70 offset for the header, two rows end at 70 + 192 + 176 = 438 in a panel 470 high.
    /// A list of more than six items would run past the bottom edge.
    /// </summary>
    private static readonly Vector2 TileSize = new(200, 176);
    private static readonly Color[] ListColours =
        [Color.Hex("#E5484D"), Color.Hex("#3A8DFF"), Color.Hex("#FFC83D"), Color.Hex("#2FBF71"), Color.Hex("#9B5CF6")];

    /// <summary>
    /// Needs a rig whose manager, hero and HUD already exist, since it registers the shop with the
    /// manager and hides the other two before returning.
    /// </summary>
    public static ShopManager Build(GamePlayRig rig, PlacePose start)
    {
        var art = UiArt.Shared;
        var stage = SceneObject.Create("ShopStage");
        stage.Position = start.Position + new Vector3(0, StageHeight, 0);
        // Roof and View are given world positions, so the stage's position is added by hand; the
        // hero and rings use local positions under the stage instead.
        FrontEndStage.Roof(stage, stage.Position + new Vector3(0, 0, -2.5f), new Vector2(12f, 10f));
        var hero = SceneObject.Create("ShopHero", stage);
        hero.LocalPosition = new Vector3(0, 0, 0);
        hero.Rotation = MathX.Euler(0, 200f, 0);
        var body = CharacterBody.Build(hero, CharacterKind.Hero, HeroWardrobe.Skins[0].Look, AnimationGalleryScene.Showcase(ClipLibrary.Shared.Idle));
        HeroWardrobe.Dress(body, HeroWardrobe.Skins[0]);
        var outfit = HeroOutfit.Hang(hero, body);
        hero.Add<ShopTurntable>();
        var vfx = new SceneObject[ListColours.Length];
        // One ring per list in the list's colour, all hidden until the manager shows one. They lie
        // 0.02 above the hero's feet so that they don't share the pad's plane and flicker against
        // it.
        for (int i = 0; i < vfx.Length; i++)
        {
            vfx[i] = SceneObject.Create($"Glow {ListTitles[i]}", stage);
            vfx[i].LocalPosition = new Vector3(0, 0.02f, 0);
            var glow = new Material($"shop glow {i}", ListColours[i].WithAlpha(0.55f)) { Shading = Shading.Unlit, Transparent = true, DoubleSided = true };
            MeshRenderer.Attach(vfx[i], Ring(0.62f, 0.78f), glow).CastsShadow = false;
            vfx[i].SetActive(false);
        }
        // The camera aims 1.25 to the left of the hero, which pushes him to the right of the
        // picture and leaves the left side free for the lists.
        var view = FrontEndStage.View(stage, stage.Position + new Vector3(-1.1f, 1.5f, 4.3f), stage.Position + new Vector3(-1.25f, 1.05f, 0f), 42f);
        view.Depth = 20f;

        var canvas = UIBuild.Canvas("ShopCanvas", sortOrder: 20);
        var root = canvas.Owner;
        var shop = root.Add<ShopManager>();
        shop.bodyMesh = outfit.Body;
        shop.facemasks = outfit.Masks;
        shop.hats = outfit.Hats;
        shop.glasses = outfit.Glasses;
        // The manager takes a group of objects per pack, so each pack is wrapped in a group of
        // one.
        shop.packItems = outfit.Packs.Select(p => new DoubleItemArray { items = [p] }).ToArray();
        shop.bodyTexture = HeroWardrobe.Skins.Select(s => s.Body).ToArray();
        shop.headTexture = HeroWardrobe.Skins.Select(s => s.Head).ToArray();
        shop.vfx = vfx;

        // The title and its line sit on a dark band: white on the light backdrop could not be read.
        var band = UIBuild.Image(root, "TitleBand", art.panel, UiArt.PanelColor);
        band.Rect.Place(Vector2.Zero, new Vector2(40, 24), new Vector2(720, 126), Vector2.Zero);
        var title = UIBuild.Text(root, "Title", "SHOP", 72f, UiArt.Gold, TextAlign.MiddleLeft, bold: true);
        title.Rect.Place(Vector2.Zero, new Vector2(60, 30), new Vector2(600, 90), Vector2.Zero);
        var hint = UIBuild.Text(root, "Hint", "Dress your hero, then press START", 30f, Color.White, TextAlign.MiddleLeft);
        hint.Rect.Place(Vector2.Zero, new Vector2(62, 104), new Vector2(700, 40), Vector2.Zero);

        Sprite[] icons = [art.mask, art.suit, art.hat, art.glasses, art.pack];
        // Accessory counts come from the outfit's objects while the names below come from the
        // wardrobe. Both must agree in order and length, or a tile shows the wrong name or the
        // lookup runs out of range.
        int[] counts = [outfit.Masks.Length, HeroWardrobe.Skins.Count, outfit.Hats.Length, outfit.Glasses.Length, outfit.Packs.Length];
        string[][] names =
        [
            HeroWardrobe.Masks.Select(m => m.Name).ToArray(), HeroWardrobe.Skins.Select(s => s.Name).ToArray(),
            HeroWardrobe.Hats.Select(h => h.Name).ToArray(), HeroWardrobe.Glasses.Select(g => g.Name).ToArray(),
            HeroWardrobe.Packs.Select(p => p.Name).ToArray(),
        ];
        shop.itemListBtns = new SceneObject[icons.Length];
        shop.itemsListParent = new SceneObject[icons.Length];
        shop.adsCount = new DoubleValueArray[icons.Length];
        var badges = new UIImage[icons.Length][];
        var badgeCounts = new UIText[icons.Length][];
        for (int list = 0; list < icons.Length; list++)
        {
            // The click handler captures this copy. A for loop has a single variable shared by all
            // its passes, so capturing it directly would make each tab send 5, its value after the
            // loop.
            int l = list;
            var tab = LookButton(root, $"Tab{ListTitles[list]}", art.buttonBase, UiArt.MenuSlate, UiArt.Gold);
            tab.Rect.Place(Vector2.Zero, new Vector2(60 + list * 136, 160), new Vector2(120, 120), Vector2.Zero);
            var tabIcon = UIBuild.Image(tab.Owner, "Icon", icons[list]);
            tabIcon.preserveAspect = true;
            tabIcon.Rect.Stretch(22f);
            tab.onClick.AddListener(() => shop.OnItemListClick(l));
            shop.itemListBtns[list] = tab.Owner;

            var panel = UIBuild.Image(root, $"List{ListTitles[list]}", art.panel, UiArt.PanelColor);
            panel.Rect.Place(Vector2.Zero, new Vector2(60, 300), new Vector2(672, 470), Vector2.Zero);
            // Tiles get a group to themselves, apart from the header, so that child i of the group
            // is item i.
            var items = UIBuild.Group(panel.Owner, "Items").Owner;
            badges[list] = new UIImage[counts[list]];
            badgeCounts[list] = new UIText[counts[list]];
            var header = UIBuild.Text(panel.Owner, "Header", ListTitles[list], 34f, ListColours[list], TextAlign.MiddleLeft, bold: true);
            header.Rect.Place(Vector2.Zero, new Vector2(24, 10), new Vector2(600, 50), Vector2.Zero);
            for (int i = 0; i < counts[list]; i++)
            {
                // Copied for the same reason as the list number: each tile must send its own
                // index, not the final one.
                int item = i;
                var tile = LookButton(items, $"Item{i}", art.itemNormal, Color.White, UiArt.Gold, art.itemSelected);
                // Fills row by row from the remainder and quotient of the index. Item 4 falls in
                // column 1, row 1, at x = 20 + 216 = 236 and y = 70 + 192 = 262.
                tile.Rect.Place(Vector2.Zero, new Vector2(20 + (i % Columns) * (TileSize.X + 16), 70 + (i / Columns) * (TileSize.Y + 16)), TileSize, Vector2.Zero);
                // Skins have no picture of their own, so they share the suit icon tinted with the
                // torso colour; accessory pictures are already coloured and stay white.
                var icon = UIBuild.Image(tile.Owner, "Icon", ItemIcon(list, i) ?? icons[list], list == ShopManager.SkinList ? HeroWardrobe.Skins[i].Look.torso : Color.White);
                icon.preserveAspect = true;
                icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(96), new Vector2(0.5f, 0));
                var name = UIBuild.Text(tile.Owner, "Name", names[list][i], 26f, Color.White, bold: true);
                name.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(190, 40), new Vector2(0.5f, 1));
                var badge = UIBuild.Image(tile.Owner, "Badge", art.lockIcon);
                badge.preserveAspect = true;
                badge.Rect.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(44), new Vector2(1, 0));
                badges[list][i] = badge;
                var watched = UIBuild.Text(tile.Owner, "Watched", "", 24f, Color.White, TextAlign.MiddleLeft, bold: true);
                watched.Rect.Place(Vector2.Zero, new Vector2(12, 8), new Vector2(90, 34), Vector2.Zero);
                badgeCounts[list][i] = watched;
                tile.onClick.AddListener(list switch
                {
                    ShopManager.MaskList => () => shop.FaceMaskItemClick(item),
                    ShopManager.SkinList => () => shop.SkinTextureClick(item),
                    ShopManager.HatList => () => shop.HatsItemClick(item),
                    ShopManager.GlassesList => () => shop.GlassesItemClick(item),
                    _ => () => shop.PacksItemClick(item),
                });
            }
            // All the panels occupy the same rectangle, so they start hidden and no more than one
            // should be shown at a time.
            panel.Owner.SetActive(false);
            shop.itemsListParent[list] = panel.Owner;
            var required = new int[counts[list]];
            // The index is capped at the last entry, so a seventh mask, index 6, would read entry
            // 4 and need 4 ads.
            for (int i = 0; i < required.Length; i++) required[i] = AdsToUnlock[list][Math.Min(i, AdsToUnlock[list].Length - 1)];
            shop.adsCount[list] = new DoubleValueArray { counts = required };
        }

        // The state of the item on show, under the list.
        var equipped = UIBuild.Image(root, "EquipedLabel", art.buttonBase, Color.Hex("#1B2540E6"));
        equipped.Rect.Place(Vector2.Zero, new Vector2(60, 800), new Vector2(672, 110), Vector2.Zero);
        var check = UIBuild.Image(equipped.Owner, "Check", art.check, UiArt.Gold);
        check.preserveAspect = true;
        check.Rect.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(70), new Vector2(0, 0.5f));
        UIBuild.Text(equipped.Owner, "Label", "EQUIPPED", 44f, UiArt.Gold, bold: true);
        shop.equipedLabel = equipped.Owner;

        var equip = UIBuild.LabelButton(root, "EquipBtn", art.buttonBase, UiArt.SprintGreen, "EQUIP", 46f);
        equip.Rect.Place(Vector2.Zero, new Vector2(60, 800), new Vector2(672, 110), Vector2.Zero);
        equip.onClick.AddListener(shop.EquipBtn);
        shop.equipBtn = equip.Owner;

        var unlock = UIBuild.Button(root, "UnlockWithAdsBtn", art.buttonBase, UiArt.JumpBlue);
        unlock.Rect.Place(Vector2.Zero, new Vector2(60, 800), new Vector2(672, 110), Vector2.Zero);
        // Kept clear of the button's rounded ends: the label on the left, the count on the right.
        var count = UIBuild.Text(unlock.Owner, "Count", "0/0", 40f, Color.White, TextAlign.MiddleRight, bold: true);
        // The count and the label share one inset area and are kept apart by their alignment
        // alone, so a much longer label would run into the count.
        count.Rect.Stretch(UnlockInset);
        var unlockLabel = UIBuild.Text(unlock.Owner, "Label", "WATCH AD TO UNLOCK", 32f, Color.White, TextAlign.MiddleLeft, bold: true);
        unlockLabel.Rect.Stretch(UnlockInset);
        unlock.onClick.AddListener(shop.BtnUnlockWithAdsClick);
        shop.unlockWithAdsBtn = unlock.Owner;

        var startBtn = UIBuild.LabelButton(root, "StartBtn", art.buttonBase, UiArt.SprintGreen, "START", 60f);
        startBtn.Rect.Place(Vector2.One, new Vector2(-70, -60), new Vector2(440, 140), Vector2.One);
        startBtn.onClick.AddListener(shop.StartGame);

        var notAvailable = UIBuild.Blocker(root, "AdsNotAvailPanel", new Color(0, 0, 0, 0.6f));
        var box = UIBuild.Image(notAvailable.Owner, "Panel", art.panel, Color.Hex("#18213A"));
        box.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 420));
        var boxTitle = UIBuild.Text(box.Owner, "Title", "NO AD AVAILABLE", 56f, UiArt.Gold, bold: true);
        boxTitle.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(820, 80), new Vector2(0.5f, 0));
        var boxBody = UIBuild.Text(box.Owner, "Body", "There is no ad to watch right now.\nPlease try again in a little while.", 36f);
        boxBody.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(800, 130), new Vector2(0.5f, 0));
        var ok = UIBuild.LabelButton(box.Owner, "Ok", art.buttonBase, UiArt.MenuSlate, "OK", 42f);
        ok.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 100), new Vector2(0.5f, 1));
        ok.onClick.AddListener(() => notAvailable.Owner.SetActive(false));
        notAvailable.Owner.SetActive(false);
        shop.adsNotAvailPanel = notAvailable.Owner;

        var tileBadges = root.Add<ShopBadges>();
        tileBadges.shop = shop;
        tileBadges.badges = badges;
        tileBadges.counts = badgeCounts;
        tileBadges.lockSprite = art.lockIcon;
        tileBadges.wornSprite = art.check;

        var navigator = UIKeyNavigator.Attach(root, art.glow, UiArt.Gold.WithAlpha(0.45f));
        navigator.preferred = startBtn;
        rig.manager.shopmanager = shop;

        // While the shop is up the play screen waits hidden; the playing hero dresses himself in the chosen look when
        // his look holder is shown again at the start.
        var look = rig.hero.charModel?.Find(HeroOutfit.LookName);
        // Switching off these two roots removes the canvas with its badges and the stage with what
        // hangs under it.
        shop.objectsToDisableOnStartClick = [root, stage];
        shop.ObjectsToEnableOnStartClick = look is null ? [rig.hud.Owner] : [rig.hud.Owner, look];
        rig.hud.Owner.SetActive(false);
        look?.SetActive(false);
        return shop;
    }

    /// A flat ring lying on the pad round the hero's feet.
    private static Mesh Ring(float inner, float outer)
    {
        // Each of the 40 segments spans 9 degrees and becomes two triangles between the inner and
        // outer circle, 80 in all. The last segment ends at a full turn and so closes the ring.
        var b = new MeshBuilder("shop ring");
        const int sides = 40;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0, MathF.Sin(a0) * inner);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0, MathF.Sin(a1) * inner);
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0, MathF.Sin(a0) * outer);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0, MathF.Sin(a1) * outer);
            // Both triangles are wound the same way, with their normals pointing up; swapping two
            // corners in only one of them would turn half of each segment over.
            b.AddTriangle(i0, o1, o0);
            b.AddTriangle(i0, i1, o1);
        }
        return b.Build();
    }

    /// A button whose child 0 is its normal look and child 1 its selected look (hidden), both filling it.
    private static UIButton LookButton(SceneObject parent, string name, Sprite normal, Color normalColor, Color selectedColor, Sprite? selected = null)
    {
        // The button's own image is clear, and the two children draw what the player sees. They
        // are created first so they hold places 0 and 1; callers must add icons and texts only
        // afterwards.
        var button = UIBuild.Button(parent, name, normal, Color.Clear);
        var n = UIBuild.Image(button.Owner, "Normal", normal, normalColor);
        n.Rect.Stretch();
        // Without a sprite of its own the selected look reuses the normal one, and only the colour
        // tells them apart, as on the tabs.
        var s = UIBuild.Image(button.Owner, "Selected", selected ?? normal, selectedColor);
        s.Rect.Stretch();
        s.Owner.SetActive(false);
        return button;
    }
}
