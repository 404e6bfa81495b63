/*
 * Checks that hands and feet reach for goals set during the animator's IK pass. Reaching builds a
 * character with a held idle pose and adds a Reacher, which hands its fields to the animator in
 * each pass. A test changes those fields between steps and compares the limb's bones with the
 * target or with an earlier free pose. Two frames are usually stepped before reading.
 */
using System.Numerics;
using Skyline.Platform;
using static Skyline.Platform.Tests.Animation.AnimationFixture;

namespace Skyline.Platform.Tests.Animation;

/// Sets one IK goal every frame in the IK pass.
public sealed class Reacher : Behaviour
{
    public AvatarIKGoal goal;
    public Vector3 target;
    public float weight = 1f;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>
    /// Zero by default, so tests that set only a position leave the hand's or foot's rotation free.
    /// </summary>
    public float rotationWeight;

    /// <summary>
    /// Needs an Animator on the same object. The goals are written anew in each pass, so a field
    /// changed between two steps takes effect in the next one.
    /// </summary>
    protected override void OnInverseKinematics(int layer)
    {
        var a = Get<Animator>()!;
        a.SetIKPosition(goal, target);
        a.SetIKPositionWeight(goal, weight);
        a.SetIKRotation(goal, rotation);
        a.SetIKRotationWeight(goal, rotationWeight);
    }
}

public class InverseKinematicsTests
{
    /// <summary>
    /// The idle pose bends elbows by 20 degrees and knees by 15, so a straight limb in a test is
    /// the result of IK and not of the clip. The pose is held, which keeps free positions
    /// comparable between frames.
    /// </summary>
    private static (HeadlessHost, Animator, Reacher) Reaching(AvatarIKGoal goal, Vector3 target)
    {
        var c = new AnimatorController("ik");
        c.AddLayer("Base Layer").AddState("Idle", Clip.Hold("idle", Pose.Stand.Arms(forward: 10f, elbow: 20f).Legs(forward: 10f, knee: 15f)));
        var (host, animator, _) = Character(c);
        var reacher = animator.Owner.Add<Reacher>();
        reacher.goal = goal;
        reacher.target = target;
        return (host, animator, reacher);
    }

    private static SceneObject End(Animator a, AvatarIKGoal goal) => a.GetBoneTransform(HumanBones.Limb(goal).End)!;

    [Theory]
    [InlineData(AvatarIKGoal.RightHand, 0.4f, 1.3f, -0.35f)]
    [InlineData(AvatarIKGoal.LeftHand, -0.3f, 1.0f, -0.3f)]
    [InlineData(AvatarIKGoal.RightHand, 0.2f, 1.6f, -0.2f)]
    [InlineData(AvatarIKGoal.LeftFoot, -0.1f, 0.4f, -0.3f)]
    [InlineData(AvatarIKGoal.RightFoot, 0.15f, 0.2f, 0.1f)]
    public void A_reachable_goal_is_met_within_a_centimetre(AvatarIKGoal goal, float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var (host, animator, _) = Reaching(goal, target);
        host.Step(2);
        Assert.True(Vector3.Distance(End(animator, goal).Position, target) < 0.01f);
    }

    /// <summary>
    /// Forward is -Z here. The target lifts the foot without moving it forward, so the leg must
    /// fold and the knee has to go out in front.
    /// </summary>
    [Fact]
    public void Knees_bend_forward_when_the_foot_is_pulled_up()
    {
        var (host, animator, _) = Reaching(AvatarIKGoal.LeftFoot, new Vector3(-0.1f, 0.45f, 0f));
        host.Step(2);
        var knee = animator.GetBoneTransform(HumanBone.LeftLowerLeg)!.Position;
        Assert.True(knee.Z < -0.1f);
    }

    [Theory]
    [InlineData(AvatarIKGoal.RightHand, 2f, 1.4f, -1f)]
    [InlineData(AvatarIKGoal.LeftFoot, -0.1f, -2f, 0f)]
    public void An_unreachable_goal_gives_a_straight_limb_pointing_at_it(AvatarIKGoal goal, float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var (host, animator, _) = Reaching(goal, target);
        host.Step(2);
        var (upper, middle, end) = HumanBones.Limb(goal);
        var a = animator.GetBoneTransform(upper)!.Position;
        var b = animator.GetBoneTransform(middle)!.Position;
        var c = animator.GetBoneTransform(end)!.Position;
        // The first angle compares upper and lower limb, so near zero means straight. The second
        // compares the line from the limb's root to its end with the line to the target, so the
        // limb must also point the right way.
        Assert.True(MathX.Angle(b - a, c - b) < 1f);
        Assert.True(MathX.Angle(c - a, target - a) < 1f);
    }

    [Fact]
    public void Half_weight_goes_half_way()
    {
        var (host, animator, reacher) = Reaching(AvatarIKGoal.RightHand, new Vector3(0.4f, 1.3f, -0.35f));
        // Weight 0 gives the hand's position from the clip alone. At 0.5 the hand must then lie at
        // the midpoint between that position and the target.
        reacher.weight = 0f;
        host.Step(2);
        var free = End(animator, AvatarIKGoal.RightHand).Position;
        reacher.weight = 0.5f;
        host.Step(2);
        var half = End(animator, AvatarIKGoal.RightHand).Position;
        Assert.True(Vector3.Distance(half, (free + reacher.target) * 0.5f) < 0.01f);
    }

    [Fact]
    public void A_disabled_controller_skips_the_IK_pass()
    {
        var (host, animator, _) = Reaching(AvatarIKGoal.RightHand, new Vector3(0.4f, 1.3f, -0.35f));
        host.Step();
        animator.Enabled = false;
        // The arm is reset by hand after the animator is disabled. If the pass still ran, it would
        // bend the arm towards the target again and the exact comparison would fail.
        animator.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation = Quaternion.Identity;
        animator.GetBoneTransform(HumanBone.RightLowerArm)!.LocalRotation = Quaternion.Identity;
        host.Step(2);
        Assert.Equal(Quaternion.Identity, animator.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation);
    }

    // A rotation goal turns the hand or foot towards its world rotation by its weight, with or without a position
    // goal, and never moves where the limb ends.
    [Theory]
    [InlineData(AvatarIKGoal.RightHand, 1f, 1f)]
    [InlineData(AvatarIKGoal.RightHand, 0.5f, 1f)]
    [InlineData(AvatarIKGoal.LeftFoot, 1f, 0f)]
    [InlineData(AvatarIKGoal.LeftHand, 0.5f, 0f)]
    [InlineData(AvatarIKGoal.RightFoot, 0f, 1f)]
    public void A_rotation_goal_turns_the_end_bone_by_its_weight(AvatarIKGoal goal, float rotationWeight, float positionWeight)
    {
        var target = goal switch
        {
            AvatarIKGoal.RightHand => new Vector3(0.4f, 1.3f, -0.35f),
            AvatarIKGoal.LeftHand => new Vector3(-0.3f, 1.0f, -0.3f),
            AvatarIKGoal.LeftFoot => new Vector3(-0.1f, 0.4f, -0.3f),
            _ => new Vector3(0.15f, 0.2f, 0.1f),
        };
        var (host, animator, reacher) = Reaching(goal, target);
        reacher.weight = positionWeight;
        // The first two frames run with rotation weight 0 but the final position weight. Rotation
        // and position read here therefore differ from the later ones only by the effect of the
        // rotation goal.
        host.Step(2);
        var free = End(animator, goal).Rotation;
        var freeAt = End(animator, goal).Position;
        reacher.rotation = MathX.Euler(-40f, 70f, 25f);
        reacher.rotationWeight = rotationWeight;
        host.Step(2);
        var end = End(animator, goal);
        float whole = MathX.Angle(free, reacher.rotation);
        // The angle left to the goal shrinks in proportion to the weight: if the free rotation is
        // 80 degrees away, weight 0.5 must leave 40 and weight 1 about 0. The row with weight 0
        // must leave the whole angle.
        Assert.InRange(MathX.Angle(end.Rotation, reacher.rotation), whole * (1f - rotationWeight) - 0.5f, whole * (1f - rotationWeight) + 0.5f);
        Assert.True(Vector3.Distance(end.Position, freeAt) < 0.005f);
    }
}
