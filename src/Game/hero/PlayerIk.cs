using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The hero's hand and foot goals in the inverse-kinematics pass; in fire mode the left hand holds the gun.
public sealed class PlayerIk : Behaviour
{
    public Animator? animator;
    public bool setLeftHandIk, setRightHandIk, setleftFootIk, setRightFootIk;
    public SceneObject? leftHandIK, rightHandIK, leftFootIK, rightFootIK;

    protected override void OnInverseKinematics(int layer)
    {
        if (!animator.Exists() || !animator.Enabled) return;
        Hand(AvatarIKGoal.LeftHand, setLeftHandIk, leftHandIK);
        Hand(AvatarIKGoal.RightHand, setRightHandIk, rightHandIK);
        Foot(AvatarIKGoal.RightFoot, setRightFootIk, rightFootIK);
        Foot(AvatarIKGoal.LeftFoot, setleftFootIk, leftFootIK);
    }

    // Goals persist until changed, so a goal whose flag is off is handed back to the animation with weight 0.
    private void Hand(AvatarIKGoal goal, bool on, SceneObject? target)
    {
        bool pinned = on && target.Exists();
        animator!.SetIKPositionWeight(goal, pinned ? 1f : 0f);
        animator.SetIKRotationWeight(goal, pinned ? 1f : 0f);
        if (!pinned) return;
        animator.SetIKPosition(goal, target!.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    private void Foot(AvatarIKGoal goal, bool on, SceneObject? target)
    {
        bool pinned = on && target.Exists();
        animator!.SetIKPositionWeight(goal, pinned ? 1f : 0f);
        if (pinned) animator.SetIKPosition(goal, target!.Position);
    }
}
