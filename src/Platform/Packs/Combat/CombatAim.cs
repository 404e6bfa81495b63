using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// Turns the spine, then the arms, towards the aim point after the animation has posed them, within limits so the
/// body never folds over.
public sealed class CombatAim : Behaviour
{
    public SceneObject? spine;
    public SceneObject?[] arms = [];
    public float maxSpineDegrees = 60f, maxArmDegrees = 30f;
    /// Where to aim; nothing leaves the pose to the animation.
    public Vector3? aimPoint;

    protected override void AfterAnimation()
    {
        if (aimPoint is not { } at) return;
        if (spine.Exists()) Turn(spine, at, spine.Position + Vector3.UnitY * 0.3f, maxSpineDegrees);
        foreach (var arm in arms)
            if (arm.Exists()) Turn(arm, at, arm.Position, maxArmDegrees);
    }

    /// Turns a bone so the body's forward at that bone points from its origin to the target, at most by limit.
    private void Turn(SceneObject bone, Vector3 target, Vector3 from, float limit)
    {
        var to = target - from;
        if (to.LengthSquared() < 1e-6f) return;
        var forward = Owner.Forward;
        var turn = MathX.FromToRotation(forward, Vector3.Normalize(to));
        var limited = MathX.RotateTowards(Quaternion.Identity, turn, limit);
        bone.Rotation = limited * bone.Rotation;
    }
}
