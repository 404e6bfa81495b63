using System.Numerics;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Platform.Packs.Vehicles;

/// The driving camera: keeps behind its car at the car's height, distance and pitch, swings round with the car's
/// heading a little late (so a turn is felt), widens its view with speed, lets the look input orbit it and comes
/// back behind the car once the look input rests. It sweeps like the follow camera, so it never sits inside a wall.
/// The rig: this object, its first child (shown and hidden by the game), and the rendering camera under that.
public sealed class CarCamera : Behaviour
{
    public CarController? target;
    public float camHeight = 2.2f;
    public float camDistance = 6.5f;
    /// Degrees the camera looks down.
    public float camPitch = 10f;
    /// While set the camera turns with the car; cleared, it keeps its world heading.
    public bool keepBehind = true;
    /// While set the look input orbits the camera round the car.
    public bool orbitInThirdPerson = true;
    /// The orbit's turn away from behind the car: heading and pitch in degrees, and the rotation they make.
    public float orbitX;
    public float orbitY;
    public Quaternion orbitRotation = Quaternion.Identity;
    public float minOrbitPitch = -8f;
    public float maxOrbitPitch = 50f;
    public float lookSensitivity = 0.25f;
    /// Seconds after the last look input before the orbit swings back behind the car, and how fast (degrees per second).
    public float orbitReturnDelay = 1.2f;
    public float orbitReturnSpeed = 140f;
    /// How quickly the camera's heading catches up with the car's (per second).
    public float headingFollow = 4.5f;
    public float positionSmoothTime = 0.05f;
    public float collisionRadius = 0.3f;
    /// Colliders too slight to hide the car (people, poles, bins) never pull the camera in.
    public float slightFootprint = 0.9f;
    public float slightSize = 1.2f;
    public float releaseSpeed = 6f;
    public float baseFieldOfView = 60f;
    /// Added to the view at the car's top speed.
    public float speedFieldOfView = 12f;

    /// Share of the height the orbit turns about (the rest lifts the camera above it).
    private const float FocusShare = 0.55f;
    private readonly List<RayHit> hits = [];
    private float heading;
    private float sinceLook = float.MaxValue;
    private float shownDistance;
    private Vector3 focus, focusVelocity;
    private bool placed;

    /// The rendering camera: on the first child of the first child.
    public Camera? View => Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0 ? Owner.GetChild(0).GetChild(0).Get<Camera>() : null;

    public float Heading => heading;
    public float ShownDistance => shownDistance;

    public void SetTarget(CarController? car)
    {
        target = car;
        placed = false;
    }

    /// Back behind the car with no orbit.
    public void ResetOrbit()
    {
        orbitRotation = Quaternion.Identity;
        orbitX = orbitY = 0f;
        sinceLook = float.MaxValue;
    }

    /// Look input in degrees (x turns, y raises); ignored while the orbit mode is off.
    public void Look(Vector2 delta)
    {
        if (!orbitInThirdPerson) return;
        orbitX = MathX.WrapAngle180(orbitX - delta.X * lookSensitivity);
        orbitY = Math.Clamp(orbitY + delta.Y * lookSensitivity, minOrbitPitch, maxOrbitPitch);
        sinceLook = 0f;
    }

    /// Jumps to its place behind the car at once (no glide in from the last place).
    public void SnapBehind()
    {
        placed = false;
        Place(0f);
    }

    protected override void AfterAnimation() => Place(Time.Delta);

    private void Place(float dt)
    {
        if (!target.Exists()) return;
        var carPosition = target.ShownPosition;
        var carForward = Vector3.Transform(-Vector3.UnitZ, target.ShownRotation);
        float carHeading = MathF.Atan2(-carForward.X, -carForward.Z) * MathX.Rad2Deg;
        var wantedFocus = carPosition + Vector3.UnitY * (camHeight * FocusShare);
        if (!placed)
        {
            heading = carHeading;
            focus = wantedFocus;
            focusVelocity = Vector3.Zero;
        }
        else if (keepBehind)
        {
            heading = MathX.LerpAngle(heading, carHeading, 1f - MathF.Exp(-headingFollow * dt));
        }
        focus = placed ? MathX.SmoothDamp(focus, wantedFocus, ref focusVelocity, positionSmoothTime, dt) : wantedFocus;

        sinceLook += dt;
        if (!orbitInThirdPerson || sinceLook > orbitReturnDelay)
        {
            orbitX = MathX.MoveTowardsAngle(orbitX, 0f, orbitReturnSpeed * dt);
            orbitY = MathX.MoveTowards(orbitY, 0f, orbitReturnSpeed * 0.5f * dt);
        }
        orbitRotation = MathX.Euler(-orbitY, orbitX, 0f);

        var look = MathX.Euler(0f, heading, 0f) * orbitRotation;
        var offset = Vector3.Transform(new Vector3(0f, camHeight * (1f - FocusShare), camDistance), look);
        float wanted = offset.Length();
        var direction = offset / MathF.Max(1e-4f, wanted);
        float allowed = CameraSweep.AllowedDistance(focus, direction, wanted, collisionRadius, target.Owner.Root, hits,
            slightFootprint, slightSize);
        // In at once (never inside a wall), out again smoothly.
        shownDistance = !placed || allowed < shownDistance ? allowed : MathF.Min(allowed, shownDistance + releaseSpeed * dt);
        Owner.Position = focus + direction * shownDistance;
        Owner.Rotation = MathX.Euler(-camPitch - orbitY, heading + orbitX, 0f);
        placed = true;

        if (View is { } view && target.tuning.topSpeed > 0f)
        {
            float share = Math.Clamp(MathF.Abs(target.ForwardSpeed) / target.tuning.topSpeed, 0f, 1f);
            view.FieldOfView = baseFieldOfView + speedFieldOfView * share * share;
        }
    }

    /// Builds the rig: this behaviour on a root, its first child, the camera under that.
    public static CarCamera Build(string name = "VehicleCamera")
    {
        var root = SceneObject.Create(name);
        var rig = root.Add<CarCamera>();
        var pivot = SceneObject.Create("CameraPivot", root);
        var cameraObject = SceneObject.Create("Camera", pivot);
        cameraObject.Add<Camera>().FieldOfView = rig.baseFieldOfView;
        return rig;
    }
}
