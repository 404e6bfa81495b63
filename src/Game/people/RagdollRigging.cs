using System.Numerics;
using Skyline.Platform;
using Skyline.Game.Content;

namespace Skyline.Game.People;

/// Gives a built character (rig and animator on its root, hips as child 0) its knock-down: the ragdoll, the blend
/// part on every ragdoll bone, the invisible animation-only copy that plays the get-up, and the walker's ragdoll
/// behaviour. The per-bone numbers below are the get-up's tuning.
public static class RagdollRigging
{
    /// The get-up clip plays this much faster than authored, so the body stands in about two seconds.
    public const float GetUpSpeed = 1.25f;
    /// Ragdoll share lost per second: a bone counts as following the animation (share below 0.1) after about two
    /// seconds, just after the faster get-up has ended.
    public const float ControlRegain = 0.45f;

    /// Seconds each bone waits before it follows: the trunk leads, the head and legs come after, the arms last.
    private static float DelayOf(HumanBone bone) => bone switch
    {
        HumanBone.Hips or HumanBone.Spine or HumanBone.Chest => 0f,
        HumanBone.Head => 0.05f,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg
            or HumanBone.LeftFoot or HumanBone.RightFoot => 0.08f,
        _ => 0.14f,
    };

    private static AnimatorController? getUpController;

    /// The animation-only copy's controller: the get-up, then standing.
    public static AnimatorController GetUpController()
    {
        if (getUpController is not null) return getUpController;
        var clips = ClipLibrary.Shared;
        var c = new AnimatorController("GetUp");
        var b = c.AddLayer("Base Layer");
        var getUp = b.AddState("GetUpFromBack", clips.GetUpFromBack);
        var idle = b.AddState("Idle", clips.Idle);
        b.AddTransition(getUp, idle, 0.25f).AtExit(1f);
        return getUpController = c;
    }

    public static CivilianGetHitRagdollBehaviour Attach(SceneObject root)
    {
        var rig = root.Get<HumanRig>() ?? throw new InvalidOperationException($"\"{root.Name}\" has no rig.");
        HumanRagdoll.Build(rig);

        // Stands between the feet while the walker stands; lying, it marks where the feet went, so the get-up
        // faces along the body from the hips to the feet.
        var footPoint = SceneObject.Create("lookAtFootPos", rig.GetBone(HumanBone.Hips));
        footPoint.LocalPosition = new Vector3(0f, -rig.hipsRestPosition.Y, 0f);

        var copy = SceneObject.Create("JustAnimGO", root);
        HumanRig.Build(copy, rig.proportions);
        var copyAnimator = copy.Add<Animator>();
        copyAnimator.Controller = GetUpController();
        copyAnimator.speed = GetUpSpeed;
        // The copy draws nothing: its skin holder stays empty.
        var skin = SceneObject.Create("JustAnimBody", copy);

        var bones = new SceneObject[HumanRagdoll.Bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = HumanRagdoll.Bones[i];
            bones[i] = rig.GetBone(bone);
            var part = bones[i].Add<RagdollBodyPartsToBlend>();
            part.m_animBone = bone;
            part.m_animator = copyAnimator;
            part.m_controlRegain = ControlRegain;
            part.delayInBlending = DelayOf(bone);
        }
        var blend = root.Add<BlendRagdollToAnimation>();
        blend.RagdollParts = bones;
        blend.JustAnimGO = copy;
        blend.justAnimBodyToHide = skin;
        copy.SetActive(false);

        var behaviour = root.Add<CivilianGetHitRagdollBehaviour>();
        behaviour.ragdollParts = bones;
        behaviour.animator = root.Get<Animator>();
        behaviour.navigationAgent = root.Get<NavAgent>();
        behaviour.lookAtFootPos = footPoint;
        return behaviour;
    }
}
