/*
 * Derives a capsule's physics shape and nearest-point answers from a local radius, full height and
 * axis. WorldDimensions holds the scaling rule that BuildShapes and WorldSegment share, and
 * ClosestPoint works on that segment. Each setter calls Rebuild, so a registered shape follows the
 * change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyline.Platform;

/// Which local axis a capsule runs along.
public enum CapsuleAxis { X, Y, Z }

/// A capsule: Height is the full length including both caps, along Axis (Y by default).
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }
    public CapsuleAxis Axis { get => axis; set { axis = value; Rebuild(); } }

    internal Vector3 AxisVector => axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };

    internal (float radius, float halfLength) WorldDimensions(Vector3 scale)
    {
        var s = Abs(scale);
        float along = axis switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The section must stay round, so the larger cross-axis scale wins: scale (1, 1, 3) along
        // Y triples the radius.
        float across = axis switch { CapsuleAxis.X => MathF.Max(s.Y, s.Z), CapsuleAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-3f, radius * across);
        // Height includes the caps, so height 2 and radius 0.5 at scale 1 leave a half length of
        // 0.5. Where the caps use up the height, 0 leaves a sphere.
        float half = MathF.Max(0f, height * along * 0.5f - r);
        return (r, half);
    }

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        var (r, half) = WorldDimensions(scale);
        var capsule = new CapsuleShape(r, half * 2f);
        if (axis == CapsuleAxis.Y) return [capsule];
        // The library's capsule runs along Y; turn it onto the chosen axis.
        var turn = axis == CapsuleAxis.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return [new TransformedShape(capsule, Jitter2.LinearMath.JVector.Zero, turn.ToJMatrix())];
    }

    /// The end points of the capsule's inner segment and its radius, in world space.
    public (Vector3 a, Vector3 b, float radius) WorldSegment()
    {
        var (r, half) = WorldDimensions(Owner.LossyScale);
        var c = Owner.TransformPoint(Center);
        var dir = Vector3.Normalize(Owner.TransformDirection(AxisVector));
        return (c - dir * half, c + dir * half, r);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        // Projects the point onto the segment and holds it between the ends; a sphere has a equal
        // to b, where dividing would fail.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onSegment = a + ab * t;
        var d = point - onSegment;
        float len = d.Length();
        // The inside test also covers a point on the segment, where len is 0 and the division
        // would give NaN.
        return len <= r ? point : onSegment + d / len * r;
    }
}
