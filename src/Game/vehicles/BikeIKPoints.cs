using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// The four points a rider's hands and feet hold on a motorbike: the grips and the pegs. A component (on the bike's
/// "IKPoints" object) so that a copied bike's riders hold their own bike's points.
public sealed class BikeIKPoints : Component
{
    public SceneObject? rightHand, leftHand, rightFoot, leftFoot;

    /// Puts a hand or foot on its point with full weight; a point that is not there leaves the limb to the
    /// animation (weight 0) rather than pulling it to wherever the goal was last.
    public static void Hold(Animator animator, AvatarIKGoal goal, SceneObject? target)
    {
        float weight = target.Exists() ? 1f : 0f;
        animator.SetIKPositionWeight(goal, weight);
        animator.SetIKRotationWeight(goal, weight);
        if (!target.Exists()) return;
        animator.SetIKPosition(goal, target!.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }

    public static void Release(Animator animator, AvatarIKGoal goal)
    {
        animator.SetIKPositionWeight(goal, 0f);
        animator.SetIKRotationWeight(goal, 0f);
    }
}
