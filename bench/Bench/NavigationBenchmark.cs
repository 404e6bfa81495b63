/*
 * Measures navigation in four parts: path queries on a generated city mesh, agents crossing that
 * city, the same number of agents crowded into one plaza, and a k-d tree against a sorted scan.
 * Run does the first two itself and then calls RunDense and RunNearest. One seeded Random goes
 * through all four, so an added or removed draw changes every random position after it. Random
 * points are drawn outside the timed spans.
 */
using System.Diagnostics;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Bench;

/// Navigation cost on a 600 m city-like mesh (a grid of blocks with pavements, roads and crossings): milliseconds
/// per frame for 500 walkers crossing it with avoidance, and microseconds per 150 m path query.
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "nav";

    private const int Blocks = 10;
    /// <summary>
    /// A pitch of 60 is a 50 m block and a 10 m road; with the outer roads, ten blocks span 10 * 60
    /// + 10 = 610 m, from -5 to 605.
    /// </summary>
    private const float BlockPitch = 60f, RoadWidth = 10f, PavementWidth = 3f, CrossingWidth = 4f, Kerb = 0.15f;
    private const int AgentCount = 500, Frames = 600, Queries = 2000;
    private const float QueryLength = 150f;

    public void Run()
    {
        BuildCity();   // warm-up: the first build pays for compiling the builder
        long buildStart = Stopwatch.GetTimestamp();
        var mesh = BuildCity();
        double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        Console.WriteLine($"mesh polygons={mesh.PolygonCount} size_m={mesh.Bounds.Size.X:0}x{mesh.Bounds.Size.Z:0} build_ms={buildMs:0.0}");

        var random = new Random(7);
        // One path object serves all the queries, so none is created inside the timed span.
        var path = new NavPath();
        var times = new double[Queries];
        int complete = 0;
        // The fifty passes with a negative index are a warm-up: they run the query but have no
        // slot in times.
        for (int i = -50; i < Queries; i++)
        {
            var from = RandomPavementPoint(mesh, random);
            var to = PointAway(mesh, random, from, QueryLength);
            long start = Stopwatch.GetTimestamp();
            var status = mesh.CalculatePath(from, to, NavArea.WalkerMask, path);
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (i < 0) continue;
            times[i] = us;
            if (status == NavPathStatus.Complete) complete++;
        }
        Array.Sort(times);
        // Queries that did not complete stay in the timings; their number can be read from the
        // complete count. The 95th percentile is entry 1900 of 2000.
        Console.WriteLine($"path_query_150m us_median={times[Queries / 2]:0.0} us_p95={times[Queries * 95 / 100]:0.0} complete={complete}/{Queries}");

        var host = new HeadlessHost(seed: 7);
        var agents = new NavAgent[AgentCount];
        host.Build(_ =>
        {
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh);
            for (int i = 0; i < AgentCount; i++)
            {
                var obj = SceneObject.Create($"walker{i}");
                obj.Position = RandomPavementPoint(mesh, random);
                var agent = obj.Add<NavAgent>();
                agent.Speed = 1.4f + (float)random.NextDouble() * 0.6f;
                agent.Radius = 0.35f;
                agent.AreaMask = NavArea.WalkerMask;
                agents[i] = agent;
            }
        });
        foreach (var agent in agents) agent.SetDestination(PointAway(mesh, random, agent.NextPosition, QueryLength));
        var nav = host.Engine.Service<NavigationSystem>();
        var frameTimes = new double[Frames];
        long allocatedBefore = 0;
        for (int f = -60; f < Frames; f++)
        {
            // New destinations are path queries the game would make; they are not part of the per-frame cost.
            foreach (var agent in agents)
                if (agent.RemainingDistance < 1f) agent.SetDestination(PointAway(mesh, random, agent.NextPosition, QueryLength));
            // Read once, after sixty warm-up frames. From here on, bytes allocated by
            // SetDestination count towards the printed total, though its time stays out of the
            // frame times.
            if (f == 0) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Steps the navigation system alone, not the host, so the rest of the engine is not in
            // the figure.
            nav.Step(HeadlessHost.DefaultFrameTime);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f >= 0) frameTimes[f] = ms;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(frameTimes);
        Console.WriteLine($"city agents={AgentCount} frame_ms_median={frameTimes[Frames / 2]:0.000} frame_ms_p95={frameTimes[Frames * 95 / 100]:0.000} bytes_allocated_over_{Frames}_frames={allocated}");
        RunDense(random);
        RunNearest(random);
    }

    /// <summary>
    /// An empty component, there so that each point is something the tree can hold and the scan can
    /// ask for its position.
    /// </summary>
    private sealed class Spot : Component;

    /// The k-d tree against the linear scan it replaces: the four nearest of N points (the spawners' question).
    private static void RunNearest(Random random)
    {
        foreach (int count in new[] { 84, 1000, 10000 })
        {
            var host = new HeadlessHost(seed: 7);
            var spots = new List<Spot>();
            host.Build(_ =>
            {
                for (int i = 0; i < count; i++)
                {
                    var obj = SceneObject.Create($"spot{i}");
                    // Spreads the points over a square from -300 to 300 in x and z.
                    obj.Position = new Vector3((float)random.NextDouble() * 600f - 300f, 0f, (float)random.NextDouble() * 600f - 300f);
                    spots.Add(obj.Add<Spot>());
                }
            });
            var tree = new KdTree<Spot>();
            tree.AddRange(spots);
            var found = new List<Spot>();
            // Allocated once outside the timed code, so the scan is not charged for its buffers.
            var distances = new float[count];
            var order = new int[count];
            const int queries = 2000;
            var points = new Vector3[queries];
            // Fixed in advance, so the tree and the scan answer the same 2000 questions.
            for (int i = 0; i < queries; i++) points[i] = new Vector3((float)random.NextDouble() * 600f - 300f, 0f, (float)random.NextDouble() * 600f - 300f);
            double treeMs = Measure.MedianMs(5, () => { foreach (var p in points) tree.FindNearest(p, 4, found); });
            double scanMs = Measure.MedianMs(5, () =>
            {
                foreach (var p in points)
                {
                    // Both arrays are refilled for each point, because the sort below reorders
                    // them together; after it, the first four entries of order are the nearest
                    // spots.
                    for (int i = 0; i < count; i++) { distances[i] = Vector3.Distance(spots[i].Owner.Position, p); order[i] = i; }
                    Array.Sort(distances, order);
                }
            });
            // The lookup after UpdatePositions is there so that a rebuild put off until the next
            // query would still fall inside the timing.
            double buildMs = Measure.MedianMs(5, () => { tree.UpdatePositions(); tree.FindClosest(Vector3.Zero); });
            Console.WriteLine($"nearest4 items={count} kdtree_us={treeMs * 1000 / queries:0.00} linear_sort_us={scanMs * 1000 / queries:0.00} rebuild_ms={buildMs:0.000}");
        }
    }

    /// The worst case for avoidance: the same 500 walkers crossing one 80 m plaza, every one with neighbours.
    private static void RunDense(Random random)
    {
        const float size = 80f;
        var b = new NavMeshBuilder();
        // An 80 m square with a 20 m square hole leaves 6000 square metres, or 12 for each of the
        // 500 walkers.
        b.AddRectangleMinus(new NavRect(0, 0, size, size), [new NavRect(30, 30, 50, 50)], 0f, NavArea.Walkable);
        var mesh = b.Build();
        var host = new HeadlessHost(seed: 7);
        var agents = new NavAgent[AgentCount];
        Vector3 RandomPoint()
        {
            while (true)
            {
                // Draws again when the point falls in the hole, which is one sixteenth of the
                // square, so a second try is seldom needed.
                var p = new Vector3((float)random.NextDouble() * size, 0f, (float)random.NextDouble() * size);
                if (mesh.IsOnMesh(p)) return p;
            }
        }
        host.Build(_ =>
        {
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh);
            for (int i = 0; i < AgentCount; i++)
            {
                var obj = SceneObject.Create($"walker{i}");
                obj.Position = RandomPoint();
                var agent = obj.Add<NavAgent>();
                agent.Speed = 1.4f;
                agent.Radius = 0.35f;
                agents[i] = agent;
            }
        });
        foreach (var agent in agents) agent.SetDestination(RandomPoint());
        var nav = host.Engine.Service<NavigationSystem>();
        var frameTimes = new double[Frames];
        for (int f = -60; f < Frames; f++)
        {
            foreach (var agent in agents)
                if (agent.RemainingDistance < 1f) agent.SetDestination(RandomPoint());
            long start = Stopwatch.GetTimestamp();
            nav.Step(HeadlessHost.DefaultFrameTime);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f >= 0) frameTimes[f] = ms;
        }
        Array.Sort(frameTimes);
        Console.WriteLine($"dense_plaza agents={AgentCount} frame_ms_median={frameTimes[Frames / 2]:0.000} frame_ms_p95={frameTimes[Frames * 95 / 100]:0.000}");
    }

    /// Blocks of pavement round a building, roads between them, a crossing in the middle of every road piece.
    internal static NavMesh BuildCity()
    {
        var b = new NavMeshBuilder();
        float half = RoadWidth / 2f;
        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                // Block (0, 0) runs from 5 to 55 in both directions and its building from 8 to 52,
                // which leaves a ring of pavement 3 m wide at kerb height.
                float x0 = i * BlockPitch + half, z0 = j * BlockPitch + half;
                float x1 = x0 + BlockPitch - RoadWidth, z1 = z0 + BlockPitch - RoadWidth;
                var building = new NavRect(x0 + PavementWidth, z0 + PavementWidth, x1 - PavementWidth, z1 - PavementWidth);
                b.AddRectangleMinus(new NavRect(x0, z0, x1, z1), [building], Kerb, NavArea.Walkable);
            }
        // Junctions run to Blocks inclusive, 11 by 11, since ten blocks have eleven roads around
        // and between them. Road pieces start where a further junction follows, which makes 110 in
        // each direction.
        for (int i = 0; i <= Blocks; i++)
            for (int j = 0; j <= Blocks; j++)
            {
                float cx = i * BlockPitch, cz = j * BlockPitch;
                b.AddRectangle(new NavRect(cx - half, cz - half, cx + half, cz + half), 0f, NavArea.Road);
                if (i < Blocks) AddRoadPiece(b, cx + half, cz - half, cx + BlockPitch - half, cz + half, alongX: true);
                if (j < Blocks) AddRoadPiece(b, cx - half, cz + half, cx + half, cz + BlockPitch - half, alongX: false);
            }
        return b.Build();
    }

    /// <summary>
    /// Splits the piece at its midpoint into road, crossing and road. Along x from 5 to 55 the
    /// middle is 30, so the crossing takes 28 to 32. It spans the full width of the road, from one
    /// pavement to the other.
    /// </summary>
    private static void AddRoadPiece(NavMeshBuilder b, float x0, float z0, float x1, float z1, bool alongX)
    {
        if (alongX)
        {
            float mid = (x0 + x1) / 2f;
            b.AddRectangle(new NavRect(x0, z0, mid - CrossingWidth / 2, z1), 0f, NavArea.Road);
            b.AddRectangle(new NavRect(mid - CrossingWidth / 2, z0, mid + CrossingWidth / 2, z1), 0f, NavArea.Crossing);
            b.AddRectangle(new NavRect(mid + CrossingWidth / 2, z0, x1, z1), 0f, NavArea.Road);
        }
        else
        {
            float mid = (z0 + z1) / 2f;
            b.AddRectangle(new NavRect(x0, z0, x1, mid - CrossingWidth / 2), 0f, NavArea.Road);
            b.AddRectangle(new NavRect(x0, mid - CrossingWidth / 2, x1, mid + CrossingWidth / 2), 0f, NavArea.Crossing);
            b.AddRectangle(new NavRect(x0, mid + CrossingWidth / 2, x1, z1), 0f, NavArea.Road);
        }
    }

    /// <summary>
    /// Draws points over the 600 m square until one lies within 4 m of a walkable surface, and
    /// returns the snapped position. A point in the middle of a building, 22 m from its pavement,
    /// is drawn again. The mesh must have a walkable area within reach of the square, or the loop
    /// does not end.
    /// </summary>
    private static Vector3 RandomPavementPoint(NavMesh mesh, Random random)
    {
        float size = Blocks * BlockPitch;
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * size, Kerb, (float)random.NextDouble() * size);
            if (mesh.TrySamplePosition(p, 4f, NavArea.WalkableMask, out var hit)) return hit.Position;
        }
    }

    /// <summary>
    /// Tries random directions at the given straight-line distance and takes the first point with
    /// walkable ground within 6 m, so the real distance can differ a little. Near the edge of the
    /// city many directions lead off the mesh; after 32 failed tries it returns any pavement point,
    /// at whatever distance.
    /// </summary>
    private static Vector3 PointAway(NavMesh mesh, Random random, Vector3 from, float distance)
    {
        for (int attempt = 0; attempt < 32; attempt++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            var p = from + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
            if (mesh.TrySamplePosition(p, 6f, NavArea.WalkableMask, out var hit)) return hit.Position;
        }
        return RandomPavementPoint(mesh, random);
    }
}
