using Skyline.Platform;

namespace Skyline.Game.Flow;

public sealed partial class GamePlayManager
{
    // What outlives a scene load is put back to a fresh start with the rest of the process state.
    static GamePlayManager() => ProcessState.OnReset(() =>
    {
        instance = null;
        isEnteredFromMainMenu = false;
        exitedFrom = null;
        shouldPlayRoberyScene = false;
    });
}
