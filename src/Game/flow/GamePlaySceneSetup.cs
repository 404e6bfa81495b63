using System.Numerics;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.Packs.Minimap;
using Skyline.Platform.Audio;

namespace Skyline.Game.Flow;

/// A position and heading the city gives the flow (start point, doors, exits).
public readonly record struct PlacePose(Vector3 Position, float Heading)
{
    public Quaternion Rotation => MathX.Euler(0f, Heading, 0f);
}

/// Where the city puts the hero and its doors. The city builder fills what it has; absent points are skipped.
public sealed class GamePlayLayout
{
    public PlacePose playerStart = new(Vector3.Zero, 0f);
    public PlacePose? casinoEnterPos, casinoOuterPos, barberShopEnterPos, barberShopOutPos, bankEnterShop, bankOuterShop;
    public PlacePose? saveGirlMissionPos;
    /// Roots whose meshes become solid boxes for the hero and the camera; tagged "FreeClimb" they can be climbed.
    public List<SceneObject> solidRoots = [];
    public bool isInstructionScene;
    /// The full-screen map's title, and why its destinations cannot be reached from this scene (none: they can).
    public string mapTitle = "CITY MAP";
    public string? noTravelReason;
    /// What the stand-ins that take the hero's place in and beside a car wear; none means the saved look.
    public HeroLook? heroLook;
}

/// What Attach built, for the city builder and for tests.
public sealed class GamePlayRig
{
    public required GamePlayManager manager;
    public required CustomPlayerController hero;
    public required ThirdPersonMotor motor;
    public required ThirdPersonInput input;
    public required FreeClimb climb;
    public required FollowCamera camera;
    public required SoundManager sound;
    public required GameHud hud;
    public CarCamera? carCamera;
}

/// Puts the play loop into a scene: the sound manager (once per run), the game-play manager, the hero with his
/// character controller and controls, the follow camera and the HUD. The city builder calls it after laying out the city.
public static partial class GamePlaySceneSetup
{
    /// Tuning of the hero that a designer would touch, in one place.
    public const float HeroStartHealth = 100f;
    public const float FollowPointHeight = 1.55f;
    public const float CameraFieldOfView = 58f;
    public const float LookDegreesPerUnit = 0.2f;

    public static GamePlayRig Attach(Scene scene, GamePlayLayout? layout = null)
    {
        layout ??= new GamePlayLayout();
        foreach (var root in layout.solidRoots) AddSolidBoxes(root);

        var sound = EnsureSoundManager();
        // A scene started directly (development) has had no splash to make the ads manager; it gets one of its own.
        if (!Monetisation.AdsManager.instance.Exists()) Content.FrontEnd.AdsSetup.Build(active: true, opensMainMenu: false);

        var managerObject = SceneObject.Create("GamePlayManager");
        var manager = managerObject.Add<GamePlayManager>();
        managerObject.Add<FallGuard>();
        managerObject.Add<ArrestWatch>();
        manager.isInstructionScene = layout.isInstructionScene;
        manager.noTravelReason = layout.noTravelReason;
        manager.skForLowFar = Content.City.LowMemoryLook.SkyMaterial;
        manager.playerStartPos = Point("PlayerStartPos", layout.playerStart);
        manager.casinoEnterPos = Point("CasinoEnterPos", layout.casinoEnterPos);
        manager.casinoOuterPos = Point("CasinoOuterPos", layout.casinoOuterPos);
        manager.barberShopEnterPos = Point("BarberShopEnterPos", layout.barberShopEnterPos);
        manager.barberShopOutPos = Point("BarberShopOutPos", layout.barberShopOutPos);
        manager.bankEnterShop = Point("BankEnterPos", layout.bankEnterShop);
        manager.bankOuterShop = Point("BankOuterPos", layout.bankOuterShop);
        manager.saveGirlMissionPos = Point("SaveGirlMissionPos", layout.saveGirlMissionPos);
        // The car take-over's stand-ins wear what the hero wears.
        manager.activeCharacterTemplate = HeroTemplates.WalkingDouble(layout.heroLook);
        manager.activeCharSitInsideVehicleTemplate = HeroTemplates.SeatedHero(layout.heroLook);

        var heroObject = HeroFactory.CreateHero(layout.playerStart);
        var motor = heroObject.Get<ThirdPersonMotor>()!;
        var input = heroObject.Get<ThirdPersonInput>()!;
        var climb = heroObject.Get<FreeClimb>()!;
        var followPoint = heroObject.FindDeep("PlayerFollowPoint")!;

        var cameraObject = SceneObject.Create("FollowCamera");
        var view = cameraObject.Add<Camera>();
        view.FieldOfView = CameraFieldOfView;
        view.Far = 900f;
        SceneObject.Create("CameraAnchor", cameraObject);
        var flight = SceneObject.Create("FlightEffect", cameraObject);
        HeroFactory.BuildFlightEffect(flight);
        flight.SetActive(false);
        var camera = cameraObject.Add<FollowCamera>();
        camera.target = followPoint;
        camera.maxFieldOfView = CameraFieldOfView + 10f;
        // Look drags come in canvas units with +x right and +y up: dragging right turns the view right (a smaller
        // heading), dragging up looks up (a smaller pitch).
        camera.horizontalSensitivity = -LookDegreesPerUnit;
        camera.verticalSensitivity = -LookDegreesPerUnit * 0.8f;

        var carCamera = BuildVehicleCamera();
        // The glide into the car ends by handing over to the driving camera, with its orbit back on.
        camera.vehicleCameraSwitch = () =>
        {
            if (!carCamera.Exists()) return;
            carCamera.Owner.SetActive(true);
            if (carCamera.Owner.ChildCount > 0) carCamera.Owner.GetChild(0).SetActive(true);
            carCamera.ResetOrbit();
            carCamera.orbitInThirdPerson = true;
        };

        var hero = heroObject.Add<CustomPlayerController>();
        hero._mainCharacter = heroObject;
        hero._cameraController = camera;
        hero.playerFollowPoint = followPoint;
        hero.charModel = heroObject.Find("CharModel");
        hero.PlayerHealth = HeroStartHealth;
        hero.punchAnimations = Skyline.Game.Content.ClipLibrary.Shared.Punches;

        manager.MainChar = heroObject;
        manager.activePlayer = heroObject;
        manager.cam = camera;
        manager.vehicleCamera = carCamera.Owner;
        manager.activeCamera = view;
        manager.cc = motor;

        var hud = GameHud.Build(manager, hero);
        if (hud.largeMapTitle.Exists()) hud.largeMapTitle.text = layout.mapTitle;
        var miniMap = SceneObject.Create("MiniMap").Add<MiniMap>();
        miniMap.target = heroObject;
        manager.miniMap = miniMap;
        hud.miniMapView = MiniMapView.Build(hud.Owner, miniMap);
        var rig = new GamePlayRig
        {
            manager = manager, hero = hero, motor = motor, input = input, climb = climb,
            camera = camera, sound = sound, hud = hud, carCamera = carCamera,
        };
        HeroMoves.Attach(rig);
        HeroArms.Attach(rig);
        return rig;
    }

    /// The driving camera's rig, off until the hero drives. Its camera wins over the follow camera while shown.
    private static CarCamera BuildVehicleCamera()
    {
        var carCamera = CarCamera.Build("VehicleCamera");
        carCamera.baseFieldOfView = CameraFieldOfView + 2f;
        if (carCamera.View is { } view)
        {
            view.FieldOfView = carCamera.baseFieldOfView;
            view.Far = 900f;
            view.Depth = 20f;
        }
        carCamera.Owner.SetActive(false);
        return carCamera;
    }

    /// Gives every mesh under a root without a collider a box collider of its bounds, so the hero stands on and bumps into it.
    public static void AddSolidBoxes(SceneObject root)
    {
        foreach (var renderer in root.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Owner.Has<Collider>() || renderer.Mesh is null) continue;
            var bounds = renderer.Mesh.Bounds;
            var box = renderer.Owner.Add<BoxCollider>();
            box.Center = bounds.Center;
            box.Size = bounds.Size;
        }
    }

    private static SceneObject Point(string name, PlacePose pose)
    {
        var point = SceneObject.Create(name);
        point.SetPositionAndRotation(pose.Position, pose.Rotation);
        return point;
    }

    private static SceneObject? Point(string name, PlacePose? pose) => pose is { } p ? Point(name, p) : null;

    /// The run's one sound manager, made by the first scene that needs it.
    public static SoundManager EnsureSoundManager() => SoundManager.instance.Exists() ? SoundManager.instance : CreateSoundManager();

    private static SoundManager CreateSoundManager()
    {
        var obj = SceneObject.Create("SoundManager");
        var music = obj.Add<AudioSource>();
        music.loop = true;
        music.volume = 0.6f;
        var effects = obj.Add<AudioSource>();
        var sound = obj.Add<SoundManager>();
        GameSounds.Assign(sound, music, effects);
        return sound;
    }
}
