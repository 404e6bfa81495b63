using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Content;

/// A developer scene for judging the driving: the playable city with the hero already at the wheel of a sedan on
/// the street nearest his start, the driving controls up and the driving camera behind the car. "DriveTrialAuto"
/// is the same with the car driving itself round the block's kerb lane (the drive benchmark's lap).
public static class DriveTrialScene
{
    public const string Name = "DriveTrial";
    public const string AutoName = "DriveTrialAuto";
    /// The hero on foot beside a parked car at the kerb, to take it over with the enter button.
    public const string EntryName = "CarEntryTrial";

    public static IEnumerable<float> Build(Scene scene) => Build(scene, autopilot: false);

    public static IEnumerable<float> BuildAuto(Scene scene) => Build(scene, autopilot: true);

    public static IEnumerable<float> BuildEntry(Scene scene) => Build(scene, autopilot: false, entry: true);

    private static IEnumerable<float> Build(Scene scene, bool autopilot, bool entry = false)
    {
        foreach (var progress in PlayCityScene.BuildPlaying(scene)) yield return progress;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        var director = SceneObject.Create("DriveTrialDirector").Add<DriveTrialDirector>();
        director.city = city;
        director.autopilot = autopilot;
        director.entry = entry;
        var pair = CarTemplates.CreatePair(CarTemplates.Sedan, paint: CarTemplates.Paints[1]);
        director.carTemplate = entry ? pair.Traffic : pair.Drivable;
    }
}

/// Seats the hero in the trial car once the play loop has placed him, and keeps his hands on the wheel.
public sealed class DriveTrialDirector : Behaviour
{
    /// Frames to wait so the manager's start (0.1 s after the first frame) has placed the hero first.
    public const int SeatFrame = 12;
    public const float AutopilotSpeed = 13f;

    public CityContent? city;
    public bool autopilot;
    /// Park the car beside the hero instead of seating him.
    public bool entry;
    public SceneObject? carTemplate;
    public SceneObject? parkedCar;
    public CarController? car;
    public WaypointsContainer? lap;

    private CarRig? rig;
    private Animator? seatedAnimator;
    private int frame;

    protected override void Update()
    {
        if (++frame == SeatFrame) Seat();
    }

    protected override void OnInverseKinematics(int layer)
    {
        if (layer != 0 || !seatedAnimator.Exists() || rig is null) return;
        HeroTemplates.HoldWheelAndPedals(seatedAnimator, rig);
    }

    private void Seat()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.MainChar.Exists() || !carTemplate.Exists() || city is null) return;
        var (route, index) = NearestRoute(manager.MainChar.Position);
        if (route is null) return;
        var from = route.GetChild(index).Position;
        var to = route.GetChild((index + 1) % route.ChildCount).Position;
        var heading = to - from;
        heading.Y = 0f;
        var rotation = MathX.LookRotation(heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : MathX.Forward);
        if (entry) { Park(manager, rotation, from); return; }
        var carObject = carTemplate.Copy(new Vector3(from.X, 0.05f, from.Z), rotation, null);
        carObject.Tag = "Player";
        car = carObject.Get<CarController>();
        rig = carObject.Get<CarRig>();

        manager.MainChar.SetActive(false);
        if (manager.cam.Exists()) manager.cam.Owner.SetActive(false);
        manager.activePlayer = carObject;
        manager.isDriving = true;
        manager.playerIsReadyToDrive = true;
        if (manager.miniMap.Exists()) manager.miniMap.SetTarget(carObject);

        if (manager.activeCharSitInsideVehicleTemplate.Exists() && rig?.DriverPos is { } seat && rig.body.Exists())
        {
            var seated = manager.activeCharSitInsideVehicleTemplate.Copy(seat.Position, seat.Rotation, rig.body);
            seatedAnimator = seated.GetInChildren<Animator>();
        }

        var carCamera = manager.vehicleCamera.Exists() ? manager.vehicleCamera.Get<CarCamera>() : null;
        if (carCamera.Exists())
        {
            carCamera.Owner.SetActive(true);
            carCamera.camDistance = CarTemplates.Sedan.CameraDistance;
            carCamera.SetTarget(car);
            carCamera.SnapBehind();
            manager.activeCamera = carCamera.View;
        }

        var controls = TouchControls.Current;
        controls?.ShowDriving(true);
        if (carObject.Get<UsableVehicle>() is { } usable) usable.isMainCharacterDriving = true;
        carObject.Add<DrivenCarImpacts>();
        var input = carObject.Add<PlayerCarInput>();
        input.car = car;
        input.carCamera = carCamera;
        input.controls = controls;

        if (!autopilot) return;
        input.Enabled = false;
        lap = route.Get<WaypointsContainer>() ?? route.Add<WaypointsContainer>();
        lap.CollectChildren(AutopilotSpeed);
        var driver = carObject.Add<VehicleAutoDriver>();
        driver.waypointsContainer = lap;
        driver.currentWaypointIndex = (index + 1) % route.ChildCount;
        driver.nextWaypointPassDistance = 7f;
    }

    /// A parked car in the kerb lane a few metres along, with the hero standing off its driver's side towards its
    /// tail, facing it (within reach: the enter button shows within a second).
    private void Park(GamePlayManager manager, Quaternion laneRotation, Vector3 lanePoint)
    {
        var hero = manager.MainChar!;
        var along = Vector3.Transform(MathX.Forward, laneRotation);
        var place = new Vector3(lanePoint.X, 0f, lanePoint.Z) + along * 6f;
        parkedCar = carTemplate!.Copy(place, laneRotation, null);
        var left = Vector3.Transform(-Vector3.UnitX, laneRotation);
        var stand = place + left * 2.6f - along * 3f;
        var toCar = place - stand;
        hero.Get<Platform.Packs.CharacterController.ThirdPersonMotor>()?.Teleport(stand + new Vector3(0, 0.05f, 0), MathX.LookRotation(Vector3.Normalize(toCar)));
    }

    /// The kerb-lane route with the waypoint nearest to a point (every route is a closed loop).
    private (SceneObject? Route, int Index) NearestRoute(Vector3 point)
    {
        SceneObject? best = null;
        int bestIndex = 0;
        float bestDistance = float.MaxValue;
        foreach (var route in city!.routes)
        {
            if (!route.Exists() || route.ChildCount < 3) continue;
            for (int i = 0; i < route.ChildCount; i++)
            {
                float d = Vector3.DistanceSquared(route.GetChild(i).Position, point);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = route;
                bestIndex = i;
            }
        }
        return (best, bestIndex);
    }
}
