using System.Numerics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

public enum RagdollShape { Capsule, Box, Sphere }
public enum RagdollJoint { None, Ball, Hinge }

/// One bone of a ragdoll as a rig describes it. The bone's object origin is its joint with the parent bone; the
/// shape runs from there along Axis (bone-local).
public sealed class RagdollBoneSetup
{
    public required SceneObject Bone { get; init; }
    /// Index of the parent bone in the same list; -1 for the root (the pelvis).
    public int Parent { get; init; } = -1;
    public RagdollShape Shape { get; init; } = RagdollShape.Capsule;
    /// Bone-local direction the bone extends in (towards its child).
    public Vector3 Axis { get; init; } = Vector3.UnitY;
    /// Length along Axis (capsule height, box depth); radius of a capsule or sphere; box width and thickness.
    public float Length { get; init; } = 0.4f;
    public float Radius { get; init; } = 0.08f;
    public Vector3 BoxSize { get; init; }
    public float Mass { get; init; } = 3f;
    public RagdollJoint Joint { get; init; } = RagdollJoint.Ball;
    /// Ball joint: swing cone half angle and twist range about Axis, degrees.
    public float SwingLimit { get; init; } = 40f;
    public float TwistMin { get; init; } = -20f;
    public float TwistMax { get; init; } = 20f;
    /// Hinge joint: bone-local hinge axis and range, degrees.
    public Vector3 HingeAxis { get; init; } = Vector3.UnitX;
    public float HingeMin { get; init; } = 0f;
    public float HingeMax { get; init; } = 120f;
}

/// The physical stand-in of a skeleton: a body, a collider tagged "Ragdoll" and a joint per bone. While off, the
/// bodies are kinematic and follow the animated bones with their colliders disabled; switched on, the bodies are
/// dynamic and write their poses back into the bones.
public sealed class Ragdoll : Component
{
    public const string BoneTag = "Ragdoll";

    internal readonly List<PhysicsBody> bodies = [];
    internal readonly List<Collider> colliders = [];
    internal readonly List<PhysicsJoint> joints = [];

    /// A ragdoll is put to sleep once, for RestSeconds, its heavy bodies (a tenth of its mass or more) have stayed
    /// within RestDrift of where they were and its light ones within LimbRestDrift. Left awake, a light limb pressed
    /// between its joint limit and the ground rocks and creeps a few centimetres a second for many seconds. Drift
    /// rather than speed: a trembling limb is fast but goes nowhere. Anything that moves a body (a force, a set
    /// velocity, a dynamic body running into it) wakes it again.
    public const float RestDrift = 0.02f, LimbRestDrift = 0.08f, RestSeconds = 0.5f;
    private const float HeavyShare = 0.1f;

    private float stillSeconds;
    private bool anchored;
    private Vector3[] restAnchors = [];
    private Vector3[] lastPositions = [], previousPositions = [];
    private Quaternion[] lastRotations = [], previousRotations = [];
    private int samples;

    public bool IsOn { get; private set; }

    /// Whether the ragdoll is on and its bodies sleep.
    public bool IsResting
    {
        get
        {
            if (!IsOn || bodies.Count == 0) return false;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].Exists() && !bodies[i].IsSleeping) return false;
            return true;
        }
    }

    /// Whether the object is one of this ragdoll's bones.
    public bool HasBone(SceneObject bone)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Exists() && bodies[i].Owner == bone) return true;
        return false;
    }
    public IReadOnlyList<PhysicsBody> Bodies => bodies;
    public IReadOnlyList<Collider> Colliders => colliders;
    public IReadOnlyList<PhysicsJoint> Joints => joints;

    /// Turns the ragdoll on (bones fall under physics, keeping the speed the animation gave them) or off (bones
    /// follow the animation again). While off the bodies are out of the physics world altogether: the colliders are
    /// off, so nothing would meet them, and a crowd's idle bones would otherwise cost a body each every step.
    public void SetOn(bool on)
    {
        if (IsOn == on) return;
        IsOn = on;
        anchored = false;
        if (!on) samples = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.Exists()) continue;
            if (on)
            {
                var (velocity, angular) = TrackedVelocity(i);
                body.IsKinematic = false;
                body.Velocity = velocity;
                body.AngularVelocity = angular;
                body.Enabled = true;
                if (colliders[i].Exists()) colliders[i].Enabled = true;
            }
            else
            {
                if (colliders[i].Exists()) colliders[i].Enabled = false;
                body.IsKinematic = true;
                body.Enabled = false;
            }
        }
    }

    /// Called at the start of each physics step while off: remembers where the animated bones were over the last two
    /// steps, which gives the speed they fall on with.
    internal void Track()
    {
        if (lastPositions.Length != bodies.Count)
        {
            lastPositions = new Vector3[bodies.Count];
            previousPositions = new Vector3[bodies.Count];
            lastRotations = new Quaternion[bodies.Count];
            previousRotations = new Quaternion[bodies.Count];
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].Exists()) continue;
            var bone = bodies[i].Owner;
            previousPositions[i] = lastPositions[i];
            previousRotations[i] = lastRotations[i];
            lastPositions[i] = bone.Position;
            lastRotations[i] = bone.Rotation;
        }
        if (samples < 2) samples++;
    }

    private (Vector3 Velocity, Vector3 Angular) TrackedVelocity(int i)
    {
        if (samples < 2 || i >= lastPositions.Length) return (Vector3.Zero, Vector3.Zero);
        float dt = Clock.FixedStep;
        var velocity = (lastPositions[i] - previousPositions[i]) / dt;
        var delta = Quaternion.Normalize(lastRotations[i] * Quaternion.Inverse(previousRotations[i]));
        if (delta.W < 0) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-6f) return (velocity, Vector3.Zero);
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return (velocity, new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt));
    }

    /// Called after each physics step while on: lets the bodies sleep once none has drifted from where it was
    /// RestSeconds ago. Drift rather than speed: a trembling limb is fast but goes nowhere.
    internal void Settle(float dt)
    {
        if (restAnchors.Length != bodies.Count) restAnchors = new Vector3[bodies.Count];
        float totalMass = 0f;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Exists()) totalMass += bodies[i].Mass;
        bool awake = false, drifted = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.Exists()) continue;
            var rigid = body.rigid;
            if (rigid is null || body.IsKinematic) { anchored = false; return; }
            if (rigid.IsActive) awake = true;
            float limit = body.Mass >= HeavyShare * totalMass ? RestDrift : LimbRestDrift;
            if (Vector3.DistanceSquared(rigid.Position.ToV(), restAnchors[i]) > limit * limit) drifted = true;
        }
        if (!awake) { anchored = false; return; }
        if (!anchored || drifted)
        {
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].Exists() && bodies[i].rigid is { } rigid) restAnchors[i] = rigid.Position.ToV();
            anchored = true;
            stillSeconds = 0f;
            return;
        }
        stillSeconds += dt;
        if (stillSeconds < RestSeconds) return;
        anchored = false;
        // Still motion would keep the library from letting the island sleep.
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].Exists() || bodies[i].rigid is not { } rigid) continue;
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            rigid.SetActivationState(false);
        }
    }

    protected override void OnEnabled() => PhysicsWorld.Current?.AddRagdoll(this);
    protected override void OnDisabled() { samples = 0; PhysicsWorld.Current?.RemoveRagdoll(this); }

    /// Pushes every bone (a hit that knocks the body down).
    public void AddImpulseToAll(Vector3 velocityChange)
    {
        foreach (var b in bodies)
            if (b.Exists()) b.AddForce(velocityChange, ForceMode.VelocityChange);
    }
}

/// Builds a ragdoll from a rig's bone list.
public static class RagdollBuilder
{
    private static int nextGroup = 1;
    private const float RestingDrag = 0.2f;

    /// Numbers ragdolls from 1 again (a fresh process state), so a run's groups do not depend on what ran before.
    internal static void ResetGroups() => nextGroup = 1;
    private const float RestingAngularDrag = 3f;

    /// Adds bodies, colliders and joints to the bones and a Ragdoll component to `root`; everything starts off.
    public static Ragdoll Build(SceneObject root, IReadOnlyList<RagdollBoneSetup> bones)
    {
        var ragdoll = root.Get<Ragdoll>() ?? root.Add<Ragdoll>();
        int group = Interlocked.Increment(ref nextGroup);
        var made = new PhysicsBody[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var setup = bones[i];
            if (setup.Parent >= i) throw new ArgumentException($"Bone {i} must come after its parent.", nameof(bones));
            var bone = setup.Bone;
            bone.Tag = Ragdoll.BoneTag;

            var collider = AddShape(bone, setup);
            collider.Enabled = false;

            var body = bone.Add<PhysicsBody>();
            body.IsKinematic = true;
            body.Enabled = false;
            body.Mass = setup.Mass;
            body.IgnoreGroup = group;
            // Enough damping that a body lying on the ground comes to rest instead of trembling in its limits.
            body.Drag = RestingDrag;
            body.AngularDrag = RestingAngularDrag;
            made[i] = body;
            ragdoll.bodies.Add(body);
            ragdoll.colliders.Add(collider);

            if (setup.Parent < 0 || setup.Joint == RagdollJoint.None) continue;
            PhysicsJoint joint;
            if (setup.Joint == RagdollJoint.Hinge)
            {
                var hinge = bone.Add<HingeJoint>();
                hinge.Axis = setup.HingeAxis;
                hinge.MinAngle = setup.HingeMin;
                hinge.MaxAngle = setup.HingeMax;
                joint = hinge;
            }
            else
            {
                var ball = bone.Add<BallSocketJoint>();
                ball.Axis = setup.Axis;
                ball.SwingLimit = setup.SwingLimit;
                ball.TwistMin = setup.TwistMin;
                ball.TwistMax = setup.TwistMax;
                joint = ball;
            }
            joint.ConnectedBody = made[setup.Parent];
            joint.Anchor = Vector3.Zero;
            // The limits belong to the pose the rig describes, not to whatever pose the first physics step finds.
            joint.PinRestPose();
            ragdoll.joints.Add(joint);
        }
        if (root.TryGet<Animator>(out var animator)) animator.BindRagdoll(ragdoll);
        return ragdoll;
    }

    private static Collider AddShape(SceneObject bone, RagdollBoneSetup setup)
    {
        var axis = setup.Axis.LengthSquared() > 0 ? Vector3.Normalize(setup.Axis) : Vector3.UnitY;
        var center = axis * (setup.Length * 0.5f);
        switch (setup.Shape)
        {
            case RagdollShape.Sphere:
            {
                var s = bone.Add<SphereCollider>();
                s.Radius = setup.Radius;
                s.Center = center;
                return s;
            }
            case RagdollShape.Box:
            {
                var b = bone.Add<BoxCollider>();
                var size = setup.BoxSize == Vector3.Zero ? new Vector3(setup.Radius * 2f) : setup.BoxSize;
                b.Size = Vector3.Abs(axis) * setup.Length + (Vector3.One - Vector3.Abs(axis)) * size;
                b.Center = center;
                return b;
            }
            default:
            {
                var c = bone.Add<CapsuleCollider>();
                c.Radius = setup.Radius;
                c.Height = MathF.Max(setup.Length, setup.Radius * 2f);
                var a = Vector3.Abs(axis);
                c.Axis = a.X >= a.Y && a.X >= a.Z ? CapsuleAxis.X : a.Z >= a.Y ? CapsuleAxis.Z : CapsuleAxis.Y;
                c.Center = center;
                return c;
            }
        }
    }
}
