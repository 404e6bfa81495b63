using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

/// The car the hero leaves in the playable city: it stays where he left it, and traffic goes round it.
public sealed class CityParkedCarTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // The hero's car skids to a stop across the lane just in front of a traffic car: its front sensor must see the
    // car by its side (its rear marker is off to one side, out of the sensor), not only the hero's car's nose.
    [Fact]
    public void A_traffic_car_is_held_by_the_side_of_the_heros_car_stopped_across_its_lane()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var driven = city.Driven;
        var ai = city.TrafficBehind(waypointsBack: 6);
        Assert.True(city.Host.StepUntil(() => ai.Owner.Get<NavAgent>()!.Velocity.Length() > 3f, 600), "the traffic car never got going");
        city.Host.StepSeconds(1f);
        Assert.False(ai.CollidedWithOtherVehicle);
        // Across its way, a couple of metres ahead of its nose (a developer's placing key stands in for the skid).
        var forward = Vector3.Normalize(ai.Owner.Forward with { Y = 0 });
        driven.SetPositionAndRotation(ai.Owner.Position + forward * 5f + Vector3.UnitY * 0.05f, MathX.LookRotation(Vector3.Cross(Vector3.UnitY, forward)));
        driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        city.Host.Step(3);
        Assert.True(ai.CollidedWithOtherVehicle, "the traffic car's front did not see the side of the hero's car across its lane");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    // The same car held by the side of the hero's car, and then he gets out and walks off: the car he leaves is no
    // longer his (nor tagged as his), so the traffic car is let go and drives on round the parked car.
    [Fact]
    public void A_traffic_car_held_by_the_heros_car_is_let_go_when_he_leaves_it()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var driven = city.Driven;
        var ai = city.TrafficBehind(waypointsBack: 6);
        Assert.True(city.Host.StepUntil(() => ai.Owner.Get<NavAgent>()!.Velocity.Length() > 3f, 600), "the traffic car never got going");
        city.Host.StepSeconds(1f);
        var forward = Vector3.Normalize(ai.Owner.Forward with { Y = 0 });
        driven.SetPositionAndRotation(ai.Owner.Position + forward * 5f + Vector3.UnitY * 0.05f, MathX.LookRotation(Vector3.Cross(Vector3.UnitY, forward)));
        driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        city.Host.StepSeconds(1f);
        Assert.True(ai.CollidedWithOtherVehicle, "the traffic car's front did not see the side of the hero's car across its lane");

        city.GetOut();
        WalkFar(city, driven.Position);
        var start = ai.Owner.Position;
        Assert.True(city.Host.StepUntil(() => Flat(ai.Owner.Position, start) > 8f, 60 * 60),
            $"the traffic car stood at {ai.Owner.Position} for a minute after the hero left his car in front of it " +
            $"(front sensor held {ai.CollidedWithOtherVehicle}, stopped {ai.Owner.Get<NavAgent>()!.IsStopped})");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    // A traffic car that came to rest nose-close behind the car the hero left in its lane (as the soak finds them:
    // 3.5 to 4 m centre to centre, the car left straight ahead or across the middle of the road) is too close to turn
    // out past it, but must still get by.
    [Theory]
    [InlineData(4.0f, 0f)]
    [InlineData(3.9f, 1.9f)]
    public void A_traffic_car_at_rest_nose_close_behind_a_car_left_in_its_lane_gets_by(float behind, float leftAcross)
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        city.Host.StepSeconds(1f);
        var lane = city.Driven.Position;
        var forward = Vector3.Normalize(city.Driven.Forward with { Y = 0 });
        var toKerb = Vector3.Normalize(city.Driven.Right with { Y = 0 });
        // Left where it stands or over the middle of the road (a developer's placing key stands in for the drive).
        city.Driven.Position = lane - toKerb * leftAcross;
        city.Driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        city.Host.StepSeconds(1f);
        var left = city.Driven.Position;
        city.GetOut();
        WalkFar(city, left);
        var parked = city.Parked(left);

        var ai = city.TrafficBehind(waypointsBack: 1);
        var car = ai.Owner;
        var agent = car.Get<NavAgent>()!;
        // Set down in the lane where it came to rest behind the car left there.
        car.SetPositionAndRotation((lane - forward * behind) with { Y = car.Position.Y }, MathX.LookRotation(forward));
        city.Host.Step(2);
        var start = car.Position;
        bool passed = false;
        for (int s = 0; s < 60 && !passed; s++)
        {
            city.Host.StepSeconds(1f);
            passed = Vector3.Dot(car.Position - parked.Owner.Position, forward) > 6f;
        }
        Assert.True(passed, $"the traffic car set down {behind:0.0} m behind the car left at {parked.Owner.Position} stood at {car.Position} " +
            $"for a minute (from {start}; held {ai.CollidedWithOtherVehicle}, stopped {agent.IsStopped}, wants {agent.DesiredVelocity.Length():0.0} m/s)");
        Assert.True(Flat(parked.Owner.Position, left) < 1.5f, "the traffic car shoved the parked car out of its way");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    // Two traffic cars nose to nose in one lane (one went round something into the other's lane): each front sensor
    // sees the other's rear marker past its nose, and neither can drive on forwards past the other. They must not
    // hold each other for good.
    [Fact]
    public void Two_traffic_cars_nose_to_nose_in_one_lane_get_by_each_other()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var left = city.Driven.Position;
        city.GetOut();
        WalkFar(city, left);
        var a = city.TrafficBehind(waypointsBack: 8);
        city.Host.StepSeconds(2f);
        var forward = Vector3.Normalize(a.Owner.Forward with { Y = 0 });
        // The route the other way along this road: its nearest waypoint runs against this car's way.
        var spawner = (VehicleSpawner)city.Manager.vehicleSpawner!;
        var routes = a.wayPoint!.Parent!;
        (SceneObject route, int index) back = default;
        float best = float.MaxValue;
        for (int r = 0; r < routes.ChildCount; r++)
            if (routes.GetChild(r) is { ChildCount: > 1 } route)
                for (int i = 0; i < route.ChildCount; i++)
                {
                    var p = route.GetChild(i).Position;
                    var next = route.GetChild((i + 1) % route.ChildCount).Position;
                    var way = Vector3.Normalize((next - p) with { Y = 0 });
                    float d = Flat(p, a.Owner.Position + forward * 20f);
                    if (Vector3.Dot(way, forward) < -0.9f && Vector3.Dot(next - a.Owner.Position, forward) < 0f && d < best) { best = d; back = (route, (i + 1) % route.ChildCount); }
                }
        Assert.True(best < 25f, $"no route runs the other way along the road at {a.Owner.Position} (nearest {best:0} m)");
        var other = spawner.vehicles.First(v => v.Exists() && v.Get<VehicleAI>() is { isPoliceVehicle: false })
            .Copy((a.Owner.Position + forward * 6f) with { Y = a.Owner.Position.Y + 0.3f }, MathX.LookRotation(-forward), null);
        var b = other.Get<VehicleAI>()!;
        b.wayPoint = back.route;
        b.currWaypointId = back.index;
        b.StartMoving();
        var aStart = a.Owner.Position;
        var bStart = other.Position;
        bool passed = false;
        for (int s = 0; s < 90 && !passed; s++)
        {
            city.Host.StepSeconds(1f);
            passed = Vector3.Dot(a.Owner.Position - bStart, forward) > 4f && Vector3.Dot(other.Position - aStart, forward) < -4f;
        }
        Assert.True(passed, $"the cars set down nose to nose stood at {a.Owner.Position} and {other.Position} " +
            $"(sensors held {a.CollidedWithOtherVehicle} and {b.CollidedWithOtherVehicle}, want {a.navAgent!.DesiredVelocity.Length():0.0} and {b.navAgent!.DesiredVelocity.Length():0.0} m/s)");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    /// The hero walks well away onto a pavement off this street, so nothing but the parked car stands in the lane.
    private static void WalkFar(CityCar city, Vector3 left)
    {
        var layout = city.Host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        var far = layout.Surfaces.Where(a => a.Kind == SurfaceKind.Pavement)
            .Select(a => new Vector3(a.Rect.Center.X, a.Height + 0.2f, a.Rect.Center.Y))
            .OrderBy(p => MathF.Abs(Flat(p, left) - 60f)).First(p => MathF.Abs(p.X - left.X) > 20f && MathF.Abs(p.Z - left.Z) > 20f);
        city.Manager.MainChar!.Get<Skyline.Platform.Packs.CharacterController.ThirdPersonMotor>()!.Teleport(far, Quaternion.Identity);
        city.Host.StepSeconds(2f);
    }

    [Fact]
    public void A_car_left_well_off_the_road_stays_where_it_was_left()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var layout = city.Host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        // Up on the pavement beside the lane the car was taken in, as far from the road as the pavement goes.
        var car = city.Driven;
        var right = Vector3.Normalize(car.Right with { Y = 0 });
        var spot = Vector3.Zero;
        bool found = false;
        foreach (float d in new[] { 8f, -8f, 7f, -7f, 6f, -6f, 5f, -5f, 4.5f, -4.5f })
        {
            var p = car.Position + right * d;
            var inner = car.Position + right * (d - MathF.Sign(d) * 1.2f);
            if (layout.SurfaceAt(p.X, p.Z) != SurfaceKind.Pavement || layout.SurfaceAt(inner.X, inner.Z) != SurfaceKind.Pavement) continue;
            spot = p with { Y = 0.45f };
            found = true;
            break;
        }
        Assert.True(found, "no pavement beside the lane: " + string.Join(" ", Enumerable.Range(-12, 25).Select(d => $"{d}:{layout.SurfaceAt((car.Position + right * d).X, (car.Position + right * d).Z)}")) + $" at {car.Position}");
        // Driven there (a developer's placing key stands in for the drive).
        city.Driven.Position = spot;
        city.Driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        city.Host.StepSeconds(1.5f);
        var left = city.Driven.Position;

        city.GetOut();
        city.Host.StepSeconds(3f);
        var parked = city.Parked(left);
        Assert.True(Flat(parked.Owner.Position, left) < 1f,
            $"the car left at {left} stands at {parked.Owner.Position}, {Flat(parked.Owner.Position, left):0.0} m away");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Traffic_behind_a_car_left_in_its_lane_goes_round_it()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        city.Host.StepSeconds(1f);
        var left = city.Driven.Position;
        city.GetOut();
        WalkFar(city, left);
        var parked = city.Parked(left);

        // A traffic car on the same route, three waypoints back, driving up to it.
        var ai = city.TrafficBehind();
        var car = ai.Owner;
        var start = car.Position;
        var ahead = Vector3.Normalize((parked.Owner.Position - start) with { Y = 0 });
        bool passed = false;
        for (int s = 0; s < 60 && !passed; s++)
        {
            city.Host.StepSeconds(1f);
            passed = Vector3.Dot(car.Position - parked.Owner.Position, ahead) > 6f;
        }
        Assert.True(passed, $"the traffic car stood at {car.Position} behind the parked car at {parked.Owner.Position} " +
            $"(held {ai.CollidedWithOtherVehicle}, stopped {car.Get<NavAgent>()!.IsStopped})");
        Assert.True(Flat(parked.Owner.Position, left) < 1.5f, "the traffic car shoved the parked car out of its way");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }
}
