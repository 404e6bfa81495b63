/*
 * Checks the generated city through its content lists, its colliders, its navigation areas and the
 * skateboards lying in it. Apart from the test of asynchronous loading, the tests share one path:
 * create a host, register the scenes, load the city-only scene, take CityContent from the "City"
 * root, then walk its lists or probe it with rays, movers and path queries. Registration has to
 * precede the load, which finds the scene by name. Tests that use physics also step the host
 * before they query; those that only read content or navigation do not.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class GamePlaySceneTests
{
    /// <summary>
    /// Hands back the host as well, because a caller that moves things has to step it; the others
    /// discard it.
    /// </summary>
    private static (HeadlessHost Host, CityContent City) LoadCity()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.CityOnlyName);
        return (host, scene.FindRoot("City")!.Get<CityContent>()!);
    }

    [Fact]
    public void The_city_loads_asynchronously_with_rising_progress_up_to_one()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var load = host.Engine.Scenes.LoadAsync(GamePlayScene.Name);
        var seen = new List<float>();
        // The condition records the progress before it reports IsDone, so the last reading is kept
        // too. Equal neighbours pass below: 0.2, 0.2, 0.5 is fine, while 0.5, 0.4 fails.
        Assert.True(host.StepUntil(() => { seen.Add(load.Progress); return load.IsDone; }, maxFrames: 200));
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.True(seen.Count > 5, "the load should take several frames");
        Assert.NotNull(host.Engine.Scenes.Active.FindRoot("City"));
    }

    /// <summary>
    /// x and z form a direction of length 1 pointing out of the city, and height is where the
    /// walker starts. The high rows check that the edge also holds far above the ground.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.05f)]     // east quay, on foot
    [InlineData(0f, 1f, 0.05f)]     // south quay
    [InlineData(-1f, 0f, 0.05f)]    // west railings
    [InlineData(0f, -1f, 0.05f)]    // north railings
    [InlineData(1f, 0f, 60f)]       // swinging or on the rope, high over the edge
    [InlineData(-1f, 0f, 60f)]
    [InlineData(0f, -1f, 150f)]
    public void Every_edge_of_the_city_keeps_whoever_goes_at_it_inside(float x, float z, float height)
    {
        var (host, _) = LoadCity();
        host.Step(2);
        // A capsule walked straight at the water from the verge stops at the quay's edge.
        var walker = SceneObject.Create("Walker");
        var mover = walker.Add<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        mover.Center = new System.Numerics.Vector3(0, 0.9f, 0);
        var toward = new System.Numerics.Vector3(x, 0, z);
        walker.Position = toward * (CitySurroundings.Edge - 6f) + new System.Numerics.Vector3(0, height, 0);
        host.Step(2);
        // Sixty moves of 0.25 ask for 15 m from a start 6 m inside the edge, so without a barrier
        // the walker would end about 9 m outside.
        for (int i = 0; i < 60; i++)
        {
            mover.Move(toward * 0.25f);
            host.Step(1);
        }
        // Projecting on the outward direction gives one distance for all sides: x = -100 with
        // direction (-1, 0, 0) gives 100. Falling does not count, as the direction has no height.
        // The lower bound also fails a barrier that stands too far in.
        float reached = System.Numerics.Vector3.Dot(walker.Position, toward);
        Assert.InRange(reached, CitySurroundings.Edge - 3f, CitySurroundings.Edge - 0.5f);
    }

    [Theory]
    [InlineData("casinoEnterPos")]
    [InlineData("casinoOuterPos")]
    [InlineData("barberShopEnterPos")]
    [InlineData("barberShopOutPos")]
    [InlineData("bankEnterShop")]
    [InlineData("bankOuterShop")]
    [InlineData("saveGirlMissionPos")]
    [InlineData("playerStartPos")]
    public void Every_place_the_game_looks_up_is_in_the_scene(string name)
    {
        var (_, city) = LoadCity();
        Assert.NotNull(city.Marker(name));
    }

    [Fact]
    public void Every_traffic_block_lists_waypoints_of_routes_and_every_route_object_holds_its_waypoints_in_order()
    {
        var (_, city) = LoadCity();
        Assert.NotEmpty(city.blocks);
        foreach (var block in city.blocks)
        {
            var data = block.Get<VehicleWaypointBlocks>()!;
            Assert.NotEmpty(data.vehicleWaypoints);
            foreach (var w in data.vehicleWaypoints)
            {
                // A block only refers to waypoints; they stay children of their route. Reparenting
                // them to the block would break both checks.
                Assert.Contains(w.Parent!, city.routes);
                Assert.NotSame(block, w.Parent);
            }
        }
        // Order is checked by index on the first route: planned point i must lie within a
        // millimetre of child i.
        var plan = city.layout!.Routes[0];
        for (int i = 0; i < plan.Points.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(plan.Points[i], city.routes[0].GetChild(i).Position) < 1e-3f);
    }

    [Fact]
    public void Zebra_paths_stop_walkers_at_their_end_and_connect_to_a_pavement_path()
    {
        var (_, city) = LoadCity();
        Assert.NotEmpty(city.zebraCrossings);
        foreach (var z in city.zebraCrossings)
        {
            var path = z.Path.Get<EditorPath>()!;
            // The flag tells the two kinds of path apart: the crossing carries it, and the
            // pavement path it connects to must not.
            Assert.True(path.stopAtEndForZebra);
            Assert.Contains(z.ConnectingWayPoint.Parent!, city.walkPaths);
            Assert.False(z.ConnectingWayPoint.Parent!.Get<EditorPath>()!.stopAtEndForZebra);
        }
        foreach (var root in city.walkPaths) Assert.True(root.ChildCount >= 2);
    }

    [Fact]
    public void Furniture_carries_its_breakable_tag_and_each_tag_has_a_different_broken_mesh()
    {
        var (_, city) = LoadCity();
        foreach (var piece in city.furniture)
        {
            Assert.Contains(piece.Tag, StreetFurniture.Tags);
            // Compares references, so Intact has to return one shared mesh for a tag. A new mesh
            // with the same shape on each call would fail.
            Assert.Same(StreetFurniture.Intact(piece.Tag), piece.Get<MeshRenderer>()!.Mesh);
        }
        foreach (var tag in StreetFurniture.Tags)
        {
            Assert.NotSame(StreetFurniture.Intact(tag), StreetFurniture.Broken(tag));
            Assert.True(StreetFurniture.Broken(tag).TriangleCount > 0);
        }
    }

    [Fact]
    public void The_batched_city_draws_in_few_calls_and_each_sub_mesh_fits_16_bit_indices()
    {
        var (_, city) = LoadCity();
        int calls = 0;
        foreach (var chunk in city.chunks)
        {
            var r = chunk.Get<MeshRenderer>()!;
            // One material for each sub-mesh, which lets the materials be counted as draw calls.
            Assert.Equal(r.Mesh!.SubMeshCount, r.Materials.Length);
            calls += r.Materials.Length;
            for (int s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                var (start, count) = r.Mesh.SubMesh(s);
                // What matters is the span from lowest to highest index, not the values: 70000 to
                // 130000 spans 60000 and passes. An empty sub-mesh leaves a negative span and
                // passes too.
                int min = int.MaxValue, max = 0;
                for (int i = start; i < start + count; i++) { min = Math.Min(min, r.Mesh.Indices[i]); max = Math.Max(max, r.Mesh.Indices[i]); }
                Assert.True(max - min < 65535, $"{chunk.Name} sub-mesh {s} spans {max - min} vertices");
            }
        }
        // The lower bound catches an empty chunk list, for which the loop above would check
        // nothing.
        Assert.InRange(calls, 1, 260);
    }

    [Fact]
    public void The_map_marks_each_door_and_the_mission_in_its_colour()
    {
        var (_, city) = LoadCity();
        var map = city.map!;
        foreach (var (_, plan) in city.doors)
        {
            var (x, y) = CityMap.ToPixel(plan.Center.X, plan.Center.Z, map.Width);
            // A scene name other than Bank or Casino falls to the barber's colour, so a new kind
            // of door needs its own case here.
            var expected = plan.SceneName switch { "Bank" => CityMap.BankMark, "Casino" => CityMap.CasinoMark, _ => CityMap.BarberMark };
            AssertNear(expected, map.GetPixel(x, y));
        }
        var t = city.missionTrigger!.Position;
        var (mx, my) = CityMap.ToPixel(t.X, t.Z, map.Width);
        AssertNear(CityMap.MissionMark, map.GetPixel(mx, my));
    }

    /// <summary>
    /// Compares red, green and blue within 0.01 each; alpha is left out.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.InRange(actual.R, expected.R - 0.01f, expected.R + 0.01f);
        Assert.InRange(actual.G, expected.G - 0.01f, expected.G + 0.01f);
        Assert.InRange(actual.B, expected.B - 0.01f, expected.B + 0.01f);
    }
}

/// <summary>
/// Probes the colliders with rays and a moving trigger body. Each test steps the host before its
/// first query or trigger check.
/// </summary>
public class CityCollidersTests
{
    [Fact]
    public void Every_building_is_solid_and_climbable_and_a_ray_from_the_street_hits_a_facade()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var city = host.Load(GamePlayScene.CityOnlyName).FindRoot("City")!.Get<CityContent>()!;
        host.Step(2);
        Assert.Equal(city.layout!.Buildings.Count, city.buildings.Count);
        foreach (var b in city.buildings)
        {
            Assert.Equal("FreeClimb", b.Tag);
            Assert.NotEmpty(b.GetAll<BoxCollider>());
        }
        var bank = city.layout.Buildings.Find(b => b.Kind == BuildingKind.Bank)!;
        var enter = city.Marker("bankEnterShop")!;
        // Starts 5 m above the marker and 6 m further out along the bank's front, then looks back
        // against that front, so the ray meets the facade from outside. The tag on the hit
        // collider's owner shows that it struck a climbable surface.
        var from = enter.Position + new System.Numerics.Vector3(0, 5f, 0) + bank.Front * 6f;
        Assert.True(Physics.Raycast(from, -bank.Front, out var hit, 50f));
        Assert.Equal("FreeClimb", hit.Collider!.Owner.Tag);
    }

    [Fact]
    public void Something_dropped_on_a_pavement_lands_on_its_kerb_height()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var city = host.Load(GamePlayScene.CityOnlyName).FindRoot("City")!.Get<CityContent>()!;
        host.Step(2);
        var start = city.Marker("playerStartPos")!.Position;
        // A ray stands in for the falling object: it starts 3 m above the player's start and must
        // hit within a centimetre of kerb height.
        Assert.True(Physics.Raycast(start + new System.Numerics.Vector3(0, 3f, 0), -System.Numerics.Vector3.UnitY, out var hit, 10f));
        Assert.InRange(hit.Point.Y, CityDimensions.KerbHeight - 0.01f, CityDimensions.KerbHeight + 0.01f);
    }

    [Fact]
    public void Walking_into_a_door_volume_raises_its_trigger()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var city = host.Load(GamePlayScene.CityOnlyName).FindRoot("City")!.Get<CityContent>()!;
        var (door, _) = city.doors[0];
        // The probe sits on the door object itself, where it receives the trigger calls of the
        // door's volume.
        var probe = door.Add<TriggerProbe>();
        var walker = SceneObject.Create("Walker");
        walker.Position = door.Position + door.Forward * 8f;
        walker.Add<SphereCollider>().Radius = 0.4f;
        // A kinematic body is not moved by gravity, so the walker is only where the test puts it.
        walker.Add<PhysicsBody>().IsKinematic = true;
        host.Step(3);
        // Zero here proves that 8 m out is outside the volume, so the later count comes from the
        // move to the door. Three steps inside must still give exactly 1: staying does not count
        // as entering again.
        Assert.Equal(0, probe.entered);
        walker.Position = door.Position;
        host.Step(3);
        Assert.Equal(1, probe.entered);
    }

    private sealed class TriggerProbe : Behaviour
    {
        /// <summary>
        /// A count, not a flag, so that a repeated entry shows.
        /// </summary>
        public int entered;
        protected override void OnTriggerEnter(Collider other) => entered++;
    }
}

public class CityNavigationTests
{
    /// <summary>
    /// Returns the city without its host, since NavQuery is called statically and no test in this
    /// class steps frames.
    /// </summary>
    private static CityContent Load()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        return host.Load(GamePlayScene.CityOnlyName).FindRoot("City")!.Get<CityContent>()!;
    }

    [Fact]
    public void Every_route_waypoint_lies_on_the_road_area_and_every_path_waypoint_on_walkers_ground()
    {
        var city = Load();
        // Routes are tested against the vehicle mask, pavement and zebra paths against the walker
        // mask. A failure names the parent and the waypoint.
        foreach (var route in city.routes)
            foreach (var w in route.Children)
                Assert.True(NavQuery.IsOnMesh(w.Position, NavArea.VehicleMask), $"{route.Name}/{w.Name} at {w.Position}");
        foreach (var path in city.walkPaths)
            foreach (var w in path.Children)
                Assert.True(NavQuery.IsOnMesh(w.Position, NavArea.WalkerMask), $"{path.Name}/{w.Name} at {w.Position}");
        foreach (var zebra in city.zebraCrossings)
            foreach (var w in zebra.Path.Children)
                Assert.True(NavQuery.IsOnMesh(w.Position, NavArea.WalkerMask), $"{zebra.Path.Name}/{w.Name} at {w.Position}");
    }

    [Theory]
    [InlineData("bankEnterShop")]
    [InlineData("casinoEnterPos")]
    [InlineData("barberShopEnterPos")]
    [InlineData("saveGirlMissionPos")]
    public void A_walker_finds_a_complete_path_from_the_start_to_each_destination(string marker)
    {
        var city = Load();
        var path = new NavPath();
        var status = NavQuery.CalculatePath(city.Marker("playerStartPos")!.Position, city.Marker(marker)!.Position, NavArea.WalkerMask, path);
        // Only Complete passes; a path that ends short of the marker is not enough.
        Assert.Equal(NavPathStatus.Complete, status);
    }

    [Fact]
    public void Walkers_cannot_walk_through_a_building()
    {
        var city = Load();
        var tower = city.layout!.Buildings.Find(b => b.Kind == BuildingKind.Ordinary)!;
        // The footprint is flat, so its Y becomes the world's Z. The point is at kerb height, so
        // that the miss comes from the building and not from a wrong level.
        Assert.False(NavQuery.IsOnMesh(new System.Numerics.Vector3(tower.Footprint.Center.X, CityDimensions.KerbHeight, tower.Footprint.Center.Y), NavArea.WalkerMask));
    }
}

public class CitySkateboardTests
{
    [Fact]
    public void Street_boards_lie_on_walkable_ground_with_a_collider_tagged_for_riding()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var city = host.Load(GamePlayScene.CityOnlyName).FindRoot("City")!.Get<CityContent>()!;
        // The minimum also keeps the loop from passing on an empty list.
        Assert.True(city.skateboards.Count >= 3);
        foreach (var board in city.skateboards)
        {
            // Reads the tag through the collider's owner, the same way a physics hit leads to it.
            Assert.Equal("Skateboard", board.Get<BoxCollider>()!.Owner.Tag);
            Assert.True(NavQuery.IsOnMesh(board.Position, NavArea.WalkerMask), $"board at {board.Position}");
        }
    }
}
