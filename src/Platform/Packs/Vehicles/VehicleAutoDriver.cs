using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// Drives a car round a waypoint route by code: steers at the waypoint ahead and holds its target speed, through
/// the same `SetInput` the player uses. Removing it (or clearing the controller's external flag) hands the car back.
public sealed class VehicleAutoDriver : Behaviour
{
    public WaypointsContainer? waypointsContainer;
    public int currentWaypointIndex;
    /// The next waypoint is taken once the car is this close to the current one.
    public float nextWaypointPassDistance = 6f;
    /// Never faster than this, whatever the route asks.
    public float maxSpeed = 30f;
    /// How hard the pedals answer a speed error: full throttle or brake at this many m/s off.
    public float speedResponse = 4f;

    private CarController? controller;

    /// The speed the driver is holding now.
    public float TargetSpeed { get; private set; }

    protected override void OnCreated()
    {
        controller = Owner.Get<CarController>();
        if (controller.Exists()) controller.externalController = true;
    }

    protected override void OnDestroyed()
    {
        if (controller.Exists()) controller.SetInput(0f, 0f, 0f, false);
    }

    protected override void PhysicsStep()
    {
        if (!controller.Exists() || !controller.externalController || !waypointsContainer.Exists()) return;
        var target = waypointsContainer.Get(currentWaypointIndex);
        if (target is null) { controller.SetInput(0f, 1f, 0f, false); return; }

        var position = Owner.Position;
        var toTarget = target.Owner.Position - position;
        toTarget.Y = 0f;
        if (toTarget.Length() <= nextWaypointPassDistance)
        {
            currentWaypointIndex = waypointsContainer.loop || currentWaypointIndex < waypointsContainer.Count - 1
                ? (currentWaypointIndex + 1) % waypointsContainer.Count
                : currentWaypointIndex;
            target = waypointsContainer.Get(currentWaypointIndex) ?? target;
            toTarget = target.Owner.Position - position;
            toTarget.Y = 0f;
        }

        var forward = Owner.Forward;
        forward.Y = 0f;
        float heading = SignedAngle(forward, toTarget);
        float lockAngle = MathF.Max(1f, controller.tuning.maxSteerAngle / (1f + MathF.Abs(controller.ForwardSpeed) / controller.tuning.steerHalvingSpeed));
        float steer = Math.Clamp(heading / lockAngle, -1f, 1f);

        // Slow for sharp turns: the sharper the bend ahead, the lower the speed.
        float bend = MathF.Abs(heading);
        float speed = MathF.Min(maxSpeed, target.targetSpeed) * Math.Clamp(1.2f - bend / 60f, 0.3f, 1f);
        TargetSpeed = speed;
        float error = speed - controller.ForwardSpeed;
        float throttle = Math.Clamp(error / speedResponse, 0f, 1f);
        float brake = Math.Clamp(-error / speedResponse - 0.2f, 0f, 1f);
        controller.SetInput(throttle, brake, steer, false);
    }

    /// Degrees from a to b about up, positive to the right (the steering's sign).
    private static float SignedAngle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * MathX.Rad2Deg;
        return Vector3.Cross(a, b).Y > 0f ? -angle : angle;
    }
}
