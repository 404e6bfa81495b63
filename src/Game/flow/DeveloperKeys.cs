using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Keys for trying things out on the desktop that no player control offers: F6 knocks down the nearest walker, F7
/// raises the wanted level by one star, F8 writes where the player stands and the chase's counters to the log, F9
/// throws a motorbike rider near the player off his bike. They act in the game, not in the window, so a headless replay of a recording made
/// in the window presses them on the same frames.
public static class DeveloperKeys
{
    // Read inside the frame, after the journal, so that a replay knocks down the same walker on the same frame.
    public static void Attach(Engine engine) => engine.AddHook(FrameStage.Input, _ =>
    {
        if (engine.Input.WasPressed(Key.F6)) DeveloperKnockDown.NearestWalker();
        if (engine.Input.WasPressed(Key.F7) && GamePlayManager.instance is { } manager && manager.Exists())
            manager.AlertPolice(Math.Min(manager.levelsOfPoliceChasing + 1, GamePlayManager.MaxPoliceLevel));
        if (engine.Input.WasPressed(Key.F9)) DeveloperKnockDown.NearestRider();
        if (engine.Input.WasPressed(Key.F8) && GamePlayManager.instance is { } game && game.Exists() && game.activePlayer.Exists())
        {
            var at = game.activePlayer.Position;
            float heading = MathX.WrapAngle180(MathF.Atan2(-game.activePlayer.Forward.X, -game.activePlayer.Forward.Z) * MathX.Rad2Deg);
            Log.Info(FormattableString.Invariant($"{game.activePlayer.Name} at ({at.X:F1}, {at.Y:F1}, {at.Z:F1}), heading {heading:F0} degrees, in \"{engine.Scenes.ActiveName}\""));
            Log.Info(ChaseCounts.Describe(engine.Scenes.Active, game));
        }
    });
}
