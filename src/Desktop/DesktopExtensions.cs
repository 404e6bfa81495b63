using Skyline.Desktop.Audio;
using Skyline.Desktop.Ui;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Desktop;

/// The one place where the desktop layer's optional parts (interface drawing, audio) attach to the host.
internal static class DesktopExtensions
{
    public static void Attach(DesktopHost host, Engine engine)
    {
        UiPass? ui = null;
        var audio = new AudioOutput();
        host.RendererCreated += renderer =>
        {
            ui = new UiPass(renderer.Fonts);
            renderer.Add(ui);
            audio.Start();
        };
        host.BeforeTick += () => audio.Update(engine.Service<AudioSystem>());
        host.Closing += () =>
        {
            ui?.Dispose();
            audio.Dispose();
        };
        // Worker threads win only with many awake bodies: 1,000 capsules stepped in about a third of the time, but a
        // near-empty scene's frame went from 0.1 ms to 0.4 ms median with 9 ms spikes. Until the city's body count
        // says otherwise the desktop steps on the main thread, like the tests.
        engine.Service<PhysicsWorld>().Multithreaded = false;
    }
}
