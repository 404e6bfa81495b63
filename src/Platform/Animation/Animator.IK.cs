using System.Numerics;

namespace Skyline.Platform;

// Inverse-kinematics goals of the animator's hands and feet, set in the IK pass and solved right after it.
public sealed partial class Animator
{
    private struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private readonly Goal[] goals = new Goal[4];

    /// Goals keep their values and weights until changed; set the weights back to 0 to let the clips rule again.
    public void SetIKPosition(AvatarIKGoal goal, Vector3 worldPosition) => goals[(int)goal].Position = worldPosition;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion worldRotation) => goals[(int)goal].Rotation = worldRotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    /// A bone of the character (null for a prop).
    public SceneObject? GetBoneTransform(HumanBone bone) => rig.Exists() ? rig.GetBone(bone) : null;

    /// World position and rotation of the hips.
    public Vector3 BodyPosition => rig.Exists() ? rig.BodyPosition : Owner.Position;
    public Quaternion BodyRotation => rig.Exists() ? rig.BodyRotation : Owner.Rotation;
    /// The point on the ground between the feet.
    public Vector3 PivotPosition => rig.Exists() ? rig.PivotPosition : Owner.Position;

    internal void SolveIK()
    {
        if (!rig.Exists()) return;
        for (int g = 0; g < goals.Length; g++)
        {
            ref var goal = ref goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
            var (upper, middle, end) = HumanBones.Limb((AvatarIKGoal)g);
            var a = rig.bones[(int)upper];
            var b = rig.bones[(int)middle];
            var c = rig.bones[(int)end];
            if (!a.Exists() || !b.Exists() || !c.Exists()) continue;
            bool leg = g <= (int)AvatarIKGoal.RightFoot;
            // Knees bend forward; elbows back, a little down and out.
            var hint = leg ? Owner.Forward
                : -Owner.Forward - Owner.Up * 0.3f + Owner.Right * (g == (int)AvatarIKGoal.RightHand ? 0.3f : -0.3f);
            if (goal.PositionWeight > 0f)
            {
                var target = Vector3.Lerp(c.Position, goal.Position, goal.PositionWeight);
                TwoBoneIK.Solve(a, b, c, target, hint);
            }
            if (goal.RotationWeight > 0f)
                c.Rotation = Quaternion.Slerp(c.Rotation, MathX.NormalizeSafe(goal.Rotation), goal.RotationWeight);
        }
    }
}
