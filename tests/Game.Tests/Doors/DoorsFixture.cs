/*
 * Builds the world that the door, bank and room tests run in, and gives them short ways to reach
 * its manager, hero and prompt. The constructor resets shared state, registers the city and any
 * first scene, then builds the starting scene. Both that build and later loads by name pass
 * through Counted, which is how Builds can tell a single load from a repeated one. After
 * construction a test calls Settle, then moves the hero and steps Host, and it disposes the
 * fixture at the end.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Doors;

/// A small city with the three doors in a row and the exits' outer points, registered as "GamePlay", plus whatever
/// other scenes a test registers; it counts how often each scene is built.
public sealed class DoorsFixture : IDisposable
{
    /// <summary>
    /// The doors are 2.5 m high, so a centre at 1.25 puts their lower edge on the ground.
    /// </summary>
    public static readonly Vector3 BarberDoor = new(-10, 1.25f, -10), CasinoDoor = new(0, 1.25f, -10), BankDoor = new(10, 1.25f, -10);
    /// <summary>
    /// Each way out lies 6 m in front of its door and has its own yaw, so the hero does not come
    /// back inside the trigger he left by.
    /// </summary>
    public static readonly PlacePose BarberOut = new(new Vector3(-10, 0, -4), 180f);
    public static readonly PlacePose CasinoOut = new(new Vector3(0, 0, -4), 90f);
    public static readonly PlacePose BankOut = new(new Vector3(10, 0, -4), 270f);

    public HeadlessHost Host { get; }
    public readonly Dictionary<string, int> builds = new();

    public DoorsFixture(string firstScene = PlayFixture.CityScene, Action<Scene>? firstBuild = null, bool fromMainMenu = false, string? exitedFrom = null)
    {
        // The order matters: the statics are reset first, then the two entry flags are set, and
        // only then is the scene built, so the scene sees the values that the test asked for.
        PlayFixture.ResetStatics();
        PrefsStore.UseMemory();
        Host = new HeadlessHost(11);
        GamePlayManager.isEnteredFromMainMenu = fromMainMenu;
        GamePlayManager.exitedFrom = exitedFrom;
        Register(PlayFixture.CityScene, BuildCity);
        // This comes after the city, so a build given under the city's own name replaces it. A
        // first scene with another name needs a build of its own, or Counted finds no entry and
        // throws.
        if (firstBuild is not null) Register(firstScene, firstBuild);
        Host.Build(scene => Counted(firstScene, scene), firstScene);
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so the dictionary is ready when the
    /// constructor calls Register.
    /// </summary>
    private readonly Dictionary<string, Action<Scene>> builders = new();

    public void Register(string name, Action<Scene> build)
    {
        builders[name] = build;
        // The registered delegate looks the builder up by name at load time, so registering a name
        // again changes what the next load builds.
        SceneRegistry.Register(name, scene => Counted(name, scene));
    }

    private void Counted(string name, Scene scene)
    {
        // A name not seen before counts from 0. The count rises before the builder runs, so a
        // build that throws is counted too.
        builds[name] = builds.GetValueOrDefault(name) + 1;
        builders[name](scene);
    }

    public int Builds(string name) => builds.GetValueOrDefault(name);

    /// <summary>
    /// These are looked up on each use, so after a scene change they give the new scene's objects.
    /// A reference kept in a local from before the load would be the old one.
    /// </summary>
    public GamePlayManager Manager => GamePlayManager.instance!;
    public CustomPlayerController Hero => CustomPlayerController.instance!;
    public DoorPrompt Prompt => Find<DoorPrompt>()!;

    public T? Find<T>() where T : class
    {
        // Searches only the active scene and returns the first match, or null if there is none.
        // Inactive objects count, so a hidden one can be found.
        var all = new List<T>();
        Engine.Current!.Scenes.Active.FindAll(all, includeInactive: true);
        return all.Count > 0 ? all[0] : null;
    }
    public string ActiveScene => Engine.Current!.Scenes.ActiveName;

    private static void BuildCity(Scene scene)
    {
        var ground = PlayFixture.Box(null, "Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), "Untagged");
        var layout = new GamePlayLayout
        {
            playerStart = new PlacePose(new Vector3(0, 0, 10), 0f),
            barberShopOutPos = BarberOut, casinoOuterPos = CasinoOut, bankOuterShop = BankOut,
        };
        var rig = GamePlaySceneSetup.Attach(scene, layout);
        var city = SceneObject.Create("City").Add<CityContent>();
        var doors = SceneObject.Create("Doors", city.Owner);
        // The doors are added to the city before AttachDoors receives it below; the plan repeats
        // the name, target scene and position of each.
        foreach (var (name, sceneName, at) in new[] { ("BarberShopDoor", "BarberShop", BarberDoor), ("CasinoDoor", "Casino", CasinoDoor), ("BankDoor", "Bank", BankDoor) })
        {
            var door = SceneObject.Create(name, doors);
            door.Position = at;
            city.doors.Add((door, new DoorPlan(name, sceneName, at, new Vector3(3f, 2.5f, 2f), 0f)));
        }
        GamePlaySceneSetup.AttachDoors(rig, city);

        // The mission's place: the girl north-west, the hero's stand in the trigger, three gangsters round her.
        var mission = SceneObject.Create("SaveGirlMission", city.Owner);
        mission.Position = MissionStand;
        void Point(string name, Vector3 at, float yaw) => SceneObject.Create(name, mission).SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        Point("savingGirlPos", Girl, 0f);
        Point("mainCharStandingPos", MissionStand, 0f);
        // Puts the gangsters at x offsets of -6, 0 and 6 from the girl and 6 m to the negative Z
        // side of her: at x -46, -40 and -34, all with z 13.
        for (int i = 0; i < 3; i++) Point($"GangsterPos{i}", Girl + new Vector3(-6f + i * 6f, 0, -6f), 0f);
        Point("camMainCharPos", MissionStand + new Vector3(3, 2, 3), 0f);
        Point("camEnemyPos", Girl + new Vector3(3, 2, 6), 0f);
        var trigger = SceneObject.Create("SaveGirlTrigger", mission);
        trigger.Position = MissionStand + new Vector3(0, 1.5f, 0);
        // The mission and its trigger are stored on the city before the mission is attached,
        // because the city is what carries them there.
        city.mission = mission;
        city.missionTrigger = trigger;
        GamePlaySceneSetup.AttachSaveGirlMission(rig, city);
    }

    /// <summary>
    /// The girl is 11 m from the hero's stand, and both lie 30 m to the side of the nearest door,
    /// so the door tests stay clear of the mission.
    /// </summary>
    public static readonly Vector3 MissionStand = new(-40, 0, 30), Girl = new(-40, 0, 19);

    /// Runs the scene start (its first frame and the start-up call 0.1 s later).
    public void Settle() => Host.Step(12);

    /// Puts the hero on the ground at a point and lets the physics see him there.
    public void WalkHeroTo(Vector3 point)
    {
        // The hero is moved through his motor in one jump, so he touches nothing on the way. The
        // height is set to 0, which lets callers pass a marker's raised position, and the three
        // steps let trigger contacts begin or end before the test looks.
        var motor = Hero.Get<ThirdPersonMotor>()!;
        motor.Teleport(point with { Y = 0f }, Quaternion.Identity);
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();
}
