namespace Skyline.Platform;

/// Everything the renderer draws this frame: the live renderers, cameras and screen texts, registered by their
/// components as they enter and leave play, so the renderer never walks the scene tree.
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> renderers = [];
    /// The live mesh renderers, in no particular order.
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public readonly List<Camera> Cameras = [];
    public readonly List<ScreenText> Texts = [];
    public readonly List<LineRenderer> Lines = [];
    public readonly List<ParticleSystem> Particles = [];
    /// Lights carried by moving objects (headlights, police lights); the fixed lamps are the scene's.
    public readonly List<LightSource> Lights = [];

    protected override void Attach(Engine engine) { }

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.renderIndex >= 0) return;
        r.renderIndex = renderers.Count;
        renderers.Add(r);
    }

    // Swap-remove keeps a scene unload with thousands of renderers linear.
    internal void RemoveRenderer(MeshRenderer r)
    {
        int i = r.renderIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.renderIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.renderIndex = -1;
    }

    internal static RenderWorld? Current => Engine.Current?.Service<RenderWorld>();

    /// The camera that draws the frame: the live camera with the highest depth (the latest added wins a tie).
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }
}

/// Lighting, fog and sky of a scene; set by its builder.
public sealed class SceneEnvironment
{
    /// Direction the sunlight travels (pointing down into the scene).
    public System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.3f));
    public Color SunColor { get; set; } = new(0.78f, 0.72f, 0.62f);
    public Color Ambient { get; set; } = new(0.36f, 0.38f, 0.46f);
    public Color SkyTop { get; set; } = Color.Hex("#5B8FD6");
    public Color SkyHorizon { get; set; } = Color.Hex("#F2D3A8");
    public Color FogColor { get; set; } = Color.Hex("#E8D2B4");
    /// Distance where fog starts and where it is complete; Far 0 turns fog off.
    public float FogNear { get; set; } = 120f;
    public float FogFar { get; set; } = 0f;
    /// Fixed lights that come on at night (street lamps), in the world.
    public List<PointLight> Lamps { get; } = [];
    /// The share of the night, 0 by day to 1 at night; lamps, headlights and lit windows follow it.
    public float Night { get; set; }
    /// Share of the windows lit, 0 to 1.
    public float LitWindows { get; set; }
    public bool LightsOn => Night >= DayLight.LightsOnAt;
}
