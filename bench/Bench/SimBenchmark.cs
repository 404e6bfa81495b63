using System.Diagnostics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost of the whole simulation of the city with its pedestrians: 60 s of game time at 60 frames a second while the
/// hero walks a fixed route, once at the scene's population and once with the limit raised to 200.
public sealed class SimBenchmark : IBenchmark
{
    public string Name => "sim";

    private const float GameSeconds = 60f;
    private const int RaisedLimit = 200, RaisedPerPath = 40;

    public void Run()
    {
        // A first pass warms the code up (the first minute runs at about twice the settled cost), so the figures
        // are the settled ones.
        Simulate(null, null, null);
        Report("default", null, null, null);
        Report($"limit{RaisedLimit}", RaisedLimit, null, null);
        // Three walkers a path cap the crowd near the hero at a few dozen; with room on every path and a quicker
        // spawn pace the raised limit fills, which shows what a crowd of 200 costs.
        Report($"limit{RaisedLimit}_full", RaisedLimit, RaisedPerPath, 0.05f);
    }

    private static void Report(string label, int? limit, int? perPath, float? interval)
    {
        var (median, p95, peak, errors) = Simulate(limit, perPath, interval);
        Console.WriteLine($"sim_{label}: frame_ms_median={median:0.000} frame_ms_p95={p95:0.000} peak_walkers={peak} errors={errors}");
    }

    private static (double Median, double P95, int Peak, int Errors) Simulate(int? limit, int? perPath, float? interval, float seconds = GameSeconds)
    {
        var host = BenchScenes.PlayableCity(options: new LaunchOptions { MemoryMb = 8192 });
        host.Step(2);
        var spawner = GamePlayManager.instance!.humanTrafficSystem!;
        if (limit is { } l) spawner.maxCiviliansToSpawn = l;
        if (perPath is { } p) spawner.totalCiviliansAllowedOnSingleWaypointParent = p;
        if (interval is { } i) spawner.timeIntervalsToSpawn = [i];

        int frames = (int)(seconds * 60f);
        var times = new double[frames];
        var walkers = new List<CivillianWalk>();
        int peak = 0;
        host.Input.SetKey(Key.W, true);
        for (int f = 0; f < frames; f++)
        {
            // The route: walk ahead, turning right a quarter turn every 12 s.
            if (f % 720 == 719) host.Input.AddMouseDelta(new System.Numerics.Vector2(450, 0));
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (f % 30 != 0) continue;
            walkers.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            peak = Math.Max(peak, walkers.Count);
        }
        host.Input.SetKey(Key.W, false);
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], peak, host.Engine.ErrorCount);
    }
}
