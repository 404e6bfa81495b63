using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Keeps itself at its target's position plus an offset; its rotation is its own. Without a target it follows the
/// active player (the hero on foot, or the car he drives).
public sealed class FollowPlayerPos : Behaviour
{
    public Vector3 Offset;
    public SceneObject? target;

    protected override void Update()
    {
        var followed = target.Exists() ? target : GamePlayManager.instance.Exists() ? GamePlayManager.instance.activePlayer : null;
        if (followed.Exists()) Owner.Position = followed.Position + Offset;
    }
}
