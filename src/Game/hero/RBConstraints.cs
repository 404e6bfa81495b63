using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Per-body-part tuning of a character for blows and run-overs: the strength of the push a blow gives the part,
/// an optional freeze of its height while struck, and the 5 s timer that releases the freeze again.
public sealed class RBConstraints : Behaviour
{
    /// Seconds a struck part stays constrained.
    public const float ReleaseSeconds = 5f;
    /// A vehicle slower than this does not knock a ragdoll part.
    public const float RunOverSpeed = 2f;
    public const float KnockDownSeconds = 10f;

    public float getKickValue = 6f;
    public bool setConstraints;
    public float myTime;
    public bool shouldFreezeYVal;

    private PhysicsBody? body;

    protected override void OnCreated() => body = Owner.Get<PhysicsBody>();

    /// Clears the body's constraints and freezes its height, when this part asks for it.
    public void FreezeHeightIfAsked()
    {
        if (!shouldFreezeYVal || !body.Exists()) return;
        body.Constraints = BodyConstraints.None;
        body.Constraints = BodyConstraints.FreezePositionY;
    }

    public void StartReleaseTimer()
    {
        myTime = 0f;
        setConstraints = true;
    }

    protected override void Update()
    {
        if (!setConstraints) return;
        myTime += Time.Delta;
        if (myTime < ReleaseSeconds) return;
        myTime = 0f;
        setConstraints = false;
        if (body.Exists()) body.Constraints = BodyConstraints.None;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Owner.Tag != "Ragdoll") return;
        var other = collision.Object;
        if (other.Layer != Layers.NameToLayer("VehiclesLayer")) return;
        var rootBody = other.Root.Get<PhysicsBody>();
        if (!rootBody.Exists() || rootBody.Speed < RunOverSpeed) return;
        KnockDown(Owner.Root);
    }

    /// A police officer lies down for 10 s; any other walker falls into its ragdoll.
    public static void KnockDown(SceneObject root)
    {
        if (root.Get<IKnockDownOnHit>() is { } officer)
        {
            officer.shouldGetUpNow = true;
            officer.getUpTime = KnockDownSeconds;
            return;
        }
        root.Get<IRagdollOnHit>()?.GotHitOnRagdoll(false, false);
    }
}
