using Skyline.Platform;

namespace Skyline.Game.Hero;

/// What the hero's surroundings scan needs of a car in reach: the entry object the manager targets and the driver.
/// The car's own record implements it.
public interface IVehicleInReach
{
    SceneObject? targetCar { get; }
    SceneObject? CharInsideVehicle { get; }
    /// The car's entry sequence.
    Skyline.Game.Vehicles.MoveOnPoints? movingPoints { get; }
}

/// A car record for scenes and tests built before the car records exist.
public sealed class VehicleInReachStandIn : Component, IVehicleInReach
{
    public SceneObject? entry, driver;
    public SceneObject? targetCar => entry;
    public SceneObject? CharInsideVehicle => driver;
    public Skyline.Game.Vehicles.MoveOnPoints? movingPoints => null;
}

/// What a gunshot needs of a car: its damage and whether it is a police car. The car's own record implements it;
/// the hero's bullets and the armed walkers' bullets find it on the struck collider's root.
public interface IShootableVehicle
{
    bool policeVehicle { get; }
    void GetHit(float Damage);
}
