namespace Skyline.Platform.Packs.Vehicles;

/// What a driver asks of a car for one step: throttle and brake 0 to 1, steer -1 (left) to 1 (right), handbrake.
/// The player's controls, the automatic drivers and replays all speak it.
public readonly record struct VehicleCommand(float Throttle, float Brake, float Steer, bool Handbrake)
{
    /// The same command with every value in its range (a missing or broken reading counts as nothing pressed).
    public VehicleCommand Clamped() => new(Unit(Throttle), Unit(Brake), float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f, Handbrake);

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
