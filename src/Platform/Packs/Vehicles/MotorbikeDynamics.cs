using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// What a rider asks of a motorbike for one step: throttle -1 (backwards) to 1, the brake, steer -1 (left) to 1
/// (right), and the crash flag (the rider has come off; the bike is no longer held up).
public readonly record struct MotorbikeCommand(float Throttle, bool Brake, float Steer, bool Crash)
{
    /// The same command with every value in its range (a missing or broken reading counts as nothing pressed).
    public MotorbikeCommand Clamped() => new(Signed(Throttle), Brake, Signed(Steer), Crash);

    private static float Signed(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}

/// The motorbike's lasting state between steps. Each bike owns one.
public sealed class MotorbikeState
{
    public float throttle, steer;
    /// Metres a second along the bike's heading, negative backwards.
    public float forwardSpeed;
    /// Degrees the rider leans the bike into the turn (positive to the right); drawn, the frame itself stays upright.
    public float lean;
    /// Degrees per second the lean is changing.
    public float leanRate;
    /// Degrees the fork is turned (positive to the right), counter-steer included.
    public float forkAngle;
    /// Roll of the frame itself in degrees (positive to the right): near 0 while ridden, growing as a dropped bike falls.
    public float frameRoll;
    /// -1 reverse, 0 neutral, 1 to 5 forward.
    public int gear;
    public bool movingBackwards;
    public bool crashed;
    /// Which way a crashed bike falls: 1 to the right, -1 to the left.
    public float fallSide = 1f;
    /// Front then rear.
    public readonly bool[] grounded = new bool[2];
    public readonly float[] length = new float[2];
    /// Degrees about each axle, for drawing.
    public readonly float[] spin = new float[2];

    public MotorbikeState(float restLength)
    {
        length[0] = length[1] = restLength;
    }

    public bool Grounded => grounded[0] || grounded[1];

    public void ReleaseInputs() => throttle = steer = 0f;
}

/// What the step asks the physics to do: a force at a point per wheel (front, rear), one force on the body, and an
/// angular acceleration (radians per second², world axes) that holds the frame upright or lets it fall.
public sealed class MotorbikeForces
{
    public readonly Vector3[] wheelForce = new Vector3[2];
    public readonly Vector3[] wheelPoint = new Vector3[2];
    public Vector3 bodyForce;
    /// The pull that lays a dropped bike on its side, and where it acts.
    public Vector3 fallForce, fallPoint;
    public Vector3 angularAcceleration;
}

/// One step of a motorbike: command and contacts in, forces and the next state out. Pure: no engine calls, so the
/// automatic riders, a player and replays run the same maths.
///
/// The rider keeps the frame upright: the lean into a turn (from the speed and the steering, as the turn's pull
/// asks) is a lean of what is drawn, the frame, the rider and the wheels about the tyres' line, while the body in
/// the physics stays level and its tyres grip sideways. With the crash flag nobody holds it any more: the frame
/// takes over the drawn lean and falls like a stick from its centre of mass.
public static class MotorbikeDynamics
{
    /// Below this (m/s) the bike counts as standing: neutral gear, no lean.
    public const float StandingSpeed = 0.5f;

    public static void Step(MotorbikeSpec tuning, in MotorbikeCommand command, MotorbikeState state, in BodyFrame body,
        ReadOnlySpan<WheelContact> contacts, float wheelBase, MotorbikeForces forces, float dt)
    {
        if (!(dt > 0f)) return;
        var cmd = command.Clamped();
        var forward = Vector3.Transform(-Vector3.UnitZ, body.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, body.Rotation);
        var heading = new Vector3(forward.X, 0f, forward.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : forward;
        float speed = Vector3.Dot(body.Velocity, heading);
        state.forwardSpeed = speed;
        state.frameRoll = MathF.Asin(Math.Clamp(-right.Y, -1f, 1f)) * MathX.Rad2Deg;
        if (cmd.Crash && !state.crashed) Crash(tuning, state);

        // Inputs ease; a crashed bike has nobody on it.
        float wantThrottle = state.crashed ? 0f : cmd.Throttle;
        float wantSteer = state.crashed ? 0f : cmd.Steer;
        state.throttle = MathX.MoveTowards(state.throttle, wantThrottle, tuning.throttleRate * dt * (MathF.Abs(wantThrottle) < MathF.Abs(state.throttle) ? 2f : 1f));
        bool returning = MathF.Abs(wantSteer) < MathF.Abs(state.steer) || wantSteer * state.steer < 0f;
        state.steer = MathX.MoveTowards(state.steer, wantSteer, (returning ? tuning.steerReturnRate : tuning.steerRate) * dt);

        // The turn the rider asks for, the lean it needs, and the drawn fork: the asked angle less the counter-steer.
        float share = MathF.Abs(speed) / MathF.Max(0.1f, tuning.steerHalvingSpeed);
        float asked = state.steer * tuning.maxSteerAngle / (1f + share * MathF.Sqrt(share));
        float targetLean = 0f;
        if (!state.crashed && speed > StandingSpeed && wheelBase > 0.1f)
        {
            float pull = speed * speed * MathF.Tan(asked * MathX.Deg2Rad) / (wheelBase * tuning.gravity);
            targetLean = Math.Clamp(MathF.Atan(pull) * MathX.Rad2Deg, -tuning.maxLean, tuning.maxLean);
        }
        float counter = state.crashed ? 0f : Math.Clamp(tuning.counterSteerGain * (targetLean - state.lean), -tuning.counterSteerLimit, tuning.counterSteerLimit);
        state.forkAngle = asked - (speed > StandingSpeed ? counter : 0f);

        // The drawn lean settles on its target as a damped spring; on a crash it is handed to the frame.
        if (!state.crashed)
        {
            float w = tuning.leanFrequency;
            float accel = w * w * (targetLean - state.lean) - 2f * tuning.leanDamping * w * state.leanRate;
            state.leanRate += accel * dt;
            state.lean = Math.Clamp(state.lean + state.leanRate * dt, -tuning.maxLean, tuning.maxLean);
        }

        // Pedals: negative throttle brakes a bike rolling forward, then drives it backwards.
        float drive = 0f, stopping = 0f;
        if (state.throttle >= 0f)
        {
            if (speed < -StandingSpeed) stopping = tuning.brakeDeceleration * state.throttle;
            else drive = state.throttle * tuning.engineAcceleration * Fade(speed, tuning.topSpeed);
        }
        else
        {
            if (speed > StandingSpeed) stopping = tuning.brakeDeceleration * -state.throttle;
            else drive = state.throttle * tuning.engineAcceleration * 0.6f * Fade(-speed, tuning.reverseTopSpeed);
        }
        if (cmd.Brake || state.crashed) stopping = MathF.Max(stopping, tuning.brakeDeceleration * (state.crashed ? 0.5f : 1f));
        if (MathF.Abs(state.throttle) < 0.05f) stopping += tuning.coastDeceleration;

        state.movingBackwards = speed < -StandingSpeed;
        state.gear = state.movingBackwards && state.throttle < 0f ? -1
            : MathF.Abs(speed) < StandingSpeed && MathF.Abs(state.throttle) < 0.05f ? 0
            : Math.Clamp(1 + (int)(MathF.Max(0f, speed) / (tuning.topSpeed / 5f)), 1, 5);

        // Tyres: springs along the frame's up, drive, brake and grip along the ground, all at the tyres' line under
        // the body's centre so that they pitch and turn the bike but never roll it.
        float k = tuning.SpringStiffness, c = tuning.DamperRate, wheelMass = tuning.mass / 2f;
        float carry = state.crashed ? Math.Clamp(1f - MathF.Abs(state.frameRoll) / tuning.tyreLoadLean, 0f, 1f) : 1f;
        forces.bodyForce = Vector3.Zero;
        forces.fallForce = Vector3.Zero;
        for (int i = 0; i < 2; i++)
        {
            forces.wheelForce[i] = Vector3.Zero;
            forces.wheelPoint[i] = body.Position;
            var contact = i < contacts.Length ? contacts[i] : default;
            float axleRate = AxleRate(speed, tuning.wheelRadius);
            if (!contact.Grounded || carry <= 0f)
            {
                state.grounded[i] = false;
                state.length[i] = MathX.MoveTowards(state.length[i], tuning.suspensionLength, 2f * dt);
                state.spin[i] = MathX.WrapAngle360(state.spin[i] - axleRate * dt * 0.5f);
                continue;
            }
            float length = Math.Clamp(contact.Length, 0f, tuning.suspensionLength);
            float closing = state.grounded[i] ? (state.length[i] - length) / dt : 0f;
            state.grounded[i] = true;
            state.length[i] = length;
            float load = MathF.Max(0f, k * (tuning.suspensionLength - length) + c * closing) * carry;

            var normal = contact.Normal.LengthSquared() > 0.5f ? contact.Normal : Vector3.UnitY;
            float turn = i == 0 ? asked : 0f;
            var wheelForward = Vector3.Transform(heading, Quaternion.CreateFromAxisAngle(normal, -turn * MathX.Deg2Rad));
            wheelForward -= normal * Vector3.Dot(wheelForward, normal);
            wheelForward = wheelForward.LengthSquared() > 1e-6f ? Vector3.Normalize(wheelForward) : heading;
            var wheelRight = Vector3.Cross(wheelForward, normal);

            // The point on the centre line at the tyre's place along the bike.
            var point = body.Position + heading * Vector3.Dot(contact.Point - body.Position, heading);
            var pointVelocity = body.Velocity + Vector3.Cross(body.AngularVelocity, point - body.Position);
            float along = Vector3.Dot(pointVelocity, wheelForward);
            float across = Vector3.Dot(pointVelocity, wheelRight);

            float longitudinal = i == 1 ? drive * tuning.mass : 0f;
            float stopLimit = MathF.Abs(along) * wheelMass / dt;
            longitudinal -= MathF.Sign(along) * MathF.Min(stopping * wheelMass, stopLimit);
            float lateral = -across * wheelMass / dt * tuning.lateralStiffness;
            float limit = tuning.grip * load;
            float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            if (total > limit && total > 0f)
            {
                longitudinal *= limit / total;
                lateral *= limit / total;
            }
            forces.wheelForce[i] = up * load + wheelForward * longitudinal + wheelRight * lateral;
            forces.wheelPoint[i] = point;
            state.spin[i] = MathX.WrapAngle360(state.spin[i] - AxleRate(along, tuning.wheelRadius) * dt);
        }

        // The frame: held level about its heading while ridden; dropped, it falls to its side.
        float roll = state.frameRoll * MathX.Deg2Rad;
        float rollRate = Vector3.Dot(body.AngularVelocity, heading);
        float rollAccel;
        if (!state.crashed)
        {
            float w = tuning.uprightFrequency;
            rollAccel = -w * w * roll - 2f * w * rollRate;
        }
        else
        {
            // Dropped: the body's own centre sits on the ground, so its weight is moved up to where a bike's is,
            // over the tyres (a couple: down there, up at the body's centre); it then tips over whatever edge of it
            // meets the ground.
            rollAccel = 0f;
            float pastUpright = MathF.Abs(state.frameRoll) * MathX.Deg2Rad;
            forces.fallForce = -Vector3.UnitY * (tuning.mass * tuning.gravity);
            forces.fallPoint = body.Position + up * tuning.centreOfMassHeight;
            forces.bodyForce += Vector3.UnitY * (tuning.mass * tuning.gravity);
            // Down on its side it scrapes along the road to a halt.
            var flat = new Vector3(body.Velocity.X, 0f, body.Velocity.Z);
            if (pastUpright > 0.7f && flat.LengthSquared() > 1e-4f)
                forces.bodyForce -= Vector3.Normalize(flat) * MathF.Min(tuning.mass * tuning.gravity * tuning.scrapeFriction, flat.Length() * tuning.mass / dt);
            if (MathF.Abs(roll) < 0.05f && rollRate * state.fallSide < tuning.crashTip) rollAccel += state.fallSide * tuning.crashTip / dt;
        }
        forces.angularAcceleration = heading * rollAccel;
    }

    /// The rider is off: the frame takes the lean it had and falls on that side.
    private static void Crash(MotorbikeSpec tuning, MotorbikeState state)
    {
        state.crashed = true;
        state.fallSide = state.lean + state.frameRoll < 0f ? -1f : 1f;
        state.leanRate = 0f;
    }

    /// Engine pull from 1 at standstill to 0 just past the top speed.
    private static float Fade(float speed, float top)
    {
        if (speed <= 0f) return 1f;
        float x = speed / (top * 1.03f);
        return Math.Clamp(1f - x * x * x, 0f, 1f);
    }

    /// Degrees per second a wheel turns at a ground speed.
    private static float AxleRate(float speed, float radius) => speed / MathF.Max(0.05f, radius) * MathX.Rad2Deg;
}
