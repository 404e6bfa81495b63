using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// How a force call changes a body's motion.
public enum ForceMode
{
    /// Newtons, applied over one physics step.
    Force,
    /// Newton-seconds, applied at once.
    Impulse,
    /// Metres per second, applied at once whatever the mass.
    VelocityChange,
    /// Metres per second squared over one physics step, whatever the mass.
    Acceleration,
}

/// Axes a body may not move or turn along.
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetection { Discrete, Continuous }

/// A rigid body. Dynamic bodies own their object's world pose: the physics step writes it back. A kinematic body
/// follows its object's pose, which code or animation sets, and pushes dynamic bodies on the way. Colliders on the
/// object and on descendants without a body of their own make up its shape.
public sealed class PhysicsBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private BodyConstraints constraints;
    private CollisionDetection detection;
    private float friction = 0.5f;
    private float bounciness;
    private Vector3 velocity, angularVelocity;

    internal RigidBody? rigid;
    internal PhysicsWorld? world;
    internal int lastPoseVersion = -1;
    internal int depth;
    internal Vector3 stepStartVelocity;

    /// Bodies with the same non-zero group never collide with each other (the bones of one ragdoll).
    public int IgnoreGroup { get; set; }

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); if (rigid is not null) world!.ApplyMass(this); }
    }

    /// Linear drag per second: velocity shrinks by e^(-drag * t). 0 is none, 50 stops a body within a few steps, 1000 pins it.
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (rigid is not null) rigid.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.MotionChanged(this);
        }
    }

    public BodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplyConstraints(); }
    }

    public CollisionDetection CollisionDetection
    {
        get => detection;
        set { detection = value; if (rigid is not null) rigid.EnableCcd = value == CollisionDetection.Continuous; }
    }

    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (rigid is not null) rigid.Friction = friction; }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); if (rigid is not null) rigid.Restitution = bounciness; }
    }

    /// Metres per second. Writing to a kinematic body is stored and has no effect on its motion.
    public Vector3 Velocity
    {
        get => rigid is not null && !isKinematic ? rigid.Velocity.ToV() : velocity;
        set
        {
            velocity = value;
            if (rigid is null || isKinematic) return;
            rigid.Velocity = value.ToJ();
            rigid.SetActivationState(true);
        }
    }

    /// Radians per second about each world axis.
    public Vector3 AngularVelocity
    {
        get => rigid is not null && !isKinematic ? rigid.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (rigid is null || isKinematic) return;
            rigid.AngularVelocity = value.ToJ();
            rigid.SetActivationState(true);
        }
    }

    public float Speed => Velocity.Length();

    public bool IsSleeping => rigid is not null && !rigid.IsActive;
    public void Sleep() => rigid?.SetActivationState(false);
    public void WakeUp() => rigid?.SetActivationState(true);

    /// The body's position in the world as the physics sees it.
    public Vector3 Position => rigid?.Position.ToV() ?? Owner.Position;

    /// Velocity of the body's material at a world point.
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddLinear(ToImpulse(force, mode));

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var impulse = ToImpulse(force, mode);
        if (rigid is null || isKinematic) { AddLinear(impulse); return; }
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        rigid.ApplyImpulse(in j, in p);
    }

    /// Spins the body. Force and Impulse act through its inertia (a heavier or wider body turns less); VelocityChange
    /// and Acceleration (over one step) change the angular velocity by the given radians per second whatever the
    /// body's mass and shape, as their linear forms ignore the mass.
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (rigid is null || isKinematic) return;
        if (mode is ForceMode.VelocityChange or ForceMode.Acceleration)
        {
            var change = mode == ForceMode.VelocityChange ? torque : torque * Clock.FixedStep;
            rigid.AngularVelocity += change.ToJ();
            rigid.SetActivationState(true);
            return;
        }
        var impulse = mode == ForceMode.Force ? torque * Clock.FixedStep : torque;
        var inverse = JMatrix.CreateFromQuaternion(rigid.Orientation);
        var localInverseInertia = rigid.InverseInertia;
        // World inverse inertia = R * I^-1 * R^T.
        var local = JVector.TransposedTransform(impulse.ToJ(), inverse);
        var scaled = JVector.Transform(local, localInverseInertia);
        var delta = JVector.Transform(scaled, inverse);
        rigid.AngularVelocity += delta;
        rigid.SetActivationState(true);
    }

    private Vector3 ToImpulse(Vector3 amount, ForceMode mode) => mode switch
    {
        ForceMode.Force => amount * Clock.FixedStep,
        ForceMode.Impulse => amount,
        ForceMode.VelocityChange => amount * mass,
        _ => amount * (Clock.FixedStep * mass),
    };

    private void AddLinear(Vector3 impulse)
    {
        if (isKinematic) return;
        if (rigid is null) { velocity += impulse / mass; return; }
        rigid.Velocity += (impulse / mass).ToJ();
        rigid.SetActivationState(true);
    }

    internal void ApplyDamping()
    {
        if (rigid is null) return;
        float step = Clock.FixedStep / world!.Substeps;
        rigid.Damping = (Damp(drag, step), Damp(angularDrag, step));
    }

    // The library damps by a factor per substep; turn the per-second drag into that factor.
    private static float Damp(float perSecond, float step) => Math.Clamp(1f - MathF.Exp(-perSecond * step), 0f, 1f);

    internal void ApplyConstraints()
    {
        if (rigid is null) return;
        var allowed = MotionAxes.All;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((constraints & BodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((constraints & BodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((constraints & BodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        rigid.AllowedMotion = allowed;
    }

    /// Copies every setting onto a freshly made library body.
    internal void ApplyAll()
    {
        if (rigid is null) return;
        rigid.AffectedByGravity = useGravity;
        rigid.EnableCcd = detection == CollisionDetection.Continuous;
        rigid.Friction = friction;
        rigid.Restitution = bounciness;
        ApplyDamping();
        ApplyConstraints();
        if (!isKinematic)
        {
            rigid.Velocity = velocity.ToJ();
            rigid.AngularVelocity = angularVelocity.ToJ();
        }
    }

    /// Remembers the motion when leaving the world so that re-entering resumes it.
    internal void CaptureMotion()
    {
        if (rigid is null || isKinematic) return;
        velocity = rigid.Velocity.ToV();
        angularVelocity = rigid.AngularVelocity.ToV();
    }

    protected override void OnEnabled() => PhysicsWorld.Current?.AddBody(this);
    protected override void OnDisabled() => world?.RemoveBody(this);

    protected override void OnCopied() { rigid = null; world = null; lastPoseVersion = -1; }
}
