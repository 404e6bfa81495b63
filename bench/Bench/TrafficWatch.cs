using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
namespace Skyline.Bench;
/// Ten minutes of the city with the hero walking: the longest stop of a driving car with nothing holding it,
/// samples of cars below the ground, and samples where the spawner's count differs from its cars alive.
public sealed class TrafficWatch : IBenchmark
{
    public string Name => "trafficwatch";
    public void Run()
    {
        var stopped = new Dictionary<UsableVehicle, int>();
        int worst = 0, below = 0, mismatch = 0;
        string worstWhy = "";
        TrafficBenchmark.Simulate(null, null, 600f, s =>
        {
            var m = GamePlayManager.instance!;
            var sp = (VehicleSpawner)m.vehicleSpawner!;
            var cars = new List<UsableVehicle>();
            Engine.Current!.Scenes.Active.FindAll(cars);
            if (cars.Count(c => c.spawnedBySpawner is not null && c.Enabled) != sp.vehiclesSpawned) mismatch++;
            foreach (var c in cars)
            {
                if (c.Owner.Position.Y < -0.5f) below++;
                var a = c.Owner.Get<NavAgent>();
                var ai = c.Owner.Get<VehicleAI>();
                if (a is null || ai is null || !ai.Enabled) continue;
                bool cause = ai.CollidedWithOtherVehicle || ai.mainPlayerIsNearToVehilce;
                if (a.Velocity.Length() < 0.2f && !cause) stopped[c] = stopped.GetValueOrDefault(c) + 1; else stopped[c] = 0;
                if (stopped[c] > worst) { worst = stopped[c]; worstWhy = $"{c.Owner.Name} at {c.Owner.Position} path={a.HasPath} rem={a.RemainingDistance:0.0} stopped={a.IsStopped}"; }
            }
        });
        Console.WriteLine($"trafficwatch: longest_unexplained_stop_s={worst} ({worstWhy}) below_ground_samples={below} counter_mismatch_samples={mismatch}");
    }
}
