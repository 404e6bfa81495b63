/*
 * Builds a humanoid rig in code and checks the ragdoll made from it, both switched off and
 * falling. BuildRig creates the bone objects together with their setup list, and
 * RagdollBuilder.Build turns that list into bodies, colliders and joints. The ragdoll stays
 * kinematic until SetOn(true), after which an impulse can move it. Setups refer to their parents
 * by list index, and the drop test pairs bodies with setups by the same index, so the order of the
 * list matters.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

public class RagdollTests
{
    /// A small humanoid rig built by hand: hips, spine, head, two legs with knees and two arms with elbows.
    private static List<RagdollBoneSetup> BuildRig(Vector3 hipsPosition)
    {
        var bones = new List<RagdollBoneSetup>();
        // Offsets are local to the parent bone, so placing the hips places the whole rig.
        SceneObject Bone(string name, SceneObject? parent, Vector3 local)
        {
            var o = SceneObject.Create(name, parent);
            o.LocalPosition = local;
            return o;
        }
        var hips = Bone("hips", null, hipsPosition);
        // The root must stay at index 0: it has no joint, and the spine and thighs name it as
        // their parent.
        bones.Add(new RagdollBoneSetup { Bone = hips, Shape = RagdollShape.Box, Length = 0.2f, BoxSize = new Vector3(0.3f, 0.2f, 0.2f), Mass = 10f, Joint = RagdollJoint.None });
        var spine = Bone("spine", hips, new Vector3(0, 0.2f, 0));
        // Takes index 1, which the head and both upper arms use as their parent.
        bones.Add(new RagdollBoneSetup { Bone = spine, Parent = 0, Length = 0.45f, Radius = 0.12f, Mass = 10f, SwingLimit = 30f });
        bones.Add(new RagdollBoneSetup { Bone = Bone("head", spine, new Vector3(0, 0.5f, 0)), Parent = 1, Shape = RagdollShape.Sphere, Length = 0.24f, Radius = 0.12f, Mass = 4f, SwingLimit = 40f });
        // The sign mirrors the X offsets and the arm axes. Each pass adds four bones, so the
        // thighs land at indices 3 and 7 and the list ends with 11 entries.
        foreach (var side in new[] { -1f, 1f })
        {
            int hipsIndex = 0, spineIndex = 1;
            var thigh = Bone("thigh" + side, hips, new Vector3(0.12f * side, 0, 0));
            bones.Add(new RagdollBoneSetup { Bone = thigh, Parent = hipsIndex, Axis = -Vector3.UnitY, Length = 0.45f, Radius = 0.08f, Mass = 7f, SwingLimit = 60f });
            // Read right after the thigh is added, since its index differs between the two sides;
            // the shin needs it as its parent.
            int thighIndex = bones.Count - 1;
            // The shin starts 0.47 m down a thigh 0.45 m long, which leaves a small gap. The range
            // of -100 to 0 lets the knee bend one way only.
            bones.Add(new RagdollBoneSetup { Bone = Bone("shin" + side, thigh, new Vector3(0, -0.47f, 0)), Parent = thighIndex, Axis = -Vector3.UnitY, Length = 0.45f, Radius = 0.07f, Mass = 4f,
                Joint = RagdollJoint.Hinge, HingeAxis = Vector3.UnitX, HingeMin = -100f, HingeMax = 0f });
            var upperArm = Bone("upperArm" + side, spine, new Vector3(0.22f * side, 0.4f, 0));
            bones.Add(new RagdollBoneSetup { Bone = upperArm, Parent = spineIndex, Axis = new Vector3(side, 0, 0), Length = 0.3f, Radius = 0.06f, Mass = 2f, SwingLimit = 70f });
            int armIndex = bones.Count - 1;
            bones.Add(new RagdollBoneSetup { Bone = Bone("forearm" + side, upperArm, new Vector3(0.32f * side, 0, 0)), Parent = armIndex, Axis = new Vector3(side, 0, 0), Length = 0.28f, Radius = 0.05f, Mass = 1.5f,
                Joint = RagdollJoint.Hinge, HingeAxis = Vector3.UnitY, HingeMin = 0f, HingeMax = 120f });
        }
        return bones;
    }

    [Fact]
    public void Ragdoll_starts_kinematic_with_disabled_colliders_tagged_ragdoll()
    {
        var host = new HeadlessHost();
        Ragdoll ragdoll = null!;
        host.Build(_ =>
        {
            var bones = BuildRig(new Vector3(0, 1, 0));
            ragdoll = RagdollBuilder.Build(bones[0].Bone, bones);
        });
        host.StepPhysics(10);

        Assert.False(ragdoll.IsOn);
        Assert.All(ragdoll.Bodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => { Assert.False(c.Enabled); Assert.Equal("Ragdoll", c.Tag); });
        // No gravity acts on kinematic bodies, so after ten steps the hips are exactly where they
        // were placed.
        Assert.Equal(new Vector3(0, 1, 0), ragdoll.Owner.Position);
        // The ray runs straight down through the head and hips, so a miss shows that the disabled
        // colliders are out of queries too.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Ragdoll_dropped_from_two_metres_settles_within_its_joint_limits()
    {
        var host = new HeadlessHost();
        Ragdoll ragdoll = null!;
        List<RagdollBoneSetup> bones = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            // Feet two metres above the ground.
            bones = BuildRig(new Vector3(0, 2.95f, 0));
            ragdoll = RagdollBuilder.Build(bones[0].Bone, bones);
        });
        // Taken before any simulation, as the reference for how far a joint has been pulled apart.
        var restLocal = bones.Select(s => s.Bone.LocalPosition).ToArray();
        host.StepPhysics(2);

        // Has to come before the impulse, because kinematic bodies do not respond to one.
        ragdoll.SetOn(true);
        ragdoll.AddImpulseToAll(new Vector3(0.5f, 0, 0.2f));
        host.StepPhysics(300);

        var hips = bones[0].Bone.Position;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i].Bone;
            // Relies on bodies being in the same order as the setup list.
            var body = ragdoll.Bodies[i];
            Assert.True(float.IsFinite(bone.Position.X), bone.Name);
            Assert.True(body.Speed < 0.3f, $"{bone.Name} still moves at {body.Speed}");
            Assert.True(bone.Position.Y > -0.05f, $"{bone.Name} sank to {bone.Position.Y}");
            Assert.True(Vector3.Distance(bone.Position, hips) < 1.5f, $"{bone.Name} flew off");
            // The root has no parent joint, and its local position changes freely as the ragdoll
            // falls.
            if (bones[i].Parent < 0) continue;
            // Bending a joint turns the bone but leaves its offset from the parent alone, so a
            // changed offset means the joint has separated.
            Assert.True(Vector3.Distance(bone.LocalPosition, restLocal[i]) < 0.05f, $"{bone.Name} joint pulled apart");
        }
        foreach (var joint in ragdoll.Joints)
        {
            // The solver may overshoot a limit a little under load, hence the 8 degree allowance
            // here and for the hinges.
            if (joint is BallSocketJoint ball)
                Assert.True(ball.SwingAngle() <= ball.SwingLimit + 8f, $"{joint.Name} swung {ball.SwingAngle()}");
            if (joint is HingeJoint hinge)
            {
                Assert.True(hinge.AxisDeviation() < 8f, $"{joint.Name} left its hinge axis by {hinge.AxisDeviation()}");
                // Takes the larger side of the range as the bound on the bend: the knee gives
                // max(100, 0) + 8 = 108 and the elbow max(0, 120) + 8 = 128.
                Assert.True(hinge.BendAngle() <= MathF.Max(-hinge.MinAngle, hinge.MaxAngle) + 8f, $"{joint.Name} bent {hinge.BendAngle()}");
            }
        }
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
