namespace Skyline.Platform.Packs.Vehicles;

/// One point of a vehicle route, with the speed to drive past it.
public sealed class Waypoint : Behaviour
{
    /// Metres per second.
    public float targetSpeed = 12f;
}
