using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Receives the named events placed in an animated character's clips and turns them into game actions. On the
/// hero's model: the rope's throw, flight and pull, the stunt and flight flags, the punch hand boxes and variants,
/// and the kick's foot box.
public sealed partial class AnimEvents : Behaviour
{
    public bool isCivilian;
    public bool isRightCivilian;
    public bool isFemale;
    public bool isPoliceDriver;
    public bool policeVehicleSnatched;
    /// The car this character sits in or is getting out of.
    public Vehicles.UsableVehicle? usableVehicle;

    private Animator? animator;
    private CustomPlayerController? owner;

    protected override void OnCreated()
    {
        animator = Owner.Get<Animator>() ?? Owner.GetInChildren<Animator>();
        owner = Owner.GetInParent<CustomPlayerController>();
    }

    /// The hero this model belongs to, else the scene's hero.
    private CustomPlayerController? Hero =>
        owner.Exists() ? owner : CustomPlayerController.instance.Exists() ? CustomPlayerController.instance : null;

    /// The hero's controller when the active player is the hero on foot (not a car he drives).
    private static CustomPlayerController? ActiveHero
    {
        get
        {
            var manager = GamePlayManager.instance;
            var player = manager.Exists() ? manager.activePlayer : null;
            if (!player.Exists()) return null;
            var hero = player.Get<CustomPlayerController>();
            return hero.Exists() ? hero : null;
        }
    }

    public void ThrowRope()
    {
        var hero = Hero;
        if (hero is not null && hero.rope.Exists()) hero.rope.Show(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayRopeCastSound();
    }

    public void startFlying()
    {
        Hero?.startMovingThorughAnim();
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWindSoundForPlayer();
    }

    public void PullObject() => Hero?.PullObject();

    public void SetIsFlyingTrue() => SetBool("IsFlying", true);
    public void SetIsFlyingFalse() => SetBool("IsFlying", false);
    public void MakeStuntBoolFalse() => SetBool("Flip", false);

    public void SetWeakAttackRandomInt()
    {
        var hero = Hero;
        int variants = hero is not null ? hero.punchAnimations.Length : 1;
        if (animator.Exists()) animator.SetInteger("WeakAttackRandom", Rand.Range(1, Math.Max(1, variants)));
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWooshRandomly();
    }

    public void meleAttackLeftHand()
    {
        var hero = ActiveHero;
        if (hero is not null && hero.leftHandCol.Exists()) hero.leftHandCol.Enabled = true;
    }

    public void meleAttackRightHand()
    {
        var hero = ActiveHero;
        if (hero is not null && hero.rightHandCol.Exists()) hero.rightHandCol.Enabled = true;
    }

    public void DeactivePlayerHandCol()
    {
        var hero = ActiveHero;
        if (hero is null) return;
        if (hero.leftHandCol.Exists()) hero.leftHandCol.Enabled = false;
        if (hero.rightHandCol.Exists()) hero.rightHandCol.Enabled = false;
    }

    public void EnableFootCollider()
    {
        var hero = Hero;
        if (hero is not null && hero.rightFootCollider.Exists()) hero.rightFootCollider.SetActive(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWooshRandomly();
    }

    public void DisableFootCollider()
    {
        var hero = Hero;
        if (hero is not null && hero.rightFootCollider.Exists()) hero.rightFootCollider.SetActive(false);
    }

    private void SetBool(string name, bool value)
    {
        if (animator.Exists()) animator.SetBool(name, value);
    }
}
