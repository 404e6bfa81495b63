using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Flow;

/// The game-play manager's vehicle half: swapping a traffic car for its drivable twin and back, and switching the
/// controls and the rendering camera between walking and driving.
public sealed partial class GamePlayManager
{
    public MoveOnPoints? moveOnPoints;

    /// Swap delays of the hand-over (game time).
    public const float DriverLookupDelay = 0.2f, ParkedTwinDelay = 0.05f, DrivenCarRemoveDelay = 1f;
    /// A parked twin is held where it was left, even on a slope.
    public const float ParkedDrag = 1000f;

    /// The enter-car button: the targeted traffic car becomes its drivable twin and the walk to the door starts.
    public void EnterInsideVehicle()
    {
        if (!moveOnPoints.Exists() || !targetVehicleToRideIn.Exists()) return;
        var trafficCar = targetVehicleToRideIn.Parent ?? targetVehicleToRideIn;
        var traffic = trafficCar.Get<UsableVehicle>();
        var template = traffic is not null && traffic.myDrivableCar.Exists() ? traffic.myDrivableCar : trafficCar.Get<CarRig>()?.drivableTwin;
        if (!template.Exists()) return;
        // A wrecked car cannot be entered.
        if (traffic is not null && traffic.vehicleHealth <= 0f) return;

        if (Hero.Exists()) Hero.RemoveSkateboardExternally();
        var pose = traffic?.targetCar.Exists() == true ? traffic.targetCar : trafficCar;
        var twin = template.Copy(pose.Position, pose.Rotation, null);
        if (twin.Get<PhysicsBody>() is { } body) body.Velocity = Vector3.Zero;
        twin.SetActive(true);
        drivenVehicle = twin;
        CopyPaint(trafficCar, twin);
        var car = twin.Get<UsableVehicle>();
        if (car is not null)
        {
            car.carWithoutDriver = true;
            // The damage goes with the car on every entry, driver or not: a parked car the hero left and takes
            // again is as damaged as he left it (its template's full health would repair it).
            if (traffic is not null) car.vehicleHealth = traffic.vehicleHealth;
            if (traffic is not null) CarryDoors(traffic, car);
            if (traffic is not null && traffic.CharInsideVehicle.Exists()) SeatDriver(traffic, car);
            else car.dontSpawnSecondChar = true;
        }
        Schedule(nameof(getActivatedCharInTrafficVehicle), DriverLookupDelay);
        trafficCar.DestroyNow();

        targetVehicleToRideIn = car?.targetCar ?? (twin.ChildCount > 0 ? twin.GetChild(0) : twin);
        moveOnPoints = car?.movingPoints;
        moveOnPoints?.move();

        if (car is not null) car.isMainCharacterDriving = true;
        isDriving = true;
        if (CarEnterBtn.Exists()) CarEnterBtn.SetActive(false);
        if (carHelathImg.Exists() && carHelathImg.Owner.Parent?.Parent is { } healthPanel) healthPanel.SetActive(true);
        foreach (var o in carControlChangeObjsToHide) if (o.Exists()) o.SetActive(false);

        var carCamera = vehicleCamera.Exists() ? vehicleCamera.Get<CarCamera>() : null;
        if (carCamera is null) return;
        if (car is not null)
        {
            carCamera.camHeight = car.camHeight;
            carCamera.camDistance = car.camDistance;
            carCamera.camPitch = car.camPitch;
        }
        if (carCamera.View is { } view) activeCamera = view;
    }

    /// Doors its occupants left open stay open on the twin (and the hero skips opening the driver's).
    private static void CarryDoors(UsableVehicle traffic, UsableVehicle twin)
    {
        twin.isLeftCarDoorOpen = traffic.isLeftCarDoorOpen;
        twin.isRightCarDoorOpen = traffic.isRightCarDoorOpen;
        var doors = twin.targetCar.Exists() ? twin.targetCar.Get<Animator>() : null;
        if (doors is null) return;
        if (twin.isLeftCarDoorOpen) doors.Play("OpenDoor", 0, 1f);
        if (twin.isRightCarDoorOpen) doors.Play("OpenDoorRight", 1, 1f);
    }

    /// The traffic car's driver moves over with it, into the twin's seat (sunk onto the cushion as the car seats
    /// its own occupants).
    private static void SeatDriver(UsableVehicle traffic, UsableVehicle twin)
    {
        var driver = traffic.CharInsideVehicle!;
        var seat = twin.movingPoints?.rotateTowardsThisTransformAtTargetReached ?? twin.DriverPos;
        driver.SetParent(twin.targetCar ?? twin.Owner, keepWorldPose: true);
        if (seat.Exists())
            driver.SetPositionAndRotation(seat.Position + Vector3.Transform(new Vector3(0f, -twin.occupantDrop, 0f), seat.Rotation), seat.Rotation);
        driver.Get<DriveIkScript>()?.provideIks(twin);
        twin.CharInsideVehicle = driver;
    }

    /// The drivable car's driver, once the swap has settled.
    public void getActivatedCharInTrafficVehicle()
    {
        if (!drivenVehicle.Exists()) return;
        var driver = drivenVehicle.Get<UsableVehicle>()?.CharInsideVehicle;
        charInsideTargetedVehicle = driver.Exists() ? driver : null;
    }

    /// The sequence reports the hero seated: the driving controls appear.
    /// The tag the root of the car the hero drives carries, so traffic's sensors and the walkers' probes see the
    /// hero in it; the tag cars carry otherwise.
    public const string DrivenCarTag = "Player", CarTag = "MoveableObject";

    public void activeObjectsAfterSittingInVehicle()
    {
        foreach (var o in carControlChangeObjsToActive) if (o.Exists()) o.SetActive(true);
        if (drivenVehicle.Exists()) drivenVehicle.Tag = DrivenCarTag;
        if (drivenVehicle.Exists() && drivenVehicle.Get<PlayerCarInput>() is null && drivenVehicle.Get<CarController>() is { } car)
        {
            var input = drivenVehicle.Add<PlayerCarInput>();
            input.car = car;
            input.carCamera = vehicleCamera.Exists() ? vehicleCamera.Get<CarCamera>() : null;
            input.controls = TouchControls.Current;
        }
        if (drivenVehicle.Exists() && drivenVehicle.Get<DrivenCarImpacts>() is null) drivenVehicle.Add<DrivenCarImpacts>();
    }

    /// The exit-car button: the hero gets out and the controls and camera go back to walking.
    public void ExitFromVehicle()
    {
        if (!moveOnPoints.Exists()) return;
        if (drivenVehicle.Exists() && drivenVehicle.Get<PlayerCarInput>() is { } input) input.Destroy();
        if (drivenVehicle.Exists() && drivenVehicle.Tag == DrivenCarTag) drivenVehicle.Tag = CarTag;
        moveOnPoints.ExitCar();
        isDriving = false;
        if (CarExitBtn.Exists()) CarExitBtn.SetActive(false);
        if (carHelathImg.Exists() && carHelathImg.Owner.Parent?.Parent is { } healthPanel) healthPanel.SetActive(false);
        foreach (var o in carControlChangeObjsToHide) if (o.Exists()) o.SetActive(true);
        foreach (var o in carControlChangeObjsToActive) if (o.Exists()) o.SetActive(false);
        if (cam.Exists() && cam.cam.Exists()) activeCamera = cam.cam;
    }

    /// The hero stands beside the car again: it becomes a parked traffic car.
    public void spawnTrafficVehicleInPlaceOfDrivenVehicle()
    {
        if (!drivenVehicle.Exists()) return;
        drivenVehicle.SetActive(false);
        Schedule(nameof(spawnDelay), ParkedTwinDelay);
    }

    public void spawnDelay()
    {
        if (!drivenVehicle.Exists()) return;
        var driven = drivenVehicle.Get<UsableVehicle>();
        var rig = drivenVehicle.Get<CarRig>();
        var template = driven is not null && driven.myTrafficCar.Exists() ? driven.myTrafficCar : rig?.trafficTwin;
        if (template.Exists())
        {
            var place = driven?.drivableAdjustmentPos.Exists() == true ? driven.drivableAdjustmentPos.Position : drivenVehicle.Position;
            var turn = driven?.targetCar.Exists() == true ? driven.targetCar.Rotation : drivenVehicle.Rotation;
            var parked = template.Copy(place, turn, null);
            CopyPaint(drivenVehicle, parked);
            if (parked.Get<UsableVehicle>() is { } car)
            {
                car.carWithoutDriver = true;
                car.dontSpawnSecondChar = true;
                if (driven is not null) car.vehicleHealth = driven.vehicleHealth;
            }
            if (parked.Get<VehicleAI>() is { } ai) ai.Enabled = false;
            ParkWhereLeft(parked, drivenVehicle, place, turn);
            if (parked.Get<PhysicsBody>() is { } body)
            {
                body.Drag = ParkedDrag;
                body.AngularDrag = ParkedDrag;
            }
        }
        drivenVehicle.Destroy(DrivenCarRemoveDelay);
    }

    /// A parked car stands where it was left, on the road or off it: its driving agent (which would set it on the
    /// nearest road) stays off, and traffic steers round it as round the car the hero drove.
    private static void ParkWhereLeft(SceneObject parked, SceneObject driven, Vector3 place, Quaternion turn)
    {
        if (parked.Get<NavAgent>() is { } agent && agent.Enabled)
        {
            agent.Enabled = false;
            parked.SetPositionAndRotation(place, turn);
        }
        if (parked.Get<NavObstacle>() is not null || driven.Get<NavObstacle>() is not { } shape) return;
        var obstacle = parked.Add<NavObstacle>();
        obstacle.Shape = shape.Shape;
        obstacle.Size = shape.Size;
        obstacle.Center = shape.Center;
    }

    /// A crime that calls for at least this wanted level: raises a lower level to it and never lowers a higher one
    /// (taking a police car in the middle of a chase keeps the chase).
    public void AlertPoliceAtLeast(int level) => AlertPolice(policeIsChasingPlayer ? Math.Max(levelsOfPoliceChasing, level) : level);

    /// Shows the dragged-out driver (for scene events).
    public void ShowCharInsideVehicle()
    {
        if (charInsideTargetedVehicle.Exists()) charInsideTargetedVehicle.SetActive(true);
    }

    /// The paint never changes across a swap: through the randomiser where the car has one, else the paint itself.
    private static void CopyPaint(SceneObject from, SceneObject to)
    {
        if (to.Get<GetRandomMaterial>() is { } randomiser)
        {
            randomiser.changeSkinAtStart = false;
            randomiser.ApplyMatExternally(from);
        }
        var source = from.Get<CarRig>()?.paint;
        var target = to.Get<CarRig>()?.paint;
        if (source is not null && target is not null) target.Color = source.Color;
    }
}
