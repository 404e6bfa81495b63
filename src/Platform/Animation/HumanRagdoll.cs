using System.Numerics;

namespace Skyline.Platform;

/// Turns a humanoid rig into a ragdoll: boxes for the pelvis, waist, chest, arms and feet (a box lies still where a
/// capsule would roll about its length), a ball for the head, capsules for the legs, ball joints within the rig's limits and hinges at the elbows and knees. Shoulders, neck, hands and
/// toes ride on their parent bone's body. Build it in the rest pose (right after the rig).
public static class HumanRagdoll
{
    /// The bones that get a body, parents first.
    public static readonly HumanBone[] Bones =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    /// Share of a 70 kg body per bone, in the order of Bones.
    private static readonly float[] MassShare = [0.16f, 0.11f, 0.17f, 0.07f, 0.035f, 0.025f, 0.035f, 0.025f, 0.11f, 0.055f, 0.015f, 0.11f, 0.055f, 0.015f];
    private const float BodyMass = 70f;
    /// Cloth and skin on pavement: a body that hits the ground scrapes to a stop instead of sliding on.
    private const float Friction = 0.9f;
    private const float EndPieceAngularDrag = 8f;

    /// Knees fold back and elbows forward about the bone's X axis (degrees, 0 straight).
    private const float KneeBend = -135f, ElbowBend = 145f, Overstretch = 3f;

    /// The bone setups for a rig (what RagdollBuilder takes).
    public static List<RagdollBoneSetup> Describe(HumanRig rig)
    {
        var list = new List<RagdollBoneSetup>(Bones.Length);
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var size = rig.SegmentSize(bone);
            var limit = HumanRig.Limit(bone);
            int parent = ParentIndex(bone);
            bool limb = bone is >= HumanBone.LeftUpperArm and <= HumanBone.RightToes && bone is not (HumanBone.LeftFoot or HumanBone.RightFoot);
            var axis = limb ? -Vector3.UnitY : Vector3.UnitY;
            var shape = bone switch
            {
                HumanBone.Head => RagdollShape.Sphere,
                HumanBone.LeftUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightUpperLeg or HumanBone.RightLowerLeg => RagdollShape.Capsule,
                _ => RagdollShape.Box,
            };
            float length = size.Y;
            // The forearm's capsule takes in the hand, so a hand resting on the ground does not sink into it.
            if (bone is HumanBone.LeftLowerArm or HumanBone.RightLowerArm)
                length += rig.SegmentSize(bone + 1).Y * 0.7f;
            var joint = parent < 0 ? RagdollJoint.None
                : bone is HumanBone.LeftLowerArm or HumanBone.RightLowerArm or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg or HumanBone.LeftFoot or HumanBone.RightFoot
                    ? RagdollJoint.Hinge : RagdollJoint.Ball;
            var (hingeMin, hingeMax) = bone switch
            {
                HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => (KneeBend, Overstretch),
                HumanBone.LeftLowerArm or HumanBone.RightLowerArm => (-Overstretch, ElbowBend),
                _ => (-35f, 25f),
            };
            list.Add(new RagdollBoneSetup
            {
                Bone = rig.GetBone(bone),
                Parent = parent,
                Shape = shape,
                Axis = axis,
                Length = length,
                Radius = shape == RagdollShape.Sphere ? size.X * 0.55f : MathF.Min(size.X, size.Z) * 0.5f,
                BoxSize = new Vector3(size.X, size.Y, size.Z),
                Mass = BodyMass * MassShare[i],
                Joint = joint,
                SwingLimit = limit.Swing,
                TwistMin = limit.TwistMin,
                TwistMax = limit.TwistMax,
                HingeAxis = Vector3.UnitX,
                HingeMin = hingeMin,
                HingeMax = hingeMax,
            });
        }
        return list;
    }

    /// Builds the ragdoll on the rig's owner; every shape is centred on its bone's segment.
    public static Ragdoll Build(HumanRig rig)
    {
        var setups = Describe(rig);
        var ragdoll = RagdollBuilder.Build(rig.Owner, setups);
        for (int i = 0; i < Bones.Length; i++)
        {
            var center = rig.SegmentCenter(Bones[i]);
            if (Bones[i] is HumanBone.LeftLowerArm or HumanBone.RightLowerArm)
                center = -Vector3.UnitY * (setups[i].Length * 0.5f);
            ragdoll.Colliders[i].Center = center;
            ragdoll.Bodies[i].Friction = Friction;
            // A light end piece pressed between its joint limit and the ground trembles without more damping.
            if (Bones[i] is HumanBone.LeftLowerArm or HumanBone.RightLowerArm or HumanBone.LeftFoot or HumanBone.RightFoot)
                ragdoll.Bodies[i].AngularDrag = EndPieceAngularDrag;
        }
        return ragdoll;
    }

    /// Index in Bones of the nearest ancestor that has a body; -1 for the hips.
    private static int ParentIndex(HumanBone bone)
    {
        if (bone == HumanBone.Hips) return -1;
        for (var p = HumanBones.Parent(bone); ; p = HumanBones.Parent(p))
        {
            int i = Array.IndexOf(Bones, p);
            if (i >= 0) return i;
            if (p == HumanBone.Hips) return 0;
        }
    }
}
