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
    }

    /// Lowers the path's counter, and the spawner's count when that spawner made this walker; neither below 0.
    private void ReleasePlace()
    {
        if (placeReleased) return;
        placeReleased = true;
        if (spawnedBySpawner.Exists()) spawnedBySpawner.CivilianRemoved(this);
        LeavePath();
    }

    /// Lowers the current path's counter by one if it is above 0.
    public void LeavePath()
    {
        if (!walkingWaypoint.Exists() || !walkingWaypoint.TryGet<EditorPath>(out var path)) return;
        if (path.civiliansSpawnedOnThisWaypoint > 0) path.civiliansSpawnedOnThisWaypoint--;
    }
}
