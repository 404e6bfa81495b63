using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Keeps a small population of walkers alive in a band in front of the camera, never more on one path than its
/// quota, and finds the nearest waypoint for a driver or officer who has to join a path on foot.
public sealed class HumanTrafficSystem : Behaviour
{
    /// A waypoint a walker may be created on, with its index on its path.
    public readonly record struct spawnPoints(SceneObject spawnPoint, int waypointID);

    public SceneObject[] civilians = [];
    public SceneObject[] humanWaypoints = [];
    public SceneObject[] humanWayPointsParents = [];
    public int maxCiviliansToSpawn = 24;
    public int totalCiviliansAllowedOnSingleWaypointParent = 3;
    public int civiliansSpawned;
    public float[] timeIntervalsToSpawn = [1f];
    public bool alreadyTryingToSpawn;
    public SceneObject? skatingBoard;
    public List<spawnPoints> nearestSpawnPoints = [];
    public float timeConsumed = 5f;
    public float currentRandomTimeInterval;
    public float timeToCastSphere;
    public int lastSpawnedWayPoint;
    public List<float> waypointParentsDistance = [];
    public List<SceneObject> nearestWaypointParents = [];

    /// Devices with this much memory or less get the small population.
    public const int LowMemoryMb = 3072;
    public const int LowMemoryMaxCivilians = 4, LowMemoryPerPath = 2;
    /// Walkers appear further than the first and nearer than the second distance from the player.
    public const float SpawnNear = 30f, SpawnFar = 100f;
    /// A candidate within this many waypoints of the previous spawn is moved this far along its path.
    public const int WaypointShift = 10;
    /// The search stops once more paths than this hold candidates.
    private const int NearestPathCount = 3;
    /// The first attempt after a failure is retried this much sooner than the first interval.
    private const float RetryLead = 2f;


    protected override void OnFirstFrame()
    {
        if (SystemServices.MemoryMb > LowMemoryMb) return;
        maxCiviliansToSpawn = LowMemoryMaxCivilians;
        totalCiviliansAllowedOnSingleWaypointParent = LowMemoryPerPath;
    }

    protected override void Update()
    {
        if (civiliansSpawned >= maxCiviliansToSpawn) return;
        if (timeIntervalsToSpawn.Length == 0) return;
        if (!alreadyTryingToSpawn)
        {
            alreadyTryingToSpawn = true;
            currentRandomTimeInterval = timeIntervalsToSpawn[Rand.Index(timeIntervalsToSpawn.Length)];
        }
        timeConsumed += Time.Delta;
        if (timeConsumed < currentRandomTimeInterval) return;

        timeConsumed = timeIntervalsToSpawn[0] - RetryLead;
        nearestSpawnPoints.Clear();
        getNearestWaypoints();
        if (nearestSpawnPoints.Count == 0 || civilians.Length == 0) return;

        timeConsumed = 0f;
        alreadyTryingToSpawn = false;
        civiliansSpawned++;
        var template = civilians[Rand.Index(civilians.Length)];
        var candidate = nearestSpawnPoints[Rand.Index(nearestSpawnPoints.Count)];
        Spawn(template, candidate);
    }

    private void Spawn(SceneObject template, spawnPoints candidate)
    {
        var path = candidate.spawnPoint.Parent;
        if (!path.Exists() || !template.Exists())
        {
            civiliansSpawned--;
            return;
        }
        int s = candidate.spawnPoint.SiblingIndex;
        int waypoint;
        if (s > lastSpawnedWayPoint + WaypointShift || s < lastSpawnedWayPoint - WaypointShift) waypoint = candidate.waypointID;
        else if (s + WaypointShift < path.ChildCount) waypoint = s + WaypointShift;
        else if (s - WaypointShift >= 0) waypoint = s - WaypointShift;
        else
        {
            // A path too short for the shift gives no place: this attempt makes no walker.
            civiliansSpawned--;
            return;
        }
        // The shift can carry the place out of the band or behind the camera, where a walker would pop up in
        // plain view or next to the player: such an attempt makes no walker either.
        if (waypoint != candidate.waypointID && !InSpawnBand(path.GetChild(waypoint).Position))
        {
            civiliansSpawned--;
            return;
        }

        // Only the index of the last place is remembered, on whichever path it was, so a walker made a moment ago
        // may still stand on this one: a second one there would start inside him, and the pair walk off as one
        // packed row. Such an attempt makes no walker either.
        var at = path.GetChild(waypoint).Position;
        if (SomeoneStandsAt(at))
        {
            civiliansSpawned--;
            return;
        }

        lastSpawnedWayPoint = waypoint;
        var walkerObject = template.Copy(at, Quaternion.Identity);
        if (walkerObject.TryGet<CivillianWalk>(out var walker))
        {
            walker.walkingWaypoint = path;
            walker.currWaypointID = waypoint;
            walker.spawnedBySpawner = this;
        }
        if (walkerObject.TryGet<GetRandomMaterial>(out var looks)) looks.ChangeSkinRandomly();
        if (path.TryGet<EditorPath>(out var editorPath)) editorPath.civiliansSpawnedOnThisWaypoint++;
    }

    /// How far a new walker's place must be from anyone walking there.
    public const float SpawnRoom = 1f;
    private readonly List<Collider> standing = [];

    private bool SomeoneStandsAt(Vector3 place)
    {
        Physics.OverlapSphere(place + Vector3.UnitY * SpawnRoom, SpawnRoom, Physics.AllLayers, standing);
        foreach (var c in standing)
            if (c.Exists() && c.Owner.Tag == ZebraCrossingForCivillian.CivilianTag) return true;
        return false;
    }

    /// A walker this spawner made has left the world: its place in the population is free again.
    public void CivilianRemoved(CivillianWalk walker)
    {
        if (walker.spawnedBySpawner != this) return;
        walker.spawnedBySpawner = null;
        if (civiliansSpawned > 0) civiliansSpawned--;
    }

    /// Fills the candidates from the four nearest paths that are below their quota: their waypoints in the band
    /// in front of the camera.
    public void getNearestWaypoints()
    {
        nearestWaypointParents.Clear();
        waypointParentsDistance.Clear();
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists()) return;
        var player = manager.activePlayer.Position;
        foreach (var root in humanWayPointsParents)
            waypointParentsDistance.Add(root.Exists() ? Vector3.Distance(root.Position, player) : float.PositiveInfinity);

        // The nearest paths with room come from a k-d tree over the paths; paths as far as the last one taken are
        // all searched too (a tie on distance), each once.
        RefreshPathTree();
        pathTree.FindNearest(player, NearestPathCount + 1, nearestPaths, hasRoom);
        if (nearestPaths.Count == 0) return;
        float last = Vector3.Distance(nearestPaths[^1].Owner.Position, player);
        for (int p = 0; p < humanWayPointsParents.Length; p++)
        {
            if (waypointParentsDistance[p] != last || !humanWayPointsParents[p].TryGet<EditorPath>(out var tied)) continue;
            if (hasRoom!(tied) && !nearestPaths.Contains(tied)) nearestPaths.Add(tied);
        }
        foreach (var path in nearestPaths)
        {
            var root = path.Owner;
            nearestWaypointParents.Add(root);
            for (int w = 0; w < root.ChildCount; w++)
            {
                var waypoint = root.GetChild(w);
                if (InSpawnBand(waypoint.Position)) nearestSpawnPoints.Add(new spawnPoints(waypoint, w));
            }
        }
    }

    private readonly KdTree<EditorPath> pathTree = new();
    private readonly List<EditorPath> nearestPaths = [];
    private SceneObject[]? treePaths;
    private Predicate<EditorPath>? hasRoom;

    /// Path roots do not move; the tree is rebuilt when the list of roots is replaced.
    private void RefreshPathTree()
    {
        hasRoom ??= path => path.civiliansSpawnedOnThisWaypoint < totalCiviliansAllowedOnSingleWaypointParent;
        if (ReferenceEquals(treePaths, humanWayPointsParents) && pathTree.Count > 0) return;
        treePaths = humanWayPointsParents;
        pathTree.Clear();
        foreach (var root in humanWayPointsParents)
            if (root.Exists() && root.TryGet<EditorPath>(out var path)) pathTree.Add(path);
    }

    /// Whether a point lies more than 30 and less than 100 m from the player and in front of the camera.
    private static bool InSpawnBand(Vector3 point)
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists() || !manager.activeCamera.Exists()) return false;
        float d = Vector3.Distance(manager.activePlayer.Position, point);
        if (d <= SpawnNear || d >= SpawnFar) return false;
        return manager.activeCamera.WorldToViewport(point).Z > 0f;
    }

    /// The nearest waypoint of the nearest path root to the target, whatever the quotas, band and camera; nothing
    /// when there are no paths or that path has no waypoints.
    public SceneObject? getNearestSpawnPointToDriverCivilian(SceneObject? target)
    {
        if (!target.Exists()) return null;
        var at = target.Position;
        float nearestRoot = float.PositiveInfinity;
        foreach (var root in humanWayPointsParents)
            if (root.Exists()) nearestRoot = MathF.Min(nearestRoot, Vector3.Distance(root.Position, at));
        if (float.IsPositiveInfinity(nearestRoot)) return null;

        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var root in humanWayPointsParents)
        {
            if (!root.Exists() || Vector3.Distance(root.Position, at) != nearestRoot) continue;
            for (int w = 0; w < root.ChildCount; w++)
            {
                var waypoint = root.GetChild(w);
                float d = Vector3.Distance(waypoint.Position, at);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = waypoint;
            }
        }
        return best;
    }
}
