using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

/// Traffic knotted at a crossing of the playable city: every car waits for the one standing across its nose.
public sealed class CityCrossingKnotTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // Four traffic cars round a crossing, each with the rear of the next one just across its nose (as the soak
    // finds them: each front sensor holds its car for the next one's rear marker, round and round). Every car
    // must get going again.
    [Fact]
    public void Four_traffic_cars_knotted_round_a_crossing_all_get_going_again()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var layout = city.Host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        var hero = city.Driven.Position;
        // The crossing of an avenue and a street furthest from the hero's car within the middle of the city.
        var routes = city.Route.Parent!;
        var crossing = layout.Surfaces.Where(a => a.Kind == SurfaceKind.Intersection)
            .Select(a => new Vector3(a.Rect.Center.X, 0f, a.Rect.Center.Y))
            .Where(p => Flat(p, hero) > 40f).OrderBy(p => p.Length()).First();
        Vector3[] heads = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        // Each car's centre is 4.25 m along the one before it and 2.25 m along its own way: its rear stands 2 m in
        // front of the one before's nose.
        var at = new Vector3[4];
        at[0] = Vector3.Zero;
        for (int k = 1; k < 4; k++) at[k] = at[k - 1] + heads[k - 1] * 4.25f + heads[k] * 2.25f;
        var middle = (at[0] + at[1] + at[2] + at[3]) / 4f;
        var spawner = (VehicleSpawner)city.Manager.vehicleSpawner!;
        var template = spawner.vehicles.First(v => v.Exists() && v.Get<VehicleAI>() is { isPoliceVehicle: false });
        var cars = new VehicleAI[4];
        for (int k = 0; k < 4; k++)
        {
            var p = crossing + at[k] - middle;
            var (route, index) = RouteAhead(routes, p, heads[k]);
            var car = template.Copy(p + Vector3.UnitY * 0.3f, MathX.LookRotation(heads[k]), null);
            cars[k] = car.Get<VehicleAI>()!;
            cars[k].wayPoint = route;
            cars[k].currWaypointId = index;
            cars[k].StartMoving();
        }
        city.Host.StepSeconds(3f);
        int held = cars.Count(c => c.CollidedWithOtherVehicle);
        Assert.True(held >= 3, $"only {held} of the four cars round the crossing at {crossing} were held by the next one");
        var start = cars.Select(c => c.Owner.Position).ToArray();
        bool allGone = false;
        for (int s = 0; s < 90 && !allGone; s++)
        {
            city.Host.StepSeconds(1f);
            allGone = Enumerable.Range(0, 4).All(k => Flat(cars[k].Owner.Position, start[k]) > 8f);
        }
        Assert.True(allGone, "cars knotted round the crossing stood for 90 s: " + string.Join("; ", Enumerable.Range(0, 4).Select(k =>
            $"{cars[k].Owner.Position} held {cars[k].CollidedWithOtherVehicle}, wants {cars[k].navAgent!.DesiredVelocity.Length():0.0} m/s")));
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    /// The waypoint nearest ahead of p on a route that runs along way there.
    private static (SceneObject route, int index) RouteAhead(SceneObject routes, Vector3 p, Vector3 way)
    {
        (SceneObject route, int index) best = default;
        float bestD = float.MaxValue;
        for (int r = 0; r < routes.ChildCount; r++)
        {
            var route = routes.GetChild(r);
            for (int i = 0; i < route.ChildCount; i++)
            {
                var w = route.GetChild(i).Position;
                var prev = route.GetChild((i - 1 + route.ChildCount) % route.ChildCount).Position;
                var leg = (w - prev) with { Y = 0 };
                if (leg.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(leg), way) < 0.9f) continue;
                float ahead = Vector3.Dot(w - p, way);
                if (ahead < 6f) continue;
                float d = Flat(w, p);
                if (d < bestD) { bestD = d; best = (route, i); }
            }
        }
        Assert.True(bestD < 60f, $"no route runs along {way} near {p}");
        return best;
    }
}
