/*
 * Checks how a human figure passes between animation and physics. Person builds ground, rig,
 * animator and ragdoll in one scene, with the ragdoll switched off. A test steps some animated
 * frames, calls SetOn(true), steps again and then reads bones, joints and bodies. Bone poses
 * before the switch serve as the reference for what physics does afterwards.
 */
using System.Numerics;
using Skyline.Platform.Tests.PhysicsLayer;

namespace Skyline.Platform.Tests.Animation;

public class HumanRagdollTests
{
    /// <summary>
    /// The ground box is centred at -0.5 and 1 high, so its top lies at Y = 0. The ragdoll is built
    /// before any frame is stepped, while the rig still has its rest pose, although a controller
    /// may already be set.
    /// </summary>
    private static (HeadlessHost Host, HumanRig Rig, Ragdoll Ragdoll, Animator Animator) Person(Vector3 at, AnimatorController? controller = null)
    {
        var host = new HeadlessHost();
        HumanRig rig = null!;
        Ragdoll ragdoll = null!;
        Animator animator = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            var root = SceneObject.Create("Person");
            root.Position = at;
            rig = HumanRig.Build(root, BodyProportions.Man());
            animator = root.Add<Animator>();
            if (controller is not null) animator.Controller = controller;
            ragdoll = HumanRagdoll.Build(rig);
        });
        return (host, rig, ragdoll, animator);
    }

    /// <summary>
    /// A single key makes this a held pose, not a moving stride: left thigh 30 degrees forward,
    /// left knee bent 60, right hand flexed 40. The tests below rely on these angles.
    /// </summary>
    private static AnimatorController Walking()
    {
        var c = new AnimatorController("Stride");
        c.AddLayer("Base").AddState("Stride", Clip.Loop("Stride", 1f)
            .Key(0f, Pose.Stand.Leg(BodySide.Left, forward: 30f, knee: 60f).Arm(BodySide.Right, forward: 40f, elbow: 50f).Hand(BodySide.Right, flex: 40f)).Build());
        return c;
    }

    [Fact]
    public void Joint_limits_belong_to_the_rest_pose_even_when_animation_bent_the_limbs_before_the_first_step()
    {
        var (host, rig, ragdoll, _) = Person(Vector3.Zero, Walking());
        host.Step(3);

        var knee = rig.GetBone(HumanBone.LeftLowerLeg).Get<HingeJoint>()!;
        // The clip bends the knee by 60 degrees, and the joint must report that bend measured from
        // rest. Had it taken the animated pose as its zero, it would read about 0.
        Assert.InRange(knee.BendAngle(), 55f, 65f);
        Assert.False(ragdoll.IsOn);
    }

    [Fact]
    public void Animator_leaves_the_ragdoll_bones_to_physics_and_still_poses_the_others()
    {
        var (host, rig, ragdoll, _) = Person(new Vector3(0, 0.02f, 0), Walking());
        host.Step(5);
        var hand = rig.GetBone(HumanBone.RightHand);
        // The hand is not driven by the ragdoll, so its 40 degree flex must be there both before
        // the switch and after the fall.
        Assert.True(MathX.Angle(hand.LocalRotation, Quaternion.Identity) > 30f);

        ragdoll.SetOn(true);
        host.Step(90);
        var thigh = rig.GetBone(HumanBone.LeftUpperLeg);
        // The thigh's animated pose. After falling for 90 frames the bone must have left it, which
        // shows that the animator no longer writes it.
        var posed = MathX.Euler(30f, 0f, 0f);
        Assert.True(MathX.Angle(thigh.LocalRotation, posed) > 1f, "the animator still poses a ragdoll bone");
        Assert.True(MathX.Angle(hand.LocalRotation, Quaternion.Identity) > 30f, "the hand lost its pose");
        Assert.True(rig.BodyPosition.Y < 0.5f, $"the body did not fall: hips at {rig.BodyPosition.Y}");
    }

    /// <summary>
    /// Moves the whole figure by its root, so the bones gain speed while no body exists to hold a
    /// velocity.
    /// </summary>
    private sealed class Carrier : Behaviour
    {
        public Vector3 velocity;
        protected override void Update() => Owner.Position += velocity * Skyline.Platform.Time.Delta;
    }

    [Fact]
    public void An_idle_ragdoll_is_out_of_the_physics_world_and_falls_on_with_the_speed_the_bones_had()
    {
        var (host, rig, ragdoll, _) = Person(new Vector3(0, 0.02f, 0));
        var carrier = rig.Owner.Add<Carrier>();
        carrier.velocity = new Vector3(2f, 0, 0);
        var world = host.Engine.Service<PhysicsWorld>();
        host.Step(10, Clock.FixedStep);
        Assert.Equal(0, world.BodyCount);

        // The carrier stops before the switch, so the 2 m/s found in the bodies can only come from
        // the bones' earlier motion.
        carrier.Enabled = false;
        ragdoll.SetOn(true);
        host.Step(1, Clock.FixedStep);
        Assert.Equal(HumanRagdoll.Bones.Length, world.BodyCount);
        foreach (var body in ragdoll.Bodies)
            Assert.True(MathF.Abs(body.Velocity.X - 2f) < 0.3f, $"{body.Owner.Name} falls on at {body.Velocity}");

        ragdoll.SetOn(false);
        host.Step(1, Clock.FixedStep);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 1.5f)]
    public void Ragdoll_falls_in_one_piece_and_comes_to_rest_on_the_ground(float pushX, float pushZ)
    {
        // Mid-stride, the way a walker is knocked down.
        var (host, rig, ragdoll, _) = Person(new Vector3(0, 0.02f, 0), Walking());
        var setups = HumanRagdoll.Describe(rig);
        // Taken before the first frame, so these are the joint offsets of the rest pose. Entry i
        // describes the same bone as ragdoll.Bodies[i], which the loop below relies on.
        var restLocal = setups.Select(s => s.Bone.LocalPosition).ToArray();
        host.Step(30);

        ragdoll.SetOn(true);
        ragdoll.AddImpulseToAll(new Vector3(pushX, 0, pushZ));
        host.StepSeconds(4f);
        // Positions after four seconds are compared with those three seconds later. This catches
        // slow creeping that a low speed at one moment would not show.
        var settled = setups.Select(s => s.Bone.Position).ToArray();
        host.StepSeconds(3f);

        var hips = rig.BodyPosition;
        Assert.True(hips.Y < 0.35f, $"hips still at {hips.Y}");
        for (int i = 0; i < setups.Count; i++)
        {
            var bone = setups[i].Bone;
            Assert.True(float.IsFinite(bone.Position.X), bone.Name);
            Assert.True(ragdoll.Bodies[i].Speed < 0.2f, $"{bone.Name} still moves at {ragdoll.Bodies[i].Speed}");
            Assert.True(Vector3.Distance(bone.Position, settled[i]) < 0.01f, $"{bone.Name} crept {Vector3.Distance(bone.Position, settled[i])} m while lying");
            Assert.True(bone.Position.Y > -0.03f, $"{bone.Name} sank to {bone.Position.Y}");
            Assert.True(Vector3.Distance(bone.Position, hips) < 1.2f, $"{bone.Name} flew off");
            // Entry 0 is left out: it has no joint to a parent body, so its local position changes
            // as the figure falls.
            if (i > 0) Assert.True(Vector3.Distance(bone.LocalPosition, restLocal[i]) < 0.04f, $"{bone.Name} joint pulled apart");
        }
        foreach (var side in new[] { BodySide.Left, BodySide.Right })
        {
            var knee = rig.GetBone(HumanBones.LowerLeg(side)).Get<HingeJoint>()!;
            Assert.True(knee.AxisDeviation() < 10f, $"{side} knee left its hinge by {knee.AxisDeviation()}");
            // A knee only folds backwards: the shin's forward axis turns up, never down past straight.
            var shinForward = MathX.ToEuler(rig.GetBone(HumanBones.LowerLeg(side)).LocalRotation).X;
            // Maps angles above 180 to negative ones, so that 350 becomes -10 and the range check
            // sees a signed bend. Folding is negative, and up to 10 degrees past straight is
            // tolerated.
            float bend = shinForward > 180f ? shinForward - 360f : shinForward;
            Assert.InRange(bend, -145f, 10f);
        }
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
