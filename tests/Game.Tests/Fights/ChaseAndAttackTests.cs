/*
 * Checks unarmed fighting at close quarters: the run to the hero, the reach of a punch and the
 * choice of attacks. Some tests let a hostile walker act by himself over seconds of stepped time
 * and judge where he ends up and how much health the hero has left. Others take a peaceful walker
 * and call the methods of AnimEventsForAI directly, so that a punch or a car door is tested
 * without waiting for its animation. Each test has its own FightFixture.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

public class ChaseAndAttackTests
{
    [Fact]
    public void A_walker_who_fights_back_runs_to_the_hero_and_punches_him()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -9f));
        var from = walker.Owner.Position;
        f.Host.StepSeconds(10f);
        // Moving and arriving are checked separately, so that the walker must really have covered
        // the distance himself.
        Assert.True(Vector3.Distance(walker.Owner.Position, from) > 5f, "the fighter stood still");
        Assert.True(Vector3.Distance(walker.Owner.Position, f.Hero.Owner.Position) < 1.6f, "the fighter did not close in");
        Assert.True(f.Hero.PlayerHealth < 100f, "no punch landed");
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_walker_turned_hostile_in_his_first_second_runs_at_once_instead_of_swinging_where_he_stands()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -9f), hostile: false);
        f.Host.StepSeconds(0.3f);
        // Makes sure he is still inside the opening delay, which is the case this test is about.
        Assert.True(walker.destinationSetDelay > 0f);
        walker.attackOnPlayer = true;
        f.Host.Step(3);
        // State 1 is the run, as against 2 for being in range. Without a path the remaining
        // distance could pass for an arrival, so the path and its length of more than 5 m are
        // checked as well.
        Assert.Equal(1, walker.chasingPlayer);
        Assert.True(walker.navigationAgent!.HasPath, "no path to the hero");
        Assert.True(walker.navigationAgent.RemainingDistance > 5f);
    }

    [Fact]
    public void A_fighter_knocked_down_gets_up_and_comes_back_for_the_hero()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -14f));
        // Lets him get under way, but from 14 m he is still well short of the hero when he is
        // knocked down.
        f.Host.StepSeconds(1.5f);
        var ragdoll = walker.Get<CivilianGetHitRagdollBehaviour>()!;
        ragdoll.GotHitOnRagdoll(false, false);
        Assert.True(f.Host.StepUntil(() => !ragdoll.agentHasFallen, 60 * 12), "never got up");
        float from = Vector3.Distance(walker.Owner.Position, f.Hero.Owner.Position);
        float health = f.Hero.PlayerHealth;
        f.Host.StepSeconds(6f);
        float to = Vector3.Distance(walker.Owner.Position, f.Hero.Owner.Position);
        Assert.True(walker.attackOnPlayer);
        // Either result will do: he has reached the hero, or he is at least 3 m nearer than when
        // he got up. The first covers a fall that ended close by, where 3 m can no longer be
        // gained.
        Assert.True(to < 1.6f || to < from - 3f, $"the fighter stayed {to:F1} m away (was {from:F1})");
        Assert.True(f.Hero.PlayerHealth < health, "no punch after the get-up");
    }

    [Theory]
    [InlineData(0.95f, 99f)]
    [InlineData(1.0f, 100f)]
    [InlineData(1.2f, 100f)]
    public void A_punch_hurts_the_hero_only_within_one_metre(float distance, float health)
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -distance), hostile: false);
        // With steering off he keeps the distance given by the row, which a single step towards
        // the hero would change.
        walker.navigationAgent!.Enabled = false;
        f.Host.Step(1);
        walker.Get<AnimEventsForAI>()!.meleAttackLeftHand();
        Assert.Equal(health, f.Hero.PlayerHealth);
    }

    [Fact]
    public void A_punch_does_nothing_while_the_active_player_is_a_car()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -0.5f), hostile: false);
        var car = SceneObject.Create("Car");
        // The car stands on the hero's spot, half a metre from the fist, so distance cannot be the
        // reason why the punch has no effect.
        car.Position = f.Hero.Owner.Position;
        f.Manager.activePlayer = car;
        walker.Get<AnimEventsForAI>()!.meleAttackRightHand();
        Assert.Equal(100f, f.Hero.PlayerHealth);
    }

    [Fact]
    public void An_officers_door_events_open_and_close_the_players_car()
    {
        var f = new FightFixture();
        var template = Skyline.Game.Content.Vehicles.CarTemplates.CreatePair(Skyline.Game.Content.Vehicles.CarTemplates.Sedan).Drivable;
        var car = template.Copy(new Vector3(6, 0, -6), Quaternion.Identity);
        var record = car.Get<Skyline.Game.Vehicles.UsableVehicle>()!;
        // Keeps the car from being removed for its distance from the player while the test uses
        // it.
        record.DontDestroyWhenFarAwayFromPlayer = true;
        // The door events are given no car; they work on the one the manager holds as its target,
        // so this has to be set first.
        f.Manager.targetVehicleToRideIn = record.targetCar;
        var officer = FightFixture.Attacker(new Vector3(4, 0, -6), hostile: false).Get<AnimEventsForAI>()!;
        f.Host.Step(2);
        officer.openCarDoor();
        Assert.True(record.isLeftCarDoorOpen);
        officer.closeCarDoor();
        Assert.False(record.isLeftCarDoorOpen);
        // No entry sequence under way: pulling the hero out does nothing.
        officer.ActivateCharacterInsideVehicle();
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_melee_attacker_never_plays_the_same_attack_twice_in_a_row()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -3f));
        var played = new List<int>();
        var animator = walker.animator!;
        string last = "";
        float lastTime = 0f;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            f.Host.Step(1);
            // The state the layer plays or is fading to; a restart of the same state counts as a new attack.
            var state = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
            // Tries Attack1 to Attack4 against the state; a run, an idle or another state leaves
            // the name empty.
            string name = Enumerable.Range(1, 4).Select(n => "Attack" + n).FirstOrDefault(state.IsName) ?? "";
            // Playing time only grows within one attack, so a fall, say from 0.9 to 0.02, means
            // that the same one began again; drops of up to 0.05 are let pass. The last character
            // gives the number: Attack3 becomes 3.
            if (name != "" && (name != last || state.NormalizedTime < lastTime - 0.05f)) played.Add(name[^1] - '0');
            last = name;
            lastTime = state.NormalizedTime;
        }
        // Enough attacks for the two checks below to mean something: all four must turn up, and no
        // two neighbours may be equal.
        Assert.True(played.Count > 20, $"only {played.Count} attacks");
        Assert.Equal([1, 2, 3, 4], played.Distinct().Order());
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
    }
}
