using System.Numerics;

namespace Skyline.Platform;

/// How far a joint may swing away from its rest direction and twist about it, in degrees (for ragdolls).
public readonly record struct JointLimit(float Swing, float TwistMin, float TwistMax);

/// The humanoid skeleton of a character: one scene object per bone under the character root, built in the rest
/// pose (every bone's local rotation is the identity), with the segment size of each bone and the mount points.
/// Renderers parented to the bones draw the body; animation and ragdolls drive the same bones.
public sealed class HumanRig : Component
{
    public SceneObject[] bones = new SceneObject[HumanBones.Count];
    public SceneObject[] attachPoints = new SceneObject[6];
    /// Width (X), length along the bone (to its child) and depth (Z) of each bone's segment.
    public Vector3[] segmentSizes = new Vector3[HumanBones.Count];
    /// Local centre of each bone's segment, in the bone's frame.
    public Vector3[] segmentCenters = new Vector3[HumanBones.Count];
    /// The hips' rest position relative to the character root.
    public Vector3 hipsRestPosition;
    public BodyProportions proportions = BodyProportions.Man();

    public SceneObject GetBone(HumanBone bone) => bones[(int)bone];
    public SceneObject GetAttachPoint(AttachPoint point) => attachPoints[(int)point];
    public Vector3 SegmentSize(HumanBone bone) => segmentSizes[(int)bone];
    public Vector3 SegmentCenter(HumanBone bone) => segmentCenters[(int)bone];

    /// World position and rotation of the hips.
    public Vector3 BodyPosition => bones[0].Position;
    public Quaternion BodyRotation => bones[0].Rotation;

    /// The point on the ground between the feet.
    public Vector3 PivotPosition
    {
        get
        {
            var mid = (GetBone(HumanBone.LeftFoot).Position + GetBone(HumanBone.RightFoot).Position) * 0.5f;
            mid.Y -= proportions.ankleHeight;
            return mid;
        }
    }

    public static JointLimit Limit(HumanBone bone) => bone switch
    {
        HumanBone.Spine or HumanBone.Chest => new(25f, -20f, 20f),
        HumanBone.Neck or HumanBone.Head => new(35f, -45f, 45f),
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => new(80f, -60f, 60f),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new(70f, -10f, 10f),
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => new(60f, -25f, 25f),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => new(70f, -5f, 5f),
        HumanBone.LeftFoot or HumanBone.RightFoot => new(30f, -10f, 10f),
        _ => new(20f, -10f, 10f),
    };

    /// Creates the bones under root in the rest pose and adds the rig to root.
    public static HumanRig Build(SceneObject root, BodyProportions p)
    {
        var rig = root.Add<HumanRig>();
        rig.proportions = p;
        float shoulderX = p.shoulderWidth * 0.5f;
        float shoulderInset = 0.045f;
        rig.hipsRestPosition = new Vector3(0, p.HipsHeight, 0);

        rig.Bone(HumanBone.Hips, rig.hipsRestPosition, new(p.hipsBreadth, 0.17f, p.hipsThickness), new(0, 0.02f, 0));
        rig.Bone(HumanBone.Spine, new(0, p.spineOffset, 0), new(p.waistBreadth, p.spineLength, p.chestDepth * 0.85f), new(0, p.spineLength * 0.5f, 0));
        rig.Bone(HumanBone.Chest, new(0, p.spineLength, 0), new(p.chestBreadth, p.chestLength, p.chestDepth), new(0, p.chestLength * 0.5f, 0));
        rig.Bone(HumanBone.Neck, new(0, p.chestLength, 0), new(0.1f, p.neckLength, 0.1f), new(0, p.neckLength * 0.5f, 0));
        rig.Bone(HumanBone.Head, new(0, p.neckLength, 0), new(p.headBreadth, p.headHeight, p.headBreadth * 1.12f), new(0, p.headHeight * 0.48f, -0.01f));
        foreach (var side in new[] { BodySide.Left, BodySide.Right })
        {
            float sx = side == BodySide.Left ? -1f : 1f;
            rig.Bone(HumanBones.Shoulder(side), new(sx * shoulderInset, p.shoulderHeight, 0), new(0.09f, shoulderX - shoulderInset, 0.09f),
                new(sx * (shoulderX - shoulderInset) * 0.5f, 0, 0));
            rig.Bone(HumanBones.UpperArm(side), new(sx * (shoulderX - shoulderInset), 0, 0), new(p.upperArmThickness, p.upperArm, p.upperArmThickness), new(0, -p.upperArm * 0.5f, 0));
            rig.Bone(HumanBones.LowerArm(side), new(0, -p.upperArm, 0), new(p.lowerArmThickness, p.lowerArm, p.lowerArmThickness), new(0, -p.lowerArm * 0.5f, 0));
            rig.Bone(HumanBones.Hand(side), new(0, -p.lowerArm, 0), new(0.045f, p.handLength, 0.085f), new(0, -p.handLength * 0.45f, 0));
            rig.Bone(HumanBones.UpperLeg(side), new(sx * p.hipWidth * 0.5f, -0.04f, 0), new(p.thighThickness, p.upperLeg, p.thighThickness), new(0, -p.upperLeg * 0.5f, 0));
            rig.Bone(HumanBones.LowerLeg(side), new(0, -p.upperLeg + 0.04f, 0), new(p.shinThickness, p.lowerLeg, p.shinThickness), new(0, -p.lowerLeg * 0.5f, 0));
            float toes = p.footLength * 0.62f;
            rig.Bone(HumanBones.Foot(side), new(0, -p.lowerLeg, 0), new(0.095f, p.ankleHeight, toes + 0.05f), new(0, -p.ankleHeight * 0.5f, -toes * 0.5f + 0.03f));
            rig.Bone(HumanBones.Toes(side), new(0, -p.ankleHeight * 0.55f, -toes), new(0.09f, p.ankleHeight * 0.8f, p.footLength - toes), new(0, -p.ankleHeight * 0.05f, -(p.footLength - toes) * 0.45f));
        }

        rig.Mount(AttachPoint.LeftHandGrip, HumanBone.LeftHand, new(0, -p.handLength * 0.55f, -0.01f));
        rig.Mount(AttachPoint.RightHandGrip, HumanBone.RightHand, new(0, -p.handLength * 0.55f, -0.01f));
        rig.Mount(AttachPoint.Back, HumanBone.Chest, new(0, p.chestLength * 0.45f, p.chestDepth * 0.5f + 0.02f));
        rig.Mount(AttachPoint.HeadTop, HumanBone.Head, new(0, p.headHeight, 0));
        rig.Mount(AttachPoint.Face, HumanBone.Head, new(0, p.headHeight * 0.45f, -p.headBreadth * 0.56f));
        rig.Mount(AttachPoint.SpineAim, HumanBone.Chest, new(0, p.chestLength * 0.6f, 0));
        return rig;
    }

    private void Bone(HumanBone bone, Vector3 localPosition, Vector3 size, Vector3 center)
    {
        var parent = bone == HumanBone.Hips ? Owner : bones[(int)HumanBones.Parent(bone)];
        var obj = SceneObject.Create(bone.ToString(), parent);
        obj.LocalPosition = localPosition;
        bones[(int)bone] = obj;
        segmentSizes[(int)bone] = size;
        segmentCenters[(int)bone] = center;
    }

    private void Mount(AttachPoint point, HumanBone bone, Vector3 localPosition)
    {
        var obj = SceneObject.Create(point.ToString(), bones[(int)bone]);
        obj.LocalPosition = localPosition;
        attachPoints[(int)point] = obj;
    }
}
