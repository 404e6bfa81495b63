/*
 * Checks two visual components without a window: GetRandomMaterial, which puts a texture from its
 * list on an object's renderers, and CopsLights, which switches a red and a blue object in turn.
 * Each test builds its scene inside the host.Build callback, then calls the component directly or
 * steps the host to let time pass. Dressed makes a small object with a texture of its own on each
 * renderer, and Material reads back the first renderer's material. Textures are compared by
 * reference, so two textures of equal size still count as different.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public sealed class SmallVisualsTests
{
    private static Texture Tex(string name) => new(name, 1, 1);

    [Fact]
    public void Copies_of_a_walker_wear_textures_of_their_own_from_the_list()
    {
        var host = new HeadlessHost(9);
        var template = PeopleWorld.Man;
        var templateLooks = template.Get<GetRandomMaterial>()!;
        var templateTexture = Material(templateLooks).Texture;
        var copies = new List<GetRandomMaterial>();
        host.Build(_ =>
        {
            for (int i = 0; i < 12; i++) copies.Add(template.Copy(new Vector3(i, 0, 0), Quaternion.Identity).Get<GetRandomMaterial>()!);
        });
        // Collects the distinct textures over twelve random picks; more than one must turn up, so
        // a pick stuck on one index fails.
        var worn = new HashSet<Texture>();
        foreach (var looks in copies)
        {
            looks.ChangeSkinRandomly();
            var texture = Material(looks).Texture!;
            Assert.Same(looks.materialsToReplace[looks.randomlyAssignedSkinNum], texture);
            worn.Add(texture);
            // The body draws with the dressed material, so the whole body changes together.
            var body = looks.Owner.Get<Skyline.Game.Content.CharacterBody>()!;
            Assert.Same(texture, body.renderer!.Materials[0].Texture);
        }
        Assert.True(worn.Count > 1);
        // The template must look as it did before, which fails if the copies wrote into a material
        // they share with it.
        Assert.Same(templateTexture, Material(templateLooks).Texture);

        var first = copies[0];
        int before = first.randomlyAssignedSkinNum;
        // The next index, wrapping at the end, so it differs from the worn one when the list has
        // two or more entries: with four textures, 3 gives (3 + 1) % 4 = 0.
        int other = (before + 1) % first.materialsToReplace.Length;
        first.ChangeSkin(other);
        Assert.Same(first.materialsToReplace[other], Material(first).Texture);
        // ChangeSkin changes the texture but leaves the recorded index at the last random pick.
        Assert.Equal(before, first.randomlyAssignedSkinNum);
        // Length is one past the last valid index; the call must be ignored and the previous
        // texture kept.
        first.ChangeSkin(first.materialsToReplace.Length);
        Assert.Same(first.materialsToReplace[other], Material(first).Texture);
    }

    private static Material Material(GetRandomMaterial looks) => looks.MeshrenderesToChangeMat[0].Get<MeshRenderer>()!.Materials[0];

    /// <summary>
    /// Call it inside host.Build, as the tests here do. With no textures passed, the params array
    /// is empty, which is the case the empty-list test relies on.
    /// </summary>
    private static (SceneObject Root, GetRandomMaterial Looks) Dressed(string name, int renderers, params Texture[] textures)
    {
        var root = SceneObject.Create(name);
        var looks = root.Add<GetRandomMaterial>();
        var parts = new SceneObject[renderers];
        for (int i = 0; i < renderers; i++)
        {
            parts[i] = SceneObject.Create($"Part {i}", root);
            // Each part gets its own material and texture, so a later check that the parts share
            // one texture cannot pass by accident.
            MeshRenderer.Attach(parts[i], MeshFactory.Box(Vector3.One), new Material($"{name} {i}", Color.White) { Texture = Tex($"{name} own {i}") });
        }
        looks.MeshrenderesToChangeMat = parts;
        looks.materialsToReplace = textures;
        return (root, looks);
    }

    [Fact]
    public void An_empty_texture_list_keeps_the_look_and_records_index_0()
    {
        var host = new HeadlessHost();
        GetRandomMaterial looks = null!;
        host.Build(_ => looks = Dressed("Plain", 1).Looks);
        var own = Material(looks).Texture;
        // A leftover index other than 0 makes the later check prove that the random pick wrote 0
        // even with nothing to pick from.
        looks.randomlyAssignedSkinNum = 3;
        looks.ChangeSkinRandomly();
        looks.ChangeSkin(0);
        Assert.Equal(0, looks.randomlyAssignedSkinNum);
        Assert.Same(own, Material(looks).Texture);
    }

    [Fact]
    public void A_texture_copied_from_another_object_dresses_every_renderer()
    {
        var host = new HeadlessHost();
        GetRandomMaterial source = null!, receiver = null!;
        host.Build(_ =>
        {
            source = Dressed("Source", 2).Looks;
            // Three renderers against the source's two: the third has no counterpart, so the
            // source's first texture has to go on all of them rather than part by part.
            receiver = Dressed("Receiver", 3).Looks;
        });
        var paint = Material(source).Texture;
        receiver.ApplyMatExternally(source.Owner);
        foreach (var part in receiver.MeshrenderesToChangeMat) Assert.Same(paint, part.Get<MeshRenderer>()!.Materials[0].Texture);
    }

    [Fact]
    public void A_look_chosen_at_start_arrives_a_tenth_of_a_second_after_the_first_frame()
    {
        var host = new HeadlessHost();
        GetRandomMaterial looks = null!;
        var a = Tex("a");
        host.Build(_ =>
        {
            looks = Dressed("Car", 1, a).Looks;
            looks.changeSkinAtStart = true;
        });
        // Three frames are still short of the 0.1 s delay; the further 0.1 s below takes the clock
        // past it.
        host.Step(3);
        Assert.NotSame(a, Material(looks).Texture);
        host.StepSeconds(0.1f);
        Assert.Same(a, Material(looks).Texture);
    }

    [Fact]
    public void A_police_light_bar_blinks_in_real_time_and_rests_blue_when_switched_off()
    {
        var host = new HeadlessHost();
        CopsLights lights = null!;
        SceneObject red = null!, blue = null!;
        host.Build(_ =>
        {
            var bar = SceneObject.Create("Bar");
            red = SceneObject.Create("Red", bar);
            blue = SceneObject.Create("Blue", bar);
            lights = CopsLights.Fit(bar, red, blue);
            lights.DelayInLightsBlinking = 0.5f;
        });
        // Stops game time, so the lights can only go on blinking if they count real time.
        Time.Scale = 0f;
        // 0.45 s is inside the first 0.5 s delay, so both objects are still on as built. The steps
        // below reach 0.55, 1.05 and 1.55 s, each just past a change: red, blue, red.
        host.StepSeconds(0.45f);
        Assert.True(red.ActiveSelf && blue.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(lights.isRed);
        Assert.True(red.ActiveSelf);
        Assert.False(blue.ActiveSelf);
        host.StepSeconds(0.5f);
        Assert.False(lights.isRed);
        Assert.False(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);
        host.StepSeconds(0.5f);
        Assert.True(lights.isRed);

        // No frame is stepped before the checks, so switching off has to set the resting state at
        // once.
        lights.Enabled = false;
        Assert.False(lights.isRed);
        Assert.False(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);

        lights.Enabled = true;
        // Switching on again starts a full delay from the blue rest state: still blue at 0.45 s,
        // red at 0.55 s.
        host.StepSeconds(0.45f);
        Assert.False(red.ActiveSelf);
        Assert.True(blue.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(red.ActiveSelf);
        Assert.False(blue.ActiveSelf);
    }
}
