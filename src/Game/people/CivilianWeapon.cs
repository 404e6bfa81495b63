/*
 * Turns a fire request into one bullet, a brief flash and a sound. CivillianWalk.WeaponFire calls
 * Fire from an animation event while the walker stands in attack range. Fire aims the fire point
 * first, because the bullet copy takes its position and rotation from there. Update then counts
 * delayBetweenMuzzleFlash down and switches the flash off.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// An armed walker's pistol: each shot launches a bullet at the player with a spread of up to 10 degrees, blinks the
/// muzzle flash and is heard within 50 m, louder the nearer.
public sealed class CivilianWeapon : Behaviour
{
    public SceneObject? firePoint;
    public SceneObject? clonedObjectsParent;
    public SceneObject? muzzleFlash;
    public SceneObject? projectile;
    public Platform.Audio.AudioSource? PistolAS;
    public float delayBetweenMuzzleFlash = FlashSeconds;

    public const float FlashSeconds = 0.05f;
    public const float AimSpread = 10f;
    public const float HearingDistance = 50f, LoudestVolume = 0.5f;

    public void Fire()
    {
        var manager = GamePlayManager.instance;
        var player = manager.Exists() ? manager.activePlayer : null;
        if (firePoint.Exists() && player.Exists())
        {
            var to = player.Position - firePoint.Position;
            // Two points almost on top of each other give no direction to look along, so the fire
            // point keeps its last rotation.
            if (to.LengthSquared() > 1e-6f)
            {
                var aimed = MathX.ToEuler(MathX.LookRotation(to));
                firePoint.EulerAngles = new Vector3(aimed.X + Rand.Range(-AimSpread, AimSpread),
                    aimed.Y + Rand.Range(-AimSpread, AimSpread), firePoint.EulerAngles.Z);
            }
        }
        if (projectile.Exists() && firePoint.Exists()) projectile.Copy(firePoint.Position, firePoint.Rotation, null);
        if (muzzleFlash.Exists())
        {
            muzzleFlash.SetActive(true);
            delayBetweenMuzzleFlash = FlashSeconds;
            var e = muzzleFlash.LocalEulerAngles;
            muzzleFlash.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + Rand.Range(-50, 49));
        }
        // Without a player the shot still launches and flashes, but there is no distance to set a
        // volume by.
        if (!player.Exists() || !manager.Exists()) return;
        float d = Vector3.Distance(Owner.Position, player.Position);
        // Volume falls linearly: at 10 m it is (50 - 10) / 50 * 0.5 = 0.4, at 50 m it is 0.
        if (d <= HearingDistance)
            manager.PlayCivilianPistolSound(SoundManager.instance.Exists() ? SoundManager.instance.civilianFireSound : null,
                (HearingDistance - d) / HearingDistance * LoudestVolume);
    }

    protected override void Update()
    {
        if (!muzzleFlash.Exists() || !muzzleFlash.ActiveSelf) return;
        delayBetweenMuzzleFlash -= Time.Delta;
        if (delayBetweenMuzzleFlash > 0f) return;
        delayBetweenMuzzleFlash = FlashSeconds;
        muzzleFlash.SetActive(false);
    }

    protected override void OnDisabled()
    {
        // Update stops running once this is disabled, so a lit flash would otherwise stay on.
        if (muzzleFlash.Exists()) muzzleFlash.SetActive(false);
    }
}
