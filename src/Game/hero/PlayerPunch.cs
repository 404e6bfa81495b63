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
        var along = Owner.Root.Forward;
        SpawnBlood(bloodImpact, point, struck, along);

        var root = struck.Root;
        var walker = root.Get<IMeleeTarget>();
        if (walker is null) return;
        bool standing = walker.CivilianHp > 0;
        if (standing) walker.GetHit(punchDamage, true, false);
        var feel = CustomPlayerController.instance?.hitFeel;
        if (feel.Exists()) feel.BlowLanded(root, point, along, kick: false, finisher: standing && walker.CivilianHp <= 0);
        if (walker.CivilianHp > 0) return;

        root.Get<IRagdollOnHit>()?.GotHitOnRagdoll(false, false);
        var tuning = struck.Get<RBConstraints>();
        if (!tuning.Exists() || root.ChildCount == 0) return;
        var body = root.GetChild(0).Get<PhysicsBody>();
        if (body.Exists()) body.AddForce(Owner.Root.Forward * tuning.getKickValue, ForceMode.Impulse);
    }

    /// A splash at the contact point, thrown off along the blow (the droplets fly along the effect's forward), turned
    /// a random amount about it.
    public static void SpawnBlood(SceneObject? template, Vector3 point, SceneObject parent, Vector3 along)
    {
        if (!template.Exists()) return;
        along.Y = 0f;
        var forward = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : -Vector3.UnitZ;
        var rotation = MathX.LookRotation(forward) * MathX.Euler(0f, 0f, Rand.Range(-90, 89));
        template.Copy(point, rotation, parent);
    }
}
