/*
 * Checks when and where the pedestrian spawner makes walkers, and that its counters stay true as
 * they come and go. A test builds a PeopleWorld, whose callback creates paths and the spawner and
 * sets limits and delays before the first frame runs; that is why the locals start as null! and
 * are filled inside the lambda. Some tests then call the spawner's query methods directly, while
 * others step the host and compare live walkers with the counters. The player stands at the origin
 * with the camera above him facing -Z, so a waypoint at negative Z is in front.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public sealed class HumanTrafficSystemTests
{
    private static readonly Vector3 North = -Vector3.UnitZ;

    /// <summary>
    /// Both limits are exclusive. At 30 m the camera, 2 m up, is about 30.07 m from the waypoint,
    /// so a straight-line distance taken from the camera would wrongly accept that row. The -50 row
    /// lies within the distance band, so only the facing test can reject it.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(30.05f, true)]
    [InlineData(99.95f, true)]
    [InlineData(100f, false)]
    [InlineData(-50f, false)]
    public void Walkers_appear_only_between_30_and_100_metres_and_in_front_of_the_camera(float north, bool candidate)
    {
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w => spawner = w.AddSpawner(PeopleWorld.Path("P", Vector3.Zero, new Vector3(0, 0, -north))));
        spawner.getNearestWaypoints();
        Assert.Equal(candidate, spawner.nearestSpawnPoints.Count == 1);
    }

    [Fact]
    public void Candidates_come_from_the_four_nearest_paths_below_their_quota()
    {
        var paths = new EditorPath[7];
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            // The waypoints all stand about 50 m ahead, inside the band, so only root distance and
            // quota decide which paths are taken.
            for (int i = 0; i < paths.Length; i++)
                paths[i] = PeopleWorld.Path($"P{i}", new Vector3(10 + i, 0, 0), new Vector3(i, 0, -50));
            // Two roots at the same distance are taken together.
            paths[4].Owner.Position = paths[3].Owner.Position with { X = -paths[3].Owner.Position.X };
            spawner = w.AddSpawner(paths);
        });
        spawner.totalCiviliansAllowedOnSingleWaypointParent = 2;
        // Path 1 is second nearest but exactly at the quota of 2, which already shuts it out.
        paths[1].civiliansSpawnedOnThisWaypoint = 2;

        spawner.getNearestWaypoints();

        // Root distances are 10, 11, 12, 13, 13, 15 and 16 m. Without the full path 1, the four
        // nearest are 10, 12, 13 and 13, and the two at 13 keep their listed order.
        Assert.Equal([paths[0].Owner, paths[2].Owner, paths[3].Owner, paths[4].Owner], spawner.nearestWaypointParents);
        Assert.Equal(4, spawner.nearestSpawnPoints.Count);

        // Filling path 3 lets path 5, at 15 m, move up. The second call has to rebuild the list,
        // since leftovers from the first would break the comparison.
        paths[3].civiliansSpawnedOnThisWaypoint = 2;
        spawner.getNearestWaypoints();
        Assert.Equal([paths[0].Owner, paths[2].Owner, paths[4].Owner, paths[5].Owner], spawner.nearestWaypointParents);
    }

    [Fact]
    public void A_failed_attempt_is_retried_after_the_drawn_delay_less_the_first_plus_two_seconds()
    {
        HumanTrafficSystem spawner = null!;
        EditorPath path = null!;
        var world = new PeopleWorld(w =>
        {
            // At Z = 150 the waypoint is both behind the camera and beyond 100 m, so the first
            // attempt finds no candidate.
            path = PeopleWorld.Path("P", Vector3.Zero, new Vector3(0, 0, 150));
            spawner = w.AddSpawner(path);
            spawner.timeIntervalsToSpawn = [3f];
            // Far from the last spawn's index, so the candidate is used as it is.
            spawner.lastSpawnedWayPoint = 50;
        });
        world.Host.Step(1);
        Assert.Equal(0, spawner.civiliansSpawned);
        // The failed attempt leaves the timer at 1 rather than 0, so the 3 s delay is reached 2 s
        // later. The steps of 1.9 s and then 0.2 s fall on either side of that moment.
        Assert.Equal(1f, spawner.timeConsumed, 3);

        path.Owner.GetChild(0).Position = new Vector3(0, 0, -50);
        world.Host.StepSeconds(1.9f);
        Assert.Equal(0, spawner.civiliansSpawned);
        world.Host.StepSeconds(0.2f);
        Assert.Equal(1, spawner.civiliansSpawned);
        Assert.Single(world.Walkers());
        Assert.Equal(1, path.civiliansSpawnedOnThisWaypoint);
    }

    [Fact]
    public void A_full_population_holds_the_timer_where_it_stopped()
    {
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            spawner = w.AddSpawner(PeopleWorld.Path("P", Vector3.Zero, new Vector3(0, 0, 150)));
            // The two runs of 4 s and 5 s add up to 9 s, less than this delay, so a timer that
            // wrongly kept running would show as a larger value and not be hidden by a restart.
            spawner.timeIntervalsToSpawn = [10f];
            spawner.timeConsumed = 0f;
            spawner.maxCiviliansToSpawn = 1;
        });
        world.Host.StepSeconds(4f);
        float before = spawner.timeConsumed;
        // The counter is set by hand and no walker exists, so the hold depends on civiliansSpawned
        // reaching the maximum, not on a search of the scene.
        spawner.civiliansSpawned = 1;
        world.Host.StepSeconds(5f);
        Assert.Equal(before, spawner.timeConsumed);
        spawner.civiliansSpawned = 0;
        world.Host.Step(1);
        Assert.True(spawner.timeConsumed > before);
    }

    /// <summary>
    /// 3072 MB still counts as small and 3073 does not. Small devices have the configured 24 and 3
    /// replaced by 4 and 2; the larger one keeps them.
    /// </summary>
    [Theory]
    [InlineData(3072, 4, 2)]
    [InlineData(3073, 24, 3)]
    [InlineData(1024, 4, 2)]
    public void Small_devices_get_the_small_population(int memoryMb, int max, int perPath)
    {
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            spawner = w.AddSpawner();
            spawner.maxCiviliansToSpawn = 24;
            spawner.totalCiviliansAllowedOnSingleWaypointParent = 3;
        }, memoryMb);
        world.Host.Step(1);
        Assert.Equal(max, spawner.maxCiviliansToSpawn);
        Assert.Equal(perPath, spawner.totalCiviliansAllowedOnSingleWaypointParent);
    }

    /// <summary>
    /// A candidate at most ten indices from the last spawn is shifted: with last 0, index 11 stays
    /// but 10 becomes 20. The shift goes forward if the path is long enough, otherwise back: on 30
    /// waypoints 25 would become 35, so it turns into 15. On 12 waypoints, 5 can reach neither 15
    /// nor -5, and -1 in the row stands for no place.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 15, 15, false)]
    [InlineData(30, 0, 11, 11, false)]
    [InlineData(30, 0, 10, 20, true)]
    [InlineData(30, 5, 15, 25, true)]
    [InlineData(30, 27, 25, 15, true)]
    // A shift that lands outside the band or behind the camera makes no walker.
    [InlineData(30, 0, 10, 20, false)]
    [InlineData(30, 5, 15, 25, false)]
    [InlineData(30, 25, 25, 15, false)]
    [InlineData(30, 25, 15, 25, false)]
    // Too short a path for the shift either way makes none either.
    [InlineData(12, 5, 5, -1, false)]
    public void A_spawn_near_the_last_one_moves_ten_waypoints_along_its_path(int count, int last, int candidate, int expected, bool shiftedInBand)
    {
        HumanTrafficSystem spawner = null!;
        EditorPath path = null!;
        var world = new PeopleWorld(w =>
        {
            // The candidate, and the shifted place when the row says so, lie in the band; the others stand beside
            // the camera, out of it. Whichever of two in-band places is drawn, the rule puts the walker on the same one.
            var points = new Vector3[count];
            // Waypoints beside the camera with an index above 10 are more than 30 m away, so
            // distance alone would admit them; their Z of 0 is what keeps them from being in
            // front.
            for (int i = 0; i < count; i++)
                points[i] = i == candidate ? new Vector3(0, 0, -50)
                    : i == expected && shiftedInBand ? new Vector3(0, 0, -60)
                    : new Vector3(20 + i, 0, 0);
            path = PeopleWorld.Path("P", Vector3.Zero, points);
            spawner = w.AddSpawner(path);
            spawner.lastSpawnedWayPoint = last;
        });
        world.Host.Step(1);

        var walkers = world.Walkers();
        // A rejected shift must leave the counters and lastSpawnedWayPoint untouched. Rows where
        // expected equals candidate need no shift, so they go on to the success checks even though
        // shiftedInBand is false.
        if (expected != candidate && !shiftedInBand)
        {
            Assert.Empty(walkers);
            Assert.Equal(0, spawner.civiliansSpawned);
            Assert.Equal(0, path.civiliansSpawnedOnThisWaypoint);
            Assert.Equal(last, spawner.lastSpawnedWayPoint);
            return;
        }
        var walker = Assert.Single(walkers);
        Assert.Equal(expected, spawner.lastSpawnedWayPoint);
        Assert.Same(path.Owner, walker.walkingWaypoint);
        Assert.Equal(expected, walker.currWaypointID);
        Assert.Equal(path.Owner.GetChild(expected).Position.X, walker.Owner.Position.X, 2);
        Assert.Equal(path.Owner.GetChild(expected).Position.Z, walker.Owner.Position.Z, 2);
        Assert.Equal(1, spawner.civiliansSpawned);
        Assert.Equal(1, path.civiliansSpawnedOnThisWaypoint);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void No_walker_appears_nearer_than_30_metres_or_behind_the_camera(int seed)
    {
        var paths = new EditorPath[5];
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            // Long north-south pavements past the player: a waypoint moved ten places along one of them is often
            // near him or behind him.
            for (int i = 0; i < paths.Length; i++)
                paths[i] = PeopleWorld.Line($"P{i}", new Vector3(-20 + 10 * i, 0, 60), North, 60, 3f);
            spawner = w.AddSpawner(paths);
            spawner.maxCiviliansToSpawn = 12;
            spawner.timeIntervalsToSpawn = [0.5f, 1f];
        }, seed: seed);
        var seen = new HashSet<CivillianWalk>();
        int spawned = 0;
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            // The player turns round now and then, so the band sweeps over every part of the paths.
            if (frame % (60 * 20) == 0) world.Camera.Owner.EulerAngles = new Vector3(0, frame / (60 * 20) % 2 * 180, 0);
            // Single frames matter here: a walker is measured on the frame it is first seen,
            // before it can walk out of the band or the camera can turn.
            world.Host.Step(1);
            foreach (var walker in world.Walkers())
            {
                if (!seen.Add(walker)) continue;
                spawned++;
                var at = walker.Owner.Position;
                float d = Vector3.Distance(at, world.Player.Position);
                Assert.True(d > HumanTrafficSystem.SpawnNear && d < HumanTrafficSystem.SpawnFar, $"a walker appeared {d} m away");
                Assert.True(world.Camera.WorldToViewport(at).Z > 0f, $"a walker appeared behind the camera at {at}");
            }
        }
        // Guards against passing with hardly any spawns. The cap is 12, so more than 20 also means
        // that earlier walkers left and were replaced.
        Assert.True(spawned > 20, $"only {spawned} walkers appeared");
    }

    [Fact]
    public void A_driver_joins_the_nearest_waypoint_of_the_nearest_path_root()
    {
        HumanTrafficSystem spawner = null!;
        EditorPath near = null!, far = null!;
        var world = new PeopleWorld(w =>
        {
            // Waypoint 1 is 20 m from the driver and waypoint 2 about 20.006 m, so the choice is a
            // close one. The far path owns a waypoint only 1 m away, yet loses because its root is
            // at 30 m against 5 m; it is also listed first, so list order cannot give the right
            // answer.
            near = PeopleWorld.Path("Near", new Vector3(5, 0, 0), new Vector3(40, 0, 0), new Vector3(20, 0, 0), new Vector3(20, 0, 0.5f));
            far = PeopleWorld.Path("Far", new Vector3(30, 0, 0), new Vector3(1, 0, 0));
            spawner = w.AddSpawner(far, near);
        });
        var driver = SceneObject.Create("Driver");
        Assert.Same(near.Owner.GetChild(1), spawner.getNearestSpawnPointToDriverCivilian(driver));

        // A nearest root without waypoints gives null, and so does an empty list of roots.
        spawner.humanWayPointsParents = [PeopleWorld.Path("Empty", Vector3.Zero).Owner];
        Assert.Null(spawner.getNearestSpawnPointToDriverCivilian(driver));
        spawner.humanWayPointsParents = [];
        Assert.Null(spawner.getNearestSpawnPointToDriverCivilian(driver));
    }

    [Fact]
    public void The_counters_match_the_walkers_alive_while_others_come_and_go()
    {
        var paths = new EditorPath[6];
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            for (int i = 0; i < paths.Length; i++)
                paths[i] = PeopleWorld.Line($"P{i}", new Vector3(-60 + 24 * i, 0, -35), North, 30, 3f);
            spawner = w.AddSpawner(paths);
            spawner.maxCiviliansToSpawn = 8;
            spawner.totalCiviliansAllowedOnSingleWaypointParent = 2;
            spawner.timeIntervalsToSpawn = [0.3f, 0.6f];
        });
        var random = new Random(5);
        var hand = new List<CivillianWalk>();
        int peak = 0;
        for (int second = 0; second < 90; second++)
        {
            // Now and then a driver steps out onto a path, or a walker is taken away by something else.
            switch (random.Next(6))
            {
                case 0:
                    // Place raises the path's counter but not the spawner's, so a hand-placed
                    // walker must lower only the former when it goes.
                    hand.Add(PeopleWorld.Place(paths[random.Next(paths.Length)], random.Next(16)));
                    break;
                case 1:
                    var all = world.Walkers();
                    if (all.Count > 0) all[random.Next(all.Count)].DestroyCivlian(random.Next(2) * 0.5f);
                    break;
                case 2:
                    var some = world.Walkers();
                    // Destroying the object directly bypasses DestroyCivlian, and the counters
                    // must still come down.
                    if (some.Count > 0) some[random.Next(some.Count)].Owner.Destroy();
                    break;
            }
            // The player wanders off and back, so walkers are removed for distance too.
            world.Player.Position = new Vector3(0, 0, second % 40 < 20 ? 0 : 260);
            world.Host.StepSeconds(1f);

            var alive = world.Walkers();
            // The spawner's counter covers only walkers it made itself, while the path counters
            // below include the hand-placed ones too.
            int mine = alive.Count(w => w.spawnedBySpawner == spawner);
            Assert.Equal(mine, spawner.civiliansSpawned);
            Assert.True(spawner.civiliansSpawned <= spawner.maxCiviliansToSpawn);
            peak = Math.Max(peak, spawner.civiliansSpawned);
            foreach (var path in paths)
                Assert.Equal(alive.Count(w => w.walkingWaypoint == path.Owner), path.civiliansSpawnedOnThisWaypoint);
        }
        // Shows that the cap was really reached, so the upper-bound check in the loop was put to
        // the test.
        Assert.Equal(spawner.maxCiviliansToSpawn, peak);
        Assert.NotEmpty(hand);
    }

    [Fact]
    public void A_walker_removed_in_a_scene_without_a_spawner_touches_only_its_path()
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            path = PeopleWorld.Line("P", new Vector3(0, 0, -5), North, 4, 5f);
            // Place has already set the path's counter to 1, so the final 0 proves that removal
            // lowered it. No spawner is added, and the error count shows that its absence raised
            // nothing.
            walker = PeopleWorld.Place(path, 0);
        });
        world.Host.Step(2);
        walker.DestroyCivlian(0f);
        world.Host.Step(2);
        Assert.False(walker.Owner.Exists());
        Assert.Equal(0, path.civiliansSpawnedOnThisWaypoint);
        Assert.Equal(0, world.Host.Engine.ErrorCount);
    }
}
