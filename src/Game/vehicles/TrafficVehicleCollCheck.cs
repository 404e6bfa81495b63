using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// The trigger at a traffic car's front: the rear marker of a car ahead, or the hero, entering it holds the car;
/// the first such collider to leave releases it.
public sealed class TrafficVehicleCollCheck : Behaviour
{
    public const string BackColliderTag = "AIBackCollider", PlayerTag = "Player";

    private VehicleAI? car;

    protected override void OnCreated() => car = Owner.Root.Get<VehicleAI>();

    private static bool Blocks(Collider other) =>
        (other.Owner.Tag == BackColliderTag && !Parked(other.Owner.Root)) || other.Owner.Tag == PlayerTag || other.Owner.Root.Tag == PlayerTag;

    /// A car left parked (no driver, its driving off) will not move on: a car behind it is not held in a queue for
    /// good but steers round it.
    private static bool Parked(SceneObject car) =>
        car.Get<UsableVehicle>() is { carWithoutDriver: true } && car.Get<VehicleAI>() is { Enabled: false };

    protected override void OnTriggerEnter(Collider other)
    {
        if (car.Exists() && Blocks(other)) car.CollidedWithOtherVehicle = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (car.Exists() && Blocks(other)) car.CollidedWithOtherVehicle = false;
    }
}
