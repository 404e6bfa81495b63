using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Content.Wardrobe;

/// What the hero wears: an index into each wardrobe list, or <see cref="None"/> for nothing of that kind. The default
/// is the look a new player starts with: the first suit and no accessory.
public sealed record HeroLook(int skin = 0, int mask = HeroLook.None, int hat = HeroLook.None, int glasses = HeroLook.None,
    int pack = HeroLook.None)
{
    public const int None = -1;
}

/// The stand-ins the car take-over uses instead of the hero himself: the walking double that goes round the car,
/// gets in and later gets out, and the seated hero who drives. Both wear the saved look (or a given one) and carry nothing that
/// plays: no controls, no camera, no colliders.
public static class HeroTemplates
{
    public const string WalkingDoubleName = "Hero Double", SeatedHeroName = "Seated Hero";
    /// The point the follow camera looks at while the double walks; it hangs under the double's first child (the hips).
    public const string FollowName = "Follow";
    /// The seated hero's animated body, under his root.
    public const string ModelName = "CharModel";
    /// The hip joints sit this far above the cushion (half the thighs' thickness).
    private const float HipsAboveSeat = 0.09f;

    /// The double that walks round a car on its walk points (moved by the car's entry sequence, so no agent owns its
    /// pose), plays the entering and exit clips and sends their events.
    /// A double of the hero on the walkers' animator, for the staged scenes of the interiors (the drink at the bar).
    public static SceneObject SceneDouble(string name, HeroLook? look = null)
    {
        var root = SceneObject.CreateTemplate(name);
        Dress(root, look, AnimationControllers.Walker());
        BlobShadows.Attach(root, 0.6f, 0.6f);
        return root;
    }

    public static SceneObject WalkingDouble(HeroLook? look = null)
    {
        var root = SceneObject.CreateTemplate(WalkingDoubleName);
        Dress(root, look, AnimationControllers.HeroDouble());
        var rig = root.Get<HumanRig>()!;
        var follow = SceneObject.Create(FollowName, root.GetChild(0));
        follow.LocalPosition = new Vector3(0, GamePlaySceneSetup.FollowPointHeight - rig.hipsRestPosition.Y, 0);
        root.Add<AnimEvents>();
        BlobShadows.Attach(root, 0.6f, 0.6f);
        return root;
    }

    /// The hero in the driver's seat: seated from the first frame, with arms that reach the wheel and legs the pedals
    /// once his hand and foot goals are pointed at the car's targets (<see cref="HoldWheelAndPedals"/>).
    public static SceneObject SeatedHero(HeroLook? look = null)
    {
        var root = SceneObject.CreateTemplate(SeatedHeroName);
        var model = SceneObject.Create(ModelName, root);
        Dress(model, look, AnimationControllers.SeatedHero());
        // The sitting clips keep the root on the floor under a chair; a car's seat point lies on its cushion, so the
        // body hangs below the root until the hips rest on the seat point.
        float hips = model.Get<HumanRig>()!.hipsRestPosition.Y - ClipLibrary.SeatedHipsDrop;
        model.LocalPosition = new Vector3(0, HipsAboveSeat - hips, 0);
        return root;
    }

    /// Points the hands at the car's steering-wheel targets and the feet at its pedal targets (positions taken now;
    /// whatever keeps him driving refreshes them as the car moves). A missing target leaves that limb to the clip.
    public static void HoldWheelAndPedals(Animator animator, CarRig car)
    {
        Hold(animator, AvatarIKGoal.LeftHand, car.steeringIkLeft, rotation: true);
        Hold(animator, AvatarIKGoal.RightHand, car.steeringIkRight, rotation: true);
        Hold(animator, AvatarIKGoal.LeftFoot, car.FootIkLeft, rotation: false);
        Hold(animator, AvatarIKGoal.RightFoot, car.FootIkRight, rotation: false);
    }

    private static void Hold(Animator animator, AvatarIKGoal goal, SceneObject? target, bool rotation)
    {
        if (!target.Exists()) return;
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKPositionWeight(goal, 1f);
        if (!rotation) return;
        animator.SetIKRotation(goal, target.Rotation);
        animator.SetIKRotationWeight(goal, 1f);
    }

    /// Without a look the model wears the saved one each time it is shown; with one (the galleries) it wears that.
    private static void Dress(SceneObject root, HeroLook? look, AnimatorController controller)
    {
        if (look is null)
        {
            var saved = CharacterBody.Build(root, CharacterKind.Hero, HeroWardrobe.Skins[0].Look, controller);
            HeroWardrobe.Dress(saved, HeroWardrobe.Skins[0]);
            HeroOutfit.DressInSavedLook(root, saved);
            return;
        }
        var skin = Pick(HeroWardrobe.Skins, look.skin) ?? HeroWardrobe.Skins[0];
        var body = CharacterBody.Build(root, CharacterKind.Hero, skin.Look, controller);
        HeroWardrobe.Dress(body, skin);
        foreach (var item in new[] { Pick(HeroWardrobe.Masks, look.mask), Pick(HeroWardrobe.Hats, look.hat),
                     Pick(HeroWardrobe.Glasses, look.glasses), Pick(HeroWardrobe.Packs, look.pack) })
            if (item is not null) HeroWardrobe.Wear(root, item);
    }

    // An index outside the list (a saved item the wardrobe no longer has) wears nothing rather than failing.
    private static T? Pick<T>(IReadOnlyList<T> list, int index) where T : class =>
        (uint)index < (uint)list.Count ? list[index] : null;
}
