using System.Numerics;

namespace Skyline.Platform;

/// Where to draw something whose pose is computed at the fixed physics step: between the pose before the last step
/// and the current one, by the share of a step that game time has run past it. Without it a body moving at 20 m/s
/// visibly jumps 0.4 m a step whenever frames and steps do not line up. A value, so that copies of a behaviour
/// holding one each get their own.
public struct StepInterpolator
{
    /// A jump further than this in one step is a teleport: it is drawn at once, not slid over.
    public const float TeleportDistance = 2f;

    private Vector3 beforeStepPosition;
    private Quaternion beforeStepRotation;

    /// Forgets the motion: the pose is drawn as it is (start points, teleports).
    public void Reset(Vector3 position, Quaternion rotation)
    {
        beforeStepPosition = position;
        beforeStepRotation = rotation;
    }

    /// Call at the start of every physics step with the pose the step starts from.
    public void BeforeStep(Vector3 position, Quaternion rotation) => Reset(position, rotation);

    /// Share of a step between the last step and now, 0 to 1: the game time not yet consumed by physics steps,
    /// always less than one step, since no frame outruns physics.
    public readonly float Alpha()
    {
        var clock = Engine.Current!.Clock;
        double leftover = clock.GameTime - clock.PhysicsTime;
        return Math.Clamp((float)(leftover / Clock.FixedStep), 0f, 1f);
    }

    /// The pose to draw for a body now at (position, rotation).
    public (Vector3 Position, Quaternion Rotation) Shown(Vector3 position, Quaternion rotation)
    {
        if (beforeStepRotation == default ||
            Vector3.DistanceSquared(position, beforeStepPosition) > TeleportDistance * TeleportDistance)
            Reset(position, rotation);
        float alpha = Alpha();
        return (Vector3.Lerp(beforeStepPosition, position, alpha), MathX.Slerp(beforeStepRotation, rotation, alpha));
    }

    /// The shown pose expressed in the frame of the current pose: a local offset for a child drawn in its place.
    public (Vector3 LocalPosition, Quaternion LocalRotation) ShownLocal(Vector3 position, Quaternion rotation)
    {
        var (shownPosition, shownRotation) = Shown(position, rotation);
        var inverse = Quaternion.Inverse(rotation);
        return (Vector3.Transform(shownPosition - position, inverse), inverse * shownRotation);
    }

    /// The drawn pose of an object that is interpolated only while `moving` (a dynamic body; a kinematic or missing
    /// one is drawn where it stands): in the world, and as an offset from the object's current pose.
    public (Vector3 Position, Quaternion Rotation, Vector3 LocalPosition, Quaternion LocalRotation) ShownFor(SceneObject owner, bool moving)
    {
        var (localPosition, localRotation) = moving
            ? ShownLocal(owner.Position, owner.Rotation)
            : (Vector3.Zero, Quaternion.Identity);
        return (owner.Position + Vector3.Transform(localPosition, owner.Rotation), owner.Rotation * localRotation,
            localPosition, localRotation);
    }
}
