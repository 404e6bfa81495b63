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
        other.Owner.Tag == BackColliderTag || other.Owner.Tag == PlayerTag || other.Owner.Root.Tag == PlayerTag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (car.Exists() && Blocks(other)) car.CollidedWithOtherVehicle = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (car.Exists() && Blocks(other)) car.CollidedWithOtherVehicle = false;
    }
}
