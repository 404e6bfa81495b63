using System.Collections;
using System.Numerics;

namespace Skyline.Platform.Packs.FollowCamera;

/// What the game tells the follow camera each update.
public interface IFollowCameraHooks
{
    /// The followed character flies on a line of his own (the view widens).
    bool IsFlying { get; }
    /// The player drags the look area: heading and pitch come from the look input only.
    bool IsDragging { get; }
    /// Where the camera went this update (the game hides the body it would look into).
    void CameraPlaced(Vector3 position) { }
    /// Degrees the view widens by for the followed character's pace (a sprint); eased in and out.
    float PaceFieldOfView => 0f;
}

/// A third-person orbit camera around a followed point: look input turns and pitches it, it keeps a distance
/// behind the point, pulls in in front of buildings so it never sits inside a wall, and glides to custom poses.
/// Its own object is the camera; child 1 is the flight effect.
public sealed class FollowCamera : Behaviour
{
    public SceneObject? target;
    public IFollowCameraHooks? hooks;
    public Camera? cam;

    public float minFollowDistance = 2f;
    private float maxDistance = 4.3f;
    /// The distance the camera aims for before collision pulls it in.
    public float currentFollowDistance = 4.3f;
    /// Distance kept behind the followed point; never less than 0.
    public float maxFollowDistance { get => maxDistance; set => maxDistance = MathF.Max(0f, value); }

    public float startFieldOfView;
    public float maxFieldOfView = 75f;
    public float horizontalSensitivity = 1f;
    public float verticalSensitivity = 1f;
    public bool invertPitch;
    public bool clampPitch = true;
    public float minPitch = -40f;
    public float maxPitch = 70f;
    public float startMinPitch = -40f;
    public float startMaxPitch = 70f;
    /// Seconds the followed position is smoothed over.
    public float positionSmoothTime = 0.06f;
    /// How fast the heading re-aligns behind the followed point while following its rotation, degrees per second.
    public float alignSpeed = 120f;
    /// Radius of the sphere that keeps the camera out of walls.
    public float collisionRadius = 0.3f;
    /// Metres per second the camera backs out again after a wall stops blocking it.
    public float releaseSpeed = 6f;
    /// Colliders this slight never pull the camera in (people, poles, bins, benches): a box whose footprint is
    /// narrower than this on both sides, or smaller than slightSize every way.
    public float slightFootprint = 0.9f;
    public float slightSize = 1.2f;
    /// Pressed closer than this by a wall, the eye slides along the wall instead (eased at slideEase per second).
    public float slideBelow = 1.6f;
    public float slideEase = 8f;

    /// One-shot: the next rotation update turns the camera to the followed point's heading.
    public bool moveBehind;
    public bool headingHold;
    /// Holds the pitch while true (look input does not change it).
    public bool pitchHold;
    public bool movementsStopped;
    public bool customRotation;
    public bool switchToVehicleCameraOnArrival;
    public bool releaseOnArrival;
    /// Follows the point's position (off: the camera stays where it is).
    public bool followPosition = true;
    /// Re-aligns the heading behind the followed point while it moves.
    public bool followRotation;
    /// Looked at while movements are stopped.
    public SceneObject? lookAtTarget;
    /// Called at the end of a custom-pose glide when switchToVehicleCameraOnArrival is set.
    public Action? vehicleCameraSwitch;

    public float heading;
    public float pitch = 12f;
    /// The pitch the camera returns to when the followed point is level; the point's own pitch adds to it.
    public float restPitch = 12f;
    /// Degrees per second the camera eases to a pitch the followed point asks for.
    public float pitchEaseSpeed = 150f;
    /// Height of the orbit's pivot above the followed point.
    public Vector3 pivotOffset = new(0f, 0.2f, 0f);

    private readonly List<RayHit> hits = [];
    private Vector3 followedPosition, followVelocity, lastTargetPosition;
    private float shownDistance;
    private Vector3 shownDirection;
    private Routine? poseCo, returnCo;
    private bool returning;
    private float lastTargetPitch, pitchGoal;
    private bool easingPitch;

    public SceneObject? FlightEffect => Owner.ChildCount > 1 ? Owner.GetChild(1) : null;
    /// The distance the camera sits from the pivot after collision this update.
    public float ShownDistance => shownDistance;
    /// The heading the eye actually looks along: the orbit's heading, or, while a wall has slid the eye along
    /// it, the heading of where it went (camera-relative movement follows what the player sees).
    public float ViewHeading
    {
        get
        {
            var d = shownDirection;
            if (d.X * d.X + d.Z * d.Z < 0.01f) return heading;
            return MathX.WrapAngle360(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg);
        }
    }
    /// The collider that held the camera in on its last update (none when only a keep-out shape or nothing did).
    public Collider? LastBlocker { get; private set; }
    public bool IsGliding => poseCo is { IsRunning: true } || returning;

    protected override void OnCreated()
    {
        if (!cam.Exists()) cam = Owner.Get<Camera>();
        if (cam.Exists() && startFieldOfView <= 0f) startFieldOfView = cam.FieldOfView;
        if (startFieldOfView <= 0f) startFieldOfView = 60f;
        maxFieldOfView = MathF.Max(maxFieldOfView, startFieldOfView);
        startMinPitch = minPitch;
        startMaxPitch = maxPitch;
        shownDistance = currentFollowDistance = maxDistance;
    }

    protected override void OnFirstFrame() => SnapToTarget();

    /// Puts the camera straight behind the followed point at once (scene start, teleports).
    public void SnapToTarget()
    {
        if (!target.Exists()) return;
        heading = target.EulerAngles.Y;
        lastTargetPitch = MathX.WrapAngle180(target.LocalEulerAngles.X);
        followedPosition = lastTargetPosition = target.Position;
        followVelocity = Vector3.Zero;
        shownDistance = currentFollowDistance;
        PlaceCamera(0f, snap: true);
    }

    public void TurnBy(float value) => heading = MathX.WrapAngle360(heading + value * horizontalSensitivity);

    public void PitchBy(float value)
    {
        if (pitchHold) return;
        float delta = value * verticalSensitivity * (invertPitch ? -1f : 1f);
        pitch += delta;
        if (clampPitch) pitch = Math.Clamp(pitch, minPitch, maxPitch);
    }

    /// Eases the pitch to a goal at `pitchEaseSpeed`, as a followed point's pitch request does; look input ends it.
    public void EasePitchTo(float goal)
    {
        pitchGoal = clampPitch ? Math.Clamp(goal, minPitch, maxPitch) : goal;
        easingPitch = true;
    }

    /// The camera pose the orbit wants this update, before collision (where ReturnToPlayer glides to).
    public Vector3 FollowPosition => Pivot(followedPosition) + OrbitDirection() * currentFollowDistance;

    public void MoveToCustomPose(Vector3 position, Quaternion rot)
    {
        if (!movementsStopped) return;
        StopRoutine(poseCo);
        poseCo = StartRoutine(PoseGlide(position, rot));
    }

    public void ReturnToPlayer()
    {
        StopRoutine(returnCo);
        returnCo = StartRoutine(ReturnGlide());
    }

    private IEnumerator PoseGlide(Vector3 position, Quaternion rot)
    {
        while (Vector3.Distance(Owner.Position, position) > 0.05f)
        {
            float dt = Time.SmoothDelta;
            if (customRotation) Owner.Rotation = MathX.Slerp(Owner.Rotation, rot, dt * 5f);
            Owner.Position = MathX.MoveTowards(Owner.Position, position, dt * 15f);
            yield return null;
        }
        if (switchToVehicleCameraOnArrival)
        {
            vehicleCameraSwitch?.Invoke();
            Owner.SetActive(false);
        }
        else if (releaseOnArrival)
        {
            movementsStopped = customRotation = switchToVehicleCameraOnArrival = releaseOnArrival = false;
        }
    }

    private IEnumerator ReturnGlide()
    {
        returning = true;
        var goal = FollowPosition;
        while (Vector3.Distance(Owner.Position, goal) > 0.05f)
        {
            Owner.Position = MathX.MoveTowards(Owner.Position, goal, Time.SmoothDelta * 7f);
            if (target.Exists()) Owner.LookAt(Pivot(target.Position));
            yield return null;
        }
        returning = false;
        shownDistance = Vector3.Distance(Owner.Position, Pivot(followedPosition));
    }

    protected override void AfterAnimation()
    {
        float dt = Time.RealDelta > 0f ? MathF.Min(Time.Delta, 0.1f) : 0f;
        UpdateFieldOfView(dt);
        if (movementsStopped)
        {
            if (lookAtTarget.Exists() && !IsGliding) Owner.LookAt(lookAtTarget.Position);
            return;
        }
        if (returning || !target.Exists()) return;
        UpdateRotation(dt);
        PlaceCamera(dt, snap: false);
        ApplyJolt();
    }

    /// A short jolt of the view on top of where the orbit looks (a shot's kick, a blow's shake). It dies away on its
    /// own in real time, so it plays through a slowed moment, and never turns the orbit itself.
    public void Kick(float pitchUp, float yaw) => kick += new Vector2(pitchUp, yaw);

    /// A shake of the view of up to `degrees`, fading out over `seconds`; a stronger one replaces a weaker.
    public void Shake(float degrees, float seconds)
    {
        float now = shakeLength > 0f ? shakeDegrees * shakeLeft / shakeLength : 0f;
        if (degrees < now) return;
        shakeDegrees = degrees;
        shakeLength = shakeLeft = MathF.Max(seconds, 1e-3f);
    }

    /// The kick now, in degrees (pitch up, yaw), and whether a shake still plays.
    public Vector2 Jolt => kick;
    public bool IsShaking => shakeLeft > 0f;
    /// Share of the kick left after a second: gone well before the next half-second shot.
    private const float KickDecay = 20f;
    private Vector2 kick;
    private float shakeDegrees, shakeLeft, shakeLength, shakeClock;

    private void ApplyJolt()
    {
        float dt = MathF.Min(Time.RealDelta, 0.1f);
        var jolt = kick;
        kick *= MathF.Exp(-KickDecay * dt);
        if (kick.LengthSquared() < 1e-6f) kick = Vector2.Zero;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            shakeClock += dt;
            float a = shakeDegrees * shakeLeft / shakeLength;
            jolt += new Vector2(MathF.Sin(shakeClock * 71f), MathF.Sin(shakeClock * 53f + 1.3f)) * a;
        }
        if (jolt == Vector2.Zero) return;
        Owner.Rotation = Owner.Rotation * MathX.Euler(jolt.X, jolt.Y, 0f);
    }

    private void UpdateRotation(float dt)
    {
        bool dragging = hooks?.IsDragging ?? false;
        FollowTargetPitch(dragging, dt);
        if (dragging) { moveBehind = false; return; }
        if (moveBehind)
        {
            heading = target!.EulerAngles.Y;
            moveBehind = false;
            return;
        }
        if (headingHold || !followRotation) return;
        var moved = target!.Position - lastTargetPosition;
        if (new Vector2(moved.X, moved.Z).LengthSquared() < 1e-6f) return;
        heading = MathX.MoveTowardsAngle(heading, target.EulerAngles.Y, alignSpeed * dt);
    }

    /// The followed point's pitch is a request: when it changes the camera eases to the rest pitch plus it.
    private void FollowTargetPitch(bool dragging, float dt)
    {
        float requested = MathX.WrapAngle180(target!.LocalEulerAngles.X);
        if (requested != lastTargetPitch)
        {
            lastTargetPitch = requested;
            pitchGoal = Math.Clamp(restPitch + requested, minPitch, maxPitch);
            easingPitch = true;
        }
        if (!easingPitch || pitchHold) return;
        if (dragging) { easingPitch = false; return; }
        pitch = MathX.MoveTowards(pitch, pitchGoal, pitchEaseSpeed * dt);
        if (pitch == pitchGoal) easingPitch = false;
    }

    private void PlaceCamera(float dt, bool snap)
    {
        var t = target!.Position;
        if (followPosition)
            followedPosition = snap ? t : MathX.SmoothDamp(followedPosition, t, ref followVelocity, positionSmoothTime, dt);
        lastTargetPosition = t;

        currentFollowDistance = maxDistance;
        var pivot = Pivot(followedPosition);
        var dir = OrbitDirection();
        float wanted = currentFollowDistance;
        float allowed = Clearance(pivot, dir, wanted, out var wallNormal);
        // A wall close behind: rather than press into the hero, the eye slides along the wall to where it can keep
        // its distance, and eases there (a pop round would jar).
        var goal = dir;
        bool probed = allowed < slideBelow && wallNormal != Vector3.Zero;
        if (probed)
        {
            // Along the wall, sideways only (straight up it would look down on the hero's head): the projection of
            // the orbit onto the wall, or, facing the wall square on, either way along it. The way that leaves the
            // most room wins, with a bias for the way the eye already went so it does not flip from side to side.
            var side = Unit(Vector3.Cross(Vector3.UnitY, wallNormal), Vector3.Zero);
            var along = dir - wallNormal * Vector3.Dot(dir, wallNormal);
            float best = allowed + 0.5f;
            for (int k = 0; k < 3; k++)
            {
                var candidate = k == 0 ? along : (k == 1 ? side : -side) * 0.95f + new Vector3(0, dir.Y * 0.3f, 0);
                if (candidate.X * candidate.X + candidate.Z * candidate.Z < 0.09f) continue;
                candidate = Vector3.Normalize(candidate);
                float score = Clearance(pivot, candidate, wanted, out _) + (shownDirection == Vector3.Zero ? 0f : Vector3.Dot(candidate, shownDirection));
                if (score <= best) continue;
                best = score;
                goal = candidate;
            }
        }
        shownDirection = snap || shownDirection == Vector3.Zero ? goal
            : Unit(Vector3.Lerp(shownDirection, goal, 1f - MathF.Exp(-slideEase * dt)), goal);
        float room = !probed && Vector3.Dot(shownDirection, dir) > 0.9999f ? allowed : Clearance(pivot, shownDirection, wanted, out _);
        // In at once (never inside a wall), out again smoothly (no popping when a pillar passes).
        shownDistance = snap || room < shownDistance ? room : MathF.Min(room, shownDistance + releaseSpeed * dt);
        Owner.Position = pivot + shownDirection * shownDistance;
        Owner.LookAt(pivot);
        hooks?.CameraPlaced(Owner.Position);
    }

    /// How far the eye can go from the pivot along dir (at most wanted); wallNormal is the blocking surface's
    /// normal towards the pivot (zero when nothing blocks or it cannot be told).
    private float Clearance(Vector3 pivot, Vector3 dir, float wanted, out Vector3 wallNormal)
    {
        float allowed = CameraSweep.AllowedDistance(pivot, dir, wanted, collisionRadius, target!.Root, hits, slightFootprint, slightSize,
            out wallNormal, out var blocker);
        LastBlocker = blocker;
        return allowed;
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;

    private void UpdateFieldOfView(float dt)
    {
        if (!cam.Exists()) return;
        float fov = cam.FieldOfView;
        if (hooks?.IsFlying ?? false) fov += 20f * dt;
        else
        {
            float speed = target.Exists() ? Vector3.Distance(target.Position, lastTargetPosition) : 0f;
            float goal = (speed > 1f ? startFieldOfView + speed : startFieldOfView) + (hooks?.PaceFieldOfView ?? 0f);
            fov = MathX.MoveTowards(fov, goal, 30f * dt);
        }
        cam.FieldOfView = Math.Clamp(fov, startFieldOfView, MathF.Max(startFieldOfView, maxFieldOfView));
    }

    private Vector3 Pivot(Vector3 followed) => followed + pivotOffset;

    /// From the pivot towards the camera: behind the heading, raised by the pitch.
    private Vector3 OrbitDirection()
    {
        var back = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, heading, 0f));
        float p = pitch * MathX.Deg2Rad;
        return back * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p);
    }
}
