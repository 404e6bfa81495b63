using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

/// The chase counters over a chase in the playable city while the hero leaves the car he drives.
public sealed class CityChaseCountTests
{
    [Fact]
    public void A_police_car_stands_once_in_the_chase_when_the_car_it_chased_is_taken_away()
    {
        using var host = RealCity.Played(5);
        var manager = GamePlayManager.instance!;
        var traffic = new List<UsableVehicle>();
        host.Engine.Scenes.Active.FindAll(traffic);
        var taken = traffic.First(c => c.CharInsideVehicle.Exists());
        var left = Vector3.Transform(-Vector3.UnitX, taken.Owner.Rotation);
        manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(taken.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
        Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "the enter button shows beside the car");
        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero never sat at the wheel");
        manager.AlertPolice(2);
        Assert.True(host.StepUntil(() => manager.PurgeChasingVehicles() > 0, 60 * 10), "no police car joined the chase");

        // The hero gets out; the car he drove is taken away a moment later, and with it the police car's target.
        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.MainChar!.ActiveSelf, 600), "the hero never got out");
        for (int i = 0; i < 8; i++)
        {
            host.StepSeconds(0.5f);
            var chasing = manager.policeVehiclesChasingPlayer.Where(v => v.Exists()).ToList();
            Assert.True(chasing.Distinct().Count() == chasing.Count,
                $"a police car stands {chasing.Count - chasing.Distinct().Count() + 1} times in the chase");
            Assert.True(manager.numOfChasingVehicles <= manager.levelsOfPoliceChasing,
                $"{manager.numOfChasingVehicles} police cars counted chasing at level {manager.levelsOfPoliceChasing}");
        }
        var cars = new List<VehicleAI>();
        host.Engine.Scenes.Active.FindAll(cars);
        int really = cars.Count(c => c.isPoliceVehicle && c.chaseTarget && c.Enabled);
        Assert.Equal(really, manager.numOfChasingVehicles);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    // A walking officer taken into the chase who then arrests the hero at the wheel: starting the arrest puts his
    // weapon away and stops his attacks, which must not make the chase take him in a second time.
    [Fact]
    public void A_walking_officer_who_arrests_the_hero_in_his_car_holds_one_place_in_the_chase()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var manager = city.Manager;
        var car = city.Driven;
        // The top level, so that the chase has room for more walking officers than come.
        manager.AlertPolice(GamePlayManager.MaxPoliceLevel);
        // A patrolling officer on the pavement by the car, as the city's walkers bring them.
        var template = manager.humanTrafficSystem!.civilians.First(c => c.Get<CivillianWalk>() is { isWanderingCop: true });
        var right = Vector3.Normalize(car.Right with { Y = 0 });
        var officer = template.Copy(car.Position + right * 3.5f + Vector3.UnitY * 0.1f, MathX.LookRotation(-right)).Get<CivillianWalk>()!;
        officer.distanceToDestroyFromPlayer = 1e6f;

        var walkers = new List<CivillianWalk>();
        // He is the only patrolling officer about, so that the chase has room to take him in twice.
        host.Engine.Scenes.Active.FindAll(walkers);
        foreach (var w in walkers)
            if (w.isWanderingCop && w != officer) w.Owner.DestroyNow();
        int Holding()
        {
            walkers.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            return walkers.Count(w => w.isWanderingCop && w.CountedInChase);
        }
        Assert.True(host.StepUntil(() => officer.CountedInChase, 60 * 3), "the officer beside the car never joined the chase");
        bool arrestedByHim = false;
        for (int f = 0; f < 60 * 20; f++)
        {
            host.Step(1);
            arrestedByHim |= manager.playerIsUnderArrest && ReferenceEquals(manager.arrestingOfficer, officer);
            if (f % 30 != 0) continue;
            int holding = Holding();
            Assert.True(manager.numOfWanderingChasingCops == holding,
                $"the chase counts {manager.numOfWanderingChasingCops} walking officers but {holding} hold a place " +
                $"(under arrest {manager.playerIsUnderArrest}, by him {ReferenceEquals(manager.arrestingOfficer, officer)})");
        }
        Assert.True(arrestedByHim, "the officer beside the car never started an arrest");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    // The developer's pose key also writes the chase's counters beside the police it finds, for a maintainer
    // watching a chase in the window.
    [Fact]
    public void The_pose_key_writes_the_chase_counters_beside_the_police_chasing()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var manager = city.Manager;
        DeveloperKeys.Attach(host.Engine);
        manager.AlertPolice(2);
        Assert.True(host.StepUntil(() => manager.PurgeChasingVehicles() > 0, 60 * 10), "no police car joined the chase");
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            host.Input.SetKey(Key.F8, true);
            host.Step(1);
            host.Input.SetKey(Key.F8, false);
            host.Step(1);
        }
        finally { Log.Sink = null; }
        var cars = new List<VehicleAI>();
        host.Engine.Scenes.Active.FindAll(cars);
        int driving = cars.Count(c => c.isPoliceVehicle && c.chaseTarget && c.Enabled);
        Assert.Contains(lines, l => l.Contains(
            $"Chase on at level 2: police cars counted {manager.numOfChasingVehicles}, listed {manager.PurgeChasingVehicles()}, driving after the player {driving}, crews out or getting out on foot 0"));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    // A chase at level 2 in which the hero leaves his car for another twice: through it all every counter equals
    // the police it counts (a moment's difference while a car joins or a crew gets out is let pass).
    [Fact]
    public void Through_a_chase_in_which_the_hero_changes_cars_twice_the_counters_equal_the_police_chasing()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var manager = city.Manager;
        manager.AlertPolice(2);
        int wrongFor = 0;
        var last = default(ChaseCounts.Reading);
        void Watch(float seconds)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                host.Step(1);
                if (f % 15 != 0) continue;
                last = ChaseCounts.Read(host.Engine.Scenes.Active, manager);
                wrongFor = last.Matches ? 0 : wrongFor + 1;
                Assert.True(wrongFor < 5, $"for over a second the chase's counters differed from the police: {last}");
            }
        }
        for (int s = 0; s < 40 && manager.PurgeChasingVehicles() == 0; s++) Watch(0.25f);
        Assert.True(manager.PurgeChasingVehicles() > 0, "no police car joined the chase");
        Watch(2f);
        var taken = new HashSet<SceneObject> { city.Driven };
        for (int change = 0; change < 2; change++)
        {
            city.GetOut();
            Watch(2f);
            var next = NearestTrafficCar(host, manager, taken);
            var left = Vector3.Transform(-Vector3.UnitX, next.Owner.Rotation);
            manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(next.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
            Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "the enter button shows beside the next car");
            host.Input.SetKey(Key.G, true);
            host.Step(1);
            host.Input.SetKey(Key.G, false);
            for (int f = 0; f < 900 && !manager.playerIsReadyToDrive; f += 15) Watch(0.25f);
            Assert.True(manager.playerIsReadyToDrive, $"the hero never sat at the wheel of car {change + 2}");
            taken.Add(manager.drivenVehicle!);
            Watch(change == 0 ? 2f : 6f);
        }
        Assert.True(manager.policeIsChasingPlayer, "the chase ended before the end of the test");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    // A police car pulls up by the hero's car and its crew gets out; he drives off and leaves them behind, out of
    // view, where they are taken away. Their car's place in the chase is given back once, not once for each of the
    // two, or the chase counts fewer cars than chase him.
    [Fact]
    public void A_crew_left_behind_gives_back_its_cars_place_in_the_chase_once()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var manager = city.Manager;
        manager.AlertPolice(2);
        var crewed = new List<UsableVehicle>();
        UsableVehicle? pulledUp = null;
        Assert.True(host.StepUntil(() =>
        {
            crewed.Clear();
            host.Engine.Scenes.Active.FindAll(crewed);
            pulledUp = crewed.FirstOrDefault(c => c.isPoliceChasingVehicle && c.hasStoppedNearPlayer && c.AiSpawned);
            return pulledUp is not null;
        }, 60 * 30), "no police car pulled up and let its crew out by the hero's car");
        // A second police car of the level comes and drives after him (the call the chase makes for a car).
        manager.SpawnPoliceNearPlayer();
        Assert.True(host.StepUntil(() => ChaseCounts.Read(host.Engine.Scenes.Active, manager).CarsDriving == 1, 60 * 5),
            "the second police car never joined the chase");
        var before = ChaseCounts.Read(host.Engine.Scenes.Active, manager);
        Assert.True(before.Matches, $"the counters were off before he drove off: {before}");

        // He drives off down the street (a developer's placing key stands in for the drive), the crew behind him.
        var driven = city.Driven;
        var ahead = Vector3.Normalize(driven.Forward with { Y = 0 });
        if (Vector3.Dot(ahead, pulledUp!.Owner.Position - driven.Position) > 0f) ahead = -ahead;
        driven.SetPositionAndRotation(driven.Position + ahead * 70f + Vector3.UnitY * 0.05f, MathX.LookRotation(ahead));
        driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        var crew = new List<Skyline.Game.People.CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(crew);
        crew.RemoveAll(w => !w.isPoliceCharacter || w.isWanderingCop);
        Assert.True(host.StepUntil(() => crew.All(w => !w.Exists()), 60 * 20), "the crew left behind out of view was never taken away");
        host.Step(2);
        var after = ChaseCounts.Read(host.Engine.Scenes.Active, manager);
        Assert.True(after.Matches, $"after the crew left behind was taken away: {after} (before: {before})");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    private static UsableVehicle NearestTrafficCar(HeadlessHost host, GamePlayManager manager, HashSet<SceneObject> taken)
    {
        var cars = new List<UsableVehicle>();
        host.Engine.Scenes.Active.FindAll(cars);
        var hero = manager.MainChar!.Position;
        return cars.Where(c => c.CharInsideVehicle.Exists() && !taken.Contains(c.Owner)
                && c.Owner.Get<VehicleAI>() is { Enabled: true, isPoliceVehicle: false })
            .OrderBy(c => Vector3.Distance(c.Owner.Position, hero)).First();
    }
}
