using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// The trigger at a traffic car's front: the rear marker of a car ahead (not one facing it), or the hero, entering
/// it holds the car until every collider that held it has left.
public sealed class TrafficVehicleCollCheck : Behaviour
{
    public const string BackColliderTag = "AIBackCollider", PlayerTag = "Player";

    private VehicleAI? car;
    /// Whatever holds the car now. Each is let go when it leaves, whatever it has become meanwhile (the hero's car
    /// is tagged "Player" only while he sits in it), and is dropped when it leaves play or stops being a reason to
    /// wait (left parked, or a police car its officers left): otherwise a car ahead that changed while in the
    /// sensor holds this one for good.
    private List<Collider> holders = [];

    /// What holds the car now (for the soak's watch, which says what a standing car waits for).
    public IReadOnlyList<Collider> Holders => holders;

    protected override void OnCreated()
    {
        car = Owner.Root.Get<VehicleAI>();
        holders = [];
    }

    private bool Blocks(Collider other) =>
        (other.Owner.Tag == BackColliderTag && !Parked(other.Owner.Root) && !Oncoming(other.Owner.Root))
        || other.Owner.Tag == PlayerTag || other.Owner.Root.Tag == PlayerTag;

    /// More than this apart (120 degrees), a car ahead faces this one: nose to nose, its rear marker lies past its
    /// nose in this sensor, and two such cars would hold each other for good. They steer round each other instead.
    private const float OncomingCosine = -0.5f;

    private bool Oncoming(SceneObject other)
    {
        var mine = Owner.Root.Forward with { Y = 0 };
        var theirs = other.Forward with { Y = 0 };
        if (mine.LengthSquared() < 1e-6f || theirs.LengthSquared() < 1e-6f) return false;
        return System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(mine), System.Numerics.Vector3.Normalize(theirs)) < OncomingCosine;
    }

    /// A car left parked (no driver, its driving off), or a police car whose officers got out to chase the hero on
    /// foot, will not move on: a car behind it is not held in a queue for good but steers round it.
    public static bool Parked(SceneObject car) =>
        car.Get<UsableVehicle>() is { } usable && (usable.carWithoutDriver || usable.hasStoppedNearPlayer)
        && car.Get<VehicleAI>() is { Enabled: false };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!car.Exists() || !Blocks(other)) return;
        if (!holders.Contains(other)) holders.Add(other);
        car.CollidedWithOtherVehicle = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (holders.Remove(other) && holders.Count == 0 && car.Exists()) car.CollidedWithOtherVehicle = false;
    }

    /// A car across this one's way (45 to 120 degrees apart) standing still in front of it for this long is in a
    /// knot at a crossing (each car waits for the one across its nose, round the crossing): this one stops waiting
    /// for it and steers round it instead.
    public const float CrossingKnotSeconds = 6f;
    private const float AcrossCosine = 0.7071f, StandingSpeed = 0.5f;
    private float heldFor;

    protected override void PhysicsStep()
    {
        if (holders.Count == 0)
        {
            heldFor = 0f;
            return;
        }
        heldFor += Time.FixedStep;
        bool knot = heldFor >= CrossingKnotSeconds;
        for (int i = holders.Count - 1; i >= 0; i--)
        {
            var c = holders[i];
            if (!c.Exists() || !c.Enabled || c.Owner is not { ActiveInHierarchy: true } || !Blocks(c) || (knot && StandsAcross(c.Owner.Root)))
                holders.RemoveAt(i);
        }
        if (holders.Count == 0 && car.Exists()) car.CollidedWithOtherVehicle = false;
    }

    private bool StandsAcross(SceneObject other)
    {
        if (other.Get<NavAgent>() is not { } agent || agent.Velocity.Length() > StandingSpeed) return false;
        var mine = Owner.Root.Forward with { Y = 0 };
        var theirs = other.Forward with { Y = 0 };
        if (mine.LengthSquared() < 1e-6f || theirs.LengthSquared() < 1e-6f) return false;
        return System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(mine), System.Numerics.Vector3.Normalize(theirs)) < AcrossCosine;
    }

    protected override void OnDisabled()
    {
        if (holders.Count > 0 && car.Exists()) car.CollidedWithOtherVehicle = false;
        holders.Clear();
        heldFor = 0f;
    }
}
