/*
 * Starts play in the city scene and checks the state the player meets: hero, cameras, shop, play
 * screen, police road points and map hint. The first test builds the scene and attaches the play
 * rig by hand, while the second loads the registered scene by name and reaches the manager through
 * its static instance. Because that state is static and outlives a test, both call
 * PlayFixture.ResetStatics before creating a host.
 */
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public sealed class CityHookTests
{
    [Fact]
    public void The_city_hook_starts_the_hero_on_the_start_marker_standing_on_solid_ground_among_climbable_buildings()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(3);
        GamePlayManager.isEnteredFromMainMenu = true;
        GamePlayRig? rig = null;
        CityContent? city = null;
        host.Build(scene =>
        {
            // Build yields step by step and does its work only while enumerated, so the empty loop
            // has to run to the end before "City" can be found.
            foreach (var _ in GamePlayScene.Build(scene)) { }
            city = scene.Find("City")!.Get<CityContent>();
            rig = GamePlaySceneSetup.AttachToCity(scene, city!);
        }, "GamePlay");
        host.StepSeconds(1f);

        var start = city!.layout!.Marker("playerStartPos");
        var hero = rig!.manager.MainChar!;
        Assert.InRange(System.Numerics.Vector3.Distance(hero.Position, start.Position), 0f, 0.1f);
        Assert.True(rig.motor.isGrounded);
        // A fresh start shows the shop first, through its own camera, with the play screen hidden.
        Assert.NotSame(rig.camera.cam, Camera.Main);
        Assert.False(rig.hud.Owner.ActiveSelf);
        rig.manager.shopmanager!.StartGame();
        host.Step(2);
        Assert.Same(rig.camera.cam, Camera.Main);
        Assert.True(rig.hud.Owner.ActiveSelf);
        Assert.True(rig.hero.charModel!.Find("Look")!.ActiveSelf);
        int climbable = 0;
        foreach (var c in city.Owner.GetAllInChildren<BoxCollider>()) if (c.Owner.Tag == "FreeClimb") climbable++;
        // A building may carry several climbable boxes, so the count is a lower bound: at least
        // one for each building.
        Assert.True(climbable >= city.layout.Buildings.Count);
        // Police cars placed near the hero stand on the traffic's road points.
        Assert.Equal(city.routes.Sum(r => r.ChildCount), rig.manager.wayPoints!.ChildCount);
        // Without this, an empty city would pass the comparison above with 0 equal to 0.
        Assert.True(rig.manager.wayPoints.ChildCount > 0);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("No", false)]
    public void A_fresh_start_in_the_city_shows_the_map_hint_to_the_player_until_the_map_was_opened(string? saved, bool shown)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(3);
        // Written before the scene loads, so the value is there when play starts. In the null case
        // the key stays unset, which stands for a player who never opened the map.
        if (saved is not null) PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, saved);
        Skyline.Game.Content.GameScenes.RegisterAll();
        host.Load(Skyline.Game.Content.PlayCityScene.Name);
        host.StepSeconds(1f);
        // The hint is on the play screen, which the shop's start button brings up.
        GamePlayManager.instance!.shopmanager!.StartGame();
        host.Step(2);

        var hint = GamePlayManager.instance!.firstTimeEnterGPMapInsPanel!.FindDeep("MapHint")!;
        // ActiveInHierarchy also needs every parent to be active, so a hint switched on under a
        // hidden panel does not count as shown.
        Assert.Equal(shown, hint.ActiveInHierarchy);
    }
}
