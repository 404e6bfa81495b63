using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

/// Walkers turning the pavement corner between the two zebras of an intersection in the real city.
public sealed class CityZebraCornerTests
{
    [Theory]
    // Where a walker came back to a crossing's way in a seeded soak: on the kerb's corner, a hair on the road's side.
    [InlineData(0.012f)]
    [InlineData(0.002f)]
    public void A_walker_on_the_kerb_corner_between_two_zebras_walks_on_over_the_next_one(float onTheRoad)
    {
        using var host = RealCity.WithHero(5, 1f);
        var city = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!;
        // The zebra over the street just east of the intersection at (100, 100), walked from its south kerb.
        var zebra = city.zebraCrossings.Single(z => z.Path.Name == "Zebra Street 4-4-0").Path;
        var corner = new Vector3(100f - CityDimensions.RoadHalfWidth, 0f, 100f - CityDimensions.RoadHalfWidth + onTheRoad);
        var walker = WalkerTemplates.All()[0].Copy(corner, Quaternion.Identity).Get<CivillianWalk>()!;
        walker.distanceToDestroyFromPlayer = 1e6f;
        walker.civilianIsOnZebraCrossing = true;
        walker.JoinPath(zebra, 1);
        host.Step(2);
        var start = walker.Owner.Position;
        host.StepSeconds(12f);
        var at = walker.Owner.Position;
        Assert.True(Vector3.Distance(at with { Y = 0 }, start with { Y = 0 }) > 8f,
            $"the walker on the kerb's corner at {start} stood there for 12 s on his way over the zebra (now at {at}, wanting {walker.navigationAgent!.DesiredVelocity.Length():0.00} m/s, {walker.navigationAgent.RemainingDistance:0.0} m to go)");
    }
}
