using System.Numerics;

namespace Skyline.Platform;

/// Where the last move touched something.
[Flags]
public enum MoveFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// Moves an upright capsule by code with collide-and-slide: it climbs steps up to StepOffset, walks slopes up to
/// SlopeLimit and treats steeper ones as walls, keeps to the ground it stands on (and rides it when the ground
/// moves), and pushes dynamic bodies it walks into. It never falls by itself; the caller adds gravity to the motion.
/// Its capsule (a CapsuleCollider on the same object, made if missing) counts as a body for triggers.
public sealed class CharacterMover : Component
{
    private const int MaxSlides = 4;
    private const float GroundProbe = 0.06f;

    private float radius = 0.3f;
    private float height = 1.8f;
    private Vector3 center = new(0, 0.9f, 0);

    public float Radius { get => radius; set { radius = value; SyncCapsule(); } }
    public float Height { get => height; set { height = value; SyncCapsule(); } }
    /// Centre of the capsule above the object's origin (the feet).
    public Vector3 Center { get => center; set { center = value; SyncCapsule(); } }
    public float StepOffset { get; set; } = 0.35f;
    /// Steepest walkable slope in degrees.
    public float SlopeLimit { get; set; } = 45f;
    /// Gap kept between the capsule and what it touches.
    public float SkinWidth { get; set; } = 0.02f;
    /// 1 makes pushed bodies keep pace with the mover; 0 does not push.
    public float PushPower { get; set; } = 1f;

    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public Collider? GroundCollider { get; private set; }
    public MoveFlags Flags { get; private set; }
    /// The velocity of the last move (its displacement over the frame or step time).
    public Vector3 Velocity { get; private set; }

    private CapsuleCollider? capsule;
    private SceneObject? platform;
    private Vector3 platformLocalPoint;
    private Quaternion platformRotation;

    protected override void OnCreated()
    {
        capsule = Get<CapsuleCollider>() ?? Owner.Add<CapsuleCollider>();
        SyncCapsule();
    }

    protected override void OnEnabled()
    {
        if (capsule.Exists()) capsule.actsAsBody = true;
    }

    protected override void OnCopied() => capsule = null;

    private void SyncCapsule()
    {
        if (!capsule.Exists()) return;
        capsule.actsAsBody = true;
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = Center;
    }

    private float HalfLength => MathF.Max(0f, Height * 0.5f - Radius);
    private float CosSlope => MathF.Cos(SlopeLimit * MathF.PI / 180f);
    private bool Walkable(Vector3 normal) => normal.Y >= CosSlope - 1e-4f;

    private int Mask(PhysicsWorld world) => world.CollisionMaskOf(Owner.Layer);

    /// Moves by a world displacement and returns where it touched.
    public MoveFlags Move(Vector3 motion)
    {
        var world = PhysicsWorld.Current;
        if (world is null || !IsActiveAndEnabled)
        {
            Owner.Position += motion;
            return MoveFlags.None;
        }
        var start = Owner.Position;
        var pos = RideGround(start);
        pos += world.Depenetrate(pos + Center, Radius, HalfLength, Mask(world), capsule);

        var flags = MoveFlags.None;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float vertical = motion.Y;
        bool wasGrounded = IsGrounded;

        float stepUp = 0f;
        if (wasGrounded && horizontal.LengthSquared() > 1e-12f)
            stepUp = Clearance(world, pos, Vector3.UnitY, StepOffset);
        pos.Y += stepUp;

        pos = Slide(world, pos, horizontal, horizontalPass: true, ref flags);
        if (vertical > 0f) pos = Slide(world, pos, new Vector3(0, vertical, 0), horizontalPass: false, ref flags);

        float down = stepUp + MathF.Max(0f, -vertical);
        float snap = wasGrounded && vertical <= 0f ? StepOffset : 0f;
        pos = Settle(world, pos, down, snap, ref flags);

        Owner.Position = pos;
        Flags = flags;
        float dt = Time.Delta;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        RememberGround();
        return flags;
    }

    /// The gap between the capsule and the ground below, up to maxDistance (PositiveInfinity when none is that near).
    public float HeightAboveGround(float maxDistance)
    {
        var world = PhysicsWorld.Current;
        if (world is null) return float.PositiveInfinity;
        var c = Owner.Position + Center;
        if (!world.SweepCapsule(c, Radius, HalfLength, -Vector3.UnitY, maxDistance, Mask(world), capsule, out var hit))
            return float.PositiveInfinity;
        return hit.Distance;
    }

    /// Whether ground lies within n metres below the capsule.
    public bool GroundWithin(float n) => HeightAboveGround(n + SkinWidth) <= n + SkinWidth;

    private float Clearance(PhysicsWorld world, Vector3 pos, Vector3 dir, float distance)
    {
        if (!world.SweepCapsule(pos + Center, Radius, HalfLength, dir, distance + SkinWidth, Mask(world), capsule, out var hit))
            return distance;
        return MathF.Max(0f, hit.Distance - SkinWidth);
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 move, bool horizontalPass, ref MoveFlags flags)
    {
        var original = move;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            var dir = move / len;
            if (!world.SweepCapsule(pos + Center, Radius, HalfLength, dir, len + SkinWidth, Mask(world), capsule, out var hit))
            {
                pos += move;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            pos += dir * travel;
            var n = hit.Normal;
            if (horizontalPass)
            {
                flags |= Walkable(n) ? MoveFlags.Below : MoveFlags.Sides;
                Push(hit, original);
                if (!Walkable(n))
                {
                    // Too steep to walk: a wall, whose slope must not lift the mover.
                    n.Y = 0f;
                    if (n.LengthSquared() < 1e-8f) break;
                    n = Vector3.Normalize(n);
                }
            }
            else flags |= n.Y < -0.1f ? MoveFlags.Above : MoveFlags.Sides;
            var remaining = dir * (len - travel);
            move = remaining - n * Vector3.Dot(remaining, n);
            // Never slide back against the wished direction (corners would bounce the mover).
            if (Vector3.Dot(move, original) <= 0f) break;
        }
        return pos;
    }

    /// Lowers the mover by `down`, or onto ground found within `down + snap`.
    private Vector3 Settle(PhysicsWorld world, Vector3 pos, float down, float snap, ref MoveFlags flags)
    {
        IsGrounded = false;
        GroundCollider = null;
        GroundNormal = Vector3.UnitY;
        float reach = down + snap + GroundProbe;
        for (int i = 0; i < MaxSlides; i++)
        {
            if (!world.SweepCapsule(pos + Center, Radius, HalfLength, -Vector3.UnitY, reach + SkinWidth, Mask(world), capsule, out var hit))
            {
                pos.Y -= down;
                return pos;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            var normal = hit.Normal;
            if (!Walkable(normal)) normal = SurfaceUnderEdge(world, pos, hit);
            if (Walkable(normal))
            {
                // Only come down as far as asked unless snapping to ground that was under the feet.
                if (travel <= down + snap) pos.Y -= travel;
                else { pos.Y -= down; return pos; }
                if (travel <= down + snap + GroundProbe)
                {
                    IsGrounded = true;
                    GroundNormal = normal;
                    GroundCollider = hit.Collider;
                    flags |= MoveFlags.Below;
                }
                return pos;
            }
            // Steep ground: slide down along it.
            float fall = MathF.Min(travel, down);
            pos.Y -= fall;
            down -= fall;
            snap = 0f;
            var remaining = new Vector3(0, -down, 0);
            var along = remaining - hit.Normal * Vector3.Dot(remaining, hit.Normal);
            if (along.LengthSquared() < 1e-10f) return pos;
            pos = Slide(world, pos, along, horizontalPass: false, ref flags);
            down = MathF.Max(0f, down - MathF.Abs(along.Y));
            reach = down + GroundProbe;
            flags |= MoveFlags.Sides;
        }
        return pos;
    }

    /// A rounded capsule meets the edge of a step with a sideways normal; the surface just inside the edge tells
    /// whether it is ground to stand on.
    private Vector3 SurfaceUnderEdge(PhysicsWorld world, Vector3 pos, PhysicsWorld.SweepHit hit)
    {
        var outward = hit.Point - (pos + Center);
        outward.Y = 0f;
        if (outward.LengthSquared() < 1e-8f) return hit.Normal;
        var origin = hit.Point + Vector3.Normalize(outward) * EdgeProbeInset + new Vector3(0, EdgeProbeHeight, 0);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var surface, EdgeProbeHeight * 2f, Mask(world))) return hit.Normal;
        return surface.Normal;
    }

    private const float EdgeProbeInset = 0.02f;
    private const float EdgeProbeHeight = 0.05f;

    private void Push(PhysicsWorld.SweepHit hit, Vector3 motion)
    {
        var body = hit.Collider.AttachedBody;
        if (PushPower <= 0f || body is null || body.IsKinematic) return;
        var dir = new Vector3(motion.X, 0, motion.Z);
        float len = dir.Length();
        float dt = Time.Delta;
        if (len < 1e-6f || dt <= 0f) return;
        dir /= len;
        float speed = len / dt * PushPower;
        float along = Vector3.Dot(body.Velocity, dir);
        if (along < speed) body.AddForceAtPosition(dir * (speed - along), hit.Point, ForceMode.VelocityChange);
    }

    /// Carries the mover with the ground it stood on last time, when that ground moved since.
    private Vector3 RideGround(Vector3 pos)
    {
        if (!IsGrounded || !platform.Exists()) return pos;
        var carried = platform.TransformPoint(platformLocalPoint);
        var turn = platform.Rotation * Quaternion.Inverse(platformRotation);
        var forward = Vector3.Transform(MathX.Forward, turn);
        float yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        if (MathF.Abs(yaw) > 1e-3f) Owner.Rotation = MathX.Euler(0, yaw, 0) * Owner.Rotation;
        return carried;
    }

    private void RememberGround()
    {
        platform = null;
        if (!IsGrounded || GroundCollider is null) return;
        var ground = GroundCollider.AttachedBody?.Owner ?? GroundCollider.Owner;
        platform = ground;
        platformLocalPoint = ground.InverseTransformPoint(Owner.Position);
        platformRotation = ground.Rotation;
    }
}
