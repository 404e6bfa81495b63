using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// A zebra crossing at the kerb: now and then it takes a walker beside it onto its crossing path, and moves one
/// waiting at the far end onto the pavement path there. A walker crosses once in its life.
public sealed class ZebraCrossingForCivillian : Behaviour
{
    public float TimeIntervalToCheckCivlian = 1f;
    public float radiusToCheckCivlians = 3f;
    public SceneObject? connectingWayPoint;
    public SceneObject? zebraWaypoints;
    public float timeConsumed;

    public const string CivilianTag = "Civilian";
    private const float SweepLength = 1f;

    private readonly List<RayHit> hits = [];

    protected override void Update()
    {
        timeConsumed += Time.Delta;
        if (timeConsumed < TimeIntervalToCheckCivlian) return;
        timeConsumed = 0f;
        // A look happens on one check in three.
        if (Rand.Range(0, 2) != 1) return;

        Physics.SphereCastAll(Owner.Position, radiusToCheckCivlians, Owner.Forward, SweepLength, Physics.AllLayers, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var collider = hits[i].Collider;
            if (!collider.Exists() || collider.Owner.Tag != CivilianTag) continue;
            if (!collider.Owner.TryGet<CivillianWalk>(out var walker) || !walker.shouldCheckForZebraCrossing) continue;
            // One who has handed his place back is about to go; moving him would count him on a path again.
            if (walker.IsLeaving) continue;
            if (!walker.civilianIsOnZebraCrossing) TryTakeOnto(walker);
            else if (walker.civilianFinishedZebraCrossing) Release(walker);
        }
    }

    private void TryTakeOnto(CivillianWalk walker)
    {
        if (!zebraWaypoints.Exists() || !zebraWaypoints.TryGet<EditorPath>(out var crossing)) return;
        if (crossing.civiliansSpawnedOnThisWaypoint >= Quota) return;
        walker.civilianIsOnZebraCrossing = true;
        walker.LeavePath();
        walker.JoinPath(zebraWaypoints, 0);
    }

    private void Release(CivillianWalk walker)
    {
        if (!connectingWayPoint.Exists() || !connectingWayPoint.Parent.Exists()) return;
        walker.LeavePath();
        walker.JoinPath(connectingWayPoint.Parent, connectingWayPoint.SiblingIndex);
        walker.shouldCheckForZebraCrossing = false;
        walker.civilianFinishedZebraCrossing = false;
        if (walker.animator.Exists()) walker.animator.SetBool("PlayIdle", false);
    }

    /// The spawner's per-path quota; without a spawner in the scene a crossing takes one walker at a time.
    private static int Quota
    {
        get
        {
            var manager = GamePlayManager.instance;
            return manager.Exists() && manager.humanTrafficSystem.Exists() ? manager.humanTrafficSystem.totalCiviliansAllowedOnSingleWaypointParent : 1;
        }
    }
}
