using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Draws a frame: picks the view (the main camera, or the free camera given on the command line), then runs the
/// passes in order, the 3D ones inside the camera's view and the 2D ones on the screen.
public sealed class SceneRenderer : IDisposable
{
    private readonly List<IRenderPass> passes = [];
    private readonly RenderContext context;
    private readonly (Vector3 Position, float Yaw, float Pitch)? freeCamera;

    public Fonts Fonts { get; }
    public GpuResources Gpu { get; } = new();

    public SceneRenderer(Engine engine, (Vector3, float, float)? freeCamera)
    {
        this.freeCamera = freeCamera;
        context = new RenderContext { Engine = engine, Gpu = Gpu };
        Fonts = new Fonts();
        Add(new SkyPass());
        Add(new NightLightPass());
        Add(new ShadowPass());
        Add(new MeshPass());
        Add(new LinePass());
        Add(new ParticlePass());
        Add(new ScreenTextPass(Fonts));
    }

    public int LastDrawCalls { get; private set; }

    public void Add(IRenderPass pass)
    {
        passes.Add(pass);
        // List.Sort is not stable, so passes that share an order number may run in either order;
        // give them different numbers if it matters.
        passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void Draw()
    {
        context.ScreenWidth = Raylib.GetScreenWidth();
        context.ScreenHeight = Raylib.GetScreenHeight();
        context.DrawCalls = 0;
        // Read every frame: choosing "low" in the settings reads as a low-memory device at once.
        context.Quality = LightingQuality.For(SystemServices.MemoryMb, Skyline.Game.Content.City.LowMemoryLook.MemoryMb);
        SetupView();

        // The sky pass, first of all, clears colour and depth in the sky's own colours.
        int i = 0;
        for (; i < passes.Count && passes[i].Order < 0; i++) Run(i);

        // 3D: a camera for Raylib's state, then our own matrices with OpenGL depth.
        Raylib.BeginMode3D(new Camera3D(context.ViewPosition, context.ViewPosition + context.ViewForward, context.ViewUp, context.FieldOfView, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(context.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(context.View));
        Rlgl.EnableBackfaceCulling();
        for (; i < passes.Count && passes[i].Order < 1000; i++) Run(i);
        Raylib.EndMode3D();

        for (; i < passes.Count; i++) Run(i);
        LastDrawCalls = context.DrawCalls;
        Gpu.EndFrame(context.World.Renderers);
    }

    // SKYLINE_PASS_PROFILE=1: each pass is finished on the GPU and timed, and their medians are printed at the end.
    // Finishing every pass costs the driver its overlap, so the sum is above the frame's usual time; the shares tell.
    private static readonly bool Profiling = Environment.GetEnvironmentVariable("SKYLINE_PASS_PROFILE") == "1";
    private readonly List<List<double>> passMs = [];
    private readonly List<List<int>> passCalls = [];

    private void Run(int i)
    {
        if (!Profiling) { passes[i].Draw(context); return; }
        while (passMs.Count <= i) { passMs.Add([]); passCalls.Add([]); }
        int calls = context.DrawCalls;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        passes[i].Draw(context);
        Rlgl.DrawRenderBatchActive();
        GlFinish.Call();
        passMs[i].Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        passCalls[i].Add(context.DrawCalls - calls);
    }

    private void PrintProfile()
    {
        if (!Profiling) return;
        for (int i = 0; i < passMs.Count; i++)
        {
            if (passMs[i].Count == 0) continue;
            var ms = passMs[i].Order().ToList();
            var calls = passCalls[i].Order().ToList();
            Console.WriteLine($"pass {passes[i].GetType().Name} ms_median={ms[ms.Count / 2]:0.000} ms_p90={ms[ms.Count * 9 / 10]:0.000} calls_median={calls[calls.Count / 2]}");
        }
    }

    private static unsafe class GlFinish
    {
        private static readonly delegate* unmanaged<void> finish = Load();
        private static delegate* unmanaged<void> Load()
        {
            foreach (var library in (string[])["libGL.so.1", "libGL.so"])
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(library, out var h) && System.Runtime.InteropServices.NativeLibrary.TryGetExport(h, "glFinish", out var a))
                    return (delegate* unmanaged<void>)a;
            return null;
        }
        public static void Call() { if (finish != null) finish(); }
    }

    /// <summary>
    /// The free camera wins over the scene's main camera. With neither, a fixed view from 10 up and
    /// 20 back, tilted about 22 degrees down, still shows the scene.
    /// </summary>
    private void SetupView()
    {
        // A window of zero height would divide by zero, so it falls back to 16:9.
        float aspect = context.ScreenHeight > 0 ? (float)context.ScreenWidth / context.ScreenHeight : 16f / 9f;
        Vector3 position, forward, up;
        float fov, near, far;
        bool ortho = false;
        float orthoSize = 10f;
        if (freeCamera is { } free)
        {
            var rotation = MathX.Euler(free.Pitch, free.Yaw, 0f);
            position = free.Position;
            forward = Vector3.Transform(MathX.Forward, rotation);
            up = Vector3.Transform(Vector3.UnitY, rotation);
            fov = 60f; near = 0.1f; far = 2000f;
        }
        else if (context.World.MainCamera is { } cam)
        {
            position = cam.Owner.Position;
            forward = cam.Owner.Forward;
            up = cam.Owner.Up;
            fov = cam.FieldOfView; near = cam.Near; far = cam.Far;
            ortho = cam.Orthographic;
            orthoSize = cam.OrthographicSize;
        }
        else
        {
            position = new Vector3(0, 10, 20);
            forward = Vector3.Normalize(new Vector3(0, -0.4f, -1));
            up = Vector3.UnitY;
            fov = 60f; near = 0.1f; far = 1000f;
        }
        context.ViewPosition = position;
        context.ViewForward = forward;
        context.ViewUp = up;
        context.FieldOfView = fov;
        context.Near = near;
        context.Far = far;
        context.View = Matrix4x4.CreateLookAt(position, position + forward, up);
        // The orthographic size is half the view's height: 10 at 16:9 shows an area 20 high and
        // about 35.6 wide.
        context.Projection = ortho
            ? GlMatrices.Orthographic(orthoSize * 2f * aspect, orthoSize * 2f, near, far)
            : GlMatrices.Perspective(fov, aspect, near, far);
        context.Frustum = new Frustum(context.ViewProjection);
    }

    public void Dispose()
    {
        PrintProfile();
        foreach (var p in passes) (p as IDisposable)?.Dispose();
        Fonts.Dispose();
        Gpu.Dispose();
    }
}
