using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Keeps a small population of traffic round the player: after a random wait it places a random car on a road
/// waypoint 80 to 150 m away and in front of the camera, on one of the four nearest blocks with room, turns it
/// towards the route's next waypoint and starts it. Police cars asked for by the wanted level come the same way.
public sealed class VehicleSpawner : Behaviour
{
    public const int LowMemoryMb = 3072;
    public const int LowMemoryMaxVehicles = 3, LowMemoryPerBlock = 2;
    public const float NearestBand = 80f, FarthestBand = 150f;
    public const float ClearanceRadius = 5f, ClearanceSweep = 0.15f, RetrySeconds = 1f;
    public const int BlocksSearched = 4;
    private const float PlacementLift = 2f;

    /// A candidate spawn waypoint, the block it was found through and its index on its route.
    public sealed class spawnPoints
    {
        public SceneObject? spawnPoint;
        public SceneObject? spawnPointCentrePointFakeParent;
        public int waypointID;
    }

    public List<SceneObject> vehicles = [];
    public SceneObject? policeVehicle;
    public List<SceneObject> vehilceWayPointsCentrepoints = [];
    public int maxVehiclesToSpawn = 14;
    public int totalVehiclesAllowedOnSingleWaypointParent = 3;
    public int vehiclesSpawned;
    public List<float> timeIntervalsToSpawn = [1f];
    public bool alreadyTryingToSpawn;
    public List<spawnPoints> nearestSpawnPoints = [];
    public float timeConsumed = 5f;
    public float currentRandomTimeInterval;
    public SceneObject? vehicleSmoke, vehicleFire, vehicleExplosion;
    public List<float> waypointParentsDistance = [];
    public List<SceneObject> nearestWaypointParents = [];

    /// The blocks by place, so the nearest ones are found without measuring them all.
    private readonly KdTree<VehicleWaypointBlocks> blockTree = new();
    private readonly List<VehicleWaypointBlocks> nearestBlocks = [];
    private readonly List<RayHit> clearanceHits = [];
    private readonly Stack<spawnPoints> pool = new();
    private int treeBlockCount = -1;
    private Predicate<VehicleWaypointBlocks>? hasRoom;

    /// Spawned cars alive (traffic and police), for the debug summary and the counters' checks.
    public readonly List<UsableVehicle> spawnedVehicles = [];

    protected override void OnCreated() =>
        hasRoom = b => b.VehilcesSpawnedOnThisWaypoint < totalVehiclesAllowedOnSingleWaypointParent;

    /// Once, when the scene starts: smaller traffic on a device with little memory.
    protected override void OnFirstFrame()
    {
        if (SystemServices.MemoryMb > LowMemoryMb) return;
        maxVehiclesToSpawn = LowMemoryMaxVehicles;
        totalVehiclesAllowedOnSingleWaypointParent = LowMemoryPerBlock;
    }

    protected override void Update()
    {
        if (vehiclesSpawned >= maxVehiclesToSpawn) return;
        if (!alreadyTryingToSpawn)
        {
            alreadyTryingToSpawn = true;
            currentRandomTimeInterval = timeIntervalsToSpawn.Count > 0 ? timeIntervalsToSpawn[Rand.Index(timeIntervalsToSpawn.Count)] : 1f;
        }
        timeConsumed += Time.Delta;
        if (timeConsumed < currentRandomTimeInterval || vehicles.Count == 0) return;
        spawnVehicle(vehicles[Rand.Index(vehicles.Count)], false);
    }

    public void SpawnPoliceVehicle() => spawnVehicle(policeVehicle, false);

    /// Places one car; the second argument is accepted and ignored (traffic and police placements are alike).
    public SceneObject? spawnVehicle(SceneObject? template, bool isPoliceVehicle)
    {
        foreach (var p in nearestSpawnPoints) pool.Push(p);
        nearestSpawnPoints.Clear();
        getNearestWaypoints();
        if (nearestSpawnPoints.Count == 0 || !template.Exists()) return null;
        var chosen = nearestSpawnPoints[Rand.Index(nearestSpawnPoints.Count)];
        var at = chosen.spawnPoint!.Position;

        Physics.SphereCastAll(at + Vector3.UnitY, ClearanceRadius, Owner.Forward, ClearanceSweep, Physics.AllLayers, clearanceHits);
        foreach (var hit in clearanceHits)
        {
            if (hit.Collider?.Owner.Layer != Layers.Vehicles) continue;
            timeConsumed = currentRandomTimeInterval - RetrySeconds;
            return null;
        }

        timeConsumed = 0f;
        alreadyTryingToSpawn = false;
        vehiclesSpawned++;
        var car = template.Copy(at + Vector3.UnitY * PlacementLift, Quaternion.Identity, null);
        var route = chosen.spawnPoint.Parent!;
        var ai = car.Get<VehicleAI>();
        if (ai.Exists())
        {
            ai.wayPoint = route;
            ai.currWaypointId = chosen.waypointID;
            ai.StartMoving();
        }
        int next = chosen.waypointID + 1 < route.ChildCount ? chosen.waypointID + 1 : 0;
        var toNext = route.GetChild(next).Position - car.Position;
        if (toNext.LengthSquared() > 1e-6f) car.Rotation = MathX.LookRotation(Vector3.Normalize(toNext));
        var usable = car.Get<UsableVehicle>();
        var block = chosen.spawnPointCentrePointFakeParent?.Get<VehicleWaypointBlocks>();
        if (usable.Exists())
        {
            usable.vehicleWaypoint = block;
            usable.spawnedBySpawner = this;
            spawnedVehicles.Add(usable);
        }
        if (block.Exists()) block.VehilcesSpawnedOnThisWaypoint++;
        return car;
    }

    /// Rebuilds `nearestSpawnPoints`: the waypoints 80 to 150 m (exclusive) from the player and in front of the
    /// camera, on the four nearest blocks that still have room (more when blocks tie on distance).
    public void getNearestWaypoints()
    {
        nearestWaypointParents.Clear();
        waypointParentsDistance.Clear();
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists()) return;
        var player = manager.activePlayer.Position;
        foreach (var block in vehilceWayPointsCentrepoints)
            waypointParentsDistance.Add(block.Exists() ? Vector3.Distance(block.Position, player) : float.PositiveInfinity);

        RefreshTree();
        blockTree.FindNearest(player, BlocksSearched, nearestBlocks, hasRoom);
        if (nearestBlocks.Count == 0) return;
        // Blocks as far as the last one taken are all searched too (a tie on distance).
        float last = Vector3.Distance(nearestBlocks[^1].Owner.Position, player);
        for (int i = 0; i < vehilceWayPointsCentrepoints.Count; i++)
        {
            var obj = vehilceWayPointsCentrepoints[i];
            if (!obj.Exists() || waypointParentsDistance[i] != last) continue;
            var block = obj.Get<VehicleWaypointBlocks>();
            if (block.Exists() && hasRoom!(block) && !nearestBlocks.Contains(block)) nearestBlocks.Add(block);
        }
        var camera = manager.activeCamera;
        foreach (var block in nearestBlocks)
        {
            nearestWaypointParents.Add(block.Owner);
            foreach (var waypoint in block.vehicleWaypoints)
            {
                if (!waypoint.Exists() || waypoint.Parent is null) continue;
                float d = Vector3.Distance(player, waypoint.Position);
                if (d <= NearestBand || d >= FarthestBand) continue;
                if (!camera.Exists() || camera.WorldToViewport(waypoint.Position).Z <= 0f) continue;
                var record = pool.Count > 0 ? pool.Pop() : new spawnPoints();
                record.spawnPoint = waypoint;
                record.waypointID = waypoint.SiblingIndex;
                record.spawnPointCentrePointFakeParent = block.Owner;
                nearestSpawnPoints.Add(record);
            }
        }
    }

    private void RefreshTree()
    {
        if (treeBlockCount == vehilceWayPointsCentrepoints.Count) return;
        treeBlockCount = vehilceWayPointsCentrepoints.Count;
        blockTree.Clear();
        foreach (var obj in vehilceWayPointsCentrepoints)
        {
            var block = obj.Exists() ? obj.Get<VehicleWaypointBlocks>() : null;
            if (block.Exists()) blockTree.Add(block);
        }
    }

    /// Called by a car's record when it hands its place back.
    internal void Forget(UsableVehicle car) => spawnedVehicles.Remove(car);
}
