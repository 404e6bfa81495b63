using System.Numerics;

namespace Skyline.Platform;

/// A rectangle on the ground plane (x and z), for walkable regions and obstacle footprints.
public readonly record struct NavRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static NavRect FromCenter(float centerX, float centerZ, float sizeX, float sizeZ) =>
        new(centerX - sizeX * 0.5f, centerZ - sizeZ * 0.5f, centerX + sizeX * 0.5f, centerZ + sizeZ * 0.5f);

    /// The footprint of a box turned by any yaw: the rectangle round its turned corners.
    public static NavRect Footprint(Vector3 center, Vector2 size, float yawDegrees)
    {
        float r = yawDegrees * MathX.Deg2Rad;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return FromCenter(center.X, center.Z, size.X * c + size.Y * s, size.X * s + size.Y * c);
    }

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public bool IsEmpty => MaxX - MinX <= 1e-4f || MaxZ - MinZ <= 1e-4f;

    public NavRect Inflate(float margin) => new(MinX - margin, MinZ - margin, MaxX + margin, MaxZ + margin);

    public bool Overlaps(NavRect o) => MinX < o.MaxX && MaxX > o.MinX && MinZ < o.MaxZ && MaxZ > o.MinZ;

    public bool ContainsPoint(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// Collects the walkable regions a scene lays out (convex polygons or rectangles with an area each) and builds a
/// navigation mesh from them. Neighbouring regions are linked wherever their edges lie on one line and overlap,
/// so strips of different lengths (a long pavement beside short road pieces) connect without matching corners.
public sealed class NavMeshBuilder
{
    /// Edges this close (seen from above) count as one line.
    public const float EdgeTolerance = 0.02f;
    /// Regions whose shared edge differs more than this in height are not linked (a wall, not a kerb).
    public const float MaxStepHeight = 0.5f;
    /// Shared edge parts shorter than this are ignored.
    private const float MinPortalWidth = 0.05f;

    private readonly List<Vector3> vertices = [];
    private readonly List<int> polyFirst = [0];
    private readonly List<int> polyVertex = [];
    private readonly List<byte> areas = [];
    private readonly List<Vector3> scratch = [];

    public int PolygonCount => areas.Count;

    /// Adds a convex polygon (either winding). Repeated and in-line points are dropped; a polygon with no area is
    /// ignored. Returns the polygon's index, or -1 when ignored.
    public int AddPolygon(ReadOnlySpan<Vector3> points, int area = NavArea.Walkable)
    {
        if ((uint)area >= NavArea.Count) throw new ArgumentOutOfRangeException(nameof(area));
        scratch.Clear();
        foreach (var p in points)
            if (scratch.Count == 0 || Vector3.DistanceSquared(scratch[^1], p) > 1e-8f) scratch.Add(p);
        if (scratch.Count > 1 && Vector3.DistanceSquared(scratch[0], scratch[^1]) <= 1e-8f) scratch.RemoveAt(scratch.Count - 1);
        for (int i = 0; i < scratch.Count && scratch.Count >= 3;)
        {
            var a = scratch[(i + scratch.Count - 1) % scratch.Count];
            var b = scratch[i];
            var c = scratch[(i + 1) % scratch.Count];
            if (MathF.Abs(Area2(a, b, c)) < 1e-6f) scratch.RemoveAt(i);
            else i++;
        }
        if (scratch.Count < 3) return -1;
        float signed = 0f;
        for (int i = 0; i < scratch.Count; i++) signed += Area2(Vector3.Zero, scratch[i], scratch[(i + 1) % scratch.Count]);
        if (MathF.Abs(signed) < 1e-6f) return -1;
        if (signed < 0) scratch.Reverse();
        foreach (var p in scratch)
        {
            polyVertex.Add(vertices.Count);
            vertices.Add(p);
        }
        polyFirst.Add(polyVertex.Count);
        areas.Add((byte)area);
        return areas.Count - 1;
    }

    /// Adds a flat rectangle at height y.
    public int AddRectangle(NavRect rect, float y, int area = NavArea.Walkable)
    {
        if (rect.IsEmpty) return -1;
        Span<Vector3> corners =
        [
            new(rect.MinX, y, rect.MinZ), new(rect.MaxX, y, rect.MinZ),
            new(rect.MaxX, y, rect.MaxZ), new(rect.MinX, y, rect.MaxZ),
        ];
        return AddPolygon(corners, area);
    }

    /// Adds a flat walkable rectangle minus obstacle footprints (tables, counters, pillars): the free part is cut
    /// into as few rectangles as a greedy merge finds. Footprints grow by the clearance, so agents of that radius
    /// keep off the furniture; the outline shrinks by the wall clearance (a room's walls; leave it 0 where the
    /// rectangle meets more walkable ground, or the two will not link).
    public void AddRectangleMinus(NavRect walkable, IReadOnlyList<NavRect> footprints, float y, int area = NavArea.Walkable,
        float clearance = 0f, float wallClearance = 0f)
    {
        var outline = walkable.Inflate(-wallClearance);
        if (outline.IsEmpty) return;
        var holes = new List<NavRect>(footprints.Count);
        foreach (var f in footprints)
        {
            var grown = f.Inflate(clearance);
            if (grown.Overlaps(outline)) holes.Add(grown);
        }
        var xs = new List<float> { outline.MinX, outline.MaxX };
        var zs = new List<float> { outline.MinZ, outline.MaxZ };
        foreach (var h in holes)
        {
            xs.Add(Math.Clamp(h.MinX, outline.MinX, outline.MaxX));
            xs.Add(Math.Clamp(h.MaxX, outline.MinX, outline.MaxX));
            zs.Add(Math.Clamp(h.MinZ, outline.MinZ, outline.MaxZ));
            zs.Add(Math.Clamp(h.MaxZ, outline.MinZ, outline.MaxZ));
        }
        Unique(xs);
        Unique(zs);
        int nx = xs.Count - 1, nz = zs.Count - 1;
        var free = new bool[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float cx = (xs[i] + xs[i + 1]) * 0.5f, cz = (zs[j] + zs[j + 1]) * 0.5f;
                bool blocked = false;
                foreach (var h in holes)
                    if (cx > h.MinX && cx < h.MaxX && cz > h.MinZ && cz < h.MaxZ) { blocked = true; break; }
                free[i, j] = !blocked;
            }
        var used = new bool[nx, nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                if (!free[i, j] || used[i, j]) continue;
                int i1 = i;
                while (i1 + 1 < nx && free[i1 + 1, j] && !used[i1 + 1, j]) i1++;
                int j1 = j;
                while (j1 + 1 < nz)
                {
                    bool rowFree = true;
                    for (int k = i; k <= i1; k++)
                        if (!free[k, j1 + 1] || used[k, j1 + 1]) { rowFree = false; break; }
                    if (!rowFree) break;
                    j1++;
                }
                for (int a = i; a <= i1; a++)
                    for (int b = j; b <= j1; b++) used[a, b] = true;
                AddRectangle(new NavRect(xs[i], zs[j], xs[i1 + 1], zs[j1 + 1]), y, area);
            }
    }

    private static void Unique(List<float> values)
    {
        values.Sort();
        for (int i = values.Count - 1; i > 0; i--)
            if (values[i] - values[i - 1] < 1e-4f) values.RemoveAt(i);
    }

    /// Builds the mesh and links every pair of polygons whose edges share a stretch.
    public NavMesh Build()
    {
        int n = areas.Count;
        var verts = vertices.ToArray();
        var first = polyFirst.ToArray();
        var polyVerts = polyVertex.ToArray();
        var polyAreas = areas.ToArray();

        // Bucket edges on a grid of the ground plane so only nearby edges are compared.
        float total = 0f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in verts)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        int edgeCount = polyVerts.Length;
        for (int p = 0; p < n; p++)
            for (int k = first[p]; k < first[p + 1]; k++)
            {
                var a = verts[polyVerts[k]];
                var b = verts[polyVerts[k + 1 < first[p + 1] ? k + 1 : first[p]]];
                total += Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
            }
        float cell = edgeCount > 0 ? Math.Clamp(total / edgeCount * 2f, 1f, 64f) : 1f;
        var size = max - min;
        while (n > 0 && (size.X / cell + 1) * (size.Y / cell + 1) > 1_000_000) cell *= 2f;
        int gw = n > 0 ? (int)(size.X / cell) + 1 : 1, gh = n > 0 ? (int)(size.Y / cell) + 1 : 1;
        var buckets = new Dictionary<int, List<int>>();
        var edgePoly = new int[edgeCount];
        for (int p = 0; p < n; p++)
            for (int k = first[p]; k < first[p + 1]; k++)
            {
                edgePoly[k] = p;
                var a = verts[polyVerts[k]];
                var b = verts[polyVerts[k + 1 < first[p + 1] ? k + 1 : first[p]]];
                int x0 = CellOf(MathF.Min(a.X, b.X) - EdgeTolerance, min.X, cell, gw), x1 = CellOf(MathF.Max(a.X, b.X) + EdgeTolerance, min.X, cell, gw);
                int z0 = CellOf(MathF.Min(a.Z, b.Z) - EdgeTolerance, min.Y, cell, gh), z1 = CellOf(MathF.Max(a.Z, b.Z) + EdgeTolerance, min.Y, cell, gh);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int key = z * gw + x;
                        if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = [];
                        list.Add(k);
                    }
            }

        var perPoly = new List<NavLink>[n];
        for (int p = 0; p < n; p++) perPoly[p] = [];
        foreach (var (key, list) in buckets)
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    int e = list[i], f = list[j];
                    int pe = edgePoly[e], pf = edgePoly[f];
                    if (pe == pf) continue;
                    var a = verts[polyVerts[e]];
                    var b = verts[polyVerts[e + 1 < first[pe + 1] ? e + 1 : first[pe]]];
                    var c = verts[polyVerts[f]];
                    var d = verts[polyVerts[f + 1 < first[pf + 1] ? f + 1 : first[pf]]];
                    // Two edges can share several cells; the pair is handled in the cell of their common corner only.
                    float lowX = MathF.Max(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - EdgeTolerance;
                    float lowZ = MathF.Max(MathF.Min(a.Z, b.Z), MathF.Min(c.Z, d.Z)) - EdgeTolerance;
                    if (CellOf(lowZ, min.Y, cell, gh) * gw + CellOf(lowX, min.X, cell, gw) != key) continue;
                    if (!Overlap(a, b, c, d, out var right, out var left)) continue;
                    // Seen from pe, crossing edge a→b: the far end along the edge is on the left.
                    perPoly[pe].Add(new NavLink(pf, left, right));
                    perPoly[pf].Add(new NavLink(pe, OnEdge(c, d, right), OnEdge(c, d, left)));
                }

        var linkFirst = new int[n + 1];
        var links = new List<NavLink>();
        for (int p = 0; p < n; p++)
        {
            linkFirst[p] = links.Count;
            links.AddRange(perPoly[p]);
        }
        linkFirst[n] = links.Count;
        return new NavMesh(verts, first, polyVerts, polyAreas, linkFirst, links.ToArray());
    }

    private static int CellOf(float v, float origin, float cell, int count) =>
        Math.Clamp((int)MathF.Floor((v - origin) / cell), 0, count - 1);

    /// Whether edge c→d runs back along a→b on the same line with a shared stretch; the stretch's ends on a→b.
    private static bool Overlap(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 start, out Vector3 end)
    {
        start = end = default;
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len = MathF.Sqrt(ex * ex + ez * ez);
        if (len < MinPortalWidth) return false;
        float ux = ex / len, uz = ez / len;
        float fx = d.X - c.X, fz = d.Z - c.Z;
        float flen = MathF.Sqrt(fx * fx + fz * fz);
        if (flen < MinPortalWidth) return false;
        if ((ux * fx + uz * fz) / flen > -0.999f) return false;
        float dc = MathF.Abs(ux * (c.Z - a.Z) - uz * (c.X - a.X));
        float dd = MathF.Abs(ux * (d.Z - a.Z) - uz * (d.X - a.X));
        if (dc > EdgeTolerance || dd > EdgeTolerance) return false;
        float tc = ux * (c.X - a.X) + uz * (c.Z - a.Z);
        float td = ux * (d.X - a.X) + uz * (d.Z - a.Z);
        float t0 = MathF.Max(0f, MathF.Min(tc, td)), t1 = MathF.Min(len, MathF.Max(tc, td));
        if (t1 - t0 < MinPortalWidth) return false;
        start = Vector3.Lerp(a, b, t0 / len);
        end = Vector3.Lerp(a, b, t1 / len);
        var other0 = OnEdge(c, d, start);
        var other1 = OnEdge(c, d, end);
        return MathF.Abs(other0.Y - start.Y) <= MaxStepHeight && MathF.Abs(other1.Y - end.Y) <= MaxStepHeight;
    }

    /// The point of edge c→d level with p along it (for the neighbour's own heights).
    private static Vector3 OnEdge(Vector3 c, Vector3 d, Vector3 p)
    {
        float fx = d.X - c.X, fz = d.Z - c.Z;
        float lenSq = fx * fx + fz * fz;
        float t = lenSq > 1e-12f ? Math.Clamp(((p.X - c.X) * fx + (p.Z - c.Z) * fz) / lenSq, 0f, 1f) : 0f;
        return Vector3.Lerp(c, d, t);
    }

    private static float Area2(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
}
