using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A stretch of road, placed near its middle: the waypoints of that stretch where traffic may be placed (they belong
/// to routes elsewhere; this object is not their parent) and the count of vehicles placed through it.
public sealed class VehicleWaypointBlocks : Behaviour
{
    public List<SceneObject> vehicleWaypoints = [];
    /// Vehicles placed through this block and not yet removed; never below 0.
    public int VehilcesSpawnedOnThisWaypoint;
}
