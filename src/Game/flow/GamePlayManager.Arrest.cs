using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// An officer walking to the player's car door to arrest him: where he stands, and how he gives up.
public interface IArrestingOfficer
{
    /// The body that walks to the door (nothing once he has gone).
    SceneObject? Walker { get; }
    /// He has got to the door and is opening it: the pull-out ends the arrest.
    bool AtDoor { get; }
    /// The arrest is off: he steps back from the car and takes up the chase again.
    void StandBack();
}

/// The end of an arrest that cannot end in a bust: the car is the player's again, the officer stands back and the
/// chase goes on.
public sealed partial class GamePlayManager
{
    /// The officer on his way to the door while the player is under arrest.
    public IArrestingOfficer? arrestingOfficer;
    /// Seconds left before an officer may start a new arrest after one was called off, so the player can get away.
    public float arrestCooldown;
    /// The pause after a called-off arrest.
    public const float ArrestRetrySeconds = 8f;

    public void CallOffArrest()
    {
        if (!playerIsUnderArrest || gameFinished) return;
        playerIsUnderArrest = false;
        arrestCooldown = ArrestRetrySeconds;
        // The arrest stopped the player's car dead; it drives again.
        var car = targetVehicleToRideIn.Exists() ? targetVehicleToRideIn.Parent : drivenVehicle;
        if (car.Exists() && car.TryGet<PhysicsBody>(out var body)) body.IsKinematic = false;
        if (CarExitBtn.Exists() && playerIsReadyToDrive) CarExitBtn.SetActive(true);
        var officer = arrestingOfficer;
        arrestingOfficer = null;
        officer?.StandBack();
        Log.Info("The arrest is called off: the officer cannot get to the driver's door");
    }
}

/// Keeps every arrest ending: while the player is under arrest it watches the arresting officer, and when he has not
/// moved for a few seconds short of the door (a wall, a car or a crowd in his way) or the pull-out has not come at
/// all, the arrest is called off and play goes on.
public sealed class ArrestWatch : Behaviour
{
    /// Seconds the officer may stand still short of the door.
    public float stuckSeconds = 3f;
    /// Seconds an arrest may take at most before the pull-out ends the game.
    public float giveUpSeconds = 20f;
    /// How far he has to get in that time to count as still coming.
    public float progressStep = 0.3f;
    /// Arrests called off since the scene started (tests read it).
    public int calledOff;

    private SceneObject? walker;
    private Vector3 lastPlace;
    private float still, total;

    protected override void Update()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        if (manager.arrestCooldown > 0f) manager.arrestCooldown = MathF.Max(0f, manager.arrestCooldown - Time.Delta);
        if (!manager.playerIsUnderArrest || manager.gameFinished)
        {
            walker = null;
            still = total = 0f;
            return;
        }
        var who = manager.arrestingOfficer?.Walker;
        if (who != walker)
        {
            walker = who;
            if (walker.Exists()) lastPlace = walker.Position;
            still = 0f;
        }
        total += Time.Delta;
        still += Time.Delta;
        if (walker.Exists())
        {
            var at = walker.Position;
            if (Flat(at - lastPlace) > progressStep) { lastPlace = at; still = 0f; }
        }
        bool atDoor = manager.arrestingOfficer is { AtDoor: true };
        // Without an officer on his way (he fell, or went) only the overall limit ends it.
        bool stuck = walker.Exists() && !atDoor && still >= stuckSeconds;
        if (stuck || total >= giveUpSeconds)
        {
            calledOff++;
            manager.CallOffArrest();
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
