using Raylib_cs;

namespace Skyline.Desktop.Rendering;

/// Paints the scene's sky gradient behind everything: horizon colour at the horizon line, top colour above,
/// following the camera's pitch.
public sealed class SkyPass : IRenderPass
{
    public int Order => -1000;

    public void Draw(RenderContext context)
    {
        var env = context.Environment;
        int w = context.ScreenWidth, h = context.ScreenHeight;
        // Where the horizon falls on screen for this pitch.
        float pitch = MathF.Asin(Math.Clamp(context.ViewForward.Y, -1f, 1f));
        float half = context.FieldOfView * MathF.PI / 360f;
        float horizon = h * 0.5f + MathF.Tan(pitch) / MathF.Tan(half) * h * 0.5f;
        var top = ToRaylib(env.SkyTop);
        // A flat sky (the low-memory look) in the fog's colour is one clear.
        if (env.SkyTop == env.SkyHorizon && env.SkyTop == env.FogColor)
        {
            Raylib.ClearBackground(top);
            return;
        }
        // The clear paints the fog colour below the horizon, where the ground covers most of it anyway; only the
        // sky above is filled by hand (a software rasterizer pays for every pixel it fills).
        int hy = (int)Math.Clamp(horizon, -h, 2f * h);
        int band = (int)(h * 0.4f);
        Raylib.ClearBackground(ToRaylib(env.FogColor));
        if (hy - band > 0) Raylib.DrawRectangle(0, 0, w, Math.Min(hy - band, h), top);
        Raylib.DrawRectangleGradientV(0, hy - band, w, band, top, ToRaylib(env.SkyHorizon));
        if (env.Night > 0.3f) DrawStars(context, (env.Night - 0.3f) / 0.7f);
    }

    // Fixed directions on the upper sky, the same every night.
    private static readonly System.Numerics.Vector3[] Stars = MakeStars(420);

    private static System.Numerics.Vector3[] MakeStars(int count)
    {
        var random = new Random(7);
        var stars = new System.Numerics.Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float azimuth = random.NextSingle() * MathF.Tau;
            // Fewer near the horizon, where the city's glow hides them.
            float elevation = MathF.Asin(0.08f + 0.92f * MathF.Sqrt(random.NextSingle()));
            stars[i] = new System.Numerics.Vector3(MathF.Cos(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(azimuth) * MathF.Cos(elevation));
        }
        return stars;
    }

    /// The stars as one- and two-pixel dots where their directions fall on the screen; the buildings drawn after
    /// cover those behind them.
    private static void DrawStars(RenderContext context, float strength)
    {
        var rotation = context.View with { M41 = 0, M42 = 0, M43 = 0 };
        var clip = rotation * context.Projection;
        int w = context.ScreenWidth, h = context.ScreenHeight;
        for (int i = 0; i < Stars.Length; i++)
        {
            var p = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(Stars[i], 1f), clip);
            if (p.W <= 0f) continue;
            float x = (p.X / p.W * 0.5f + 0.5f) * w, y = (0.5f - p.Y / p.W * 0.5f) * h;
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            float bright = strength * (0.45f + 0.55f * ((i * 37) % 11) / 10f);
            byte a = (byte)(Math.Clamp(bright, 0f, 1f) * 255f);
            int size = i % 9 == 0 ? 2 : 1;
            Raylib.DrawRectangle((int)x, (int)y, size, size, new Color((byte)235, (byte)238, (byte)255, a));
        }
    }

    internal static Color ToRaylib(Platform.Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));
}
