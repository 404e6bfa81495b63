/*
 * Explodes the car the hero is driving and checks that the wreck is switched off and none of its
 * wheels is shown any more.
 */
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

public class CityWreckTests
{
    [Fact]
    public void The_heros_own_car_burns_down_to_a_shell_without_its_wheels()
    {
        var city = CityCar.TakeOver();
        var car = city.Driven.Get<UsableVehicle>()!;
        var wheels = city.Driven.Get<CarController>()!.wheels;
        // Wheels that were hidden from the start would pass the last check, so they must be seen
        // first.
        Assert.All(wheels, w => Assert.True(w.ActiveInHierarchy, "the car was driven without a wheel"));

        // Smoke, fire, then the explosion, as a gang's bullets bring it.
        for (int hit = 0; hit < 3; hit++) car.GetHit(100f);
        city.Host.Step(5);

        Assert.False(car.Enabled, "the hero's car did not explode");
        Assert.All(wheels, w => Assert.False(w.ActiveInHierarchy, $"{w.Name} is still drawn on the burnt-out car"));
    }
}
