using System.Numerics;

namespace Skyline.Platform;

/// A navigation mesh: convex polygons (counter-clockwise seen from above), each with an area, linked to their
/// neighbours through the parts of edges they share, with a grid over the ground plane for point look-ups.
/// Built by NavMeshBuilder; read-only afterwards except for area costs.
public sealed partial class NavMesh
{
    /// How far above or below a polygon a point may be and still count as standing on it.
    public const float DefaultVerticalTolerance = 2f;

    internal readonly Vector3[] vertices;
    internal readonly int[] polyFirst;   // polygon i owns vertex slots polyFirst[i] .. polyFirst[i + 1] - 1
    internal readonly int[] polyVertex;
    internal readonly byte[] polyArea;
    internal readonly Vector3[] polyCenter;
    internal readonly Vector3[] polyMin, polyMax;
    internal readonly Vector4[] polyPlane;   // normal xyz, distance w: dot(n, p) = w
    internal readonly int[] linkFirst;
    internal readonly NavLink[] links;
    private readonly float[] areaCost = new float[NavArea.Count];

    private readonly float cellSize;
    private readonly float gridMinX, gridMinZ;
    private readonly int gridWidth, gridHeight;
    private readonly int[] cellFirst;
    private readonly int[] cellPolys;

    // Scratch for queries; the mesh is used from the main thread only.
    private readonly int[] visitStamp;
    private int visitGeneration;

    public int PolygonCount => polyArea.Length;
    public Bounds Bounds { get; }

    internal NavMesh(Vector3[] vertices, int[] polyFirst, int[] polyVertex, byte[] polyArea, int[] linkFirst, NavLink[] links)
    {
        this.vertices = vertices;
        this.polyFirst = polyFirst;
        this.polyVertex = polyVertex;
        this.polyArea = polyArea;
        this.linkFirst = linkFirst;
        this.links = links;
        Array.Fill(areaCost, 1f);

        int n = polyArea.Length;
        polyCenter = new Vector3[n];
        polyMin = new Vector3[n];
        polyMax = new Vector3[n];
        polyPlane = new Vector4[n];
        visitStamp = new int[n];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float areaSum = 0f;
        for (int p = 0; p < n; p++)
        {
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue), sum = Vector3.Zero, normal = Vector3.Zero;
            int first = polyFirst[p], count = polyFirst[p + 1] - first;
            for (int k = 0; k < count; k++)
            {
                var a = vertices[polyVertex[first + k]];
                var b = vertices[polyVertex[first + (k + 1) % count]];
                lo = Vector3.Min(lo, a);
                hi = Vector3.Max(hi, a);
                sum += a;
                // Newell's normal, oriented up for counter-clockwise polygons seen from above.
                normal.X += (a.Y - b.Y) * (a.Z + b.Z);
                normal.Y += (a.Z - b.Z) * (a.X + b.X);
                normal.Z += (a.X - b.X) * (a.Y + b.Y);
            }
            var center = sum / count;
            if (normal.Y < 0) normal = -normal;
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            polyCenter[p] = center;
            polyMin[p] = lo;
            polyMax[p] = hi;
            polyPlane[p] = new Vector4(normal, Vector3.Dot(normal, center));
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            areaSum += (hi.X - lo.X) * (hi.Z - lo.Z);
        }
        if (n == 0) { min = max = Vector3.Zero; }
        Bounds = Bounds.FromMinMax(min, max);

        // A cell holds a handful of polygons on average; the grid stays below about a million cells.
        float typical = n > 0 ? MathF.Sqrt(areaSum / n) : 1f;
        float width = max.X - min.X, depth = max.Z - min.Z;
        cellSize = Math.Clamp(typical * 1.5f, 1f, 64f);
        while ((width / cellSize + 1) * (depth / cellSize + 1) > 1_000_000) cellSize *= 2f;
        gridMinX = min.X;
        gridMinZ = min.Z;
        gridWidth = Math.Max(1, (int)(width / cellSize) + 1);
        gridHeight = Math.Max(1, (int)(depth / cellSize) + 1);
        cellFirst = new int[gridWidth * gridHeight + 1];
        for (int p = 0; p < n; p++)
        {
            CellRange(polyMin[p], polyMax[p], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) cellFirst[z * gridWidth + x + 1]++;
        }
        for (int c = 0; c < gridWidth * gridHeight; c++) cellFirst[c + 1] += cellFirst[c];
        cellPolys = new int[cellFirst[^1]];
        var fill = (int[])cellFirst.Clone();
        for (int p = 0; p < n; p++)
        {
            CellRange(polyMin[p], polyMax[p], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) cellPolys[fill[z * gridWidth + x]++] = p;
        }
        InitSearch();
    }

    public int AreaOf(int polygon) => polyArea[polygon];

    /// Cost per metre of walking an area (1 unless changed); paths prefer cheaper areas. At least 1.
    public float GetAreaCost(int area) => areaCost[area];

    public void SetAreaCost(int area, float cost) => areaCost[area] = MathF.Max(1f, cost);

    public int VertexCountOf(int polygon) => polyFirst[polygon + 1] - polyFirst[polygon];

    public Vector3 VertexOf(int polygon, int corner) => vertices[polyVertex[polyFirst[polygon] + corner]];

    public Vector3 CenterOf(int polygon) => polyCenter[polygon];

    /// The neighbours of a polygon (one entry per shared edge part).
    public int NeighbourCountOf(int polygon) => linkFirst[polygon + 1] - linkFirst[polygon];

    public int NeighbourOf(int polygon, int index) => links[linkFirst[polygon] + index].Neighbour;

    private void CellRange(Vector3 lo, Vector3 hi, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - margin - gridMinX) / cellSize), 0, gridWidth - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - margin - gridMinZ) / cellSize), 0, gridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X + margin - gridMinX) / cellSize), 0, gridWidth - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z + margin - gridMinZ) / cellSize), 0, gridHeight - 1);
    }

    private static float Cross2(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    /// Whether the point lies inside the polygon seen from above (edges count as inside).
    internal bool ContainsXZ(int p, Vector3 point, float epsilon = 1e-4f)
    {
        if (point.X < polyMin[p].X - epsilon || point.X > polyMax[p].X + epsilon ||
            point.Z < polyMin[p].Z - epsilon || point.Z > polyMax[p].Z + epsilon) return false;
        int first = polyFirst[p], count = polyFirst[p + 1] - first;
        for (int k = 0; k < count; k++)
        {
            var a = vertices[polyVertex[first + k]];
            var b = vertices[polyVertex[first + (k + 1 == count ? 0 : k + 1)]];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            if (Cross2(ex, ez, point.X - a.X, point.Z - a.Z) < -epsilon * len) return false;
        }
        return true;
    }

    /// The height of the polygon's plane under a point.
    internal float HeightAt(int p, float x, float z)
    {
        var plane = polyPlane[p];
        if (MathF.Abs(plane.Y) < 1e-4f) return polyCenter[p].Y;
        return (plane.W - plane.X * x - plane.Z * z) / plane.Y;
    }

    /// The point of polygon p nearest to the given point (seen from above, then lifted onto the polygon).
    internal Vector3 ClosestPointOn(int p, Vector3 point)
    {
        if (ContainsXZ(p, point)) return new Vector3(point.X, HeightAt(p, point.X, point.Z), point.Z);
        int first = polyFirst[p], count = polyFirst[p + 1] - first;
        float best = float.MaxValue;
        Vector3 bestPoint = polyCenter[p];
        for (int k = 0; k < count; k++)
        {
            var a = vertices[polyVertex[first + k]];
            var b = vertices[polyVertex[first + (k + 1 == count ? 0 : k + 1)]];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float lenSq = ex * ex + ez * ez;
            float t = lenSq > 1e-12f ? Math.Clamp(((point.X - a.X) * ex + (point.Z - a.Z) * ez) / lenSq, 0f, 1f) : 0f;
            var q = Vector3.Lerp(a, b, t);
            float dx = point.X - q.X, dz = point.Z - q.Z;
            float d = dx * dx + dz * dz;
            if (d < best) { best = d; bestPoint = q; }
        }
        return bestPoint;
    }

    private int NextVisitGeneration()
    {
        if (++visitGeneration == int.MaxValue)
        {
            Array.Clear(visitStamp);
            visitGeneration = 1;
        }
        return visitGeneration;
    }

    /// The polygon under the area mask that the point stands on (within the vertical tolerance), or -1.
    public int FindPolygon(Vector3 point, int areaMask = NavArea.AllAreas, float verticalTolerance = DefaultVerticalTolerance)
    {
        if (PolygonCount == 0) return -1;
        float fx = (point.X - gridMinX) / cellSize, fz = (point.Z - gridMinZ) / cellSize;
        if (fx < 0 || fz < 0 || fx >= gridWidth + 1e-3f || fz >= gridHeight + 1e-3f) return -1;
        int cx = Math.Min((int)fx, gridWidth - 1), cz = Math.Min((int)fz, gridHeight - 1);
        int cell = cz * gridWidth + cx;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int i = cellFirst[cell]; i < cellFirst[cell + 1]; i++)
        {
            int p = cellPolys[i];
            if (!NavArea.InMask(polyArea[p], areaMask) || !ContainsXZ(p, point)) continue;
            float dy = MathF.Abs(HeightAt(p, point.X, point.Z) - point.Y);
            if (dy <= verticalTolerance && dy < bestDy) { bestDy = dy; best = p; }
        }
        return best;
    }

    /// Whether the point stands on the mesh under the area mask.
    public bool IsOnMesh(Vector3 point, int areaMask = NavArea.AllAreas, float verticalTolerance = DefaultVerticalTolerance) =>
        FindPolygon(point, areaMask, verticalTolerance) >= 0;

    /// The nearest point of the mesh under the area mask within maxDistance (measured in 3D) of the point.
    /// Returns false, with hit.Found false, when there is none.
    public bool TrySamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = NavHit.NotFound(point);
        if (PolygonCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(point.X + point.Y + point.Z)) return false;
        CellRange(point, point, maxDistance, out int x0, out int z0, out int x1, out int z1);
        if (point.X + maxDistance < gridMinX || point.Z + maxDistance < gridMinZ ||
            point.X - maxDistance > gridMinX + gridWidth * cellSize || point.Z - maxDistance > gridMinZ + gridHeight * cellSize) return false;
        int stamp = NextVisitGeneration();
        float bestSq = maxDistance * maxDistance;
        int bestPoly = -1;
        Vector3 bestPoint = point;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * gridWidth + x;
                for (int i = cellFirst[cell]; i < cellFirst[cell + 1]; i++)
                {
                    int p = cellPolys[i];
                    if (visitStamp[p] == stamp) continue;
                    visitStamp[p] = stamp;
                    if (!NavArea.InMask(polyArea[p], areaMask)) continue;
                    var lo = polyMin[p];
                    var hi = polyMax[p];
                    var boxPoint = Vector3.Clamp(point, lo, hi);
                    if (Vector3.DistanceSquared(boxPoint, point) > bestSq) continue;
                    var q = ClosestPointOn(p, point);
                    float d = Vector3.DistanceSquared(q, point);
                    if (d <= bestSq) { bestSq = d; bestPoly = p; bestPoint = q; }
                }
            }
        if (bestPoly < 0) return false;
        hit = new NavHit(true, bestPoint, MathF.Sqrt(bestSq), bestPoly, polyArea[bestPoly]);
        return true;
    }

    /// Moves from a point on polygon start towards target across the mesh, staying on it under the area mask:
    /// the result is target when it is on the mesh, else the nearest point of the start polygon or its
    /// neighbours (so an agent slides along the mesh's edge and never jumps a gap). Used by agents.
    /// How far off the mesh a move may end and still be taken onto the polygon nearest it.
    private const float CornerSlack = 0.03f;

    internal Vector3 MoveAlongSurface(int start, Vector3 from, Vector3 target, int areaMask, out int endPoly)
    {
        endPoly = start;
        bool startUsable = start >= 0 && NavArea.InMask(polyArea[start], areaMask);
        if (startUsable)
        {
            if (ContainsXZ(start, target)) return new Vector3(target.X, HeightAt(start, target.X, target.Z), target.Z);
            for (int i = linkFirst[start]; i < linkFirst[start + 1]; i++)
            {
                int q = links[i].Neighbour;
                if (!NavArea.InMask(polyArea[q], areaMask) || !ContainsXZ(q, target)) continue;
                endPoly = q;
                return new Vector3(target.X, HeightAt(q, target.X, target.Z), target.Z);
            }
        }
        // A fast mover can cross a small polygon in one frame; a level polygon under the target is fine then.
        int found = FindPolygon(target, areaMask, MaxStepHeightForMoves);
        if (found >= 0)
        {
            endPoly = found;
            return new Vector3(target.X, HeightAt(found, target.X, target.Z), target.Z);
        }
        if (!startUsable)
        {
            if (TrySamplePosition(target, Vector3.Distance(from, target) + 1f, areaMask, out var hit))
            {
                endPoly = hit.Polygon;
                return hit.Position;
            }
            return from;
        }
        // Polygons that only touch at a corner are not linked: a mover on one edge of such a corner, a hair off
        // the line to the other, would be held against it for good. A polygon that close to the target takes it.
        if (TrySamplePosition(target, CornerSlack, areaMask, out var nearby) && nearby.Polygon != start)
        {
            endPoly = nearby.Polygon;
            return nearby.Position;
        }
        var best = ClosestPointOn(start, target);
        float bestSq = Vector3.DistanceSquared(best, target);
        for (int i = linkFirst[start]; i < linkFirst[start + 1]; i++)
        {
            int q = links[i].Neighbour;
            if (!NavArea.InMask(polyArea[q], areaMask)) continue;
            var c = ClosestPointOn(q, target);
            float d = Vector3.DistanceSquared(c, target);
            if (d >= bestSq) continue;
            bestSq = d;
            best = c;
            endPoly = q;
        }
        return best;
    }

    private const float MaxStepHeightForMoves = 0.6f;
}

/// The part of an edge two polygons share, seen from the polygon that owns the link: Left and Right as a walker
/// crossing into the neighbour sees them.
internal readonly record struct NavLink(int Neighbour, Vector3 Left, Vector3 Right)
{
    public Vector3 Middle => (Left + Right) * 0.5f;
}
