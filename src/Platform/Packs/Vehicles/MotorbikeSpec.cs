namespace Skyline.Platform.Packs.Vehicles;

/// The numbers that make a motorbike ride the way it does. One per motorbike template; the step only reads it.
public sealed class MotorbikeSpec
{
    /// Speeds the bike reports (`MotorbikeController.Speed`) are in kilometres an hour: metres a second times this.
    public const float SpeedUnitPerMetrePerSecond = 3.6f;

    public float mass = 190f;
    public float gravity = 9.81f;

    /// Metres a second.
    public float topSpeed = 22f;
    public float reverseTopSpeed = 2.5f;
    /// Pull of the engine from standstill in m/s²; it fades towards the top speed.
    public float engineAcceleration = 5.5f;
    public float brakeDeceleration = 8f;
    /// Slowing with nothing pressed, m/s².
    public float coastDeceleration = 0.8f;

    public float maxSteerAngle = 32f;
    /// The speed (m/s) at which the steering lock has halved.
    public float steerHalvingSpeed = 7f;
    /// How fast the steering follows the input and comes back to the centre, in full locks per second.
    public float steerRate = 3f;
    public float steerReturnRate = 4f;
    public float throttleRate = 3f;

    public float suspensionLength = 0.18f;
    public float suspensionFrequency = 2.2f;
    public float suspensionDamping = 0.6f;
    public float wheelRadius = 0.31f;
    public float grip = 1.1f;
    /// Share of a wheel's sideways slip its grip takes out each step.
    public float lateralStiffness = 0.5f;

    /// The deepest lean into a turn, in degrees, and how briskly the lean settles (natural frequency in radians
    /// a second and damping ratio).
    public float maxLean = 42f;
    public float leanFrequency = 6f;
    public float leanDamping = 0.9f;
    /// Degrees the drawn fork turns the other way per degree the bike still has to lean, and their limit: to drop
    /// into a right-hander the bar first goes left. (The tyre itself takes the asked angle: with the lean only drawn,
    /// a counter-steer in the physics would only make the bike weave.)
    public float counterSteerGain = 0.3f;
    public float counterSteerLimit = 4f;
    /// How strongly the rider holds the frame upright (natural frequency of the hold, radians a second).
    public float uprightFrequency = 7f;
    /// Height of the weight over the tyres: a bike that is no longer held falls over like a stick this long.
    public float centreOfMassHeight = 0.6f;
    /// Roll speed (radians a second) a crash starts the fall with, so even an upright bike goes over.
    public float crashTip = 0.6f;
    /// Friction of a bike sliding on its side.
    public float scrapeFriction = 0.7f;
    /// Past this roll (degrees) of a fallen bike the tyres no longer carry it.
    public float tyreLoadLean = 55f;

    /// Load on one wheel at rest.
    public float WheelLoad => mass * gravity / 2f;
    public float SpringStiffness => mass / 2f * Square(2f * MathF.PI * suspensionFrequency);
    public float DamperRate => 2f * suspensionDamping * MathF.Sqrt(SpringStiffness * mass / 2f);
    /// Suspension length with the bike standing still: the spring carries the wheel's load.
    public float RestLength => MathF.Max(0.02f, suspensionLength - WheelLoad / SpringStiffness);

    private static float Square(float x) => x * x;
}
