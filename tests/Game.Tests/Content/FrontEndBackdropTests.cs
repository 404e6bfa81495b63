using Skyline.Game.Content;
using Skyline.Game.Content.FrontEnd;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class FrontEndBackdropTests
{
    [Theory]
    [InlineData(SplashBackdrop.Name, "Splash Backdrop")]
    [InlineData(MainMenuBackdrop.Name, "MainMenu Backdrop")]
    public void Backdrop_shows_the_hero_idling_in_front_of_its_camera(string scene, string rootName)
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        var loaded = host.Load(scene);
        host.Step(30);

        var content = loaded.FindRoot(rootName)!.Get<BackdropContent>()!;
        var state = content.animator!.GetCurrentAnimatorStateInfo(0);
        Assert.StartsWith("Idle", state.Name);
        Assert.True(state.Loop);
        Assert.Same(content.view, Camera.Main);
        Assert.True(content.view!.IsInView(content.character!.Position + new System.Numerics.Vector3(0, 1f, 0)));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_start_scene_stays_the_city_while_only_the_backdrops_exist()
    {
        GameScenes.RegisterAll();
        Assert.False(SceneRegistry.Contains("Splash"));
        Assert.NotEqual("Splash", GameScenes.DefaultScene);
    }
}
