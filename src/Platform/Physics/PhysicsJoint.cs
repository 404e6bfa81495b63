using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// A joint between the body on this object and ConnectedBody (or the world when that is unset). The anchor is a
/// point in this object's local space; limits are taken relative to the pose both bodies have when the joint is
/// first made.
public abstract class PhysicsJoint : Component
{
    public PhysicsBody? ConnectedBody { get; set; }
    public Vector3 Anchor { get; set; }
    /// The joint's main axis in this object's local space (the twist axis of a ball joint, the hinge axis).
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    private PhysicsBody? body;
    private readonly List<Constraint> constraints = [];
    private Vector3 initialLocalAnchorOnConnected;
    private Quaternion initialRelative = Quaternion.Identity;
    private bool madeOnce;
    private bool restPinned;

    protected override void OnCreated() => body = Get<PhysicsBody>();
    protected override void OnEnabled() => PhysicsWorld.Current?.AddJoint(this);
    protected override void OnDisabled() => PhysicsWorld.Current?.RemoveJoint(this);
    protected override void OnCopied() { body = null; madeOnce = restPinned; }

    /// Takes the limits relative to the pose both objects have now, whatever pose they are in when the joint is
    /// first made (a ragdoll built in its rest pose whose skeleton is animated before its first physics step).
    public void PinRestPose()
    {
        if (!ConnectedBody.Exists()) return;
        var other = ConnectedBody.Owner;
        initialLocalAnchorOnConnected = other.InverseTransformPoint(Owner.TransformPoint(Anchor));
        initialRelative = Quaternion.Inverse(other.Rotation) * Owner.Rotation;
        madeOnce = true;
        restPinned = true;
    }

    internal bool IsMade => constraints.Count > 0;

    internal void BodyRemoved(PhysicsBody removed)
    {
        if (removed == body || removed == ConnectedBody) constraints.Clear();
    }

    internal void DestroyConstraints(World world)
    {
        foreach (var c in constraints)
            if (c.IsValid) world.Remove(c);
        constraints.Clear();
    }

    /// Makes the constraints once both bodies are in the world.
    internal void EnsureConstraints(World world)
    {
        if (constraints.Count > 0) return;
        if (!body.Exists()) body = Get<PhysicsBody>();
        if (!body.Exists() || body.rigid is null) return;
        var other = ConnectedBody;
        if (other is not null && (!other.Exists() || other.rigid is null)) return;
        var b1 = other?.rigid ?? world.NullBody;
        var b2 = body.rigid;
        var anchor = Owner.TransformPoint(Anchor);
        var axis = Vector3.Normalize(Owner.TransformDirection(Axis));
        if (madeOnce && other is not null)
        {
            // Re-made after a body left and came back: rebuild against the original relative pose.
            var otherObj = other.Owner;
            anchor = otherObj.TransformPoint(initialLocalAnchorOnConnected);
        }
        else if (other is not null)
        {
            initialLocalAnchorOnConnected = other.Owner.InverseTransformPoint(anchor);
            initialRelative = Quaternion.Inverse(other.Owner.Rotation) * Owner.Rotation;
        }
        madeOnce = true;
        if (!restPinned || other is null)
        {
            Make(world, b1, b2, anchor.ToJ(), axis.ToJ(), constraints);
            return;
        }
        // The solver takes its limits from the bodies' poses at creation: make them in the pinned rest pose, then
        // put this body back where it is.
        // Kinematic bodies reach their objects' poses only during the step, so the rest pose is laid out against
        // where the connected body is in the simulation now, not where its object already is.
        var position = b2.Position;
        var orientation = b2.Orientation;
        var otherRotation = b1.Orientation.ToQ();
        anchor = b1.Position.ToV() + Vector3.Transform(initialLocalAnchorOnConnected * other.Owner.LossyScale, otherRotation);
        var restRotation = Quaternion.Normalize(otherRotation * initialRelative);
        b2.Orientation = restRotation.ToJ();
        b2.Position = (anchor - Vector3.Transform(Anchor * Owner.LossyScale, restRotation)).ToJ();
        axis = Vector3.Normalize(Vector3.Transform(Axis, restRotation));
        Make(world, b1, b2, anchor.ToJ(), axis.ToJ(), constraints);
        b2.Position = position;
        b2.Orientation = orientation;
    }

    private protected abstract void Make(World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, JVector anchor, JVector axis, List<Constraint> made);

    /// How far this body has turned from its pose relative to the connected body when the joint was made.
    public Quaternion RelativeTurn()
    {
        if (!ConnectedBody.Exists()) return Quaternion.Identity;
        var rest = ConnectedBody.Owner.Rotation * initialRelative;
        return Quaternion.Normalize(Owner.Rotation * Quaternion.Inverse(rest));
    }

    /// The angle in degrees between a local direction as this body carries it now and as it would at rest.
    private protected float TurnOf(Vector3 localDirection)
    {
        if (!ConnectedBody.Exists()) return 0f;
        var now = Owner.TransformDirection(localDirection);
        var rest = Vector3.Transform(localDirection, ConnectedBody.Owner.Rotation * initialRelative);
        return MathX.Angle(now, rest);
    }

    /// The angle in degrees the axis has swung away from its rest direction.
    public float SwingAngle() => TurnOf(Axis);
}

/// A ball-and-socket joint with a cone limit on the swing of the axis and a twist limit about it (degrees).
public sealed class BallSocketJoint : PhysicsJoint
{
    public float SwingLimit { get; set; } = 45f;
    public float TwistMin { get; set; } = -30f;
    public float TwistMax { get; set; } = 30f;

    private protected override void Make(World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, JVector anchor, JVector axis, List<Constraint> made)
    {
        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor);
        made.Add(socket);
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
        made.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(TwistMin, TwistMax));
        made.Add(twist);
    }
}

/// A hinge about the axis with limits in degrees (0 is the pose when the joint was made).
public sealed class HingeJoint : PhysicsJoint
{
    public float MinAngle { get; set; } = -90f;
    public float MaxAngle { get; set; } = 90f;

    /// How far the hinge axis has tilted away from where the connected body holds it (0 for a sound hinge).
    public float AxisDeviation() => TurnOf(Axis);

    /// The bend in degrees: how far a direction across the hinge axis has turned.
    public float BendAngle() => TurnOf(Vector3.Cross(Axis, Axis == Vector3.UnitY ? Vector3.UnitX : Vector3.UnitY));

    private protected override void Make(World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, JVector anchor, JVector axis, List<Constraint> made)
    {
        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor);
        made.Add(socket);
        var hinge = world.CreateConstraint<HingeAngle>(b1, b2);
        hinge.Initialize(axis, AngularLimit.FromDegree(MinAngle, MaxAngle));
        made.Add(hinge);
    }
}
