using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class HeroTemplatesTests
{
    /// <summary>
    /// Lists the active children of the rig's attach points, so an item that is mounted but
    /// switched off counts as not worn. The order follows the attach points, not the alphabet.
    /// </summary>
    private static List<string> Worn(SceneObject root)
    {
        var rig = root.GetInChildren<HumanRig>()!;
        var names = new List<string>();
        foreach (var mount in rig.attachPoints)
            for (int i = 0; i < mount.ChildCount; i++)
                if (mount.GetChild(i).ActiveSelf) names.Add(mount.GetChild(i).Name);
        return names;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_stand_ins_wear_the_look_they_are_given_on_their_own_controller(bool seated)
    {
        _ = new HeadlessHost(1);
        var look = new HeroLook(skin: 2, hat: 1, pack: 3);
        var dressed = seated ? HeroTemplates.SeatedHero(look) : HeroTemplates.WalkingDouble(look);
        var plain = seated ? HeroTemplates.SeatedHero() : HeroTemplates.WalkingDouble();

        Assert.Equal(seated ? "SeatedHero" : "HeroDouble", dressed.GetInChildren<Animator>()!.Controller!.Name);
        var body = dressed.GetInChildren<CharacterBody>()!;
        Assert.Same(HeroWardrobe.Skins[2].Body, body.BodyMaterial.Texture);
        Assert.Same(HeroWardrobe.Skins[2].Head, body.HeadMaterial.Texture);
        // Sorted because the order of the attach points does not matter here. Hat 1 gives the
        // beanie and pack 3 the parachute; the unset mask adds nothing.
        Assert.Equal(["Beanie", "Parachute"], Worn(dressed).Order());
        // Without a look, the first skin is used and nothing is worn.
        Assert.Same(HeroWardrobe.Skins[0].Body, plain.GetInChildren<CharacterBody>()!.BodyMaterial.Texture);
        Assert.Empty(Worn(plain));
        // An index as high as 99 must leave the figure bare instead of throwing.
        Assert.Empty(Worn(seated ? HeroTemplates.SeatedHero(new HeroLook(mask: 99)) : HeroTemplates.WalkingDouble(new HeroLook(mask: 99))));
    }

    [Fact]
    public void A_copied_double_walks_with_a_camera_point_on_its_body_and_a_copied_seated_hero_sits_without_colliders()
    {
        var host = new HeadlessHost(1);
        var doubleTemplate = HeroTemplates.WalkingDouble();
        var seatedTemplate = HeroTemplates.SeatedHero();
        SceneObject? walker = null, seated = null;
        host.Build(_ =>
        {
            walker = doubleTemplate.Copy(Vector3.Zero, Quaternion.Identity, null);
            // The 0.6 is the seat height, which the hip check further down subtracts again.
            seated = seatedTemplate.Copy(new Vector3(3, 0.6f, 0), Quaternion.Identity, null);
        });
        host.Step(5);

        Assert.True(walker!.ActiveInHierarchy);
        Assert.True(walker.Get<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Searched for below the first child, the body, so that the point moves along with it.
        var follow = walker.GetChild(0).Find(HeroTemplates.FollowName)!;
        Assert.InRange(follow.Position.Y, 1.3f, 1.8f);
        // The double offers only a point for a camera to follow; it must not bring a camera of its
        // own.
        Assert.Null(walker.GetInChildren<Camera>());

        Assert.True(seated!.ActiveInHierarchy);
        var animator = seated.GetInChildren<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("SittingInCar"));
        // Includes inactive objects, so a collider that is merely switched off also fails.
        Assert.Null(seated.GetInChildren<Collider>(includeInactive: true));
        Assert.Null(seated.GetInChildren<PhysicsBody>(includeInactive: true));
        // Sitting: the hips rest near the seat point, the hands forward of the chest.
        Assert.InRange(animator.BodyPosition.Y - 0.6f, 0.03f, 0.2f);
        // The copy is not rotated and faces negative Z, so hands in front of the body have the
        // smaller Z.
        Assert.True(animator.GetBoneTransform(HumanBone.LeftHand)!.Position.Z < animator.BodyPosition.Z - 0.2f);
    }

    [Fact]
    public void The_seated_hero_at_the_drivers_seat_holds_the_wheel_and_reaches_the_pedals_of_every_car()
    {
        foreach (var style in CarTemplates.Styles)
        {
            // A fresh host for each style, so that one car cannot disturb the next.
            var host = new HeadlessHost(1);
            // The traffic twin stands still without ground under it; its seat and targets match the drivable one's.
            var car = CarTemplates.Create(style, drivable: false, police: false, Color.White);
            var template = HeroTemplates.SeatedHero();
            SceneObject? copy = null, hero = null;
            host.Build(_ =>
            {
                // Placed off the origin and turned by 30 degrees, so that mixing up local and
                // world positions would show as a miss.
                copy = car.Copy(new Vector3(5, 0, 3), MathX.Euler(0, 30, 0), null);
                // Taken from the copy and not from the template, whose seat is somewhere else.
                var seat = copy.Get<CarRig>()!.DriverPos!;
                hero = template.Copy(seat.Position, seat.Rotation, copy.GetChild(0));
            });
            var rig = copy!.Get<CarRig>()!;
            var animator = hero!.GetInChildren<Animator>()!;
            // Has to come before the steps, since the limbs reach their targets only when the
            // animation is next evaluated.
            HeroTemplates.HoldWheelAndPedals(animator, rig);
            host.Step(3);

            (HumanBone Bone, SceneObject Target)[] holds =
            [
                (HumanBone.LeftHand, rig.steeringIkLeft!), (HumanBone.RightHand, rig.steeringIkRight!),
                (HumanBone.LeftFoot, rig.FootIkLeft!), (HumanBone.RightFoot, rig.FootIkRight!),
            ];
            // Hands and feet must each end within 1 cm of their target on this car.
            foreach (var (bone, target) in holds)
                Assert.True(Vector3.Distance(animator.GetBoneTransform(bone)!.Position, target.Position) < 0.01f, $"{style.Name} {bone}");
        }
    }

    [Fact]
    public void The_play_loop_hands_the_manager_both_stand_ins()
    {
        var play = new PlayFixture();
        Assert.Equal(HeroTemplates.WalkingDoubleName, play.Manager.activeCharacterTemplate!.Name);
        Assert.Equal(HeroTemplates.SeatedHeroName, play.Manager.activeCharSitInsideVehicleTemplate!.Name);
        // Both must be handed over as templates to copy from, not as figures already standing in
        // the scene; the flag is checked on the walking one.
        Assert.True(play.Manager.activeCharacterTemplate.IsTemplate);
    }
}
