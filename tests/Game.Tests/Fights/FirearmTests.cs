/*
 * Drives the hero's guns through the attack button and the weapon selection, and checks shot
 * timing, the aiming pose, ammunition, the reload offer and saved counts. Armed builds a
 * FightFixture and puts one gun in his hand; tests that need a value from before the pick, or
 * several guns, build the fixture themselves. A test presses AttackBtnDown, steps the host through
 * game time, lets go with AttackBtnUp where the release matters, and reads the state back. The
 * stepped times are part of each check, because a shot leaves half a second after the press and
 * again every half second.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Moves;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Fights;

public class FirearmTests
{
    /// <summary>
    /// Weapon 0 is bare hands and leaves activeWapon null, so a caller has to pass 1 to 4 here. The
    /// extra action runs while the fixture builds its world, before the hero is handed a gun.
    /// </summary>
    private static (FightFixture F, GamePlayWeaponSelection Arms, AssaultRifle Gun) Armed(int weapon = 2, Action? extra = null)
    {
        var f = new FightFixture(extra);
        var arms = f.Manager.gamePlayWeaponSelection!;
        arms.WeaponSelectFunc(weapon);
        f.Host.Step(1);
        return (f, arms, arms.activeWapon!.Get<AssaultRifle>()!);
    }

    /// A fixed camera for the shot's line, so the aim does not depend on where the follow camera swung.
    private static void AimAt(AssaultRifle gun, Vector3 from, Vector3 at)
    {
        var eye = SceneObject.Create("TestEye");
        eye.Position = from;
        eye.Rotation = MathX.LookRotation(at - from);
        gun.playerCam = eye.Add<Camera>();
    }

    /// <summary>
    /// Letting go does not cancel the shot already under way. Held for 1.2 s, the gun fires at 0.5
    /// and 1.0 s and once more at 1.5 s, which makes 3; held for 2.2 s, it fires at 0.5, 1.0, 1.5
    /// and 2.0 s and then at 2.5 s, which makes 5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.45f, 1)]
    [InlineData(1.2f, 3)]
    [InlineData(2.2f, 5)]
    public void The_first_shot_leaves_half_a_second_after_the_press_and_one_follows_every_half_second(float hold, int shots)
    {
        var (f, _, gun) = Armed();
        int start = gun.currentbullets;
        f.Hero.AttackBtnDown();
        Assert.True(f.Hero.isFireMode);
        // This stops just short of the half second, so an unchanged magazine proves that the press
        // itself fires nothing.
        f.Host.StepSeconds(0.45f);
        Assert.Equal(start, gun.currentbullets);
        f.Host.StepSeconds(hold - 0.45f);
        f.Hero.AttackBtnUp();
        // The wait covers the last pending shot and the end of fire mode; counting at the release
        // would miss that shot.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(shots, start - gun.currentbullets);
        Assert.False(gun.startCountingTime);
        Assert.False(f.Hero.motor!.isStrafing);
        Assert.Equal(0f, f.Hero.mainCharAnimator!.GetLayerWeight(CustomPlayerController.FireLayer));
    }

    [Fact]
    public void Fire_mode_strafes_with_the_close_camera_the_aiming_spine_and_the_left_hand_on_the_gun()
    {
        var f = new FightFixture();
        // Read before a gun is picked, because the last assertion expects exactly this pivot back
        // once bare hands are chosen.
        var restPivot = f.Hero._cameraController!.pivotOffset;
        var arms = f.Manager.gamePlayWeaponSelection!;
        arms.WeaponSelectFunc(3);
        var gun = arms.activeWapon!.Get<AssaultRifle>()!;
        f.Host.Step(60);
        // A forward Y below -0.5 means the barrel points more than 30° under the horizontal.
        Assert.True(gun.Owner.Forward.Y < -0.5f, $"a carried gun points down, not {gun.Owner.Forward}");
        f.Hero.AttackBtnDown();
        f.Host.StepSeconds(1f);
        Assert.True(f.Hero.motor!.isStrafing);
        Assert.Equal(CustomPlayerController.FireCamDistance, f.Hero._cameraController!.maxFollowDistance, 2);
        Assert.True(f.Hero.mainCharAnimator!.GetBool("Fire"));
        Assert.True(f.Hero.charSpine!.Get<SpineRotationForShooting>()!.changeRot);
        Assert.True(arms.crosshair!.ActiveSelf);
        // Over the right shoulder: the pivot moves to the camera's right.
        var camRight = f.Hero._cameraController.Owner.Right;
        // The dot product keeps only the sideways part of the pivot's move, so a shift up or
        // forward cannot satisfy the check.
        Assert.True(Vector3.Dot(f.Hero._cameraController.pivotOffset - restPivot, camRight) > 0.4f);
        var ik = f.Hero.Owner.Get<PlayerIk>()!;
        Assert.True(ik.setLeftHandIk);
        Assert.Equal(gun.leftHandGrip, ik.leftHandIK);
        var hand = f.Hero.charModel!.Get<HumanRig>()!.GetBone(HumanBone.LeftHand);
        // The flag and the target only show that the reach was asked for; the distance shows that
        // the hand bone really got to the grip.
        float off = Vector3.Distance(hand.Position, gun.leftHandGrip!.Position);
        Assert.True(off < 0.12f, $"the left hand is {off:F2} m off the grip");
        // The gun points along the camera's view.
        var cam = f.Hero._cameraController.Owner;
        // 0.95 allows about 18° between the barrel and the view.
        Assert.True(Vector3.Dot(gun.Owner.Forward, cam.Forward) > 0.95f, "the barrel does not follow the aim");
        f.Hero.AttackBtnUp();
        f.Host.StepSeconds(1.5f);
        Assert.Equal(CustomPlayerController.NormalCamDistance, f.Hero._cameraController.maxFollowDistance, 2);
        Assert.False(ik.setLeftHandIk);
        Assert.True(gun.Owner.Forward.Y < -0.5f, "the gun is not lowered after firing");
        // The gun is still out: the crosshair and the view over the shoulder stay until bare hands are picked.
        Assert.True(arms.crosshair.ActiveSelf);
        arms.WeaponSelectFunc(0);
        f.Host.Step(2);
        Assert.False(arms.crosshair.ActiveSelf);
        Assert.Equal(restPivot, f.Hero._cameraController.pivotOffset);
    }

    /// Firing, the hero holds the gun out in front of his right shoulder below the line of sight, its barrel along
    /// the view line, and the tracer leaves its muzzle.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_fire_mode_the_gun_is_held_out_in_front_pointing_along_the_view_and_the_tracer_leaves_its_muzzle(int weapon)
    {
        var (f, arms, gun) = Armed(weapon);
        // Forward is negative Z here, so the walker stands 12 m ahead of the hero, and a hand held
        // out in front has a smaller local Z than the shoulder.
        var walker = MovesFixture.Walker(new Vector3(0, 0, -12f));
        f.Host.Step(30);
        f.Hero.AttackBtnDown();
        // The pose is read just before the first shot is due, so the gun's kick cannot shift it.
        f.Host.StepSeconds(0.45f);
        var body = f.Hero.Owner;
        var rig = f.Hero.charModel!.Get<HumanRig>()!;
        // Shoulder, hand and eye are compared in the body's own space, so the hero's place and
        // heading drop out of the numbers.
        var shoulder = body.InverseTransformPoint(rig.GetBone(HumanBone.RightUpperArm).Position);
        var hand = body.InverseTransformPoint(rig.GetBone(HumanBone.RightHand).Position);
        var eye = f.Hero._cameraController!.Owner;
        Assert.True(shoulder.Z - hand.Z > 0.35f, $"the gun hand is only {shoulder.Z - hand.Z:0.00} m in front of the shoulder");
        Assert.True(hand.Y < body.InverseTransformPoint(eye.Position).Y - 0.25f, $"the gun hand at {hand.Y:0.00} m is in the line of sight");
        Assert.True(Vector3.Dot(gun.Owner.Forward, eye.Forward) > 0.98f, "the barrel does not point along the view");

        var lines = new List<LineRenderer>();
        // Stepping one frame at a time stops the search on the frame the tracer appears, while the
        // muzzle is still where the shot left it. Ten frames from 0.45 s reach past the first shot
        // but not as far as the second at 1.0 s.
        for (int i = 0; i < 10 && lines.Count == 0; i++)
        {
            f.Host.Step(1);
            f.Host.Engine.Scenes.Active!.FindAll(lines);
            // Other line renderers in the scene are dropped, which leaves the list empty and the
            // loop running until a tracer exists.
            lines.RemoveAll(l => !l.Owner.Name.StartsWith("BulletTrail"));
        }
        Assert.Single(lines);
        Assert.True(Vector3.Distance(lines[0].WorldStart, gun.shootPoint!.Position) < 0.1f, "the tracer does not leave the muzzle");
    }

    /// The attack button shows what a press does: the gun in the hand, or the fist.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_attack_button_shows_the_selected_guns_icon_and_the_fist_again_for_bare_hands(int weapon)
    {
        var (f, arms, _) = Armed(weapon);
        var icon = f.Manager.attackBtn!.Owner.Find("Icon")!.Get<UIImage>()!;
        var icons = Skyline.Game.Content.UI.UiArt.Shared.WeaponIcons;
        // The icon list is indexed by weapon number. Assert.Same wants the very same sprite
        // object, not just one that looks equal.
        Assert.Same(icons[weapon], icon.sprite);
        arms.WeaponSelectFunc(0);
        Assert.Same(Skyline.Game.Content.UI.UiArt.Shared.fist, icon.sprite);
    }

    /// <summary>
    /// With 1 round left and 120 in reserve, the shot empties the magazine and 30 move over,
    /// leaving 30 and 90. A reserve of 10 moves over whole, leaving 10 and 0. With nothing in
    /// either, the reload button shows. From 5 the shot leaves 4, and the reserve stays untouched
    /// because the magazine is not empty.
    /// </summary>
    [Theory]
    [InlineData(1, 120, 30, 90, false)]
    [InlineData(1, 10, 10, 0, false)]
    [InlineData(1, 0, 0, 0, true)]
    [InlineData(5, 40, 4, 40, false)]
    public void An_emptied_magazine_refills_from_the_reserve_or_offers_a_reload(int mag, int reserve, int magAfter, int reserveAfter, bool reloadShown)
    {
        var (f, _, gun) = Armed();
        gun.currentbullets = mag;
        gun.totalbullets = reserve;
        f.Hero.AttackBtnDown();
        f.Host.StepSeconds(0.2f);
        f.Hero.AttackBtnUp();
        // The check falls 0.8 s after the press, when the one shot has left and no second one
        // could be due.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(magAfter, gun.currentbullets);
        Assert.Equal(reserveAfter, gun.totalbullets);
        Assert.Equal(reloadShown, f.Manager.reloadBtn!.ActiveSelf);
    }

    /// <summary>
    /// The limit lies just under a third: 10 of 30 is still green and 9 of 30 is red. Only the
    /// magazine decides the colour, so 10 rounds with an empty reserve stay green.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 120, "30/120", false)]
    [InlineData(10, 30, 0, "10/0", false)]
    [InlineData(9, 30, 0, "9/0", true)]
    [InlineData(11, 30, 5, "11/5", false)]
    [InlineData(0, 12, 0, "0/0", true)]
    public void The_display_shows_magazine_and_reserve_and_turns_red_at_a_third(int mag, int per, int reserve, string text, bool red)
    {
        var (_, arms, _) = Armed();
        arms.UpdateBulletText(mag, per, reserve);
        Assert.Equal(text, arms.bulletText!.text);
        Assert.Equal((float)mag / per, arms.remainingBulletsBar!.fillAmount, 3);
        Assert.Equal(red ? arms.customRedColor : arms.customGreenColor, arms.remainingBulletsBar.color);
    }

    [Fact]
    public void Choosing_bare_hands_hides_every_gun_and_the_ammunition_and_the_panel_pauses_play()
    {
        var (f, arms, gun) = Armed(4);
        Assert.True(gun.Owner.ActiveInHierarchy);
        Assert.True(arms.bulletText!.Owner.ActiveSelf);
        Assert.True(arms.weaponImages[4].ActiveSelf && arms.weaponBtnHighlights[4].ActiveSelf);
        // The hand mounts have no entry for bare hands, so weapon 4 hangs from index 3, while the
        // panel's images and highlights keep index 0 for bare hands.
        Assert.Equal(f.Hero.charModel!.Get<MainCharCustomProperties>()!.weaponsParent[3], gun.Owner.Parent);

        arms.OnButtonClick("SelectWeapon");
        // Opening the panel stops game time, and picking a weapon has to start it again, or play
        // would stay frozen.
        Assert.Equal(0f, Time.Scale);
        Assert.True(arms.weaponSelectionPanel!.ActiveSelf);
        Assert.Contains(AnalyticsSdk.Events, e => e.Name == "User_Opened_Weapon_Selection_GP");
        arms.WeaponSelectFunc(0);
        Assert.Equal(1f, Time.Scale);
        Assert.False(arms.weaponSelectionPanel.ActiveSelf);
        Assert.True(arms.isUnarmed);
        Assert.Null(arms.activeWapon);
        Assert.All(arms.weapons, w => Assert.False(w.ActiveSelf));
        Assert.False(arms.bulletText.Owner.ActiveSelf);
        Assert.True(arms.weaponImages[0].ActiveSelf);
        // Exactly one image and one highlight may be on, which also proves that those of weapon 4
        // were switched off.
        Assert.Equal(1, arms.weaponImages.Count(i => i.ActiveSelf));
        Assert.Equal(1, arms.weaponBtnHighlights.Count(i => i.ActiveSelf));
        // Bare hands punch again.
        f.Hero.AttackBtnDown();
        Assert.False(f.Hero.isFireMode);
        Assert.True(f.Hero.isPunchPressed);
    }

    /// <summary>
    /// The release arrives with a gun already in hand, yet it must still end the punch begun with
    /// bare hands; otherwise the movement input would stay locked.
    /// </summary>
    [Fact]
    public void A_punch_held_while_a_gun_is_picked_ends_when_the_button_is_let_go()
    {
        var f = new FightFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        f.Hero.AttackBtnDown();
        Assert.True(f.Hero.input!.moveInputLocked);
        arms.OnButtonClick("SelectWeapon");
        arms.WeaponSelectFunc(2);
        f.Hero.AttackBtnUp();
        Assert.False(f.Hero.isPunchPressed);
        Assert.False(f.Hero.input.moveInputLocked);
    }

    /// <summary>
    /// Bare hands and another gun are both tried, since either choice has to undo the aim.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Changing_weapon_while_firing_ends_fire_mode(int next)
    {
        var (f, arms, _) = Armed(2);
        f.Hero.AttackBtnDown();
        // The button stays down for the rest of the test, so the weapon change alone has to end
        // fire mode.
        f.Host.StepSeconds(0.3f);
        arms.WeaponSelectFunc(next);
        f.Host.StepSeconds(1f);
        Assert.False(f.Hero.isFireMode);
        Assert.False(f.Hero.motor!.isStrafing);
        Assert.False(f.Hero.mainCharAnimator!.GetBool("Fire"));
        Assert.False(f.Hero.Owner.Get<PlayerIk>()!.setLeftHandIk);
        Assert.False(f.Hero.charSpine!.Get<SpineRotationForShooting>()!.changeRot);
        Assert.Equal(CustomPlayerController.NormalCamDistance, f.Hero._cameraController!.maxFollowDistance, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_is_granted_only_for_a_loaded_interstitial(bool loaded)
    {
        // The ad fill is set while the world is built, so it is in place before the ads manager
        // makes its first load.
        var (f, arms, gun) = Armed(1, () => AdsSdk.Fill = loaded ? AdFill.Loaded : AdFill.Unavailable);
        // The ads manager loads its first interstitial 2 s after it wakes.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(loaded, Skyline.Game.Monetisation.AdsManager.instance!.checkIfInterstitialIsLoaded());
        // Both counts start at zero, so whatever the gun holds afterwards comes from the grant: 12
        // in the magazine and 36 in reserve.
        gun.currentbullets = 0;
        gun.totalbullets = 0;
        arms.ReloadClick();
        Assert.True(f.Manager.adConfirmationPanel!.ActiveSelf);
        // Presentations is a running count, so the test compares against its value from before the
        // click.
        int ads = AdsSdk.Presentations;
        arms.AdCheckForBulletsReload();
        Assert.False(f.Manager.adConfirmationPanel.ActiveSelf);
        Assert.Equal(loaded ? 12 : 0, gun.currentbullets);
        Assert.Equal(loaded ? 36 : 0, gun.totalbullets);
        Assert.Equal(loaded ? ads + 1 : ads, AdsSdk.Presentations);
        Assert.Equal(!loaded, f.Manager.adsNotAvailPanel!.ActiveSelf);
    }

    [Fact]
    public void The_reload_offer_follows_the_selected_gun()
    {
        var (f, arms, gun) = Armed(1);
        // Firing the last round with no reserve brings up the offer. Guns picked in between hide
        // it, and going back to weapon 1 shows it again because that gun is still empty.
        gun.currentbullets = 1;
        gun.totalbullets = 0;
        f.Hero.AttackBtnDown();
        f.Host.StepSeconds(0.2f);
        f.Hero.AttackBtnUp();
        f.Host.StepSeconds(0.6f);
        Assert.True(f.Manager.reloadBtn!.ActiveSelf);
        arms.WeaponSelectFunc(0);
        Assert.False(f.Manager.reloadBtn.ActiveSelf);
        arms.WeaponSelectFunc(2);
        Assert.False(f.Manager.reloadBtn.ActiveSelf);
        arms.WeaponSelectFunc(1);
        Assert.True(f.Manager.reloadBtn.ActiveSelf);
    }

    [Fact]
    public void A_reload_after_an_empty_reserve_was_restored_from_the_save_still_grants_the_starting_reserve()
    {
        var f = new FightFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        PrefsStore.SetInt("RifleCurrentBullets", 0);
        PrefsStore.SetInt("RifleTotalBullets", 0);
        arms.SetAllWeaponsBulletAccordingToPF();
        arms.WeaponSelectFunc(3);
        var gun = arms.activeWapon!.Get<AssaultRifle>()!;
        Assert.Equal(0, gun.totalbullets);
        // Restoring a saved zero changes totalbullets but leaves defaultBullets at 90. The reload
        // draws on that figure: 30 go into the magazine and 60 remain.
        Assert.Equal(90, gun.defaultBullets);
        gun.ReloadGun();
        Assert.Equal(30, gun.currentbullets);
        Assert.Equal(60, gun.totalbullets);
    }

    [Fact]
    public void Every_weapons_counts_are_saved_and_restored_under_its_own_keys()
    {
        var f = new FightFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        var guns = arms.weapons.Select(w => w.Get<AssaultRifle>()!).ToArray();
        // Each gun gets its own numbers, from 1 and 10 up to 4 and 40, so two guns sharing or
        // swapping a key would show.
        for (int i = 0; i < guns.Length; i++)
        {
            guns[i].currentbullets = i + 1;
            guns[i].totalbullets = 10 * (i + 1);
        }
        arms.SetAllWeaponsBulletPF();
        // Overwriting the counts means the restored values can only have come from the store.
        foreach (var g in guns) { g.currentbullets = 99; g.totalbullets = 99; }
        arms.SetAllWeaponsBulletAccordingToPF();
        for (int i = 0; i < guns.Length; i++)
        {
            Assert.Equal(i + 1, PrefsStore.GetInt(guns[i].nameOfWeapon + "CurrentBullets"));
            Assert.Equal(i + 1, guns[i].currentbullets);
            Assert.Equal(10 * (i + 1), guns[i].totalbullets);
        }
        // The names are the prefixes of the saved keys, so two equal names would overwrite each
        // other's counts.
        Assert.Equal(4, guns.Select(g => g.nameOfWeapon).Distinct().Count());
    }
}
