namespace Skyline.Game.Vehicles;

/// A car's health as the hand-over carries it between the traffic and the drivable twin: found on the car's root
/// (the cars' usable-vehicle record has the same name).
public interface IVehicleHealth
{
    float vehicleHealth { get; set; }
}
