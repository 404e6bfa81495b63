/*
 * Builds projection matrices for a view looking down negative Z, mapping the near plane to depth
 * -1 and the far plane to 1.
 */
using System.Numerics;

namespace Skyline.Desktop.Rendering;

/// Projections with OpenGL's -1..1 depth range, in System.Numerics' row-vector convention.
internal static class GlMatrices
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 halves the angle while converting to radians: 90 degrees gives tan 45° =
        // 1, so f is 1.
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2 / width, 0, 0, 0,
        0, 2 / height, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
