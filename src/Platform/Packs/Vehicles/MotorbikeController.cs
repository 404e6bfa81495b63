using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// A motorbike that balances itself: a dynamic body on two sphere-cast wheels. Each physics step it casts the wheels,
/// runs the bike's pure step (`MotorbikeDynamics`) and hands the forces to the body; each frame it draws `visual`
/// (the frame, the rider's seat and the wheels) between the last two physics poses, leaned into the turn, with the
/// fork steering and the wheels spinning. Riders speak to it through its inputs; `Speed` is in km/h.
public sealed class MotorbikeController : Behaviour
{
    /// Front and rear wheel objects under `visual`; their template positions are the wheel centres at rest.
    public SceneObject? frontWheel, rearWheel;
    /// Turns about its own up axis (the steering head) with the fork.
    public SceneObject? fork;
    /// Everything drawn: leaned, steered and slid between physics poses. A child of the bike at its origin.
    public SceneObject? visual;
    public MotorbikeSpec tuning = new();
    public IVehicleHooks? hooks;
    /// What the wheels stand on.
    public int groundMask = Physics.DefaultRayLayers;

    private PhysicsBody? body;
    private MotorbikeState? state;
    private readonly MotorbikeForces forces = new();
    private readonly WheelContact[] contacts = new WheelContact[2];
    private readonly Vector3[] attachPoints = new Vector3[2];
    private readonly Quaternion[] wheelRestRotations = new Quaternion[2];
    private readonly List<RayHit> hits = [];
    private Quaternion forkRestRotation = Quaternion.Identity;
    private Vector3 visualRestPosition;
    private Quaternion visualRestRotation = Quaternion.Identity;
    private float wheelBase = 1.4f;
    private StepInterpolator interpolator;
    private float steerInput, throttleInput;
    private int reportedGrounded = -1;

    /// -1 (left) to 1 (right).
    public float SteerInput { get => steerInput; set => steerInput = Signed(value); }
    /// -1 (backwards) to 1.
    public float ThrottleInput { get => throttleInput; set => throttleInput = Signed(value); }
    public bool BrakeInput { get; set; }
    /// Set by the rider when he comes off: nobody holds the bike up any more and it falls. Clearing it does not
    /// stand a fallen bike up again.
    public bool Crash { get; set; }

    public PhysicsBody? Body => body;
    public SceneObject? FrontWheel => frontWheel;
    public MotorbikeState? State => state;
    /// Kilometres an hour, whichever way the bike moves.
    public float Speed => body.Exists() ? body.Velocity.Length() * MotorbikeSpec.SpeedUnitPerMetrePerSecond : 0f;
    /// Metres a second along the bike's heading, negative backwards.
    public float ForwardSpeed => state?.forwardSpeed ?? 0f;
    public bool Grounded => state?.Grounded ?? false;
    public int Gear => state?.gear ?? 0;
    public bool MovingBackwards => state?.movingBackwards ?? false;
    /// Degrees leaned into the turn (positive right), the fork's angle (positive right) and the frame's own roll.
    public float Lean => state?.lean ?? 0f;
    public float ForkAngle => state?.forkAngle ?? 0f;
    public float FrameRoll => state?.frameRoll ?? 0f;
    public float WheelBase => wheelBase;

    /// The bike's pose as it is drawn this frame: what a camera should follow.
    public Vector3 ShownPosition { get; private set; }
    public Quaternion ShownRotation { get; private set; } = Quaternion.Identity;

    /// Sets all three riding inputs at once (clamped).
    public void SetInput(float throttle, bool brake, float steer)
    {
        ThrottleInput = throttle;
        BrakeInput = brake;
        SteerInput = steer;
    }

    protected override void OnCreated()
    {
        body = Owner.Get<PhysicsBody>();
        if (body.Exists()) tuning.mass = body.Mass;
        if (!(tuning.wheelRadius > 0f)) tuning.wheelRadius = 0.31f;
        state = new MotorbikeState(tuning.RestLength);
        SceneObject?[] wheels = [frontWheel, rearWheel];
        for (int i = 0; i < 2; i++)
        {
            if (!wheels[i].Exists()) continue;
            attachPoints[i] = Owner.InverseTransformPoint(wheels[i]!.Position) + Vector3.UnitY * tuning.RestLength;
            wheelRestRotations[i] = wheels[i]!.LocalRotation;
        }
        if (frontWheel.Exists() && rearWheel.Exists()) wheelBase = MathF.Max(0.3f, Vector3.Distance(attachPoints[0], attachPoints[1]));
        if (fork.Exists()) forkRestRotation = fork.LocalRotation;
        if (visual.Exists())
        {
            visualRestPosition = visual.LocalPosition;
            visualRestRotation = visual.LocalRotation;
        }
        interpolator.Reset(Owner.Position, Owner.Rotation);
        ShownPosition = Owner.Position;
        ShownRotation = Owner.Rotation;
    }

    protected override void OnEnabled() => interpolator.Reset(Owner.Position, Owner.Rotation);

    protected override void PhysicsStep()
    {
        interpolator.BeforeStep(Owner.Position, Owner.Rotation);
        if (!body.Exists() || state is null || body.IsKinematic) return;
        body.CollisionDetection = hooks?.IsPlayerDriving == true ? CollisionDetection.Continuous : CollisionDetection.Discrete;
        if (Crash && !state.crashed) HandLeanToFrame();

        var rotation = Owner.Rotation;
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        for (int i = 0; i < 2; i++)
        {
            var wheel = i == 0 ? frontWheel : rearWheel;
            contacts[i] = default;
            if (!wheel.Exists()) continue;
            var attach = Owner.Position + Vector3.Transform(attachPoints[i], rotation);
            contacts[i] = WheelCast.Cast(attach, down, tuning.wheelRadius, tuning.suspensionLength, groundMask, body, hits);
        }

        var frame = new BodyFrame(body.Position, rotation, body.Velocity, body.AngularVelocity);
        var command = new MotorbikeCommand(throttleInput, BrakeInput, steerInput, Crash);
        MotorbikeDynamics.Step(tuning, command, state, frame, contacts, wheelBase, forces, Time.Delta);
        for (int i = 0; i < 2; i++)
            if (forces.wheelForce[i] != Vector3.Zero) body.AddForceAtPosition(forces.wheelForce[i], forces.wheelPoint[i]);
        if (forces.bodyForce != Vector3.Zero) body.AddForce(forces.bodyForce);
        if (forces.fallForce != Vector3.Zero) body.AddForceAtPosition(forces.fallForce, forces.fallPoint);
        if (forces.angularAcceleration != Vector3.Zero) body.AddTorque(forces.angularAcceleration, ForceMode.Acceleration);

        int grounded = (state.grounded[0] ? 1 : 0) + (state.grounded[1] ? 1 : 0);
        if (grounded != reportedGrounded)
        {
            reportedGrounded = grounded;
            hooks?.OnGroundedWheelsChanged(grounded);
        }
    }

    // The drawn lean becomes the frame's own roll, so the bike falls from where it was shown, not from upright.
    private void HandLeanToFrame()
    {
        if (MathF.Abs(state!.lean) < 0.01f) return;
        var forward = Owner.Forward;
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() < 1e-6f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(heading), state.lean * MathX.Deg2Rad);
        var velocity = body!.Velocity;
        var angular = body.AngularVelocity;
        Owner.Rotation = turn * Owner.Rotation;
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        state.frameRoll += state.lean;
        float side = state.lean;
        state.lean = 0f;
        state.leanRate = 0f;
        state.fallSide = side < 0f ? -1f : 1f;
        state.crashed = true;
        interpolator.Reset(Owner.Position, Owner.Rotation);
    }

    protected override void Update()
    {
        (ShownPosition, ShownRotation, var localPosition, var localRotation) =
            interpolator.ShownFor(Owner, body.Exists() && !body.IsKinematic);
        PlaceVisuals(localPosition, localRotation);
    }

    protected override void OnCollisionEnter(Collision collision) => VehicleCrash.Report(hooks, collision);

    private void PlaceVisuals(Vector3 offset, Quaternion turn)
    {
        if (state is null) return;
        // Lean about the tyres' line (the bike's origin is on the ground under it): negative roll leans right.
        var lean = MathX.Euler(0f, 0f, -state.lean);
        if (visual.Exists())
        {
            visual.LocalPosition = offset + Vector3.Transform(visualRestPosition, turn);
            visual.LocalRotation = turn * lean * visualRestRotation;
        }
        if (fork.Exists()) fork.LocalRotation = forkRestRotation * MathX.Euler(0f, -state.forkAngle, 0f);
        for (int i = 0; i < 2; i++)
        {
            var wheel = i == 0 ? frontWheel : rearWheel;
            if (!wheel.Exists()) continue;
            var steer = i == 0 ? MathX.Euler(0f, -state.forkAngle, 0f) : Quaternion.Identity;
            wheel.LocalRotation = steer * MathX.Euler(state.spin[i], 0f, 0f) * wheelRestRotations[i];
        }
    }

    private static float Signed(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
