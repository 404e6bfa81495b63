using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Every key the game keeps in the PrefsStore, and the few helpers that build indexed and per-weapon keys.
/// Flags are stored as fixed words, never as numbers; nothing here deletes a key.
public static class PrefsKeys
{
    /// int: the player's money in whole dollars; only ever increased.
    public const string Cash = "Cash";
    /// float: the hero's health (0 to 100) carried through a building door.
    public const string PlayerHealth = "PlayerHealth";
    /// string: "Yes" until the full-screen map has been opened once, then "No".
    public const string FirstTimeEnterGP = "FirstTimeEnterGP";
    /// string: "Pass" once the tutorial has been completed.
    public const string Instructions = "Instructions";
    /// int: index of the equipped body skin.
    public const string BodySkin = "BodySkin";
    /// string: the one equipped accessory, kind followed by index ("Hat3"), or "" for none.
    public const string EquipedItem = "EquipedItem";

    public const string CurrentBulletsSuffix = "CurrentBullets";
    public const string TotalBulletsSuffix = "TotalBullets";

    public const string SkinItemPrefix = "SkinItem";
    public const string MaskItemPrefix = "MaskItem";
    public const string HatItemPrefix = "HatItem";
    public const string GlassesItemPrefix = "GlassesItem";
    public const string PackItemPrefix = "PackItem";

    public const string MaskListAdsCountPrefix = "MaskListAdsCountForItem";
    public const string BodySkinListAdsCountPrefix = "BodySkinListAdsCountForItem";
    public const string HatListAdsCountPrefix = "HatListAdsCountForItem";
    public const string GlassesListAdsCountPrefix = "GlassesListAdsCountForItem";
    public const string PackListAdsCountPrefix = "PackListAdsCountForItem";

    public const string Yes = "Yes";
    public const string No = "No";
    public const string Pass = "Pass";
    public const string Unlocked = "Unlocked";

    /// The accessory kinds as they appear in "EquipedItem".
    public const string MaskKind = "Mask", HatKind = "Hat", GlassesKind = "Glasses", PackKind = "Pack";

    /// A prefix and a zero-based index, written in decimal without padding ("MaskItem" and 12 give "MaskItem12").
    public static string Indexed(string prefix, int index) =>
        prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string CurrentBullets(string nameOfWeapon) => nameOfWeapon + CurrentBulletsSuffix;
    public static string TotalBullets(string nameOfWeapon) => nameOfWeapon + TotalBulletsSuffix;

    /// The unlock-flag prefix of a shop list: 0 masks, 1 body skins, 2 hats, 3 glasses, 4 packs.
    public static string ItemPrefixOfList(int selectedList) => selectedList switch
    {
        0 => MaskItemPrefix,
        1 => SkinItemPrefix,
        2 => HatItemPrefix,
        3 => GlassesItemPrefix,
        4 => PackItemPrefix,
        _ => throw new ArgumentOutOfRangeException(nameof(selectedList), selectedList, "lists are numbered 0 to 4"),
    };

    /// The ad-counter prefix of a shop list, numbered as in ItemPrefixOfList.
    public static string AdsCountPrefixOfList(int selectedList) => selectedList switch
    {
        0 => MaskListAdsCountPrefix,
        1 => BodySkinListAdsCountPrefix,
        2 => HatListAdsCountPrefix,
        3 => GlassesListAdsCountPrefix,
        4 => PackListAdsCountPrefix,
        _ => throw new ArgumentOutOfRangeException(nameof(selectedList), selectedList, "lists are numbered 0 to 4"),
    };

    public static bool IsUnlocked(string prefix, int index) => PrefsStore.GetString(Indexed(prefix, index)) == Unlocked;
}
