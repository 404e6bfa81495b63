/*
 * Checks the character templates by building them and inspecting their components, without
 * stepping a host. AssertWalker holds what police officers, gangsters and armed civilians have in
 * common, and Worn finds the things they wear or carry; each test then adds what sets its own kind
 * apart. Car occupants are tested apart, because they must lack the walking parts.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.People;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class CharacterTemplatesTests
{
    /// <summary>
    /// Looks only at the direct children of the attach point and gives null when none has the name.
    /// Inactive children are found too, which the hidden pistol relies on.
    /// </summary>
    private static SceneObject? Worn(SceneObject root, AttachPoint point, string name)
    {
        var mount = root.Get<HumanRig>()!.GetAttachPoint(point);
        for (int i = 0; i < mount.ChildCount; i++)
            if (mount.GetChild(i).Name == name) return mount.GetChild(i);
        return null;
    }

    private static void AssertWalker(SceneObject root)
    {
        Assert.Equal(WalkerTemplates.CivilianTag, root.Tag);
        Assert.NotNull(root.Get<CapsuleCollider>());
        Assert.NotNull(root.Get<NavAgent>());
        Assert.NotNull(root.Get<CivillianWalk>());
        Assert.Equal("Walker", root.Get<Animator>()!.Controller!.Name);
        var looks = root.Get<GetRandomMaterial>()!;
        Assert.NotEmpty(looks.materialsToReplace);
        // The body must already wear the first outfit of its own list, so a template looks right
        // before any outfit is picked.
        Assert.Same(looks.materialsToReplace[0], root.Get<CharacterBody>()!.BodyMaterial.Texture);
    }

    [Fact]
    public void The_police_officer_walks_in_a_cap_with_a_bat_that_can_make_the_hero_flinch()
    {
        _ = new HeadlessHost(1);
        var cop = CharacterTemplates.PoliceOfficer();
        AssertWalker(cop);
        var walker = cop.Get<CivillianWalk>()!;
        Assert.True(walker.isPoliceCharacter);
        Assert.True(walker.isWanderingCop);
        Assert.NotNull(Worn(cop, AttachPoint.HeadTop, CharacterTemplates.PoliceCapName));
        var bat = Worn(cop, AttachPoint.RightHandGrip, CharacterTemplates.BatName)!;
        // The bat has to be a trigger and starts with damage off, so merely carrying it does no
        // harm.
        Assert.True(bat.Get<BoxCollider>()!.IsTrigger);
        Assert.False(bat.Get<BatHit>()!.shouldDamage);
        var uniform = cop.Get<GetRandomMaterial>()!.materialsToReplace;
        Assert.Equal(CharacterTemplates.UniformsPerOfficer, uniform.Length);
    }

    [Fact]
    public void Gangsters_are_walkers_with_faces_and_dark_outfits_of_their_own()
    {
        _ = new HeadlessHost(1);
        var gangsters = CharacterTemplates.GangsterTemplates();
        Assert.Equal(CharacterTemplates.Gangsters, gangsters.Length);
        var heads = new HashSet<Texture>();
        foreach (var g in gangsters)
        {
            AssertWalker(g);
            // Add returns false for a texture already in the set, so this fails as soon as two
            // gangsters share a face.
            Assert.True(heads.Add(g.Get<CharacterBody>()!.HeadMaterial.Texture!));
            // Darkness is judged from the red value of a single pixel near the corner, so that
            // pixel must belong to the dark cloth. The texture's name is the failure message.
            Assert.All(g.Get<GetRandomMaterial>()!.materialsToReplace, t => Assert.True(t.GetPixel(1, 1).R < 0.3f, t.Name));
        }
    }

    [Fact]
    public void Armed_civilians_carry_a_hidden_pistol_with_its_muzzle_point_and_flash()
    {
        _ = new HeadlessHost(1);
        foreach (var civilian in CharacterTemplates.ArmedCivilianTemplates())
        {
            AssertWalker(civilian);
            var pistol = Worn(civilian, AttachPoint.RightHandGrip, CharacterTemplates.PistolName)!;
            Assert.False(pistol.ActiveSelf);
            // The flash is looked up under the muzzle point, and that under the pistol, so both
            // move with the hand.
            var firePoint = pistol.Find(CharacterTemplates.FirePointName)!;
            Assert.NotNull(firePoint.Find(CharacterTemplates.MuzzleFlashName));
        }
    }

    [Fact]
    public void Car_occupants_sit_on_the_occupant_controller_without_walking_parts()
    {
        _ = new HeadlessHost(1);
        var occupants = CharacterTemplates.CarOccupantTemplates();
        Assert.Equal(CharacterTemplates.CarOccupants, occupants.Length);
        foreach (var o in occupants)
        {
            Assert.Equal("CarOccupant", o.Get<Animator>()!.Controller!.Name);
            Assert.True(o.Get<AnimEvents>()!.isCivilian);
            Assert.Equal(WalkerTemplates.OutfitsPerTemplate, o.Get<GetRandomMaterial>()!.materialsToReplace.Length);
            // An occupant is seated, so an agent or walking behaviour on it would be out of place.
            Assert.Null(o.Get<NavAgent>());
            Assert.Null(o.Get<CivillianWalk>());
        }
        // At least one of the set must be marked female; the others are free.
        Assert.Contains(occupants, o => o.Get<AnimEvents>()!.isFemale);
    }
}
