using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Animation;

/// Records the clip events delivered to its object.
public sealed class EventProbe : Behaviour
{
    public readonly List<string> received = [];
    public void Step() => received.Add("Step");
    public void Swing() => received.Add("Swing");
    public void Hit(int strength) => received.Add($"Hit{strength}");
}

/// Sets the spine's world rotation after animation, as aiming does.
public sealed class SpineOverride : Behaviour
{
    public Quaternion rotation = Quaternion.Identity;
    protected override void AfterAnimation() => Get<Animator>()!.GetBoneTransform(HumanBone.Spine)!.Rotation = rotation;
}

/// The smallest animated character: a rig, an animator, an event probe.
public static class AnimationFixture
{
    public static AnimationClip ArmAt(string name, float forward, bool loop = true, float seconds = 1f) =>
        (loop ? Clip.Loop(name, seconds) : Clip.Once(name, seconds)).Key(0f, Pose.Stand.Arms(forward: forward)).Build();

    public static AnimationClip ArmSweep(string name, float from, float to, float seconds = 1f) =>
        Clip.Once(name, seconds).Key(0f, Pose.Stand.Arms(forward: from)).Key(1f, Pose.Stand.Arms(forward: to)).Build();

    public static (HeadlessHost Host, Animator Animator, EventProbe Probe) Character(AnimatorController controller)
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        EventProbe probe = null!;
        host.Build(_ =>
        {
            var root = SceneObject.Create("Person");
            HumanRig.Build(root, BodyProportions.Man());
            probe = root.Add<EventProbe>();
            animator = root.Add<Animator>();
            animator.Controller = controller;
        });
        return (host, animator, probe);
    }

    /// How far the left upper arm is swung from rest, in degrees.
    public static float LeftArmAngle(Animator a) => MathX.Angle(a.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation, Quaternion.Identity);
    public static float RightArmAngle(Animator a) => MathX.Angle(a.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation, Quaternion.Identity);
}
