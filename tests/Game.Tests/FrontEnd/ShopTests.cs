/*
 * Checks the wardrobe shop and the look it saves, from the first run through unlocking by ads,
 * previewing and equipping to the hero who walks the city. ShopTests runs the play scene with its
 * shop open, calls ShopManager's click handlers and reads the result from PrefsStore, the buttons
 * and the models. CharSkinsTests leaves the shop out: it writes the saved look itself and checks
 * the hero models that read it. Both depend on static state such as the store and the ads SDK, so
 * statics are reset before a host is made, and saved values must be in place before the models
 * dress themselves.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Game.Shop;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;

namespace Skyline.Game.Tests.FrontEnd;

public class ShopTests
{
    /// <summary>
    /// Opens the play scene with the shop in front. The saved callback fills the store while the
    /// fixture is being built, so the shop already sees those values when it starts; Settle then
    /// lets the scene come to rest before a test reads it.
    /// </summary>
    private static PlayFixture Shop(Action? saved = null)
    {
        var f = new PlayFixture(withShop: true, saved: saved);
        f.Settle();
        return f;
    }

    private static ShopManager Manager(PlayFixture f) => f.Manager.shopmanager!;

    /// <summary>
    /// The unlock button's first child holds its caption, the rewards watched out of those needed,
    /// such as "1/3".
    /// </summary>
    private static string AdText(ShopManager shop) => shop.unlockWithAdsBtn!.GetChild(0).Get<Skyline.Platform.UI.UIText>()!.text;

    /// <summary>
    /// Each list's parent has one container as its first child, and the tiles lie in it in item
    /// order, so the item index is also the child index.
    /// </summary>
    private static SceneObject Tile(ShopManager shop, int list, int item) => shop.itemsListParent[list].GetChild(0).GetChild(item);

    /// Watches the rewarded ad the unlock button starts, to the end, and collects the reward.
    private static void WatchReward(PlayFixture f)
    {
        // An ad must have been loaded before this call, or nothing will be showing. Checking the
        // format first makes a missing ad fail here rather than as a wrong count later, and the
        // extra frame lets the reward arrive.
        Manager(f).BtnUnlockWithAdsClick();
        Assert.Equal(AdFormat.RewardedInterstitial, AdsSdk.Showing?.Format);
        f.CloseAd();
        f.Host.Step(1);
    }

    /// <summary>
    /// Returns the names of the active objects in array order, so a comparison catches both a
    /// missing item and one too many.
    /// </summary>
    private static List<string> Shown(SceneObject[] items)
    {
        var names = new List<string>();
        foreach (var i in items) if (i.ActiveSelf) names.Add(i.Name);
        return names;
    }

    [Fact]
    public void A_first_run_shows_body_skin_0_worn_and_owned_and_no_accessory()
    {
        var f = Shop();
        var shop = Manager(f);
        Assert.Equal(0, PrefsStore.GetInt(PrefsKeys.BodySkin));
        // The store was empty, so this record can only have been written while the game started:
        // skin 0 is given to the player without an ad.
        Assert.Equal(PrefsKeys.Unlocked, PrefsStore.GetString("SkinItem0"));
        Assert.Equal(ShopManager.SkinList, shop.selectedList);
        Assert.True(shop.itemsListParent[ShopManager.SkinList].ActiveSelf);
        Assert.True(ShopManager.IsSelectedLook(Tile(shop, ShopManager.SkinList, 0)));
        Assert.True(shop.equipedLabel!.ActiveSelf);
        Assert.False(shop.equipBtn!.ActiveSelf);
        Assert.False(shop.unlockWithAdsBtn!.ActiveSelf);
        // A pack is made of several items, so the packs are flattened to check every single piece.
        Assert.Empty(Shown([.. shop.facemasks, .. shop.hats, .. shop.glasses, .. shop.packItems.SelectMany(p => p.items)]));
        Assert.False(f.Rig.hud.Owner.ActiveSelf);
    }

    [Fact]
    public void An_item_needing_three_ads_counts_each_watched_reward_and_then_unlocks()
    {
        var f = Shop();
        var shop = Manager(f);
        // The test asks for an ad only once, yet shows four in a row, so it also relies on the
        // next ad being ready after one closes.
        AdsManager.instance!.loadRewardedInterstitial();
        shop.OnItemListClick(ShopManager.HatList);
        shop.HatsItemClick(2);
        Assert.Equal(3, shop.RequiredAds(ShopManager.HatList, 2));
        Assert.Equal("0/3", AdText(shop));

        WatchReward(f);
        Assert.Equal("1/3", AdText(shop));
        // The tile has its own badge and counter, which must keep step with the button's caption.
        var badge = Tile(shop, ShopManager.HatList, 2).Find("Badge")!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("1/3", Tile(shop, ShopManager.HatList, 2).Find("Watched")!.Get<Skyline.Platform.UI.UIText>()!.text);
        // Skipping before the end pays nothing.
        shop.BtnUnlockWithAdsClick();
        // CloseCurrent ends the ad without a reward, unlike CloseAd in WatchReward, so both the
        // caption and the stored count must stay at one.
        f.Ads.CloseCurrent();
        f.Host.Step(1);
        Assert.Equal("1/3", AdText(shop));
        // The count is saved under the list's name and the item index, while the unlocked mark has
        // a key of its own, "HatItem2".
        Assert.Equal(1, PrefsStore.GetInt("HatListAdsCountForItem2"));

        WatchReward(f);
        Assert.Equal("2/3", AdText(shop));
        Assert.True(shop.unlockWithAdsBtn!.ActiveSelf);
        // The third reward reaches the required three. The hat is then owned but not worn: the
        // equip button takes the place of the unlock button, and the equipped label stays hidden.
        WatchReward(f);
        Assert.Equal(PrefsKeys.Unlocked, PrefsStore.GetString("HatItem2"));
        Assert.True(shop.equipBtn!.ActiveSelf);
        Assert.False(shop.unlockWithAdsBtn.ActiveSelf);
        Assert.False(shop.equipedLabel!.ActiveSelf);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void With_no_rewarded_ad_the_unlock_button_shows_the_not_available_panel_and_counts_nothing()
    {
        var f = Shop();
        var shop = Manager(f);
        // The fill is switched off before the load, so that the request itself comes back empty
        // and no ad is waiting when the button is clicked.
        AdsSdk.Fill = AdFill.Unavailable;
        AdsManager.instance!.loadRewardedInterstitial();
        shop.OnItemListClick(ShopManager.MaskList);
        shop.FaceMaskItemClick(1);
        shop.BtnUnlockWithAdsClick();
        Assert.True(shop.adsNotAvailPanel!.ActiveSelf);
        Assert.Null(AdsSdk.Showing);
        Assert.Equal(0, PrefsStore.GetInt("MaskListAdsCountForItem1"));
        Assert.Equal("0/2", AdText(shop));
    }

    [Fact]
    public void Equipping_a_hat_over_a_mask_replaces_it_and_the_playing_hero_wears_only_the_hat()
    {
        var f = Shop(() =>
        {
            // An equipped accessory is saved as its kind followed by its index, so "Mask1" is
            // facemasks[1]. The shop must open on the list that holds it.
            PrefsStore.SetString(PrefsKeys.EquipedItem, "Mask1");
            PrefsStore.SetString("MaskItem1", PrefsKeys.Unlocked);
            PrefsStore.SetString("HatItem0", PrefsKeys.Unlocked);
        });
        var shop = Manager(f);
        Assert.Equal(ShopManager.MaskList, shop.selectedList);
        Assert.Equal([shop.facemasks[1].Name], Shown(shop.facemasks));

        shop.OnItemListClick(ShopManager.HatList);
        shop.HatsItemClick(0);
        Assert.True(shop.equipBtn!.ActiveSelf);
        shop.EquipBtn();
        // One key holds the worn accessory whatever its kind, so saving "Hat0" overwrites "Mask1",
        // and the mask has to disappear from the model too.
        Assert.Equal("Hat0", PrefsStore.GetString(PrefsKeys.EquipedItem));
        Assert.Empty(Shown(shop.facemasks));
        Assert.Equal([shop.hats[0].Name], Shown(shop.hats));

        shop.StartGame();
        f.Host.Step(2);
        // The playing hero is a different model from the one in the shop, so this proves that the
        // choice travels through the store and not just through the shop's preview.
        var worn = f.Rig.hero.charModel!.GetInChildren<CharSkinsManager>()!;
        Assert.Empty(Shown(worn.masks));
        Assert.Equal([worn.hats[0].Name], Shown(worn.hats));
    }

    [Fact]
    public void Equipping_a_skin_changes_only_the_skin_and_keeps_the_worn_accessory()
    {
        var f = Shop(() =>
        {
            // The body skin and the accessory have separate keys, so equipping skin 3 must leave
            // "Glasses1" untouched.
            PrefsStore.SetString(PrefsKeys.EquipedItem, "Glasses1");
            PrefsStore.SetString("SkinItem3", PrefsKeys.Unlocked);
        });
        var shop = Manager(f);
        shop.OnItemListClick(ShopManager.SkinList);
        shop.SkinTextureClick(3);
        shop.EquipBtn();
        Assert.Equal(3, PrefsStore.GetInt(PrefsKeys.BodySkin));
        Assert.Equal("Glasses1", PrefsStore.GetString(PrefsKeys.EquipedItem));
        Assert.Same(HeroWardrobe.Skins[3].Body, shop.bodyMesh!.Materials[0].Texture);
    }

    [Fact]
    public void Previewing_a_locked_skin_dresses_only_the_shop_hero()
    {
        var f = Shop();
        var shop = Manager(f);
        shop.SkinTextureClick(4);
        // Material 0 carries the body texture and material 1 the head, and a preview has to change
        // both.
        Assert.Same(HeroWardrobe.Skins[4].Body, shop.bodyMesh!.Materials[0].Texture);
        Assert.Same(HeroWardrobe.Skins[4].Head, shop.bodyMesh.Materials[1].Texture);
        Assert.True(shop.unlockWithAdsBtn!.ActiveSelf);
        // A preview is never saved: the stored skin is still 0, and that is what the playing hero
        // wears after the start.
        Assert.Equal(0, PrefsStore.GetInt(PrefsKeys.BodySkin));
        shop.StartGame();
        f.Host.Step(2);
        var hero = f.Rig.hero.charModel!.GetInChildren<CharSkinsManager>()!;
        Assert.Same(HeroWardrobe.Skins[0].Body, hero.bodyMesh!.Materials[0].Texture);
    }

    [Fact]
    public void Start_hides_the_shop_shows_the_play_screen_places_the_hero_and_shows_the_top_banner()
    {
        var f = Shop();
        var shop = Manager(f);
        // The hero is first moved far from the start, so the distance check below can pass only if
        // StartGame brings him back.
        f.Hero.Owner.Position = new System.Numerics.Vector3(30, 0, 30);
        shop.StartGame();
        f.Host.Step(2);
        Assert.False(shop.Owner.ActiveSelf);
        Assert.True(f.Rig.hud.Owner.ActiveSelf);
        // The small tolerance leaves room for movement during the two frames stepped since he was
        // placed.
        Assert.InRange(System.Numerics.Vector3.Distance(f.Hero.Owner.Position, PlayFixture.Start), 0f, 0.2f);
        Assert.Equal(AdsManager.CustomBannerWidth, AdsManager.instance!.bannerViewTop!.Size.Width);
    }

    [Fact]
    public void A_return_through_a_door_skips_the_shop()
    {
        // Coming from the casino instead of the main menu, the player must land in front of its
        // door with the play screen already up.
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: SceneNames.Casino, withShop: true);
        f.Settle();
        Assert.False(f.Manager.shopmanager!.Owner.ActiveSelf);
        Assert.True(f.Rig.hud.Owner.ActiveSelf);
        Assert.InRange(System.Numerics.Vector3.Distance(f.Hero.Owner.Position, PlayFixture.CasinoOut.Position), 0f, 0.2f);
    }
}

public class CharSkinsTests
{
    /// <summary>
    /// Gathers the active accessories of all four kinds into one list, so "at most one" can be
    /// checked across kinds and not merely within each.
    /// </summary>
    private static List<string> Shown(CharSkinsManager m)
    {
        var names = new List<string>();
        foreach (var i in m.masks.Concat(m.hats).Concat(m.glasses).Concat(m.packs)) if (i.ActiveSelf) names.Add(i.Name);
        return names;
    }

    /// <summary>
    /// The last cases cover bad saves. Skin 42 does not exist, so skin 0 is worn, yet "Pack2" still
    /// shows; "Hat99" has no such hat, so nothing is shown, just as with an empty name.
    /// </summary>
    [Theory]
    [InlineData(2, "Hat1", 2, "Hat1")]
    [InlineData(1, "Glasses0", 1, "Glasses0")]
    [InlineData(3, "", 3, null)]
    [InlineData(0, "Hat99", 0, null)]
    [InlineData(42, "Pack2", 0, "Pack2")]
    public void Every_hero_copy_wears_the_saved_skin_and_at_most_the_named_accessory(int bodySkin, string equipped, int skinWorn, string? accessory)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(2);
        // The look is saved before any model is made, because the models read it when they start.
        PrefsStore.SetInt(PrefsKeys.BodySkin, bodySkin);
        PrefsStore.SetString(PrefsKeys.EquipedItem, equipped);
        var doubleTemplate = HeroTemplates.WalkingDouble();
        var seatedTemplate = HeroTemplates.SeatedHero();
        var models = new List<CharSkinsManager>();
        host.Build(_ =>
        {
            // Four routes to a hero are compared: the played hero, the walking double, the seated
            // hero and the menu backdrop. Each keeps its skins manager at a different place in its
            // hierarchy, hence the different lookups.
            var hero = Skyline.Game.Hero.HeroFactory.CreateHero(new PlacePose(System.Numerics.Vector3.Zero, 0));
            models.Add(hero.Find("CharModel")!.Find(HeroOutfit.LookName)!.Get<CharSkinsManager>()!);
            models.Add(doubleTemplate.Copy()!.Find(HeroOutfit.LookName)!.Get<CharSkinsManager>()!);
            models.Add(seatedTemplate.Copy()!.Find(HeroTemplates.ModelName)!.Find(HeroOutfit.LookName)!.Get<CharSkinsManager>()!);
            Skyline.Game.Content.FrontEnd.MainMenuBackdrop.Build(Engine.Current!.Scenes.Active);
        });
        // The models dress themselves in these frames, so their textures may be read only
        // afterwards.
        host.Step(2);
        models.Add(host.Engine.Scenes.Active.FindRoot("MainMenu Backdrop")!.GetInChildren<CharSkinsManager>()!);

        string? expected = accessory is null ? null : Item(accessory);
        foreach (var m in models)
        {
            Assert.Same(HeroWardrobe.Skins[skinWorn].Body, m.bodyMesh!.Materials[0].Texture);
            Assert.Same(HeroWardrobe.Skins[skinWorn].Head, m.bodyMesh.Materials[1].Texture);
            Assert.Equal(expected is null ? [] : [expected], Shown(m));
        }
        // A bad saved value must be handled quietly, without an error logged by the engine.
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// <summary>
    /// Turns a saved name into the wardrobe's display name: the digits give the index and the
    /// prefix picks the array, so "Glasses0" becomes Glasses[0].Name. Any other prefix is taken as
    /// a pack, and a name without digits throws, so it is called only for accessories that should
    /// be visible.
    /// </summary>
    private static string Item(string equipped)
    {
        int index = int.Parse(new string(equipped.Where(char.IsDigit).ToArray()));
        if (equipped.StartsWith("Hat")) return HeroWardrobe.Hats[index].Name;
        if (equipped.StartsWith("Glasses")) return HeroWardrobe.Glasses[index].Name;
        if (equipped.StartsWith("Mask")) return HeroWardrobe.Masks[index].Name;
        return HeroWardrobe.Packs[index].Name;
    }

    [Fact]
    public void Each_hero_model_has_its_own_materials()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(2);
        var template = HeroTemplates.WalkingDouble();
        CharSkinsManager? a = null, b = null;
        host.Build(_ =>
        {
            a = template.Copy()!.Find(HeroOutfit.LookName)!.Get<CharSkinsManager>();
            b = template.Copy()!.Find(HeroOutfit.LookName)!.Get<CharSkinsManager>();
        });
        // If the copies shared a material, dressing one hero would repaint all the others.
        Assert.NotSame(a!.bodyMesh!.Materials[0], b!.bodyMesh!.Materials[0]);
        // Both copies were dressed before skin 5 was saved. Only a is told to read the store
        // again, so b must keep skin 0.
        PrefsStore.SetInt(PrefsKeys.BodySkin, 5);
        a.ApplySavedLook();
        Assert.Same(HeroWardrobe.Skins[5].Body, a.bodyMesh.Materials[0].Texture);
        Assert.Same(HeroWardrobe.Skins[0].Body, b.bodyMesh.Materials[0].Texture);
    }
}
