using System.Collections;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.People;

/// The walker on its path: following waypoints forward and back, waiting at the end of a crossing, and stepping
/// aside after the player bumps into it.
public sealed partial class CivillianWalk
{
    public const string PlayerTag = "Player";
    private const float BumpProbeLength = 1.5f;
    private const float DetourRadius = 2.5f;
    private const int DetourTries = 100;
    private const float DetourArrivalMargin = 0.5f;
    private const int TurnFrames = 50;
    private const float TurnDegreesPerFrame = 10f;

    /// Movement when the walker is neither a coward nor hostile.
    private void WalkPath()
    {
        if (pavementAreas >= 0 && navigationAgent.Exists()) WalkIntoTheStreet(navigationAgent, false);
        // However the hero walks into him, he feels it and so does the hero, who is held back for a moment.
        bool touched = HeroWalkingIntoMe() is not null;
        if (touched) HoldBackHero();
        if (startRotation) return;
        bool bumped = false;
        for (int i = 0; i < raycastTransform.Length; i++)
        {
            var probe = raycastTransform[i];
            if (!probe.Exists()) continue;
            if (!Physics.Raycast(probe.Position, probe.Forward, out hit, BumpProbeLength)) continue;
            if (hit.Root is { } root && root.Tag == PlayerTag)
            {
                BumpedByPlayer();
                bumped = true;
                break;
            }
        }
        // The probes look ahead only: a hero who walks into him from the side or from behind bumps him too.
        if (!bumped && !pathChanged && touched) BumpedByPlayer();

        var agent = navigationAgent;
        if (!agent.Exists()) return;
        if (pathChanged)
        {
            if (agent.IsOnNavMesh && agent.RemainingDistance < agent.StoppingDistance + DetourArrivalMargin)
            {
                pathChanged = false;
                // Back to the waypoint it was walking to, which the advance has already stepped past.
                if (!isAiBeingUsedForInstruction) HeadFor(moveReverse ? currWaypointID + 1 : currWaypointID - 1);
            }
            return;
        }
        if (!agent.IsOnNavMesh || agent.RemainingDistance > nextWaypointRadius) return;
        if (!makeRunningFalse)
        {
            civilianUnderAttack = false;
            agent.Speed = civilianStartSpeed;
            SetBool("Running", false);
            if (isOnSkatingBoard)
            {
                agent.Speed = civilianStartSpeed * 2f;
                SetBool("Skating", true);
                if (skatingBoard.Exists()) skatingBoard.SetActive(true);
            }
            else SetBool("PlayIdle", false);
        }
        AdvanceAlongPath();
    }

    private void AdvanceAlongPath()
    {
        if (!walkingWaypoint.Exists() || !walkingWaypoint.TryGet<EditorPath>(out var path)) return;
        int count = walkingWaypoint.ChildCount;
        if (!moveReverse)
        {
            if (currWaypointID >= count)
            {
                if (path.stopAtEndForZebra)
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
                return;
            }
            HeadFor(currWaypointID);
            currWaypointID++;
            return;
        }
        if (currWaypointID < 0)
        {
            if (path.moveReverseAtEnd)
            {
                currWaypointID = 0;
                moveReverse = false;
            }
            else currWaypointID = count - 1;
            return;
        }
        HeadFor(currWaypointID);
        currWaypointID--;
    }

    /// Sets the agent's destination to a waypoint of the current path; an index off the path does nothing.
    private void HeadFor(int waypoint)
    {
        if (!walkingWaypoint.Exists() || !navigationAgent.Exists()) return;
        if ((uint)waypoint >= (uint)walkingWaypoint.ChildCount) return;
        navigationAgent.SetDestination(walkingWaypoint.GetChild(waypoint).Position);
    }

    /// Centre distance at which the hero on foot touches a walker (their capsules, and a hand's breadth).
    public const float TouchDistance = 0.85f;
    /// Speed (m/s) at which the hero has to come at him for a touch to count as walking into him.
    private const float TouchApproachSpeed = 0.6f;

    /// The hero on foot when he is touching this walker and coming at him; nothing otherwise.
    private SceneObject? HeroWalkingIntoMe()
    {
        var manager = Flow.GamePlayManager.instance;
        if (!manager.Exists() || manager.isDriving || !manager.MainChar.Exists()) return null;
        var hero = manager.MainChar;
        if (!ReferenceEquals(manager.activePlayer, hero) || !hero.ActiveInHierarchy) return null;
        var apart = Owner.Position - hero.Position;
        if (MathF.Abs(apart.Y) > 1.5f) return null;
        apart.Y = 0f;
        float d = apart.Length();
        if (d >= TouchDistance || d < 1e-4f) return null;
        var velocity = hero.TryGet<CharacterMover>(out var mover) ? mover.Velocity : Vector3.Zero;
        return Vector3.Dot(velocity, apart / d) >= TouchApproachSpeed ? hero : null;
    }

    /// Walking into a walker holds the hero back for a moment.
    private static void HoldBackHero()
    {
        var hero = Flow.GamePlayManager.instance?.MainChar;
        if (hero.Exists() && hero.TryGet<PlayerBumpSlowdown>(out var slowdown)) slowdown.Bumped();
    }

    /// The player walked into the walker: it stops, complains and picks a spot to step aside to.
    private void BumpedByPlayer()
    {
        SetBool("PlayIdle", true);
        if (navigationAgent.Exists()) navigationAgent.IsStopped = true;
        PlayInterrupted();

        bool accepted = false;
        bool hasClearPoint = false;
        Vector3 clearPoint = default;
        for (int attempt = 0; attempt < DetourTries; attempt++)
        {
            if (!TryGetRandomPath(DetourRadius, out var point)) continue;
            var from = Owner.Position;
            var towards = point - from;
            if (towards.LengthSquared() < 1e-6f) continue;
            if (!FirstHitBeyondSelf(from, Vector3.Normalize(towards), out var seen))
            {
                if (!hasClearPoint) (hasClearPoint, clearPoint) = (true, point);
                continue;
            }
            if (seen.Root is { } root && root.Tag == PlayerTag) continue;
            Log.Info("Hit Collider name is " + (seen.Collider?.Owner.Name ?? ""));
            StartDetour(point);
            accepted = true;
            break;
        }
        // Nothing but open ground around: step to a spot the player does not block rather than stand frozen,
        // since only the detour turn ever resumes the stopped agent.
        if (!accepted && hasClearPoint) StartDetour(clearPoint);
        else if (!accepted) StartDetour(Owner.Position);
        pathChanged = true;
    }

    private readonly List<RayHit> detourHits = [];

    /// The nearest thing a ray from the walker meets, passing through his own capsule (it starts at his feet, on
    /// the capsule's surface) and whatever he carries.
    private bool FirstHitBeyondSelf(Vector3 from, Vector3 direction, out RayHit seen)
    {
        Physics.RaycastAll(from, direction, float.PositiveInfinity, Physics.DefaultRayLayers, detourHits);
        foreach (var candidate in detourHits)
        {
            if (IsOwnPart(candidate.Collider?.Owner)) continue;
            seen = candidate;
            return true;
        }
        seen = default;
        return false;
    }

    private bool IsOwnPart(SceneObject? part)
    {
        for (var o = part; o is not null; o = o.Parent)
            if (ReferenceEquals(o, Owner)) return true;
        return false;
    }

    private void StartDetour(Vector3 point)
    {
        stopRotateRoutine();
        if (navigationAgent.Exists())
        {
            navigationAgent.SetDestination(point);
            navigationAgent.IsStopped = true;
        }
        SetBool("PlayIdle", true);
        rotateTowardsCo = StartRoutine(RotateTowardsRandomPos(point));
        startRotation = true;
    }

    /// Stops a running detour turn, if any, and lets go of everything its wait held: the walker is no longer
    /// turning, his agent may move and he no longer stands idle. Whoever stops the turn (a knock-down, an arrest)
    /// finds the walker ready to walk once his per-frame work resumes.
    public void stopRotateRoutine()
    {
        if (rotateTowardsCo is null && !startRotation) return;
        StopRoutine(rotateTowardsCo);
        rotateTowardsCo = null;
        startRotation = false;
        if (navigationAgent.Exists()) navigationAgent.IsStopped = false;
        SetBool("PlayIdle", false);
    }

    /// Waits a moment, turns on the spot towards the detour point, then walks there.
    private IEnumerator RotateTowardsRandomPos(Vector3 pos)
    {
        yield return Wait.Seconds(Rand.Range(1, 4));
        var target = FacingTowards(pos);
        for (int frame = 0; frame < TurnFrames; frame++)
        {
            Owner.Rotation = MathX.RotateTowards(Owner.Rotation, target, TurnDegreesPerFrame);
            yield return null;
        }
        Owner.Rotation = target;
        if (animator.Exists())
        {
            animator.SetBool("Skating", isOnSkatingBoard);
            // Standing still ends here: the walker strides to the detour point rather than gliding in its idle pose.
            animator.SetBool("PlayIdle", false);
        }
        if (navigationAgent.Exists()) navigationAgent.IsStopped = false;
        startRotation = false;
        rotateTowardsCo = null;
    }

    private Quaternion FacingTowards(Vector3 pos)
    {
        var flat = pos - Owner.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f) return Owner.Rotation;
        return MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    /// A reachable point within maxDistance of the walker, for a detour or a wander. When the mesh has no point
    /// there the current destination is kept, so a failed look-up never sends the walker anywhere new.
    public Vector3 GetRandomPath(float maxDistance)
    {
        if (TryGetRandomPath(maxDistance, out var point)) return point;
        return navigationAgent.Exists() ? navigationAgent.Destination : Owner.Position;
    }

    private bool TryGetRandomPath(float maxDistance, out Vector3 point)
    {
        pathChanged = true;
        var probe = Owner.Position + Engine.Require().Random.InsideUnitSphere() * maxDistance;
        if (NavQuery.TrySamplePosition(probe, maxDistance, NavArea.WalkableMask, out var found))
        {
            point = found.Position;
            return true;
        }
        point = default;
        return false;
    }

    private void SetBool(string name, bool value)
    {
        if (animator.Exists()) animator.SetBool(name, value);
    }
}
