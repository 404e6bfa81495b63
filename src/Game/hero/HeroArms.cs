using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Effects;
using Skyline.Game.Content.Hero;
using Skyline.Game.Content.Sounds;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Controls;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// Arms the hero: his four firearms with their mounts in the right hand, the spine's aim, the left hand's hold,
/// the weapon selection on the play screen with its ammunition display, and the reload for an advertisement.
public static class HeroArms
{
    /// The selection panel's top edge below the screen's top, under the stars row.
    public const float PanelTop = 290f;
    public static readonly Color AmmoGreen = UiArt.AmmoGreen, AmmoRed = Color.Hex("#E5484D");

    public static GamePlayWeaponSelection Attach(GamePlayRig rig)
    {
        var hero = rig.hero;
        var body = hero.Owner;
        var model = hero.charModel;
        var bones = model.Exists() ? model.Get<HumanRig>() : null;
        var animator = model.Exists() ? model.Get<Animator>() : null;

        var ik = body.Add<PlayerIk>();
        ik.animator = animator;
        var firePos = SceneObject.Create("FirePos", body);
        hero.firePos = firePos;
        // The aim reference rides with the camera: in fire mode the spine looks where the camera looks.
        var fireRot = SceneObject.Create("FireRot", rig.camera.Owner);
        if (bones is not null)
        {
            hero.charSpine = bones.GetBone(HumanBone.Spine);
            hero.charSpine.Add<SpineRotationForShooting>().fireRot = fireRot;
        }

        var mounts = model.Exists() ? model.Add<MainCharCustomProperties>() : null;
        var grip = bones?.GetAttachPoint(AttachPoint.RightHandGrip);
        var aim = bones is not null ? AimingMount(bones, ClipLibrary.Shared.Fire) : default;
        var aimMount = bones is not null ? aim.Mount : Quaternion.Identity;
        var carryMount = bones is not null ? CarryingMount(bones, ClipLibrary.Shared.Idle) : Quaternion.Identity;
        var weapons = new SceneObject[WeaponModels.Tuning.Length];
        var mountPoints = new SceneObject[weapons.Length];
        var sounds = SoundLibrary.Shared;
        for (int n = 1; n <= weapons.Length; n++)
        {
            var mount = SceneObject.Create($"WeaponMount{n}", grip ?? body);
            mount.LocalRotation = carryMount;
            mountPoints[n - 1] = mount;
            var weapon = WeaponModels.Build(n, mount);
            var t = WeaponModels.Tuning[n - 1];
            var rifle = weapon.Add<AssaultRifle>();
            rifle.nameOfWeapon = t.Name;
            rifle.bulletDamage = t.Damage;
            rifle.bulletsPerMeg = t.MagazineSize;
            rifle.currentbullets = t.StartMagazine;
            rifle.totalbullets = t.StartReserve;
            rifle.defaultBullets = t.StartReserve;
            rifle.shootPoint = weapon.Find(WeaponModels.ShootPointName);
            rifle.muzzleFlashes = rifle.shootPoint?.Find(WeaponModels.MuzzleFlashName);
            rifle.fireShells = weapon.Find(WeaponModels.ShellsName);
            rifle.leftHandGrip = weapon.Find(WeaponModels.LeftHandGripName);
            if (rifle.leftHandGrip.Exists() && bones is not null) rifle.leftHandGrip.LocalPosition = WeaponModels.LeftHandHold(n, aim.LeftHand, aim.Shoulder, aim.Reach);
            rifle.playerCam = rig.manager.activeCamera;
            rifle.GunAS = weapon.Add<AudioSource>();
            rifle.fireSound = n == 1 ? sounds.civilianFireSound : sounds.rifleShot;
            rifle.impactblood = EffectTemplates.Get(EffectTemplates.BulletHoleBody);
            rifle.impactconcrete = EffectTemplates.Get(EffectTemplates.BulletHoleConcrete);
            rifle.lineTemplate = EffectTemplates.Get(EffectTemplates.BulletTrail);
            weapon.SetActive(false);
            weapons[n - 1] = weapon;
        }
        if (mounts is not null)
        {
            mounts.weaponsParent = mountPoints;
            mounts.aimRotation = aimMount;
            mounts.carryRotation = carryMount;
        }

        var feel = body.Add<HitFeel>();
        feel.view = hero._cameraController;
        feel.source = body.Add<AudioSource>();
        feel.hitSound = sounds.bulletHit;
        feel.missSound = sounds.bulletMiss;
        feel.heavyBlowSound = sounds.heavyBlow;
        feel.blowSounds = sounds.punch;
        feel.sparksTemplate = EffectTemplates.Get(EffectTemplates.ImpactSparks);
        feel.dustTemplate = EffectTemplates.Get(EffectTemplates.ImpactDust);
        hero.hitFeel = feel;

        var selection = rig.hud.Owner.Add<GamePlayWeaponSelection>();
        selection.weapons = weapons;
        selection.customGreenColor = AmmoGreen;
        selection.customRedColor = AmmoRed;
        rig.manager.gamePlayWeaponSelection = selection;
        if (rig.hud.controls is { } controls) BuildInterface(controls, selection, feel);
        return selection;
    }

    /// Puts the rig's bones in the clip's first key and returns the rotations they had, for `Restore`.
    private static Quaternion[] PoseInFirstKey(HumanRig rig, AnimationClip clip)
    {
        var bones = rig.bones;
        var saved = new Quaternion[bones.Length];
        var pose = new Quaternion[bones.Length];
        clip.Sample(0f, pose, out _);
        for (int i = 0; i < bones.Length; i++)
        {
            saved[i] = bones[i].LocalRotation;
            if (i < clip.PartCount) bones[i].LocalRotation = pose[i];
        }
        return saved;
    }

    private static void Restore(HumanRig rig, Quaternion[] saved)
    {
        for (int i = 0; i < rig.bones.Length; i++) rig.bones[i].LocalRotation = saved[i];
    }

    /// The mount's turn in the hand that lines the barrel up with the spine in the firing pose, so the gun points
    /// where the spine aims; and where the firing pose puts the left hand, in the gun's own frame.
    public readonly record struct Aim(Quaternion Mount, Vector3 LeftHand, Vector3 Shoulder, float Reach);

    public static Aim AimingMount(HumanRig rig, AnimationClip fire)
    {
        var saved = PoseInFirstKey(rig, fire);
        var spine = rig.GetBone(HumanBone.Spine).Rotation;
        var grip = rig.GetAttachPoint(AttachPoint.RightHandGrip);
        var gripRotation = grip.Rotation;
        var left = rig.GetBone(HumanBone.LeftHand).Position - grip.Position;
        var shoulder = rig.GetBone(HumanBone.LeftUpperArm).Position - grip.Position;
        float reach = rig.SegmentSize(HumanBone.LeftUpperArm).Y + rig.SegmentSize(HumanBone.LeftLowerArm).Y;
        Restore(rig, saved);
        var mount = Quaternion.Normalize(Quaternion.Inverse(gripRotation) * spine);
        var gunRotation = gripRotation * mount;
        var toGun = Quaternion.Inverse(gunRotation);
        return new Aim(mount, Vector3.Transform(left, toGun), Vector3.Transform(shoulder, toGun), reach);
    }

    /// A small cross of four ticks round a dot at the screen's centre, where the shots go.
    private static SceneObject Crosshair(SceneObject canvas)
    {
        var mark = UIBuild.Group(canvas, "Crosshair");
        mark.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80), new Vector2(0.5f));
        // White on a dark edge, so it reads over the sky, a pale wall or a dark street alike.
        var tone = new Color(1f, 1f, 1f, 0.95f);
        var edge = new Color(0.05f, 0.06f, 0.08f, 0.7f);
        for (int layer = 0; layer < 2; layer++)
        {
            var (c, grow, suffix) = layer == 0 ? (edge, 4f, "Edge") : (tone, 0f, "");
            Tick(mark.Owner, "Dot" + suffix, Vector2.Zero, new Vector2(6 + grow), c);
            Tick(mark.Owner, "Up" + suffix, new Vector2(0, -20), new Vector2(4 + grow, 16 + grow), c);
            Tick(mark.Owner, "Down" + suffix, new Vector2(0, 20), new Vector2(4 + grow, 16 + grow), c);
            Tick(mark.Owner, "Left" + suffix, new Vector2(-20, 0), new Vector2(16 + grow, 4 + grow), c);
            Tick(mark.Owner, "Right" + suffix, new Vector2(20, 0), new Vector2(16 + grow, 4 + grow), c);
        }
        mark.Owner.SetActive(false);
        return mark.Owner;
    }

    private static void Tick(SceneObject parent, string name, Vector2 at, Vector2 size, Color tone)
    {
        var tick = UIBuild.Image(parent, name, null, tone);
        tick.Rect.Place(new Vector2(0.5f), at, size, new Vector2(0.5f));
    }

    /// Pitch of the carried gun's barrel below the horizontal, in degrees.
    public const float CarryPitchDown = 55f;

    /// The mount's turn in the hand that points the barrel ahead and down from the hanging hand of the standing pose.
    public static Quaternion CarryingMount(HumanRig rig, AnimationClip idle)
    {
        var saved = PoseInFirstKey(rig, idle);
        var grip = rig.GetAttachPoint(AttachPoint.RightHandGrip).Rotation;
        var carried = rig.Owner.Rotation * MathX.Euler(-CarryPitchDown, 0f, 0f);
        Restore(rig, saved);
        return Quaternion.Normalize(Quaternion.Inverse(grip) * carried);
    }

    private static void BuildInterface(TouchControls controls, GamePlayWeaponSelection selection, HitFeel feel)
    {
        var art = UiArt.Shared;
        selection.weaponSelectionPanel = controls.weaponPanel;
        // Below the wanted stars, so the row stays readable while the player picks.
        if (controls.weaponPanel.Exists() && controls.weaponPanel.TryGet<UIRect>(out var panelRect))
            panelRect.anchoredPosition = new Vector2(panelRect.anchoredPosition.X, PanelTop);
        var weaponBtn = controls.Button(ControlId.WeaponNext)!;
        // The weapon button shows the selected weapon's icon.
        if (weaponBtn.Owner.Find("Icon") is { } own) own.SetActive(false);
        var icons = art.WeaponIcons;
        var images = new SceneObject[icons.Length];
        var highlights = new SceneObject[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UIBuild.Image(weaponBtn.Owner, $"WeaponImage{i}", icons[i]);
            icon.preserveAspect = true;
            icon.Rect.anchorMin = new Vector2(0.2f);
            icon.Rect.anchorMax = new Vector2(0.8f);
            icon.Rect.sizeDelta = Vector2.Zero;
            images[i] = icon.Owner;
            var panelBtn = controls.Button(ControlId.Weapon0 + i)!;
            var ring = UIBuild.Image(panelBtn.Owner, "Highlight", art.roundPanel, UiArt.Gold.WithAlpha(0.55f));
            ring.Rect.Stretch(-8f);
            ring.Owner.SiblingIndex = 0;
            highlights[i] = ring.Owner;
            int n = i;
            controls.Bind(ControlId.Weapon0 + i, () => selection.WeaponSelectFunc(n));
        }
        selection.weaponImages = images;
        selection.weaponBtnHighlights = highlights;
        for (int i = 0; i < images.Length; i++)
        {
            images[i].SetActive(i == 0);
            highlights[i].SetActive(i == 0);
        }
        selection.attackBtnIcon = controls.Button(ControlId.Attack)?.Owner.Find("Icon")?.Get<UIImage>();
        selection.attackBtnSprites = icons;
        controls.Bind(ControlId.WeaponNext, selection.ToggleSelection);
        controls.Bind(ControlId.Reload, selection.ReloadClick);

        // The ammunition: the count with the magazine's bar under it, below the banner strip and left of the map hint; the count's object
        // holds the bar, so the display shows and hides as one.
        var text = UIBuild.Text(weaponBtn.Owner.Parent!, "BulletText", "", 36f, Color.White, bold: true);
        text.Rect.Place(new Vector2(1, 0), new Vector2(-640, 100), new Vector2(230, 46), new Vector2(0.5f, 0));
        var back = UIBuild.Image(text.Owner, "BarBack", art.bar, new Color(0, 0, 0, 0.6f));
        back.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(190, 18), new Vector2(0.5f, 0));
        var fill = UIBuild.Image(back.Owner, "RemainingBulletsBar", art.barFill, AmmoGreen, ImageType.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.Rect.Stretch(2f);
        selection.bulletText = text;
        selection.remainingBulletsBar = fill;
        text.Owner.SetActive(false);
        // With the on-foot controls, so it goes with them while the hero drives.
        selection.crosshair = Crosshair(weaponBtn.Owner.Parent!);
        HitMarker(selection.crosshair, feel);
    }

    /// Four diagonal ticks round the crosshair's dot that flash when a shot lands.
    private static void HitMarker(SceneObject crosshair, HitFeel feel)
    {
        var marker = UIBuild.Group(crosshair, "HitMarker");
        marker.Stretch();
        var ticks = new UIImage[4];
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -1f : 1f, y = i < 2 ? -1f : 1f;
            var tick = UIBuild.Image(marker.Owner, $"Tick{i}", null, Color.White);
            tick.Rect.Place(new Vector2(0.5f), new Vector2(x, y) * 17f, new Vector2(6, 20), new Vector2(0.5f));
            tick.Rect.rotation = x * y > 0f ? -45f : 45f;
            ticks[i] = tick;
        }
        marker.Owner.SetActive(false);
        feel.hitMarker = marker.Owner;
        feel.markerTicks = ticks;
    }
}
