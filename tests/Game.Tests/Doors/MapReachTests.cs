/*
 * Checks what the full-screen map offers and shows in different scenes. In the yard, casino,
 * barber shop and bank it is opened with the map key and must hide all journeys and give a reason;
 * in the city it must offer each of them. The legend test builds the city with its play rig,
 * places the hero, and compares the arrow on the map picture with his position and heading.
 */
using Skyline.Game.Content.Interiors;
using Skyline.Game.Content.Tutorial;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

/// The full-screen map offers only the places the player can get to from where he is, and says why when there are none.
public sealed class MapReachTests
{
    [Theory]
    [InlineData(InstructionsScene.Name, "TRAINING YARD", "Finish the course first")]
    [InlineData(CasinoScene.Name, "CASINO", "Leave the casino first")]
    [InlineData(BarberShopScene.Name, "BARBER SHOP", "Leave the barber shop first")]
    [InlineData(BankScene.Name, "BANK", "Leave the bank first")]
    public void Away_from_the_city_the_map_offers_no_journey_and_says_why(string scene, string title, string reason)
    {
        // The last arm takes any name not listed above it, so a new scene in the test data needs
        // its own arm or the bank is built in its place.
        Action<Scene> build = scene switch
        {
            InstructionsScene.Name => InstructionsScene.Build,
            CasinoScene.Name => CasinoScene.Build,
            BarberShopScene.Name => BarberShopScene.Build,
            _ => BankScene.Build,
        };
        using var f = new DoorsFixture(scene, build);
        f.Settle();
        // One step with the key down and one with it up make a single press, so the map opens once
        // and is not toggled again.
        f.Host.Input.SetKey(Key.M, true);
        f.Host.Step(1);
        f.Host.Input.SetKey(Key.M, false);
        f.Host.Step(1);

        var manager = f.Manager;
        Assert.True(manager.largeMap!.ActiveSelf, "the map key opened no map");
        var offered = manager.mapMissionButtons.Where(b => b.ActiveInHierarchy).Select(b => b.Name).ToArray();
        Assert.True(offered.Length == 0, $"the map in {scene} offered {string.Join(", ", offered)}, which lead nowhere from here");
        Assert.True(manager.mapNote!.Owner.ActiveInHierarchy, "the map offered nothing and said nothing");
        Assert.StartsWith(reason, manager.mapNote.text);
        Assert.Equal(title, manager.largeMap.Find("Panel")!.Find("Title")!.Get<UIText>()!.text);
    }

    [Fact]
    public void In_the_city_every_place_is_offered_and_no_note_shows()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Press("MapBtn");
        // Looks at each button's own flag, not at whether its parents are shown.
        Assert.All(f.Manager.mapMissionButtons, b => Assert.True(b.ActiveSelf, $"{b.Name} is not offered in the city"));
        Assert.False(f.Manager.mapNote!.Owner.ActiveSelf);
        Assert.Equal("CITY MAP", f.Manager.largeMap!.Find("Panel")!.Find("Title")!.Get<UIText>()!.text);
    }
}

public sealed class MapLegendTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void The_city_map_shows_where_the_hero_is_which_way_he_faces_and_what_each_dot_means(float yaw)
    {
        PlayFixture.ResetStatics();
        PrefsStore.UseMemory();
        using var host = new HeadlessHost(3);
        GamePlayRig? rig = null;
        host.Build(scene =>
        {
            // Build hands back a sequence and does its work as that is read, so the empty loop
            // runs it to the end. The lookup of "City" below needs the finished scene.
            foreach (var _ in Skyline.Game.Content.City.GamePlayScene.Build(scene)) { }
            rig = GamePlaySceneSetup.AttachToCity(scene, scene.Find("City")!.Get<Skyline.Game.Content.City.CityContent>()!);
        }, "GamePlay");
        host.StepSeconds(0.5f);
        var hero = rig!.manager.activePlayer!;
        // The motor turns and places him; the steps after it let the rig catch up before the map
        // is opened.
        rig.motor.Teleport(hero.Position, MathX.Euler(0, yaw, 0));
        host.Step(3);
        rig.hud.Press("MapBtn");
        host.Step(1);

        var picture = rig.hud.largeMapPicture!;
        var arrow = picture.Owner.Find("YouAreHere")!.Get<UIRect>()!;
        Assert.True(arrow.Owner.ActiveInHierarchy, "no 'you are here' arrow on the map");
        // The picture spans -half to +half on X and Z. A hero at 0 therefore sits at anchor 0.5,
        // and one at +half sits at 1.
        float half = rig.hud.miniMapView!.halfSpan;
        Assert.Equal((hero.Position.X + half) / (2 * half), arrow.anchorMin.X, 3);
        Assert.Equal((hero.Position.Z + half) / (2 * half), arrow.anchorMin.Y, 3);
        // The arrow turns against the hero's yaw: 90 gives -90. Both sides are wrapped so that
        // equal headings written differently still match, and they are compared to the whole
        // degree.
        Assert.Equal(MathX.WrapAngle180(-yaw), MathX.WrapAngle180(arrow.rotation), 0);

        var legend = picture.Owner.Parent!.Find("MapLegend")!;
        var labels = Enumerable.Range(0, 5).Select(i => legend.Find($"Label{i}")!.Get<UIText>()!.text).ToArray();
        Assert.Equal(["YOU ARE HERE", "BANK", "BARBER SHOP", "CASINO", "SAVE HER"], labels);
    }
}
