/*
 * Checks the duties of police officers on foot: answering the witness probe, joining the chase,
 * arresting a seated player, returning to a beat and giving back a place in the chase. Most tests
 * set the manager's chase fields by hand, place officers with their agents off so that distances
 * hold still, step the host and read the counts and flags back. The manager holds the shared
 * state: a wanted level, a count of walking officers and a count of chasing cars. Officers raise
 * or lower those counts as they join, fall or are removed, so the tests look for places lost or
 * returned twice. A second class plays a whole arrest, with an officer who really walks.
 */
using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Tests.Fights;
using Skyline.Game.Tests.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Police;

public class WalkingOfficerTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of both classes here, so a change made to
    /// the template itself would carry over into later tests. Change the copies instead.
    /// </summary>
    private static SceneObject? officerTemplate;
    public static SceneObject OfficerTemplate => officerTemplate ??= CharacterTemplates.PoliceOfficer();

    /// An officer standing still at a point (his agent off, so only his duties run).
    private static CivillianWalk Officer(Vector3 at, bool hostile = false)
    {
        var officer = FightFixture.Attacker(at, OfficerTemplate, hostile);
        officer.navigationAgent!.Enabled = false;
        return officer;
    }

    /// <summary>
    /// The probe is the manager's state going from 1 to 2. Exactly 40 m still answers, while 40.2 m
    /// leaves the state at 1.
    /// </summary>
    [Theory]
    [InlineData(39.9f, 2)]
    [InlineData(40f, 2)]
    [InlineData(40.2f, 1)]
    public void An_officer_answers_the_witness_probe_within_forty_metres(float distance, int state)
    {
        var f = new FightFixture();
        Officer(new Vector3(distance, 0, 0));
        f.Manager.policeAgentIsNearPlayerState = 1;
        f.Host.Step(1);
        Assert.Equal(state, f.Manager.policeAgentIsNearPlayerState);
    }

    /// <summary>
    /// The expected number is the smaller of the officers near and the places left, level minus
    /// chasing. Level 4 with one chasing leaves three places, so both of the two near officers
    /// join; level 2 with two chasing leaves none.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3, 2)]   // the level caps the recruits
    [InlineData(2, 2, 1, 0)]   // two already chase at level 2: a third stays out
    [InlineData(4, 1, 2, 2)]
    public void Wandering_officers_near_the_player_join_the_chase_up_to_the_wanted_level(int level, int chasing, int near, int recruited)
    {
        var f = new FightFixture();
        var officers = Enumerable.Range(0, near).Select(i => Officer(new Vector3(10f + i, 0, 10f))).ToList();
        // At 45 m he is too far to be recruited, while the near ones stand about 14 to 16 m off.
        var far = Officer(new Vector3(45f, 0, 0));
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.levelsOfPoliceChasing = level;
        f.Manager.numOfWanderingChasingCops = chasing;
        // Recruiting does not happen at once: nobody may have joined after 0.9 s, and by 3.4 s the
        // places must be filled.
        f.Host.StepSeconds(0.9f);
        Assert.DoesNotContain(officers, o => o.attackOnPlayer);
        f.Host.StepSeconds(2.5f);
        Assert.Equal(recruited, officers.Count(o => o.attackOnPlayer));
        Assert.Equal(chasing + recruited, f.Manager.numOfWanderingChasingCops);
        Assert.False(far.attackOnPlayer);
    }

    /// <summary>
    /// Level 3 with nobody chasing leaves room and he stands 5 m away, so the wandering flag is
    /// what keeps him out.
    /// </summary>
    [Fact]
    public void A_car_officer_is_never_recruited_as_a_wandering_one()
    {
        var f = new FightFixture();
        var officer = Officer(new Vector3(5, 0, 0));
        officer.isWanderingCop = false;
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.levelsOfPoliceChasing = 3;
        f.Host.StepSeconds(2f);
        Assert.False(officer.attackOnPlayer);
        Assert.Equal(0, f.Manager.numOfWanderingChasingCops);
    }

    /// The player sits in a car at the origin ready to drive; the car stands in for the active player.
    private static SceneObject SeatedPlayer(FightFixture f)
    {
        var car = SceneObject.Create("Player car");
        f.Manager.activePlayer = car;
        f.Manager.playerIsReadyToDrive = true;
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.levelsOfPoliceChasing = 2;
        return car;
    }

    /// <summary>
    /// The count must pass six seconds, but it is looked at every half second, so the arrest falls
    /// between 6.4 s and 6.6 s. The officer stands at 4.9 m, just inside the ring, and his count is
    /// back at zero once the arrest has begun.
    /// </summary>
    [Fact]
    public void An_officer_arrests_after_six_seconds_within_five_metres_once_the_half_second_check_has_come()
    {
        var f = new FightFixture();
        SeatedPlayer(f);
        var officer = Officer(new Vector3(0, 0, -4.9f), hostile: true);
        f.Host.StepSeconds(6.4f);
        Assert.False(f.Manager.playerIsUnderArrest);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Manager.playerIsUnderArrest);
        Assert.True(officer.arrestPlayerNow && officer.arrestPlayerByThisAgent);
        Assert.Equal(0f, officer.playerVehicleIsUnderArrestRadius);
    }

    [Fact]
    public void Leaving_the_five_metre_ring_starts_the_arrest_count_again()
    {
        var f = new FightFixture();
        SeatedPlayer(f);
        var officer = Officer(new Vector3(0, 0, -3f), hostile: true);
        f.Host.StepSeconds(4f);
        // Exactly 5 m already counts as outside. The single step is needed for the officer to see
        // himself there and clear his counts; moved out and back without it, he would go on
        // counting.
        officer.Owner.Position = new Vector3(0, 0, -5f);
        f.Host.Step(1);
        Assert.Equal(0f, officer.timeToCheckDistance);
        Assert.Equal(0f, officer.playerVehicleIsUnderArrestRadius);
        officer.Owner.Position = new Vector3(0, 0, -3f);
        // Had the first 4 s been kept, the arrest would have come about 2.5 s into this wait. From
        // a fresh start it comes between 6.3 s and 6.7 s.
        f.Host.StepSeconds(6.3f);
        Assert.False(f.Manager.playerIsUnderArrest, "the time before leaving the ring still counted");
        f.Host.StepSeconds(0.4f);
        Assert.True(f.Manager.playerIsUnderArrest);
    }

    /// <summary>
    /// Eight seconds at 2 m would be enough for an arrest if the player were ready to drive; here
    /// that flag is left unset and the count stays at zero.
    /// </summary>
    [Fact]
    public void No_arrest_count_runs_while_the_player_is_on_foot()
    {
        var f = new FightFixture();
        f.Manager.policeIsChasingPlayer = true;
        var officer = Officer(new Vector3(0, 0, -2f), hostile: true);
        f.Host.StepSeconds(8f);
        Assert.False(f.Manager.playerIsUnderArrest);
        Assert.Equal(0f, officer.timeToCheckDistance);
    }

    [Fact]
    public void Officers_stand_by_and_never_strike_while_another_arrests()
    {
        var f = new FightFixture();
        f.Manager.policeIsChasingPlayer = true;
        // Made without the helper above, so his agent stays on and he can walk the 4 m to the
        // hero. The arrest flag is set by hand and belongs to no officer.
        var officer = FightFixture.Attacker(new Vector3(0, 0, -4f), OfficerTemplate);
        f.Manager.playerIsUnderArrest = true;
        f.Host.StepSeconds(8f);
        Assert.True(Vector3.Distance(officer.Owner.Position, f.Hero.Owner.Position) < 2f, "the officer still follows the player");
        Assert.Equal(100f, f.Hero.PlayerHealth);
        Assert.True(officer.animator!.GetBool("Idle"));
    }

    /// <summary>
    /// The path has four points, numbered 0 to 3, so index 4 is one past the end. A loop goes on at
    /// 0, a there-and-back path at 2, the point before the last, with the direction reversed, and a
    /// crossing keeps 4 and marks itself finished.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3, 3, false)]  // back to the waypoint he was heading for
    [InlineData(false, false, 4, 0, false)]  // past the end of a loop: start again
    [InlineData(true, false, 4, 2, true)]    // past the end of a there-and-back path: turn round
    [InlineData(false, true, 4, 4, false)]   // the end of a crossing: wait there
    public void When_the_chase_ends_an_officer_goes_back_to_his_path(bool reverseAtEnd, bool zebra, int index, int expected, bool reverse)
    {
        var f = new FightFixture();
        var path = PeopleWorld.Line("Beat", new Vector3(-6, 0, 8), Vector3.UnitX, 4, 4f);
        path.moveReverseAtEnd = reverseAtEnd;
        path.stopAtEndForZebra = zebra;
        var officer = PeopleWorld.Place(path, 0, OfficerTemplate);
        officer.currWaypointID = index;
        officer.attackOnPlayer = true;
        officer.attackWithPistol = true;
        officer.moveReverse = false;
        officer.GetBackToWayPoints();
        Assert.False(officer.attackOnPlayer);
        Assert.False(officer.attackWithPistol);
        Assert.Equal(expected, officer.currWaypointID);
        Assert.Equal(reverse, officer.moveReverse);
        Assert.Equal(zebra, officer.civilianFinishedZebraCrossing);
        // Checked for the row that resumes at point 3: the agent must have been sent there again,
        // to within 0.3 m.
        if (index < 4) Assert.InRange(Vector3.Distance(officer.navigationAgent!.Destination, path.Owner.GetChild(index).Position), 0f, 0.3f);
    }

    [Fact]
    public void A_hostile_officer_walks_his_beat_again_once_the_chase_is_over()
    {
        var f = new FightFixture();
        var path = PeopleWorld.Line("Beat", new Vector3(-6, 0, 8), Vector3.UnitX, 4, 4f);
        var officer = PeopleWorld.Place(path, 0, OfficerTemplate);
        officer.attackOnPlayer = true;
        f.Manager.policeIsChasingPlayer = true;
        f.Host.StepSeconds(1f);
        Assert.True(officer.attackOnPlayer);
        // Ends the chase through the manager; the officer notices on his next step and drops his
        // hostility. His stopping distance must return to zero as well, or he would halt short of
        // his waypoints.
        f.Manager.LeavePlayerAlone();
        f.Host.Step(1);
        Assert.False(officer.attackOnPlayer);
        Assert.Equal(0f, officer.navigationAgent!.StoppingDistance);
        f.Host.StepSeconds(4f);
        // The beat runs along Z = 8, so after four seconds he must still be within 2 m of it.
        Assert.InRange(officer.Owner.Position.Z, 6f, 10f);
    }

    /// <summary>
    /// Disabling the officer is what gives the place back, so health and the distance flag must be
    /// set before it. With the partner standing, a death keeps the car's place, but a removal for
    /// distance gives it up all the same.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]   // the first of a pair falls while his partner stands
    [InlineData(false, false, 0)]  // the second falls: his partner is already down
    [InlineData(true, true, 0)]    // removed for distance: his car's place goes with him
    public void A_car_officer_gives_up_his_cars_place_in_the_chase_only_with_his_partner_gone(bool partnerStands, bool outOfRange, int left)
    {
        var f = new FightFixture();
        var one = Officer(new Vector3(3, 0, 0));
        var two = Officer(new Vector3(4, 0, 0));
        foreach (var o in new[] { one, two }) o.isWanderingCop = false;
        one.myOtherPoliceMate = two.Owner;
        two.myOtherPoliceMate = one.Owner;
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.numOfChasingVehicles = 1;
        if (!partnerStands) two.CivilianHp = 0;
        one.destroyingDueToOutOfDistance = outOfRange;
        one.CivilianHp = outOfRange ? 100 : 0;
        one.Enabled = false;
        Assert.Equal(left, f.Manager.numOfChasingVehicles);
    }

    // A crew left behind out of view is taken away together: their car's place goes back once, not once each.
    [Fact]
    public void A_car_crew_taken_away_together_gives_up_its_cars_place_once()
    {
        var f = new FightFixture();
        var one = Officer(new Vector3(3, 0, 0));
        var two = Officer(new Vector3(4, 0, 0));
        foreach (var o in new[] { one, two }) o.isWanderingCop = false;
        one.myOtherPoliceMate = two.Owner;
        two.myOtherPoliceMate = one.Owner;
        f.Manager.policeIsChasingPlayer = true;
        // Starts at 2 so that a place given back twice would show as 0 instead of 1.
        f.Manager.numOfChasingVehicles = 2;
        // Both are marked before either is disabled, as when a crew is taken away together.
        foreach (var o in new[] { one, two }) o.destroyingDueToOutOfDistance = true;
        one.Enabled = false;
        two.Enabled = false;
        Assert.Equal(1, f.Manager.numOfChasingVehicles);
    }

    // His partner down, a car officer knocked down alive twice keeps his car's place; it goes once, when he dies.
    [Fact]
    public void A_car_officer_whose_partner_is_down_gives_up_his_cars_place_once_and_not_at_each_fall()
    {
        var f = new FightFixture();
        var one = Officer(new Vector3(3, 0, 0));
        var two = Officer(new Vector3(4, 0, 0));
        foreach (var o in new[] { one, two }) o.isWanderingCop = false;
        one.myOtherPoliceMate = two.Owner;
        two.myOtherPoliceMate = one.Owner;
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.numOfChasingVehicles = 2;
        two.CivilianHp = 0;
        // Each pass is a fall he survives: disabled while he lies, enabled when he is up. His
        // health is untouched, so the count must stay at 2.
        for (int fall = 0; fall < 2; fall++)
        {
            one.Enabled = false;
            one.Enabled = true;
        }
        Assert.Equal(2, f.Manager.numOfChasingVehicles);
        one.CivilianHp = 0;
        one.Enabled = false;
        // Enabled and disabled once more after his death, to show that the place is not given back
        // a second time.
        one.Enabled = true;
        one.Enabled = false;
        Assert.Equal(1, f.Manager.numOfChasingVehicles);
    }

    /// <summary>
    /// The ways an officer can leave or seem to leave the chase; the switch in the test below turns
    /// each into changes of health, flags, position and enabling.
    /// </summary>
    public enum Leaves { Dies, KnockedDown, RemovedForDistance, KnockedDownTwiceThenDies, LeftFarBehind }

    // An officer who joined the chase gives his place back once, when he dies or is removed; a knock-down (his
    // walker is disabled while he lies) gives back nothing. One made hostile by a blow never took a place, so his
    // death gives none back. With no chase running there is nothing to give back.
    [Theory]
    [InlineData(Leaves.Dies, true, true, 0)]
    [InlineData(Leaves.KnockedDown, true, true, 1)]
    [InlineData(Leaves.RemovedForDistance, true, true, 0)]
    [InlineData(Leaves.KnockedDownTwiceThenDies, true, true, 0)]
    [InlineData(Leaves.LeftFarBehind, true, true, 0)]
    [InlineData(Leaves.Dies, false, true, 1)]
    [InlineData(Leaves.Dies, true, false, 1)]
    public void A_wandering_officer_gives_his_place_in_the_chase_back_once_when_he_leaves_it(Leaves how, bool recruited, bool chase, int left)
    {
        var f = new FightFixture();
        var officer = Officer(new Vector3(3, 0, 0), hostile: !recruited);
        f.Manager.policeIsChasingPlayer = true;
        f.Manager.levelsOfPoliceChasing = 2;
        // Both kinds start the real check from a count of 1. A recruit raises it from 0 himself by
        // joining; for an officer hostile from the start it is set by hand, and that place is not
        // his.
        f.Manager.numOfWanderingChasingCops = recruited ? 0 : 1;
        if (recruited) Assert.True(f.Host.StepUntil(() => officer.attackOnPlayer, 60 * 3), "the officer never joined the chase");
        Assert.Equal(1, f.Manager.numOfWanderingChasingCops);
        // Switched only now, because an officer can't be recruited unless a chase is running.
        f.Manager.policeIsChasingPlayer = chase;
        void Fall()
        {
            officer.Enabled = false;
            officer.Enabled = true;
        }
        switch (how)
        {
            case Leaves.KnockedDown: Fall(); break;
            case Leaves.KnockedDownTwiceThenDies: Fall(); Fall(); officer.CivilianHp = 0; officer.Enabled = false; break;
            case Leaves.RemovedForDistance: officer.destroyingDueToOutOfDistance = true; officer.Enabled = false; break;
            case Leaves.LeftFarBehind:
                // Beyond the removal distance of the player, in view or not: his own check takes him away.
                officer.Owner.Position = f.Hero.Owner.Position + new Vector3(officer.distanceToDestroyFromPlayer + 10f, 0, 0);
                Assert.True(f.Host.StepUntil(() => !officer.Exists(), 60 * 5), "the officer left far behind was never taken away");
                break;
            default: officer.CivilianHp = 0; officer.Enabled = false; break;
        }
        Assert.Equal(left, f.Manager.numOfWanderingChasingCops);
    }

    /// <summary>
    /// The warning is asked for directly, with no chase needed. Exactly one active one-shot must
    /// hold a clip from the warning list, so silence fails as well as two warnings at once.
    /// </summary>
    [Fact]
    public void An_officers_warning_is_one_of_the_warning_clips_heard_from_eight_to_twelve_metres()
    {
        var f = new FightFixture();
        var officer = Officer(new Vector3(3, 0, 0));
        var warnings = Skyline.Game.Flow.SoundManager.instance!.policeWarningsSound;
        officer.PlayPoliceWarningSound();
        var source = officer.civilianAS!;
        Assert.Equal(12f, source.maxDistance);
        Assert.Equal(8f, source.minDistance);
        Assert.Single(source.OneShots, v => v.Active && warnings.Contains(v.Clip!));
    }

    /// <summary>
    /// Listing eight walkers and one officer once each would give one in nine, so the pool has to
    /// repeat them unequally. Seven of each walker and eight officers, 64 in all, would meet the
    /// share. Every walker must still be in the pool.
    /// </summary>
    [Fact]
    public void The_spawn_pool_draws_one_officer_in_eight()
    {
        var walkers = Enumerable.Range(0, 8).Select(i => SceneObject.CreateTemplate($"W{i}")).ToArray();
        var officer = SceneObject.CreateTemplate("Officer");
        var pool = PeopleSceneSetup.SpawnPool(walkers, [officer], PeopleSceneSetup.OfficerShare);
        Assert.Equal(pool.Length, pool.Count(t => t == officer) * 8);
        foreach (var walker in walkers) Assert.Contains(walker, pool);
    }
}

/// <summary>
/// Plays the arrest to its end with a car the player has really entered and an officer whose agent
/// is on. It goes in order from the alert to the arrest flag, the stopped car, the finished game
/// and the officer's place at the door.
/// </summary>
public class OfficerArrestTests
{
    [Fact]
    public void An_officer_beside_the_players_car_walks_to_the_door_and_pulls_him_out_busted()
    {
        var f = new Skyline.Game.Tests.Vehicles.TakeOverFixture();
        f.EnterAndSit();
        var car = f.Manager.drivenVehicle!;
        var mesh = new NavMeshBuilder();
        // A flat square 60 m on a side gives the officer ground to find his way over to the car
        // door.
        mesh.AddRectangle(new NavRect(-30, -30, 30, 30), 0f);
        f.Host.Engine.Service<NavigationSystem>().SetMesh(mesh.Build());
        var officer = FightFixture.Attacker(car.Position + new Vector3(3f, 0, 2f), WalkingOfficerTests.OfficerTemplate);
        f.Manager.AlertPolice(2);
        Assert.True(f.Host.StepUntil(() => f.Manager.playerIsUnderArrest, 60 * 12), "no arrest");
        Assert.True(officer.arrestPlayerByThisAgent);
        // A kinematic body is no longer moved by forces, so the car can't roll away while the
        // officer walks to the door.
        Assert.True(car.Get<PhysicsBody>()!.IsKinematic, "the car did not stop dead");
        Assert.True(f.Host.StepUntil(() => f.Manager.gameFinished, 60 * 20), "the officer never pulled the player out");
        Assert.Equal("Busted", f.Manager.failReson!.text);
        var door = f.Manager.moveOnPoints!.destination!.Position;
        // Height is left out, so only the distance over the ground counts; he must end within 0.6
        // m of the door point.
        Assert.InRange(Vector3.Distance(officer.Owner.Position with { Y = 0 }, door with { Y = 0 }), 0f, 0.6f);
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }
}
