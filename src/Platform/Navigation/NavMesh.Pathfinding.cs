using System.Numerics;

namespace Skyline.Platform;

/// The path half of the navigation mesh: A* over polygons, then a funnel pass that pulls the corridor tight.
public sealed partial class NavMesh
{
    /// How far off the mesh a path may start and still be snapped onto it.
    public const float StartSnapRadius = 3f;
    /// How far off the mesh a requested end is looked for before the search settles for the nearest reachable point.
    public const float EndSnapRadius = 25f;
    /// An end closer than this to the requested point (seen from above) makes a complete path.
    private const float CompleteTolerance = 0.05f;

    private float[] cost = [];
    private int[] parent = [];
    private Vector3[] entry = [];
    private int[] searchStamp = [];
    private int searchGeneration;
    private int[] heapNodes = [];
    private float[] heapKeys = [];
    private int heapCount;
    private readonly List<int> corridor = new(64);
    private readonly List<Vector3> portalLeft = new(64), portalRight = new(64);

    private void InitSearch()
    {
        int n = PolygonCount;
        cost = new float[n];
        parent = new int[n];
        entry = new Vector3[n];
        searchStamp = new int[n];
        heapNodes = new int[links.Length + n + 1];
        heapKeys = new float[heapNodes.Length];
    }

    /// Plans a path between two points for the area mask into the given path (reused, no allocation once warm).
    /// Invalid when the start is not on or near the mesh; partial when the end is off the mesh or unreachable,
    /// ending at the nearest reachable point; complete otherwise.
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path) =>
        CalculatePath(from, -1, to, areaMask, path);

    internal NavPathStatus CalculatePath(Vector3 from, int startPoly, Vector3 to, int areaMask, NavPath path)
    {
        path.corners.Clear();
        path.RequestedEnd = to;
        path.Status = NavPathStatus.Invalid;
        if (startPoly < 0 || !NavArea.InMask(polyArea[startPoly], areaMask))
        {
            if (!TrySamplePosition(from, StartSnapRadius, areaMask, out var startHit)) return NavPathStatus.Invalid;
            startPoly = startHit.Polygon;
            from = startHit.Position;
        }
        else from = ClosestPointOn(startPoly, from);

        bool endOnMesh = false;
        int endPoly = FindPolygon(to, areaMask);
        Vector3 end = to;
        if (endPoly >= 0)
        {
            end = new Vector3(to.X, HeightAt(endPoly, to.X, to.Z), to.Z);
            endOnMesh = true;
        }
        else if (TrySamplePosition(to, EndSnapRadius, areaMask, out var endHit) ||
                 TrySamplePosition(new Vector3(to.X, Math.Clamp(to.Y, Bounds.Min.Y, Bounds.Max.Y), to.Z), EndSnapRadius, areaMask, out endHit))
        {
            // High above the mesh (a roof, the air), the end is looked for at the mesh's own heights.
            endPoly = endHit.Polygon;
            end = endHit.Position;
        }

        int reached = Search(startPoly, from, endPoly, end, areaMask);
        Vector3 finish;
        bool complete;
        if (reached == endPoly && endPoly >= 0)
        {
            finish = end;
            float dx = end.X - to.X, dz = end.Z - to.Z;
            complete = endOnMesh || (dx * dx + dz * dz <= CompleteTolerance * CompleteTolerance &&
                                     MathF.Abs(end.Y - to.Y) <= DefaultVerticalTolerance);
        }
        else
        {
            finish = ClosestPointOn(reached, end);
            complete = false;
        }

        BuildCorridor(reached);
        Funnel(from, finish, path.corners);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return path.Status;
    }

    /// A* from start towards goal; returns goalPoly when reached, else the explored polygon nearest the goal point.
    private int Search(int startPoly, Vector3 start, int goalPoly, Vector3 goal, int areaMask)
    {
        if (++searchGeneration == int.MaxValue)
        {
            Array.Clear(searchStamp);
            searchGeneration = 1;
        }
        int gen = searchGeneration;
        heapCount = 0;
        cost[startPoly] = 0f;
        parent[startPoly] = -1;
        entry[startPoly] = start;
        searchStamp[startPoly] = gen;
        Push(startPoly, Vector3.Distance(start, goal));

        int best = startPoly;
        float bestH = Vector3.Distance(ClosestPointOn(startPoly, goal), goal);
        while (heapCount > 0)
        {
            int p = Pop(out float key);
            if (key > cost[p] + Vector3.Distance(entry[p], goal) + 1e-3f) continue;   // a stale entry
            if (p == goalPoly) return p;
            // The polygon's box bounds its distance from below; most polygons are ruled out by it.
            if (Vector3.Distance(Vector3.Clamp(goal, polyMin[p], polyMax[p]), goal) < bestH)
            {
                float h = Vector3.Distance(ClosestPointOn(p, goal), goal);
                if (h < bestH) { bestH = h; best = p; }
            }
            float stepCost = areaCost[polyArea[p]];
            for (int i = linkFirst[p]; i < linkFirst[p + 1]; i++)
            {
                ref readonly var link = ref links[i];
                int q = link.Neighbour;
                if (!NavArea.InMask(polyArea[q], areaMask)) continue;
                var at = ClosestOnSegment(link.Right, link.Left, entry[p]);
                float g = cost[p] + Vector3.Distance(entry[p], at) * stepCost;
                if (q == goalPoly) g += Vector3.Distance(at, goal) * areaCost[polyArea[q]];
                if (searchStamp[q] == gen && g >= cost[q]) continue;
                searchStamp[q] = gen;
                cost[q] = g;
                parent[q] = p;
                entry[q] = at;
                Push(q, q == goalPoly ? g : g + Vector3.Distance(at, goal));
            }
        }
        return goalPoly >= 0 && searchStamp[goalPoly] == gen ? goalPoly : best;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lenSq = ab.X * ab.X + ab.Z * ab.Z;
        if (lenSq < 1e-12f) return a;
        float t = Math.Clamp(((p.X - a.X) * ab.X + (p.Z - a.Z) * ab.Z) / lenSq, 0f, 1f);
        // Keep off the very ends so the corridor does not squeeze through a corner point.
        t = Math.Clamp(t, 0.1f, 0.9f);
        return a + ab * t;
    }

    private void Push(int node, float key)
    {
        int i = heapCount++;
        if (i >= heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapNodes.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    private int Pop(out float key)
    {
        int top = heapNodes[0];
        key = heapKeys[0];
        int last = --heapCount;
        if (last == 0) return top;
        int node = heapNodes[last];
        float k = heapKeys[last];
        int i = 0;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= last) break;
            if (child + 1 < last && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= k) break;
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        heapNodes[i] = node;
        heapKeys[i] = k;
        return top;
    }

    private void BuildCorridor(int last)
    {
        corridor.Clear();
        for (int p = last; p >= 0; p = parent[p]) corridor.Add(p);
        corridor.Reverse();
    }

    private bool FindLink(int from, int to, out NavLink link)
    {
        for (int i = linkFirst[from]; i < linkFirst[from + 1]; i++)
        {
            if (links[i].Neighbour != to) continue;
            link = links[i];
            return true;
        }
        link = default;
        return false;
    }

    /// Pulls the corridor tight: the corners are where the straight line from the start has to bend round the
    /// corridor's edges.
    private void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        portalLeft.Clear();
        portalRight.Clear();
        portalLeft.Add(start);
        portalRight.Add(start);
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            // Two polygons can share several edge parts; the one the search entered through is the one nearest.
            if (!FindNearestLink(corridor[i], corridor[i + 1], entry[corridor[i + 1]], out var link)) continue;
            portalLeft.Add(link.Left);
            portalRight.Add(link.Right);
        }
        portalLeft.Add(end);
        portalRight.Add(end);

        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portalLeft.Count; i++)
        {
            var pl = portalLeft[i];
            var pr = portalRight[i];

            // Tighten the right side: the new right point must be left of (or on) the current right ray.
            if (Area2(apex, right, pr) >= 0f)
            {
                if (SameXZ(apex, right) || Area2(apex, left, pr) < 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Area2(apex, left, pl) <= 0f)
            {
                if (SameXZ(apex, left) || Area2(apex, right, pl) > 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        if (corners.Count == 1) corners.Add(end);
    }

    private bool FindNearestLink(int from, int to, Vector3 near, out NavLink link)
    {
        link = default;
        float best = float.MaxValue;
        bool found = false;
        for (int i = linkFirst[from]; i < linkFirst[from + 1]; i++)
        {
            if (links[i].Neighbour != to) continue;
            float d = Vector3.DistanceSquared(ClosestOnSegment(links[i].Right, links[i].Left, near), near);
            if (d >= best) continue;
            best = d;
            link = links[i];
            found = true;
        }
        return found || FindLink(from, to, out link);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && SameXZ(corners[^1], p) && MathF.Abs(corners[^1].Y - p.Y) < 1e-3f) return;
        corners.Add(p);
    }

    /// Twice the signed area of the triangle seen from above: positive when c lies counter-clockwise of a→b.
    private static float Area2(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    private static bool SameXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }
}
