using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// What a walking police officer does beyond walking: he answers the witness probe a punched civilian opens.
public sealed partial class CivillianWalk
{
    /// An officer this near the player sees a blow struck while the witness probe is open.
    public const float PoliceWitnessRange = 40f;

    /// While the probe asks (state 1), an officer within 40 m of the player, inclusive, says he saw it (state 2).
    private void AnswerPoliceProbe()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || manager.policeAgentIsNearPlayerState != 1 || !manager.activePlayer.Exists()) return;
        if (Vector3.Distance(Owner.Position, manager.activePlayer.Position) <= PoliceWitnessRange)
            manager.policeAgentIsNearPlayerState = 2;
    }
}
