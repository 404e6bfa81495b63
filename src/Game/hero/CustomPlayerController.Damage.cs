using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// The hero's health: each hit costs at most one point, flinches him and splats blood on the screen; at 0 he dies
/// and the game ends "You Died".
public sealed partial class CustomPlayerController
{
    public const float MaxDamagePerHit = 1f;
    public const float DeathCrossFade = 0.25f, FlinchCrossFade = 0.05f, GameFailedDelay = 1.5f;
    public const int FlinchLayer = 11;
    /// Seconds a new swing takes to fade a flinch out.
    public const float FlinchCutFade = 0.1f;

    /// A swing thrown while he still flinches from a blow ends the flinch, so the arms swing from the start.
    private void EndFlinch()
    {
        if (mainCharAnimator.Exists() && mainCharAnimator.GetCurrentAnimatorStateInfo(FlinchLayer).IsName("GetHit"))
            CrossFade("Empty", FlinchCutFade, FlinchLayer);
    }
    /// The splat's rotation and its offset from the screen's centre, in interface units (upper bounds excluded): out
    /// to the left or right third, so it never lies over the hero (mid-screen) or the man he fights.
    public const int SplatTurn = 180, SplatInner = 560, SplatOuter = 780, SplatHalfHeight = 300;

    public void GetHit(float Damage)
    {
        if (dieOnce) return;
        var manager = GamePlayManager.instance;
        if (!dontEffectHealth)
        {
            PlayerHealth -= Math.Min(Damage, MaxDamagePerHit);
            if (manager.Exists()) manager.UpdatePlayerHealthGraphics(PlayerHealth);
        }
        if (PlayerHealth <= 0f)
        {
            dieOnce = true;
            PlayerHealth = 0f;
            // A hero shot dead while firing drops the aim: the firing layer and the aiming spine would hold his
            // upper body up over the fall, and the gun would fire on.
            if (isFireMode || shoulderView)
            {
                isFireMode = false;
                stopFiring();
            }
            CrossFade("Die", DeathCrossFade, -1);
            if (manager.Exists()) manager.GameFailed("You Died", GameFailedDelay);
            if (SoundManager.instance.Exists()) SoundManager.instance.PlayGruntSound();
            return;
        }
        // The flinch plays on the upper body over everything else: over a swing it would hold the fist at his side
        // for the whole blow while its hit box is live. A swing goes on through a blow; the blood still shows it.
        if (!IsSwinging) CrossFade("GetHit", FlinchCrossFade, FlinchLayer);
        ShowBloodSplat();
    }

    private void ShowBloodSplat()
    {
        if (BloodSplats.Length == 0 || !bloodSplatsParentUi.Exists()) return;
        var template = BloodSplats[Rand.Range(0, BloodSplats.Length - 1)];
        if (!template.Exists()) return;
        var splat = template.Copy(bloodSplatsParentUi);
        if (!splat.TryGet<UIRect>(out var rect)) return;
        rect.rotation = Rand.Range(-SplatTurn, SplatTurn - 1);
        int side = Rand.Range(0, 1) * 2 - 1;
        rect.anchoredPosition = new System.Numerics.Vector2(side * Rand.Range(SplatInner, SplatOuter - 1),
            Rand.Range(-SplatHalfHeight, SplatHalfHeight - 1));
    }
}
