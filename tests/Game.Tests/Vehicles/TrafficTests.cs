/*
 * Tests traffic: where and when the spawner places cars, how they drive and queue, how police cars
 * chase, and how cars take damage. TrafficWorld builds the common scene, and its callback lets a
 * test add routes, blocks and settings before the first frame. Tests of the spawner give it blocks
 * and step the host, or call its search directly; the others switch it off and place copies of the
 * sedan or police car by hand. GamePlayManager is reached through a static instance, so the newest
 * world owns it and a test should finish with one world before it makes another.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

/// A flat road 600 m square, the player at the origin and a camera looking north (-Z), the manager, and a spawner
/// with the sedan as its only car.
public sealed class TrafficWorld
{
    public const float Half = 300f;
    public HeadlessHost Host { get; }
    public GamePlayManager Manager { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public VehicleSpawner Spawner { get; private set; } = null!;
    /// <summary>
    /// Static templates used by every world: tests place copies, and a change to a template itself
    /// would show up in later tests.
    /// </summary>
    public static readonly SceneObject Sedan = CarTemplates.CreatePair(CarTemplates.Sedan).Traffic;
    public static readonly SceneObject Police = CarTemplates.CreatePair(CarTemplates.Sedan, police: true).Traffic;

    public TrafficWorld(Action<TrafficWorld>? build = null, int memoryMb = 8192)
    {
        // Drops the manager and sound manager of an earlier world before this scene creates its
        // own manager.
        GamePlayManager.instance = null;
        SoundManager.instance = null;
        Host = new HeadlessHost(4, new LaunchOptions { MemoryMb = memoryMb });
        Host.Build(_ =>
        {
            var mesh = new NavMeshBuilder();
            // The whole square is drivable road, so navigation itself puts nothing in a car's way.
            mesh.AddRectangle(new NavRect(-Half, -Half, Half, Half), 0f, NavArea.Road);
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
            Player = SceneObject.Create("Player");
            Player.Tag = "Player";
            var cameraObject = SceneObject.Create("Camera");
            cameraObject.Position = new Vector3(0, 2f, 0);
            var camera = cameraObject.Add<Camera>();
            Manager = SceneObject.Create("GamePlayManager").Add<GamePlayManager>();
            Manager.activePlayer = Player;
            Manager.activeCamera = camera;
            Manager.MainChar = Player;
            Spawner = SceneObject.Create("VehicleSpawner").Add<VehicleSpawner>();
            Spawner.vehicles = [Sedan];
            Spawner.policeVehicle = Police;
            // Short interval and generous limits, so that a test which needs a stricter cap or a
            // slower timer sets its own in the callback.
            Spawner.timeIntervalsToSpawn = [1f];
            Spawner.maxVehiclesToSpawn = 10;
            Spawner.totalVehiclesAllowedOnSingleWaypointParent = 10;
            Manager.vehicleSpawner = Spawner;
            // Runs last, when Host, Manager, Player and Spawner are ready and can still be changed
            // before any frame has run.
            build?.Invoke(this);
        });
    }

    /// A route of the given points and a block at `blockAt` listing the waypoints named by index.
    public VehicleWaypointBlocks Block(Vector3 blockAt, SceneObject route, params int[] waypoints)
    {
        var obj = SceneObject.Create("Block");
        obj.Position = blockAt;
        var block = obj.Add<VehicleWaypointBlocks>();
        // The numbers are indices of the route's children. Waypoints left out stay on the route
        // for cars to drive along but are no spawn points of this block.
        foreach (int w in waypoints) block.vehicleWaypoints.Add(route.GetChild(w));
        // The spawner finds its blocks through this list.
        Spawner.vehilceWayPointsCentrepoints.Add(obj);
        return block;
    }

    public static SceneObject Route(params Vector3[] points)
    {
        var route = SceneObject.Create("Route");
        // The order of the children is the driving order, and a child's index is its waypoint id.
        for (int i = 0; i < points.Length; i++) SceneObject.Create($"Waypoint {i}", route).Position = points[i];
        return route;
    }

    public List<UsableVehicle> Cars()
    {
        var cars = new List<UsableVehicle>();
        Host.Engine.Scenes.Active.FindAll(cars);
        return cars;
    }

    /// A square loop round the origin's north: 30 m sides, waypoints every 10 m, driven anticlockwise seen from above.
    public static SceneObject Loop(Vector3 centre, float half = 20f)
    {
        // Sides are 2 * half long, and each gives its first corner and three points at quarter
        // lengths. With half = 20 that makes 16 points 10 m apart, with the corners at indices 0,
        // 4, 8 and 12. The end of a side is left to the next one, so no corner appears twice.
        var points = new List<Vector3>();
        Vector3[] corners = [new(-half, 0, half), new(half, 0, half), new(half, 0, -half), new(-half, 0, -half)];
        for (int c = 0; c < 4; c++)
        {
            var a = corners[c];
            var b = corners[(c + 1) % 4];
            for (int k = 0; k < 4; k++) points.Add(centre + Vector3.Lerp(a, b, k / 4f));
        }
        return Route([.. points]);
    }
}

public class TrafficSpawnerTests
{
    /// <summary>
    /// Both ends are excluded: 80 and 150 fail, 80.01 and 149.99 pass.
    /// </summary>
    [Theory]
    [InlineData(80f, false)]
    [InlineData(80.01f, true)]
    [InlineData(149.99f, true)]
    [InlineData(150f, false)]
    public void Only_waypoints_strictly_inside_the_band_are_candidates(float distance, bool candidate)
    {
        var w = new TrafficWorld(t =>
        {
            // The second point is there to give the first a next waypoint. In the 80 m case it
            // stands at 100 m, inside the band, but the block does not list it, so the count is
            // still 0.
            var route = TrafficWorld.Route(new Vector3(0, 0, -distance), new Vector3(0, 0, -distance - 20f));
            t.Block(new Vector3(0, 0, -distance), route, 0);
        });
        w.Spawner.getNearestWaypoints();
        Assert.Equal(candidate ? 1 : 0, w.Spawner.nearestSpawnPoints.Count);
    }

    /// <summary>
    /// The points are all 100 m away, inside the band, so direction alone decides. The second one
    /// is about 5 m in front of the camera and nearly 100 m to its side: far off screen, yet its
    /// depth is positive and it counts.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -1f, true)]    // ahead
    [InlineData(100f, 1f, -0.05f, true)] // beside, off screen but in front
    [InlineData(100f, 0f, 1f, false)]    // behind
    public void Only_the_depth_decides_visibility(float distance, float x, float z, bool candidate)
    {
        var w = new TrafficWorld(t =>
        {
            var at = Vector3.Normalize(new Vector3(x, 0, z)) * distance;
            var route = TrafficWorld.Route(at, at + new Vector3(0, 0, -10));
            t.Block(at, route, 0);
        });
        w.Spawner.getNearestWaypoints();
        Assert.Equal(candidate ? 1 : 0, w.Spawner.nearestSpawnPoints.Count);
    }

    /// <summary>
    /// Blocks are ranked by their own distance, not by that of their waypoints: all of them list
    /// the same point at z = -100 while they stand at 10, 20, 30, 40 and 50 m.
    /// </summary>
    [Fact]
    public void The_four_nearest_blocks_with_room_are_searched_and_ties_all_count()
    {
        VehicleWaypointBlocks[] blocks = [];
        var w = new TrafficWorld(t =>
        {
            var route = TrafficWorld.Route(new Vector3(0, 0, -100), new Vector3(0, 0, -110));
            blocks = [.. Enumerable.Range(0, 5).Select(i => t.Block(new Vector3(0, 0, 10f + i * 10f), route, 0))];
        });
        var s = w.Spawner;
        s.getNearestWaypoints();
        Assert.Equal(blocks.Take(4).Select(b => b.Owner), s.nearestWaypointParents);

        // A full block is passed over and does not use up one of the four places, so the fifth
        // block moves in.
        blocks[1].VehilcesSpawnedOnThisWaypoint = s.totalVehiclesAllowedOnSingleWaypointParent;
        s.getNearestWaypoints();
        Assert.Equal(new[] { 0, 2, 3, 4 }.Select(i => blocks[i].Owner), s.nearestWaypointParents);

        var tie = new TrafficWorld(t =>
        {
            var route = TrafficWorld.Route(new Vector3(0, 0, -100), new Vector3(0, 0, -110));
            // 40 and -40 are equally far from the player and share fourth place; both are kept,
            // which makes five.
            foreach (float z in new[] { 10f, 20f, 30f, 40f, -40f }) t.Block(new Vector3(0, 0, z), route, 0);
        });
        tie.Spawner.getNearestWaypoints();
        Assert.Equal(5, tie.Spawner.nearestWaypointParents.Count);
    }

    [Fact]
    public void The_first_frame_places_a_car_that_faces_the_next_waypoint_and_a_car_on_the_spot_delays_the_next_by_a_second()
    {
        SceneObject route = null!;
        VehicleWaypointBlocks block = null!;
        var w = new TrafficWorld(t =>
        {
            route = TrafficWorld.Route(new Vector3(20, 0, -100), new Vector3(0, 0, -100), new Vector3(-20, 0, -100));
            // Lists just the last waypoint, so the spawn spot is known and the next waypoint has
            // to wrap round to the first.
            block = t.Block(new Vector3(0, 0, -100), route, 2);
        });
        w.Host.Step(1);
        var car = Assert.Single(w.Cars());
        Assert.Equal(1, w.Spawner.vehiclesSpawned);
        Assert.Equal(1, block.VehilcesSpawnedOnThisWaypoint);
        Assert.Same(block, car.vehicleWaypoint);
        var ai = car.Owner.Get<VehicleAI>()!;
        Assert.Same(route, ai.wayPoint);
        // The car's waypoint id is that of the point it was placed on.
        Assert.Equal(2, ai.currWaypointId);
        // The last waypoint's next is the route's first: east of it, so the car faces +X.
        Assert.True(Vector3.Dot(car.Owner.Forward, Vector3.UnitX) > 0.99f);

        // The spot is taken: the next attempt is due again one second later.
        w.Host.Step(1);
        Assert.Single(w.Cars());
        // The blocked attempt sets the timer back to RetrySeconds short of the interval instead of
        // to zero. The tolerance leaves room for a frame's time.
        Assert.Equal(w.Spawner.currentRandomTimeInterval - VehicleSpawner.RetrySeconds, w.Spawner.timeConsumed, 0.05f);
    }

    /// <summary>
    /// While the count is at the cap the timer does not advance at all, rather than running on and
    /// firing as soon as a place is free. A police placement goes past the cap, is counted like any
    /// other car and starts the interval again.
    /// </summary>
    [Fact]
    public void The_cap_freezes_the_timer_while_a_police_placement_ignores_it_and_resets_the_timer()
    {
        var w = new TrafficWorld(t =>
        {
            var route = TrafficWorld.Route(new Vector3(-40, 0, -100), new Vector3(40, 0, -100), new Vector3(40, 0, -120));
            // Two spawn points, each about 108 m away and so inside the band, leave a free spot
            // for the police car when the first car still stands on the other.
            t.Block(new Vector3(0, 0, -100), route, 0, 1);
            t.Spawner.maxVehiclesToSpawn = 1;
            t.Spawner.timeIntervalsToSpawn = [3f];
        });
        w.Host.Step(1);
        w.Host.StepSeconds(1f);
        float frozen = w.Spawner.timeConsumed;
        // Setting the count by hand keeps the cap of 1 reached, whatever the earlier frames
        // placed.
        w.Spawner.vehiclesSpawned = 1;
        w.Host.StepSeconds(1f);
        Assert.Equal(frozen, w.Spawner.timeConsumed);

        w.Spawner.vehiclesSpawned = 1;
        int before = w.Cars().Count;
        w.Spawner.SpawnPoliceVehicle();
        // One counted car plus the police car gives 2, above the cap of 1.
        Assert.Equal(2, w.Spawner.vehiclesSpawned);
        Assert.Equal(0f, w.Spawner.timeConsumed);
        Assert.False(w.Spawner.alreadyTryingToSpawn);
        w.Host.Step(1);
        Assert.Equal(before + 1, w.Cars().Count);
    }

    /// <summary>
    /// With D = 300 a car in view goes beyond 300 m, one out of view beyond 150 m, and a police car
    /// that has stopped near the player beyond 60 m when out of view. The camera looks along -Z, so
    /// a positive z is behind it.
    /// </summary>
    [Theory]
    [InlineData(0f, -250f, false, false)]  // in view, under D
    [InlineData(0f, -301f, false, true)]   // beyond D
    [InlineData(0f, 151f, false, true)]    // out of view beyond D/2
    [InlineData(0f, 149f, false, false)]   // out of view under D/2
    [InlineData(0f, 61f, true, true)]      // a police car stopped by the player: D/5 out of view
    [InlineData(0f, 59f, true, false)]
    public void Cars_leave_by_the_despawn_distances_and_give_back_their_counts(float x, float z, bool stoppedNearPlayer, bool removed)
    {
        VehicleWaypointBlocks block = null!;
        var w = new TrafficWorld(t =>
        {
            var route = TrafficWorld.Route(new Vector3(0, 0, -100), new Vector3(0, 0, -120));
            block = t.Block(new Vector3(0, 0, -100), route, 0);
            t.Spawner.maxVehiclesToSpawn = 1;
        });
        w.Host.Step(1);
        var car = Assert.Single(w.Cars());
        car.distanceToDestroyFromPlayer = 300f;
        car.hasStoppedNearPlayer = stoppedNearPlayer;
        // With agent and driver off, the car stays where the next lines put it.
        car.Owner.Get<NavAgent>()!.Enabled = false;
        car.Owner.Get<VehicleAI>()!.Enabled = false;
        car.Owner.Position = new Vector3(x, 0, z);
        car.CheckDistance();
        w.Host.Step(1);
        Assert.Equal(removed, !car.Owner.Exists());
        // Both counters must come back, the spawner's total and the block's own, or the place
        // would stay taken after the car has gone.
        Assert.Equal(removed ? 0 : 1, w.Spawner.vehiclesSpawned);
        Assert.Equal(removed ? 0 : 1, block.VehilcesSpawnedOnThisWaypoint);
    }

    [Fact]
    public void An_exploded_car_is_uncounted_at_once_its_driver_goes_at_once_and_the_wreck_after_5_s()
    {
        VehicleWaypointBlocks block = null!;
        var w = new TrafficWorld(t =>
        {
            var route = TrafficWorld.Route(new Vector3(0, 0, -100), new Vector3(0, 0, -120));
            block = t.Block(new Vector3(0, 0, -100), route, 0);
            t.Spawner.maxVehiclesToSpawn = 1;
        });
        w.Host.Step(1);
        // Keeps the timer from placing another car during the test, so the count of 0 below is
        // about this car alone.
        w.Spawner.timeIntervalsToSpawn = [100f];
        w.Host.StepSeconds(0.5f);
        var car = Assert.Single(w.Cars());
        var driver = car.CharInsideVehicle;
        Assert.NotNull(driver);
        for (int i = 0; i < 3; i++) car.GetHit(100f);
        w.Host.Step(1);
        // The explosion gives the place back although the wreck still stands for another five
        // seconds.
        Assert.Equal(0, w.Spawner.vehiclesSpawned);
        Assert.Equal(0, block.VehilcesSpawnedOnThisWaypoint);
        Assert.False(driver!.Exists());
        Assert.True(car.Owner.Exists());
        w.Host.StepSeconds(5f);
        Assert.False(car.Owner.Exists());
        // Removing the wreck must not subtract the car a second time; that would leave -1.
        Assert.Equal(0, w.Spawner.vehiclesSpawned);
    }

    /// <summary>
    /// 3072 MB is still little memory and lowers the limits to 3 and 2. One megabyte more keeps the
    /// 10 and 10 that TrafficWorld sets.
    /// </summary>
    [Theory]
    [InlineData(3072, 3, 2)]
    [InlineData(3073, 10, 10)]
    public void A_device_with_little_memory_gets_smaller_traffic(int memoryMb, int cap, int perBlock)
    {
        var w = new TrafficWorld(memoryMb: memoryMb);
        w.Host.Step(1);
        Assert.Equal((cap, perBlock), (w.Spawner.maxVehiclesToSpawn, w.Spawner.totalVehiclesAllowedOnSingleWaypointParent));
    }

    /// <summary>
    /// Mixes the ways a car can come and go, at periods of 7, 11, 13, 17 and 20 seconds so that
    /// they overlap differently over the run, and compares the counters with the living cars after
    /// every second.
    /// </summary>
    [Fact]
    public void Over_a_long_run_with_take_overs_police_cars_and_wrecks_the_counters_equal_the_spawned_cars_alive()
    {
        var w = new TrafficWorld(t =>
        {
            for (int i = 0; i < 6; i++)
            {
                var route = TrafficWorld.Loop(new Vector3(-150 + i * 60, 0, -120), 25f);
                t.Block(new Vector3(-150 + i * 60, 0, -120), route, 0, 4, 8, 12);
            }
            t.Spawner.maxVehiclesToSpawn = 8;
            t.Spawner.totalVehiclesAllowedOnSingleWaypointParent = 3;
            t.Spawner.timeIntervalsToSpawn = [0.3f];
        });
        // A fixed seed picks from the same sequence of numbers in each run.
        var rng = new Random(9);
        for (int second = 0; second < 90; second++)
        {
            w.Host.StepSeconds(1f);
            var cars = w.Cars();
            if (second % 7 == 3 && cars.Count > 0)
                cars[rng.Next(cars.Count)].Owner.DestroyNow();   // a take-over replaces the car at once
            if (second % 11 == 5) w.Spawner.SpawnPoliceVehicle();
            if (second % 13 == 8 && cars.Count > 1)
                for (int hit = 0; hit < 3; hit++) cars[^1].GetHit(100f);
            if (second % 17 == 9)   // a scene car the spawner never counted comes and goes
                TrafficWorld.Sedan.Copy(new Vector3(0, 1, -60), Quaternion.Identity, null).Destroy(2f);
            // Moves the player 150 m south at second 19 and back at 39, then again at 59 and 79,
            // which changes the distances by which cars are placed and removed.
            if (second % 20 == 19) w.Player.Position += new Vector3(0, 0, 150f * (second % 40 == 19 ? 1 : -1));

            // Wrecks still exist but are disabled and already uncounted, and scene cars have no
            // spawner; neither belongs in the sum.
            var spawned = w.Cars().Where(c => c.spawnedBySpawner is not null && c.Enabled).ToList();
            Assert.Equal(spawned.Count, w.Spawner.vehiclesSpawned);
            int blockTotal = w.Spawner.vehilceWayPointsCentrepoints.Sum(b => b.Get<VehicleWaypointBlocks>()!.VehilcesSpawnedOnThisWaypoint);
            // A car without a block counts towards the total but towards no block.
            Assert.Equal(spawned.Count(c => c.vehicleWaypoint is not null), blockTotal);
        }
        Assert.Equal(0, w.Host.Engine.ErrorCount);
    }
}

/// <summary>
/// Puts cars on the road by hand, with the spawner off, and tests their driving: holding for the
/// hero, turning, queueing and being thrown.
/// </summary>
public class TrafficDrivingTests
{
    /// One sedan placed by hand on a straight route north, driving.
    private static (TrafficWorld World, VehicleAI Car) Driving(Action<TrafficWorld>? more = null, float startZ = -20f)
    {
        VehicleAI car = null!;
        var w = new TrafficWorld(t =>
        {
            t.Spawner.Enabled = false;
            // Twenty points 15 m apart, the first 15 m in front of the car: from startZ = -20 they
            // begin at z = -35.
            var route = TrafficWorld.Route([.. Enumerable.Range(0, 20).Select(i => new Vector3(0, 0, startZ - 15f * (i + 1)))]);
            var obj = TrafficWorld.Sedan.Copy(new Vector3(0, 0, startZ), Quaternion.Identity, null);
            car = obj.Get<VehicleAI>()!;
            car.wayPoint = route;
            car.currWaypointId = 0;
            // A car placed by hand needs the route and waypoint id that the spawner would set, and
            // then this call to set off.
            car.StartMoving();
            more?.Invoke(t);
        });
        w.Host.Step(1);
        return (w, car);
    }

    [Theory]
    [InlineData(3.45f, true)]
    [InlineData(3.55f, false)]
    public void The_hero_on_foot_within_3_5_m_holds_the_car(float distance, bool held)
    {
        var (w, car) = Driving();
        w.Host.StepSeconds(1f);
        // The 3.5 m are measured from the car's first child, so the hero is placed relative to
        // that and not to the car's own position.
        w.Player.Position = car.Owner.GetChild(0).Position + new Vector3(distance, 0, 0);
        w.Host.Step(1);
        Assert.Equal(held, car.mainPlayerIsNearToVehilce);
        Assert.Equal(!held, car.startMoving);
    }

    [Fact]
    public void A_car_moves_only_along_its_heading_and_turns_no_tighter_than_its_radius()
    {
        VehicleAI car = null!;
        var w = new TrafficWorld(t =>
        {
            t.Spawner.Enabled = false;
            var route = TrafficWorld.Loop(new Vector3(0, 0, -60), 30f);
            // Starts on the loop's first corner, turned to face +X, towards waypoint 1.
            car = TrafficWorld.Sedan.Copy(route.GetChild(0).Position, MathX.Euler(0, -90f, 0), null).Get<VehicleAI>()!;
            car.wayPoint = route;
            car.currWaypointId = 1;
            car.StartMoving();
        });
        var agent = car.navAgent!;
        var last = car.Owner.Position;
        var lastForward = car.Owner.Forward;
        float turned = 0f, slowest = float.MaxValue, fastest = 0f;
        int laps = 0, lastId = car.currWaypointId;
        for (int f = 0; f < 60 * 70; f++)
        {
            w.Host.Step(1);
            var step = car.Owner.Position - last;
            step.Y = 0;
            var forward = car.Owner.Forward;
            // Below a millimetre a step has no reliable direction, so such a frame is checked just
            // for not turning on the spot.
            if (step.Length() > 1e-3f)
            {
                // No sideways slide, no reversing.
                Assert.True(Vector3.Dot(Vector3.Normalize(step), forward) > 0.995f, $"frame {f}: moved {step} facing {forward}");
                float yaw = MathF.Acos(Math.Clamp(Vector3.Dot(forward, lastForward), -1f, 1f));
                // On a circle the heading changes by the distance driven divided by the radius, so
                // this is the most a step allows; 0.002 rad is left for rounding.
                Assert.True(yaw <= step.Length() / agent.TurningRadius + 0.002f, $"frame {f}: turned {yaw} over {step.Length()}");
                turned += yaw;
            }
            else Assert.True(Vector3.Dot(forward, lastForward) > 0.9999f, "turned standing still");
            // The first two seconds and near standstill are left out, or pulling away would pass
            // for the slowest cornering speed.
            if (f > 120 && agent.ForwardSpeed > 0.5f) { slowest = MathF.Min(slowest, agent.ForwardSpeed); fastest = MathF.Max(fastest, agent.ForwardSpeed); }
            // The id rises along the route, so a drop means it has wrapped to the first waypoint.
            if (car.currWaypointId < lastId) laps++;
            lastId = car.currWaypointId;
            last = car.Owner.Position;
            lastForward = forward;
        }
        // It wraps from the last waypoint to the first, lap after lap, and slows for the corners.
        Assert.True(laps >= 2, $"laps {laps} at {car.Owner.Position} wp {car.currWaypointId} speed {agent.ForwardSpeed}");
        // The turns are added without sign. Two full laps would give two whole turns; one and a
        // half leaves room for an unfinished one.
        Assert.True(turned > 1.5f * MathF.Tau);
        Assert.True(slowest < agent.TurnSpeed + 0.5f && fastest > agent.Speed - 0.5f, $"speeds {slowest}..{fastest}");
    }

    [Fact]
    public void A_car_queues_behind_a_held_car_until_every_marker_in_front_has_left()
    {
        VehicleAI front = null!;
        var (w, back) = Driving(t =>
        {
            var route = TrafficWorld.Route([.. Enumerable.Range(0, 20).Select(i => new Vector3(0, 0, -40f - 15f * (i + 1)))]);
            front = TrafficWorld.Sedan.Copy(new Vector3(0, 0, -40f), Quaternion.Identity, null).Get<VehicleAI>()!;
            front.wayPoint = route;
        }, startZ: -5f);
        // Switched off as well as stopped, so that the front car's own logic cannot set it moving
        // again.
        front.Enabled = false;
        front.Stop();
        w.Host.StepSeconds(8f);
        Assert.True(back.CollidedWithOtherVehicle, $"back at {back.Owner.Position}, front at {front.Owner.Position}");
        float gap = Vector3.Distance(back.Owner.Position, front.Owner.Position);
        // Centre to centre: more than a car's length, so they do not touch, and no further than
        // the sensor reaches plus half a metre.
        Assert.InRange(gap, 4.6f, 4.5f + CarBehaviours.SensorLength + 0.5f);

        // A second marker inside the sensor keeps the car held after the first leaves (it would drive into it),
        // and its leaving lets the car go.
        var extra = SceneObject.Create("Marker");
        extra.Tag = "AIBackCollider";
        extra.Position = back.Owner.Position + back.Owner.Forward * 3.4f + Vector3.UnitY * 0.6f;
        var box = extra.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        extra.Add<PhysicsBody>().IsKinematic = true;
        w.Host.Step(3);
        // The front car takes its rear marker out of the sensor while the extra one stays. A car
        // that let go at the first marker to leave would fail the next check.
        front.Owner.Position += new Vector3(0, 0, -30f);
        w.Host.Step(3);
        Assert.True(back.CollidedWithOtherVehicle, "the car drove on into the marker still in front of it");
        extra.Position += new Vector3(0, 0, -30f);
        w.Host.Step(3);
        Assert.False(back.CollidedWithOtherVehicle);
        Assert.True(back.startMoving);
    }

    /// <summary>
    /// The first kick alone would end at 3 s. The second comes at 2 s and moves the end to 5 s:
    /// still thrown at 4.5 s, back on its agent at 5.1 s.
    /// </summary>
    [Fact]
    public void A_second_kick_extends_the_throw()
    {
        var (w, car) = Driving();
        car.GetKickRopeHit(3f);
        w.Host.StepSeconds(2f);
        car.GetKickRopeHit(3f);
        w.Host.StepSeconds(2.5f);
        Assert.True(car.gotHit);
        w.Host.StepSeconds(0.6f);
        Assert.False(car.gotHit);
        Assert.True(car.navAgent!.Enabled);
    }
}

/// <summary>
/// Tests what police cars do once the hero is wanted: who joins the chase, how the officers get
/// out, and how the siren is set up.
/// </summary>
public class PoliceCarTests
{
    private static (TrafficWorld World, List<VehicleAI> Cars) Police(int count, int level)
    {
        var cars = new List<VehicleAI>();
        var w = new TrafficWorld(t =>
        {
            t.Spawner.Enabled = false;
            // A pavement path beside the road for the officers who get out.
            var walkers = SceneObject.Create("HumanTrafficSystem").Add<HumanTrafficSystem>();
            var path = SceneObject.Create("Pavement");
            path.Position = new Vector3(12, 0, 0);
            path.Add<EditorPath>();
            for (int i = 0; i < 8; i++) SceneObject.Create($"Waypoint {i}", path).Position = new Vector3(12, 0, 20 - i * 10);
            walkers.humanWayPointsParents = [path];
            // The system lends its path to the officers but sends out no walkers of its own, so
            // the walkers found later are the officers.
            walkers.Enabled = false;
            t.Manager.humanTrafficSystem = walkers;
            for (int i = 0; i < count; i++)
            {
                var route = TrafficWorld.Route(new Vector3(i * 8f, 0, -60), new Vector3(i * 8f, 0, -80));
                var car = TrafficWorld.Police.Copy(new Vector3(i * 8f, 0, -60), Quaternion.Identity, null).Get<VehicleAI>()!;
                car.wayPoint = route;
                cars.Add(car);
            }
        });
        // The cars get half a second in the scene before the alert, and two frames after it to
        // join the chase.
        w.Host.StepSeconds(0.5f);
        w.Manager.AlertPolice(level);
        w.Host.Step(2);
        return (w, cars);
    }

    /// <summary>
    /// Each case has more cars than the level allows, so there is a spare car to take the destroyed
    /// chaser's place. However many chase, one siren plays.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 4, 4)]
    public void Police_cars_join_up_to_the_wanted_level_and_one_siren_plays(int cars, int level, int joined)
    {
        var (w, police) = Police(cars, level);
        Assert.Equal(joined, w.Manager.numOfChasingVehicles);
        Assert.Equal(joined, w.Manager.policeVehiclesChasingPlayer.Count);
        Assert.Equal(joined, police.Count(c => c.chaseTarget));
        Assert.Equal(1, police.Count(c => c.Owner.Get<UsableVehicle>()!.playPoliceSiren));
        Assert.True(w.Manager.policeSirenPlaying);

        // A destroyed chaser frees its place for a car that has not joined yet.
        if (cars > joined)
        {
            police.First(c => c.chaseTarget).Owner.DestroyNow();
            w.Host.Step(2);
            Assert.Equal(joined, police.Count(c => c.Owner.Exists() && c.chaseTarget));
        }
    }

    [Fact]
    public void A_chasing_car_stops_near_the_hero_and_lets_its_officers_out_after_two_seconds()
    {
        var (w, police) = Police(1, 1);
        var car = police[0];
        var usable = car.Owner.Get<UsableVehicle>()!;
        Assert.NotNull(usable.CharInsideVehicle);
        Assert.NotNull(usable.SecondCharInsideVehicle);
        var driver = usable.CharInsideVehicle!;
        // Runs until the car's AI switches itself off, which it does on stopping near the hero, or
        // for 20 seconds at most.
        for (int f = 0; f < 60 * 20 && car.Enabled; f++) w.Host.Step(1);
        Assert.True(Vector3.Distance(car.Owner.Position, w.Player.Position) < 12f);
        Assert.False(car.Enabled);
        Assert.True(usable.hasStoppedNearPlayer);
        Assert.Empty(w.Manager.policeVehiclesChasingPlayer);
        // The seated figures leave the car first and play their exit animations, one of them
        // mirrored; the walking officers replace them later.
        Assert.Null(driver.Parent);
        Assert.True(driver.Get<Animator>()!.GetBool("ExitNow"));
        Assert.True(usable.SecondCharInsideVehicle!.Get<Animator>()!.GetBool("ExitNowMirrior"));

        // Once out, both become officers on foot who go for the hero.
        w.Host.StepSeconds(2.5f);
        // The seated driver is destroyed and an officer on foot takes over, so `driver` must not
        // be used from here on.
        Assert.False(driver.Exists());
        var officers = new List<CivillianWalk>();
        w.Host.Engine.Scenes.Active.FindAll(officers);
        Assert.Equal(2, officers.Count);
        Assert.All(officers, o => Assert.True(o.isPoliceCharacter && o.attackOnPlayer && !o.isWanderingCop));
        Assert.True(usable.AiSpawned);
        // The order in which the scene search returns the officers need not match the car's two
        // fields, so both sides are sorted by name.
        Assert.Equal(officers.Select(o => o.Owner).OrderBy(o => o.Name), new[] { usable.spawnedArmedCop1!, usable.spawnedArmedCop2! }.OrderBy(o => o.Name));
        Assert.Same(officers[1].Owner, officers[0].myOtherPoliceMate);
    }

    [Fact]
    public void The_siren_is_a_looping_far_reaching_3d_source()
    {
        var (_, police) = Police(1, 1);
        var siren = police[0].Owner.Get<UsableVehicle>()!.PoliceSirenAS!;
        Assert.Equal((500f, 100f, 1f, 0.5f, 0f, 0f), (siren.maxDistance, siren.minDistance, siren.spatialBlend, siren.volume, siren.dopplerLevel, siren.spread));
        Assert.Equal(Skyline.Platform.Audio.AudioRolloffMode.Linear, siren.rolloffMode);
        Assert.True(siren.loop);
        // Without a clip there is nothing to play, and the check passes.
        Assert.True(siren.isPlaying || siren.clip is null);
    }
}

public class VehicleDamageTests
{
    private static (TrafficWorld World, UsableVehicle Car) Parked()
    {
        UsableVehicle car = null!;
        var w = new TrafficWorld(t =>
        {
            t.Spawner.Enabled = false;
            car = TrafficWorld.Sedan.Copy(new Vector3(0, 0, -20), Quaternion.Identity, null).Get<UsableVehicle>()!;
            // The health bar starts full, so a bar that has not moved can be told from one that
            // has.
            t.Manager.carHelathImg = SceneObject.Create("Bar").Add<Skyline.Platform.UI.UIImage>();
            t.Manager.carHelathImg.fillAmount = 1f;
        });
        w.Host.StepSeconds(0.3f);
        return (w, car);
    }

    /// <summary>
    /// The first letters of the effects under `explosionParent`, in child order, so smoke, fire and
    /// explosion read "SFE".
    /// </summary>
    private static string Effects(UsableVehicle car) =>
        string.Concat(car.explosionParent!.Children.Select(c => c.Name[0]));

    /// <summary>
    /// With hits of 5, smoke is there after 30 damage, fire after 50 and the explosion at 100, when
    /// health is 0. A hit of 100 takes all the health at once but still brings one stage, so three
    /// hits are needed.
    /// </summary>
    [Theory]
    [InlineData(5f, 6, 10, 20)]
    [InlineData(100f, 1, 2, 3)]
    public void Hits_bring_smoke_then_fire_then_the_explosion(float damage, int smokeAt, int fireAt, int explodeAt)
    {
        var (w, car) = Parked();
        var seen = new List<string>();
        for (int hit = 1; hit <= explodeAt; hit++)
        {
            car.GetHit(damage);
            if (hit == smokeAt) Assert.Equal("S", Effects(car));
            if (hit == fireAt) Assert.Equal("SF", Effects(car));
        }
        Assert.Equal("SFE", Effects(car));
        Assert.False(car.Enabled);
        Assert.Equal(0f, car.vehicleHealth);
        // A further hit on the wreck adds no second explosion.
        car.GetHit(damage);
        Assert.Equal("SFE", Effects(car));
        // Burnt black, wheels gone, the driver removed at once and the wreck after 5 s.
        Assert.All(car.Owner.GetAllInChildren<MeshRenderer>(), r => Assert.All(r.Materials, m => Assert.Equal(new Color(0, 0, 0, 1), m.Color)));
        Assert.All(car.Owner.Get<VehicleAI>()!.frontWheels, wheel => Assert.False(wheel.ActiveSelf));
        w.Host.StepSeconds(4.8f);
        Assert.True(car.Owner.Exists());
        w.Host.StepSeconds(0.4f);
        Assert.False(car.Owner.Exists());
        // Another car keeps its paint.
        Assert.NotEqual(new Color(0, 0, 0, 1), TrafficWorld.Sedan.Get<CarRig>()!.paint!.Color);
    }

    /// <summary>
    /// The first 30 points of damage do not move the bar. After the second 30, with the hero
    /// driving, it shows the car's whole health, 100 - 60 = 40, including what was lost before he
    /// got in.
    /// </summary>
    [Fact]
    public void Only_the_car_the_hero_drives_moves_the_car_health_bar()
    {
        var (_, car) = Parked();
        car.GetHit(30f);
        Assert.Equal(1f, GamePlayManager.instance!.carHelathImg!.fillAmount);
        car.isMainCharacterDriving = true;
        car.GetHit(30f);
        Assert.Equal(0.4f, GamePlayManager.instance.carHelathImg.fillAmount, 3);
    }

    /// <summary>
    /// The two limits differ at exactly 2 m/s: the hero's car must be faster than that, while for
    /// traffic 2 is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 2.1f, true)]
    [InlineData(true, 2f, false)]
    [InlineData(false, 2f, true)]
    [InlineData(false, 1.9f, false)]
    public void A_moving_car_knocks_a_walker_over_the_heros_above_2_m_per_s_traffic_from_2(bool herosCar, float speed, bool knocked)
    {
        var (w, car) = Parked();
        car.isMainCharacterDriving = herosCar;
        // The hero's own car has no run-over trigger: its front sweep does the knocking.
        car.Owner.Find("CivilianHitTrigger")!.SetActive(!herosCar);
        // Neither the AI nor the agent may drive the car, or they could change the velocity that
        // the test sets.
        car.Owner.Get<VehicleAI>()!.Enabled = false;
        car.Owner.Get<NavAgent>()!.Enabled = false;
        var walker = SceneObject.Create("Walker");
        var capsule = walker.Add<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var hit = walker.Add<CivilianGetHitRagdollBehaviour>();
        // Ahead of the bumper, out of the car's trigger, then stepped into the front sweep and the trigger.
        walker.Position = car.Owner.Position + car.Owner.Forward * 6f;
        w.Host.Step(2);
        car.rb!.Velocity = car.Owner.Forward * speed;
        // 0.6 m in front of the point where the front sweep starts, with the feet on the ground;
        // the walker was out of reach during the two frames before.
        walker.Position = car.sphereCastPosPropHit!.Position with { Y = 0f } + car.Owner.Forward * 0.6f;
        w.Host.Step(2);
        Assert.Equal(knocked, hit.agentHasFallen);
    }
}
