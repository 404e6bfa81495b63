using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The trigger on a police officer's bat: during the swing window (set by the officer's animation events) it makes
/// the hero flinch. It takes no health.
public sealed class BatHit : Behaviour
{
    public bool shouldDamage;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!shouldDamage) return;
        var root = other.Owner.Root;
        if (root.Tag != "Player") return;
        var animator = root.GetInChildren<Animator>();
        if (animator.Exists()) animator.CrossFadeInFixedTime("GetHit", 0.25f, 11);
    }
}
