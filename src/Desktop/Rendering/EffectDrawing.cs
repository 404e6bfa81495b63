using System.Numerics;
using Raylib_cs;

namespace Skyline.Desktop.Rendering;

/// Shared pieces of the line and particle passes: immediate-mode quads in the current 3D view, with the scene's
/// distance fog applied per vertex (the default shader these go through has none).
internal static class EffectDrawing
{
    /// The scene fog's strength at a point, 0 (clear) to 1, with the same curve as the lit shader.
    public static float Fog(RenderContext context, Vector3 point)
    {
        var env = context.Environment;
        if (env.FogFar <= env.FogNear) return 0f;
        float f = Math.Clamp((Vector3.Distance(context.ViewPosition, point) - env.FogNear) / (env.FogFar - env.FogNear), 0f, 1f);
        return f * f * (3f - 2f * f);
    }

    /// A colour after fog: covering colours go towards the fog colour, added light simply fades.
    public static Raylib_cs.Color Shade(RenderContext context, Platform.Color c, float fog, bool additive)
    {
        if (fog > 0f)
        {
            if (additive) c = new Platform.Color(c.R * (1f - fog), c.G * (1f - fog), c.B * (1f - fog), c.A);
            else
            {
                var f = context.Environment.FogColor;
                c = new Platform.Color(c.R + (f.R - c.R) * fog, c.G + (f.G - c.G) * fog, c.B + (f.B - c.B) * fog, c.A);
            }
        }
        return SkyPass.ToRaylib(c);
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
