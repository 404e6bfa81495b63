/*
 * Derives clip planes from a view-projection matrix once, then rejects a box as soon as it lies
 * wholly behind one of them.
 */
using System.Numerics;

namespace Skyline.Platform;

/// The six planes of the view volume, for culling.
public readonly struct Frustum
{
    private readonly Vector4[] planes;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Clip coordinates are a row vector times the matrix, so w + x >= 0 and its like give
        // planes facing inward, left unnormalised because only signs are tested.
        planes =
        [
            new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        ];
    }

    /// False only when the box is certainly outside.
    public bool Intersects(Bounds box)
    {
        // A default Frustum never ran the constructor, so it culls nothing.
        if (planes is null) return true;
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = box.Extents.X * MathF.Abs(n.X) + box.Extents.Y * MathF.Abs(n.Y) + box.Extents.Z * MathF.Abs(n.Z);
            // With normal +X, W 5, centre X -7 and extent 1, -7 + 5 + 1 = -1: even the innermost
            // corner is outside.
            if (Vector3.Dot(n, box.Center) + p.W + r < 0) return false;
        }
        return true;
    }
}
