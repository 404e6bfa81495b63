using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Bench;

/// Frame cost of the play loop in the generated city: the hero running and sprinting through the streets under the
/// follow camera, with the manager, the sound manager and the HUD in play.
public sealed class PlayLoopBenchmark : IBenchmark
{
    public string Name => "play";

    public void Run()
    {
        var host = BenchScenes.PlayableCity();
        host.Step(30);
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.LeftShift, true);
        host.Step(60);
        double running = Measure.MedianMs(240, () => host.Step(1), warmup: 10);
        host.Input.SetKey(Key.LeftShift, false);
        host.Input.SetKey(Key.W, false);
        host.Input.AddMouseDelta(new System.Numerics.Vector2(3, 0));
        double standing = Measure.MedianMs(240, () => host.Step(1), warmup: 10);
        Console.WriteLine($"city_frame_ms_median_running={running:0.000} city_frame_ms_median_standing={standing:0.000} errors={host.Engine.ErrorCount}");
    }
}
