/*
 * Turns a local size into a physics box, and answers nearest-point queries from that size rather
 * than from the built shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyline.Platform;

/// A box of the given size in the object's local space.
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Rebuild(); } }

    /// <summary>
    /// Scaled edges are made positive and at least 0.001, so a zero or mirrored scale still gives a
    /// box with volume.
    /// </summary>
    internal override RigidBodyShape[] BuildShapes(Vector3 scale) =>
        [new BoxShape(Vector3.Max(Abs(size * scale), new Vector3(1e-3f)).ToJ())];

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = Owner.InverseTransformPoint(point) - Center;
        var half = size * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? point : Owner.TransformPoint(clamped + Center);
    }
}
