/*
 * Tests CityWatch, which samples the running city and counts things gone wrong, by planting one
 * fault at a time and checking that only its counter moves. City loads the scene, lets it run and
 * takes a first sample; Watch then steps and samples in turn. A second test changes a walker's
 * parts directly and reads its Condition.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public class CityWatchTests
{
    private static (HeadlessHost host, CityWatch watch) City()
    {
        var host = new HeadlessHost(4);
        GameScenes.RegisterAll();
        host.Load(SceneNames.GamePlay);
        // Lets the city fill with walkers before the first sample, as the tests pick theirs from
        // the scene.
        host.Step(120);
        var watch = new CityWatch();
        watch.Sample(host.Engine);
        return (host, watch);
    }

    private static void Watch(HeadlessHost host, CityWatch watch, float seconds)
    {
        // Two samples for each second at 60 frames a second: 30 frames lie between them.
        for (int i = 0; i < seconds * 2; i++)
        {
            host.Step(30);
            watch.Sample(host.Engine);
        }
    }

    public enum Fault { None, WalkerHeld, BodyBelowGround, CounterRaised }

    [Theory]
    [InlineData(Fault.None)]
    [InlineData(Fault.WalkerHeld)]
    [InlineData(Fault.BodyBelowGround)]
    [InlineData(Fault.CounterRaised)]
    public void Each_detector_reports_its_planted_fault_and_nothing_else(Fault fault)
    {
        var (host, watch) = City();
        using var _ = host;
        var walkers = new List<CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(walkers);
        // Fault.None matches no case, so that row leaves the city untouched and must report
        // nothing.
        switch (fault)
        {
            case Fault.WalkerHeld:
                // A walker on its way whose agent can no longer move it.
                var walker = walkers.First(CityWatch.WantsToWalk);
                walker.navigationAgent!.Speed = 0f;
                walker.navigationAgent.Acceleration = 0f;
                // Keeps the walker from being removed for its distance to the player before it has
                // stood still long enough to be counted.
                walker.distanceToDestroyFromPlayer = 1e6f;
                break;
            case Fault.BodyBelowGround:
                var body = SceneObject.Create("Lost crate");
                // Far from any collider, so nothing pushes it back up.
                body.Position = new Vector3(3000f, -40f, 3000f);
                body.Add<BoxCollider>();
                body.Add<PhysicsBody>().UseGravity = false;
                break;
            case Fault.CounterRaised:
                var spawners = new List<HumanTrafficSystem>();
                host.Engine.Scenes.Active.FindAll(spawners);
                // Raises the counter without adding walkers, so it no longer agrees with the
                // people in the scene.
                spawners[0].civiliansSpawned += 3;
                break;
        }
        // Two seconds longer than a walker must stand still, so the held walker is certain to be
        // past that limit.
        Watch(host, watch, CityWatch.WalkerStillSeconds + 2f);

        Assert.Equal(fault == Fault.WalkerHeld ? 1 : 0, watch.StillWalkers);
        Assert.True((fault == Fault.BodyBelowGround ? 1 : 0) == watch.BelowGround, $"floor {watch.FloorY}");
        Assert.Equal(fault == Fault.CounterRaised ? 1 : 0, watch.CounterMismatches);
        Assert.Equal(0, watch.NotANumber);
        // The total catches a fault counted under a detector that has no check of its own here.
        Assert.Equal(fault == Fault.None ? 0 : 1, watch.Total);
    }

    [Fact]
    public void A_walkers_condition_reads_what_its_parts_say()
    {
        var (host, _) = City();
        using var _h = host;
        var walkers = new List<CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(walkers);
        var walker = walkers.First(w => w.Condition == WalkerCondition.Walking);

        // One part is changed at a time and put back before the next, so each condition comes from
        // that part alone. Deactivating the object comes last and is not undone.
        walker.pushAiToIdleState = true;
        Assert.Equal(WalkerCondition.Idle, walker.Condition);
        walker.pushAiToIdleState = false;
        walker.navigationAgent!.Enabled = false;
        Assert.Equal(WalkerCondition.HandedBack, walker.Condition);
        walker.navigationAgent.Enabled = true;
        var fall = walker.Owner.Get<CivilianGetHitRagdollBehaviour>();
        Assert.NotNull(fall);
        fall.agentHasFallen = true;
        Assert.Equal(WalkerCondition.KnockedDown, walker.Condition);
        fall.agentHasFallen = false;
        walker.Owner.SetActive(false);
        Assert.Equal(WalkerCondition.Inactive, walker.Condition);
    }
}
