/*
 * Steals a police car through CityCar.TakeOver, then polls the scene's walkers for up to 600 steps
 * until the driver turns on the hero, and checks his pistol flag.
 */
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

public sealed class CityPoliceCarTheftTests
{
    [Fact]
    public void The_driver_pulled_out_of_a_stolen_police_car_comes_at_the_hero_with_his_pistol()
    {
        var city = CityCar.TakeOver(police: true);
        var walkers = new List<CivillianWalk>();
        CivillianWalk? driver = null;
        Assert.True(city.Host.StepUntil(() =>
        {
            walkers.Clear();
            city.Host.Engine.Scenes.Active.FindAll(walkers);
            // Without the second test, a wandering cop attacking the hero could be taken for the
            // driver.
            driver = walkers.FirstOrDefault(w => w.attackOnPlayer && !w.isWanderingCop);
            return driver is not null;
        }, 600), "nobody came out of the police car to fight");

        Assert.True(driver!.attackWithPistol, "the officer thrown out of his own car fights with his fists");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }
}
