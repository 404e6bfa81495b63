using System.Numerics;

namespace Skyline.Platform;

/// Moves its object over the navigation mesh towards a destination, within its speed, acceleration and turn
/// limits, avoiding other agents and navigation obstacles. While enabled it owns the object's pose: each frame it
/// writes the position (on the mesh, raised by BaseOffset) and turns the object towards its velocity. When the
/// object is moved by other code, the agent takes up the new place (snapped onto the mesh). Disabled, it leaves
/// the object alone; enabled again, it snaps the object to the nearest point of the mesh.
public sealed class NavAgent : Component
{
    /// How far from the mesh an enabled agent or a moved object is looked for.
    public const float EnableSnapRadius = 20f;
    /// How far from the mesh a warp target may be and still land on it.
    public const float WarpSnapRadius = 1f;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// Degrees per second.
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// Height of the object's origin above the mesh.
    public float BaseOffset { get; set; }
    /// 0 to 99: the lower number is the more important; an agent gives way to more important ones and shares the
    /// avoiding with equal ones.
    public int AvoidancePriority { get; set; } = 50;
    /// Which areas the agent may use (NavArea masks).
    public int AreaMask { get; set; } = NavArea.AllAreas;
    /// Slows down on the last stretch so the agent comes to rest within its stopping distance.
    public bool AutoBraking { get; set; } = true;
    /// Turns the object towards its velocity.
    public bool UpdateRotation { get; set; } = true;
    /// Takes part in avoidance (others steer round it, it steers round them).
    public bool Avoidance { get; set; } = true;

    /// Above 0 the agent moves like a car: only along its heading (forwards), turning no tighter than this radius in
    /// metres, slowing for sharp turns and steering round others only a little; its object faces the heading.
    /// 0 (the default) keeps the free movement of a walker.
    public float TurningRadius { get; set; }
    /// The speed a car-like agent slows to for a sharp turn (a heading far off its way).
    public float TurnSpeed { get; set; } = 4f;
    /// A temporary bound on the speed (a car slowing for the coming corner); Speed itself stays as set.
    public float SpeedCap { get; set; } = float.PositiveInfinity;
    /// A car-like agent's heading on the ground plane (unit length) and its speed along it.
    public Vector3 Heading => heading;
    public float ForwardSpeed => forwardSpeed;
    public bool IsCarLike => TurningRadius > 0f;

    /// Halts the agent (it brakes with its acceleration) while keeping its path; clear to resume.
    public bool IsStopped { get; set; }

    /// The current velocity; writable (a held car scales it down every frame).
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = new Vector3(value.X, 0f, value.Z);
            // A car-like agent keeps its heading: a written velocity only sets its speed along it.
            if (IsCarLike) forwardSpeed = MathF.Max(0f, Vector3.Dot(velocity, heading));
        }
    }

    /// The velocity the agent steers towards this frame: along its path, after avoidance.
    public Vector3 DesiredVelocity { get; internal set; }

    /// Where the agent is on the mesh (its object stands BaseOffset above it).
    public Vector3 NextPosition => position;

    public bool IsOnNavMesh => Enabled && registered && polygon >= 0;

    public bool HasPath => path.Status != NavPathStatus.Invalid && path.CornerCount > 0;
    public NavPathStatus PathStatus => path.Status;
    /// The planned path (read only; reused by the agent).
    public NavPath Path => path;
    public IReadOnlyList<Vector3> PathCorners => path.Corners;

    /// The index in PathCorners of the corner the agent is heading for.
    public int NextCornerIndex => HasPath ? Math.Min(cornerIndex, path.CornerCount - 1) : 0;

    /// The corner the agent is heading for (its own place without a path).
    public Vector3 SteeringTarget => HasPath ? path.corners[NextCornerIndex] : position;

    /// The destination last set; setting plans the path at once.
    public Vector3 Destination
    {
        get => HasPath ? path.End : position;
        set => SetDestination(value);
    }

    /// The distance left along the path to its end; 0 without a path.
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var corners = path.corners;
            int next = Math.Min(cornerIndex, corners.Count - 1);
            float d = Vector3.Distance(position, corners[next]);
            for (int i = next + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    internal NavPath path = new();
    internal Vector3 position;
    internal Vector3 velocity;
    internal Vector3 requested;
    internal Vector3 heading = -Vector3.UnitZ;
    internal float forwardSpeed;
    internal Quaternion writtenRotation;
    internal int polygon = -1;
    internal int cornerIndex;
    internal float replanTimer;
    internal int writtenPoseVersion = -1;
    internal Vector3 writtenPosition;
    internal int meshVersion = -1;
    internal int slot = -1;
    internal bool registered;
    internal bool hasRequest;
    // Scratch of the avoidance pass.
    internal Vector3 preferred;
    internal Vector3 chosen;
    // Arrived or without a path (not halted): others may nudge it aside.
    internal bool idle;
    internal bool arrived;
    // A crowd can hold an agent still for good; after a while blocked it squeezes through for a moment.
    internal float blockedTime, pushyTime;
    // Standing still is the cheapest choice for an agent already at rest with something near its way, so it could
    // stand for good beside a post it could walk round; held a while, it goes round for a moment instead.
    internal float heldTime, goRoundTime;
    // A car going round with no way out forwards (its nose against what holds it, or squeezed against the kerb)
    // backs up for a moment first, swinging its nose to
    // backTurn's side (+1 right, -1 left); backFrom is where it started backing.
    internal float backTime;
    internal float backTurn;
    internal Vector3 backFrom;
    // Backing up is tried once each time the car has been held long enough to go round.
    internal bool mayBackUp;

    private NavigationSystem? system;

    /// Plans a path to the target now. False when the agent is off the mesh or no path can start from it.
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || system?.Mesh is not { } mesh) return false;
        requested = target;
        hasRequest = true;
        arrived = false;
        cornerIndex = 1;
        // Spread the re-plans of agents sent off together over frames.
        replanTimer = NavigationSystem.ReplanInterval * (1f + (slot & 15) / 16f);
        return mesh.CalculatePath(position, polygon, target, AreaMask, path) != NavPathStatus.Invalid;
    }

    /// Forgets the path; the agent brakes to a halt.
    public void ResetPath()
    {
        path.Clear();
        hasRequest = false;
        arrived = false;
        cornerIndex = 0;
    }

    /// Moves the agent at once to a point (snapped onto the mesh within WarpSnapRadius) and forgets its path.
    /// A point with no mesh near leaves the agent off the mesh there; false then.
    public bool Warp(Vector3 point)
    {
        ResetPath();
        velocity = Vector3.Zero;
        forwardSpeed = 0f;
        if (system?.Mesh is { } mesh && mesh.TrySamplePosition(point, WarpSnapRadius, AreaMask, out var hit))
        {
            position = hit.Position;
            polygon = hit.Polygon;
            WritePose();
            return true;
        }
        position = point;
        polygon = -1;
        if (Owner is null) return false;
        Owner.Position = point + new Vector3(0f, BaseOffset, 0f);
        writtenPosition = Owner.Position;
        writtenPoseVersion = Owner.PoseVersion;
        return false;
    }

    /// Plans a path from the agent's place without following it.
    public bool CalculatePath(Vector3 target, NavPath result)
    {
        if (!IsOnNavMesh || system?.Mesh is not { } mesh) { result.Clear(); return false; }
        return mesh.CalculatePath(position, polygon, target, AreaMask, result) != NavPathStatus.Invalid;
    }

    // Set while this agent holds a dynamic body of its object kinematic, so it can hand the body back.
    private PhysicsBody? heldBody;

    protected override void OnEnabled()
    {
        system = Engine.Current?.Service<NavigationSystem>();
        system?.Add(this);
        // While the agent moves the object, a dynamic body on it follows kinematically (it still collides).
        var body = Owner.Get<PhysicsBody>();
        if (body.Exists() && !body.IsKinematic)
        {
            body.IsKinematic = true;
            heldBody = body;
        }
    }

    protected override void OnDisabled()
    {
        system?.Remove(this);
        if (heldBody.Exists() && heldBody.IsKinematic) heldBody.IsKinematic = false;
        heldBody = null;
    }

    protected override void OnCopied()
    {
        path = new NavPath();
        slot = -1;
        registered = false;
        polygon = -1;
        hasRequest = false;
        system = null;
        heldBody = null;
    }

    /// Places the agent on the mesh nearest its object (after physics or other code moved it).
    internal void SnapToMesh(NavMesh? mesh)
    {
        meshVersion = system?.MeshVersion ?? -1;
        velocity = Vector3.Zero;
        forwardSpeed = 0f;
        TakeHeading();
        var from = Owner.Position - new Vector3(0f, BaseOffset, 0f);
        if (mesh is not null && mesh.TrySamplePosition(from, EnableSnapRadius, AreaMask, out var hit))
        {
            position = hit.Position;
            polygon = hit.Polygon;
            WritePose();
            return;
        }
        position = from;
        polygon = -1;
        writtenPosition = Owner.Position;
        writtenPoseVersion = Owner.PoseVersion;
    }

    /// A car-like agent takes its heading from its object (placed or turned by other code).
    internal void TakeHeading()
    {
        var f = Owner.Forward;
        f.Y = 0f;
        if (f.LengthSquared() > 1e-6f) heading = Vector3.Normalize(f);
        writtenRotation = Owner.Rotation;
    }

    /// Whether other code moved the object since the agent last placed it (turning it does not count).
    internal bool MovedByOthers()
    {
        if (Owner.PoseVersion == writtenPoseVersion) return false;
        writtenPoseVersion = Owner.PoseVersion;
        return Vector3.DistanceSquared(Owner.Position, writtenPosition) > MovedTolerance * MovedTolerance;
    }

    private const float MovedTolerance = 1e-3f;

    internal void WritePose()
    {
        Owner.Position = position + new Vector3(0f, BaseOffset, 0f);
        writtenPosition = Owner.Position;
        writtenPoseVersion = Owner.PoseVersion;
    }
}
