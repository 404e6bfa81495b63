using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// All the vehicle pack knows of the game: whether the player drives this car, and the reports it makes.
public interface IVehicleHooks
{
    bool IsPlayerDriving { get; }
    /// The car hit something solid; impactSpeed is the closing speed along the contact normal (m/s). The collision
    /// is null for a blow the car felt in its own motion that the contacts did not report (a fast car held off a
    /// wall by the solver's look-ahead).
    void OnCrash(Collision? collision, float impactSpeed);
    void OnGroundedWheelsChanged(int groundedWheels);
}

/// The one rule for what a vehicle reports as a crash.
public static class VehicleCrash
{
    /// Closing speeds below this (m/s) are scrapes and bumps, not crashes.
    public const float ReportSpeed = 1.5f;

    /// Reports a solid contact as a crash when its closing speed along a contact normal (the normals point from the
    /// other side towards the vehicle) reaches <see cref="ReportSpeed"/>.
    public static void Report(IVehicleHooks? hooks, Collision collision)
    {
        if (hooks is null) return;
        float impact = 0f;
        for (int i = 0; i < collision.ContactCount; i++)
            impact = MathF.Max(impact, MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(i).Normal)));
        if (collision.ContactCount == 0) impact = collision.RelativeVelocity.Length();
        if (impact >= ReportSpeed) hooks.OnCrash(collision, impact);
    }
}
