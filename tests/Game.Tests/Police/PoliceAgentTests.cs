/*
 * Tests the armed police officer: fighting on foot, arresting the player at his car, being knocked
 * down, and being sent out by wanted level. Each officer is a copied holder with two parts, an
 * Agent that fights and a Body that watches the player's car and handles arrests and falls. Most
 * tests place one by hand in a FightFixture and either set the state directly or step time until
 * it changes. The last class plays a whole arrest, from the alert to the end of the game.
 */
using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Tests.Fights;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Game.Tests.Police;

public class PoliceAgentTests
{
    /// <summary>
    /// Built on first use and then shared by the tests of this class, which put copies of it into
    /// the scene. Each test makes its fixture before touching it.
    /// </summary>
    private static SceneObject? template;
    private static SceneObject Template => template ??= PoliceAgentTemplates.Create();

    /// <summary>
    /// Agent and Officer sit on separate children of Holder, so one can be switched off or moved
    /// while the other carries on.
    /// </summary>
    private sealed record Armed(SceneObject Holder, CombatAgent Agent, PoliceAgentToPlayerVehicle Officer);

    private static Armed Spawn(Vector3 at)
    {
        var holder = Template.Copy(at, Quaternion.Identity);
        var agent = holder.Find("Agent")!.Get<CombatAgent>()!;
        var officer = holder.Find("Body")!.Get<PoliceAgentToPlayerVehicle>()!;
        return new Armed(holder, agent, officer);
    }

    /// The hero sits in a car at the origin: the hero on foot is put away and the car is the active player.
    private static SceneObject SeatPlayer(FightFixture f)
    {
        var car = SceneObject.Create("Player car");
        f.Manager.MainChar!.SetActive(false);
        f.Manager.activePlayer = car;
        // The arrest needs all of this together: the car is both the active player and the vehicle
        // to ride in, and the player is ready to drive.
        f.Manager.targetVehicleToRideIn = car;
        f.Manager.playerIsReadyToDrive = true;
        return car;
    }

    [Fact]
    public void An_armed_officer_fights_the_wanted_hero_and_his_rounds_hurt_him()
    {
        var f = new FightFixture();
        var armed = Spawn(new Vector3(0, 0, -16));
        f.Manager.AlertPolice(3);
        // Allows ten seconds at 60 frames a second and stops at the first loss of health.
        Assert.True(f.Host.StepUntil(() => f.Hero.PlayerHealth < 100f, 60 * 10), "no round hurt the hero");
        Assert.True(armed.Agent.gun!.shotsFired > 0);
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void With_the_hero_on_foot_no_arrest_starts_however_near_the_car()
    {
        var f = new FightFixture();
        var armed = Spawn(new Vector3(1, 0, 0));
        var car = SceneObject.Create("Car");
        // The car is set and the player is ready to drive, but the active player is still the hero
        // on foot. That alone must keep the timer at zero, even with the officer a metre away.
        f.Manager.targetVehicleToRideIn = car;
        f.Manager.playerIsReadyToDrive = true;
        f.Host.StepSeconds(5f);
        Assert.False(f.Manager.playerIsUnderArrest);
        Assert.Equal(0f, armed.Officer.playerVehicleInRadiusTimeCheck);
    }

    [Fact]
    public void Time_beside_the_players_car_adds_up_over_separate_approaches()
    {
        var f = new FightFixture();
        SeatPlayer(f);
        var armed = Spawn(new Vector3(2, 0, 0));
        // The fighting agent is switched off so that it does not act on its own while the
        // distances are set by hand.
        armed.Agent.Enabled = false;
        f.Host.StepSeconds(1.2f);
        float first = armed.Officer.playerVehicleInRadiusTimeCheck;
        // 1.2 s beside the car count as only about 1 s, because a short delay passes before the
        // time starts to add up.
        Assert.InRange(first, 0.9f, 1.05f);
        armed.Officer.Owner.Position = new Vector3(8, 0, 0);
        f.Host.StepSeconds(1.5f);
        // Out of reach at 8 m the time neither grows nor falls back; it waits for the next
        // approach.
        Assert.Equal(first, armed.Officer.playerVehicleInRadiusTimeCheck, 3);
        Assert.False(f.Manager.playerIsUnderArrest);
        armed.Officer.Owner.Position = new Vector3(2, 0, 0);
        // The delay runs again, so 0.6 s adds about 0.4 s to the first 1 s, which is not yet
        // enough. The further 1.2 s below brings the sum to about 2.6 s and the arrest.
        f.Host.StepSeconds(0.6f);
        Assert.False(f.Manager.playerIsUnderArrest, "the check's delay starts again on every approach");
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Manager.playerIsUnderArrest);
        Assert.False(armed.Agent.Owner.ActiveSelf, "the fighting agent is put away");
        // The arrest also clears the time, so nothing is carried over into a later one.
        Assert.Equal(0f, armed.Officer.playerVehicleInRadiusTimeCheck);
    }

    /// <summary>
    /// The walk ends at point 0 or point 7, whichever takes fewer steps. From 3 it is three steps
    /// down against four up, so he goes down; from 4 it is four down against three up, so he goes
    /// up.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 0 })]
    [InlineData(3, new[] { 3, 2, 1, 0 })]
    [InlineData(4, new[] { 4, 5, 6, 7 })]   // halfway: up to the last point
    [InlineData(6, new[] { 6, 7 })]
    [InlineData(0, new[] { 0 })]
    public void The_arresting_officer_takes_the_shorter_way_round_the_ring(int nearest, int[] walk)
    {
        var f = new FightFixture();
        var ring = SceneObject.Create("Ring");
        var sequence = ring.Add<MoveOnPoints>();
        for (int i = 0; i < 8; i++)
        {
            // Eight points 45 degrees apart on a circle of radius 3, with point 0 on +Z and point
            // 2 on +X.
            float a = i * MathF.PI / 4f;
            var point = SceneObject.Create($"P{i}", ring);
            point.Position = new Vector3(MathF.Sin(a) * 3f, 0, MathF.Cos(a) * 3f);
            sequence.points.Add(point);
        }
        f.Manager.moveOnPoints = sequence;
        var armed = Spawn(new Vector3(20, 0, 20));
        armed.Officer.target = SceneObject.Create("Walker");
        // On the same bearing as the chosen point but 3.9 m from the centre, so that point is
        // surely the nearest. The route starts from this walker, not from the officer's own place
        // far outside the ring.
        armed.Officer.target.Position = sequence.points[nearest].Position * 1.3f;
        armed.Officer.moveThisAgent();
        // Compares indexes in order, so a right set of points walked the wrong way round fails.
        Assert.Equal(walk, armed.Officer.shortestPathNodes.Select(n => sequence.points.IndexOf(n)));
        Assert.True(armed.Officer.startMoving);
    }

    /// <summary>
    /// Both conditions must hold: the hitter is on the vehicles layer or tagged as a foot, and it
    /// moves at 2 m/s or more. The last row is fast but neither kind, so he stays up.
    /// </summary>
    [Theory]
    [InlineData("VehiclesLayer", "Untagged", 2f, true)]
    [InlineData("VehiclesLayer", "Untagged", 1.9f, false)]
    [InlineData("Default", "Foot", 2.5f, true)]
    [InlineData("Default", "Untagged", 9f, false)]
    public void A_car_or_a_kick_knocks_him_down_from_two_metres_a_second(string layer, string tag, float speed, bool falls)
    {
        var f = new FightFixture();
        var armed = Spawn(new Vector3(5, 0, 5));
        var hitter = SceneObject.Create("Hitter");
        hitter.Layer = Layers.NameToLayer(layer);
        hitter.Tag = tag;
        var body = hitter.Add<PhysicsBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        // Asked directly with no frame stepped, so the speed is exactly the one set above.
        Assert.Equal(falls, armed.Officer.HitKnocksDown(hitter));
    }

    [Fact]
    public void A_knocked_down_officer_lies_two_seconds_then_gets_up_and_fights_again()
    {
        var f = new FightFixture();
        var armed = Spawn(new Vector3(0, 0, -14));
        f.Host.StepSeconds(0.5f);
        armed.Officer.KnockDown();
        Assert.True(armed.Officer.agentHasFallen);
        // Walking and shooting are both switched off while he is down; otherwise he would go on
        // fighting from the ground.
        Assert.False(armed.Agent.navigationAgent!.Enabled);
        Assert.False(armed.Agent.gun!.Enabled);
        f.Host.StepSeconds(1.9f);
        // The flag is up during the wait and drops when it ends: still set at 1.9 s, cleared by
        // 2.1 s.
        Assert.True(armed.Officer.shouldGetUpNow);
        f.Host.StepSeconds(0.2f);
        Assert.False(armed.Officer.shouldGetUpNow);
        // The end of the wait is not the end of the fall; agentHasFallen clears only later, once
        // he is on his feet.
        Assert.True(f.Host.StepUntil(() => !armed.Officer.agentHasFallen, 60 * 10), "he never got up");
        f.Host.StepSeconds(0.2f);
        Assert.True(armed.Agent.navigationAgent.Enabled);
        Assert.True(armed.Agent.gun.Enabled);
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    public void Armed_officers_come_at_the_higher_wanted_levels_and_go_when_the_chase_ends(int level, int count)
    {
        var f = new FightFixture();
        var dispatch = SceneObject.Create("Dispatch").Add<PoliceAgentDispatch>();
        dispatch.agentTemplate = Template;
        f.Manager.AlertPolice(level);
        // Long enough for the full number to arrive, and the exact count also shows that no more
        // keep coming.
        f.Host.StepSeconds(12f);
        Assert.Equal(count, dispatch.agents.Count);
        // Measured from the Body, since it is the part placed in the world near the hero; the
        // extra metre allows for movement since he appeared.
        foreach (var agent in dispatch.agents)
            Assert.InRange(Vector3.Distance(agent.Find("Body")!.Position, f.Hero.Owner.Position), 0f, dispatch.spawnFar + 1f);
        f.Manager.LeavePlayerAlone();
        f.Host.StepSeconds(2.5f);
        Assert.Empty(dispatch.agents);
    }

    [Theory]
    [InlineData(0.1f, true)]    // exactly a tenth left counts as ready
    [InlineData(0.11f, false)]
    public void Readiness_to_get_up_allows_a_tenth_of_ragdoll_left(float blend, bool ready)
    {
        var f = new FightFixture();
        var armed = Spawn(new Vector3(5, 0, 5));
        var parts = armed.Officer.Get<BlendRagdollToAnimation>()!.RagdollParts.Select(p => p.Get<RagdollBodyPartsToBlend>()!).ToList();
        // Every part starts fully blended to the animation and stopped, so part 3 alone decides
        // the result.
        foreach (var part in parts) { part.runNow = false; part.m_blend = 0f; }
        parts[3].m_blend = blend;
        // The check is reached by its name as a message, so renaming that method would break this
        // test without a compile error.
        armed.Officer.Owner.SendMessage("checkIfCharacterIsReadyToGetUp");
        f.Host.StepSeconds(0.3f);
        // When he is ready, the parts are set back to 1 for the next fall; otherwise part 3 keeps
        // its 0.11.
        Assert.Equal(ready, parts[3].m_blend == 1f);
        Assert.Equal(!ready, armed.Officer.checkIfCharIsNotReady);
    }
}

/// <summary>
/// Plays the whole arrest with a car the hero has really entered, where the tests above set the
/// manager's fields by hand.
/// </summary>
public class PoliceAgentArrestTests
{
    [Fact]
    public void An_armed_officer_at_the_players_car_is_replaced_by_one_who_walks_round_to_the_door_and_busts_him()
    {
        var f = new Skyline.Game.Tests.Vehicles.TakeOverFixture();
        f.EnterAndSit();
        var car = f.Manager.drivenVehicle!;
        // A flat square of walkable ground from -30 to 30, set before the officer is placed so
        // that he can find his way to the car.
        var mesh = new NavMeshBuilder();
        mesh.AddRectangle(new NavRect(-30, -30, 30, 30), 0f);
        f.Host.Engine.Service<NavigationSystem>().SetMesh(mesh.Build());
        var holder = PoliceAgentTemplates.Create().Copy(car.Position + new Vector3(2.5f, 0, 8f), Quaternion.Identity);
        var officer = holder.Find("Body")!.Get<PoliceAgentToPlayerVehicle>()!;
        f.Manager.AlertPolice(3);
        Assert.True(f.Host.StepUntil(() => f.Manager.playerIsUnderArrest, 60 * 15), "no arrest");
        // From the arrest on, target is the officer on foot who replaces the armed one, and his
        // position is what is checked at the end.
        Assert.True(officer.target.Exists());
        Assert.True(f.Host.StepUntil(() => f.Manager.gameFinished, 60 * 20), "the arresting officer never pulled the player out");
        Assert.Equal("Busted", f.Manager.failReson!.text);
        var door = f.Manager.moveOnPoints!.destination!.Position;
        // Height is set to zero on both sides, so only the distance along the ground counts: he
        // must stop within 0.1 m of the door point.
        Assert.InRange(Vector3.Distance(officer.target!.Position with { Y = 0 }, door with { Y = 0 }), 0f, 0.1f);
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }
}
