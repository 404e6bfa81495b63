using Skyline.Game.Content.City;
using Skyline.Game.Content.Effects;
using Skyline.Game.Content.FrontEnd;
using Skyline.Game.Content.Tutorial;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// Registers every scene builder of the game with the engine's scene registry.
public static class GameScenes
{
    /// The scene the game starts in when no --scene is given: the splash, as on a phone.
    public static string DefaultScene => Flow.SceneNames.Splash;

    /// Starts painting the interface art and synthesizing the sounds on other cores, so that they are ready by the
    /// time the first scene's builder asks for them instead of adding their time to the load.
    public static void WarmUp()
    {
        _ = Task.Run(() => UI.UiArt.Shared);
        _ = Task.Run(() => Sounds.SoundLibrary.Shared);
    }

    public static void RegisterAll()
    {
        SceneRegistry.Register(SandboxScene.Name, SandboxScene.Build);
        SceneRegistry.Register(GamePlayScene.Name, PlayCityScene.BuildGamePlay);
        SceneRegistry.Register(GamePlayScene.CityOnlyName, GamePlayScene.Build);
        SceneRegistry.Register(CarShowroomScene.Name, CarShowroomScene.Build);
        SceneRegistry.Register(BarberShopScene.Name, BarberShopScene.Build);
        SceneRegistry.Register(CasinoScene.Name, CasinoScene.Build);
        SceneRegistry.Register(BankScene.Name, BankScene.Build);
        SceneRegistry.Register(NavigationGalleryScene.Name, NavigationGalleryScene.Build);
        SceneRegistry.Register(PlayCoreScene.Name, PlayCoreScene.Build);
        SceneRegistry.Register(PlayCityScene.Name, PlayCityScene.Build);
        SceneRegistry.Register(AnimationGalleryScene.Name, AnimationGalleryScene.Build);
        SceneRegistry.Register(InterfaceGalleryScene.Name, InterfaceGalleryScene.Build);
        SceneRegistry.Register(RagdollGalleryScene.Name, RagdollGalleryScene.Build);
        SceneRegistry.Register(MovesGalleryScene.Name, MovesGalleryScene.Build);
        SceneRegistry.Register(MovesGalleryScene.PullName, MovesGalleryScene.BuildPull);
        SceneRegistry.Register(EffectsGalleryScene.Name, EffectsGalleryScene.Build);
        SceneRegistry.Register(InstructionsScene.Name, InstructionsScene.Build);
        SceneRegistry.Register(Flow.SceneNames.Splash, FrontEndScreens.BuildSplash);
        SceneRegistry.Register(Flow.SceneNames.MainMenu, FrontEndScreens.BuildMainMenu);
        SceneRegistry.Register(MotorbikeShowroomScene.Name, MotorbikeShowroomScene.Build);
        SceneRegistry.Register(CharacterGalleryScene.Name, CharacterGalleryScene.Build);
    }
}
