using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The automatic rider of a motorbike: steers its controller along a waypoint route planned by a navigation agent
/// that runs ahead of the bike, keeps its speed under `maximumSpeed` and slows into the waypoints, steers round what
/// its five rays see, stands behind a vehicle's rear marker and backs out when it has been stuck for a while. A
/// car that will not move on (left parked, or a police car its officers left) it rides round slowly instead.
/// Speeds are the controller's (km/h); a waypoint's target speed is in m/s, as for every route.
public sealed class BikeCustomAI : Behaviour
{
    public const string MoveableTag = "MoveableObject", BackMarkerTag = "AIBackCollider";
    /// Stuck: at most this speed and not moving forward; backing up starts after StuckSeconds and stops at
    /// StuckGiveUpSeconds or on reaching StuckSpeed.
    public const float StuckSpeed = 15f, StuckSeconds = 2f, StuckGiveUpSeconds = 5f;
    /// Above this speed the throttle gives way to the steering.
    public const float TurnEaseSpeed = 30f;
    /// The speed the braking zone is measured against: at it the zone is `nextWaypointPassDistance` long.
    public const float BrakingZoneSpeed = 30f;

    public MotorbikeController? motorbikeDrive;
    public NavAgent? navigator;
    public float raycastAngle = 30f;
    public float rayInput;
    public float raycastLength = 3f;
    public int obstacleLayers = Physics.AllLayers;
    public WaypointsContainer? waypointsContainer;
    public int nextWaypointPassDistance = 20;
    public int currentWaypointIndex;
    public float maximumSpeed = 60f;
    public int totalWaypointPassed;
    public bool reversingNow;
    public bool ignoreWaypointNow;
    public bool raycasting;
    public bool waypointFollowVehicleShouldStop;
    public float resetTime;
    /// The car that will not move on being ridden round, and how much longer the rider keeps to the side of it
    /// once the rays no longer see it.
    public SceneObject? goingRound;
    public float goRoundTime;
    /// The side he keeps the car on while riding round it: 1 on his right (he passes on its left), -1 on his left.
    public float goRoundSide = 1f;
    /// While riding round a car: its middle is kept this far to one side (metres), at no more than this speed.
    /// Once past its rear he no longer sees it, so the ride round lasts until he is past it, it is left far behind
    /// or the hold runs out.
    public const float GoRoundClearance = 2.4f, GoRoundSpeed = 18f, GoRoundHoldSeconds = 6f, GoRoundFarMetres = 30f;

    private readonly float[] rayAngles = new float[5];

    protected override void OnCreated()
    {
        motorbikeDrive = Get<MotorbikeController>();
        var child = SceneObject.Create("Navigator", Owner);
        child.LocalPosition = Vector3.Zero;
        navigator = child.Add<NavAgent>();
        navigator.Radius = 0.5f;
        navigator.Speed = 1f;
        navigator.AngularSpeed = 100000f;
        navigator.Acceleration = 100000f;
        navigator.Height = 1f;
        navigator.AvoidancePriority = 0;
        // It only plans: the roads are the bike's.
        navigator.AreaMask = NavArea.VehicleMask;
    }

    /// Lets go and holds the brake.
    public void Stop()
    {
        if (!motorbikeDrive.Exists()) return;
        motorbikeDrive.SteerInput = 0f;
        motorbikeDrive.ThrottleInput = 0f;
        motorbikeDrive.BrakeInput = true;
    }

    protected override void PhysicsStep()
    {
        if (!motorbikeDrive.Exists()) return;
        float reach = FrontReach();
        if (navigator.Exists()) navigator.Owner.Position = Owner.Position + Owner.Forward * (reach + 1f);
        ObstacleRays(reach);
        StuckCheck();
        if (waypointFollowVehicleShouldStop) Stop();
        else RouteDriving();
    }

    /// Metres from the bike's origin forward to its front wheel.
    private float FrontReach()
    {
        var wheel = motorbikeDrive!.FrontWheel;
        return wheel.Exists() ? MathF.Max(0f, -Owner.InverseTransformPoint(wheel.Position).Z) : 0f;
    }

    private void ObstacleRays(float reach)
    {
        var bike = motorbikeDrive!;
        float wide = MathF.Floor(raycastAngle), narrow = MathF.Floor(raycastAngle / 3f);
        rayAngles[0] = 0f; rayAngles[1] = narrow; rayAngles[2] = wide; rayAngles[3] = -wide; rayAngles[4] = -narrow;
        var up = Owner.Up;
        var forward = Owner.Forward;
        var origin = Owner.Position + forward * (reach + 0.8f) + Vector3.UnitY;
        rayInput = 0f;
        bool anyHit = false, stoppedNow = false, parkedSeen = false;
        float look = StopLookAhead();
        for (int r = 0; r < rayAngles.Length; r++)
        {
            bool stopRay = r == 0 || r == 1 || r == 4;
            // A positive angle is to the bike's right (our yaw turns left for positive angles).
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -rayAngles[r] * MathX.Deg2Rad));
            if (!Nearest(origin, direction, stopRay ? look : raycastLength, out var hit)) continue;
            // The collider's own tag: a car's rear marker is a part of the car, whose root is tagged otherwise.
            string tag = hit.Collider!.Owner.Tag;
            if (stopRay && tag == BackMarkerTag && TrafficVehicleCollCheck.Parked(hit.Collider.Owner.Root))
            {
                // Waiting behind it would be waiting for good.
                if (goingRound != hit.Collider.Owner.Root) goRoundSide = RoundSide(hit.Collider.Owner.Root);
                goingRound = hit.Collider.Owner.Root;
                goRoundTime = GoRoundHoldSeconds;
                parkedSeen = true;
            }
            else if (stopRay && tag == BackMarkerTag)
            {
                anyHit = true;
                waypointFollowVehicleShouldStop = true;
                stoppedNow = true;
                Stop();
            }
            // Beyond the rays' own length only a car ahead to brake for counts.
            if (hit.Distance > raycastLength) continue;
            anyHit = true;
            if (r > 0 && tag == MoveableTag)
            {
                float s = rayAngles[r] > 0f ? 1f : -1f;
                float t = Math.Clamp(hit.Distance / MathF.Max(1e-3f, raycastLength), 0f, 1f);
                rayInput -= s * (1f - t);
            }
            if (r == rayAngles.Length - 1 && tag != BackMarkerTag && !stoppedNow)
            {
                waypointFollowVehicleShouldStop = false;
                bike.BrakeInput = false;
            }
        }
        // Nothing to wait for but a car that will not move on (one that was waited behind may have become it).
        if (!anyHit || (parkedSeen && !stoppedNow))
        {
            waypointFollowVehicleShouldStop = false;
            bike.BrakeInput = false;
        }
        raycasting = anyHit;
        rayInput = Math.Clamp(rayInput, -1f, 1f);
        ignoreWaypointNow = raycasting && MathF.Abs(rayInput) > 0.5f;
    }

    /// Seconds of riding the rays that stop the bike look ahead beyond their own length, so that a rider at speed
    /// sees a car standing in his lane while he can still stop behind it.
    public const float StopLookSeconds = 1.2f;

    private float StopLookAhead()
    {
        var body = motorbikeDrive!.Body;
        float speed = body.Exists() ? body.Velocity.Length() : 0f;
        return raycastLength + speed * StopLookSeconds;
    }

    // The nearest solid collider along the ray that is not part of this bike: past a part of the bike the ray goes
    // on from just beyond it. (A single nearest-hit cast stops at the ray's length; gathering every hit would test
    // everything on the ray's whole line through the city.)
    private bool Nearest(Vector3 origin, Vector3 direction, float length, out RayHit nearest)
    {
        nearest = default;
        float travelled = 0f;
        for (int tries = 0; tries < 6 && travelled < length; tries++)
        {
            var from = origin + direction * travelled;
            // Triggers count only as a vehicle's rear marker: the one a rider brakes for is a trigger.
            if (!Physics.Raycast(from, direction, out var hit, length - travelled, obstacleLayers, hitTriggers: true)) return false;
            if (hit.Collider.Exists() && hit.Root != Owner.Root && (!hit.Collider.IsTrigger || hit.Collider.Owner.Tag == BackMarkerTag))
            {
                nearest = hit with { Distance = hit.Distance + travelled };
                return true;
            }
            travelled += hit.Distance + 0.01f;
        }
        return false;
    }

    private void StuckCheck()
    {
        var bike = motorbikeDrive!;
        float speed = bike.Speed;
        float forwardVelocity = bike.Body.Exists() ? Vector3.Dot(bike.Body.Velocity, Owner.Forward) : 0f;
        if (speed <= StuckSpeed && forwardVelocity < 1f) resetTime += Time.Delta;
        if (resetTime >= StuckSeconds) reversingNow = true;
        if (resetTime >= StuckGiveUpSeconds || speed >= StuckSpeed)
        {
            reversingNow = false;
            resetTime = 0f;
        }
    }

    private void RouteDriving()
    {
        var bike = motorbikeDrive!;
        float routeSteer = 0f;
        if (navigator.Exists())
        {
            var local = Vector3.Transform(navigator.DesiredVelocity, Quaternion.Inverse(Owner.Rotation));
            routeSteer = Math.Clamp(local.X * 1.5f, -1f, 1f);
        }

        var waypoint = waypointsContainer.Exists() ? waypointsContainer.Get(currentWaypointIndex) : null;
        float pathLength = PathLength();
        if (navigator.Exists() && !navigator.HasPath && waypoint is not null) navigator.SetDestination(waypoint.Owner.Position);
        if (pathLength != 0f && pathLength < nextWaypointPassDistance && waypointsContainer.Exists() && waypointsContainer.Count > 0)
        {
            currentWaypointIndex = currentWaypointIndex + 1 >= waypointsContainer.Count ? 0 : currentWaypointIndex + 1;
            totalWaypointPassed++;
            waypoint = waypointsContainer.Get(currentWaypointIndex);
            if (navigator.Exists() && navigator.IsOnNavMesh && waypoint is not null) navigator.SetDestination(waypoint.Owner.Position);
        }

        float throttle = 0f;
        if (!reversingNow)
        {
            float v = bike.Speed;
            float target = waypoint is null ? 0f : waypoint.targetSpeed * MotorbikeSpec.SpeedUnitPerMetrePerSecond;
            float brakingZone = v / BrakingZoneSpeed * nextWaypointPassDistance;
            bool inZone = pathLength < brakingZone;
            float a = inZone ? Math.Clamp(target - v, 0f, 1f) : 1f;
            throttle = a * Limiter(v);
            bike.BrakeInput = inZone && v > target + 0.2f;
            if (v > TurnEaseSpeed) throttle -= MathF.Abs(routeSteer) / 3f;
        }
        bike.SteerInput = Math.Clamp(ignoreWaypointNow ? rayInput : routeSteer + rayInput, -1f, 1f);
        bike.ThrottleInput = reversingNow ? -1f : Math.Clamp(throttle, -1f, 1f);
        GoRound(bike);
    }

    /// Rides round a car that will not move on: slows down and steers for a point beside it, `GoRoundClearance`
    /// off its middle line on the chosen side and a few metres further on, until he is past its front.
    private void GoRound(MotorbikeController bike)
    {
        if (!goingRound.Exists()) { goingRound = null; return; }
        goRoundTime -= Time.Delta;
        var ahead = Vector3.Normalize(goingRound.Forward with { Y = 0 });
        var bikeAhead = Owner.Forward with { Y = 0 };
        // Along the lane the way he rides, whichever way the car was left facing.
        if (Vector3.Dot(ahead, bikeAhead) < 0f) ahead = -ahead;
        var right = Vector3.Cross(ahead, Vector3.UnitY);
        var rel = Owner.Position - goingRound.Position;
        rel.Y = 0f;
        float along = Vector3.Dot(rel, ahead);
        // Past its front, far off or long out of the rays' sight: back to the route.
        if (along > GoRoundPastMetres || goRoundTime <= 0f || rel.LengthSquared() > GoRoundFarMetres * GoRoundFarMetres)
        {
            goingRound = null;
            return;
        }
        if (reversingNow) return;
        var aim = goingRound.Position + ahead * (along + GoRoundAimAhead) - right * (goRoundSide * GoRoundClearance);
        var local = Owner.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, -local.Z);
        bike.SteerInput = Math.Clamp(angle / GoRoundFullSteer, -1f, 1f);
        if (bike.Speed > GoRoundSpeed)
        {
            bike.ThrottleInput = 0f;
            bike.BrakeInput = true;
        }
        else bike.ThrottleInput = MathF.Max(bike.ThrottleInput, 0.5f);
    }

    /// How far ahead of himself along the car he steers for, and the angle to that point (radians) that takes full
    /// steering.
    public const float GoRoundAimAhead = 6f, GoRoundFullSteer = 0.5f;

    /// Passes on the car's left, the overtaking side, unless only its right keeps him on the road (a car left in
    /// the inner lane, or one he waited behind from the kerb's side).
    private float RoundSide(SceneObject car)
    {
        var right = Vector3.Normalize(Owner.Right with { Y = 0 });
        bool leftOnRoad = NavQuery.IsOnMesh(car.Position - right * GoRoundClearance, NavArea.VehicleMask);
        bool rightOnRoad = NavQuery.IsOnMesh(car.Position + right * GoRoundClearance, NavArea.VehicleMask);
        return !leftOnRoad && rightOnRoad ? -1f : 1f;
    }

    /// How far past a car's middle the rider must be before he leaves it behind (metres).
    public const float GoRoundPastMetres = 4f;

    /// Full throttle up to 90 % of the maximum speed, none at it. Without a maximum set there is no limit.
    public float Limiter(float speed)
    {
        if (!(maximumSpeed > 0f)) return 1f;
        return Math.Clamp(10f - 10f * MathF.Min(speed / maximumSpeed, 1f), 0f, 1f);
    }

    /// The length of the navigator's path from corner to corner; 0 without a valid path of two corners.
    private float PathLength()
    {
        if (!navigator.Exists() || !navigator.HasPath || navigator.PathStatus == NavPathStatus.Invalid) return 0f;
        var corners = navigator.PathCorners;
        if (corners.Count < 2) return 0f;
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
