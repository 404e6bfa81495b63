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
    }

    internal static Color ToRaylib(Platform.Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));
}
