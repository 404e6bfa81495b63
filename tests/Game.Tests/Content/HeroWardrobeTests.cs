/*
 * Checks that each wardrobe list is long enough, that a skin puts its own textures on the hero's
 * materials, and that an accessory hangs from the rig's attach point. The list sizes go through
 * CountOf because the theory rows carry just a name and a number. The other two tests build one
 * hero under a headless host and try the entries on that same body, one after another.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.Wardrobe;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class HeroWardrobeTests
{
    public static TheoryData<string, int> Lists() => new()
    {
        { "skins", 6 }, { "masks", 5 }, { "hats", 5 }, { "glasses", 5 }, { "packs", 4 },
    };

    /// <summary>
    /// The last arm answers for "packs" and for any name it does not know, so a new list needs an
    /// arm here as well as a row in Lists.
    /// </summary>
    private static int CountOf(string list) => list switch
    {
        "skins" => HeroWardrobe.Skins.Count,
        "masks" => HeroWardrobe.Masks.Count,
        "hats" => HeroWardrobe.Hats.Count,
        "glasses" => HeroWardrobe.Glasses.Count,
        _ => HeroWardrobe.Packs.Count,
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_list_offers_at_least_the_shop_minimum(string list, int minimum) =>
        Assert.True(CountOf(list) >= minimum, $"{list}: {CountOf(list)}");

    [Fact]
    public void Every_skin_dresses_the_hero_in_its_own_textures()
    {
        _ = new HeadlessHost(1);
        var root = SceneObject.Create("Hero");
        var body = CharacterBody.Build(root, CharacterKind.Hero, CharacterLook.Hero());
        var names = new HashSet<string>();
        foreach (var skin in HeroWardrobe.Skins)
        {
            // Add returns false for a name already in the set, so two skins with one name fail
            // here.
            Assert.True(names.Add(skin.Name), skin.Name);
            HeroWardrobe.Dress(body, skin);
            Assert.Same(skin.Body, body.BodyMaterial.Texture);
            Assert.Same(skin.Head, body.HeadMaterial.Texture);
            Assert.Same(body.HeadMaterial, body.renderer!.Materials[1]);
        }
    }

    [Fact]
    public void Every_accessory_is_worn_on_its_mount_point_under_its_name()
    {
        _ = new HeadlessHost(1);
        var root = SceneObject.Create("Hero");
        CharacterBody.Build(root, CharacterKind.Hero, CharacterLook.Hero());
        var rig = root.Get<HumanRig>()!;
        var lists = new[] { HeroWardrobe.Masks, HeroWardrobe.Hats, HeroWardrobe.Glasses, HeroWardrobe.Packs };
        // One set serves all four lists, so a mask and a hat may not share a name either.
        var names = new HashSet<string>();
        foreach (var list in lists)
            foreach (var item in list)
            {
                Assert.True(names.Add(item.Name), item.Name);
                Assert.True(item.Mesh.Positions.Length > 0, item.Name);
                var worn = HeroWardrobe.Wear(root, item);
                Assert.Equal(item.Name, worn.Owner.Name);
                Assert.Same(rig.GetAttachPoint(item.Point), worn.Owner.Parent);
            }
    }
}
