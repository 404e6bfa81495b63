namespace Skyline.Platform.Packs.Combat;

/// An agent's health, and the ragdoll it falls as: the bodies that go limp and the colliders to turn on then.
public sealed class CombatHealth : Behaviour
{
    public float maxHealth = 100f;
    public float health = 100f;
    public List<PhysicsBody> ragdollBodies = [];
    public List<Collider> collidersToEnable = [];
    /// Game time of the last hurt; never hurt reads as far in the past.
    public float lastHurtTime = float.NegativeInfinity;

    public bool IsDead => health <= 0f;
    public float Fraction => maxHealth > 0f ? Math.Clamp(health / maxHealth, 0f, 1f) : 0f;

    /// Takes damage (not below 0); a negative or non-finite amount is ignored.
    public void TakeDamage(float damage)
    {
        if (IsDead || !(damage > 0f) || float.IsInfinity(damage)) return;
        health = MathF.Max(0f, health - damage);
        lastHurtTime = Time.Now;
    }
}
