using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// A struck walker's head (a blow high up) or upper body (a blow lower down) snapping away from the blow after
/// animation, for a moment, on top of whatever his animation plays.
public sealed class BlowSnap : Behaviour
{
    public const float Degrees = 24f, Seconds = 0.28f;
    /// Above this height over his feet a blow is to the head.
    public const float HeadHeight = 1.4f;

    private SceneObject? head, chest, bone;
    private Ragdoll? ragdoll;
    private Vector3 axis;
    private float left;

    protected override void OnCreated()
    {
        var rig = Owner.GetInChildren<HumanRig>();
        if (rig is not null)
        {
            head = rig.GetBone(HumanBone.Head);
            chest = rig.GetBone(HumanBone.Chest);
        }
        ragdoll = Owner.Get<Ragdoll>();
    }

    /// Whether the snap still plays.
    public bool IsSnapping => left > 0f;

    public void Snap(Vector3 point, Vector3 along)
    {
        bone = point.Y - Owner.Position.Y > HeadHeight ? head : chest;
        along.Y = 0f;
        if (!bone.Exists() || along.LengthSquared() < 1e-6f) return;
        // Turned about the level axis across the blow, so the top goes the way the blow went.
        axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(along)));
        left = Seconds;
    }

    protected override void AfterAnimation()
    {
        // Stopped time poses nothing afresh, and a turn added on top of last frame's would wind the bone round.
        if (left <= 0f || !bone.Exists() || Time.Delta <= 0f) return;
        left -= Time.Delta;
        if (ragdoll.Exists() && ragdoll.IsOn) { left = 0f; return; }
        float k = Math.Clamp(left / Seconds, 0f, 1f);
        // Out at once, back easing in.
        float angle = Degrees * k * k * MathX.Deg2Rad;
        var local = Vector3.Transform(axis, Quaternion.Inverse(bone!.Rotation));
        bone.LocalRotation = bone.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(local), angle);
    }
}
