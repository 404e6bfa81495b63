using System.Numerics;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

public sealed class PoliceNearPlayerTests
{
    /// The hero at the origin, the camera looking north; a road running east to west 20 m behind the camera and
    /// another 70 m ahead, both in the placer's waypoints.
    private static (TrafficWorld World, PoliceNearPlayerPlacer Placer, SceneObject Behind) World()
    {
        PoliceNearPlayerPlacer? placer = null;
        SceneObject? behind = null;
        var w = new TrafficWorld(t =>
        {
            t.Spawner.Enabled = false;
            t.Manager.policeVehicleToSpawn = TrafficWorld.Police;
            var ahead = TrafficWorld.Route(new Vector3(40, 0, -70), new Vector3(-40, 0, -70));
            behind = TrafficWorld.Route(new Vector3(-10, 0, 20), new Vector3(10, 0, 20), new Vector3(30, 0, 20));
            placer = PoliceNearPlayerPlacer.Attach(SceneObject.Create("Placer"), t.Manager, [ahead, behind]);
        });
        w.Host.StepSeconds(0.5f);
        return (w, placer!, behind!);
    }

    private static List<VehicleAI> PoliceCars(TrafficWorld w) =>
        w.Cars().Select(c => c.Owner.Get<VehicleAI>()!).Where(ai => ai.isPoliceVehicle).ToList();

    [Fact]
    public void A_wanted_hero_gets_a_police_car_placed_behind_him_that_drives_its_road_and_chases_him()
    {
        var (w, placer, behind) = World();
        // Every road point is a waypoint facing the next point of its road.
        var points = w.Manager.wayPoints!;
        Assert.Equal(5, points.ChildCount);
        Assert.True(MathX.Angle(points.GetChild(2).Rotation, MathX.LookRotation(Vector3.UnitX)) < 0.5f);
        Assert.Empty(PoliceCars(w));

        w.Manager.AlertPolice(1);
        w.Host.Step(3);
        var car = Assert.Single(PoliceCars(w));
        // On the road behind the camera, 15 to 25 m away, facing along it, and on its way.
        Assert.InRange(Vector3.Distance(car.Owner.Position, w.Player.Position), 15f, 25f);
        Assert.Equal(20f, car.Owner.Position.Z, 1);
        Assert.True(Vector3.Dot(car.Owner.Forward, Vector3.UnitX) > 0.9f);
        Assert.Same(behind, car.wayPoint);
        Assert.True(car.chaseTarget);
        Assert.Equal(1, w.Manager.numOfChasingVehicles);

        // The same level again places nothing; a higher one places one more; the spawner never counted them.
        w.Manager.AlertPolice(1);
        w.Host.StepSeconds(2f);
        Assert.Single(PoliceCars(w));
        w.Manager.AlertPolice(2);
        w.Host.Step(3);
        Assert.Equal(2, PoliceCars(w).Count);
        Assert.Equal(0, w.Spawner.vehiclesSpawned);
    }

    [Fact]
    public void Without_a_police_template_nothing_is_placed_and_nothing_fails()
    {
        var (w, placer, _) = World();
        w.Manager.policeVehicleToSpawn = null;
        w.Manager.AlertPolice(3);
        w.Host.Step(3);
        Assert.Empty(PoliceCars(w));
        Assert.Null(placer.Place());
    }
}
