using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public class CityWatchTests
{
    private static (HeadlessHost host, CityWatch watch) City()
    {
        var host = new HeadlessHost(4);
        GameScenes.RegisterAll();
        host.Load(SceneNames.GamePlay);
        host.Step(120);
        var watch = new CityWatch();
        watch.Sample(host.Engine);
        return (host, watch);
    }

    private static void Watch(HeadlessHost host, CityWatch watch, float seconds)
    {
        for (int i = 0; i < seconds * 2; i++)
        {
            host.Step(30);
            watch.Sample(host.Engine);
        }
    }

    public enum Fault { None, WalkerHeld, BodyBelowGround, CounterRaised, CarHeld, OfficerCountOff, PoliceCarTwice, NothingAlive }

    [Theory]
    [InlineData(Fault.None)]
    [InlineData(Fault.WalkerHeld)]
    [InlineData(Fault.BodyBelowGround)]
    [InlineData(Fault.CounterRaised)]
    [InlineData(Fault.CarHeld)]
    [InlineData(Fault.OfficerCountOff)]
    [InlineData(Fault.PoliceCarTwice)]
    [InlineData(Fault.NothingAlive)]
    public void Each_detector_reports_its_planted_fault_and_nothing_else(Fault fault)
    {
        var (host, watch) = City();
        using var _ = host;
        var walkers = new List<CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(walkers);
        var manager = GamePlayManager.instance!;
        switch (fault)
        {
            case Fault.WalkerHeld:
                // A walker on its way whose agent can no longer move it.
                var walker = walkers.First(CityWatch.WantsToWalk);
                walker.navigationAgent!.Speed = 0f;
                walker.navigationAgent.Acceleration = 0f;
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
                spawners[0].civiliansSpawned += 3;
                break;
            case Fault.CarHeld:
                // A car on its way whose agent can no longer move it, with nothing in front of it.
                var cars = new List<UsableVehicle>();
                host.Engine.Scenes.Active.FindAll(cars);
                var car = cars.First(c => c.Owner.Get<VehicleAI>() is { Enabled: true } && c.Owner.Get<NavAgent>() is { HasPath: true });
                var agent = car.Owner.Get<NavAgent>()!;
                agent.Speed = 0f;
                agent.Acceleration = 0f;
                agent.Velocity = Vector3.Zero;
                car.distanceToDestroyFromPlayer = 1e6f;
                // Past the watch's queue check: nothing may stand just in front of it.
                foreach (var other in cars)
                    if (other != car && Vector3.Distance(other.Owner.Position, car.Owner.Position) < 15f) other.Owner.DestroyNow();
                break;
            case Fault.OfficerCountOff:
                // A chase counting one walking officer more than hold a place in it.
                manager.policeIsChasingPlayer = true;
                manager.levelsOfPoliceChasing = 1;
                manager.numOfWanderingChasingCops = 1;
                break;
            case Fault.PoliceCarTwice:
                manager.policeIsChasingPlayer = true;
                manager.levelsOfPoliceChasing = 2;
                var police = SceneObject.Create("Police car");
                manager.policeVehiclesChasingPlayer.Add(police);
                manager.policeVehiclesChasingPlayer.Add(police);
                break;
            case Fault.NothingAlive:
                // A city whose spawners never put anyone out.
                foreach (var w in walkers) w.Owner.DestroyNow();
                var carsGone = new List<UsableVehicle>();
                host.Engine.Scenes.Active.FindAll(carsGone);
                foreach (var c in carsGone) c.Owner.DestroyNow();
                var people = new List<HumanTrafficSystem>();
                host.Engine.Scenes.Active.FindAll(people);
                foreach (var p in people) p.Enabled = false;
                var traffic = new List<VehicleSpawner>();
                host.Engine.Scenes.Active.FindAll(traffic);
                foreach (var t in traffic) t.Enabled = false;
                watch = new CityWatch();
                break;
        }
        Watch(host, watch, (fault == Fault.CarHeld ? CityWatch.CarStillSeconds : CityWatch.WalkerStillSeconds) + 2f);
        watch.Finish(expectsLife: true, "GamePlay");

        Assert.Equal(fault == Fault.WalkerHeld ? 1 : 0, watch.StillWalkers);
        Assert.True((fault == Fault.CarHeld ? 1 : 0) == watch.StillCars, string.Join("; ", watch.Messages));
        Assert.Equal(fault == Fault.NothingAlive ? 1 : 0, watch.NothingAlive);
        Assert.True((fault == Fault.BodyBelowGround ? 1 : 0) == watch.BelowGround, $"floor {watch.FloorY}");
        Assert.Equal(fault is Fault.CounterRaised or Fault.OfficerCountOff or Fault.PoliceCarTwice ? 1 : 0, watch.CounterMismatches);
        Assert.Equal(0, watch.NotANumber);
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
