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
