/*
 * Plays one car theft through in the running city: the hero is teleported beside an occupied car,
 * G puts him at the wheel, W drives and G again lets him out. Entering and leaving each wait,
 * within a step limit, on state held by the GamePlayManager, so the steps depend on their order.
 * The minimap's target must follow him into the car and back.
 */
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

public sealed class CityTakeOverTests
{
    [Fact]
    public void In_the_city_the_hero_takes_a_traffic_car_with_its_driver_drives_it_and_gets_out()
    {
        var host = RealCity.Played(5);
        var cars = new List<UsableVehicle>();
        host.Engine.Scenes.Active.FindAll(cars);
        var manager = GamePlayManager.instance!;
        var car = cars.First(c => c.CharInsideVehicle.Exists());
        var driver = car.CharInsideVehicle!;
        // Minus X turned by the car's rotation points out of its left side; the hero stands 2.8 m
        // that way, facing the car.
        var left = Vector3.Transform(-Vector3.UnitX, car.Owner.Rotation);
        manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(car.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
        Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "the enter button shows beside the car");

        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero sits at the wheel");
        Assert.Same(manager.drivenVehicle, manager.activePlayer);
        Assert.Same(manager.drivenVehicle, manager.miniMap!.target);

        // Full throttle: the car is past 10 within 4 s and well down the road; a bump on the way may cost it speed
        // afterwards without failing the drive.
        var controller = manager.drivenVehicle!.Get<CarController>()!;
        var from = manager.drivenVehicle.Position;
        host.Input.SetKey(Key.W, true);
        int start = host.Clock.FrameCount;
        Assert.True(host.StepUntil(() => controller.Speed > 10f, 240), $"the car only reached {controller.Speed:F1} in 4 s");
        // Holds the throttle for what is left of 240 frames, but at least 60 more: speed reached
        // after 100 frames leaves 140, after 200 the floor of 60 applies.
        host.Step(Math.Max(60, 240 - (host.Clock.FrameCount - start)));
        host.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(manager.drivenVehicle.Position, from) > 15f, "the car did not get down the road");
        Assert.False(driver.Exists(), "the dragged-out driver has become a walker");

        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.MainChar.ActiveSelf, 600));
        host.StepSeconds(2f);
        Assert.False(manager.isDriving);
        Assert.Same(manager.MainChar, manager.miniMap.target);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
