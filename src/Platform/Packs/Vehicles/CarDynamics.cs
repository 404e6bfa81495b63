using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// Where one wheel found the ground this step: the suspension length along the car's down axis (attach point to
/// wheel centre) and the contact's point and normal.
public readonly record struct WheelContact(bool Grounded, float Length, Vector3 Point, Vector3 Normal);

/// The body as the step starts: pose and motion.
public readonly record struct BodyFrame(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

/// One wheel's lasting state.
public struct WheelState
{
    public bool front;
    public bool left;
    public bool grounded;
    /// Suspension length now and a step ago (attach point to wheel centre).
    public float length;
    /// Degrees about the car's up axis (positive turns left, as yaw does).
    public float steerAngle;
    /// Degrees about the axle, for drawing.
    public float spin;
    public float slip;
}

/// The car's lasting state between steps: the eased inputs and the wheels. Each car owns one.
public sealed class CarState
{
    public float throttle, brake, steer;
    public bool handbrake;
    public bool reversing;
    public float forwardSpeed;
    public int groundedWheels;
    public readonly WheelState[] wheels = new WheelState[4];

    public CarState(float restLength)
    {
        for (int i = 0; i < 4; i++) wheels[i] = new WheelState { front = i < 2, left = i % 2 == 0, length = restLength };
    }

    /// Lets go of every input at once (a hand-over, a parked car).
    public void ReleaseInputs()
    {
        throttle = brake = steer = 0f;
        handbrake = false;
    }
}

/// What the step asks the physics to do: a force at a point per wheel, plus one force and torque on the body.
public sealed class CarForces
{
    public readonly Vector3[] wheelForce = new Vector3[4];
    public readonly Vector3[] wheelPoint = new Vector3[4];
    public Vector3 bodyForce;
    public Vector3 bodyTorque;
}

/// One step of a four-wheeled car: command and contacts in, forces and the next state out. Pure: it touches no
/// engine state, so the player's car, automatic drivers and replays all run the same maths. Wheels are in the
/// order front left, front right, rear left, rear right.
public static class CarDynamics
{
    /// Below this forward speed the brake pedal drives backwards and the throttle of a reversing car brakes.
    public const float ReverseSwitchSpeed = 1f;
    /// Suspension speed (m/s) beyond which the damper adds no more force.
    public const float DamperBlowOff = 1.5f;

    public static void Step(CarSpec tuning, in VehicleCommand command, CarState state, in BodyFrame body,
        ReadOnlySpan<WheelContact> contacts, CarForces forces, float dt)
    {
        if (!(dt > 0f)) return;
        var cmd = command.Clamped();
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, body.Rotation);
        float speed = Vector3.Dot(body.Velocity, forward);
        state.forwardSpeed = speed;
        Ease(tuning, cmd, state, dt);

        // Pedals: the brake pedal reverses a car that has (nearly) stopped; the throttle brakes a reversing one.
        float drive, brake;
        if (state.reversing ? speed < ReverseSwitchSpeed && state.throttle < 0.05f : speed < ReverseSwitchSpeed && state.brake > 0.05f && state.throttle < 0.05f)
        {
            state.reversing = true;
            drive = -state.brake * tuning.engineAcceleration * 0.7f * Fade(-speed, tuning.reverseTopSpeed);
            brake = speed > ReverseSwitchSpeed * 0.5f ? state.brake : 0f;
        }
        else
        {
            state.reversing = false;
            bool backwards = speed < -ReverseSwitchSpeed;
            drive = backwards ? 0f : state.throttle * tuning.engineAcceleration * Fade(speed, tuning.topSpeed);
            brake = backwards ? MathF.Max(state.throttle, state.brake) : state.brake;
        }
        bool coasting = state.throttle < 0.05f && state.brake < 0.05f;

        float steerAngle = state.steer * tuning.maxSteerAngle / (1f + MathF.Abs(speed) / MathF.Max(0.1f, tuning.steerHalvingSpeed));
        float wheelMass = tuning.mass / 4f;
        float k = tuning.SpringStiffness, c = tuning.DamperRate;
        Span<float> compression = stackalloc float[4];
        int grounded = 0;
        forces.bodyForce = Vector3.Zero;
        forces.bodyTorque = Vector3.Zero;

        for (int i = 0; i < 4; i++)
        {
            ref var wheel = ref state.wheels[i];
            var contact = contacts[i];
            wheel.steerAngle = wheel.front ? -steerAngle : 0f;
            forces.wheelForce[i] = Vector3.Zero;
            forces.wheelPoint[i] = body.Position;
            compression[i] = 0f;
            if (!contact.Grounded)
            {
                wheel.grounded = false;
                wheel.length = MathX.MoveTowards(wheel.length, tuning.suspensionLength, 2f * dt);
                wheel.spin += -AxleRate(speed, tuning.wheelRadius) * dt * 0.5f;
                continue;
            }
            grounded++;
            float length = Math.Clamp(contact.Length, 0f, tuning.suspensionLength);
            float closing = wheel.grounded ? (wheel.length - length) / dt : 0f;
            wheel.grounded = true;
            wheel.length = length;
            compression[i] = tuning.suspensionLength - length;
            // The damper blows off above a closing speed, as a real one's valves do: a kerb met at speed compresses
            // the spring in one step, and damping that whole rate would throw the car into the air.
            float load = MathF.Max(0f, k * compression[i] + c * Math.Clamp(closing, -DamperBlowOff, DamperBlowOff));

            var normal = contact.Normal.LengthSquared() > 0.5f ? contact.Normal : up;
            var wheelForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, wheel.steerAngle * MathX.Deg2Rad));
            wheelForward -= normal * Vector3.Dot(wheelForward, normal);
            if (wheelForward.LengthSquared() < 1e-6f) wheelForward = forward;
            wheelForward = Vector3.Normalize(wheelForward);
            var wheelRight = Vector3.Cross(wheelForward, normal);

            var pointVelocity = body.Velocity + Vector3.Cross(body.AngularVelocity, contact.Point - body.Position);
            float along = Vector3.Dot(pointVelocity, wheelForward);
            float across = Vector3.Dot(pointVelocity, wheelRight);

            bool rear = !wheel.front;
            bool locked = rear && state.handbrake;
            float longitudinal = drive * tuning.mass * (wheel.front ? tuning.frontDriveShare : 1f - tuning.frontDriveShare) * 0.5f;
            float stopping = brake * tuning.brakeDeceleration * tuning.mass * (wheel.front ? 0.6f : 0.4f) * 0.5f;
            if (coasting) stopping += tuning.coastDeceleration * wheelMass;
            if (locked) stopping += tuning.brakeDeceleration * wheelMass * 0.6f;
            // A brake only ever takes out the speed the wheel has; it never pushes the other way.
            float stopLimit = MathF.Abs(along) * wheelMass / dt;
            longitudinal -= MathF.Sign(along) * MathF.Min(stopping, stopLimit);

            // The tyre's side force grows with its slip angle up to a peak, then falls away a little as it slides:
            // the grip limit comes on progressively and a slide carries on at a little less grip, never a snap. It
            // never takes out more sideways speed than the wheel has (a parked car stands still).
            float limit = tuning.grip * load * (locked ? tuning.handbrakeRearGrip : 1f);
            float kill = MathF.Abs(across) * wheelMass / dt * tuning.lateralStiffness;
            float lateral;
            if (locked)
            {
                // A locked wheel slides: its whole grip works against the way the tyre moves over the road.
                float sliding = MathF.Sqrt(along * along + across * across);
                float pull = sliding > 1e-4f ? limit / sliding : 0f;
                longitudinal = -along * MathF.Min(pull, wheelMass / dt);
                lateral = -across * MathF.Min(pull, wheelMass / dt * tuning.lateralStiffness);
            }
            else
            {
                float slipAngle = MathF.Atan2(MathF.Abs(across), MathF.Max(MathF.Abs(along), SlipSpeedFloor));
                lateral = -MathF.Sign(across) * MathF.Min(SideForce(slipAngle / (tuning.peakSlipAngle * MathX.Deg2Rad), tuning.slideGrip) * limit, kill);
            }
            float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            wheel.slip = limit > 0f ? total / limit : 1f;
            if (total > limit && total > 0f)
            {
                float share = limit / total;
                longitudinal *= share;
                lateral *= share;
            }

            forces.wheelForce[i] = up * load + wheelForward * longitudinal + wheelRight * lateral;
            forces.wheelPoint[i] = contact.Point;
            wheel.spin += locked ? 0f : -AxleRate(along, tuning.wheelRadius) * dt;
        }
        for (int i = 0; i < 4; i++) state.wheels[i].spin = MathX.WrapAngle360(state.wheels[i].spin);
        state.groundedWheels = grounded;

        // Anti-roll bars: the more compressed wheel of an axle is pushed up and its partner pulled down.
        for (int axle = 0; axle < 4; axle += 2)
        {
            float transfer = tuning.antiRoll * k * (compression[axle] - compression[axle + 1]);
            if (state.wheels[axle].grounded) forces.wheelForce[axle] += up * transfer;
            if (state.wheels[axle + 1].grounded) forces.wheelForce[axle + 1] -= up * transfer;
        }

        if (grounded > 0)
        {
            float share = speed / MathF.Max(1f, tuning.topSpeed);
            forces.bodyForce -= up * (tuning.downforce * tuning.mass * tuning.gravity * share * share);
        }

        // The handbrake swings the tail out towards the steering while the car moves: the locked rear alone would
        // take the speed off before the car came round. It fades as the car points back along its own path.
        if (state.handbrake && grounded >= 3)
        {
            var planar = body.Velocity - up * Vector3.Dot(body.Velocity, up);
            float moving = planar.Length();
            float facing = moving > 0.5f ? Vector3.Dot(planar / moving, forward) : 1f;
            float reach = Math.Clamp(moving / 2f, 0f, 1f) * Math.Clamp((facing + 1f) / 0.5f, 0f, 1f);
            forces.bodyTorque += up * (-state.steer * tuning.handbrakeSwing * tuning.mass * reach);
        }

        // A slide with the handbrake off is held, not left to spin: the further the car moves sideways, the more its
        // turning is damped, which leaves the throttle and the counter-steer to hold the angle.
        else if (grounded >= 3 && tuning.slideHold > 0f)
        {
            var planar = body.Velocity - up * Vector3.Dot(body.Velocity, up);
            float moving = planar.Length();
            if (moving > 2f)
            {
                float sideways = MathF.Abs(Vector3.Dot(planar / moving, Vector3.Cross(forward, up)));
                float yawRate = Vector3.Dot(body.AngularVelocity, up);
                forces.bodyTorque -= up * (yawRate * sideways * tuning.slideHold * tuning.mass);
            }
        }

        // Self-righting: a car tilted past the free angle, or with a wheel off the ground, is turned back upright.
        var tiltAxis = Vector3.Cross(up, Vector3.UnitY);
        float tilt = MathF.Acos(Math.Clamp(up.Y, -1f, 1f));
        if (tilt > tuning.uprightFreeAngle * MathX.Deg2Rad || (grounded < 4 && tilt > 0.02f))
        {
            var axis = tiltAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(tiltAxis) : forward;
            var righting = axis * (tuning.uprightStrength * tuning.mass * tilt) - body.AngularVelocity * (tuning.mass * 0.4f) * (grounded == 0 ? 1f : 0.3f);
            forces.bodyTorque += righting - up * Vector3.Dot(righting, up);
        }
    }

    private static void Ease(CarSpec tuning, in VehicleCommand cmd, CarState state, float dt)
    {
        state.throttle = MathX.MoveTowards(state.throttle, cmd.Throttle, tuning.throttleRate * dt * (cmd.Throttle < state.throttle ? 2f : 1f));
        state.brake = MathX.MoveTowards(state.brake, cmd.Brake, tuning.brakeRate * dt);
        bool returning = MathF.Abs(cmd.Steer) < MathF.Abs(state.steer) || cmd.Steer * state.steer < 0f;
        state.steer = MathX.MoveTowards(state.steer, cmd.Steer, (returning ? tuning.steerReturnRate : tuning.steerRate) * dt);
        state.handbrake = cmd.Handbrake;
    }

    /// Below this rolling speed (m/s) the slip angle is taken against it, so a crawling wheel is not read as sliding.
    private const float SlipSpeedFloor = 2f;

    /// Side force as a share of the grip for a slip angle as a share of the peak's: rising to 1 at the peak, then
    /// easing down to the sliding share at three times the peak angle.
    public static float SideForce(float x, float slideShare)
    {
        if (x <= 1f) return x * (2f - x);
        float t = Math.Clamp((x - 1f) / 2f, 0f, 1f);
        return 1f - (1f - slideShare) * t * t * (3f - 2f * t);
    }

    /// Engine pull from 1 at standstill falling away to 0 at the top speed, so the last of the speed comes slowly.
    private static float Fade(float speed, float top)
    {
        if (speed <= 0f) return 1f;
        float x = speed / (top * 1.005f);
        return Math.Clamp(1f - x * x, 0f, 1f);
    }

    /// Degrees per second the wheel turns at a ground speed.
    private static float AxleRate(float speed, float radius) => speed / MathF.Max(0.05f, radius) * MathX.Rad2Deg;
}
