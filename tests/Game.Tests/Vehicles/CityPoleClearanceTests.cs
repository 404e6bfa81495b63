using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

/// The traffic-light poles stand by the pavement corners of the inner intersections, where each block's kerb lane
/// turns right round the corner; every kind of traffic car turns there without its body meeting a pole.
public sealed class CityPoleClearanceTests
{
    /// The pole's shaft, with its square upper part's corners.
    private const float PoleRadius = 0.15f;
    /// Room left between a turning car and the pole, for the nudges of avoidance.
    private const float Margin = 0.3f;
    /// A corner this near a pole has the traffic lights.
    private const float CornerReach = 12f;

    [Fact]
    public void Every_kind_of_traffic_car_turns_every_corner_with_a_traffic_light_clear_of_its_pole()
    {
        using var host = RealCity.WithHero(5, 0.5f);
        var manager = GamePlayManager.instance!;
        var spawner = (VehicleSpawner)manager.vehicleSpawner!;
        var city = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!;
        // Only the cars placed here drive.
        spawner.maxVehiclesToSpawn = 0;
        var traffic = new List<VehicleAI>();
        host.Engine.Scenes.Active.FindAll(traffic);
        foreach (var car in traffic) car.Owner.DestroyNow();

        var poles = city.furniture.Where(f => f.Tag == "Poll3").Select(f => f.Position).ToList();
        Assert.NotEmpty(poles);
        // The corners round which a block's kerb lane turns at an intersection with traffic lights.
        var corners = new List<(SceneObject route, int index)>();
        foreach (var route in city.routes.Where(r => r.Name.StartsWith("Route Block")))
        {
            int count = route.ChildCount;
            for (int i = 0; i < count; i++)
            {
                var at = route.GetChild(i).Position;
                var inward = Vector3.Normalize((at - route.GetChild((i - 1 + count) % count).Position) with { Y = 0 });
                var outward = Vector3.Normalize((route.GetChild((i + 1) % count).Position - at) with { Y = 0 });
                if (Vector3.Dot(inward, outward) < 0.5f && poles.Any(p => Vector3.Distance(p with { Y = 0 }, at with { Y = 0 }) < CornerReach))
                    corners.Add((route, i));
            }
        }
        Assert.True(corners.Count >= poles.Count, $"only {corners.Count} corners with traffic lights found for {poles.Count} poles");

        var kinds = spawner.vehicles.Where(v => v.Exists()).Append(spawner.policeVehicle!).DistinctBy(v => v.Name).ToList();
        var worst = new List<string>();
        foreach (var kind in kinds)
        {
            var cars = new List<(VehicleAI ai, float halfWidth, float halfLength, float nearest, string where)>();
            foreach (var (route, index) in corners)
            {
                int count = route.ChildCount;
                var from = route.GetChild((index - 1 + count) % count).Position;
                var to = route.GetChild(index).Position;
                var copy = kind.Copy(from + Vector3.UnitY * 0.3f, MathX.LookRotation(Vector3.Normalize((to - from) with { Y = 0 })), null);
                var ai = copy.Get<VehicleAI>()!;
                ai.wayPoint = route;
                ai.currWaypointId = index;
                ai.StartMoving();
                // Out here, far from the hero, a car is kept rather than taken away for distance.
                copy.Get<UsableVehicle>()!.distanceToDestroyFromPlayer = 1e6f;
                var box = copy.Find("CivilianHitTrigger")!.Get<BoxCollider>()!;
                cars.Add((ai, (box.Size.X - 0.2f) / 2, (box.Size.Z - 0.2f) / 2, float.MaxValue, ""));
            }
            for (int f = 0; f < 60 * 12; f++)
            {
                host.Step(1);
                for (int c = 0; c < cars.Count; c++)
                {
                    var (ai, hw, hl, nearest, where) = cars[c];
                    var inverse = Quaternion.Inverse(ai.Owner.Rotation);
                    foreach (var pole in poles)
                    {
                        var local = Vector3.Transform(pole - ai.Owner.Position, inverse);
                        // Distance from the pole's centre to the car's footprint, less the pole's own radius.
                        float dx = MathF.Max(0f, MathF.Abs(local.X) - hw), dz = MathF.Max(0f, MathF.Abs(local.Z) - hl);
                        float clear = MathF.Sqrt(dx * dx + dz * dz) - PoleRadius;
                        if (clear >= nearest) continue;
                        nearest = clear;
                        where = $"the car at {ai.Owner.Position} doing {ai.Owner.Get<NavAgent>()!.Velocity.Length():0.0} m/s, the pole at {pole}";
                    }
                    cars[c] = (ai, hw, hl, nearest, where);
                }
            }
            int round = 0;
            foreach (var (ai, _, _, nearest, where) in cars)
            {
                var (route, index) = corners[cars.FindIndex(c => c.ai == ai)];
                // The city's riders and walkers hold up a car now and then; the turn is what is looked at.
                if (ai.currWaypointId != index) round++;
                if (nearest < Margin) worst.Add($"{kind.Name} on {route.Name} at waypoint {index}: {nearest:0.00} m, {where}");
            }
            Assert.True(round >= cars.Count * 9 / 10, $"only {round} of {cars.Count} {kind.Name}s got round their corners in 12 s");
            foreach (var (ai, _, _, _, _) in cars) ai.Owner.DestroyNow();
        }
        Assert.True(worst.Count == 0, $"cars turning at a traffic light came within {Margin} m of its pole or through it: {string.Join("; ", worst.Take(6))}");
    }
}
