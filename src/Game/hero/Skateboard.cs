using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// A street board: it turns slowly on the spot so it catches the eye (about its up axis: the board lies flat), and
/// removes itself once the player is far away.
public sealed class Skateboard : Behaviour
{
    public const float TurnDegreesPerSecond = 50f;
    public const float CheckSeconds = 2f;
    public const float RemoveDistance = 200f;

    public float timeSpent;

    protected override void Update()
    {
        float dt = Time.Delta;
        Owner.LocalRotation *= MathX.Euler(0f, TurnDegreesPerSecond * dt, 0f);
        timeSpent += dt;
        if (timeSpent < CheckSeconds) return;
        timeSpent = 0f;
        var manager = GamePlayManager.instance;
        var player = manager.Exists() ? manager.activePlayer : null;
        if (player.Exists() && Vector3.Distance(Owner.Position, player.Position) >= RemoveDistance) Owner.Destroy();
    }
}
