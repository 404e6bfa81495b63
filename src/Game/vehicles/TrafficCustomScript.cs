using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// An alternate waypoint follower: drives its own navigation agent round a list of waypoint objects, moving on to
/// the next once the path left is within `nextWaypointPassDistance`.
public sealed class TrafficCustomScript : Behaviour
{
    public NavAgent? navigator;
    public List<SceneObject> waypointsContainer = [];
    public int currentWaypointIndex;
    public float nextWaypointPassDistance = 4f;
    public List<Collider> allWheelColliders = [];

    private readonly NavPath path = new();

    protected override void OnFirstFrame()
    {
        navigator = Owner.Add<NavAgent>();
        navigator.Radius = 1f;
        navigator.Speed = 1f;
        navigator.AngularSpeed = 100f;
        navigator.Acceleration = 100f;
        navigator.Height = 1f;
        navigator.AvoidancePriority = 0;
        navigator.BaseOffset = 0.65f;
    }

    protected override void PhysicsStep()
    {
        if (!navigator.Exists() || waypointsContainer.Count == 0) return;
        if ((uint)currentWaypointIndex >= (uint)waypointsContainer.Count) currentWaypointIndex = 0;
        var current = waypointsContainer[currentWaypointIndex];
        if (!current.Exists()) return;
        navigator.CalculatePath(current.Position, path);
        float length = GetPathLength(path);
        navigator.SetDestination(current.Position);
        if (length > nextWaypointPassDistance) return;
        currentWaypointIndex = (currentWaypointIndex + 1) % waypointsContainer.Count;
        var next = waypointsContainer[currentWaypointIndex];
        if (next.Exists()) navigator.SetDestination(next.Position);
    }

    /// 0 for an invalid path or one of fewer than two corners, else the sum of its legs.
    public static float GetPathLength(NavPath path)
    {
        if (path.Status == NavPathStatus.Invalid || path.CornerCount < 2) return 0f;
        float length = 0f;
        for (int i = 1; i < path.CornerCount; i++) length += System.Numerics.Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        return length;
    }
}
