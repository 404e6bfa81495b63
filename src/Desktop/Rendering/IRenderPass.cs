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
    /// Shadows and night lights this frame: the full form, or the cheap one.
    public LightingQuality Quality { get; internal set; }
    /// Set by the shadow pass when it drew this frame's sun shadow map.
    public bool ShadowMapReady { get; set; }
    /// World to shadow-map coordinates (0 to 1 across, depth 0 to 1), row-vector convention.
    public Matrix4x4 ShadowMatrix { get; set; }
    public uint ShadowMap { get; set; }
    /// 1 for full shadows, less as they fade out at dusk.
    public float ShadowStrength { get; set; } = 1f;
    /// World size of one shadow-map texel.
    public float ShadowTexel { get; set; }
    /// The lights the scene shader adds this frame, nearest first.
    public List<PointLight> NightLights { get; } = [];
}
