using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// Capsule sweeps and overlap resolution for the character mover: solid colliders only, the mover's own capsule excluded.
public sealed partial class PhysicsWorld
{
    internal readonly record struct SweepHit(float Distance, Vector3 Point, Vector3 Normal, Collider Collider);

    private Collider? sweepIgnore;
    private int sweepMask;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    private bool AcceptForSweep(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        return c != sweepIgnore && !c.IsTrigger && (sweepMask & (1 << c.Layer)) != 0;
    }

    /// Sweeps an upright capsule (centre, radius, half length of its inner segment) along a direction. Shapes it
    /// already overlaps are skipped; the mover resolves those separately.
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, int mask, Collider? ignore,
        out SweepHit hit)
    {
        hit = default;
        if (distance <= 0f) return false;
        sweepIgnore = ignore;
        sweepMask = mask;
        sweepPre ??= AcceptForSweep;
        sweepPost ??= KeepNearest;
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var sweep = (direction * distance).ToJ();
        nearest = default;
        // Every hit is seen and the nearest kept here, the nearer shape id on a tie: the library's own choice
        // depends on its tree's layout, which differs from process to process (see `ProxyOrder`), and it skipped
        // a hit nearer by 1e-5 under one found first (the ground under a curb's lot, seen by the hero's step down).
        world.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in sweep, 1f, sweepPre, sweepPost,
            out _, out _, out _, out _, out _);
        sweepIgnore = null;
        if (nearest.Entity is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        var n = Vector3.Normalize(nearest.Normal.ToV());
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new SweepHit(nearest.Lambda * distance, nearest.PointB.ToV(), n, c);
        return true;
    }

    private DynamicTree.SweepCastResult nearest;

    /// Notes the hit if it is the nearest so far and declines it, so that the walk goes on over every candidate.
    private bool KeepNearest(DynamicTree.SweepCastResult result)
    {
        if (result.Normal.ToV() == Vector3.Zero || !(result.Lambda > 0f) || result.Entity is not Shape shape) return false;
        if (nearest.Entity is Shape best && (result.Lambda > nearest.Lambda || (result.Lambda == nearest.Lambda && shape.ShapeId > best.ShapeId)))
            return false;
        nearest = result;
        return false;
    }

    private readonly List<IDynamicTreeProxy> overlapCandidates = [];

    /// The offset that moves an upright capsule out of every solid collider it overlaps (zero when free).
    internal Vector3 Depenetrate(Vector3 center, float radius, float halfLength, int mask, Collider? ignore)
    {
        var offset = Vector3.Zero;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (int pass = 0; pass < 3; pass++)
        {
            var c = center + offset;
            var extent = new Vector3(radius, radius + halfLength, radius);
            var box = new JBoundingBox((c - extent).ToJ(), (c + extent).ToJ());
            overlapCandidates.Clear();
            world.DynamicTree.Query(overlapCandidates, in box);
            ProxyOrder.Sort(overlapCandidates);
            bool moved = false;
            sweepIgnore = ignore;
            sweepMask = mask;
            foreach (var proxy in overlapCandidates)
            {
                if (!AcceptForSweep(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                var q = body.Orientation;
                var p = body.Position;
                var cp = (center + offset).ToJ();
                if (!NarrowPhase.MprEpa(in capsule, in shape, in identity, in q, in cp, in p, out var onCapsule, out var onShape, out var normal, out float depth))
                    continue;
                if (depth <= 1e-4f) continue;
                var n = Vector3.Normalize(normal.ToV());
                // The deepest points cross over: the capsule leaves along (point on shape - point on capsule).
                if (Vector3.Dot(n, onShape.ToV() - onCapsule.ToV()) < 0f) n = -n;
                offset += n * (depth + 1e-3f);
                moved = true;
            }
            sweepIgnore = null;
            overlapCandidates.Clear();
            if (!moved) break;
        }
        return offset;
    }
}
