using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// A hand's hit box: a trigger capsule switched on by the swing's animation event. The first walker it touches
/// takes the punch; the capsule then switches itself off so one swing lands once.
public sealed class PlayerPunch : Behaviour
{
    public SceneObject? bloodImpact;
    public int punchDamage = 25;

    private CapsuleCollider? capsule;

    protected override void OnCreated() => capsule = Owner.Get<CapsuleCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        var struck = other.Owner;
        if (struck.Tag != "Ragdoll" && struck.Tag != "Civilian") return;
        if (capsule.Exists()) capsule.Enabled = false;

        var point = other.ClosestPoint(Owner.Position);
        SpawnBlood(bloodImpact, point, struck);

        var root = struck.Root;
        var walker = root.Get<IMeleeTarget>();
        if (walker is null) return;
        if (walker.CivilianHp > 0) walker.GetHit(punchDamage, true, false);
        if (walker.CivilianHp > 0) return;

        root.Get<IRagdollOnHit>()?.GotHitOnRagdoll(false, false);
        var tuning = struck.Get<RBConstraints>();
        if (!tuning.Exists() || root.ChildCount == 0) return;
        var body = root.GetChild(0).Get<PhysicsBody>();
        if (body.Exists()) body.AddForce(Owner.Root.Forward * tuning.getKickValue, ForceMode.Impulse);
    }

    /// A splash at the contact point: its up axis along the point's position vector, turned a random amount about it.
    public static void SpawnBlood(SceneObject? template, Vector3 point, SceneObject parent)
    {
        if (!template.Exists()) return;
        var up = point.LengthSquared() > 1e-6f ? Vector3.Normalize(point) : Vector3.UnitY;
        var rotation = MathX.FromToRotation(Vector3.UnitY, up) * MathX.Euler(0f, Rand.Range(-90, 89), 0f);
        template.Copy(point, rotation, parent);
    }
}
