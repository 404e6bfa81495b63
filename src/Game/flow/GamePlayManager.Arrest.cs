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
        if (car.Exists() && car.TryGet<PhysicsBody>(out var body))
        {
            StepOutOfCar(car);
            body.IsKinematic = false;
        }
        if (CarExitBtn.Exists() && playerIsReadyToDrive) CarExitBtn.SetActive(true);
        var officer = arrestingOfficer;
        arrestingOfficer = null;
        officer?.StandBack();
        Log.Info("The arrest is called off: the officer cannot get to the driver's door");
    }

    /// A hand's breadth between a character moved out of the car and its side.
    private const float StepOutMargin = 0.05f;
    private readonly List<Collider> nearCar = [];

    /// Nothing pushes back on a car held dead, so officers and passers-by walk into its sides. A body made to move
    /// again inside a character's capsule is thrown out of it, up onto the capsule and off its wheels, where the
    /// player's throttle does nothing. Everyone who stands in the car steps out of it first, to the nearer side.
    private void StepOutOfCar(SceneObject car)
    {
        if (!car.TryGet<MeshCollider>(out var hull) || hull.Mesh is null) return;
        var shape = hull.Mesh.Bounds;
        float reach = new Vector2(shape.Extents.X, shape.Extents.Z).Length() + 1f;
        Physics.OverlapSphere(car.TransformPoint(shape.Center), reach, ~0, nearCar);
        var inverse = Quaternion.Inverse(car.Rotation);
        foreach (var collider in nearCar)
        {
            if (collider is not CapsuleCollider capsule || !collider.Owner.TryGet<NavAgent>(out var agent)) continue;
            var at = collider.Owner.Position;
            var local = Vector3.Transform(at - car.Position, inverse) - shape.Center;
            float x = shape.Extents.X + capsule.Radius + StepOutMargin, z = shape.Extents.Z + capsule.Radius + StepOutMargin;
            float outX = x - MathF.Abs(local.X), outZ = z - MathF.Abs(local.Z);
            if (outX <= 0f || outZ <= 0f) continue;
            if (outX < outZ) local.X = MathF.CopySign(x, local.X);
            else local.Z = MathF.CopySign(z, local.Z);
            var spot = car.Position + Vector3.Transform(local + shape.Center, car.Rotation);
            spot.Y = at.Y;
            if (!agent.Warp(spot)) collider.Owner.Position = spot;
        }
        nearCar.Clear();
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
