/*
 * Creates 10,000 objects with one do-nothing behaviour each and times batches of 200 frames. The
 * cost per behaviour is the time of the whole host step shared out, so it also carries a small
 * part of the engine's fixed work per frame.
 */
using Skyline.Platform;

namespace Skyline.Bench;

/// Per-frame cost of the behaviour update pass: 10,000 behaviours with an empty per-frame callback.
public sealed class DispatchBenchmark : IBenchmark
{
    public string Name => "dispatch";

    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    public void Run()
    {
        const int count = 10_000, frames = 200;
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            for (int i = 0; i < count; i++) SceneObject.Create($"b{i}").Add<Empty>();
        });
        host.Step(10);
        var perRun = new List<double>();
        for (int run = 0; run < 9; run++)
        {
            double ms = Measure.MedianMs(1, () => host.Step(frames), warmup: run == 0 ? 1 : 0);
            // Milliseconds per batch become microseconds per behaviour and frame: 400 ms gives 400
            // * 1000 / 200 / 10,000 = 0.2.
            perRun.Add(ms * 1000.0 / frames / count);
        }
        perRun.Sort();
        double frameMs = Measure.MedianMs(5, () => host.Step(1));
        Console.WriteLine($"behaviours={count} us_per_behaviour_per_frame_median={perRun[perRun.Count / 2]:0.0000} whole_frame_ms_median={frameMs:0.000}");
    }
}
