/*
 * Measures two separate things on one host: the interface gallery scene first, then the audio
 * mixer with 32 spatial voices. For the interface it times whole engine steps with a moving
 * pointer, then building the draw list alone, and then counts the bytes both allocate. The voices
 * are built, started and stepped once before the mixer is timed.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.UI;

namespace Skyline.Bench;

/// Cost of the interface per frame on the gallery (layout, pointer, bindings, draw list) and of mixing audio.
public sealed class InterfaceBenchmark : IBenchmark
{
    public string Name => "ui";

    public void Run()
    {
        var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1920, 1080);
        SceneRegistry.Register(InterfaceGalleryScene.Name, InterfaceGalleryScene.Build);
        host.Load(InterfaceGalleryScene.Name);
        host.Step(10);
        var ui = host.Engine.Service<UISystem>();
        int elements = ui.Drawn.Count;

        const int frames = 600;
        // Nine samples of 600 frames each; dividing the median by 600 gives milliseconds per
        // frame.
        double frameMs = Measure.MedianMs(9, () =>
        {
            for (int i = 0; i < frames; i++)
            {
                // Moves the pointer every frame, so it passes over different elements: frame 450
                // puts it at (650, 350).
                host.Input.SetMousePosition(new Vector2(200 + i % 800, 300 + i % 400));
                host.Step();
            }
        }) / frames;
        double drawMs = Measure.MedianMs(9, () =>
        {
            for (int i = 0; i < frames; i++) ui.BuildDrawList(host.Input.ScreenSize);
        }) / frames;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Covers the step and the draw list together, with the pointer left where the timed loop
        // put it.
        for (int i = 0; i < frames; i++) { host.Step(); ui.BuildDrawList(host.Input.ScreenSize); }
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"gallery: {elements} elements; frame (engine tick with the interface) median {frameMs * 1000:0.0} us, draw list median {drawMs * 1000:0.0} us, {bytesPerFrame:0} bytes allocated per frame");

        var library = Skyline.Game.Content.Sounds.SoundLibrary.Shared;
        var sources = new List<AudioSource>();
        host.Build(_ =>
        {
            for (int i = 0; i < 32; i++)
            {
                var s = SceneObject.Create($"voice{i}").Add<AudioSource>();
                // Gives each voice its own direction and distance, out to about 44 for the last
                // one.
                s.Owner.LocalPosition = new Vector3(i, 0, -i);
                s.spatialBlend = 1f;
                sources.Add(s);
            }
        });
        foreach (var s in sources) { s.clip = library.GamePlayGameMusic; s.loop = true; s.Play(); }
        host.Step();
        var audio = host.Engine.Service<AudioSystem>();
        // Two floats per frame, so 4096 in all; 2048 frames at 44,100 a second play for 46.4 ms,
        // the divisor in the line printed below.
        var buffer = new float[2 * 2048];
        // Mixes 20 buffers per sample and divides by 20; a result of 0.464 ms would print as 1.0%
        // of the play time.
        double mixMs = Measure.MedianMs(9, () => { for (int i = 0; i < 20; i++) audio.Mix(buffer, 44100); }) / 20;
        Console.WriteLine($"mixer: 32 voices, 2048 frames at 44.1 kHz median {mixMs:0.000} ms ({mixMs / 46.4 * 100:0.0}% of the buffer's play time)");
    }
}
