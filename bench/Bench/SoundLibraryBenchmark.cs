using Skyline.Game.Content.Sounds;

namespace Skyline.Bench;

/// Time to synthesize the whole sound library: the first build (as at game start, JIT included) and warm builds.
public sealed class SoundLibraryBenchmark : IBenchmark
{
    public string Name => "sounds";

    public void Run()
    {
        var first = SoundLibrary.BuildNew();
        Console.WriteLine($"first build: {first.BuildSeconds * 1000:0} ms, {first.All().Count()} clips, {first.All().Sum(c => c.length):0.0} s of audio");
        double warm = Measure.MedianMs(5, () => SoundLibrary.BuildNew(), warmup: 1);
        Console.WriteLine($"warm build median: {warm:0} ms");
    }
}
