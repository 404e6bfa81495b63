using Skyline.Platform;

namespace Skyline.Game.Flow;

/// The hand-over every door and exit makes before another scene loads: the hero's health and every weapon's
/// ammunition go to the PrefsStore, and the next scene's start brings them back because it was not entered fresh.
public sealed partial class GamePlayManager
{
    /// The bank door of the city, which the phone call's job goes through.
    public VfxHitGP? vfxHitGP;
    public Missions.MissionsManager? missionsManager;
    /// The object carrying the weapon selection; it stores every weapon's rounds when asked by name.
    public SceneObject? weaponSelectionOwner;

    public static void StoreHeroForDoor()
    {
        isEnteredFromMainMenu = false;
        var manager = instance;
        if (!manager.Exists()) return;
        var hero = manager.Hero;
        if (hero.Exists()) PrefsStore.SetFloat(PrefsKeys.PlayerHealth, hero.PlayerHealth);
        if (manager.weaponSelectionOwner.Exists()) manager.weaponSelectionOwner.SendMessage("SetAllWeaponsBulletPF");
    }
}
