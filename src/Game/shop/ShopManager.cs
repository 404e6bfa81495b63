/*
 * Runs the shop screen by reading and writing PrefsStore keys and switching scene objects on and
 * off. Opening it or clicking a list goes through checkShopItemsState, which replays the saved
 * look through AccessoryClick and SkinTextureClick. Those two dress the preview and pass the
 * item's saved state to ShowStates, which picks one of the equipped label, the equip button and
 * the unlock button. GetReward and EquipBtn then act on the shared pair selectedList and
 * selectedItem, so that pair must match what is on show. CharSkinsManager reads the same saved
 * skin and accessory keys to dress the hero models.
 */
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Shop;

/// The objects one pack shows together.
public sealed class DoubleItemArray
{
    public SceneObject[] items = [];
}

/// For each item of a list, the rewarded ads that unlock it.
public sealed class DoubleValueArray
{
    public int[] counts = [];
}

/// The shop before play in the city: five lists (0 face masks, 1 body skins, 2 hats, 3 glasses, 4 packs), a preview
/// hero who wears what is on show, unlocking by rewarded ads one reward at a time, equipping one skin and one
/// accessory, and the start button that begins play. Everything is re-read from the PrefsStore each time it opens.
public sealed class ShopManager : Behaviour
{
    /// <summary>
    /// Indexed by list number, like itemListBtns, vfx and adsCount. A parent's child 0 holds the
    /// item buttons in item order.
    /// </summary>
    public SceneObject[] itemsListParent = [];
    public SceneObject[] itemListBtns = [];
    public SceneObject[] facemasks = [], hats = [], glasses = [];
    public SceneObject[] vfx = [];
    /// <summary>
    /// Parallel arrays: one index is one skin, so a skin counts as existing only when both arrays
    /// reach it.
    /// </summary>
    public Texture[] headTexture = [], bodyTexture = [];
    public MeshRenderer? bodyMesh;
    public DoubleItemArray[] packItems = [];
    public SceneObject? equipBtn;
    public SceneObject? equipedLabel;
    public SceneObject? unlockWithAdsBtn;
    public SceneObject? adsNotAvailPanel;
    /// <summary>
    /// Read as adsCount[list].counts[item].
    /// </summary>
    public DoubleValueArray[] adsCount = [];
    public SceneObject[] ObjectsToEnableOnStartClick = [], objectsToDisableOnStartClick = [];
    /// <summary>
    /// With selectedItem this names what a reward or an equip applies to, whatever the preview
    /// wears besides.
    /// </summary>
    public int selectedList;
    public int selectedItem;
    /// Told whenever the shown states may have changed (an item shown, a reward counted, an item worn), so that
    /// decorations such as the tiles' lock badges can follow.
    public event Action? StatesChanged;

    /// <summary>
    /// These numbers index the scene arrays above, so renumbering a list means reordering those
    /// arrays too.
    /// </summary>
    public const int MaskList = 0, SkinList = 1, HatList = 2, GlassesList = 3, PackList = 4;

    /// One accessory list's words: its list number, kind word and key prefixes.
    private readonly record struct Accessory(int List, string Kind, string ItemPrefix, string AdsPrefix);

    /// <summary>
    /// Skins have no such record: they are saved as a number under their own key, not as a word
    /// with an index.
    /// </summary>
    private static readonly Accessory Masks = new(MaskList, PrefsKeys.MaskKind, PrefsKeys.MaskItemPrefix, PrefsKeys.MaskListAdsCountPrefix);
    private static readonly Accessory Hats = new(HatList, PrefsKeys.HatKind, PrefsKeys.HatItemPrefix, PrefsKeys.HatListAdsCountPrefix);
    private static readonly Accessory Glasses = new(GlassesList, PrefsKeys.GlassesKind, PrefsKeys.GlassesItemPrefix, PrefsKeys.GlassesListAdsCountPrefix);
    private static readonly Accessory Packs = new(PackList, PrefsKeys.PackKind, PrefsKeys.PackItemPrefix, PrefsKeys.PackListAdsCountPrefix);

    protected override void OnEnabled()
    {
        if (!PrefsStore.HasKey(PrefsKeys.BodySkin)) PrefsStore.SetInt(PrefsKeys.BodySkin, 0);
        // Written on each opening, so skin 0 is owned even in an empty store and can serve as the
        // fallback.
        PrefsStore.SetString(PrefsKeys.Indexed(PrefsKeys.SkinItemPrefix, 0), PrefsKeys.Unlocked);
        checkShopItemsState(true);
    }

    /// <summary>
    /// With true it also opens the list of the worn accessory, or the skin list if none is worn;
    /// with false it only redresses the preview. OnItemListClick calls back with false, which is
    /// what ends the recursion between the two.
    /// </summary>
    public void checkShopItemsState(bool shouldCheckList)
    {
        // The saved word holds both kind and index: the kind is found by Contains, the index by
        // building each candidate key and comparing it whole.
        string worn = PrefsStore.GetString(PrefsKeys.EquipedItem);
        Accessory? kind = worn.Contains(PrefsKeys.MaskKind) ? Masks
            : worn.Contains(PrefsKeys.HatKind) ? Hats
            : worn.Contains(PrefsKeys.GlassesKind) ? Glasses
            : worn.Contains(PrefsKeys.PackKind) ? Packs
            : null;
        if (kind is { } k)
        {
            if (shouldCheckList) OnItemListClick(k.List);
            SetListLooks(k.List, null);
            int count = ItemCount(k.List);
            // An index beyond the list matches nothing, so no accessory is clicked. In a true pass
            // this click comes after the nested false pass, so the worn accessory, not the skin,
            // ends up as selectedItem.
            for (int i = 0; i < count; i++)
                if (PrefsKeys.Indexed(k.Kind, i) == worn) AccessoryClick(k, i);
        }
        else
        {
            if (shouldCheckList)
            {
                OnItemListClick(SkinList);
                SkinTextureClick(PrefsStore.GetInt(PrefsKeys.BodySkin));
            }
            DeactiveGOS(hats);
            DeactiveGOS(glasses);
            DeactiveGOS(facemasks);
        }
        // Runs last in a false pass, so after a plain list click selectedItem is the saved skin's
        // number and the buttons show that skin's state until an item is clicked.
        if (!shouldCheckList) SkinTextureClick(PrefsStore.GetInt(PrefsKeys.BodySkin));
    }

    public void OnItemListClick(int num)
    {
        selectedList = num;
        for (int i = 0; i < itemListBtns.Length; i++) SetLook(itemListBtns[i], i == num);
        for (int i = 0; i < itemsListParent.Length; i++)
            if (itemsListParent[i].Exists()) itemsListParent[i].SetActive(i == num);
        checkShopItemsState(false);
        // Clears the highlight the replay above put on the worn accessory's button; the preview
        // keeps wearing it.
        for (int list = 0; list < itemsListParent.Length; list++)
            if (list != SkinList) SetListLooks(list, null);
        foreach (var decoration in vfx)
            if (decoration.Exists()) decoration.SetActive(false);
        // The unsigned cast turns a negative number into a huge one, so one comparison rejects
        // both ends of the range.
        if ((uint)num < (uint)vfx.Length && vfx[num].Exists()) vfx[num].SetActive(true);
        Click();
    }

    public void FaceMaskItemClick(int num) => AccessoryClick(Masks, num);
    public void HatsItemClick(int num) => AccessoryClick(Hats, num);
    public void GlassesItemClick(int num) => AccessoryClick(Glasses, num);
    public void PacksItemClick(int num) => AccessoryClick(Packs, num);

    private void AccessoryClick(Accessory kind, int num)
    {
        selectedItem = num;
        DeactiveGOS(hats);
        DeactiveGOS(glasses);
        DeactiveGOS(facemasks);
        // All accessories are hidden before one is shown, so trying on a hat takes off a mask or a
        // whole pack.
        foreach (var pack in packItems) DeactiveGOS(pack.items);
        if (kind.List == PackList)
        {
            if ((uint)num < (uint)packItems.Length)
                foreach (var item in packItems[num].items)
                    if (item.Exists()) item.SetActive(true);
        }
        else
        {
            var objects = ObjectsOf(kind.List);
            if ((uint)num < (uint)objects.Length && objects[num].Exists()) objects[num].SetActive(true);
        }
        for (int list = 0; list < itemsListParent.Length; list++)
            if (list != SkinList) SetListLooks(list, null);
        SetLook(ItemButton(kind.List, num), true);
        ShowStates(PrefsStore.GetString(PrefsKeys.EquipedItem) == PrefsKeys.Indexed(kind.Kind, num),
            PrefsKeys.IsUnlocked(kind.ItemPrefix, num), PrefsStore.GetInt(PrefsKeys.Indexed(kind.AdsPrefix, num)),
            RequiredAds(selectedList, selectedItem));
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBarberShopVoice(false);
    }

    public void SkinTextureClick(int num)
    {
        if ((uint)num >= (uint)bodyTexture.Length || (uint)num >= (uint)headTexture.Length)
        {
            if (bodyTexture.Length == 0 || headTexture.Length == 0) return;
            // Only a tampered store names a skin beyond the list; the first one always exists.
            Log.Warn($"Body skin {num} does not exist; showing skin 0.");
            // Example: with 4 skins and a saved 9, skin 0 is shown. As 0 is not the saved 9 it
            // does not count as worn, but it is owned, so the equip button appears.
            num = 0;
        }
        selectedItem = num;
        if (bodyMesh.Exists() && bodyMesh.Materials.Length > 1)
        {
            bodyMesh.Materials[0].Texture = bodyTexture[num];
            bodyMesh.Materials[1].Texture = headTexture[num];
        }
        SetListLooks(SkinList, num);
        ShowStates(num == PrefsStore.GetInt(PrefsKeys.BodySkin), PrefsKeys.IsUnlocked(PrefsKeys.SkinItemPrefix, num),
            PrefsStore.GetInt(PrefsKeys.Indexed(PrefsKeys.BodySkinListAdsCountPrefix, num)), RequiredAds(selectedList, num));
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBarberShopVoice(false);
    }

    public void DeactiveGOS(SceneObject[] array)
    {
        foreach (var obj in array)
            if (obj.Exists()) obj.SetActive(false);
    }

    /// <summary>
    /// Only asks for the ad; progress is counted in GetReward. A missing ads manager and an ad that
    /// is not loaded both open the panel.
    /// </summary>
    public void BtnUnlockWithAdsClick()
    {
        var ads = AdsManager.instance;
        if (ads.Exists() && ads.checkIfRewardedInterstitialIsLoaded()) ads.ShowRewardedInterstitial();
        else if (adsNotAvailPanel.Exists()) adsNotAvailPanel.SetActive(true);
    }

    /// <summary>
    /// Credits one ad to the item selected at the moment of the call, not the one selected when the
    /// ad was started.
    /// </summary>
    public void GetReward()
    {
        if ((uint)selectedList > PackList) return;
        string counter = PrefsKeys.Indexed(PrefsKeys.AdsCountPrefixOfList(selectedList), selectedItem);
        int watched = PrefsStore.GetInt(counter) + 1;
        // Saved before the threshold test, so partial progress survives closing the shop. With 3
        // required and 2 saved, this stores 3 and goes on to unlock; with 1 saved it stores 2 and
        // returns below.
        PrefsStore.SetInt(counter, watched);
        int required = RequiredAds(selectedList, selectedItem);
        SetAdText(watched, required);
        // Listeners hear the new count while the item is still locked; the second call at the end
        // follows the unlock.
        StatesChanged?.Invoke();
        if (watched < required) return;
        PrefsStore.SetString(PrefsKeys.Indexed(PrefsKeys.ItemPrefixOfList(selectedList), selectedItem), PrefsKeys.Unlocked);
        Show(equipedLabel, false);
        Show(equipBtn, true);
        Show(unlockWithAdsBtn, false);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayCashRecivedSound();
        StatesChanged?.Invoke();
    }

    /// <summary>
    /// Does not check ownership itself: it relies on the equip button being shown only for owned
    /// items.
    /// </summary>
    public void EquipBtn()
    {
        Show(equipedLabel, true);
        Show(equipBtn, false);
        switch (selectedList)
        {
            // The four accessory kinds share one key, so wearing one replaces another, while the
            // skin's separate key leaves the accessory alone.
            case MaskList: PrefsStore.SetString(PrefsKeys.EquipedItem, PrefsKeys.Indexed(PrefsKeys.MaskKind, selectedItem)); break;
            case SkinList: PrefsStore.SetInt(PrefsKeys.BodySkin, selectedItem); break;
            case HatList: PrefsStore.SetString(PrefsKeys.EquipedItem, PrefsKeys.Indexed(PrefsKeys.HatKind, selectedItem)); break;
            case GlassesList: PrefsStore.SetString(PrefsKeys.EquipedItem, PrefsKeys.Indexed(PrefsKeys.GlassesKind, selectedItem)); break;
            case PackList: PrefsStore.SetString(PrefsKeys.EquipedItem, PrefsKeys.Indexed(PrefsKeys.PackKind, selectedItem)); break;
        }
        StatesChanged?.Invoke();
        Click();
    }

    public void StartGame()
    {
        foreach (var obj in objectsToDisableOnStartClick) Show(obj, false);
        foreach (var obj in ObjectsToEnableOnStartClick) Show(obj, true);
        if (GamePlayManager.instance.Exists()) GamePlayManager.instance.SetPlayerStartPos();
        Click();
        var ads = AdsManager.instance;
        // Only the banner calls depend on the ads manager; play has already started by here.
        if (!ads.Exists()) return;
        ads.hideAllBanners();
        ads.showAdaptiveBannerTopCustomWidth();
    }

    /// The rewarded ads that unlock an item; an item the table does not list needs none.
    public int RequiredAds(int list, int item) =>
        (uint)list < (uint)adsCount.Length && (uint)item < (uint)adsCount[list].counts.Length ? adsCount[list].counts[item] : 0;

    /// <summary>
    /// Worn wins over owned, and the ad counts matter only when the item is neither.
    /// </summary>
    private void ShowStates(bool worn, bool owned, int watched, int required)
    {
        Show(equipedLabel, worn);
        Show(equipBtn, !worn && owned);
        Show(unlockWithAdsBtn, !worn && !owned);
        if (!worn && !owned) SetAdText(watched, required);
        StatesChanged?.Invoke();
    }

    private void SetAdText(int watched, int required)
    {
        if (!unlockWithAdsBtn.Exists() || unlockWithAdsBtn.ChildCount == 0) return;
        if (unlockWithAdsBtn.GetChild(0).TryGet<UIText>(out var text)) text.text = $"{watched}/{required}";
    }

    /// <summary>
    /// Packs yield an empty array because one pack is several objects; AccessoryClick and ItemCount
    /// read packItems instead.
    /// </summary>
    private SceneObject[] ObjectsOf(int list) => list switch
    {
        MaskList => facemasks,
        HatList => hats,
        GlassesList => glasses,
        _ => [],
    };

    private int ItemCount(int list) => list switch
    {
        PackList => packItems.Length,
        SkinList => bodyTexture.Length,
        _ => ObjectsOf(list).Length,
    };

    /// <summary>
    /// Null when the list or button is missing, which SetLook accepts.
    /// </summary>
    private SceneObject? ItemButton(int list, int item)
    {
        if ((uint)list >= (uint)itemsListParent.Length || !itemsListParent[list].Exists() || itemsListParent[list].ChildCount == 0) return null;
        var buttons = itemsListParent[list].GetChild(0);
        return (uint)item < (uint)buttons.ChildCount ? buttons.GetChild(item) : null;
    }

    /// Gives every item button of a list its normal look, and the one at selected (if any) its selected look.
    private void SetListLooks(int list, int? selected)
    {
        if ((uint)list >= (uint)itemsListParent.Length || !itemsListParent[list].Exists() || itemsListParent[list].ChildCount == 0) return;
        var buttons = itemsListParent[list].GetChild(0);
        // A null selected equals no index, so all buttons get the normal look.
        for (int i = 0; i < buttons.ChildCount; i++) SetLook(buttons.GetChild(i), i == selected);
    }

    /// Child 0 of a button is its normal look, child 1 its selected look.
    public static void SetLook(SceneObject? button, bool selected)
    {
        if (!button.Exists() || button.ChildCount < 2) return;
        button.GetChild(0).SetActive(!selected);
        button.GetChild(1).SetActive(selected);
    }

    /// <summary>
    /// Reads the look back from the button itself, since no separate record of highlighted buttons
    /// is kept.
    /// </summary>
    public static bool IsSelectedLook(SceneObject button) => button.ChildCount >= 2 && button.GetChild(1).ActiveSelf;

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj.Exists()) obj.SetActive(shown);
    }

    private static void Click()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBtnClick();
    }
}
