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

    private static readonly List<string> names = [];

    /// The names of every scene of the game (registers them first).
    public static IReadOnlyList<string> Names
    {
        get
        {
            RegisterAll();
            return names;
        }
    }

    public static void RegisterAll()
    {
        Flow.ReplayStateParts.Register();
        Register(SandboxScene.Name, SandboxScene.Build);
        Register(GamePlayScene.Name, PlayCityScene.BuildGamePlay);
        Register(GamePlayScene.CityOnlyName, GamePlayScene.Build);
        Register(CarShowroomScene.Name, CarShowroomScene.Build);
        Register(DriveTrialScene.Name, DriveTrialScene.Build);
        Register(DriveTrialScene.AutoName, DriveTrialScene.BuildAuto);
        Register(DriveTrialScene.EntryName, DriveTrialScene.BuildEntry);
        Register(BarberShopScene.Name, BarberShopScene.Build);
        Register(CasinoScene.Name, CasinoScene.Build);
        Register(BankScene.Name, BankScene.Build);
        Register(BankScene.RobberyName, BankScene.BuildRobbery);
        Register(NavigationGalleryScene.Name, NavigationGalleryScene.Build);
        Register(PlayCoreScene.Name, PlayCoreScene.Build);
        Register(PlayCityScene.Name, PlayCityScene.Build);
        Register(AnimationGalleryScene.Name, AnimationGalleryScene.Build);
        Register(InterfaceGalleryScene.Name, InterfaceGalleryScene.Build);
        Register(RagdollGalleryScene.Name, RagdollGalleryScene.Build);
        Register(MovesGalleryScene.Name, MovesGalleryScene.Build);
        Register(MovesGalleryScene.PullName, MovesGalleryScene.BuildPull);
        Register(FightGalleryScene.Name, FightGalleryScene.Build);
        Register(TrafficGalleryScene.Name, TrafficGalleryScene.Build);
        Register(MeleeGalleryScene.MeleeName, MeleeGalleryScene.BuildMelee);
        Register(MeleeGalleryScene.RoofName, MeleeGalleryScene.BuildRoof);
        Register(MeleeGalleryScene.TargetsName, MeleeGalleryScene.BuildTargets);
        Register(EffectsGalleryScene.Name, EffectsGalleryScene.Build);
        Register(InstructionsScene.Name, InstructionsScene.Build);
        Register(Flow.SceneNames.Splash, FrontEndScreens.BuildSplash);
        Register(Flow.SceneNames.MainMenu, FrontEndScreens.BuildMainMenu);
        Register(MotorbikeShowroomScene.Name, MotorbikeShowroomScene.Build);
        Register(MotorbikeCrashGalleryScene.Name, MotorbikeCrashGalleryScene.Build);
        Register(CharacterGalleryScene.Name, CharacterGalleryScene.Build);
    }

    private static void Register(string name, Action<Scene> build)
    {
        SceneRegistry.Register(name, build);
        if (!names.Contains(name)) names.Add(name);
    }

    private static void Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        SceneRegistry.Register(name, build);
        if (!names.Contains(name)) names.Add(name);
    }
}
