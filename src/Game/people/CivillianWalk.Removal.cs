using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Removal of a walker far from the player or out of view, and the hand-back of its place to the spawner and to
/// its path.
public sealed partial class CivillianWalk
{
    private const float DistanceCheckInterval = 2f;
    private const float OutOfViewDivisor = 2f, CarCopOutOfViewDivisor = 5f;
    private const float OutOfViewDestroyDelay = 0.1f;

    /// Whether this walker's place was already handed back; a walker hands it back exactly once.
    private bool placeReleased;

    /// The walker has handed his place back and is about to go: no path or crossing takes him any more.
    public bool IsLeaving => placeReleased || isDestructionCallReceived || Owner.IsDestroyed;

    private void RemovalCheck()
    {
        timeElapsedForDistanceCheck += Time.Delta;
        if (timeElapsedForDistanceCheck < DistanceCheckInterval) return;
        timeElapsedForDistanceCheck = 0f;
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists()) return;

        var position = Owner.Position;
        float d = System.Numerics.Vector3.Distance(position, manager.activePlayer.Position);
        if (d >= distanceToDestroyFromPlayer)
        {
            // A removal for distance like the one out of view: an officer gives his place in the chase back.
            destroyingDueToOutOfDistance = true;
            ReleasePlace();
            isDestructionCallReceived = true;
            Owner.Destroy();
            return;
        }
        float divisor = isPoliceCharacter && !isWanderingCop ? CarCopOutOfViewDivisor : OutOfViewDivisor;
        if (d < distanceToDestroyFromPlayer / divisor || !manager.activeCamera.Exists()) return;
        var v = manager.activeCamera.WorldToViewport(position);
        if (v.X >= 0f && v.X <= 1f && v.Z >= 0f) return;
        destroyingDueToOutOfDistance = true;
        DestroyCivlian(OutOfViewDestroyDelay);
    }

    /// Requests removal after delay seconds; the counters are lowered on the first request only, and never for a
    /// scripted walker.
    public void DestroyCivlian(float delay)
    {
        if (isDestructionCallReceived) return;
        if (!isAiBeingUsedForInstruction)
        {
            isDestructionCallReceived = true;
            ReleasePlace();
        }
        Owner.Destroy(delay);
    }

    /// A walker destroyed by anything else (its scene, a mission) still gives its place back.
    protected override void OnDestroyed()
    {
        if (!isAiBeingUsedForInstruction) ReleasePlace();
        GiveBackChasePlace();
    }

    /// Lowers the path's counter, and the spawner's count when that spawner made this walker; neither below 0.
    private void ReleasePlace()
    {
        if (placeReleased) return;
        placeReleased = true;
        if (spawnedBySpawner.Exists()) spawnedBySpawner.CivilianRemoved(this);
        LeavePath();
    }

    /// The path this walker last handed his place on back; leaving it again changes nothing.
    private SceneObject? pathLeft;

    /// Lowers the current path's counter by one if it is above 0, once per stay on that path.
    public void LeavePath()
    {
        if (!walkingWaypoint.Exists() || ReferenceEquals(walkingWaypoint, pathLeft)) return;
        pathLeft = walkingWaypoint;
        if (!walkingWaypoint.TryGet<EditorPath>(out var path)) return;
        if (path.civiliansSpawnedOnThisWaypoint > 0) path.civiliansSpawnedOnThisWaypoint--;
    }

    /// Puts the walker on a path at a waypoint and counts him there.
    public void JoinPath(SceneObject? root, int waypoint)
    {
        walkingWaypoint = root;
        currWaypointID = waypoint;
        pathLeft = null;
        if (root.Exists() && root.TryGet<EditorPath>(out var path)) path.civiliansSpawnedOnThisWaypoint++;
    }
}
