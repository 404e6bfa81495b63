using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// What the car entry and exit sequence reads of the car it runs on: found on the car's root. The car template's
/// `CarRig` answers it until the usable-vehicle record of the car takes over (it has the same names).
public interface IEnterableVehicle
{
    /// The driver's door was left open (by a driver who got out): the double starts the entering clip at its second half.
    bool isLeftCarDoorOpen { get; }
    bool policeVehicle { get; }
    /// This police car's siren holds the game's one siren slot.
    bool playPoliceSiren { get; set; }
    /// The driver's seat point.
    SceneObject? DriverPos { get; }
}
