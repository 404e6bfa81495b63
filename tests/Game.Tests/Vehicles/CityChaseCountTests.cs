using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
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
        PlayFixture.ResetStatics();
        using var host = new HeadlessHost(5);
        host.Build(scene => { foreach (var _ in PlayCityScene.Build(scene)) { } }, GamePlayScene.Name);
        host.StepSeconds(1f);
        new InputScript(host).Click("StartBtn");
        host.StepSeconds(7f);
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
}
