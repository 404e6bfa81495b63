using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Desktop;

/// Keys for trying things out on the desktop that no player control offers: F6 knocks down the nearest walker, F7
/// raises the wanted level by one star.
internal static class DeveloperKeys
{
    // Read inside the frame, after the journal, so that a replay knocks down the same walker on the same frame.
    public static void Attach(Engine engine) => engine.AddHook(FrameStage.Input, _ =>
    {
        if (engine.Input.WasPressed(Key.F6)) DeveloperKnockDown.NearestWalker();
        if (engine.Input.WasPressed(Key.F7) && GamePlayManager.instance is { } manager && manager.Exists())
            manager.AlertPolice(Math.Min(manager.levelsOfPoliceChasing + 1, GamePlayManager.MaxPoliceLevel));
    });
}
