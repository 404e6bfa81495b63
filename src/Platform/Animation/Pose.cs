using System.Numerics;

namespace Skyline.Platform;

/// One humanoid key pose written with body-language helpers, in degrees. Every helper returns a new pose, so a
/// base pose can be shared: <c>Pose.Stand.Arm(BodySide.Right, forward: 80, elbow: 30)</c>.
/// Conventions: for hanging limbs positive "forward" swings them to the front; knees and elbows bend positive;
/// a positive spine bend leans forward; a positive head nod looks down; turns are positive to the left.
public sealed class Pose
{
    internal readonly Vector3[] euler = new Vector3[HumanBones.Count];
    internal Vector3 hipsOffset;

    public static Pose Stand => new();

    private Pose Copy()
    {
        var p = new Pose { hipsOffset = hipsOffset };
        Array.Copy(euler, p.euler, euler.Length);
        return p;
    }

    private Pose Set(HumanBone bone, Vector3 e)
    {
        var p = Copy();
        p.euler[(int)bone] = e;
        return p;
    }

    private static float Out(BodySide side, float degrees) => side == BodySide.Left ? -degrees : degrees;

    /// Raw local Euler angles (pitch, yaw, roll) of one bone.
    public Pose Bone(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f) => Set(bone, new(pitch, yaw, roll));

    /// Moves the hips (the whole upper body and legs with them) by metres: down is negative y.
    public Pose Hips(float x = 0f, float y = 0f, float z = 0f)
    {
        var p = Copy();
        p.hipsOffset = new Vector3(x, y, z);
        return p;
    }

    /// Turns the whole body at the hips: pitch forward (positive leans forward), turn left, roll towards the right side.
    public Pose Body(float pitch = 0f, float turn = 0f, float roll = 0f) => Set(HumanBone.Hips, new(-pitch, turn, -roll));
    public Pose Spine(float bend = 0f, float twist = 0f, float lean = 0f) => Set(HumanBone.Spine, new(-bend, twist, -lean));
    public Pose Chest(float bend = 0f, float twist = 0f, float lean = 0f) => Set(HumanBone.Chest, new(-bend, twist, -lean));
    public Pose Neck(float nod = 0f, float turn = 0f, float tilt = 0f) => Set(HumanBone.Neck, new(-nod, turn, -tilt));
    public Pose Head(float nod = 0f, float turn = 0f, float tilt = 0f) => Set(HumanBone.Head, new(-nod, turn, -tilt));

    /// Shrugs a shoulder up (positive) and rolls it forward.
    public Pose Shoulder(BodySide side, float raise = 0f, float forward = 0f) =>
        Set(HumanBones.Shoulder(side), new(0f, side == BodySide.Left ? -forward : forward, Out(side, raise)));

    /// The upper arm swung forward (90 points it ahead) and raised out to the side (90 holds it level), the forearm
    /// bent at the elbow, the arm twisted about itself (positive turns the inside of the elbow forward).
    public Pose Arm(BodySide side, float forward = 0f, float outward = 0f, float elbow = 0f, float twist = 0f)
    {
        var p = Set(HumanBones.UpperArm(side), new(forward, side == BodySide.Left ? twist : -twist, Out(side, outward)));
        p.euler[(int)HumanBones.LowerArm(side)] = new(elbow, 0f, 0f);
        return p;
    }

    /// The hand bent at the wrist: flex forward (palm side), turned, and bent sideways away from the thumb.
    public Pose Hand(BodySide side, float flex = 0f, float turn = 0f, float bend = 0f) =>
        Set(HumanBones.Hand(side), new(flex, side == BodySide.Left ? turn : -turn, Out(side, bend)));

    /// The thigh swung forward and out to the side, the knee bent (the shin folds back).
    public Pose Leg(BodySide side, float forward = 0f, float knee = 0f, float outward = 0f, float turn = 0f)
    {
        var p = Set(HumanBones.UpperLeg(side), new(forward, side == BodySide.Left ? -turn : turn, Out(side, outward)));
        p.euler[(int)HumanBones.LowerLeg(side)] = new(-knee, 0f, 0f);
        return p;
    }

    /// The ankle flexed: positive lifts the toes, negative points them.
    public Pose Foot(BodySide side, float flex = 0f) => Set(HumanBones.Foot(side), new(flex, 0f, 0f));
    public Pose Toes(BodySide side, float bend = 0f) => Set(HumanBones.Toes(side), new(bend, 0f, 0f));

    /// Both sides at once, the same values.
    public Pose Arms(float forward = 0f, float outward = 0f, float elbow = 0f, float twist = 0f) =>
        Arm(BodySide.Left, forward, outward, elbow, twist).Arm(BodySide.Right, forward, outward, elbow, twist);

    public Pose Legs(float forward = 0f, float knee = 0f, float outward = 0f) =>
        Leg(BodySide.Left, forward, knee, outward).Leg(BodySide.Right, forward, knee, outward);

    public Pose Feet(float flex = 0f) => Foot(BodySide.Left, flex).Foot(BodySide.Right, flex);

    /// The same pose with left and right exchanged (a stride on the other foot).
    public Pose Mirrored()
    {
        var p = new Pose { hipsOffset = new Vector3(-hipsOffset.X, hipsOffset.Y, hipsOffset.Z) };
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var e = euler[b];
            p.euler[(int)HumanBones.Mirror((HumanBone)b)] = new Vector3(e.X, -e.Y, -e.Z);
        }
        return p;
    }

    /// A mix of two poses, angle by angle (t = 0 is this one).
    public Pose Mix(Pose other, float t)
    {
        var p = new Pose { hipsOffset = Vector3.Lerp(hipsOffset, other.hipsOffset, t) };
        for (int b = 0; b < HumanBones.Count; b++) p.euler[b] = Vector3.Lerp(euler[b], other.euler[b], t);
        return p;
    }

    /// Takes the listed bones from another pose (an upper-body action over walking legs).
    public Pose With(Pose other, BoneMask bones)
    {
        var p = Copy();
        for (int b = 0; b < HumanBones.Count; b++)
            if (bones.Contains(b)) p.euler[b] = other.euler[b];
        if (bones.Contains(HumanBone.Hips)) p.hipsOffset = other.hipsOffset;
        return p;
    }

    internal Quaternion[] ToRotations()
    {
        var r = new Quaternion[HumanBones.Count];
        for (int b = 0; b < r.Length; b++) r[b] = MathX.Euler(euler[b]);
        return r;
    }
}
