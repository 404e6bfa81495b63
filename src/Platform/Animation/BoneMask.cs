/*
 * Packs a set of slots into one uint, bit n standing for slot n, so combining and testing sets are
 * single bitwise operations. Humanoid bones use their HumanBone number as the slot, while props
 * pass raw part indices through Parts. The set is immutable, so With and Without return new masks.
 */
namespace Skyline.Platform;

/// The set of animated parts a layer may write (up to 32: the humanoid bones or a prop's parts).
public readonly record struct BoneMask(uint Bits)
{
    public static readonly BoneMask All = new(uint.MaxValue);
    public static readonly BoneMask None = new(0u);

    /// Spine, chest, neck, head and both arms: the layer leaves hips and legs to the layers below.
    public static readonly BoneMask UpperBody = Of(HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    /// <summary>
    /// Includes the hips, so Pose.With also takes the other pose's hips offset under this mask.
    /// </summary>
    public static readonly BoneMask LowerBody = Of(HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg,
        HumanBone.LeftFoot, HumanBone.LeftToes, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
        HumanBone.RightToes);

    public static readonly BoneMask Arms = Of(HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm,
        HumanBone.LeftHand, HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    public static readonly BoneMask RightArm = Of(HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    public static readonly BoneMask LeftArm = Of(HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);

    public static BoneMask Of(params HumanBone[] bones)
    {
        uint bits = 0;
        // Duplicates collapse under OR, and no bones gives None; LeftShoulder (5) and LeftHand (8)
        // give 0x120.
        foreach (var b in bones) bits |= 1u << (int)b;
        return new BoneMask(bits);
    }

    public static BoneMask Parts(params int[] slots)
    {
        uint bits = 0;
        // C# uses only the low five bits of the shift count, so slots must stay within 0 to 31: 32
        // would set bit 0.
        foreach (var s in slots) bits |= 1u << s;
        return new BoneMask(bits);
    }

    public bool Contains(int slot) => (Bits & (1u << slot)) != 0;
    public bool Contains(HumanBone bone) => Contains((int)bone);
    public BoneMask With(BoneMask other) => new(Bits | other.Bits);
    public BoneMask Without(BoneMask other) => new(Bits & ~other.Bits);
}
