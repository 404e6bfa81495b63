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
    /// The push a kick gives the hips (the ragdoll's first body, about 11 kg of its 70): enough to throw the
    /// whole body back along the kick, so a kicked walker lands a couple of metres off instead of folding up on
    /// the spot. The capsule's own value is the push of a knock-out punch.
    public const float HipsKickPush = 160f, KnockOutPunchPush = 110f;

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
        var getUp = b.AddState("GetUpFromBack", GetUpFromBack());
        var idle = b.AddState("Idle", clips.Idle);
        b.AddTransition(getUp, idle, 0.25f).AtExit(1f);
        return getUpController = c;
    }

    /// The get-up the bones follow: from lying on the back the knees come up with the feet on the ground, the body
    /// sits up over them leaning on one hand, kneels and rises. (The walkers' own get-up lifts the legs into the air
    /// while sitting up, which a body lying on the ground cannot follow without pushing into it.)
    /// The get-up, optionally with an event called by name near its end (the rider's hand-back).
    public static AnimationClip GetUpFromBack(string? endEvent = null)
    {
        const BodySide L = BodySide.Left, R = BodySide.Right;
        var kneesUp = Pose.Stand.Hips(y: -0.83f, z: 0.08f).Body(pitch: -84f).Head(nod: 25f)
            .Legs(forward: 45f, knee: 95f, outward: 6f).Feet(10f)
            .Arm(L, forward: 10f, outward: 30f, elbow: 25f).Arm(R, forward: 10f, outward: 30f, elbow: 25f);
        var sitUp = Pose.Stand.Hips(y: -0.8f, z: 0.05f).Body(pitch: -30f).Spine(bend: 18f).Head(nod: 10f)
            .Legs(forward: 105f, knee: 120f, outward: 10f).Feet(15f)
            .Arm(L, forward: -40f, outward: 25f, elbow: 10f).Arm(R, forward: 35f, outward: 10f, elbow: 60f);
        var kneel = Pose.Stand.Hips(y: -0.5f).Body(pitch: 20f).Head(nod: -10f)
            .Leg(L, forward: 80f, knee: 90f).Leg(R, forward: -10f, knee: 95f).Foot(R, -30f)
            .Arm(L, forward: 40f, outward: 15f, elbow: 60f).Arm(R, forward: 20f, outward: 20f, elbow: 30f);
        var riseUp = Pose.Stand.Hips(y: -0.2f).Body(pitch: 25f).Head(nod: -15f)
            .Leg(L, forward: 50f, knee: 55f).Leg(R, forward: 5f, knee: 40f)
            .Arm(L, forward: 30f, outward: 15f, elbow: 40f).Arm(R, forward: 10f, outward: 15f, elbow: 20f);
        var clip = Clip.Once("GetUpFromBack", 2.4f).Key(0f, ClipLibrary.OnBack).Key(0.15f, kneesUp).Key(0.35f, sitUp)
            .Key(0.6f, kneel).Key(0.82f, riseUp).Key(1f, ClipLibrary.Relaxed);
        if (endEvent is not null) clip.Event(0.97f, endEvent);
        return clip.Build();
    }

    public static CivilianGetHitRagdollBehaviour Attach(SceneObject root)
    {
        var (blend, footPoint) = AttachBlend(root);
        var behaviour = root.Add<CivilianGetHitRagdollBehaviour>();
        behaviour.ragdollParts = blend.RagdollParts;
        behaviour.animator = root.Get<Animator>();
        behaviour.navigationAgent = root.Get<NavAgent>();
        behaviour.lookAtFootPos = footPoint;
        return behaviour;
    }

    /// The ragdoll, the blend part on every bone and the invisible animation-only copy that plays the get-up, without
    /// a walker's knock-down (a motorbike rider has his own). Returns the blend and the point at the feet.
    public static (BlendRagdollToAnimation Blend, SceneObject FootPoint) AttachBlend(SceneObject root)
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
            // A body on the road is a bump under a driven car's wheels, never something its shell rests on or is
            // pushed out of: bones a few kilos each caught between the shell and the road held a car off its wheels
            // or, pressed out by the solver, threw it into the air. Parked and traffic cars (held bodies) still push them.
            if (bones[i].TryGet<Collider>(out var shape))
            {
                shape.YieldingLayers = Layers.Mask("VehiclesLayer");
                shape.YieldSpeed = 0f;
            }
            // Blows and run-overs read their push from each body part.
            var tuning = bones[i].Add<Skyline.Game.Hero.RBConstraints>();
            if (i == 0) tuning.getKickValue = HipsKickPush;
        }
        // The walker's capsule takes the kick as a whole before the ragdoll exists to be pushed.
        if (!root.Has<Skyline.Game.Hero.RBConstraints>()) root.Add<Skyline.Game.Hero.RBConstraints>().getKickValue = KnockOutPunchPush;
        var blend = root.Add<BlendRagdollToAnimation>();
        blend.RagdollParts = bones;
        blend.JustAnimGO = copy;
        blend.justAnimBodyToHide = skin;
        blend.footLookAt = footPoint;
        copy.SetActive(false);
        return (blend, footPoint);
    }
}
