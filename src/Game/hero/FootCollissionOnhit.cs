using System.Numerics;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The kick's hit box on the right foot, shown and hidden by the kick's animation events. Its trigger senses
/// everything the foot meets: walkers' capsules take the kick as a blow; anything solid (furniture, cars, loose
/// pieces, ragdoll parts) is handled as the foot striking it. One kick lands on at most one walker or one piece of
/// furniture.
public sealed class FootCollissionOnhit : Behaviour
{
    /// The push given to a loose broken piece, and to a piece as it breaks.
    public const float PieceImpulse = 10f;
    /// Seconds a kicked traffic car stays thrown.
    public const float CarThrowSeconds = 3f;
    /// The velocity change on a struck body is getKickValue times the frame time times this.
    public const float PushPerFrame = 30f;

    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;
    public Vector3 childPos;
    public Quaternion childRot = Quaternion.Identity;
    public SceneObject? child;
    public int kickDamage = 50;
    public SceneObject? bloodImpact;
    public bool collideOnce = true;

    protected override void OnFirstFrame()
    {
        pos = Owner.LocalPosition;
        rot = Owner.LocalRotation;
        if (child.Exists())
        {
            childPos = child.LocalPosition;
            childRot = child.LocalRotation;
        }
        collideOnce = true;
    }

    protected override void OnEnabled() => collideOnce = true;

    protected override void OnDisabled() => collideOnce = false;

    protected override void Update()
    {
        Owner.LocalPosition = pos;
        Owner.LocalRotation = rot;
        if (!child.Exists()) return;
        child.LocalPosition = childPos;
        child.LocalRotation = childRot;
    }

    private Vector3 HeroForward => Owner.Root.Forward;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Root == Owner.Root) return;
        // A walker's trigger takes the kick as a blow; a solid body (a walker's capsule included) is struck.
        if (other.IsTrigger)
        {
            if (other.Owner.Tag == "Civilian") KickWalker(other);
        }
        else Strike(other, other.ClosestPoint(Owner.Position));
    }

    /// The kick meets a walker's capsule.
    public void KickWalker(Collider other)
    {
        if (!collideOnce || other.Owner.Tag != "Civilian") return;
        var part = other.Owner.Get<RBConstraints>();
        if (!part.Exists()) return;
        part.FreezeHeightIfAsked();
        var root = other.Owner.Root;
        if (root.Get<IKnockDownOnHit>() is not null) RBConstraints.KnockDown(root);
        else if (root.Get<IRagdollOnHit>() is { } ragdoll)
        {
            collideOnce = false;
            HitWalker(root, ragdoll, other.ClosestPoint(Owner.Position));
            PushFirstChild(other.Owner);
        }
        part.StartReleaseTimer();
    }

    /// The foot strikes a solid collider at a contact point.
    public void Strike(Collider struckCollider, Vector3 contact)
    {
        if (!collideOnce) return;
        // A walker's solid capsule: it stops taking part in contacts at once, then takes the kick as a blow.
        if (struckCollider.Owner.Tag == "Civilian" && struckCollider.Owner.Get<RBConstraints>().Exists())
        {
            struckCollider.Enabled = false;
            KickWalker(struckCollider);
            return;
        }
        var struck = struckCollider.AttachedBody.Exists() ? struckCollider.AttachedBody.Owner : struckCollider.Owner;
        if (PropHit.IsFurnitureTag(struckCollider.Owner.Tag) && PropHit.BrokenMesh(struckCollider.Owner.Tag) is not null)
        {
            collideOnce = false;
            PropHit.BreakByKick(struckCollider.Owner, HeroForward, PieceImpulse);
            return;
        }

        var body = struck.Get<PhysicsBody>();
        if (body.Exists())
        {
            struck.Get<VehicleAI>()?.GetKickRopeHit(CarThrowSeconds);
            if (struck.Tag == "Kickable")
            {
                var along = Owner.Parent.Exists() ? Owner.Parent.Forward : HeroForward;
                body.AddForce(along * PieceImpulse, ForceMode.Impulse);
            }
            var part = struck.Get<RBConstraints>();
            if (!part.Exists()) return;
            part.FreezeHeightIfAsked();
            var root = struck.Root;
            if (root.Get<IKnockDownOnHit>() is not null) RBConstraints.KnockDown(root);
            else if (root.Get<IRagdollOnHit>() is { } ragdoll)
            {
                collideOnce = false;
                HitWalker(root, ragdoll, contact);
                body.AddForce(HeroForward * part.getKickValue, ForceMode.Impulse);
            }
            else body.AddForceAtPosition(HeroForward * (part.getKickValue * Time.Delta * PushPerFrame), struck.Position, ForceMode.VelocityChange);
            part.StartReleaseTimer();
            return;
        }

        var rootBody = struck.Root.Get<PhysicsBody>();
        if (!rootBody.Exists()) return;
        struck.Root.Get<VehicleAI>()?.GetKickRopeHit(CarThrowSeconds);
        var tuning = struck.Get<RBConstraints>();
        if (!tuning.Exists()) return;
        rootBody.AddForceAtPosition(HeroForward * (tuning.getKickValue * Time.Delta * PushPerFrame), struck.Root.Position, ForceMode.VelocityChange);
        tuning.FreezeHeightIfAsked();
        var owner = struck.Root;
        if (owner.Get<IKnockDownOnHit>() is not null) RBConstraints.KnockDown(owner);
        else if (owner.Get<IRagdollOnHit>() is { } fallen) HitWalker(owner, fallen, contact);
        tuning.StartReleaseTimer();
    }

    private void HitWalker(SceneObject root, IRagdollOnHit ragdoll, Vector3 point)
    {
        var walker = root.Get<IMeleeTarget>();
        bool standing = walker is not null && walker.CivilianHp > 0;
        walker?.GetHit(kickDamage, false, false);
        var feel = CustomPlayerController.instance?.hitFeel;
        if (feel.Exists()) feel.BlowLanded(root, point, HeroForward, kick: true, finisher: standing && walker!.CivilianHp <= 0);
        walker?.PlayDecal(point, Owner);
        ragdoll.GotHitOnRagdoll(false, false);
        walker?.PlayScreams();
    }

    private void PushFirstChild(SceneObject struck)
    {
        if (struck.ChildCount == 0) return;
        var first = struck.GetChild(0);
        var body = first.Get<PhysicsBody>();
        var tuning = first.Get<RBConstraints>();
        if (body.Exists() && tuning.Exists()) body.AddForce(HeroForward * tuning.getKickValue, ForceMode.Impulse);
    }
}
