/*
 * Checks the generated city plan as plain data, without running a scene. Nearly all tests read one
 * shared city built with the default seed, and only the seed and route tests generate more. Paths
 * and routes are cut into closely spaced points by a sampling helper, and each point is looked up
 * in the plan's surface and building queries. Reachability on foot is judged separately, by a
 * flood fill that asks only whether cells are walkable. Door and zebra tests measure distances and
 * boxes directly from the plan's positions, directions and markers.
 */
using System.Numerics;
using Skyline.Game.Content.City;

namespace Skyline.Game.Tests.Content;

public class CityLayoutTests
{
    /// <summary>
    /// Generated once and shared by the tests of this class, so tests must only read it; a change
    /// made in one would show up in the others.
    /// </summary>
    private static readonly CityLayout City = CityGenerator.Generate();

    /// <summary>
    /// Turns buildings, furniture and blocks into one string, in list order, so two cities match
    /// only if the same items come in the same order. Routes, paths and doors are not part of it,
    /// so a difference there alone goes unnoticed.
    /// </summary>
    private static string Fingerprint(CityLayout c)
    {
        var parts = new List<string>();
        foreach (var b in c.Buildings) parts.Add($"{b.Footprint}:{b.Height}:{b.Style}:{b.Tint}");
        foreach (var f in c.Furniture) parts.Add($"{f.Tag}@{f.Position}");
        foreach (var b in c.Blocks) parts.Add($"{b.Kind}{b.HasMissionSite}");
        return string.Join("|", parts);
    }

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_a_different_one()
    {
        // The shared city came from the call without arguments, so this also pins that call to the
        // default seed.
        Assert.Equal(Fingerprint(City), Fingerprint(CityGenerator.Generate(CityGenerator.DefaultSeed)));
        Assert.NotEqual(Fingerprint(City), Fingerprint(CityGenerator.Generate(CityGenerator.DefaultSeed + 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Every_route_is_a_closed_loop_driven_entirely_on_road(int seed)
    {
        // Case 1 takes the shared default city instead of generating one; 2 and 99 each build
        // their own.
        var city = seed == 1 ? City : CityGenerator.Generate(seed);
        Assert.NotEmpty(city.Routes);
        foreach (var route in city.Routes)
        {
            Assert.True(route.Points.Count >= 4, route.Name);
            for (int i = 0; i < route.Points.Count; i++)
            {
                // The wrap from the last waypoint back to the first is driven too.
                var a = route.Points[i];
                // With 4 points, i = 3 gives (3 + 1) % 4 = 0, so the last pair closes the loop.
                var b = route.Points[(i + 1) % route.Points.Count];
                Assert.True(Vector3.Distance(a, b) < 40f, $"{route.Name} jumps between {a} and {b}");
                // Both waypoints can lie on road while the straight line between them cuts a
                // corner, so points along the segment are tested too.
                foreach (var p in Samples(a, b))
                    Assert.True(CityLayout.IsDriveable(city.SurfaceAt(p.X, p.Z)), $"{route.Name} leaves the road at {p}");
            }
        }
    }

    [Fact]
    public void Every_walking_path_keeps_to_pavements_crossings_parks_and_plazas_and_misses_buildings()
    {
        foreach (var path in City.WalkPaths) AssertWalkable(path, loops: path.Loops, allowRoad: false);
        foreach (var path in City.CrossingPaths) AssertWalkable(path, loops: false, allowRoad: false);
    }

    /// <summary>
    /// Follows the path segment by segment and fails on the first sample that lies on the wrong
    /// surface or inside a building. The path name and the point go into the surface message, so a
    /// failure can be found on the plan.
    /// </summary>
    private static void AssertWalkable(WalkPathPlan path, bool loops, bool allowRoad)
    {
        // Five points give five segments when the path loops and four when it does not. For an
        // open path the modulo below never wraps, so the gap between its ends is not tested.
        int segments = loops ? path.Points.Count : path.Points.Count - 1;
        for (int i = 0; i < segments; i++)
            foreach (var p in Samples(path.Points[i], path.Points[(i + 1) % path.Points.Count]))
            {
                var kind = City.SurfaceAt(p.X, p.Z);
                Assert.True(CityLayout.IsPedestrianArea(kind) || (allowRoad && CityLayout.IsDriveable(kind)), $"{path.Name} crosses {kind} at {p}");
                Assert.Null(City.BuildingAt(p.X, p.Z));
            }
    }

    [Fact]
    public void Paths_that_do_not_loop_are_the_ones_walkers_turn_back_on()
    {
        foreach (var path in City.WalkPaths)
        {
            // The gap from the last point back to the first decides the matter: under 10 m the
            // path must be marked looping, over 10 m it must not. Both comparisons are strict, so
            // a gap of exactly 10 m fails either way.
            float wrap = Vector3.Distance(path.Points[^1], path.Points[0]);
            if (path.Loops) Assert.True(wrap < 10f, $"{path.Name} is marked looping but its ends are {wrap} m apart");
            else Assert.True(wrap > 10f, $"{path.Name} could loop");
        }
        // Without at least one open path the else branch above would prove nothing.
        Assert.Contains(City.WalkPaths, p => !p.Loops);
    }

    [Fact]
    public void Every_zebra_look_reaches_both_ends_of_its_crossing_and_continues_on_the_far_pavement()
    {
        Assert.NotEmpty(City.Zebras);
        foreach (var zebra in City.Zebras)
        {
            // CrossingPath is an index into CrossingPaths, while FarPath below is an index into
            // WalkPaths; the two must not be mixed up.
            var path = City.CrossingPaths[zebra.CrossingPath];
            Assert.True(path.ZebraApproach);
            // The second point has to lie on the zebra itself, so a crossing path needs at least
            // two points.
            Assert.Equal(SurfaceKind.Crossing, City.SurfaceAt(path.Points[1].X, path.Points[1].Z));
            // The sweep runs 1 m along the look's forward direction.
            foreach (var end in new[] { path.Points[0], path.Points[^1] })
                Assert.True(DistanceToSweep(zebra, end) <= GamePlayScene.ZebraLookRadius, $"{path.Name} end {end} is out of reach");
            var far = City.WalkPaths[zebra.FarPath];
            Assert.False(far.ZebraApproach);
            // The waypoint where a walker carries on after crossing. It must lie within 3 m of the
            // crossing's last point, so that the two paths join up.
            var connecting = far.Points[zebra.FarWaypoint];
            Assert.True(Vector3.Distance(connecting, path.Points[^1]) < 3f, $"{path.Name} continues {connecting}, far from its end");
            // A positive dot product means the point is ahead of the look position; zero or less
            // would send the walker sideways or back.
            Assert.True(Vector3.Dot(connecting - zebra.Position, zebra.Forward) > 0, $"{path.Name} continues behind itself");
        }
    }

    /// <summary>
    /// Distance from p to the nearest point of a 1 m line that starts at the look's position. The
    /// projection t is a length in metres only if Forward has length 1. For a point 4 m ahead and 4
    /// m aside, t is clamped from 4 to 1, leaving 3 m ahead and 4 m aside, so the result is 5.
    /// </summary>
    private static float DistanceToSweep(ZebraPlan zebra, Vector3 p)
    {
        var a = zebra.Position;
        float t = Math.Clamp(Vector3.Dot(p - a, zebra.Forward), 0f, 1f);
        return Vector3.Distance(a + zebra.Forward * t, p);
    }

    [Fact]
    public void Every_stretch_offers_spawn_waypoints_near_its_middle()
    {
        foreach (var stretch in City.Stretches)
        {
            Assert.NotEmpty(stretch.SpawnWaypoints);
            // Each entry is a pair of indices: r picks the route and w the waypoint in that route.
            // Changing the order of routes or points without updating these pairs would break
            // them.
            foreach (var (r, w) in stretch.SpawnWaypoints)
                Assert.True(Vector3.Distance(City.Routes[r].Points[w], stretch.Center) < 25f);
        }
    }

    [Fact]
    public void Buildings_range_from_low_rise_to_towers_and_never_stand_on_streets_or_pavements()
    {
        // Starting from the opposite extremes lets the first building replace both values.
        float low = float.MaxValue, high = 0;
        foreach (var b in City.Buildings)
        {
            Assert.InRange(b.Height, 8f, 120f);
            low = MathF.Min(low, b.Height);
            high = MathF.Max(high, b.Height);
            // Pulled in by 5 cm so that the samples fall inside the footprint and not on its
            // border, where the lookup could give the neighbouring surface.
            var r = b.Footprint.Inset(0.05f);
            // The footprint is two-dimensional, so the Y of its centre is the world's Z.
            foreach (var (x, z) in new[] { (r.MinX, r.MinZ), (r.MaxX, r.MaxZ), (r.Center.X, r.Center.Y), (r.MinX, r.MaxZ) })
                Assert.Equal(SurfaceKind.Lot, City.SurfaceAt(x, z));
        }
        // The range check in the loop would also pass if the heights were all alike; this demands
        // a real spread, with something under 15 and something over 90.
        Assert.True(low < 15f && high > 90f, $"heights {low} to {high}");
        Assert.Contains(City.Blocks, b => b.Kind == BlockKind.Park);
        Assert.Contains(City.Blocks, b => b.Kind == BlockKind.Plaza);
    }

    [Theory]
    [InlineData("bankEnterShop")]
    [InlineData("casinoEnterPos")]
    [InlineData("barberShopEnterPos")]
    [InlineData("saveGirlMissionPos")]
    public void Each_destination_is_reachable_on_foot_from_the_start(string marker)
    {
        var start = City.Marker("playerStartPos").Position;
        var goal = City.Marker(marker).Position;
        Assert.True(Reachable(start, goal), $"{marker} at {goal} cannot be walked to");
    }

    /// <summary>
    /// The counterpart to the destination test: it shows that the flood fill can answer no, so its
    /// yes carries weight.
    /// </summary>
    [Fact]
    public void A_point_sealed_inside_a_building_is_not_reachable()
    {
        var tower = City.Buildings.Find(b => b.Kind == BuildingKind.Ordinary)!;
        var inside = new Vector3(tower.Footprint.Center.X, 0, tower.Footprint.Center.Y);
        Assert.False(Reachable(City.Marker("playerStartPos").Position, inside));
    }

    /// A flood fill over open ground on a half-metre grid.
    private static bool Reachable(Vector3 from, Vector3 to)
    {
        // Passages narrower than a cell can be missed, since a cell is judged by its centre alone.
        // A smaller cell finds more but costs with the square of the grid's size.
        const float cell = 0.5f;
        float half = CityDimensions.OuterEdge;
        // Cells along one side of a square centred on the origin. An edge at 100 m would give 2 *
        // 100 / 0.5 = 400.
        int n = (int)(2 * half / cell);
        (int, int) Cell(Vector3 p) => ((int)((p.X + half) / cell), (int)((p.Z + half) / cell));
        var seen = new bool[n, n];
        var queue = new Queue<(int, int)>();
        // Both points must lie inside the outer edge: the start cell indexes the array with no
        // bounds check, and a goal outside the grid would never be met.
        var (sx, sz) = Cell(from);
        var goal = Cell(to);
        // The start counts as reached without a walkable test, whereas the goal, unless it is the
        // same cell, must have a walkable centre to get into the queue.
        seen[sx, sz] = true;
        queue.Enqueue((sx, sz));
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            if ((x, z) == goal) return true;
            // Only the four side neighbours are tried, so the fill cannot slip diagonally between
            // two blocked cells that touch at a corner.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nx = x + dx, nz = z + dz;
                // The bounds come first because the lookup in seen would throw for a cell off the
                // grid.
                if (nx < 0 || nz < 0 || nx >= n || nz >= n || seen[nx, nz]) continue;
                // Converts the cell back to the world position of its centre. With an edge at 100
                // m, cell 0 gives -100 + 0.5 * 0.5 = -99.75.
                if (!City.IsWalkable(-half + (nx + 0.5f) * cell, -half + (nz + 0.5f) * cell)) continue;
                // Marked when queued, not when taken out, so no cell enters the queue twice.
                seen[nx, nz] = true;
                queue.Enqueue((nx, nz));
            }
        }
        return false;
    }

    [Theory]
    [InlineData("BankDoor", "bankEnterShop", "bankOuterShop")]
    [InlineData("CasinoDoor", "casinoEnterPos", "casinoOuterPos")]
    [InlineData("BarberShopDoor", "barberShopEnterPos", "barberShopOutPos")]
    public void Arriving_at_a_door_stands_in_its_trigger_and_leaving_puts_the_hero_outside_it(string door, string enter, string outer)
    {
        var d = City.Doors.Find(x => x.Name == door);
        // The marker is tested 1 m up, so the box has to reach the height of a standing body and
        // not just touch the ground.
        Assert.True(InBox(d, City.Marker(enter).Position + new Vector3(0, 1f, 0)));
        Assert.False(InBox(d, City.Marker(outer).Position + new Vector3(0, 1f, 0)));
        Assert.Null(City.BuildingAt(City.Marker(outer).Position.X, City.Marker(outer).Position.Z));
        // Open ground on a lot is accepted besides pedestrian areas; the check before this one has
        // already ruled out the inside of a building.
        Assert.True(CityLayout.IsPedestrianArea(City.SurfaceAt(City.Marker(outer).Position.X, City.Marker(outer).Position.Z)) ||
                    City.SurfaceAt(City.Marker(outer).Position.X, City.Marker(outer).Position.Z) == SurfaceKind.Lot);
    }

    /// <summary>
    /// Undoes the door's yaw on the offset from its centre, then compares each axis with half the
    /// size, so a turned door needs no special case. A point exactly on a face counts as inside.
    /// </summary>
    private static bool InBox(DoorPlan d, Vector3 p)
    {
        var local = Vector3.Transform(p - d.Center, Quaternion.Inverse(Skyline.Platform.MathX.Euler(0, d.Yaw, 0)));
        return MathF.Abs(local.X) <= d.Size.X / 2 && MathF.Abs(local.Y) <= d.Size.Y / 2 && MathF.Abs(local.Z) <= d.Size.Z / 2;
    }

    [Fact]
    public void Every_kind_of_breakable_furniture_stands_in_the_city_clear_of_doors()
    {
        foreach (var tag in StreetFurniture.Tags) Assert.Contains(City.Furniture, f => f.Tag == tag);
        foreach (var f in City.Furniture)
        {
            Assert.Null(City.BuildingAt(f.Position.X, f.Position.Z));
            // Measured on the ground plane only, so the height of the door's centre does not add
            // to the distance.
            foreach (var d in City.Doors) Assert.True(Vector2.Distance(new(d.Center.X, d.Center.Z), new(f.Position.X, f.Position.Z)) > 3f);
        }
    }

    /// <summary>
    /// Yields evenly spaced points including both ends. A length of 1.7 m gives 3 steps and so 4
    /// points, about 0.57 m apart. The minimum of one step keeps i / steps from dividing by zero
    /// when both points coincide, and also means that a segment shorter than a metre yields just
    /// its ends.
    /// </summary>
    private static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b)
    {
        int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.5f));
        for (int i = 0; i <= steps; i++) yield return Vector3.Lerp(a, b, (float)i / steps);
    }
}
