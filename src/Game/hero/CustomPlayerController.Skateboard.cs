using System.Collections;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Riding a street skateboard: stepping on removes the street board and shows the board under the hero's feet;
/// stepping off drops a fresh board where he stands. While riding, a push is played now and then when the stick
/// points forward or right.
public sealed partial class CustomPlayerController
{
    public const float PushMinSeconds = 3f, PushMaxSeconds = 4f;
    /// The stick must point this far forward (or right) for a push.
    public const float PushInput = 0.5f;
    /// The hero stands on the deck: his model rides this high while skating and the board sits this far below it.
    public const float DeckHeight = 0.125f;

    public void StartSkating()
    {
        var manager = GamePlayManager.instance;
        if (!isOnSkateboard)
        {
            isOnSkateboard = true;
            if (manager.Exists() && manager.targetSkateboardToRide.Exists()) manager.targetSkateboardToRide.Destroy();
            if (skateBoard.Exists())
            {
                skateBoard.LocalPosition = new System.Numerics.Vector3(0, -DeckHeight, 0);
                skateBoard.SetActive(true);
            }
            if (motor.Exists()) motor.visualOffset = new System.Numerics.Vector3(0, DeckHeight, 0);
            SetBoolsForPlayerAnimator("TurnSkateOff", false);
            CrossFade("SkateboardingIdle", 0.35f, 0);
            StopRoutine(pushSkateco);
            pushSkateco = StartRoutine(PushSkateBoardAnim());
            return;
        }

        isOnSkateboard = false;
        if (pushSkateco is not null)
        {
            StopRoutine(pushSkateco);
            pushSkateco = null;
        }
        if (skateBoard.Exists()) skateBoard.SetActive(false);
        if (motor.Exists()) motor.visualOffset = System.Numerics.Vector3.Zero;
        if (manager.Exists())
        {
            manager.targetSkateboardToRide = null;
            SetBoolsForPlayerAnimator("TurnSkateOff", true);
            manager.SpawnSkateboard(Owner.Position);
        }
        else SetBoolsForPlayerAnimator("TurnSkateOff", true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlaySkatingSound(0f);
    }

    /// Getting into a car takes the hero off the board first.
    public void RemoveSkateboardExternally()
    {
        if (isOnSkateboard) StartSkating();
    }

    public IEnumerator PushSkateBoardAnim()
    {
        while (true)
        {
            yield return Wait.Seconds(Rand.Range(PushMinSeconds, PushMaxSeconds));
            if (!motor.Exists()) continue;
            var move = motor.moveInput;
            if (move.Z > PushInput || move.X > PushInput) CrossFade("SkateboardingPush", 0.25f, 0);
        }
    }
}
