/*
 * Checks that VehicleAutoDriver steers a simulated car round a route and that WaypointsContainer
 * resolves indices outside its range. Both tests create the waypoints as children of the route
 * object first, because CollectChildren gathers what is there when it is called. The driving test
 * then steps the host and watches currentWaypointIndex, while the index test queries the finished
 * route without stepping.
 */
using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

public sealed class VehicleAutoDriverTests
{
    [Fact]
    public void An_automatic_driver_laps_a_looping_route_near_its_target_speeds()
    {
        var host = new HeadlessHost();
        CarController car = null!;
        WaypointsContainer route = null!;
        host.Build(_ =>
        {
            CarFixture.Ground();
            var routeObject = SceneObject.Create("Route");
            Vector3[] corners = [new(0, 0, -60), new(60, 0, -60), new(60, 0, 0), new(0, 0, 0)];
            foreach (var c in corners)
            {
                var point = SceneObject.Create("Waypoint", routeObject);
                point.Position = c;
                point.Add<Waypoint>().targetSpeed = 10f;
            }
            route = routeObject.Add<WaypointsContainer>();
            route.CollectChildren();
            car = CarFixture.Car(new Vector3(0, 0.05f, -10f));
            var driver = car.Owner.Add<VehicleAutoDriver>();
            driver.waypointsContainer = route;
        });
        var driver = car.Owner.Get<VehicleAutoDriver>()!;
        int passed = 0, last = driver.currentWaypointIndex;
        float fastest = 0f;
        // Six index changes on a four-point route force the driver to come back to points it has
        // already had. The cap of 3000 steps ends the run if the car gets stuck.
        for (int i = 0; i < 3000 && passed < 6; i++)
        {
            host.Step(1, Clock.FixedStep);
            fastest = MathF.Max(fastest, car.Speed);
            if (driver.currentWaypointIndex != last) { passed++; last = driver.currentWaypointIndex; }
        }
        Assert.True(passed >= 6, $"passed {passed} waypoints");
        // The lower bound proves the car really drove; the upper one allows a small overshoot of
        // the target speed of 10.
        Assert.InRange(fastest, 6f, 12f);
        Assert.True(CarFixture.Tilt(car) < 5f);
        Assert.Equal(4, route.Count);
    }

    /// <summary>
    /// With four points, index 5 wraps to 5 - 4 = 1 on a loop but is held at 3 on an open route,
    /// and -1 wraps back to 3.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 1)]
    [InlineData(false, 5, 3)]
    [InlineData(true, -1, 3)]
    public void Waypoints_wrap_round_a_loop_and_hold_at_the_end_of_an_open_route(bool loop, int index, int expected)
    {
        var host = new HeadlessHost();
        WaypointsContainer route = null!;
        host.Build(_ =>
        {
            var o = SceneObject.Create("Route");
            for (int i = 0; i < 4; i++) SceneObject.Create($"P{i}", o).Position = new Vector3(i * 10f, 0, 0);
            route = o.Add<WaypointsContainer>();
            route.loop = loop;
            route.CollectChildren();
        });
        Assert.Equal($"P{expected}", route.Get(index)!.Owner.Name);
        // P2 lies at x = 20, about 3.2 m from the query point, while P3 is about 9.5 m away.
        Assert.Equal(2, route.Nearest(new Vector3(21f, 0, 3f)));
    }
}
