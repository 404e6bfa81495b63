using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Spins a wheel mesh of an agent-driven car about its own X axis with the car's speed: 2 degrees per frame for
/// each m/s of the agent's desired velocity. A front wheel also follows the steering (`steerYaw`, set by the
/// car's driver), so the spin and the steer are composed here.
public sealed class VehicleWheels : Behaviour
{
    public PhysicsBody? rb;
    public NavAgent? navAgent;
    /// Degrees the wheel is turned about the car's up axis (front wheels).
    public float steerYaw;
    public float spin;

    protected override void OnCreated()
    {
        rb = Owner.Root.Get<PhysicsBody>();
        navAgent = Owner.Root.Get<NavAgent>();
    }

    protected override void Update()
    {
        if (!navAgent.Exists() || Time.Delta <= 0f) return;
        // Forward motion turns the top of the wheel forward (-Z), which is a negative turn about X.
        spin = MathX.WrapAngle360(spin - 2f * navAgent.DesiredVelocity.Length());
        Owner.LocalRotation = MathX.Euler(0f, steerYaw, 0f) * MathX.Euler(spin, 0f, 0f);
    }
}
