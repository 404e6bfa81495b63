using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// A drivable car: a dynamic body carried by four sphere-cast wheels. Each physics step it casts the wheels, runs
/// the car's pure step (`CarDynamics`) and hands the forces to the body; each frame it draws the body and the
/// wheels between the last two physics poses. Drivers speak to it only through `SetInput`.
public sealed class CarController : Behaviour
{
    /// Front left, front right, rear left, rear right: plain objects under the car; their template positions are
    /// the wheel centres with the car at rest. They are drawn spinning, steering and riding the suspension.
    public SceneObject[] wheels = [];
    /// The car's visible body (a child of the car), drawn between physics poses with the wheels.
    public SceneObject? visualBody;
    public CarSpec tuning = new();
    public IVehicleHooks? hooks;
    /// Set while an automatic driver steers the car; the player's controls leave it alone then.
    public bool externalController;
    /// What the wheels stand on.
    public int groundMask = Physics.DefaultRayLayers;

    /// The shell leans on its springs, drawn only: degrees of roll and pitch per m/s² of cornering and of speeding up
    /// or braking, their limits, and the springs the lean rides on (bounce per second and damping ratio: a little
    /// overshoot, then it settles).
    public const float RollPerAcceleration = 0.55f, PitchPerAcceleration = 0.38f, MaxRoll = 6.5f, MaxPitch = 5f;
    private const float LeanFrequency = 1.3f, LeanDamping = 0.45f;

    /// Travel per step (m) from which the wheels look ahead along it.
    private const float LookAheadFrom = 0.08f;

    private PhysicsBody? body;
    private CarState? state;
    private readonly CarForces forces = new();
    private readonly WheelContact[] contacts = new WheelContact[4];
    private readonly Vector3[] attachPoints = new Vector3[4];
    private readonly Quaternion[] wheelRestRotations = new Quaternion[4];
    private readonly List<RayHit> hits = [];
    private Vector3 bodyRestPosition;
    private Quaternion bodyRestRotation = Quaternion.Identity;
    private StepInterpolator interpolator;
    private VehicleCommand command;
    private bool parkedByDisable;
    private float shownRoll, shownPitch, rollRate, pitchRate, lastForwardSpeed;
    private int reportedGrounded = -1;
    private Vector3 expectedVelocity;
    private bool expecting, blowReported;

    public PhysicsBody? Body => body;
    public CarState? State => state;
    public VehicleCommand Command => command;
    public float Speed => body.Exists() ? body.Velocity.Length() : 0f;
    /// Speed along the car's nose, negative when reversing.
    public float ForwardSpeed => body.Exists() ? Vector3.Dot(body.Velocity, Owner.Forward) : 0f;
    public int GroundedWheels => state?.groundedWheels ?? 0;
    /// The steering angle of the front wheels in degrees (positive to the right).
    public float SteerAngle => state is null ? 0f : -state.wheels[0].steerAngle;

    /// The car's pose as it is drawn this frame (between physics steps): what a camera should follow.
    public Vector3 ShownPosition { get; private set; }
    public Quaternion ShownRotation { get; private set; } = Quaternion.Identity;

    /// Sets the driver's command; values outside their ranges are clamped. The car eases towards it at its rates.
    public void SetInput(float throttle, float brake, float steer, bool handbrake) =>
        command = new VehicleCommand(throttle, brake, steer, handbrake).Clamped();

    /// Hands a car that was driven by code (or parked) to the player: inputs and motion cleared, the body dynamic
    /// with light drag. An automatic driver, if present, is removed and the controller switched off until the
    /// driver has sat down and the game enables it again.
    public void handOverToPlayer()
    {
        command = default;
        state?.ReleaseInputs();
        if (body.Exists())
        {
            parkedByDisable = false;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            expecting = false;
            body.Drag = 0.01f;
            body.AngularDrag = 0.05f;
        }
        var autoDriver = Owner.Get<VehicleAutoDriver>();
        if (!autoDriver.Exists()) return;
        externalController = false;
        autoDriver.Destroy();
        Enabled = false;
    }

    protected override void OnCreated()
    {
        body = Owner.Get<PhysicsBody>();
        if (body.Exists()) tuning.mass = body.Mass;
        tuning.wheelRadius = tuning.wheelRadius > 0f ? tuning.wheelRadius : 0.34f;
        state = new CarState(tuning.RestLength);
        for (int i = 0; i < 4 && i < wheels.Length; i++)
        {
            if (!wheels[i].Exists()) continue;
            attachPoints[i] = wheels[i].LocalPosition + Vector3.UnitY * tuning.RestLength;
            wheelRestRotations[i] = wheels[i].LocalRotation;
        }
        if (visualBody.Exists())
        {
            bodyRestPosition = visualBody.LocalPosition;
            bodyRestRotation = visualBody.LocalRotation;
        }
        interpolator.Reset(Owner.Position, Owner.Rotation);
        ShownPosition = Owner.Position;
        ShownRotation = Owner.Rotation;
    }

    protected override void OnEnabled()
    {
        if (parkedByDisable && body.Exists()) body.IsKinematic = false;
        parkedByDisable = false;
        expecting = false;
        interpolator.Reset(Owner.Position, Owner.Rotation);
    }

    /// A switched-off car has no suspension; rather than let it drop onto its belly it is held where it stands.
    protected override void OnDisabled()
    {
        if (body.Exists() && !body.IsKinematic && !Owner.IsDestroyed)
        {
            body.IsKinematic = true;
            parkedByDisable = true;
        }
        shownRoll = shownPitch = rollRate = pitchRate = 0f;
        PlaceVisuals(Vector3.Zero, Quaternion.Identity);
    }

    protected override void PhysicsStep()
    {
        interpolator.BeforeStep(Owner.Position, Owner.Rotation);
        if (!body.Exists() || state is null || body.IsKinematic) { expecting = false; return; }
        // Continuous detection keeps a fast car out of thin walls; cars the player does not drive go slowly enough without.
        bool player = hooks?.IsPlayerDriving ?? true;
        body.CollisionDetection = player ? CollisionDetection.Continuous : CollisionDetection.Discrete;

        var rotation = Owner.Rotation;
        var position = body.Position;
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        var travel = body.Velocity * Time.Delta;
        travel -= down * Vector3.Dot(travel, down);
        for (int i = 0; i < 4; i++)
        {
            contacts[i] = default;
            if (i >= wheels.Length) continue;
            var attach = Owner.Position + Vector3.Transform(attachPoints[i], rotation);
            contacts[i] = WheelCast.Cast(attach, down, tuning.wheelRadius, tuning.suspensionLength, groundMask, body, hits);
            // A fast car crosses more than a tyre's width in one step: the wheel also feels the ground it rolls onto
            // during the step, so it climbs a kerb edge before the body reaches it.
            if (travel.LengthSquared() > LookAheadFrom * LookAheadFrom)
            {
                var ahead = WheelCast.Cast(attach + travel, down, tuning.wheelRadius, tuning.suspensionLength, groundMask, body, hits);
                if (ahead.Grounded && (!contacts[i].Grounded || ahead.Length < contacts[i].Length)) contacts[i] = ahead;
            }
        }

        FeelMissedBlow();
        var frame = new BodyFrame(position, rotation, body.Velocity, body.AngularVelocity);
        Lean(rotation, Time.Delta);
        CarDynamics.Step(tuning, command, state, frame, contacts, forces, Time.Delta);
        for (int i = 0; i < 4; i++)
            if (forces.wheelForce[i] != Vector3.Zero) body.AddForceAtPosition(forces.wheelForce[i], forces.wheelPoint[i]);
        if (forces.bodyForce != Vector3.Zero) body.AddForce(forces.bodyForce);
        if (forces.bodyTorque != Vector3.Zero) body.AddTorque(forces.bodyTorque);
        var pushed = forces.bodyForce;
        for (int i = 0; i < 4; i++) pushed += forces.wheelForce[i];
        expectedVelocity = body.Velocity + pushed / MathF.Max(1f, body.Mass) * Time.Delta;
        expecting = true;
        blowReported = false;

        if (state.groundedWheels != reportedGrounded)
        {
            reportedGrounded = state.groundedWheels;
            hooks?.OnGroundedWheelsChanged(reportedGrounded);
        }
    }

    protected override void Update()
    {
        (ShownPosition, ShownRotation, var localPosition, var localRotation) =
            interpolator.ShownFor(Owner, body.Exists() && !body.IsKinematic);
        PlaceVisuals(localPosition, localRotation);
    }

    /// Any contact the step reported: a blow then comes through the contacts, not through the car's motion.
    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Body is null || collision.Body.IsKinematic) blowReported = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Body is null || collision.Body.IsKinematic) blowReported = true;
        Rebound(collision);
        VehicleCrash.Report(hooks, collision);
    }

    /// A car the solver stops short of a wall with its look-ahead can lose its speed with no contact reported: a
    /// sideways loss of speed the car's own forces do not explain, with something solid there, is that blow.
    private void FeelMissedBlow()
    {
        if (!expecting || blowReported) { expecting = false; return; }
        expecting = false;
        var lost = expectedVelocity - body!.Velocity;
        lost.Y = 0f;
        float speed = lost.Length();
        if (speed < MissedBlowSpeed) return;
        var towards = lost / speed;
        var centre = body.Position + Vector3.UnitY * 0.6f;
        // Cars and people report their own contacts; what is looked for here is the fixed world (walls, fences, posts).
        if (!Physics.Raycast(centre, towards, out var hit, MissedBlowReach, Physics.DefaultRayLayers & ~(1 << Layers.Vehicles)) || hit.Normal.Y > 0.6f
            || hit.Collider.AttachedBody is not null) return;
        LastImpactPoint = hit.Point;
        LastImpactNormal = hit.Normal;
        LastImpactSpeed = speed;
        float wanted = speed * ReboundShare(speed);
        float now = Vector3.Dot(body.Velocity, -towards);
        if (now < wanted) body.AddForce(-towards * (wanted - now), ForceMode.VelocityChange);
        hooks?.OnCrash(null, speed);
    }

    /// Unexplained loss of speed (m/s) taken for a blow, and how far from the car's middle (m) the obstacle is looked for.
    private const float MissedBlowSpeed = 3f, MissedBlowReach = 4.5f;

    /// Share of the closing speed a car keeps as rebound from a blow: a little at a bump, more the harder the blow.
    public static float ReboundShare(float closing) => MathF.Min(Math.Clamp(ReboundBase + ReboundPerSpeed * closing, 0f, ReboundMax), MaxReboundSpeed / MathF.Max(closing, 1e-3f));
    public const float ReboundBase = 0.06f, ReboundPerSpeed = 0.008f, ReboundMax = 0.22f, MaxReboundSpeed = 4f;

    /// Where and how hard the last blow landed: the point, the normal out of what was hit and the closing speed.
    public Vector3 LastImpactPoint { get; private set; }
    public Vector3 LastImpactNormal { get; private set; }
    public float LastImpactSpeed { get; private set; }

    /// The solver only stops a car at a wall; a real body springs back a little, and more the faster it hit (never
    /// faster than `MaxReboundSpeed`).
    private void Rebound(Collision collision)
    {
        if (!body.Exists() || body.IsKinematic) return;
        float closing = 0f;
        var normal = Vector3.Zero;
        var point = body.Position;
        // A blow reported without its points: the other side's motion towards the car stands for the normal.
        if (collision.ContactCount == 0 && collision.RelativeVelocity.LengthSquared() > 1e-4f)
        {
            closing = collision.RelativeVelocity.Length();
            normal = collision.RelativeVelocity / closing;
        }
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var c = collision.GetContact(i);
            float along = Vector3.Dot(collision.RelativeVelocity, c.Normal);
            if (along <= closing) continue;
            closing = along;
            normal = c.Normal;
            point = c.Point;
        }
        if (closing < VehicleCrash.ReportSpeed) return;
        LastImpactPoint = point;
        LastImpactNormal = normal;
        LastImpactSpeed = closing;
        // The ground under a falling car is the wheels' business, not a blow to spring back from.
        var flat = new Vector3(normal.X, 0f, normal.Z);
        if (flat.LengthSquared() < 0.25f) return;
        flat = Vector3.Normalize(flat);
        // Against a moving body the rebound is shared by the masses; a wall or a held car takes none of it, and a
        // light thing moved by code (a walker's capsule) is no wall to bounce off.
        var other = collision.Body;
        if (other.Exists() && other.IsKinematic && other.Mass < body.Mass * 0.4f) return;
        // Nor is anything that gives way to cars (a walker about to be knocked down).
        if ((collision.Collider.YieldingLayers & (1 << Owner.Layer)) != 0) return;
        float share = other.Exists() && !other.IsKinematic ? other.Mass / (other.Mass + body.Mass) : 1f;
        // A glancing blow keeps the car against the wall, sliding along it; a square one throws it back.
        float squareness = closing / MathF.Max(closing, collision.RelativeVelocity.Length());
        float wanted = closing * ReboundShare(closing) * share * squareness * squareness;
        float now = Vector3.Dot(body.Velocity, flat);
        if (now >= wanted) return;
        // A wall holds the car however it still pitches into it this step; a body that moves only springs back what
        // the blow stopped, and a car that shoved it aside drives on.
        bool moves = other.Exists() && !other.IsKinematic;
        if (moves && now < -closing * 0.5f) return;
        // Straight back through the middle: pushed at a corner, a fast blow would spin the car over.
        body.AddForce(flat * (moves ? MathF.Min(wanted - now, wanted) : wanted - now), ForceMode.VelocityChange);
    }

    /// Eases the shell's drawn lean towards what the car's cornering and its speeding up or braking ask for.
    private void Lean(Quaternion rotation, float dt)
    {
        float forwardSpeed = Vector3.Dot(body!.Velocity, Vector3.Transform(-Vector3.UnitZ, rotation));
        float yawRate = Vector3.Dot(body.AngularVelocity, Vector3.Transform(Vector3.UnitY, rotation));
        float along = dt > 0f ? (forwardSpeed - lastForwardSpeed) / dt : 0f;
        lastForwardSpeed = forwardSpeed;
        bool grounded = state!.groundedWheels > 0;
        float roll = grounded ? Math.Clamp(-forwardSpeed * yawRate * RollPerAcceleration, -MaxRoll, MaxRoll) : 0f;
        float pitch = grounded ? Math.Clamp(along * PitchPerAcceleration, -MaxPitch, MaxPitch) : 0f;
        float w = 2f * MathF.PI * LeanFrequency;
        rollRate += (w * w * (roll - shownRoll) - 2f * LeanDamping * w * rollRate) * dt;
        pitchRate += (w * w * (pitch - shownPitch) - 2f * LeanDamping * w * pitchRate) * dt;
        shownRoll = Math.Clamp(shownRoll + rollRate * dt, -MaxRoll * 1.25f, MaxRoll * 1.25f);
        shownPitch = Math.Clamp(shownPitch + pitchRate * dt, -MaxPitch * 1.25f, MaxPitch * 1.25f);
    }

    /// The drawn body's lean on its springs in degrees: roll about the car's length (positive lifts the right side,
    /// as a right-hand turn does), pitch positive with the nose up (speeding up) and negative diving (braking).
    public float ShownRoll => shownRoll;
    public float ShownPitch => shownPitch;

    /// Body and wheels in the car's frame, offset by the between-steps correction (identity when at rest).
    private void PlaceVisuals(Vector3 offset, Quaternion turn)
    {
        if (visualBody.Exists())
        {
            visualBody.LocalPosition = offset + Vector3.Transform(bodyRestPosition, turn);
            visualBody.LocalRotation = turn * MathX.Euler(shownPitch, 0f, shownRoll) * bodyRestRotation;
        }
        if (state is null) return;
        for (int i = 0; i < 4 && i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!wheel.Exists()) continue;
            ref var w = ref state.wheels[i];
            var local = attachPoints[i] - Vector3.UnitY * w.length;
            var spinAndSteer = MathX.Euler(0f, w.steerAngle, 0f) * MathX.Euler(w.spin, 0f, 0f) * wheelRestRotations[i];
            wheel.LocalPosition = offset + Vector3.Transform(local, turn);
            wheel.LocalRotation = turn * spinAndSteer;
        }
    }
}
