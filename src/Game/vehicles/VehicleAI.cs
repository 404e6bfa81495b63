using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.Vehicles;

/// A traffic or police car's driver. The car's navigation agent drives it round its route (a looping list of
/// waypoints) like a car; the driver feeds it the next waypoint, holds the car while something blocks its front
/// sensor or the hero stands beside it, slows it for the coming corner, turns the front wheels and the steering
/// wheel, and hands the car to physics for a few seconds after a kick or a rope pull. A police car joins the chase
/// while the hero is wanted, follows him, stops near him and lets its officers out.
public sealed class VehicleAI : Behaviour
{
    /// Seconds after a hit before the car's box collider turns solid, so the thrown car clears the hero first.
    public const float BoxColliderDelay = 0.1f;
    public const float ThrownDrag = 0.1f;
    public const float CrashSoundDelay = 0.1f;
    public const float DrivingDrag = 0.01f, HeldDrag = 1000f, HeldVelocityScale = 0.85f;
    public const float ChaseSpeed = 20f, ChaseRefreshSeconds = 2f, UnloadAfterSeconds = 2f;
    public const float HeroNearDistance = 3.5f;
    /// A chasing car plans to be down to its turn speed this far from its target.
    public const float ChaseBrakeGap = 8f;
    public const float SteerFreezeDistance = 5f, SteerDegreesPerSecond = 400f, SteerLimit = 45f;
    /// A corner sharper than this (degrees between the leg driven and the next) slows the car down before it.
    public const float CornerAngle = 30f;

    public SceneObject? wayPoint;
    public int currWaypointId;
    public NavAgent? navAgent;
    public bool CollidedWithOtherVehicle;
    public float orgSpeed;
    public PhysicsBody? rb;
    public SceneObject? frontWheelsParent;
    public SceneObject? steeringWheel;
    public List<SceneObject> frontWheels = [];
    public List<SceneObject> backWheels = [];
    public bool isPoliceVehicle;
    public bool chaseTarget;
    public bool chasingVehilceStopped;
    public bool startMovingVehicleAtStart;
    public float myTime;
    public float timeElapsedForCustomTargetCheck;
    public SceneObject? myCustomTarget;
    public bool startMoving;
    public bool gotHit;
    public bool mainPlayerIsNearToVehilce;
    public float angle;
    public bool shouldPlayCrashSound;
    /// The box that collides while the car is thrown (off again when it is back on its route); none keeps the
    /// car's own colliders as they are.
    public BoxCollider? boxColl;

    /// The body read by the hero's moves (the same as `rb`).
    public PhysicsBody? body => rb;

    private bool drivesKinematic = true;
    private UsableVehicle? usable;
    private float steeringWheelPitch;

    protected override void OnCreated()
    {
        navAgent = Owner.Get<NavAgent>();
        rb = Owner.Get<PhysicsBody>();
        usable = Owner.Get<UsableVehicle>();
        if (navAgent.Exists()) orgSpeed = navAgent.Speed;
        if (rb.Exists()) drivesKinematic = rb.IsKinematic;
        if (steeringWheel.Exists()) steeringWheelPitch = WrapAngle(MathX.ToEuler(steeringWheel.LocalRotation).X);
    }

    protected override void OnEnabled()
    {
        if (chaseTarget)
        {
            var manager = GamePlayManager.instance;
            if (manager.Exists()) myCustomTarget = manager.activePlayer;
            if (navAgent.Exists()) navAgent.Speed = ChaseSpeed;
        }
        if (startMovingVehicleAtStart) StartMoving();
    }

    public void StartMoving()
    {
        var point = RoutePoint(currWaypointId);
        if (navAgent.Exists() && navAgent.IsOnNavMesh && point is not null) navAgent.SetDestination(point.Position);
        startMoving = true;
    }

    public void keepMoving()
    {
        startMoving = true;
        if (navAgent.Exists()) navAgent.IsStopped = false;
        SetDrag(DrivingDrag);
    }

    public void Stop()
    {
        startMoving = false;
        if (navAgent.Exists() && navAgent.Enabled)
        {
            navAgent.IsStopped = true;
            navAgent.Velocity *= HeldVelocityScale;
        }
        SetDrag(HeldDrag);
    }

    private void SetDrag(float drag)
    {
        if (!rb.Exists()) return;
        rb.Drag = drag;
        rb.AngularDrag = drag;
    }

    private SceneObject? RoutePoint(int index) =>
        wayPoint.Exists() && (uint)index < (uint)wayPoint.ChildCount ? wayPoint.GetChild(index) : null;

    protected override void Update()
    {
        if (gotHit) return;
        var manager = GamePlayManager.instance;
        if (chaseTarget)
        {
            timeElapsedForCustomTargetCheck += Time.Delta;
            if (timeElapsedForCustomTargetCheck >= ChaseRefreshSeconds)
            {
                if (navAgent.Exists()) navAgent.Speed = ChaseSpeed;
                timeElapsedForCustomTargetCheck = 0f;
                if (manager.Exists()) myCustomTarget = manager.activePlayer;
            }
        }
        if (manager.Exists() && manager.MainChar.Exists() && manager.MainChar.ActiveInHierarchy && manager.activePlayer.Exists() && Owner.ChildCount > 0)
            mainPlayerIsNearToVehilce = Vector3.Distance(manager.activePlayer.Position, Owner.GetChild(0).Position) <= HeroNearDistance;

        if (isPoliceVehicle && manager.Exists()) PoliceCheck(manager);

        if (myCustomTarget.Exists()) Chase(manager);
        else DriveRoute();
        if (!Enabled) return;

        // A kinematic body only knows the speed it is told: the agent's, so the car's run-over checks see it.
        if (rb.Exists() && rb.IsKinematic && navAgent.Exists()) rb.Velocity = navAgent.Velocity;
        if (startMoving) Steer();
    }

    private void PoliceCheck(GamePlayManager manager)
    {
        if (!manager.policeIsChasingPlayer)
        {
            myCustomTarget = null;
            chaseTarget = false;
            if (navAgent.Exists()) navAgent.Speed = orgSpeed;
            return;
        }
        if (myCustomTarget.Exists()) return;
        // Already in the chase, its target gone (the car the hero left is taken away): it follows him on, counted once.
        if (chaseTarget && manager.policeVehiclesChasingPlayer.Contains(Owner))
        {
            myCustomTarget = manager.activePlayer;
            return;
        }
        if (!manager.CanPoliceVehicleJoinChase()) return;
        manager.numOfChasingVehicles++;
        if (usable.Exists()) usable.isPoliceChasingVehicle = true;
        if (!manager.policeSirenPlaying)
        {
            manager.policeSirenPlaying = true;
            usable?.StartSiren(true);
        }
        chaseTarget = true;
        myCustomTarget = manager.activePlayer;
        manager.policeVehiclesChasingPlayer.Add(Owner);
    }

    private void Chase(GamePlayManager? manager)
    {
        // Brake in time to pull up beside the target rather than shooting past it.
        if (navAgent.Exists())
        {
            float gap = MathF.Max(0f, Vector3.Distance(myCustomTarget!.Position, Owner.Position) - ChaseBrakeGap);
            navAgent.SpeedCap = MathF.Sqrt(navAgent.TurnSpeed * navAgent.TurnSpeed + 2f * navAgent.Acceleration * gap);
        }
        // Pulled up, it keeps its way to the target fresh, so it knows whether it could get nearer again.
        if ((startMoving || chasingVehilceStopped) && navAgent.Exists() && navAgent.IsOnNavMesh) navAgent.SetDestination(myCustomTarget!.Position);
        if (!manager.Exists() || !manager.policeIsChasingPlayer) return;
        float d = Vector3.Distance(myCustomTarget!.Position, Owner.Position);
        // A target off the roads (in a lot, behind the kerb) is as near as the car gets once the end of its way is
        // in reach: it pulls up there and lets its officers out, rather than standing on wanting to go on.
        bool noNearer = navAgent.Exists() && navAgent.HasPath && navAgent.RemainingDistance <= navAgent.StoppingDistance;
        if (!chasingVehilceStopped)
        {
            int r = manager.isDriving ? Rand.Range(5, 11) : Rand.Range(3, 9);
            if (d >= r && !noNearer)
            {
                myTime = 0f;
                keepMoving();
                return;
            }
        }
        chasingVehilceStopped = true;
        Stop();
        myTime += Time.Delta;
        if (myTime >= UnloadAfterSeconds)
        {
            myTime = 0f;
            LetOccupantsOut(manager);
            return;
        }
        if (d >= (manager.isDriving ? 11f : 9f) && !noNearer)
        {
            chasingVehilceStopped = false;
            keepMoving();
        }
    }

    /// The officers get out (driver on the left, passenger mirrored on the right) and the car is done driving.
    private void LetOccupantsOut(GamePlayManager manager)
    {
        if (usable.Exists())
        {
            usable.hasStoppedNearPlayer = true;
            Release(usable.CharInsideVehicle, "ExitNow");
            Release(usable.SecondCharInsideVehicle, "ExitNowMirrior");
        }
        manager.policeVehiclesChasingPlayer.Remove(Owner);
        Enabled = false;
    }

    private void Release(SceneObject? occupant, string exitParameter)
    {
        if (!occupant.Exists()) return;
        var events = occupant.Get<AnimEvents>();
        if (events.Exists()) events.usableVehicle = usable;
        var ik = occupant.Get<DriveIkScript>();
        if (ik.Exists()) ik.setIK = false;
        (occupant.Get<Animator>() ?? occupant.GetInChildren<Animator>())?.SetBool(exitParameter, true);
        occupant.SetParent(null, keepWorldPose: true);
    }

    private void DriveRoute()
    {
        if (startMoving && navAgent.Exists() && navAgent.RemainingDistance <= navAgent.StoppingDistance && wayPoint.Exists() && wayPoint.ChildCount > 0)
        {
            currWaypointId = currWaypointId + 1 < wayPoint.ChildCount ? currWaypointId + 1 : 0;
            if (navAgent.IsOnNavMesh) navAgent.SetDestination(wayPoint.GetChild(currWaypointId).Position);
        }
        if (CollidedWithOtherVehicle || mainPlayerIsNearToVehilce) Stop();
        else keepMoving();
        SlowForCorner();
    }

    /// Caps the speed before a sharp corner, so the car reaches it at its turn speed.
    private void SlowForCorner()
    {
        if (!navAgent.Exists()) return;
        navAgent.SpeedCap = float.PositiveInfinity;
        var here = RoutePoint(currWaypointId);
        var after = RoutePoint(currWaypointId + 1 < (wayPoint?.ChildCount ?? 0) ? currWaypointId + 1 : 0);
        if (here is null || after is null) return;
        var toHere = here.Position - Owner.Position;
        var leg = after.Position - here.Position;
        toHere.Y = 0f;
        leg.Y = 0f;
        if (toHere.LengthSquared() < 1e-4f || leg.LengthSquared() < 1e-4f) return;
        float cos = Vector3.Dot(Vector3.Normalize(toHere), Vector3.Normalize(leg));
        if (cos > MathF.Cos(CornerAngle * MathX.Deg2Rad)) return;
        float toGo = MathF.Max(0f, toHere.Length() - navAgent.StoppingDistance);
        float turn = navAgent.TurnSpeed;
        navAgent.SpeedCap = MathF.Sqrt(turn * turn + 2f * navAgent.Acceleration * toGo);
    }

    /// Turns the front-wheel pivot towards the aim point, then the wheels and the steering wheel with it.
    private void Steer()
    {
        var aim = myCustomTarget.Exists() ? myCustomTarget : RoutePoint(currWaypointId);
        if (aim is null || !frontWheelsParent.Exists()) return;
        if (Vector3.Distance(Owner.Position, aim.Position) > SteerFreezeDistance)
        {
            var to = aim.Position - frontWheelsParent.Position;
            if (to.LengthSquared() > 1e-6f)
            {
                var look = MathX.LookRotation(Vector3.Normalize(to));
                // Only the turn about the up axis counts; the yaw-only part is normalised before use.
                var yaw = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
                frontWheelsParent.Rotation = MathX.RotateTowards(frontWheelsParent.Rotation, yaw, SteerDegreesPerSecond * Time.Delta);
            }
            angle = WrapAngle(MathX.ToEuler(frontWheelsParent.LocalRotation).Y);
        }
        if (angle < -SteerLimit || angle > SteerLimit) return;
        if (steeringWheel.Exists()) steeringWheel.LocalRotation = MathX.Euler(steeringWheelPitch, 0f, -2f * angle);
        foreach (var wheel in frontWheels)
        {
            if (!wheel.Exists()) continue;
            var spinner = wheel.Get<VehicleWheels>();
            if (spinner.Exists()) spinner.steerYaw = angle;
            else wheel.LocalRotation = MathX.Euler(0f, angle, 0f);
        }
    }

    /// The angle modulo 360 (sign kept), less 360 above 180.
    public static float WrapAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        return a;
    }

    public void GetKickRopeHit(float resetTime)
    {
        CancelScheduled(nameof(BackToTrack));
        CancelScheduled(nameof(boxCollDelay));
        gotHit = true;
        Schedule(nameof(boxCollDelay), BoxColliderDelay);
        if (navAgent.Exists()) navAgent.Enabled = false;
        if (rb.Exists())
        {
            rb.IsKinematic = false;
            rb.Drag = ThrownDrag;
            rb.AngularDrag = ThrownDrag;
            rb.UseGravity = true;
            rb.WakeUp();
        }
        Schedule(nameof(BackToTrack), resetTime);
    }

    public void boxCollDelay()
    {
        if (boxColl.Exists()) boxColl.Enabled = true;
    }

    public void BackToTrack()
    {
        gotHit = false;
        if (navAgent.Exists()) navAgent.Enabled = true;
        if (rb.Exists())
        {
            rb.Drag = ThrownDrag;
            rb.AngularDrag = ThrownDrag;
            rb.UseGravity = false;
            rb.IsKinematic = drivesKinematic;
        }
        shouldPlayCrashSound = false;
        if (boxColl.Exists()) boxColl.Enabled = false;
        // Back on the road: head for the current waypoint again.
        if (!myCustomTarget.Exists()) StartMoving();
    }

    public void ListenToCrashSound() => Schedule(nameof(crashSoundCheckDelay), CrashSoundDelay);

    public void crashSoundCheckDelay() => shouldPlayCrashSound = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!shouldPlayCrashSound) return;
        shouldPlayCrashSound = false;
        var sound = SoundManager.instance;
        if (sound.Exists() && sound.crashSound is not null)
        {
            var source = Owner.Get<AudioSource>();
            if (source.Exists()) source.PlayOneShot(sound.crashSound, 1f);
            else sound.soundAS?.PlayOneShot(sound.crashSound, 1f);
        }
    }
}
