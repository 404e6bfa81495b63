using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Game.Monetisation;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// The weapon selection: the panel that pauses play while the player picks bare hands or a firearm, the
/// ammunition display, and the reload offered for an advertisement when a gun runs dry.
public sealed class GamePlayWeaponSelection : Behaviour
{
    public static GamePlayWeaponSelection? instance;

    public SceneObject? weaponSelectionPanel;
    public UIText? bulletText;
    public UIImage? remainingBulletsBar;
    public Color customGreenColor = new(0.24f, 0.84f, 0.55f), customRedColor = new(0.9f, 0.2f, 0.2f);
    public SceneObject[] weapons = [];
    public SceneObject[] weaponImages = [];
    public SceneObject[] weaponBtnHighlights = [];
    public bool isUnarmed = true;
    public SceneObject? activeWapon;
    /// The aim mark at the screen's centre, where the shots go, shown while a gun is selected.
    public SceneObject? crosshair;
    /// The attack button's icon and what it shows for each choice (the fist for bare hands, else the gun), so the
    /// button says what a press will do.
    public UIImage? attackBtnIcon;
    public Sprite[] attackBtnSprites = [];

    /// The bar turns red at or below this share of the magazine.
    public const float LowAmmoShare = 0.33f;

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    public void OnButtonClick(string name)
    {
        switch (name)
        {
            case "SelectWeapon":
                if (weaponSelectionPanel.Exists()) weaponSelectionPanel.SetActive(true);
                Time.Scale = 0f;
                AnalyticsSdk.LogEvent("User_Opened_Weapon_Selection_GP");
                break;
            case "Close":
                Time.Scale = 1f;
                if (weaponSelectionPanel.Exists()) weaponSelectionPanel.SetActive(false);
                AnalyticsSdk.LogEvent("User_Closed_Weapon_Selection_GP");
                break;
        }
    }

    /// The weapon button: opens the panel, or closes it when it is open.
    public void ToggleSelection() => OnButtonClick(weaponSelectionPanel.Exists() && weaponSelectionPanel.ActiveSelf ? "Close" : "SelectWeapon");

    public void WeaponSelectFunc(int weaponNum)
    {
        EndFireMode();
        foreach (var w in weapons)
            if (w.Exists()) w.SetActive(false);
        var hero = CustomPlayerController.instance;
        if (weaponNum < 1 || weaponNum > weapons.Length || !weapons[weaponNum - 1].Exists())
        {
            isUnarmed = true;
            if (bulletText.Exists()) bulletText.Owner.SetActive(false);
            activeWapon = null;
            weaponNum = 0;
        }
        else
        {
            var weapon = weapons[weaponNum - 1];
            var mounts = hero.Exists() && hero.charModel.Exists() ? hero.charModel.Get<MainCharCustomProperties>() : null;
            if (mounts is not null && weaponNum - 1 < mounts.weaponsParent.Length && mounts.weaponsParent[weaponNum - 1].Exists())
            {
                weapon.SetParent(mounts.weaponsParent[weaponNum - 1], keepWorldPose: false);
                weapon.LocalPosition = System.Numerics.Vector3.Zero;
                weapon.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            activeWapon = weapon;
            isUnarmed = false;
            if (bulletText.Exists()) bulletText.Owner.SetActive(true);
            weapon.SetActive(true);
            // The left hand's hold follows the gun in the hand.
            var ik = hero.Exists() && hero._mainCharacter.Exists() ? hero._mainCharacter.Get<PlayerIk>() : null;
            if (ik is not null && weapon.TryGet<AssaultRifle>(out var rifle) && rifle.leftHandGrip.Exists()) ik.leftHandIK = rifle.leftHandGrip;
        }
        // The reload offer belongs to the gun that ran dry: it follows the selection, so no advertisement is watched
        // for a gun that is not in the hand.
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.reloadBtn.Exists())
            manager.reloadBtn.SetActive(activeWapon.Exists() && activeWapon.TryGet<AssaultRifle>(out var held)
                && held.currentbullets == 0 && held.totalbullets == 0);
        ShowOnly(weaponImages, weaponNum);
        ShowOnly(weaponBtnHighlights, weaponNum);
        if (attackBtnIcon.Exists() && weaponNum < attackBtnSprites.Length) attackBtnIcon.SetSprite(attackBtnSprites[weaponNum]);
        Time.Scale = 1f;
        if (weaponSelectionPanel.Exists()) weaponSelectionPanel.SetActive(false);
        AnalyticsSdk.LogEvent("User_selected_New_Weapon_GP");
    }

    /// A change of weapon while firing ends fire mode at once: the gun that was firing no longer runs to end it.
    private void EndFireMode()
    {
        var hero = CustomPlayerController.instance;
        bool firing = hero.Exists() && hero.isFireMode;
        if (hero.Exists()) hero.isFireMode = false;
        bool counting = false;
        foreach (var w in weapons)
            if (w.Exists() && w.TryGet<AssaultRifle>(out var rifle) && rifle.startCountingTime)
            {
                counting = true;
                rifle.StopCounting();
            }
        if (firing && !counting && hero.Exists()) hero.stopFiring();
    }

    private static void ShowOnly(SceneObject[] objects, int index)
    {
        for (int i = 0; i < objects.Length; i++)
            if (objects[i].Exists()) objects[i].SetActive(i == index);
    }

    public void ReloadClick()
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.adConfirmationPanel.Exists()) manager.adConfirmationPanel.SetActive(true);
        AnalyticsSdk.LogEvent("User_Clicked_Reload_Weapon_To_Watch_Ad_GP");
    }

    public void AdCheckForBulletsReload()
    {
        var manager = GamePlayManager.instance;
        var ads = AdsManager.instance;
        if (ads.Exists() && ads.checkIfInterstitialIsLoaded())
        {
            if (activeWapon.Exists() && activeWapon.TryGet<AssaultRifle>(out var rifle)) rifle.ReloadGun();
            ads.showInterstitial();
        }
        else if (manager.Exists() && manager.adsNotAvailPanel.Exists()) manager.adsNotAvailPanel.SetActive(true);
        if (manager.Exists() && manager.adConfirmationPanel.Exists()) manager.adConfirmationPanel.SetActive(false);
    }

    public void UpdateBulletText(float bulletsInMag, float bulletsPerMeg, float totalBullets)
    {
        if (bulletText.Exists()) bulletText.text = Count(bulletsInMag) + "/" + Count(totalBullets);
        if (!remainingBulletsBar.Exists()) return;
        float fill = bulletsPerMeg != 0f ? bulletsInMag / bulletsPerMeg : 0f;
        remainingBulletsBar.fillAmount = fill;
        remainingBulletsBar.color = fill <= LowAmmoShare ? customRedColor : customGreenColor;
    }

    private static string Count(float n) => n.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public void SetAllWeaponsBulletPF()
    {
        foreach (var w in weapons)
            if (w.Exists() && w.TryGet<AssaultRifle>(out var rifle)) rifle.SetBulletsPF();
    }

    public void SetAllWeaponsBulletAccordingToPF()
    {
        foreach (var w in weapons)
            if (w.Exists() && w.TryGet<AssaultRifle>(out var rifle)) rifle.SetBulletsAccordingToPF();
    }
}
