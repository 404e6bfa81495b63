using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.People;

/// One ragdoll bone's share of a get-up: while running it pulls the bone onto the same bone of the animation-only
/// copy every physics step, and counts its remaining ragdoll share down so the character knows when it stands.
public sealed class RagdollBodyPartsToBlend : Behaviour
{
    /// Pull per second of the follow: 13.5 gives about a quarter of the way per 0.02 s step.
    private const float FollowRate = 13.5f;

    public float m_controlRegain = 0.7f;
    public float m_defaultControlRegain;
    public float m_blend = 1f;
    public HumanBone m_animBone;
    public Animator? m_animator;
    public float m_blendSpeed = 0.2f;
    public bool runNow;
    public bool externalRunNow = true;
    public float delayInBlending;
    public bool shouldPerformRotation, shouldPerformMovement;
    public bool freezeRotationAtXandZ, freezeRotationAtX, freezeRotationAtY, freezeRotationAtZ, freezRotationAll;

    private PhysicsBody? body;

    protected override void OnCreated() => body = Get<PhysicsBody>();

    protected override void OnFirstFrame() => m_defaultControlRegain = m_controlRegain;

    protected override void Update()
    {
        if (!runNow || delayInBlending > 0f || m_blend <= 0f) return;
        m_blend = Math.Clamp(m_blend - m_controlRegain * Time.Delta, 0f, 1f);
    }

    protected override void PhysicsStep()
    {
        if (!runNow || !externalRunNow) return;
        if (delayInBlending > 0f)
        {
            delayInBlending -= Time.Delta;
            return;
        }
        var target = m_animator.Exists() && m_animator.Rig.Exists() ? m_animator.Rig.GetBone(m_animBone) : null;
        if (target is null) return;
        float t = Math.Clamp(Time.Delta * FollowRate, 0f, 1f);
        Owner.SetPositionAndRotation(Vector3.Lerp(Owner.Position, target.Position, t), Quaternion.Slerp(Owner.Rotation, target.Rotation, t));
        if (!body.Exists()) return;
        // The bone stays a dynamic body while it follows (it still meets the ground and whoever stands there), but a
        // body moved by code keeps its velocity: left alone, gravity would build a fall speed the pull fights every
        // step, and the body would shake and sink.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Constraints = Locks();
    }

    private BodyConstraints Locks()
    {
        if (freezeRotationAtXandZ) return BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        if (freezeRotationAtX) return BodyConstraints.FreezeRotationX;
        if (freezeRotationAtY) return BodyConstraints.FreezeRotationY;
        if (freezeRotationAtZ) return BodyConstraints.FreezeRotationZ;
        if (freezRotationAll) return BodyConstraints.FreezeRotation;
        return BodyConstraints.None;
    }
}
