using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.Hero;

/// One of the hero's firearms. While fire mode lasts it fires a hitscan shot along the camera's view line every half
/// second, from the magazine, refilling it from the reserve; its counts are saved when the hero enters an interior.
public sealed class AssaultRifle : Behaviour
{
    public SceneObject? shootPoint;
    public SceneObject? muzzleFlashes;
    public SceneObject? fireShells;
    public Camera? playerCam;
    public int bulletDamage = 20;
    public int currentbullets;
    public int bulletsPerMeg = 30;
    public int totalbullets;
    public AudioSource? GunAS;
    public AudioClip? fireSound;
    public string nameOfWeapon = "";
    /// The reserve a reload restores: the gun's starting reserve, set with its tuning. It is never read from the
    /// counts at activation, which may already hold a reserve of 0 restored from the save.
    public int defaultBullets;
    public float fireTime;
    public bool startCountingTime;
    public SceneObject? impactblood, impactconcrete;
    public SceneObject? lineTemplate;
    /// Where the left hand holds this gun in fire mode.
    public SceneObject? leftHandGrip;

    public const float FireInterval = 0.5f;
    public const float Range = 200f;
    public const float ShotVolume = 0.75f;
    public const int VehicleDamage = 5;

    private readonly List<RayHit> hits = [];

    protected override void OnEnabled() => RefreshDisplay();

    protected override void Update()
    {
        var hero = CustomPlayerController.instance;
        if (startCountingTime) fireTime += Time.Delta;
        if (hero.Exists() && hero.isFireMode) startCountingTime = true;
        if (fireTime <= FireInterval) return;
        fireTime = 0f;
        if (currentbullets >= 1)
        {
            currentbullets--;
            Fire();
            if (currentbullets == 0)
            {
                var manager = GamePlayManager.instance;
                if (totalbullets == 0)
                {
                    if (manager.Exists() && manager.reloadBtn.Exists()) manager.reloadBtn.SetActive(true);
                }
                else FillMagazine();
            }
            RefreshDisplay();
        }
        if (!hero.Exists() || !hero.isFireMode) StopCounting();
    }

    /// Firing stops: effects hidden and the hero out of fire mode.
    public void StopCounting()
    {
        bool wasCounting = startCountingTime;
        startCountingTime = false;
        fireTime = 0f;
        if (muzzleFlashes.Exists()) muzzleFlashes.SetActive(false);
        if (fireShells.Exists()) fireShells.SetActive(false);
        var hero = CustomPlayerController.instance;
        if (wasCounting && hero.Exists()) hero.stopFiring();
    }

    private void FillMagazine()
    {
        int take = Math.Min(bulletsPerMeg, totalbullets);
        currentbullets = take;
        totalbullets -= take;
    }

    private void RefreshDisplay()
    {
        var selection = GamePlayWeaponSelection.instance;
        if (selection.Exists()) selection.UpdateBulletText(currentbullets, bulletsPerMeg, totalbullets);
    }

    public void Fire()
    {
        if (GunAS.Exists() && fireSound is not null) GunAS.PlayOneShot(fireSound, ShotVolume);
        if (fireShells.Exists())
        {
            fireShells.SetActive(false);
            fireShells.SetActive(true);
        }
        var hero = CustomPlayerController.instance;
        if (hero.Exists()) hero.PlayFireAnim();
        if (muzzleFlashes.Exists())
        {
            muzzleFlashes.SetActive(false);
            muzzleFlashes.SetActive(true);
        }
        var feel = hero.Exists() ? hero.hitFeel : null;
        if (feel.Exists()) feel.GunFired(Owner);
        if (!playerCam.Exists() || !FirstHit(out var hit))
        {
            if (feel.Exists()) feel.ShotMissed();
            return;
        }
        PlayDecal(hit);
        var struck = HitTarget(hit);
        if (feel.Exists())
        {
            if (struck == Struck.Nothing) feel.ShotMissed();
            else feel.ShotLanded(struck == Struck.Downed);
            if (struck is Struck.Nothing or Struck.Car) feel.Impact(hit.Point, hit.Normal, metal: struck == Struck.Car);
        }
        if (lineTemplate.Exists() && shootPoint.Exists())
        {
            var trail = lineTemplate.Copy(shootPoint.Position, Owner.Rotation, null);
            if (trail.TryGet<LineRenderer>(out var line)) line.SetPositions(shootPoint.Position, hit.Point);
        }
    }

    /// The first collider along the camera's view line that is not part of the hero himself (the line starts
    /// behind him).
    private bool FirstHit(out RayHit hit)
    {
        var cam = playerCam!.Owner;
        Physics.RaycastAll(cam.Position, cam.Forward, Range, Physics.DefaultRayLayers, hits);
        var self = Owner.Root;
        foreach (var h in hits)
        {
            if (h.Root == self) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    /// What a shot struck, for the hit's feel: nothing it hurts, a person (one it brought down), or a car.
    public enum Struck { Nothing, Person, Downed, Car }

    private Struck HitTarget(RayHit hit)
    {
        var collider = hit.Collider!;
        var obj = collider.Owner;
        var root = obj.Root;
        if (obj.Tag is "Civilian" or "Ragdoll")
        {
            var walker = root.Get<IMeleeTarget>();
            if (walker is null) return Struck.Nothing;
            bool standing = walker.CivilianHp > 0;
            if (standing) walker.GetHit(bulletDamage, false, true);
            if (walker.CivilianHp > 0) return Struck.Person;
            root.Get<IRagdollOnHit>()?.GotHitOnRagdoll(false, false);
            var push = obj.Get<RBConstraints>();
            var body = root.ChildCount > 0 ? root.GetChild(0).Get<PhysicsBody>() : null;
            if (push.Exists() && body.Exists()) body.AddForce(Owner.Root.Forward * push.getKickValue, ForceMode.Impulse);
            return standing ? Struck.Downed : Struck.Person;
        }
        if ((obj.Tag != "MoveableObject" && root.Tag != "MoveableObject") || !root.TryGet<UsableVehicle>(out var car)) return Struck.Nothing;
        var manager = GamePlayManager.instance;
        if (car.policeVehicle && manager.Exists() && !manager.policeIsChasingPlayer && manager.levelsOfPoliceChasing <= 0)
            manager.AlertPolice(1);
        car.GetHit(VehicleDamage);
        return Struck.Car;
    }

    /// A bullet hole where the shot struck: blood on people, none on a character's back marker, a hole elsewhere.
    private void PlayDecal(RayHit hit)
    {
        var on = hit.Transform ?? hit.Collider!.Owner;
        var template = on.Tag switch
        {
            "Civilian" or "Ragdoll" => impactblood,
            "AIBackCollider" => null,
            _ => impactconcrete,
        };
        if (!template.Exists()) return;
        var up = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        // Hit effects face along their forward: the normal.
        var rotation = MathX.LookRotation(up, MathF.Abs(up.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY)
            * MathX.Euler(0f, 0f, Rand.Range(-90, 89));
        template.Copy(hit.Point, rotation, on);
    }

    /// Stores the magazine and the reserve under this weapon's keys.
    public void SetBulletsPF()
    {
        PrefsStore.SetInt(PrefsKeys.TotalBullets(nameOfWeapon), totalbullets);
        PrefsStore.SetInt(PrefsKeys.CurrentBullets(nameOfWeapon), currentbullets);
    }

    /// Restores the counts saved under this weapon's keys and refreshes the display.
    public void SetBulletsAccordingToPF()
    {
        currentbullets = PrefsStore.GetInt(PrefsKeys.CurrentBullets(nameOfWeapon));
        totalbullets = PrefsStore.GetInt(PrefsKeys.TotalBullets(nameOfWeapon));
        if (Owner.ActiveInHierarchy) RefreshDisplay();
    }

    /// The reserve back to its starting count; an empty magazine is filled from it.
    public void ReloadGun()
    {
        totalbullets = defaultBullets;
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.reloadBtn.Exists()) manager.reloadBtn.SetActive(false);
        if (currentbullets > 0) return;
        if (totalbullets < 1) return;
        FillMagazine();
        RefreshDisplay();
    }
}
