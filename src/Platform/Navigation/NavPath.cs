using System.Numerics;

namespace Skyline.Platform;

public enum NavPathStatus
{
    /// No path: the start is not on the mesh, or nothing was asked yet.
    Invalid,
    /// The path ends at the requested point.
    Complete,
    /// The requested point is off the mesh or unreachable; the path ends at the nearest reachable point.
    Partial,
}

/// A planned path: its corners from start to end and how well it reaches the requested point. Reused between
/// queries, so planning into the same instance allocates nothing once its corner list has grown.
public sealed class NavPath
{
    internal readonly List<Vector3> corners = new(16);

    public NavPathStatus Status { get; internal set; }
    public IReadOnlyList<Vector3> Corners => corners;
    public int CornerCount => corners.Count;
    /// The point the path was asked to reach (the end corner differs when the path is partial).
    public Vector3 RequestedEnd { get; internal set; }

    public Vector3 End => corners.Count > 0 ? corners[^1] : RequestedEnd;

    /// The sum of the corner-to-corner distances; 0 without at least two corners.
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    /// Copies the corners into a caller's buffer; returns how many were written.
    public int GetCorners(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, corners.Count);
        for (int i = 0; i < n; i++) buffer[i] = corners[i];
        return n;
    }
}

/// The answer of a nearest-point query. Found is false when nothing of the mesh lies within the search radius
/// under the area mask; Position is then the query point itself and must not be used as a place on the mesh.
public readonly record struct NavHit(bool Found, Vector3 Position, float Distance, int Polygon, int Area)
{
    public static NavHit NotFound(Vector3 query) => new(false, query, float.PositiveInfinity, -1, -1);
}
