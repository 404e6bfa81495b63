using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Holds the rider's hands on the grips and his feet on the pegs of a motorbike that its agent moves.
public sealed class BikeAIAnimationIK : Behaviour
{
    public bool EffectIK;
    public BikeIKPoints? IkPos;
    public Animator? animator;

    protected override void OnFirstFrame() => animator = Get<Animator>();

    protected override void OnInverseKinematics(int layer)
    {
        if (!animator.Exists() || !animator.Enabled || !EffectIK) return;
        var points = IkPos.Exists() ? IkPos : null;
        BikeIKPoints.Hold(animator, AvatarIKGoal.RightHand, points?.rightHand);
        BikeIKPoints.Hold(animator, AvatarIKGoal.LeftHand, points?.leftHand);
        BikeIKPoints.Hold(animator, AvatarIKGoal.RightFoot, points?.rightFoot);
        BikeIKPoints.Hold(animator, AvatarIKGoal.LeftFoot, points?.leftFoot);
    }
}
