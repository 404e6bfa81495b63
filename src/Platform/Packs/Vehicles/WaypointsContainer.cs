using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// A vehicle route: an ordered list of waypoints, each with a target speed. Automatic drivers and the traffic's
/// route scripts read it.
public sealed class WaypointsContainer : Behaviour
{
    public List<Waypoint> waypoints = [];
    /// Whether the route runs on from the last waypoint to the first.
    public bool loop = true;

    public int Count => waypoints.Count;

    /// Takes the container's children, in order, as its waypoints (adding a waypoint to any child without one).
    public void CollectChildren(float defaultSpeed = 12f)
    {
        waypoints.Clear();
        for (int i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var point = child.Get<Waypoint>();
            if (!point.Exists())
            {
                point = child.Add<Waypoint>();
                point.targetSpeed = defaultSpeed;
            }
            waypoints.Add(point);
        }
    }

    /// A waypoint by index, wrapping round for a looping route and held at the end otherwise; null when empty.
    public Waypoint? Get(int index)
    {
        int n = waypoints.Count;
        if (n == 0) return null;
        index = loop ? ((index % n) + n) % n : Math.Clamp(index, 0, n - 1);
        var point = waypoints[index];
        return point.Exists() ? point : null;
    }

    /// Index of the waypoint nearest to a position (horizontally), -1 when empty.
    public int Nearest(Vector3 position)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < waypoints.Count; i++)
        {
            if (!waypoints[i].Exists()) continue;
            var d = waypoints[i].Owner.Position - position;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance < bestDistance) { bestDistance = distance; best = i; }
        }
        return best;
    }
}
