using Skyline.Platform;

namespace Skyline.Desktop;

/// The one place where the desktop layer's optional parts (interface drawing, audio) attach to the host.
internal static class DesktopExtensions
{
    public static void Attach(DesktopHost host, Engine engine)
    {
        _ = host;
        _ = engine;
    }
}
