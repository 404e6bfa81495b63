namespace Skyline.Platform.Packs.Vehicles;

/// The numbers that make a car feel the way it does. One per car template; the step only reads it.
public sealed class CarSpec
{
    public float mass = 1300f;
    public float gravity = 9.81f;

    public float topSpeed = 30f;
    public float reverseTopSpeed = 9f;
    /// Pull of the engine from standstill in m/s²; it fades towards the top speed.
    public float engineAcceleration = 8.5f;
    public float brakeDeceleration = 11f;
    /// Slowing with nothing pressed (rolling and engine drag), m/s².
    public float coastDeceleration = 1.4f;
    /// Share of the engine's pull that goes to the front wheels (the rest to the rear).
    public float frontDriveShare = 0.35f;

    public float maxSteerAngle = 34f;
    /// The speed at which the steering lock has halved; above it the wheels turn less and less.
    public float steerHalvingSpeed = 12f;
    /// How fast the steering follows the input, and how fast it comes back to the centre, in full locks per second.
    public float steerRate = 3.2f;
    public float steerReturnRate = 5f;
    public float throttleRate = 4f;
    public float brakeRate = 8f;

    /// Suspension travel from full extension to full compression, the wheels' natural bounce and its damping ratio.
    public float suspensionLength = 0.32f;
    public float suspensionFrequency = 1.8f;
    public float suspensionDamping = 0.55f;
    public float wheelRadius = 0.34f;

    /// Tyre friction against the load (longitudinal and lateral together), and the rear's share of it while the
    /// handbrake is pulled.
    public float grip = 1.25f;
    public float handbrakeRearGrip = 0.8f;
    /// Turning pull (per kilogram) the handbrake gives towards the steering while the car moves.
    public float handbrakeSwing = 4.5f;
    /// Damping (per kilogram) of the car's turning while it slides sideways with the handbrake off.
    public float slideHold = 4f;
    /// Slip angle (degrees) at which a tyre's side force peaks, and the share of the peak left once it slides.
    public float peakSlipAngle = 7f;
    public float slideGrip = 0.8f;
    /// Share of a wheel's sideways slip that its grip takes out each step (below 1 keeps the four wheels from
    /// fighting each other).
    public float lateralStiffness = 0.55f;
    /// Stiffness of the anti-roll bars as a share of a spring's.
    public float antiRoll = 1.2f;
    /// Extra load pressing the car down at top speed, as a share of its weight.
    public float downforce = 0.6f;
    /// Turning force that sets a tilted car back on its wheels, per kilogram per radian of tilt.
    public float uprightStrength = 3f;
    /// Tilt below which the car is left alone when all its wheels are down.
    public float uprightFreeAngle = 12f;

    /// Load on one wheel at rest.
    public float WheelLoad => mass * gravity / 4f;
    public float SpringStiffness => mass / 4f * Square(2f * MathF.PI * suspensionFrequency);
    public float DamperRate => 2f * suspensionDamping * MathF.Sqrt(SpringStiffness * mass / 4f);
    /// Suspension length with the car standing still: the spring carries the wheel's load.
    public float RestLength => MathF.Max(0.02f, suspensionLength - WheelLoad / SpringStiffness);

    private static float Square(float x) => x * x;
}
