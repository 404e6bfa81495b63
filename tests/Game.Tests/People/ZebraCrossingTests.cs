/*
 * Runs walkers past a zebra crossing and checks how they are handed from path to path:
 * ZebraCrossingForCivillian takes a CivillianWalk off the near path onto the zebra path, and from
 * its end the walker joins the far path at connectingWayPoint. Along the way
 * civiliansSpawnedOnThisWaypoint on each EditorPath has to follow the walker, since the crossing's
 * quota is read from it. Build makes a street with one walker for the first two tests. The other
 * two build worlds of their own, one to time the random choice and one to keep several spawned
 * walkers busy.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

/// A road running east-west between z = -2 and z = -10: the near pavement path runs along z = 0, the far one along
/// z = -12, and the crossing walks north from the near kerb to the far one.
public sealed class ZebraCrossingTests
{
    private sealed class Street
    {
        /// <summary>
        /// These start null and are filled by the callback that Build passes to PeopleWorld, so get
        /// a Street from Build and not from its constructor.
        /// </summary>
        public EditorPath near = null!, far = null!, zebra = null!;
        public ZebraCrossingForCivillian crossing = null!;
        public CivillianWalk walker = null!;
        public PeopleWorld world = null!;
    }

    /// <summary>
    /// zebraLoad presets the zebra path's count without placing anyone on it, which makes the
    /// crossing look occupied.
    /// </summary>
    private static Street Build(int zebraLoad = 0)
    {
        var s = new Street();
        s.world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(-30, 0, 30);
            // Five points 6 m apart run from x = -12 to x = 12, so the walker placed at point 0
            // starts 12 m west of the crossing. The far path starts at x = 0, right opposite it.
            s.near = PeopleWorld.Line("Near", new Vector3(-12, 0, 0), Vector3.UnitX, 5, 6f);
            s.near.moveReverseAtEnd = true;
            s.far = PeopleWorld.Line("Far", new Vector3(0, 0, -12), Vector3.UnitX, 5, 6f);
            var look = SceneObject.Create("Crossing");
            look.Position = new Vector3(0, 0, -6);
            // The points run from the near kerb at z = -1 to the far one at z = -11, in walking
            // order; the first test expects the walker to stop by the last.
            s.zebra = PeopleWorld.Path("Zebra walk", new Vector3(0, 0, -1), new Vector3(0, 0, -1), new Vector3(0, 0, -6), new Vector3(0, 0, -11));
            s.zebra.Owner.SetParent(look);
            s.zebra.stopAtEndForZebra = true;
            s.zebra.civiliansSpawnedOnThisWaypoint = zebraLoad;
            s.crossing = look.Add<ZebraCrossingForCivillian>();
            s.crossing.TimeIntervalToCheckCivlian = 1f;
            // The crossing's object stands 6 m from either pavement path, so a 9.5 m radius covers
            // about 7.4 m of each path on both sides of x = 0 (the root of 9.5² - 6²). The
            // walker's start at x = -12 lies outside it.
            s.crossing.radiusToCheckCivlians = 9.5f;
            s.crossing.zebraWaypoints = s.zebra.Owner;
            s.crossing.connectingWayPoint = s.far.Owner.GetChild(0);
            s.walker = PeopleWorld.Place(s.near, 0);
        });
        return s;
    }

    [Fact]
    public void A_walker_crosses_once_waits_at_the_far_kerb_and_carries_on_along_the_far_path()
    {
        var s = Build();
        var w = s.walker;
        // StepUntil gives up after the frame limit, here half a minute at 60 frames a second, and
        // then returns false, which fails the assert.
        Assert.True(s.world.Host.StepUntil(() => w.civilianIsOnZebraCrossing, 60 * 30));
        Assert.Same(s.zebra.Owner, w.walkingWaypoint);
        // The handover has to move the count together with the walker: one off the near path, one
        // onto the zebra path.
        Assert.Equal(0, s.near.civiliansSpawnedOnThisWaypoint);
        Assert.Equal(1, s.zebra.civiliansSpawnedOnThisWaypoint);

        Assert.True(s.world.Host.StepUntil(() => w.civilianFinishedZebraCrossing, 60 * 30));
        // Between finishing the zebra and joining the far path the walker stands idle; the idle
        // flag must be cleared again once he walks on.
        Assert.True(w.animator!.GetBool("PlayIdle"));
        // Height is dropped from the comparison, and 1.5 m allows for stopping short of the exact
        // point.
        Assert.True(Vector3.Distance(w.Owner.Position with { Y = 0 }, new Vector3(0, 0, -11)) < 1.5f);

        Assert.True(s.world.Host.StepUntil(() => w.walkingWaypoint == s.far.Owner, 60 * 30));
        // The far path also lies within the crossing's radius, so without clearing this flag the
        // walker could be taken straight back onto the zebra.
        Assert.False(w.shouldCheckForZebraCrossing);
        Assert.False(w.civilianFinishedZebraCrossing);
        Assert.False(w.animator.GetBool("PlayIdle"));
        // He joins at point 0, opposite the crossing, and may already be heading for point 1 when
        // the condition is polled.
        Assert.InRange(w.currWaypointID, 0, 1);
        Assert.Equal(0, s.zebra.civiliansSpawnedOnThisWaypoint);
        Assert.Equal(1, s.far.civiliansSpawnedOnThisWaypoint);

        // It walks the far path to its end and back past the crossing, which never takes it again.
        for (int second = 0; second < 60; second++)
        {
            s.world.Host.StepSeconds(1f);
            Assert.Same(s.far.Owner, w.walkingWaypoint);
        }
    }

    [Fact]
    public void A_crossing_at_its_quota_takes_no_further_walker()
    {
        // One walker already counted on the zebra fills the quota. The count must still be 1 at
        // the end, so a refused walker leaves it untouched.
        var s = Build(zebraLoad: 1);
        s.world.Host.StepSeconds(40f);
        Assert.False(s.walker.civilianIsOnZebraCrossing);
        Assert.Same(s.near.Owner, s.walker.walkingWaypoint);
        Assert.Equal(1, s.zebra.civiliansSpawnedOnThisWaypoint);
    }

    [Fact]
    public void A_walker_in_the_look_area_is_taken_after_about_three_seconds_on_average()
    {
        double total = 0;
        const int runs = 30;
        // Being taken is a matter of chance, so one run proves little; thirty fixed seeds, 100 to
        // 129, are averaged and the mean is held to a wide range.
        for (int seed = 0; seed < runs; seed++)
        {
            CivillianWalk walker = null!;
            ZebraCrossingForCivillian crossing = null!;
            var world = new PeopleWorld(w =>
            {
                // A path with a single spot, 2 m from the crossing's object and so well inside the
                // 4 m radius, keeps the walker in the look area for the whole run.
                var near = PeopleWorld.Path("Spot", new Vector3(0, 0, -3), new Vector3(0, 0, -3));
                var zebra = PeopleWorld.Path("Zebra walk", new Vector3(0, 0, -4), new Vector3(0, 0, -4), new Vector3(0, 0, -9));
                zebra.stopAtEndForZebra = true;
                var look = SceneObject.Create("Crossing");
                look.Position = new Vector3(0, 0, -5);
                crossing = look.Add<ZebraCrossingForCivillian>();
                crossing.radiusToCheckCivlians = 4f;
                crossing.zebraWaypoints = zebra.Owner;
                // Only the time until he is taken is measured, so the exit may simply lead back to
                // the starting path.
                crossing.connectingWayPoint = near.Owner.GetChild(0);
                walker = PeopleWorld.Place(near, 0);
            }, seed: 100 + seed);
            // One frame runs before the clock is read, so the start-up of the scene is not counted
            // in the wait.
            world.Host.Step(1);
            double start = world.Host.Clock.GameTime;
            Assert.True(world.Host.StepUntil(() => walker.civilianIsOnZebraCrossing, 60 * 60));
            total += world.Host.Clock.GameTime - start;
        }
        Assert.InRange(total / runs, 1.8, 4.5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Busy_crossings_keep_every_path_count_equal_to_the_walkers_on_it(int seed)
    {
        EditorPath near = null!, far = null!, zebra = null!;
        var world = new PeopleWorld(w =>
        {
            // The player stands 50 m south of the street and the camera behind him; turning the camera away makes
            // every walker there leave for being out of view, often while a crossing is looking at him.
            w.Player.Position = new Vector3(0, 0, 50);
            w.Camera.Owner.Position = new Vector3(0, 2, 60);
            near = PeopleWorld.Line("Near", new Vector3(-12, 0, 0), Vector3.UnitX, 25, 1f);
            near.moveReverseAtEnd = true;
            far = PeopleWorld.Line("Far", new Vector3(-12, 0, -12), Vector3.UnitX, 25, 1f);
            far.moveReverseAtEnd = true;
            var look = SceneObject.Create("Crossing");
            look.Position = new Vector3(0, 0, -6);
            zebra = PeopleWorld.Path("Zebra walk", new Vector3(0, 0, -1), new Vector3(0, 0, -1), new Vector3(0, 0, -6), new Vector3(0, 0, -11));
            zebra.stopAtEndForZebra = true;
            var crossing = look.Add<ZebraCrossingForCivillian>();
            // With no pause between looks the crossing tries for walkers as often as it can, which
            // brings handovers and departures close together.
            crossing.TimeIntervalToCheckCivlian = 0f;
            crossing.radiusToCheckCivlians = 9.5f;
            crossing.zebraWaypoints = zebra.Owner;
            // Points lie 1 m apart from x = -12, so child 12 is at x = 0, straight across from the
            // zebra's end.
            crossing.connectingWayPoint = far.Owner.GetChild(12);
            // The distance below is changed on a copy, so the shared PeopleWorld.Man keeps its own
            // value for other tests.
            var template = PeopleWorld.Man.CopyAsTemplate();
            // The farthest path points are about 63 m from the player, so at 100 m no walker
            // leaves for distance and the turning camera is what sends them off.
            template.Get<CivillianWalk>()!.distanceToDestroyFromPlayer = 100f;
            var spawner = w.AddSpawner(near, far);
            spawner.civilians = [template];
            spawner.maxCiviliansToSpawn = 8;
            spawner.totalCiviliansAllowedOnSingleWaypointParent = 3;
            spawner.timeIntervalsToSpawn = [0.3f];
        }, seed: seed);

        int crossed = 0;
        for (int second = 0; second < 150; second++)
        {
            // A five-second cycle: three seconds at yaw 0, then two at 180 degrees.
            world.Camera.Owner.EulerAngles = new Vector3(0, second % 5 < 3 ? 0 : 180, 0);
            world.Host.StepSeconds(1f);
            // Leaving walkers are left out of the tally, so a path must give up its count as soon
            // as a walker starts to leave, not when he is gone.
            var staying = world.Walkers().Where(w => !w.IsLeaving).ToList();
            // Adds up one sample a second, so a walker seen on the zebra in two samples counts
            // twice; only whether the sum is above zero matters, to show the loop really exercised
            // the crossing.
            crossed += staying.Count(w => w.walkingWaypoint == zebra.Owner);
            foreach (var path in new[] { near, far, zebra })
                Assert.Equal(staying.Count(w => w.walkingWaypoint == path.Owner), path.civiliansSpawnedOnThisWaypoint);
        }
        Assert.True(crossed > 0, "no walker ever took the crossing");
    }
}
