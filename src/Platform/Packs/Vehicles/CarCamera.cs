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
    /// How fast (m/s) the camera glides in ahead of a wall its wider sweep feels.
    public float pullInSpeed = 10f;
    public float baseFieldOfView = 60f;
    /// Added to the view at the car's top speed.
    public float speedFieldOfView = 12f;

    /// A blow shakes the view: degrees per m/s of closing speed, the cap, how fast it dies away (per second) and
    /// how fast it rocks (per second).
    public float joltPerSpeed = 0.45f;
    public float maxJolt = 9f;
    public float joltDecay = 5f;
    public float joltFrequency = 9f;
    /// Room (m) the camera keeps from the car's body; pulled in closer than that it rises over the roof instead.
    public float bodyClearance = 0.45f;

    /// The wider sweep's radius as a share of the camera's own.
    private const float CushionShare = 2.5f;

    /// Share of the height the orbit turns about (the rest lifts the camera above it).
    private const float FocusShare = 0.55f;
    private readonly List<RayHit> hits = [];
    private float heading;
    private float sinceLook = float.MaxValue;
    private float shownDistance;
    private Vector3 focus, focusVelocity;
    private bool placed;
    private float jolt, joltTime;
    private Bounds carBox;
    private CarController? boxOf;

    /// The rendering camera: on the first child of the first child.
    public Camera? View => Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0 ? Owner.GetChild(0).GetChild(0).Get<Camera>() : null;

    /// How far (degrees) a blow's shake turns the view this frame.
    public float ShakeDegrees { get; private set; }
    /// How high (m) the camera has risen over the car because a wall pulled it in close.
    public float RiseOverCar { get; private set; }

    /// Shakes the view for a blow of this closing speed (m/s); a harder one takes over from a softer one.
    public void Jolt(float closingSpeed)
    {
        float amount = MathF.Min(maxJolt, MathF.Max(0f, closingSpeed) * joltPerSpeed);
        float now = jolt * MathF.Exp(-joltDecay * joltTime);
        if (amount <= now) return;
        jolt = amount;
        joltTime = 0f;
    }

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
        // A wider sweep feels a wall coming before the line to the car meets it, so the camera glides in ahead of
        // it; it is never further out than the clear line allows (then in at once), and out again smoothly.
        float cushion = MathF.Min(allowed, CameraSweep.AllowedDistance(focus, direction, wanted, collisionRadius * CushionShare,
            target.Owner.Root, hits, slightFootprint, slightSize));
        if (!placed) shownDistance = allowed;
        else if (cushion < shownDistance) shownDistance = MathF.Max(cushion, shownDistance - pullInSpeed * dt);
        else shownDistance = MathF.Min(cushion, shownDistance + releaseSpeed * dt);
        shownDistance = MathF.Min(shownDistance, allowed);
        var position = focus + direction * shownDistance;
        var rotation = MathX.Euler(-camPitch - orbitY, heading + orbitX, 0f);
        // Pulled in by a wall behind (reversing into it), the eye would sit in the car: it rises over the roof and
        // looks down at the car instead, as much as it has come into the body's room.
        RiseOverCar = 0f;
        var box = CarBox();
        if (box.Extents != Vector3.Zero)
        {
            var toLocal = Quaternion.Inverse(target.ShownRotation);
            var local = Vector3.Transform(position - carPosition, toLocal);
            var outside = Vector3.Max(Vector3.Abs(local - box.Center) - box.Extents, Vector3.Zero);
            float gap = MathF.Sqrt(outside.X * outside.X + outside.Z * outside.Z);
            float top = box.Max.Y + bodyClearance;
            if (gap < bodyClearance && local.Y < top)
            {
                float inside = 1f - gap / bodyClearance;
                float rise = (top - local.Y) * inside * (2f - inside);
                RiseOverCar = rise;
                position += Vector3.UnitY * rise;
                var toCar = focus - position;
                if (toCar.LengthSquared() > 1e-4f)
                    rotation = Quaternion.Slerp(rotation, MathX.LookRotation(Vector3.Normalize(toCar)), inside);
            }
            // However the car lies (tipped, rolled over), the eye never ends inside its body: it leaves it upwards.
            local = Vector3.Transform(position - carPosition, toLocal);
            float exit = ExitUpwards(local - box.Center, Vector3.Transform(Vector3.UnitY, toLocal), box.Extents + new Vector3(bodyClearance * 0.5f));
            if (exit > 0f)
            {
                position += Vector3.UnitY * exit;
                RiseOverCar += exit;
                var toCar = focus - position;
                if (toCar.LengthSquared() > 1e-4f) rotation = MathX.LookRotation(Vector3.Normalize(toCar));
            }
        }
        ShakeDegrees = 0f;
        if (jolt > 0f && dt > 0f)
        {
            joltTime += dt;
            float amount = jolt * MathF.Exp(-joltDecay * joltTime);
            if (amount < 0.05f) jolt = 0f;
            else
            {
                float phase = 2f * MathF.PI * joltFrequency * joltTime;
                float pitch = amount * MathF.Sin(phase), roll = amount * 0.6f * MathF.Cos(phase * 1.3f);
                ShakeDegrees = MathF.Sqrt(pitch * pitch + roll * roll);
                rotation *= MathX.Euler(pitch, 0f, roll);
                position += Vector3.Transform(new Vector3(0f, 0f, amount * 0.015f * MathF.Sin(phase * 0.7f)), rotation);
            }
        }
        Owner.Position = position;
        Owner.Rotation = rotation;
        placed = true;

        if (View is { } view && target.tuning.topSpeed > 0f)
        {
            float share = Math.Clamp(MathF.Abs(target.ForwardSpeed) / target.tuning.topSpeed, 0f, 1f);
            view.FieldOfView = baseFieldOfView + speedFieldOfView * share * share;
        }
    }

    /// How far along `up` a point inside a box (centred at the origin) must go to leave it; 0 when it is outside.
    private static float ExitUpwards(Vector3 p, Vector3 up, Vector3 extents)
    {
        if (MathF.Abs(p.X) >= extents.X || MathF.Abs(p.Y) >= extents.Y || MathF.Abs(p.Z) >= extents.Z) return 0f;
        float exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float d = axis == 0 ? up.X : axis == 1 ? up.Y : up.Z;
            float at = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float e = axis == 0 ? extents.X : axis == 1 ? extents.Y : extents.Z;
            if (MathF.Abs(d) < 1e-5f) continue;
            exit = MathF.Min(exit, ((d > 0f ? e : -e) - at) / d);
        }
        return exit == float.MaxValue ? 0f : MathF.Max(0f, exit);
    }

    /// The car's drawn body in its own frame (its shell's mesh bounds), looked up once per car.
    private Bounds CarBox()
    {
        if (boxOf == target) return carBox;
        boxOf = target;
        carBox = default;
        var shell = target!.visualBody;
        if (shell.Exists() && shell.Get<MeshRenderer>()?.Mesh is { } mesh)
            carBox = new Bounds(shell.LocalPosition + mesh.Bounds.Center, mesh.Bounds.Extents);
        return carBox;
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
