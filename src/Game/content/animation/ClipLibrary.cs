using Skyline.Platform;

namespace Skyline.Game.Content;

/// Every clip the game's characters and props play, authored as key poses. Built once; controllers share it.
public sealed partial class ClipLibrary
{
    private const BodySide L = BodySide.Left, R = BodySide.Right;

    private static ClipLibrary? shared;
    private static readonly Lock Gate = new();

    public static ClipLibrary Shared
    {
        get
        {
            lock (Gate) return shared ??= new ClipLibrary();
        }
    }

    /// The clips by family, for the gallery and for finding a clip by name.
    public readonly List<(string Family, List<AnimationClip> Clips)> families = [];
    private readonly Dictionary<string, AnimationClip> byName = [];

    private ClipLibrary()
    {
        BuildLocomotion();
        BuildHero();
        BuildCars();
        BuildPeople();
        BuildProps();
    }

    public AnimationClip this[string name] => byName[name];
    public bool TryGet(string name, out AnimationClip clip) => byName.TryGetValue(name, out clip!);

    private AnimationClip Add(string family, AnimationClip clip)
    {
        var list = families.FirstOrDefault(f => f.Family == family).Clips;
        if (list is null)
        {
            list = [];
            families.Add((family, list));
        }
        list.Add(clip);
        byName[clip.Name] = clip;
        return clip;
    }

    /// Standing at ease: arms hanging a little away from the body, elbows soft.
    internal static Pose Relaxed => Pose.Stand
        .Arm(L, forward: 2f, outward: 7f, elbow: 12f).Arm(R, forward: 2f, outward: 7f, elbow: 12f)
        .Hand(L, flex: 8f).Hand(R, flex: 8f)
        .Leg(L, outward: 3f, knee: 3f).Leg(R, outward: 3f, knee: 3f);

    /// Fists up in front of the face, knees bent, left foot forward.
    internal static Pose Guard => Pose.Stand
        .Hips(y: -0.05f)
        .Body(turn: 15f).Spine(bend: 8f).Chest(twist: 10f).Head(nod: 8f, turn: -20f)
        .Arm(L, forward: 55f, outward: 18f, elbow: 120f).Arm(R, forward: 40f, outward: 22f, elbow: 135f)
        .Hand(L, flex: 10f).Hand(R, flex: 10f)
        .Leg(L, forward: 15f, knee: 15f, outward: 4f).Leg(R, forward: -12f, knee: 18f, outward: 6f)
        .Foot(L, -5f).Foot(R, 5f);

    /// Seated upright: thighs level, shins down, hands on the thighs.
    /// How far sitting lowers the hips from standing: a seated character's root is on the floor under the chair.
    public const float SeatedHipsDrop = 0.43f;

    internal static Pose Seated => Pose.Stand
        .Hips(y: -SeatedHipsDrop, z: 0.05f)
        .Spine(bend: 5f).Head(nod: 3f)
        .Legs(forward: 88f, knee: 88f, outward: 5f).Feet(5f)
        .Arm(L, forward: 35f, outward: 10f, elbow: 45f).Arm(R, forward: 35f, outward: 10f, elbow: 45f)
        .Hand(L, flex: 20f).Hand(R, flex: 20f);

    /// Seated at the wheel: hands at ten to two.
    internal static Pose Driving => Seated
        .Spine(bend: -8f)
        .Arm(L, forward: 62f, outward: 14f, elbow: 45f, twist: 20f).Arm(R, forward: 62f, outward: 14f, elbow: 45f, twist: 20f)
        .Hand(L, flex: -10f, bend: 10f).Hand(R, flex: -10f, bend: 10f);

    /// Flat on the back on the ground, limbs loose.
    internal static Pose OnBack => Pose.Stand
        .Hips(y: -0.83f, z: 0.1f)
        .Body(pitch: -88f).Spine(bend: 4f).Head(nod: 8f, turn: 15f)
        .Arm(L, forward: 10f, outward: 35f, elbow: 25f).Arm(R, forward: 5f, outward: 50f, elbow: 40f)
        .Leg(L, forward: 4f, knee: 12f, outward: 8f).Leg(R, forward: 14f, knee: 30f, outward: 12f)
        .Feet(-20f);
}
