using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

/// A police car that chased the hero, pulled up and let its officers out stands in its lane with nobody at the
/// wheel: traffic behind it goes round it as round a parked car.
public sealed class CityPoliceStopTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Traffic_goes_round_a_police_car_that_let_its_officers_out_in_the_lane()
    {
        var stop = CityPoliceStop.PulledUp();
        using var host = stop.Host;
        var (layout, police, motor) = (stop.Layout, stop.Police, stop.Motor);
        var stopped = police.Owner.Position;

        // The hero runs off out of the street; the chase is called off so nothing else holds the traffic.
        var far = layout.Surfaces.Where(a => a.Kind == SurfaceKind.Pavement)
            .Select(a => new Vector3(a.Rect.Center.X, a.Height + 0.2f, a.Rect.Center.Y))
            .OrderBy(p => MathF.Abs(Flat(p, stopped) - 35f)).First(p => MathF.Abs(p.X - stopped.X) > 15f && MathF.Abs(p.Z - stopped.Z) > 15f);
        motor.Teleport(far, Quaternion.Identity);
        host.StepSeconds(2f);

        var car = stop.Put(police: false, back: 4).Owner;
        var ahead = Vector3.Normalize((stopped - car.Position) with { Y = 0 });
        bool passed = false;
        for (int s = 0; s < 70 && !passed && police.Owner.Exists(); s++)
        {
            host.StepSeconds(1f);
            passed = Vector3.Dot(car.Position - police.Owner.Position, ahead) > 6f;
        }
        Assert.True(police.Owner.Exists(), "the police car was taken away before traffic reached it");
        var held = car.Get<VehicleAI>()!;
        Assert.True(passed, $"the traffic car stood at {car.Position} behind the police car left at {police.Owner.Position} " +
            $"(front sensor held {held.CollidedWithOtherVehicle}, stopped {car.Get<NavAgent>()!.IsStopped})");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}

/// The playable city after a police car chased the hero standing at the kerb, pulled up by him and let its officers
/// out in its lane (the wanted level raised as the developer's key does).
internal sealed record CityPoliceStop(HeadlessHost Host, GamePlayManager Manager, CityLayout Layout, VehicleAI Police,
    ThirdPersonMotor Motor, SceneObject Route, int Here)
{
    public static CityPoliceStop PulledUp()
    {
        var host = RealCity.Played(5);
        var manager = GamePlayManager.instance!;
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        // A street leg well clear of the crossings, in its kerb-side lane.
        var ai0 = CityCar.InKerbLane<VehicleAI>(host, 30f, a => a.Enabled && !a.isPoliceVehicle && a.wayPoint.Exists());
        var route = ai0.wayPoint!;
        int here = ai0.currWaypointId;
        var right = Vector3.Normalize(ai0.Owner.Right with { Y = 0 });
        var kerb = ai0.Owner.Position + right * 3.2f + Vector3.UnitY * 0.3f;
        var motor = manager.MainChar!.Get<ThirdPersonMotor>()!;
        motor.Teleport(kerb, Quaternion.Identity);
        host.StepSeconds(0.5f);

        VehicleAI Put(bool police, int back) => Place(manager, route, here, police, back);
        var police = Put(true, 3);
        manager.AlertPolice(1);
        Assert.True(host.StepUntil(() => !police.Enabled, 60 * 40), "the police car never pulled up by the hero and let its officers out");
        var stopped = police.Owner.Position;
        Assert.True(layout.SurfaceAt(stopped.X, stopped.Z) == SurfaceKind.Road, $"the police car pulled up off the road at {stopped}");

        return new CityPoliceStop(host, manager, layout, police, motor, route, here);
    }

    /// A car of the spawner's kinds (or its police car) some waypoints back on the same route, driving.
    public VehicleAI Put(bool police, int back) => Place(Manager, Route, Here, police, back);

    private static VehicleAI Place(GamePlayManager manager, SceneObject route, int here, bool police, int back)
    {
        var spawner = (VehicleSpawner)manager.vehicleSpawner!;
        int from = (here - back + route.ChildCount) % route.ChildCount;
        var start = route.GetChild(from).Position;
        var next = route.GetChild((from + 1) % route.ChildCount).Position;
        var template = police ? spawner.policeVehicle! : spawner.vehicles.First(v => v.Exists() && v.Get<VehicleAI>() is { isPoliceVehicle: false });
        var car = template.Copy(start + Vector3.UnitY * 0.3f, MathX.LookRotation(Vector3.Normalize(next - start)), null);
        var ai = car.Get<VehicleAI>()!;
        ai.wayPoint = route;
        ai.currWaypointId = (from + 1) % route.ChildCount;
        ai.StartMoving();
        return ai;
    }
}

/// A police car chasing a hero who stands well off the roads (in a lot) gets only as near as the road's edge.
public sealed class CityPoliceOffRoadChaseTests
{
    [Fact]
    public void A_police_car_chasing_a_hero_off_the_road_pulls_up_at_the_kerb_and_lets_its_officers_out()
    {
        using var host = RealCity.Played(5);
        var manager = GamePlayManager.instance!;
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        // A lot 20 m in from the road along "Route Block 2-1", where a seeded soak found a police car standing.
        var lot = new Vector3(26.87f, 0.3f, -28.39f);
        Assert.NotEqual(SurfaceKind.Road, layout.SurfaceAt(lot.X, lot.Z));
        var motor = manager.MainChar!.Get<ThirdPersonMotor>()!;
        motor.Teleport(lot, Quaternion.Identity);
        host.StepSeconds(0.5f);

        var route = host.Engine.Scenes.Active.Find("Route Block 2-1")!;
        int here = Enumerable.Range(0, route.ChildCount)
            .OrderBy(i => Vector3.Distance(route.GetChild(i).Position, new Vector3(7f, 0f, -28.4f))).First();
        var spawner = (VehicleSpawner)manager.vehicleSpawner!;
        int from = (here - 3 + route.ChildCount) % route.ChildCount;
        var start = route.GetChild(from).Position;
        var next = route.GetChild((from + 1) % route.ChildCount).Position;
        var car = spawner.policeVehicle!.Copy(start + Vector3.UnitY * 0.3f, MathX.LookRotation(Vector3.Normalize(next - start)), null);
        var police = car.Get<VehicleAI>()!;
        police.wayPoint = route;
        police.currWaypointId = (from + 1) % route.ChildCount;
        police.StartMoving();
        manager.AlertPolice(1);

        bool out_ = host.StepUntil(() => !police.Enabled, 60 * 40);
        var agent = car.Get<NavAgent>()!;
        Assert.True(out_, $"the police car stood at {car.Position}, {Vector3.Distance(car.Position, lot):0.0} m from the hero in the lot, " +
            $"for 40 s wanting {agent.DesiredVelocity.Length():0.0} m/s with {agent.RemainingDistance:0.0} m of its way left, and its officers never got out");
        Assert.Equal(SurfaceKind.Road, layout.SurfaceAt(car.Position.X, car.Position.Z));
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
