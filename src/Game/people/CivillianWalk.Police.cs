using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.People;

/// What a walking police officer does beyond walking: he answers the witness probe a punched civilian opens, joins
/// a chase near the player, arrests a player who sits in a car by walking to the driver's door and pulling him
/// out, stands by while a colleague arrests, goes back to his path when the chase ends, and keeps the manager's
/// police counters right when he falls or goes.
public sealed partial class CivillianWalk : IArrestingOfficer
{
    /// An officer this near the player sees a blow struck while the witness probe is open, and may join a chase.
    public const float PoliceWitnessRange = 40f;
    /// A wandering officer looks for the player this often while the chase wants more officers.
    public const float RecruitCheckSeconds = 1f;
    /// The arrest count: it starts this long after the player sat down, and runs while the officer stays nearer
    /// than the radius; it arrests when it reaches the hold time.
    public const float ArrestCheckDelay = 0.5f, ArrestRadius = 5f, ArrestHoldSeconds = 6f;
    public const float ArrestWalkSpeed = 3f, ArrestStoppingDistance = 0.2f;
    /// The turn to the driver's door: frames, and degrees per second of frame time in each.
    public const int DoorTurnFrames = 50;
    public const float DoorTurnSpeed = 300f;
    /// The car keeps walkers a little off its sides; an officer who has come to rest this near the door spot
    /// takes the last steps to it while he turns.
    public const float DoorGlideReach = 1.5f;
    private const float RestSpeed = 0.1f;

    /// The spot beside the driver's door the arresting officer walks to.
    private SceneObject? arrestDoor;
    /// The car's walk points he goes by to the door, round the side that is free, and the one he is heading for.
    private readonly List<SceneObject> arrestWalk = [];
    private int arrestWalkIndex;
    private int areaMaskBeforeArrest;
    /// Within this of a walk point he heads for the next one.
    public const float ArrestPointReach = 0.5f;
    /// How far from the door he steps back when an arrest is called off.
    public const float StandBackDistance = 3f, StandBackSeconds = 1.5f;

    /// While the probe asks (state 1), an officer within 40 m of the player, inclusive, says he saw it (state 2).
    private void AnswerPoliceProbe()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || manager.policeAgentIsNearPlayerState != 1 || !manager.activePlayer.Exists()) return;
        if (Vector3.Distance(Owner.Position, manager.activePlayer.Position) <= PoliceWitnessRange)
            manager.policeAgentIsNearPlayerState = 2;
    }

    private void PoliceDutiesStep()
    {
        AnswerPoliceProbe();
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        RecruitIntoChase(manager);
        if (attackOnPlayer) HostileOfficer(manager);
        DoorApproach();
    }

    /// A wandering officer joins the chase, once a second, while it wants more officers than chase and he is near.
    /// One who already holds a place is not taken in again when his attacks stop (an arrest puts them away).
    private void RecruitIntoChase(GamePlayManager manager)
    {
        if (!isWanderingCop || attackOnPlayer || countedInChase || !manager.policeIsChasingPlayer) return;
        if (manager.numOfWanderingChasingCops >= manager.levelsOfPoliceChasing) return;
        timeSpentForCheckingCopRadius += Time.Delta;
        if (timeSpentForCheckingCopRadius < RecruitCheckSeconds) return;
        timeSpentForCheckingCopRadius = 0f;
        if (!manager.activePlayer.Exists()) return;
        if (Vector3.Distance(Owner.Position, manager.activePlayer.Position) > PoliceWitnessRange) return;
        attackOnPlayer = true;
        manager.numOfWanderingChasingCops++;
        countedInChase = true;
    }

    // Whether this officer holds a place in the chase's count of walking officers, and whether he has given up
    // his car's place: each is given back once, however often he falls.
    private bool countedInChase, gaveUpCarPlace;

    /// Whether this officer holds one of the chase's places for walking officers.
    public bool CountedInChase => countedInChase;
    /// Whether this car officer's crew still holds its car's place in the chase.
    public bool HoldsCarPlace => !isWanderingCop && !gaveUpCarPlace;

    private void HostileOfficer(GamePlayManager manager)
    {
        if (manager.playerIsUnderArrest)
        {
            if (arrestPlayerByThisAgent) return;
            StandBy();
        }
        else if (manager.playerIsReadyToDrive && manager.arrestCooldown <= 0f) ArrestCountdown(manager);
        if (!manager.policeIsChasingPlayer && !arrestPlayerByThisAgent) GetBackToWayPoints();
    }

    /// Another officer is arresting: no attacks, only a ready stance.
    private void StandBy()
    {
        StopRoutine(attackAnimsCo);
        if (!animator.Exists()) return;
        if (PistolMode) animator.CrossFadeInFixedTime("PistolIdle", 0.05f);
        else animator.SetBool("Idle", true);
    }

    /// The first check comes 0.5 s after the count starts; from then on every frame: nearer than 5 m the hold time
    /// grows and reaching 6 s arrests; at 5 m or more both timers start again.
    private void ArrestCountdown(GamePlayManager manager)
    {
        timeToCheckDistance += Time.Delta;
        if (timeToCheckDistance < ArrestCheckDelay || !manager.activePlayer.Exists()) return;
        if (Vector3.Distance(Owner.Position, manager.activePlayer.Position) < ArrestRadius)
        {
            playerVehicleIsUnderArrestRadius += Time.Delta;
            if (playerVehicleIsUnderArrestRadius >= ArrestHoldSeconds) ArrestPlayer();
        }
        else
        {
            timeToCheckDistance = 0f;
            playerVehicleIsUnderArrestRadius = 0f;
        }
    }

    /// This officer arrests the player: the car stops dead and he walks to the driver's door.
    public void ArrestPlayer()
    {
        timeToCheckDistance = 0f;
        playerVehicleIsUnderArrestRadius = 0f;
        var manager = GamePlayManager.instance;
        if (manager.Exists()) manager.playerIsUnderArrest = true;
        arrestPlayerNow = true;
        arrestPlayerByThisAgent = true;

        var car = manager.Exists() ? manager.targetVehicleToRideIn : null;
        var root = car.Exists() ? car.Parent : null;
        if (root.Exists() && root.TryGet<PhysicsBody>(out var body))
        {
            body.IsKinematic = true;
            var ring = root.TryGet<UsableVehicle>(out var vehicle) && vehicle.movingPoints.Exists() ? vehicle.movingPoints : null;
            // Straight at the door he would walk into the car, or round its nose into the wall it stands against.
            // With no free way at all (the door itself against a wall) he stands, and the arrest is called off.
            bool way = ring.Exists() && ring.ChooseClearWalk(Owner.Position, arrestWalk);
            var door = way ? ring!.destination : null;
            arrestWalkIndex = 0;
            var agent = navigationAgent;
            if (agent.Exists())
            {
                // The car stands in the road: he steps off the pavement to get round it.
                areaMaskBeforeArrest = agent.AreaMask;
                agent.AreaMask |= NavArea.RoadMask;
                agent.Speed = ArrestWalkSpeed;
                agent.StoppingDistance = ArrestStoppingDistance;
                if (door.Exists()) agent.SetDestination(arrestWalk.Count > 0 ? arrestWalk[0].Position : door.Position);
            }
            checkIfReachedToLeftDoor = door.Exists();
            arrestDoor = door;
            if (weapon.Exists()) weapon.Owner.SetActive(false);
            StopRoutine(attackAnimsCo);
            StopRoutine(lookAtAnimCo);
            ClearChaseFlags();
            if (agent.Exists()) agent.IsStopped = !door.Exists();
            if (door.Exists()) WalkAnimation();
            else SetBool("PlayIdle", true);
        }
        if (manager.Exists()) manager.arrestingOfficer = this;
        Log.Info("Player Is Under Arrest");
    }

    SceneObject? IArrestingOfficer.Walker => Owner.Exists() && arrestPlayerByThisAgent ? Owner : null;
    bool IArrestingOfficer.AtDoor => arrestPlayerByThisAgent && !checkIfReachedToLeftDoor && arrestDoor.Exists();

    /// The arrest is off: he steps back from the door, gets his weapon out and chases again.
    public void StandBack()
    {
        arrestPlayerNow = false;
        arrestPlayerByThisAgent = false;
        checkIfReachedToLeftDoor = false;
        arrestWalk.Clear();
        StopRoutine(rotateTowardsCarDoorCo);
        timeToCheckDistance = 0f;
        playerVehicleIsUnderArrestRadius = 0f;
        attackOnPlayer = true;
        var agent = navigationAgent;
        if (agent.Exists())
        {
            agent.Enabled = true;
            if (areaMaskBeforeArrest != 0) agent.AreaMask = areaMaskBeforeArrest;
            agent.IsStopped = false;
            agent.StoppingDistance = 0f;
            var away = arrestDoor.Exists() ? Owner.Position - arrestDoor.Position : Vector3.Zero;
            away.Y = 0f;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Owner.Forward;
            agent.SetDestination(Owner.Position + away * StandBackDistance);
        }
        arrestDoor = null;
        // The steps back come before the chase sends him after the player again.
        destinationSetDelay = StandBackSeconds;
        WalkAnimation();
    }

    /// The walk to the door: point by point round the free side of the car, then the door spot itself.
    private bool NextArrestPoint()
    {
        if (arrestWalkIndex >= arrestWalk.Count || !navigationAgent.Exists()) return false;
        var point = arrestWalk[arrestWalkIndex];
        var to = point.Exists() ? point.Position - Owner.Position : Vector3.Zero;
        to.Y = 0f;
        // At the end of the way the mesh gives him, come to rest, he is as near as he gets.
        bool reached = to.Length() <= ArrestPointReach
            || (navigationAgent.RemainingDistance <= DoorGlideReach && navigationAgent.Velocity.Length() < RestSpeed);
        if (!reached) return true;
        arrestWalkIndex++;
        var next = arrestWalkIndex < arrestWalk.Count ? arrestWalk[arrestWalkIndex] : arrestDoor;
        if (next.Exists()) navigationAgent.SetDestination(next.Position);
        return true;
    }

    /// At the door: stop, then turn to it and pull the player out.
    private void DoorApproach()
    {
        if (!checkIfReachedToLeftDoor || !navigationAgent.Exists()) return;
        if (NextArrestPoint()) return;
        float remaining = navigationAgent.RemainingDistance;
        bool atRest = remaining <= DoorGlideReach && navigationAgent.Velocity.Length() < RestSpeed;
        if (remaining > navigationAgent.StoppingDistance && !atRest) return;
        SetBool("PlayIdle", true);
        navigationAgent.IsStopped = true;
        checkIfReachedToLeftDoor = false;
        StopRoutine(rotateTowardsCarDoorCo);
        rotateTowardsCarDoorCo = StartRoutine(rotateTowardsCarDoorToOpen());
    }

    /// Turns to face the door's facing point over 50 frames, then reaches for the door; the clip's events open it
    /// and pull the player from his seat.
    public IEnumerator rotateTowardsCarDoorToOpen()
    {
        // From here on he stands where the arrest puts him, not where the mesh lets him.
        if (navigationAgent.Exists()) navigationAgent.Enabled = false;
        var from = Owner.Position;
        for (int i = 0; i < DoorTurnFrames; i++)
        {
            if (arrestDoor.Exists())
            {
                var spot = arrestDoor.Position with { Y = from.Y };
                Owner.Position = Vector3.Lerp(from, spot, (i + 1f) / DoorTurnFrames);
            }
            if (DoorFacing() is { } facing)
                Owner.Rotation = MathX.RotateTowards(Owner.Rotation, facing, Time.Delta * DoorTurnSpeed);
            yield return null;
        }
        if (DoorFacing() is { } final) Owner.Rotation = final;
        if (animator.Exists()) animator.CrossFadeInFixedTime("EnteringCar", 0.25f);
    }

    /// The yaw of the look from this officer to the facing point of the active player's car; nothing without one.
    private Quaternion? DoorFacing()
    {
        var manager = GamePlayManager.instance;
        var player = manager.Exists() ? manager.activePlayer : null;
        if (!player.Exists() || !player.TryGet<UsableVehicle>(out var vehicle) || !vehicle.movingPoints.Exists()) return null;
        var point = vehicle.movingPoints.rotateTowardsThisTransformAtTargetReached;
        if (!point.Exists()) return null;
        var to = point.Position - Owner.Position;
        if (to.LengthSquared() < 1e-8f) return null;
        var look = MathX.LookRotation(to);
        return Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
    }

    /// The chase is over: the officer puts his weapon away and walks his path again from where he left it.
    public void GetBackToWayPoints()
    {
        StopRoutine(attackAnimsCo);
        StopRoutine(lookAtAnimCo);
        if (weapon.Exists()) weapon.Owner.SetActive(false);
        ClearChaseFlags();
        // The chase that counted him is over and its counts were cleared with it.
        countedInChase = false;
        var agent = navigationAgent;
        if (agent.Exists())
        {
            agent.StoppingDistance = 0f;
            agent.IsStopped = false;
        }
        chasingPlayer = 0;
        if (walkingWaypoint.Exists() && walkingWaypoint.TryGet<EditorPath>(out var path))
        {
            int count = walkingWaypoint.ChildCount;
            if (currWaypointID < count) HeadFor(currWaypointID);
            else if (path.stopAtEndForZebra)
            {
                SetBool("PlayIdle", true);
                civilianFinishedZebraCrossing = true;
            }
            else if (path.moveReverseAtEnd)
            {
                currWaypointID = count - 2;
                moveReverse = true;
            }
            else currWaypointID = 0;
        }
        WalkAnimation();
    }

    private void ClearChaseFlags()
    {
        setLeftHandIK = false;
        startRotation = false;
        pathChanged = false;
        moveReverse = false;
        makeRunningFalse = false;
        attackOnPlayer = false;
        attackWithPistol = false;
    }

    private void WalkAnimation()
    {
        SetBool("Running", false);
        SetBool("PlayIdle", false);
        if (animator.Exists()) animator.CrossFadeInFixedTime("Move_Walk", 0.5f);
    }

    /// A walking officer who holds a place in the chase's count gives it back, once. Also when he is destroyed by
    /// anything else, so the count never keeps an officer who is gone.
    private void GiveBackChasePlace()
    {
        if (!countedInChase) return;
        countedInChase = false;
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.policeIsChasingPlayer && manager.numOfWanderingChasingCops >= 1) manager.numOfWanderingChasingCops--;
    }

    /// An officer leaving play (death or his removal, never a fall he gets up from): a wandering officer frees his
    /// place in the chase; a car officer frees his car's place, once for the crew, unless his partner still stands
    /// and he is not just out of range.
    private void PoliceCountersOnDisableStep()
    {
        if (!isPoliceCharacter) return;
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        // A knock-down disables him too, but he gets up and chases on: only death or his removal frees a place.
        bool leaving = CivilianHp <= 0 || destroyingDueToOutOfDistance;
        if (isWanderingCop)
        {
            if (leaving) GiveBackChasePlace();
            return;
        }
        if (!leaving || gaveUpCarPlace) return;
        var mate = myOtherPoliceMate.Exists() ? myOtherPoliceMate.Get<CivillianWalk>() : null;
        if (mate.Exists() && mate.CivilianHp > 0 && !destroyingDueToOutOfDistance) return;
        // The car's place goes back once for its crew: the two are often taken away together, left behind out of
        // view, and each giving it back made the chase count a car too few.
        gaveUpCarPlace = true;
        if (mate.Exists()) mate.gaveUpCarPlace = true;
        if (manager.numOfChasingVehicles >= 1) manager.numOfChasingVehicles--;
    }
}
