using System.Collections;
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The car entry and exit sequence of one drivable car: a double of the hero walks the ring of points round the
/// car to the driver's door, plays the entering clip (whose events call back here), turns to the seat and is
/// replaced by the seated hero; the camera glides into the driving camera. Getting out runs it backwards.
public sealed class MoveOnPoints : Behaviour
{
    public List<SceneObject> points = [];
    public SceneObject? target;
    public SceneObject? destination;
    public SceneObject? rotateTowardsThisTransformAtTargetReached;
    public SceneObject? CamStopPos;
    public bool startMoving;
    public SceneObject? closestNode;
    /// The double's pace round the car (m/s): a quick jog, its walk cycle played as much faster as it goes.
    public float speed = 3.6f;
    /// How much faster than written the double plays the entering clip (the driver's pull-out and the swing in).
    public float enterClipSpeed = 2.4f;
    public int index;
    public SceneObject? allAudioSourcesRootVehicle;
    public Routine? stopVehicleWhileExting;
    public SceneObject? carExitClone;
    public int brakeCount;
    public List<SceneObject> shortestPathNodes = [];
    public int listIndex;
    public Routine? rotationRoutine;
    public Routine? positionRoutine;
    public SceneObject? camDestination;
    public SceneObject? activeMainSitCharInsideVehicle;
    public int iterations;

    /// Within this of a walk point the double heads for the next one; within this of the door point it has arrived.
    public const float PointReach = 0.2f, DestinationReach = 0.05f;
    /// The double's turn while walking, in degrees per frame (not per second), and the turn to the seat.
    public const float WalkTurnPerFrame = 5f, SeatTurnPerFrame = 10f;
    public const int SeatTurnFrames = 50;
    public const float CameraGlideDelay = 0.15f, SitDownSeconds = 0.3f;
    /// The walk cycle's own pace (m/s), against which the jog speeds it up.
    private const float WalkClipPace = 1.6f;
    /// The seated hero's hips rest this far above the seat point.
    private const float SeatedHipsAboveSeat = 0.09f;

    private bool holdWheel;

    private GamePlayManager? Manager => GamePlayManager.instance.Exists() ? GamePlayManager.instance : null;
    private SceneObject CarRoot => Owner.Root;
    private CarController? Controller => CarRoot.Get<CarController>();
    private IEnterableVehicle? Vehicle => CarRoot.Get<IEnterableVehicle>();
    private CarCamera? VehicleCamera => Manager?.vehicleCamera.Exists() == true ? Manager.vehicleCamera.Get<CarCamera>() : null;

    /// Starts the entry: the double replaces the hero and sets off round the car the shorter way.
    public void move()
    {
        var manager = Manager;
        if (manager is null || !manager.MainChar.Exists() || !manager.activeCharacterTemplate.Exists()) return;
        var hero = manager.MainChar;
        target = manager.activeCharacterTemplate.Copy(hero.Position, hero.Rotation, null);
        hero.SetActive(false);

        manager.activePlayer = CarRoot;
        if (manager.miniMap.Exists()) manager.miniMap.SetTarget(CarRoot);
        if (manager.cam.Exists())
        {
            if (FollowOf(target) is { } follow) manager.cam.target = follow;
            manager.cam.pitchHold = true;
            manager.cam.moveBehind = true;
        }
        Controller?.handOverToPlayer();

        startMoving = false;
        index = NearestPoint(target.Position);
        ChooseWalk(index, points, shortestPathNodes);
        listIndex = 0;
        closestNode = shortestPathNodes.Count > 0 ? shortestPathNodes[0] : destination;
        startMoving = true;
        if (target.GetInChildren<Animator>() is { } animator) animator.speed = MathF.Max(1f, speed / WalkClipPace);
    }

    /// The walk point nearest to a position: the first of equally near points wins; -1 without points.
    public int NearestPoint(Vector3 position)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            if (!points[i].Exists()) continue;
            float d = Vector3.Distance(points[i].Position, position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// The walk from the nearest point to whichever end of the chain is fewer points away (the chain's ends both
    /// reach the door).
    public static void ChooseWalk(int start, List<SceneObject> chain, List<SceneObject> walk)
    {
        walk.Clear();
        int n = chain.Count;
        if (start < 0 || start >= n) return;
        if (start < n - start)
            for (int i = start; i >= 0; i--) walk.Add(chain[i]);
        else
            for (int i = start; i < n; i++) walk.Add(chain[i]);
    }

    /// A walk point counts as free when nothing solid but the car itself stands within this of it, at this height.
    public const float ClearRadius = 0.35f, ClearHeight = 1f;
    private static readonly List<Collider> clearHits = [];

    /// The walk to the door from the point nearest a position by the way round the car whose points are all free
    /// of walls and other cars (the shorter when both are); false, with the walk empty, when neither way nor the
    /// door is free, as for a car parked with its driver's door against a wall.
    public bool ChooseClearWalk(Vector3 from, List<SceneObject> walk)
    {
        walk.Clear();
        int start = NearestPoint(from);
        int n = points.Count;
        if (start < 0 || (destination.Exists() && !IsFree(destination.Position))) return false;
        // The point he joins at may itself lie in the wall he stands by; then he sets off for its neighbour.
        bool joinFree = IsFree(points[start].Position);
        bool down = true, up = true;
        for (int i = start - 1; i >= 0 && down; i--) down = IsFree(points[i].Position);
        for (int i = start + 1; i < n && up; i++) up = IsFree(points[i].Position);
        if (!down && !up) return false;
        bool goDown = down && (!up || start < n - start);
        if (joinFree) walk.Add(points[start]);
        if (goDown) for (int i = start - 1; i >= 0; i--) walk.Add(points[i]);
        else for (int i = start + 1; i < n; i++) walk.Add(points[i]);
        return true;
    }

    private bool IsFree(Vector3 point)
    {
        var car = CarRoot;
        Physics.OverlapSphere(point + new Vector3(0f, ClearHeight, 0f), ClearRadius, Physics.DefaultRayLayers, clearHits);
        bool free = true;
        foreach (var hit in clearHits)
        {
            var root = hit.Owner.Root;
            if (root == car) continue;
            if (hit.Owner.IsStatic || root.Get<CarController>() is not null || root.Get<IEnterableVehicle>() is not null) { free = false; break; }
        }
        clearHits.Clear();
        return free;
    }

    protected override void Update()
    {
        if (!startMoving) return;
        if (!target.Exists() || !destination.Exists()) { startMoving = false; return; }
        var position = target.Position;
        if (listIndex < shortestPathNodes.Count && shortestPathNodes[listIndex].Exists() &&
            Level(shortestPathNodes[listIndex].Position, position) <= PointReach)
        {
            if (listIndex < shortestPathNodes.Count - 1) closestNode = shortestPathNodes[++listIndex];
            else closestNode = destination;
        }
        if (Level(destination.Position, position) <= DestinationReach) { Arrive(); return; }
        var goal = closestNode.Exists() ? closestNode.Position : destination.Position;
        var toGoal = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
        if (toGoal.LengthSquared() > 1e-8f)
            target.Rotation = MathX.RotateTowards(target.Rotation, MathX.LookRotation(Vector3.Normalize(toGoal)), WalkTurnPerFrame);
        target.Position = MathX.MoveTowards(position, new Vector3(goal.X, position.Y, goal.Z), speed * Time.Delta);
    }

    private void Arrive()
    {
        var manager = Manager;
        var spot = destination!.Position;
        target!.Position = new Vector3(spot.X, target.Position.Y, spot.Z);
        index = listIndex = 0;
        startMoving = false;
        StopRoutine(rotationRoutine);
        rotationRoutine = StartRoutine(rotateTowardsCarDoor());

        var vehicle = Vehicle;
        if (target.GetInChildren<Animator>() is { } animator)
        {
            animator.speed = enterClipSpeed;
            animator.CrossFadeInFixedTime(vehicle?.isLeftCarDoorOpen == true ? "EnterCarSecondHalf" : "EnteringCar", 0.2f);
        }
        if (vehicle is { policeVehicle: true })
        {
            CarRoot.Get<AudioSource>()?.Stop();
            if (vehicle.playPoliceSiren)
            {
                vehicle.playPoliceSiren = false;
                if (manager is not null) manager.policeSirenPlaying = false;
            }
        }

        var seat = vehicle?.DriverPos;
        if (manager is not null && manager.cam.Exists())
        {
            var cam = manager.cam;
            cam.pitchHold = false;
            if (camDestination.Exists()) camDestination.DestroyNow();
            if (seat.Exists())
            {
                camDestination = SceneObject.Create("camDestination", seat.Parent);
                camDestination.SetPositionAndRotation(new Vector3(spot.X, seat.Position.Y + 1f, spot.Z), destination.Rotation);
                cam.target = camDestination;
            }
            cam.minPitch = cam.maxPitch = 0f;
            FrameTheDoor(cam, spot);
        }
        target.Get<AudioSource>()?.Stop();

        var carCamera = VehicleCamera;
        if (carCamera is null) return;
        if (Controller is { } controller) carCamera.SetTarget(controller);
        carCamera.Owner.SetPositionAndRotation(CarRoot.Position, CarRoot.Rotation);
        carCamera.keepBehind = true;
        carCamera.ResetOrbit();
        carCamera.orbitInThirdPerson = false;
        carCamera.Owner.SetActive(true);
        if (carCamera.Owner.ChildCount > 0) carCamera.Owner.GetChild(0).SetActive(false);
    }

    /// Out from the door and ahead of it, a little above head height, looking at the open door: the double opening
    /// it and whoever he pulls out. Pulled in if something stands in the way.
    private void FrameTheDoor(Platform.Packs.FollowCamera.FollowCamera cam, Vector3 spot)
    {
        var outward = -destination!.Forward;
        outward.Y = 0f;
        if (outward.LengthSquared() < 1e-6f) return;
        outward = Vector3.Normalize(outward);
        var ahead = CarRoot.Forward;
        var door = spot + Vector3.UnitY * DoorLookHeight - outward * 0.4f;
        var offset = outward * DoorFrameOut + ahead * DoorFrameAhead + Vector3.UnitY * DoorFrameUp;
        float wanted = offset.Length();
        var direction = offset / wanted;
        float allowed = Platform.Packs.FollowCamera.CameraSweep.AllowedDistance(door, direction, wanted, 0.3f, CarRoot, frameHits, 0.9f, 1.2f);
        var position = door + direction * allowed;
        cam.movementsStopped = true;
        cam.customRotation = true;
        cam.switchToVehicleCameraOnArrival = false;
        cam.lookAtTarget = camDestination;
        cam.MoveToCustomPose(position, MathX.LookRotation(Vector3.Normalize(door - position)));
    }

    /// Where the entry's camera stands from the door (m out, ahead along the car, up) and the height it looks at.
    private const float DoorFrameOut = 3.4f, DoorFrameAhead = 2.6f, DoorFrameUp = 1.1f, DoorLookHeight = 1.05f;
    private readonly List<RayHit> frameHits = [];

    /// Called by the entering clip: turn (again) to face the seat.
    public void MovePlayerTowardsVehcielSeat()
    {
        StopRoutine(rotationRoutine);
        rotationRoutine = StartRoutine(rotateTowardsCarDoor());
    }

    public IEnumerator rotateTowardsCarDoor()
    {
        iterations = 0;
        var aim = Quaternion.Identity;
        if (!target.Exists()) yield break;
        while (iterations < SeatTurnFrames && target.Exists())
        {
            var seat = rotateTowardsThisTransformAtTargetReached.Exists() ? rotateTowardsThisTransformAtTargetReached.Position : target.Position + target.Forward;
            var toSeat = new Vector3(seat.X - target.Position.X, 0f, seat.Z - target.Position.Z);
            if (toSeat.LengthSquared() > 1e-8f) aim = MathX.LookRotation(Vector3.Normalize(toSeat));
            target.Rotation = MathX.RotateTowards(target.Rotation, aim, SeatTurnPerFrame);
            iterations++;
            yield return null;
        }
        if (target.Exists()) target.Rotation = aim;
    }

    /// Called by the entering clip when the double is in the seat.
    public void performPlayerLastRotation()
    {
        StopRoutine(positionRoutine);
        positionRoutine = StartRoutine(performPlayerLastPos());
    }

    public IEnumerator performPlayerLastPos()
    {
        var manager = Manager;
        SceneObject? abc = null;
        if (target.Exists())
        {
            var body = target.ChildCount > 0 ? target.GetChild(0) : target;
            abc = SceneObject.Create("ABC");
            abc.SetPositionAndRotation(body.Position, body.Rotation);
            target.SetParent(abc, keepWorldPose: true);
            abc.SetParent(Owner.Parent, keepWorldPose: true);
        }
        if (Controller is { } controller)
        {
            controller.Enabled = true;
            Schedule(nameof(MyDelay), CameraGlideDelay);
            if (manager is not null && manager.cam.Exists() && CarRoot.Find("Follow") is { } follow) manager.cam.target = follow;
            if (manager is not null && manager.charInsideTargetedVehicle.Exists()) manager.charInsideTargetedVehicle.Detach();
        }
        // Meanwhile the double settles from the door onto the seat, so the seated hero takes over where it sits.
        float settled = 0f;
        var seatPoint = rotateTowardsThisTransformAtTargetReached;
        var startPosition = abc.Exists() ? abc.LocalPosition : Vector3.Zero;
        var startRotation = abc.Exists() ? abc.LocalRotation : Quaternion.Identity;
        while (settled < SitDownSeconds)
        {
            yield return null;
            settled += Time.Delta;
            if (!abc.Exists() || !seatPoint.Exists() || seatPoint.Parent != abc.Parent) continue;
            float t = Math.Clamp(settled / SitDownSeconds, 0f, 1f);
            t = t * t * (3f - 2f * t);
            abc.LocalPosition = Vector3.Lerp(startPosition, seatPoint.LocalPosition + new Vector3(0f, SeatedHipsAboveSeat, 0f), t);
            abc.LocalRotation = MathX.Slerp(startRotation, seatPoint.LocalRotation, t);
        }

        if (manager is not null)
        {
            manager.playerIsReadyToDrive = true;
            manager.activeObjectsAfterSittingInVehicle();
            if (manager.CarExitBtn.Exists()) manager.CarExitBtn.SetActive(true);
        }
        if (abc.Exists()) abc.DestroyNow();
        target = null;
        var seat = rotateTowardsThisTransformAtTargetReached;
        if (manager is not null && manager.activeCharSitInsideVehicleTemplate.Exists() && seat.Exists())
        {
            activeMainSitCharInsideVehicle = manager.activeCharSitInsideVehicleTemplate.Copy(seat.Position, seat.Rotation, Owner.Parent);
            if (activeMainSitCharInsideVehicle.Get<DriveIkScript>() is { } ik) ik.provideIks();
            else holdWheel = true;
        }
        if (manager is not null && manager.cam.Exists())
        {
            manager.cam.followRotation = true;
            manager.cam.followPosition = true;
        }
        SetCarSoundsSpatial(0f);
    }

    /// The camera glides from the door to the driving camera's pose and hands over to it on arrival.
    public void MyDelay()
    {
        var manager = Manager;
        if (manager is null || !manager.cam.Exists()) return;
        var cam = manager.cam;
        cam.movementsStopped = true;
        cam.customRotation = true;
        cam.switchToVehicleCameraOnArrival = true;
        if (CamStopPos.Exists() && manager.vehicleCamera.Exists())
            cam.MoveToCustomPose(manager.vehicleCamera.Position, manager.vehicleCamera.Rotation);
    }

    /// Starts the exit: the car is stopped dead, a double plays the exit clip beside the seat and the camera
    /// glides out to the stop pose looking at it.
    public void ExitCar()
    {
        var manager = Manager;
        if (Controller is { } controller)
        {
            StopRoutine(stopVehicleWhileExting);
            stopVehicleWhileExting = StartRoutine(PerfromBrakes());
            controller.Enabled = false;
            if (controller.Body is { } body) { body.Drag = 50f; body.AngularDrag = 50f; }
        }
        if (manager is null) return;
        manager.playerIsReadyToDrive = false;
        var seat = rotateTowardsThisTransformAtTargetReached;
        if (manager.activeCharacterTemplate.Exists() && seat.Exists())
            carExitClone = manager.activeCharacterTemplate.Copy(seat.Position, seat.Rotation, null);

        if (manager.cam.Exists())
        {
            var cam = manager.cam;
            if (FollowOf(carExitClone) is { } follow) cam.target = follow;
            cam.minPitch = cam.startMinPitch;
            cam.maxPitch = cam.startMaxPitch;
            if (manager.vehicleCamera.Exists())
            {
                manager.vehicleCamera.SetActive(false);
                cam.Owner.SetPositionAndRotation(manager.vehicleCamera.Position, manager.vehicleCamera.Rotation);
            }
            cam.switchToVehicleCameraOnArrival = false;
            cam.movementsStopped = true;
            cam.customRotation = false;
            cam.pitchHold = false;
            cam.Owner.SetActive(true);
            if (CamStopPos.Exists()) cam.MoveToCustomPose(CamStopPos.Position, CamStopPos.Rotation);
            cam.lookAtTarget = carExitClone;
        }
        if (carExitClone.Exists())
        {
            carExitClone.GetInChildren<Animator>()?.Play("Exiting Car");
            carExitClone.Get<AudioSource>()?.Stop();
        }
        holdWheel = false;
        if (activeMainSitCharInsideVehicle.Exists()) activeMainSitCharInsideVehicle.DestroyNow();
        activeMainSitCharInsideVehicle = null;
        SetCarSoundsSpatial(1f);
    }

    /// Freezes the car within three short steps, even at speed; it stays kinematic until it is swapped.
    public IEnumerator PerfromBrakes()
    {
        brakeCount = 3;
        var body = Controller?.Body;
        while (brakeCount >= 1)
        {
            if (body.Exists()) body.IsKinematic = true;
            yield return Wait.Seconds(0.01f);
            brakeCount--;
            if (body.Exists()) body.Velocity = Vector3.Zero;
        }
    }

    /// Stands the hero where a stand-in's body is, facing its way (yaw only): he hangs under "TemporayParent" put
    /// at `pivot` with his rotation, which then moves onto the body, so he keeps his offset from the pivot.
    internal static void StandHeroOnBody(SceneObject hero, SceneObject body, Vector3 pivot)
    {
        var temporary = SceneObject.Create("TemporayParent");
        temporary.SetPositionAndRotation(pivot, hero.Rotation);
        hero.SetParent(temporary, keepWorldPose: true);
        var forward = body.Forward;
        float heading = MathF.Atan2(-forward.X, -forward.Z) * MathX.Rad2Deg;
        temporary.SetPositionAndRotation(body.Position, MathX.Euler(0f, heading, 0f));
        hero.SetParent(null, keepWorldPose: true);
        temporary.Destroy(0.1f);
        // A grounded mover would carry the hero back to where he stood: place him through the motor.
        hero.Get<ThirdPersonMotor>()?.Teleport(hero.Position, hero.Rotation);
    }

    /// Called at the end of the exit clip: the hero stands where the double's body ended, facing its way.
    public void ActiveMainPlayerAgain()
    {
        var manager = Manager;
        if (manager is null || !manager.MainChar.Exists()) return;
        var hero = manager.MainChar;
        var controller = CustomPlayerController.instance;
        if (manager.cam.Exists() && controller.Exists() && controller.playerFollowPoint.Exists()) manager.cam.target = controller.playerFollowPoint;

        hero.SetActive(true);
        // The entering clip's events raised the hero's own car flags while he was away; left up, his controller
        // would play the seat clip again on foot (and its events would seat him in the car once more).
        manager.modifyMainCharBool("EnterCar2", false);
        manager.modifyMainCharBool("SitDirect", false);
        if (carExitClone.Exists())
        {
            var body = carExitClone.ChildCount > 0 ? carExitClone.GetChild(0) : carExitClone;
            var modelHips = controller.Exists() && controller.charModel.Exists() && controller.charModel.ChildCount > 0
                ? controller.charModel.GetChild(0).Position.Y : hero.Position.Y;
            StandHeroOnBody(hero, body, new Vector3(hero.Position.X, modelHips, hero.Position.Z));
        }

        if (manager.vehicleCamera.Exists()) manager.vehicleCamera.SetActive(false);
        if (manager.cam.Exists())
        {
            var cam = manager.cam;
            cam.Owner.SetActive(true);
            cam.movementsStopped = cam.customRotation = cam.switchToVehicleCameraOnArrival = cam.releaseOnArrival = false;
            cam.lookAtTarget = null;
            cam.ReturnToPlayer();
        }
        manager.activePlayer = hero;
        if (manager.miniMap.Exists()) manager.miniMap.SetTarget(hero);
        if (manager.CarEnterBtn.Exists()) manager.CarEnterBtn.SetActive(false);
        if (Controller?.Body is { } carBody) { carBody.Drag = 0.01f; carBody.AngularDrag = 0.01f; }
        if (carExitClone.Exists()) carExitClone.DestroyNow();
        carExitClone = null;
        manager.spawnTrafficVehicleInPlaceOfDrivenVehicle();
    }

    /// The seated hero is dragged out of the seat (an arrest from the start, an explosion from the middle).
    public void PlayMainCharPulledOutAnim(float normalizeTime)
    {
        holdWheel = false;
        if (activeMainSitCharInsideVehicle.Exists() && activeMainSitCharInsideVehicle.GetInChildren<Animator>(includeInactive: true) is { } animator)
        {
            animator.Play("Pulled From Seat", 0, normalizeTime);
            animator.Enabled = true;
            if (activeMainSitCharInsideVehicle.Get<DriveIkScript>() is { } ik) ik.setIK = false;
        }
        var manager = Manager;
        if (manager is not null && manager.playerIsUnderArrest) manager.GameFailed("Busted", 2f);
    }

    /// Hides the follow camera and shows the driving camera following this car.
    public void ActivateVehicleCam()
    {
        var manager = Manager;
        if (manager is null) return;
        if (manager.cam.Exists()) manager.cam.Owner.SetActive(false);
        if (manager.vehicleCamera.Exists()) manager.vehicleCamera.SetActive(true);
        if (VehicleCamera is { } carCamera && Controller is { } controller) carCamera.SetTarget(controller);
    }

    /// Until a driver's IK script seats him, the seated hero's hands and feet are held on the wheel and pedals here,
    /// refreshed every pass because the car moves.
    protected override void OnInverseKinematics(int layer)
    {
        if (!holdWheel || layer != 0 || !activeMainSitCharInsideVehicle.Exists()) return;
        var rig = CarRoot.Get<CarRig>();
        var animator = activeMainSitCharInsideVehicle.GetInChildren<Animator>();
        if (rig is null || animator is null) return;
        HeroTemplates.HoldWheelAndPedals(animator, rig);
    }

    private void SetCarSoundsSpatial(float blend)
    {
        if (!allAudioSourcesRootVehicle.Exists()) allAudioSourcesRootVehicle = CarRoot.Find("All Audio Sources");
        if (!allAudioSourcesRootVehicle.Exists()) return;
        for (int i = 0; i < allAudioSourcesRootVehicle.ChildCount; i++)
            if (allAudioSourcesRootVehicle.GetChild(i).Get<AudioSource>() is { } source) source.spatialBlend = blend;
    }

    /// The camera point "Follow" directly under a double's first child (its hips).
    private static SceneObject? FollowOf(SceneObject? walkingDouble) =>
        walkingDouble.Exists() && walkingDouble.ChildCount > 0 ? walkingDouble.GetChild(0).Find("Follow") : null;

    private static float Level(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
