/*
 * Lets an autopilot drive a car through the city, timing each host step and sampling how many
 * walkers and vehicles exist. Run calls Drive twice, a short pass whose result is dropped and then
 * the measured one. Drive clears the static singletons, builds the scene, and steps past the seat
 * frame before it looks up the car and its driver.
 */
using System.Diagnostics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost of the city while the hero drives: the autopilot takes the trial car round its block's kerb lane for 60 s
/// of game time at 60 frames a second among the walkers and the traffic.
public sealed class DriveBenchmark : IBenchmark
{
    public string Name => "drive";

    private const float GameSeconds = 60f;

    public void Run()
    {
        // The first pass warms the code up, so the figures are the settled ones.
        Drive(10f);
        var (median, p95, walkers, vehicles, laps, errors) = Drive(GameSeconds);
        Console.WriteLine($"drive: frame_ms_median={median:0.000} frame_ms_p95={p95:0.000} peak_walkers={walkers} peak_vehicles={vehicles} waypoints_passed={laps} errors={errors}");
    }

    private static (double Median, double P95, int Walkers, int Vehicles, int Waypoints, int Errors) Drive(float seconds)
    {
        // Static fields outlive a pass, so they are cleared before the host and scene are built,
        // and the second pass does not start from the first one's objects.
        SoundManager.instance = null;
        GamePlayManager.instance = null;
        CustomPlayerController.instance = null;
        var host = new HeadlessHost(5, new LaunchOptions { MemoryMb = 8192 });
        // The empty loop runs BuildAuto to its end; the items it yields are not used.
        host.Build(scene => { foreach (var _ in DriveTrialScene.BuildAuto(scene)) { } }, GamePlayScene.Name);
        host.Step(DriveTrialDirector.SeatFrame + 2);
        var director = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!;
        var driver = director.car!.Owner.Get<Skyline.Platform.Packs.Vehicles.VehicleAutoDriver>()!;

        int frames = (int)(seconds * 60f);
        var times = new double[frames];
        var walkers = new List<CivillianWalk>();
        var cars = new List<Skyline.Game.Vehicles.UsableVehicle>();
        int peakCars = 0;
        int peak = 0, passed = 0, last = driver.currentWaypointIndex;
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Counts the frames in which the waypoint index changed, so a jump of two waypoints
            // within one frame adds 1.
            if (driver.currentWaypointIndex != last) { passed++; last = driver.currentWaypointIndex; }
            // The scene searches run every 30 frames, half a second of game time, and after the
            // clock has been read, so they do not add to the frame times. A peak between two
            // samples is not seen.
            if (f % 30 != 0) continue;
            walkers.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            peak = Math.Max(peak, walkers.Count);
            cars.Clear();
            host.Engine.Scenes.Active.FindAll(cars);
            peakCars = Math.Max(peakCars, cars.Count);
        }
        // For 60 s there are 3600 frames, so the median is entry 1800 and the 95th percentile
        // entry 3420.
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], peak, peakCars, passed, host.Engine.ErrorCount);
    }
}
