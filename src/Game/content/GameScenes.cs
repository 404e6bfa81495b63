using Skyline.Game.Content.City;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// Registers every scene builder of the game with the engine's scene registry.
public static class GameScenes
{
    /// The scene the game starts in when no --scene is given.
    public static string DefaultScene => SceneRegistry.Contains("Splash") ? "Splash" : SandboxScene.Name;

    public static void RegisterAll()
    {
        SceneRegistry.Register(SandboxScene.Name, SandboxScene.Build);
        SceneRegistry.Register(GamePlayScene.Name, GamePlayScene.Build);
        SceneRegistry.Register(NavigationGalleryScene.Name, NavigationGalleryScene.Build);
        SceneRegistry.Register(PlayCoreScene.Name, PlayCoreScene.Build);
        SceneRegistry.Register(PlayCityScene.Name, PlayCityScene.Build);
        SceneRegistry.Register(AnimationGalleryScene.Name, AnimationGalleryScene.Build);
        SceneRegistry.Register(InterfaceGalleryScene.Name, InterfaceGalleryScene.Build);
        SceneRegistry.Register(CarShowroomScene.Name, CarShowroomScene.Build);
        SceneRegistry.Register(RagdollGalleryScene.Name, RagdollGalleryScene.Build);
        SceneRegistry.Register(NavigationGalleryScene.Name, NavigationGalleryScene.Build);
    }
}
