/*
 * Loads the splash and main menu scenes in a headless host and checks that the hero idles in view
 * of the main camera, and that the splash is the default scene.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.FrontEnd;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class FrontEndBackdropTests
{
    [Theory]
    [InlineData("Splash", "Splash Backdrop")]
    [InlineData("MainMenu", "MainMenu Backdrop")]
    public void Backdrop_shows_the_hero_idling_in_front_of_its_camera(string scene, string rootName)
    {
        // Clears static state before the scene loads, since earlier tests in the same process may
        // have left some behind.
        PlayFixture.ResetStatics();
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        var loaded = host.Load(scene);
        host.Step(30);

        var content = loaded.FindRoot(rootName)!.Get<BackdropContent>()!;
        var state = content.animator!.GetCurrentAnimatorStateInfo(0);
        // Only the start of the name is compared, so any idle variant passes.
        Assert.StartsWith("Idle", state.Name);
        Assert.True(state.Loop);
        Assert.Same(content.view, Camera.Main);
        // Aims 1 m above the character's position, so the body has to be in view and not merely
        // the feet.
        Assert.True(content.view!.IsInView(content.character!.Position + new System.Numerics.Vector3(0, 1f, 0)));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_game_starts_on_the_splash()
    {
        GameScenes.RegisterAll();
        Assert.Equal("Splash", GameScenes.DefaultScene);
        Assert.True(SceneRegistry.Contains("MainMenu"));
    }
}
