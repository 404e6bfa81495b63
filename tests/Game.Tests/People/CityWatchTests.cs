using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public class CityWatchTests
{
    private static HeadlessHost Load()
    {
        var host = new HeadlessHost(4);
        GameScenes.RegisterAll();
        host.Load(SceneNames.GamePlay);
        return host;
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

    public enum Fault { None, WalkerHeld, ChaserCutOff, CarHeld, CarSensorStuck, BodyBelowGround, CounterOneOver, CounterOneUnder, OfficerCountOff, PoliceCarTwice, NothingAlive, RiderHeld, ThrownRiderKept }

    /// Each fault is planted in the running city the way it shows in play (an agent with a way to go that no longer
    /// moves, a spawner that lost count by one, spawners that never fill the streets); the watch, sampled twice a
    /// second as the soak samples it, must name that fault and no other.
    [Theory]
    [InlineData(Fault.None)]
    [InlineData(Fault.WalkerHeld)]
    [InlineData(Fault.ChaserCutOff)]
    [InlineData(Fault.CarHeld)]
    [InlineData(Fault.CarSensorStuck)]
    [InlineData(Fault.BodyBelowGround)]
    [InlineData(Fault.CounterOneOver)]
    [InlineData(Fault.CounterOneUnder)]
    [InlineData(Fault.OfficerCountOff)]
    [InlineData(Fault.PoliceCarTwice)]
    [InlineData(Fault.NothingAlive)]
    [InlineData(Fault.RiderHeld)]
    [InlineData(Fault.ThrownRiderKept)]
    public void Each_detector_reports_its_planted_fault_and_nothing_else(Fault fault)
    {
        using var host = Load();
        var scene = host.Engine.Scenes.Active;
        var humanSpawners = new List<HumanTrafficSystem>();
        var carSpawners = new List<VehicleSpawner>();
        scene.FindAll(humanSpawners);
        scene.FindAll(carSpawners);
        Assert.NotEmpty(humanSpawners);
        Assert.NotEmpty(carSpawners);
        if (fault == Fault.NothingAlive)
        {
            // Spawners that never fill the streets: nothing walks or drives, so every other detector sees nothing.
            foreach (var s in humanSpawners) s.maxCiviliansToSpawn = 0;
            foreach (var s in carSpawners) s.maxVehiclesToSpawn = 0;
        }
        host.Step(120);
        var watch = new CityWatch();
        watch.Sample(host.Engine);
        var walkers = new List<CivillianWalk>();
        var cars = new List<UsableVehicle>();
        scene.FindAll(walkers);
        scene.FindAll(cars);
        var hero = CustomPlayerController.instance!.Owner.Position;
        var manager = GamePlayManager.instance!;
        SceneObject? held = null;
        switch (fault)
        {
            case Fault.WalkerHeld:
                // A walker on his way whose agent can no longer move him.
                var walker = walkers.First(CityWatch.WantsToWalk);
                walker.navigationAgent!.Speed = 0f;
                walker.navigationAgent.Acceleration = 0f;
                walker.distanceToDestroyFromPlayer = 1e6f;
                held = walker.Owner;
                break;
            case Fault.ChaserCutOff:
                // A walker with his fists up after the hero, who stands on a zebra the walker cannot set foot on:
                // his way ends at the kerb and he stands there.
                var city = scene.Find("City")!.Get<Skyline.Game.Content.City.CityContent>()!;
                var stripe = city.zebraCrossings.Select(z => z.Path.GetChild(1).Position)
                    .OrderBy(p => Vector3.Distance(p, hero)).First();
                CustomPlayerController.instance!.Owner.Get<Skyline.Platform.Packs.CharacterController.ThirdPersonMotor>()!
                    .Teleport(stripe + new Vector3(0, 0.1f, 0), Quaternion.Identity);
                var chaser = walkers.Where(w => !w.isPoliceCharacter && !w.weapon.Exists() && CityWatch.WantsToWalk(w))
                    .OrderBy(w => Vector3.Distance(w.Owner.Position, stripe)).First();
                chaser.navigationAgent!.AreaMask = NavArea.WalkableMask;
                chaser.attackOnPlayer = true;
                chaser.distanceToDestroyFromPlayer = 1e6f;
                held = chaser.Owner;
                break;
            case Fault.CarHeld:
            case Fault.CarSensorStuck:
                // A car on its route with a path and no car near it that wants no speed (the halt that blocks a lane),
                // or whose front sensor stays held with nothing in front of it (a release that never came).
                var car = cars.Where(c => CityWatch.OnItsRoute(c) && c.Owner.Get<NavAgent>()!.HasPath
                        && Vector3.Distance(c.Owner.Position, hero) > 20f
                        && cars.All(o => o == c || Vector3.Distance(o.Owner.Position, c.Owner.Position) > 25f))
                    .OrderBy(c => Vector3.Distance(c.Owner.Position, hero)).First();
                if (fault == Fault.CarHeld)
                {
                    car.Owner.Get<NavAgent>()!.Speed = 0f;
                    car.Owner.Get<VehicleAI>()!.orgSpeed = 0f;
                }
                else car.Owner.Get<VehicleAI>()!.CollidedWithOtherVehicle = true;
                car.distanceToDestroyFromPlayer = 1e6f;
                held = car.Owner;
                break;
            case Fault.BodyBelowGround:
                var body = SceneObject.Create("Lost crate");
                // Far from any collider, so nothing pushes it back up.
                body.Position = new Vector3(3000f, -40f, 3000f);
                body.Add<BoxCollider>();
                body.Add<PhysicsBody>().UseGravity = false;
                break;
            case Fault.CounterOneOver:
                humanSpawners[0].civiliansSpawned += 1;
                break;
            case Fault.CounterOneUnder:
                carSpawners[0].vehiclesSpawned -= 1;
                break;
            case Fault.OfficerCountOff:
                // A chase counting one walking officer more than hold a place in it.
                manager.policeIsChasingPlayer = true;
                manager.levelsOfPoliceChasing = 1;
                manager.numOfWanderingChasingCops = 1;
                break;
            case Fault.RiderHeld:
                // A ring rider who no longer rides on, far from the hero.
                var ring = scene.Find("Motorbike Riders")!.Get<RiderRing>()!;
                var (stuck, _) = ring.riders.First(r => Vector3.Distance(r.Bike.Owner.Position, hero) > 60f);
                stuck.Enabled = false;
                stuck.motorbikeDrive!.SetInput(0f, true, 0f);
                held = stuck.Owner;
                break;
            case Fault.ThrownRiderKept:
                // A rider thrown off whom the ring never takes away.
                var keeper = scene.Find("Motorbike Riders")!.Get<RiderRing>()!;
                keeper.Enabled = false;
                var thrown = keeper.riders[0];
                thrown.Rider!.Crash();
                held = thrown.Bike.Owner;
                break;
            case Fault.PoliceCarTwice:
                manager.policeIsChasingPlayer = true;
                manager.levelsOfPoliceChasing = 2;
                var police = SceneObject.Create("Police car");
                manager.policeVehiclesChasingPlayer.Add(police);
                manager.policeVehiclesChasingPlayer.Add(police);
                break;
        }
        Watch(host, watch, (fault == Fault.ThrownRiderKept ? CityWatch.ThrownRiderSeconds : CityWatch.CarStillSeconds) + 2f);
        watch.CheckLife(SceneNames.GamePlay);

        string found = $"the watch found: {string.Join("; ", watch.Messages)} ({watch.Summary()})";
        Assert.True((fault is Fault.WalkerHeld or Fault.ChaserCutOff ? 1 : 0) == watch.StillWalkers, found);
        // Cars that come up behind the held car are counted apart, as queued behind it.
        bool carHeld = fault is Fault.CarHeld or Fault.CarSensorStuck;
        Assert.True((carHeld ? 1 : 0) == watch.StillCars, found);
        if (!carHeld) Assert.True(watch.QueuedCars == 0, found);
        Assert.True((fault == Fault.BodyBelowGround ? 1 : 0) == watch.BelowGround, $"floor {watch.FloorY}; {found}");
        Assert.True((fault is Fault.CounterOneOver or Fault.CounterOneUnder or Fault.OfficerCountOff or Fault.PoliceCarTwice ? 1 : 0) == watch.CounterMismatches, found);
        // Both halves of the city are empty: no walker walked and no car drove.
        Assert.True((fault == Fault.NothingAlive ? 2 : 0) == watch.NothingAlive, found);
        Assert.True((fault == Fault.RiderHeld ? 1 : 0) == watch.StillRiders, found);
        Assert.True((fault == Fault.ThrownRiderKept ? 1 : 0) == watch.ThrownRiders, found);
        Assert.Equal(0, watch.NotANumber);
        Assert.True((fault switch { Fault.None => 0, Fault.NothingAlive => 2, _ when carHeld => 1 + watch.QueuedCars, _ => 1 }) == watch.Total, found);
        if (held is not null) Assert.Contains(watch.Messages, m => m.Contains(held.Name));
    }

    [Fact]
    public void A_walkers_condition_reads_what_its_parts_say()
    {
        using var host = Load();
        host.Step(120);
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
