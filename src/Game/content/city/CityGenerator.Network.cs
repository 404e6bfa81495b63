/*
 * Plans how cars and walkers move through the city. AddRoutes first lists the street stretches,
 * then lays looping car routes over them, and AddStretch notes on each stretch which route
 * waypoints can take a new car. AddWalkPaths lays the pavement, park, plaza and outer-edge paths.
 * AddZebras then adds the crossings and uses NearestWaypoint to tie each one to a walk path, so it
 * must run after AddWalkPaths. Plans refer to each other by list index, so the order of entries in
 * Stretches, Routes, CrossingPaths and WalkPaths matters.
 */
using System.Numerics;
using static Skyline.Game.Content.City.CityDimensions;

namespace Skyline.Game.Content.City;

// Traffic routes and their spawn stretches, the walkers' paths and the zebra crossings.
public static partial class CityGenerator
{
    /// Along-the-stretch offsets (from the intersection centre) of the mid-stretch waypoints, and which of them may
    /// take a newly placed car.
    private static readonly float[] StretchOffsets = [20f, 35f, 50f, 65f, 80f];
    /// <summary>
    /// Indices into StretchOffsets, both inclusive: cars may appear at 35, 50 and 65, but not at 20
    /// or 80, the waypoints nearest the intersections.
    /// </summary>
    private const int FirstSpawnOffset = 1, LastSpawnOffset = 3;
    /// <summary>
    /// Distance from a street's centre line to the middle of its second lane; InnerLane is the same
    /// for the first lane.
    /// </summary>
    private const float KerbLane = 1.5f * LaneWidth;
    private const float InnerLane = 0.5f * LaneWidth;

    private static int StretchIndex(bool alongX, int line, int stretch) => ((alongX ? 0 : 1) * (Blocks + 1) + line) * Blocks + stretch;

    private static void AddRoutes(CityLayout city)
    {
        // The stretches must all be listed before any route is built, because AddStretch looks
        // them up by index.
        for (int axis = 0; axis < 2; axis++)
            for (int line = 0; line <= Blocks; line++)
                for (int s = 0; s < Blocks; s++)
                {
                    bool alongX = axis == 0;
                    float mid = Line(s) + BlockPitch / 2;
                    city.Stretches.Add(new StretchPlan { Center = alongX ? new Vector3(mid, 0, Line(line)) : new Vector3(Line(line), 0, mid) });
                }

        // Each block is circled by the kerb lanes round it, turning right at every corner (traffic keeps right).
        foreach (var block in city.Blocks)
        {
            int c = block.Column, r = block.Row;
            var route = new RoutePlan { Name = $"Route Block {c}-{r}" };
            // The index this route will have once it is added below. It holds only because nothing
            // else is added to city.Routes in between.
            int index = city.Routes.Count;
            float xMin = Line(c) + KerbLane, xMax = Line(c + 1) - KerbLane, zMin = Line(r) + KerbLane, zMax = Line(r + 1) - KerbLane;
            route.Points.Add(new(xMin, 0, zMin));
            // A block's row picks the line of a street along X and its column the stretch; for
            // streets along Z the two swap roles. The far sides use line r + 1 or c + 1 and run
            // backwards, which closes the loop.
            AddStretch(city, route, index, true, r, c, zMin, forward: true);
            route.Points.Add(new(xMax, 0, zMin));
            AddStretch(city, route, index, false, c + 1, r, xMax, forward: true);
            route.Points.Add(new(xMax, 0, zMax));
            AddStretch(city, route, index, true, r + 1, c, zMax, forward: false);
            route.Points.Add(new(xMin, 0, zMax));
            AddStretch(city, route, index, false, c, r, xMin, forward: false);
            city.Routes.Add(route);
        }

        // Each street's inner lanes run its full length one way and come back the other, turning at the city's edge.
        for (int axis = 0; axis < 2; axis++)
            for (int line = 0; line <= Blocks; line++)
            {
                bool alongX = axis == 0;
                var route = new RoutePlan { Name = $"Route {(alongX ? "Street" : "Avenue")} {line}" };
                int index = city.Routes.Count;
                // Heading +X keeps to +Z of the centre line; heading +Z keeps to -X.
                float outbound = Line(line) + (alongX ? InnerLane : -InnerLane);
                // Mirrors outbound across the centre line, so the two directions are one LaneWidth
                // apart.
                float inbound = Line(line) - (alongX ? InnerLane : -InnerLane);
                for (int s = 0; s < Blocks; s++)
                {
                    route.Points.Add(Point(alongX, Line(s), outbound));
                    AddStretch(city, route, index, alongX, line, s, outbound, forward: true);
                }
                // The return loop starts with the same along value on the inbound side, so these
                // two points form the turn at the far end. The last point at Line(0) does the same
                // for the near end when the route loops.
                route.Points.Add(Point(alongX, Line(Blocks), outbound));
                for (int s = Blocks - 1; s >= 0; s--)
                {
                    route.Points.Add(Point(alongX, Line(s + 1), inbound));
                    AddStretch(city, route, index, alongX, line, s, inbound, forward: false);
                }
                route.Points.Add(Point(alongX, Line(0), inbound));
                city.Routes.Add(route);
            }
    }

    private static Vector3 Point(bool alongX, float along, float across) => alongX ? new(along, 0, across) : new(across, 0, along);

    /// Adds the mid-stretch waypoints of one lane on one stretch and lists the middle ones as spawn points.
    private static void AddStretch(CityLayout city, RoutePlan route, int routeIndex, bool alongX, int line, int stretch, float across, bool forward)
    {
        var plan = city.Stretches[StretchIndex(alongX, line, stretch)];
        for (int k = 0; k < StretchOffsets.Length; k++)
        {
            // Offsets are measured from the stretch's lower end in both directions, so a backward
            // lane reads them in reverse: 80, 65, 50, 35, 20.
            int o = forward ? k : StretchOffsets.Length - 1 - k;
            // Points.Count is the index the waypoint is about to get, so this must come before the
            // Add below.
            if (o >= FirstSpawnOffset && o <= LastSpawnOffset) plan.SpawnWaypoints.Add((routeIndex, route.Points.Count));
            route.Points.Add(Point(alongX, Line(stretch) + StretchOffsets[o], across));
        }
    }

    private static void AddWalkPaths(CityLayout city)
    {
        foreach (var block in city.Blocks)
        {
            // The ring runs along the middle of the pavement.
            var ring = block.Outer.Inset(PavementWidth / 2);
            var c = block.Outer.Center;
            var path = new WalkPathPlan { Name = $"Walk Block {block.Column}-{block.Row}", Root = new(c.X, KerbHeight, c.Y), Loops = true };
            // Each edge leaves out its end because the next edge starts there, and Loops joins the
            // last edge to the first.
            foreach (var (a, b) in Edges(ring)) AddWalkLine(path, a, b, includeEnd: false);
            city.WalkPaths.Add(path);

            if (block.Kind == BlockKind.Park)
            {
                var root = new Vector3(c.X, KerbHeight, c.Y);
                var we = new WalkPathPlan { Name = $"Walk Park {block.Column}-{block.Row} WE", Root = root };
                // Park walks reach from the middle of one pavement to the middle of the opposite
                // one, and keep their end point because they do not loop.
                AddWalkLine(we, new(ring.MinX, KerbHeight, c.Y), new(ring.MaxX, KerbHeight, c.Y), includeEnd: true);
                var ns = new WalkPathPlan { Name = $"Walk Park {block.Column}-{block.Row} NS", Root = root };
                AddWalkLine(ns, new(c.X, KerbHeight, ring.MinZ), new(c.X, KerbHeight, ring.MaxZ), includeEnd: true);
                city.WalkPaths.Add(we);
                city.WalkPaths.Add(ns);
            }
            else if (block.Kind == BlockKind.Plaza)
            {
                var round = new WalkPathPlan { Name = $"Walk Plaza {block.Column}-{block.Row}", Root = new(c.X, KerbHeight, c.Y), Loops = true };
                for (int n = 0; n < 12; n++)
                {
                    // Twelve points 30 degrees apart, 9 from the centre, which clears the plaza's
                    // fountain: at scale 1.2 its collider reaches 4.5 to each side.
                    float a = n * MathF.Tau / 12;
                    round.Points.Add(new(c.X + MathF.Cos(a) * 9f, KerbHeight, c.Y + MathF.Sin(a) * 9f));
                }
                city.WalkPaths.Add(round);
            }
        }

        float d = Extent + RoadHalfWidth + PavementWidth / 2;
        var sides = new (string Name, Vector3 A, Vector3 B)[]
        {
            ("North", new(-d, KerbHeight, -d), new(d, KerbHeight, -d)),
            ("East", new(d, KerbHeight, -d), new(d, KerbHeight, d)),
            ("South", new(d, KerbHeight, d), new(-d, KerbHeight, d)),
            ("West", new(-d, KerbHeight, d), new(-d, KerbHeight, -d)),
        };
        foreach (var (name, a, b) in sides)
        {
            // Waypoints fall where the zebras over the outer streets land, so crossing walkers join the path there.
            var path = new WalkPathPlan { Name = $"Walk Edge {name}", Root = (a + b) / 2 };
            var dir = Vector3.Normalize(b - a);
            float length = Vector3.Distance(a, b);
            var stops = new List<float> { 0f, length };
            for (int i = 0; i <= Blocks; i++)
                foreach (float side in new[] { -1f, 1f })
                {
                    // Each side runs along one axis, so the dot product keeps only that
                    // coordinate. Giving X and Z the same value lets one formula serve all four
                    // sides. Subtracting a turns the result into a distance from the side's start,
                    // also on the sides that run towards negative coordinates.
                    float along = Vector3.Dot(new Vector3(Line(i), 0, Line(i)) + new Vector3(side, 0, side) * (RoadHalfWidth + PavementWidth / 2) - a, dir);
                    // A stop this close to a corner would nearly repeat the end points already in
                    // the list.
                    if (along > 1f && along < length - 1f) stops.Add(along);
                }
            // Lines are visited in rising order, which is backwards on the South and West sides,
            // and the segments below need neighbouring stops.
            stops.Sort();
            for (int i = 0; i < stops.Count - 1; i++) AddWalkLine(path, a + dir * stops[i], a + dir * stops[i + 1], includeEnd: false);
            path.Points.Add(b);
            city.WalkPaths.Add(path);
        }
    }

    /// Waypoints from a towards b about every 9 m.
    private static void AddWalkLine(WalkPathPlan path, Vector3 a, Vector3 b, bool includeEnd)
    {
        const float spacing = 9f;
        // Rounding up keeps gaps at 9 or less: 20 m gives 3 steps of about 6.67. The minimum of 1
        // makes a zero-length line still yield its start point and avoids dividing by zero.
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
        for (int i = 0; i < steps; i++) path.Points.Add(Vector3.Lerp(a, b, (float)i / steps));
        if (includeEnd) path.Points.Add(b);
    }

    /// One zebra at each end of every stretch, walked away from the nearer intersection's far side, so walkers
    /// circulate round the blocks.
    private static void AddZebras(CityLayout city)
    {
        const float pavementMiddle = RoadHalfWidth + PavementWidth / 2;
        for (int axis = 0; axis < 2; axis++)
            for (int line = 0; line <= Blocks; line++)
                for (int s = 0; s < Blocks; s++)
                    for (int end = 0; end < 2; end++)
                    {
                        bool alongX = axis == 0;
                        float along = end == 0 ? Line(s) + pavementMiddle : Line(s + 1) - pavementMiddle;
                        float c = Line(line);
                        // The zebras at the two ends of a stretch are walked in opposite
                        // directions.
                        float dir = end == 0 ? 1f : -1f;
                        Vector3 At(float acrossOffset, float y) => alongX ? new(along, y, c + acrossOffset) : new(c + acrossOffset, y, along);
                        var path = new WalkPathPlan { Name = $"Zebra {(alongX ? "Street" : "Avenue")} {line}-{s}-{end}", Root = At(0, 0), ZebraApproach = true };
                        // The four points start 1.5 outside the kerb at pavement height, drop to
                        // the road 2 inside it, and mirror that on the far side.
                        path.Points.Add(At(-dir * (RoadHalfWidth + 1.5f), KerbHeight));
                        path.Points.Add(At(-dir * (RoadHalfWidth - 2f), 0));
                        path.Points.Add(At(dir * (RoadHalfWidth - 2f), 0));
                        path.Points.Add(At(dir * (RoadHalfWidth + 1.5f), KerbHeight));
                        int crossing = city.CrossingPaths.Count;
                        city.CrossingPaths.Add(path);
                        // CrossingPath indexes city.CrossingPaths, while FarPath and FarWaypoint
                        // index city.WalkPaths and one of its paths.
                        var (farPath, farWaypoint) = NearestWaypoint(city.WalkPaths, At(dir * pavementMiddle, KerbHeight));
                        city.Zebras.Add(new ZebraPlan
                        {
                            Position = At(0, 1f),
                            Forward = alongX ? new(0, 0, dir) : new(dir, 0, 0),
                            CrossingPath = crossing,
                            FarPath = farPath,
                            FarWaypoint = farWaypoint,
                        });
                    }
    }

    internal static (int Path, int Waypoint) NearestWaypoint(List<WalkPathPlan> paths, Vector3 point)
    {
        (int, int) best = (-1, -1);
        // Squared distances are enough for comparing. The first waypoint wins a tie, and with no
        // waypoints at all the result stays (-1, -1).
        float bestDistance = float.MaxValue;
        for (int p = 0; p < paths.Count; p++)
            for (int w = 0; w < paths[p].Points.Count; w++)
            {
                float d = Vector3.DistanceSquared(paths[p].Points[w], point);
                if (d < bestDistance) { bestDistance = d; best = (p, w); }
            }
        return best;
    }
}
