/*
 * Checks the manager's side of a police chase: the row of stars, the cars it asks for, the list of
 * chasing cars, and where a police car is placed. World builds the scene, with five star images
 * unless told otherwise, and steps once before a test calls the manager. Tests of timed behaviour
 * step the host to moments just before and after a change is due. Two tests read the log through
 * the static Log.Sink, and must set it back to null so later tests do not write into their lists.
 */
using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Tests.People;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Reactions;

/// Counts the forced police cars the manager asks for.
public sealed class PoliceCarCounter : Behaviour
{
    /// <summary>
    /// Calls are counted and no car is made, so the chase stays without a car and the manager has
    /// reason to ask again.
    /// </summary>
    public int spawned;
    public void SpawnPoliceVehicle() => spawned++;
}

public class WantedLevelTests
{
    private static (PeopleWorld World, GamePlayManager Manager) World(bool stars = true)
    {
        var world = new PeopleWorld(w =>
        {
            if (!stars) return;
            var art = UiArt.Shared;
            w.Manager.activeStars = art.activeStars;
            w.Manager.deactiveStars = art.deactiveStars;
            w.Manager.policeStars = [.. Enumerable.Range(0, 5).Select(i => SceneObject.Create($"Star{i}").Add<UIImage>())];
        });
        world.Host.Step(1);
        return (world, world.Manager);
    }

    /// <summary>
    /// Gives one character per star, so level 3 reads as "***..".
    /// </summary>
    private static string Lit(GamePlayManager m) =>
        string.Concat(m.policeStars.Select(s => s.sprite == m.activeStars ? '*' : '.'));

    [Fact]
    public void Alerting_lights_the_level_and_blinks_the_newest_star_six_times_ending_lit()
    {
        var (world, m) = World();
        m.AlertPolice(3);
        Assert.True(m.policeIsChasingPlayer);
        Assert.Equal(3, m.levelsOfPoliceChasing);
        var seen = new List<string> { Lit(m) };
        // Sampling every 0.2 s catches each change of the blink: the star goes off and on three
        // times, six changes in all. The seventh sample shows that it then stays lit.
        for (int i = 0; i < 7; i++)
        {
            world.Host.StepSeconds(0.2f);
            seen.Add(Lit(m));
        }
        Assert.Equal(["***..", "**...", "***..", "**...", "***..", "**...", "***..", "***.."], seen);
    }

    [Fact]
    public void A_lower_alert_restarts_the_blink_on_its_own_star()
    {
        var (world, m) = World();
        m.AlertPolice(3);
        // At 0.3 s the blink of the third star is still running. If the new alert did not stop it,
        // that star would light up again in the later checks.
        world.Host.StepSeconds(0.3f);
        m.AlertPolice(1);
        Assert.Equal("*....", Lit(m));
        world.Host.StepSeconds(0.2f);
        Assert.Equal(".....", Lit(m));
        // This brings the time since the second alert to 1.4 s, past the roughly 1.2 s that six
        // changes take.
        world.Host.StepSeconds(1.2f);
        Assert.Equal("*....", Lit(m));
        Assert.Equal(1, m.levelsOfPoliceChasing);
    }

    /// <summary>
    /// The first row alone meets the conditions for a car. The others each change one: the
    /// tutorial, a car already chasing, or no spawner, which must not raise an error either.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, 2)]
    [InlineData(false, 1, true, 0)]
    [InlineData(true, 0, true, 0)]
    [InlineData(false, 0, false, 0)]
    public void A_chase_without_a_chasing_car_gets_one_every_five_seconds_outside_the_tutorial(bool tutorial, int chasing, bool withSpawner, int expected)
    {
        var (world, m) = World();
        var counter = SceneObject.Create("Spawner").Add<PoliceCarCounter>();
        if (withSpawner) m.vehicleSpawner = counter;
        m.isInstructionScene = tutorial;
        m.AlertPolice(2);
        m.numOfChasingVehicles = chasing;
        world.Host.StepSeconds(4.9f);
        Assert.Equal(0, counter.spawned);
        // The total is now 10.1 s, which takes in the marks at 5 s and 10 s and so gives two cars.
        world.Host.StepSeconds(5.2f);
        Assert.Equal(expected, counter.spawned);
        Assert.Equal(0, world.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_destroyed_chasing_car_no_longer_holds_a_place_in_the_chase()
    {
        var (world, m) = World();
        m.AlertPolice(1);
        var car = SceneObject.Create("Police car");
        m.policeVehiclesChasingPlayer.Add(car);
        // At level 1 a single listed car already fills the chase.
        Assert.False(m.CanPoliceVehicleJoinChase());
        car.Destroy();
        // The step lets the destruction take effect before the manager is asked again.
        world.Host.Step(1);
        Assert.True(m.CanPoliceVehicleJoinChase());
        Assert.Empty(m.policeVehiclesChasingPlayer);
    }

    [Fact]
    public void Leaving_the_player_alone_ends_the_chase_and_empties_the_list_of_live_and_dead_cars()
    {
        var (world, m) = World();
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            m.AlertPolice(3);
            var live = SceneObject.Create("Live car");
            var dead = SceneObject.Create("Dead car");
            m.policeVehiclesChasingPlayer.AddRange([live, dead]);
            m.numOfChasingVehicles = 2;
            m.numOfWanderingChasingCops = 1;
            // The dead car was put in the list first, so LeavePlayerAlone has to cope with an
            // entry whose object is gone.
            dead.Destroy();
            world.Host.Step(1);
            m.LeavePlayerAlone();
            Assert.False(m.policeIsChasingPlayer);
            Assert.Empty(m.policeVehiclesChasingPlayer);
            Assert.Equal((0, 0, 0), (m.levelsOfPoliceChasing, m.numOfChasingVehicles, m.numOfWanderingChasingCops));
            // Two cars were listed, but the line must appear exactly once.
            Assert.Single(lines, l => l.Contains("Go Away Should Be true ....... ***********"));
            Assert.True(live.Exists());
            // 1.5 s outlasts a full blink, so one left running would have lit its star again by
            // now.
            world.Host.StepSeconds(1.5f);
            Assert.Equal(".....", Lit(m));
        }
        finally { Log.Sink = null; }
    }

    /// <summary>
    /// Rows one to four each fall in one distance band. A point 20 m ahead fits none of them,
    /// because the nearest band wants it behind the camera, and 70 m is beyond the last band; both
    /// fall through to the random choice.
    /// </summary>
    [Theory]
    [InlineData(20f, true, "Dis is <25 and >15")]
    [InlineData(30f, true, "Dis is <35 and >25")]
    [InlineData(40f, false, "Dis is <45 and >35")]
    [InlineData(50f, false, "Dis is <55 and >45")]
    [InlineData(20f, false, "Randomly Spawned at the distance of ")]
    [InlineData(70f, true, "Randomly Spawned at the distance of ")]
    public void Police_car_is_placed_by_the_four_distance_passes(float distance, bool behind, string logLine)
    {
        var (world, m) = World(stars: false);
        // The camera looks north (-Z): behind it is +Z.
        var point = new Vector3(0, 0, behind ? distance : -distance);
        m.wayPoints = SceneObject.Create("Waypoints");
        var waypoint = SceneObject.Create("Waypoint", m.wayPoints);
        waypoint.Position = point;
        // A turned waypoint shows that the car takes its rotation, which an unturned one could
        // not.
        waypoint.Rotation = MathX.Euler(0, 90, 0);
        m.policeVehicleToSpawn = SceneObject.CreateTemplate("Police car");
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            var car = m.SpawnPoliceNearPlayer();
            Assert.NotNull(car);
            // With a single waypoint even the random choice must land here. The car appears 2 m
            // above the point.
            Assert.Equal(point + new Vector3(0, 2, 0), car.Position);
            Assert.True(MathX.Angle(car.Rotation, waypoint.Rotation) < 0.1f);
            Assert.Contains(lines, l => l.Contains(logLine));
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void The_first_pass_takes_a_waypoint_behind_the_camera_over_an_earlier_one_in_front()
    {
        var (_, m) = World(stars: false);
        m.wayPoints = SceneObject.Create("Waypoints");
        // Both points are 20 m away and this one comes first, so a search by distance alone would
        // return it.
        SceneObject.Create("Ahead", m.wayPoints).Position = new Vector3(0, 0, -20);
        SceneObject.Create("Behind", m.wayPoints).Position = new Vector3(0, 0, 20);
        m.policeVehicleToSpawn = SceneObject.CreateTemplate("Police car");
        var car = m.SpawnPoliceNearPlayer();
        Assert.Equal(20f, car!.Position.Z, 3);
    }
}
