using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// The trigger at a traffic car's front: the rear marker of a car ahead, or the hero, entering it holds the car
/// until every collider that held it has left.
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

    private static bool Blocks(Collider other) =>
        (other.Owner.Tag == BackColliderTag && !Parked(other.Owner.Root)) || other.Owner.Tag == PlayerTag || other.Owner.Root.Tag == PlayerTag;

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

    protected override void PhysicsStep()
    {
        if (holders.Count == 0) return;
        for (int i = holders.Count - 1; i >= 0; i--)
        {
            var c = holders[i];
            if (!c.Exists() || !c.Enabled || c.Owner is not { ActiveInHierarchy: true } || !Blocks(c)) holders.RemoveAt(i);
        }
        if (holders.Count == 0 && car.Exists()) car.CollidedWithOtherVehicle = false;
    }

    protected override void OnDisabled()
    {
        if (holders.Count > 0 && car.Exists()) car.CollidedWithOtherVehicle = false;
        holders.Clear();
    }
}
