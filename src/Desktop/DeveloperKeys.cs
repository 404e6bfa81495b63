using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Desktop;

/// Keys for trying things out on the desktop that no player control offers: F6 knocks down the nearest walker.
internal static class DeveloperKeys
{
    public static void Attach(DesktopHost host, Engine engine) => host.BeforeTick += () =>
    {
        if (engine.Input.WasPressed(Key.F6)) DeveloperKnockDown.NearestWalker();
    };
}
