using System.Numerics;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// One stage of drawing a frame (sky, meshes, lines, particles, interface). Passes run in Order, lowest first;
/// passes with Order below 1000 draw inside the 3D view, the rest draw on the 2D screen.
public interface IRenderPass
{
    int Order { get; }
    void Draw(RenderContext context);
}

/// What every pass needs to know about the frame being drawn.
public sealed class RenderContext
{
    public required Engine Engine { get; init; }
    public required GpuResources Gpu { get; init; }
    public RenderWorld World => Engine.Service<RenderWorld>();
    public SceneEnvironment Environment => Engine.Scenes.Active.Environment;
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public Vector3 ViewPosition { get; internal set; }
    public Vector3 ViewForward { get; internal set; }
    public Vector3 ViewUp { get; internal set; }
    public float FieldOfView { get; internal set; }
    public float Near { get; internal set; }
    public float Far { get; internal set; }
    /// View and projection in our (row-vector) convention; OpenGL depth range.
    public Matrix4x4 View { get; internal set; }
    public Matrix4x4 Projection { get; internal set; }
    public Matrix4x4 ViewProjection => View * Projection;
    public Frustum Frustum { get; internal set; }
    /// Scale from the 1920x1080 reference screen to the window (the smaller of the two axis ratios).
    public float UiScale => MathF.Min(ScreenWidth / 1920f, ScreenHeight / 1080f);
    public int DrawCalls { get; set; }
}

/// The six planes of the view volume, for culling.
public readonly struct Frustum
{
    private readonly Vector4[] planes;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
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
        if (planes is null) return true;
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = box.Extents.X * MathF.Abs(n.X) + box.Extents.Y * MathF.Abs(n.Y) + box.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, box.Center) + p.W + r < 0) return false;
        }
        return true;
    }
}
