/*
 * Checks how pedestrians answer a blow, a shot or a scare, and how those events move the player's
 * wanted level. Walkers builds a small world with a row of pedestrians, lets the test set them up
 * as they are placed, and returns them in placement order. A test then calls a reaction directly.
 * It checks straight away what the call itself must do, and steps the host first where the result
 * needs time. Outcome turns a walker's state fields into one word for comparison.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Game.Tests.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Reactions;

public class WalkerReactionTests
{
    /// <summary>
    /// The set callback runs on each walker as it is placed, ahead of the two steps, so the flags
    /// it writes are there when the walkers first update.
    /// </summary>
    private static (PeopleWorld World, List<CivillianWalk> Walkers) Walkers(int count, Action<CivillianWalk>? set = null)
    {
        var walkers = new List<CivillianWalk>();
        var world = new PeopleWorld(w =>
        {
            var path = PeopleWorld.Line("Path", new Vector3(0, 0, -20), -Vector3.UnitZ, 6, 9f);
            for (int i = 0; i < count; i++)
            {
                // The remainder keeps the index between 0 and 5, so 24 walkers use each index four
                // times.
                var walker = PeopleWorld.Place(path, i % 6);
                set?.Invoke(walker);
                walkers.Add(walker);
            }
        });
        world.Host.Step(2);
        return (world, walkers);
    }

    /// <summary>
    /// State 2 is split by makeRunningFalse and state 1 by attackOnPlayer. No row expects "state1",
    /// so a walker in state 1 that does not attack fails the test.
    /// </summary>
    private static string Outcome(CivillianWalk w) =>
        w.currentState == 2 ? (w.makeRunningFalse ? "flees" : "screams") : w.currentState == 1 ? (w.attackOnPlayer ? "fights" : "state1") : "calm";

    [Theory]
    [InlineData(false, false, false, "calm,screams")]
    [InlineData(true, false, false, "fights,flees")]
    [InlineData(true, false, true, "fights")]
    [InlineData(false, false, true, "calm")]
    [InlineData(true, true, false, "flees")]
    public void A_calm_walkers_first_hit_flees_fights_or_screams_by_its_kind_and_roll(bool fullSet, bool coward, bool extremist, string allowed)
    {
        // Where a row allows two outcomes, both must turn up among the 24 walkers. At even odds,
        // missing one would happen about once in 8 million runs.
        var (_, walkers) = Walkers(24, w =>
        {
            w.playDifferentAnimations = fullSet;
            w.isCowardChar = coward;
            w.isExtremistChar = extremist;
        });
        foreach (var w in walkers) w.GetHit(10, true, false);
        var seen = walkers.Select(Outcome).Distinct().OrderBy(s => s).ToArray();
        // Both sides are sorted, so the comparison is between sets: an outcome that is missing
        // fails just as an extra one does.
        Assert.Equal(allowed.Split(',').OrderBy(s => s).ToArray(), seen);
        Assert.All(walkers, w => Assert.Equal(90, w.CivilianHp));
    }

    [Fact]
    public void A_flee_runs_at_flee_speed_for_three_or_four_seconds_and_a_coward_never_stops()
    {
        var (world, walkers) = Walkers(2);
        walkers[1].isCowardChar = true;
        foreach (var w in walkers) w.RunAwayTerrified();
        Assert.All(walkers, w =>
        {
            Assert.Equal(2.5f, w.navigationAgent!.Speed);
            // The flight time is random, so the test accepts the whole range instead of one value.
            Assert.InRange(w.runToWalkTimeRemaining, 3f, 4f);
            Assert.True(w.animator!.GetBool("Running"));
            Assert.True(w.civilianUnderAttack);
        });
        // 4.2 s is past the longest flight of 4 s, so the ordinary walker must have stopped
        // whatever time it drew.
        world.Host.StepSeconds(4.2f);
        Assert.False(walkers[0].makeRunningFalse);
        Assert.True(walkers[1].makeRunningFalse);
        // The coward's timer has run out as well, yet it still flees: its flight does not end with
        // the timer.
        Assert.Equal(0f, walkers[1].runToWalkTimeRemaining);
    }

    [Fact]
    public void A_coward_wanders_to_random_points_within_ten_metres()
    {
        var (world, walkers) = Walkers(1, w => w.isCowardChar = true);
        var walker = walkers[0];
        var agent = walker.navigationAgent!;
        for (int i = 0; i < 5; i++)
        {
            // Dropping the path forces the next step to pick a new point. The position is read
            // before that step because the distance is measured from where the choice was made.
            agent.ResetPath();
            var from = walker.Owner.Position;
            world.Host.Step(1);
            Assert.True(agent.HasPath);
            Assert.True(Vector3.Distance(agent.Destination, from) <= 10.5f, $"headed {Vector3.Distance(agent.Destination, from)} m away");
        }
    }

    [Fact]
    public void A_punch_that_chose_no_flight_plays_the_hit_and_a_flight_never_does()
    {
        var (_, walkers) = Walkers(2, w => w.playDifferentAnimations = true);
        // An extremist with the full animation set fights, as the rows above show, so its hit
        // starts no flight. The other walker is put in state 2 by hand and counts as already in
        // flight.
        walkers[0].isExtremistChar = true;
        walkers[1].currentState = 2;
        foreach (var w in walkers) w.GetHit(200, true, false);
        Assert.True(walkers[0].animator!.GetNextAnimatorStateInfo(0).IsName("GetHit"));
        Assert.False(walkers[1].animator!.GetNextAnimatorStateInfo(0).IsName("GetHit"));
        // 200 damage is more than the 100 health a walker starts with, so the hit clip plays even
        // on a killing blow.
        Assert.True(walkers[0].CivilianHp <= 0);
    }

    [Fact]
    public void A_struck_skater_leaves_a_free_board_where_it_stood()
    {
        var (world, walkers) = Walkers(1);
        var board = SceneObject.CreateTemplate("Board");
        world.Manager.skateBoardTemplate = board;
        var walker = walkers[0];
        walker.isOnSkatingBoard = true;
        walker.skatingBoard = SceneObject.Create("Own board", walker.Owner);
        walker.GetHit(5, false, false);
        Assert.False(walker.isOnSkatingBoard);
        Assert.False(walker.skatingBoard.ActiveSelf);
        Assert.Equal(walker.civilianStartSpeed, walker.navigationAgent!.Speed);
        // Searching the roots leaves out the walker's own board, which is its child. The free
        // board must therefore stand apart from the walker.
        var free = world.Scene.Roots.FirstOrDefault(r => r.Name.StartsWith("Board"));
        Assert.NotNull(free);
        // No step has run since the hit, so the walker has not moved away from the spot.
        Assert.True(Vector3.Distance(free.Position, walker.Owner.Position) < 0.01f);
    }

    [Fact]
    public void A_pulled_out_driver_runs_half_a_second_later()
    {
        var (world, walkers) = Walkers(1);
        var walker = walkers[0];
        walker.setRunningBooleans();
        // The probes at 0.4 s and 0.6 s lie on either side of the half second delay.
        world.Host.StepSeconds(0.4f);
        Assert.False(walker.animator!.GetBool("Running"));
        world.Host.StepSeconds(0.2f);
        Assert.True(walker.animator.GetBool("Running"));
        Assert.True(walker.animator.GetBool("PlayIdle"));
        // The speed is 2, not the flee speed of 2.5, and makeRunningFalse stays off, so this run
        // is not the flight tested above.
        Assert.Equal(2f, walker.navigationAgent!.Speed);
        Assert.False(walker.makeRunningFalse);
    }

    /// <summary>
    /// A negative distance means no officer at all. The rows at 40 and 40.1 show that the limit
    /// itself still counts as near.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(40f, 1)]
    [InlineData(40.1f, 0)]
    public void A_punched_civilian_brings_the_police_only_when_an_officer_within_40_metres_sees_it(float officerAt, int level)
    {
        var (world, walkers) = Walkers(1);
        var manager = world.Manager;
        if (officerAt >= 0f)
        {
            // A walking officer standing still, so his distance to the player holds through the probe.
            var template = PeopleWorld.Man.CopyAsTemplate();
            // The flag is set on the template before the copy is made, so the officer carries it
            // from its first update.
            template.Get<CivillianWalk>()!.isPoliceCharacter = true;
            var officer = template.Copy(new Vector3(officerAt, 0, 0), Quaternion.Identity).Get<CivillianWalk>()!;
            world.Host.Step(2);
            Assert.True(officer.isWanderingCop);
            // The 40 m row sits exactly on the limit, so a small drift of the officer or the
            // player would change its result.
            Assert.Equal(officerAt, Vector3.Distance(officer.Owner.Position, world.Player.Position), 3);
        }
        walkers[0].GetHit(10, true, false);
        // The hit opens the probe at once by setting this to 1. It must be back at 0 after 0.3 s,
        // whether or not an officer was found.
        Assert.Equal(1, manager.policeAgentIsNearPlayerState);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(level, manager.levelsOfPoliceChasing);
        Assert.Equal(0, manager.policeAgentIsNearPlayerState);
    }

    [Fact]
    public void Punching_a_civilian_to_death_raises_no_level_by_itself()
    {
        var (world, walkers) = Walkers(1);
        walkers[0].GetHit(150, true, false);
        // Half a second outlasts the probe, which the test above finds closed after 0.3 s.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(0, world.Manager.levelsOfPoliceChasing);
        Assert.False(world.Manager.policeIsChasingPlayer);
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 1)]
    public void Hitting_an_officer_calls_the_police_unless_it_does_not_report(bool silent, bool fire, int level)
    {
        var (world, walkers) = Walkers(1, w => { w.isPoliceCharacter = true; w.dontCallPoliceOnDeath = silent; });
        walkers[0].GetHit(10, true, fire);
        // No step runs in between, so GetHit itself must raise the level. The rows with and
        // without fire agree; only the silent flag changes the result.
        Assert.Equal(level, world.Manager.levelsOfPoliceChasing);
        Assert.True(walkers[0].attackOnPlayer);
        // An officer fights back through attackOnPlayer while its state stays 0.
        Assert.Equal(0, walkers[0].currentState);
    }

    [Fact]
    public void Gunfire_alerts_at_level_one_and_each_of_the_first_three_kills_adds_a_level_up_to_four()
    {
        var (world, walkers) = Walkers(6);
        var manager = world.Manager;
        walkers[0].GetHit(10, false, true);
        Assert.Equal(1, manager.levelsOfPoliceChasing);
        var levels = new List<int>();
        for (int i = 1; i < walkers.Count; i++)
        {
            walkers[i].GetHit(200, false, true);
            // The second shot hits a walker that is already dead and must not count again. If it
            // did, the first entry would be 3 and not 2.
            walkers[i].GetHit(200, false, true);
            levels.Add(manager.levelsOfPoliceChasing);
        }
        // Starting from level 1, three kills give 2, 3 and 4, and the last two leave it at 4.
        Assert.Equal([2, 3, 4, 4, 4], levels);
    }
}
