namespace Skyline.Platform;

/// Lengths and thicknesses of a humanoid body in metres. The skeleton stands in its rest pose with arms hanging
/// at the sides, legs straight down and the toes pointing forward (-Z).
public sealed class BodyProportions
{
    public string Name = "man";
    public float ankleHeight = 0.08f;
    public float lowerLeg = 0.43f;
    public float upperLeg = 0.44f;
    public float hipWidth = 0.19f;
    public float spineOffset = 0.08f;
    public float spineLength = 0.18f;
    public float chestLength = 0.26f;
    public float neckLength = 0.09f;
    public float headHeight = 0.23f;
    public float shoulderHeight = 0.21f;
    public float shoulderWidth = 0.40f;
    public float upperArm = 0.29f;
    public float lowerArm = 0.25f;
    public float handLength = 0.17f;
    public float footLength = 0.25f;

    public float hipsThickness = 0.21f;
    public float hipsBreadth = 0.33f;
    public float waistBreadth = 0.30f;
    public float chestBreadth = 0.38f;
    public float chestDepth = 0.23f;
    public float upperArmThickness = 0.105f;
    public float lowerArmThickness = 0.088f;
    public float thighThickness = 0.155f;
    public float shinThickness = 0.115f;
    public float headBreadth = 0.19f;

    /// Height of the hips joint above the soles.
    public float HipsHeight => ankleHeight + lowerLeg + upperLeg;

    /// Standing height from the soles to the top of the head.
    public float Height => HipsHeight + spineOffset + spineLength + chestLength + neckLength + headHeight;

    public static BodyProportions Man() => new();

    /// Taller and broader in the shoulders, narrow waist.
    public static BodyProportions Hero() => new()
    {
        Name = "hero",
        lowerLeg = 0.45f, upperLeg = 0.46f, spineLength = 0.19f, chestLength = 0.27f,
        shoulderWidth = 0.44f, upperArm = 0.30f, lowerArm = 0.26f,
        chestBreadth = 0.43f, chestDepth = 0.25f, waistBreadth = 0.29f, hipsBreadth = 0.32f,
        upperArmThickness = 0.118f, lowerArmThickness = 0.095f, thighThickness = 0.165f, shinThickness = 0.12f,
    };

    /// Shorter, narrower shoulders, wider hips.
    public static BodyProportions Woman() => new()
    {
        Name = "woman",
        ankleHeight = 0.075f, lowerLeg = 0.41f, upperLeg = 0.42f, hipWidth = 0.2f,
        spineLength = 0.17f, chestLength = 0.24f, neckLength = 0.09f, headHeight = 0.215f,
        shoulderHeight = 0.195f, shoulderWidth = 0.35f, upperArm = 0.27f, lowerArm = 0.23f, handLength = 0.155f,
        footLength = 0.22f,
        hipsBreadth = 0.35f, hipsThickness = 0.22f, waistBreadth = 0.26f, chestBreadth = 0.33f, chestDepth = 0.22f,
        upperArmThickness = 0.085f, lowerArmThickness = 0.072f, thighThickness = 0.15f, shinThickness = 0.1f,
        headBreadth = 0.175f,
    };
}
