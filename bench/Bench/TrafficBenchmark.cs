using System.Diagnostics;
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost of the city with its walkers and traffic. First the scene's own population while the hero walks a fixed
/// route; then 50, 100 and 150 cars driving and 200 walkers walking at once: the spawner's band would never reach
/// those numbers, so the benchmark places them over the whole city's routes and paths itself, keeps them from
/// despawning and stops the spawners. Each run reports the cars and walkers alive and moving, and the frame time.
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    private const float GameSeconds = 60f, WarmSeconds = 5f;
    /// A car faster than this, or a walker faster than this, counts as moving.
    private const float CarMoving = 1f, WalkerMoving = 0.3f;

    public void Run()
    {
        Simulate(null, null, 20f);   // warm-up
        var r = Simulate(null, null, GameSeconds);
        Console.WriteLine($"traffic_default: frame_ms_median={r.Median:0.000} frame_ms_p95={r.P95:0.000} peak_cars={r.PeakCars} peak_walkers={r.PeakWalkers} errors={r.Errors}");
        Placed(20, 50, 10f);         // warm-up
        foreach (int cars in new[] { 50, 100, 150 })
        {
            var p = Placed(cars, 200, GameSeconds);
            Console.WriteLine($"traffic_cars{cars}_walkers200: frame_ms_median={p.Median:0.000} frame_ms_p95={p.P95:0.000} cars_alive={p.CarsAlive} cars_moving_median={p.CarsMoving} walkers_alive={p.WalkersAlive} walkers_moving_median={p.WalkersMoving} errors={p.Errors}");
        }
    }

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
            if (f % 720 == 719) host.Input.AddMouseDelta(new Vector2(450, 0));
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f % 30 != 0) continue;
            walkers.Clear();
            vehicles.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            host.Engine.Scenes.Active.FindAll(vehicles);
            peakWalkers = Math.Max(peakWalkers, walkers.Count);
            peakCars = Math.Max(peakCars, vehicles.Count);
            if (f % 60 == 0) everySecond?.Invoke(f / 60);
        }
        host.Input.SetKey(Key.W, false);
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], peakCars, peakWalkers, host.Engine.ErrorCount);
    }

    /// The city past the shop with its spawners stopped and the given numbers of cars and walkers placed over all
    /// its routes and paths, spread evenly, none of them despawning; the hero stands at his start.
    public static (double Median, double P95, int CarsAlive, int CarsMoving, int WalkersAlive, int WalkersMoving, int Errors) Placed(int cars, int walkers, float seconds)
    {
        var host = new HeadlessHost(5, new LaunchOptions { MemoryMb = 8192 });
        host.Build(scene => { foreach (var _ in PlayCityScene.BuildPlaying(scene)) { } }, GamePlayScene.Name);
        host.Step(2);
        var manager = GamePlayManager.instance!;
        var carSpawner = (VehicleSpawner)manager.vehicleSpawner!;
        var walkerSpawner = manager.humanTrafficSystem!;
        carSpawner.maxVehiclesToSpawn = 0;
        walkerSpawner.maxCiviliansToSpawn = 0;
        var city = host.Engine.Scenes.Active.FindRoot("City")!.Get<CityContent>()!;
        PlaceCars(city, carSpawner, cars);
        PlaceWalkers(city, walkerSpawner, walkers);
        host.StepSeconds(WarmSeconds);

        int frames = (int)(seconds * 60f);
        var times = new double[frames];
        var carList = new List<UsableVehicle>();
        var walkerList = new List<CivillianWalk>();
        var carsMoving = new List<int>();
        var walkersMoving = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f % 60 != 0) continue;
            carList.Clear();
            walkerList.Clear();
            host.Engine.Scenes.Active.FindAll(carList);
            host.Engine.Scenes.Active.FindAll(walkerList);
            int cm = 0, wm = 0;
            foreach (var c in carList) if (c.Owner.TryGet<NavAgent>(out var a) && a.Enabled && a.Velocity.Length() > CarMoving) cm++;
            foreach (var w in walkerList) if (w.Owner.TryGet<NavAgent>(out var a) && a.Enabled && a.Velocity.Length() > WalkerMoving) wm++;
            carsMoving.Add(cm);
            walkersMoving.Add(wm);
        }
        carList.Clear();
        walkerList.Clear();
        host.Engine.Scenes.Active.FindAll(carList);
        host.Engine.Scenes.Active.FindAll(walkerList);
        Array.Sort(times);
        carsMoving.Sort();
        walkersMoving.Sort();
        int errors = host.Engine.ErrorCount;
        host.Dispose();
        return (times[frames / 2], times[(int)(frames * 0.95)], carList.Count, carsMoving[carsMoving.Count / 2],
            walkerList.Count, walkersMoving[walkersMoving.Count / 2], errors);
    }

    /// Traffic cars on every route's waypoints in turn, round-robin over the routes so the whole city fills evenly,
    /// each at least 15 m from the others, placed as the spawner places them.
    private static void PlaceCars(CityContent city, VehicleSpawner spawner, int count)
    {
        var placed = new List<Vector3>();
        int placedCount = 0;
        for (int pass = 0; placedCount < count && pass < 64; pass++)
            foreach (var route in city.routes)
            {
                if (placedCount >= count) break;
                int index = (pass * 3) % route.ChildCount;
                var at = route.GetChild(index).Position;
                bool clear = true;
                foreach (var p in placed) if (Vector3.DistanceSquared(p, at) < 15f * 15f) { clear = false; break; }
                if (!clear) continue;
                var template = spawner.vehicles[placedCount % spawner.vehicles.Count];
                var car = template.Copy(at + Vector3.UnitY * 2f, Quaternion.Identity, null);
                var ai = car.Get<VehicleAI>()!;
                ai.wayPoint = route;
                ai.currWaypointId = index;
                ai.StartMoving();
                var next = route.GetChild(index + 1 < route.ChildCount ? index + 1 : 0).Position - car.Position;
                if (next.LengthSquared() > 1e-6f) car.Rotation = MathX.LookRotation(Vector3.Normalize(next));
                car.Get<UsableVehicle>()!.DontDestroyWhenFarAwayFromPlayer = true;
                placed.Add(at);
                placedCount++;
            }
    }

    /// Walkers on every path's waypoints in turn, round-robin over the paths, who never despawn for distance.
    private static void PlaceWalkers(CityContent city, HumanTrafficSystem spawner, int count)
    {
        int placed = 0;
        for (int pass = 0; placed < count && pass < 64; pass++)
            foreach (var path in city.walkPaths)
            {
                if (placed >= count) break;
                if (path.ChildCount == 0) continue;
                int index = (pass * 5) % path.ChildCount;
                var template = spawner.civilians[placed % spawner.civilians.Length];
                var walkerObject = template.Copy(path.GetChild(index).Position, Quaternion.Identity);
                var walker = walkerObject.Get<CivillianWalk>()!;
                walker.walkingWaypoint = path;
                walker.currWaypointID = index;
                walker.distanceToDestroyFromPlayer = float.MaxValue;
                if (walkerObject.TryGet<GetRandomMaterial>(out var looks)) looks.ChangeSkinRandomly();
                if (path.TryGet<EditorPath>(out var editorPath)) editorPath.civiliansSpawnedOnThisWaypoint++;
                placed++;
            }
    }
}
