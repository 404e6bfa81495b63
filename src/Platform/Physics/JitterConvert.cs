using System.Numerics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// Conversions between our System.Numerics types and the physics library's own; nothing outside the physics folder sees the latter.
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
    public static Bounds ToBounds(this JBoundingBox box) => Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
}
