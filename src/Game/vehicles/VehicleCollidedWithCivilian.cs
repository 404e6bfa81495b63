using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A trigger below a car's root: a walker it meets while the car moves at 2 m/s or more is knocked down.
public sealed class VehicleCollidedWithCivilian : Behaviour
{
    private PhysicsBody? body;

    protected override void OnCreated() => body = Owner.Root.Get<PhysicsBody>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!body.Exists() || body.Speed < UsableVehicle.RunOverSpeed) return;
        var walker = other.Owner.Get<CivilianGetHitRagdollBehaviour>();
        if (walker.Exists()) walker.GotHitOnRagdoll(false, false);
    }
}
