/*
 * Keeps a local radius that the owner's largest scale axis turns into world size, for both the
 * physics shape and closest-point queries.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyline.Platform;

/// A sphere; a non-uniform scale uses its largest axis.
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    public float WorldRadius => radius * MaxAbs(Owner.LossyScale);

    internal override RigidBodyShape[] BuildShapes(Vector3 scale) => [new SphereShape(MathF.Max(1e-3f, radius * MaxAbs(scale)))];

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = Owner.TransformPoint(Center);
        var d = point - c;
        float r = WorldRadius;
        float len = d.Length();
        // Points inside come back unchanged, which also spares a point at the centre a division by
        // zero.
        return len <= r ? point : c + d / len * r;
    }
}
