/*
 * Run discards one 20-second simulation, then reports two full ones. Each goes through Simulate,
 * which builds its own host, sets the spawner limits, holds W and times every step on its own.
 * TrafficWatch calls Simulate too, using the per-second callback to inspect the running city.
 */
using System.Diagnostics;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost of the city with its walkers and traffic: 60 s of game time at 60 frames a second while the hero walks a
/// fixed route, at the scene's population and with 150 cars and 200 walkers allowed.
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    private const float GameSeconds = 60f;

    public void Run()
    {
        Simulate(null, null, 20f);   // warm-up
        Report("default", null, null);
        Report("cars150_walkers200", 150, 200);
    }

    private static void Report(string label, int? cars, int? walkersAllowed)
    {
        var r = Simulate(cars, walkersAllowed, GameSeconds);
        Console.WriteLine($"traffic_{label}: frame_ms_median={r.Median:0.000} frame_ms_p95={r.P95:0.000} peak_cars={r.PeakCars} peak_walkers={r.PeakWalkers} errors={r.Errors}");
    }

    /// <summary>
    /// A null limit leaves that spawner as the scene set it. The length must give at least one
    /// frame, because the median is read from the array of times.
    /// </summary>
    public static (double Median, double P95, int PeakCars, int PeakWalkers, int Errors) Simulate(int? cars, int? walkersAllowed, float seconds, Action<int>? everySecond = null)
    {
        var host = BenchScenes.PlayableCity(options: new LaunchOptions { MemoryMb = 8192 });
        host.Step(2);
        var manager = GamePlayManager.instance!;
        var walkerSpawner = manager.humanTrafficSystem!;
        var carSpawner = (VehicleSpawner)manager.vehicleSpawner!;
        if (walkersAllowed is { } w)
        {
            walkerSpawner.maxCiviliansToSpawn = w;
            walkerSpawner.totalCiviliansAllowedOnSingleWaypointParent = 40;
            walkerSpawner.timeIntervalsToSpawn = [0.05f];
        }
        if (cars is { } c)
        {
            carSpawner.maxVehiclesToSpawn = c;
            // The limit per waypoint parent equals the total, so it cannot stop spawning before
            // the total does.
            carSpawner.totalVehiclesAllowedOnSingleWaypointParent = c;
            carSpawner.timeIntervalsToSpawn = [0.05f];
        }

        int frames = (int)(seconds * 60f);
        var times = new double[frames];
        var walkers = new List<CivillianWalk>();
        var vehicles = new List<UsableVehicle>();
        int peakCars = 0, peakWalkers = 0;
        host.Input.SetKey(Key.W, true);
        for (int f = 0; f < frames; f++)
        {
            // Turns the view every 12 seconds, at frames 719, 1439 and so on, always by the same
            // amount, so runs are comparable.
            if (f % 720 == 719) host.Input.AddMouseDelta(new System.Numerics.Vector2(450, 0));
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Counting comes after the timed step, twice a game second, so its search is not in
            // that frame's figure.
            if (f % 30 != 0) continue;
            walkers.Clear();
            vehicles.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            host.Engine.Scenes.Active.FindAll(vehicles);
            peakWalkers = Math.Max(peakWalkers, walkers.Count);
            peakCars = Math.Max(peakCars, vehicles.Count);
            // Reached only on multiples of 30, which include every multiple of 60; a 600-second
            // run passes 0 to 599.
            if (f % 60 == 0) everySecond?.Invoke(f / 60);
        }
        host.Input.SetKey(Key.W, false);
        // Sorting loses the frame order but lets both figures be read by index: of 3600 times,
        // 1800 is the median and 3420 the 95th percentile.
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], peakCars, peakWalkers, host.Engine.ErrorCount);
    }
}
