namespace Skyline.Platform;

/// The bones of the shared humanoid skeleton, in parent-before-child order.
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}

public enum BodySide { Left, Right }

/// The limbs inverse kinematics can reach with.
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// Mount points on the skeleton for held items and accessories.
public enum AttachPoint { LeftHandGrip, RightHandGrip, Back, HeadTop, Face, SpineAim }

/// Facts about the skeleton's structure: parents, sides, mirror pairs.
public static class HumanBones
{
    public const int Count = 21;

    private static readonly HumanBone[] Parents =
    [
        HumanBone.Hips, HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Neck,
        HumanBone.Chest, HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
        HumanBone.Chest, HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.Hips, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    /// The parent bone; the hips answer themselves (their parent is the character root).
    public static HumanBone Parent(HumanBone bone) => Parents[(int)bone];

    public static bool IsLeft(HumanBone bone) => bone is >= HumanBone.LeftShoulder and <= HumanBone.LeftHand
        or >= HumanBone.LeftUpperLeg and <= HumanBone.LeftToes;

    public static bool IsRight(HumanBone bone) => bone is >= HumanBone.RightShoulder and <= HumanBone.RightHand
        or >= HumanBone.RightUpperLeg and <= HumanBone.RightToes;

    /// The same bone on the other side (centre bones answer themselves).
    public static HumanBone Mirror(HumanBone bone) => bone switch
    {
        >= HumanBone.LeftShoulder and <= HumanBone.LeftHand => bone + 4,
        >= HumanBone.RightShoulder and <= HumanBone.RightHand => bone - 4,
        >= HumanBone.LeftUpperLeg and <= HumanBone.LeftToes => bone + 4,
        >= HumanBone.RightUpperLeg and <= HumanBone.RightToes => bone - 4,
        _ => bone,
    };

    public static HumanBone Shoulder(BodySide s) => s == BodySide.Left ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
    public static HumanBone UpperArm(BodySide s) => s == BodySide.Left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
    public static HumanBone LowerArm(BodySide s) => s == BodySide.Left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
    public static HumanBone Hand(BodySide s) => s == BodySide.Left ? HumanBone.LeftHand : HumanBone.RightHand;
    public static HumanBone UpperLeg(BodySide s) => s == BodySide.Left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
    public static HumanBone LowerLeg(BodySide s) => s == BodySide.Left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;
    public static HumanBone Foot(BodySide s) => s == BodySide.Left ? HumanBone.LeftFoot : HumanBone.RightFoot;
    public static HumanBone Toes(BodySide s) => s == BodySide.Left ? HumanBone.LeftToes : HumanBone.RightToes;

    /// The three bones of a limb, root first: upper arm, lower arm, hand (or upper leg, lower leg, foot).
    public static (HumanBone Upper, HumanBone Middle, HumanBone End) Limb(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        AvatarIKGoal.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        AvatarIKGoal.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        _ => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };
}
