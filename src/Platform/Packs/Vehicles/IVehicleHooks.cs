namespace Skyline.Platform.Packs.Vehicles;

/// All the vehicle pack knows of the game: whether the player drives this car, and the reports it makes.
public interface IVehicleHooks
{
    bool IsPlayerDriving { get; }
    /// The car hit something solid; impactSpeed is the closing speed along the contact normal (m/s).
    void OnCrash(Collision collision, float impactSpeed);
    void OnGroundedWheelsChanged(int groundedWheels);
}
