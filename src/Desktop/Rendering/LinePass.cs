/*
 * Turns each line in the render world into one fogged quad inside the 3D view. Lines are drawn in
 * list order without sorting, and depth writes are off so that overlapping ribbons do not hide one
 * another. Blend, culling and depth-write state is changed for the whole pass and put back at the
 * end for the passes that follow.
 */
using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Draws every live line renderer as a camera-facing ribbon, after the meshes so it blends over them.
public sealed class LinePass : IRenderPass
{
    public int Order => 150;

    private readonly Vector3[] corners = new Vector3[4];

    public void Draw(RenderContext context)
    {
        var lines = context.World.Lines;
        if (lines.Count == 0) return;
        // Draws what earlier code left queued before the state changes below can affect it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        bool additive = false;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var a = line.WorldStart;
            var b = line.WorldEnd;
            if (!LineRenderer.Ribbon(a, b, context.ViewPosition, line.StartWidth, line.EndWidth, corners)) continue;
            if (!context.Frustum.Intersects(Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(line.StartWidth), Vector3.Max(a, b) + new Vector3(line.EndWidth)))) continue;
            if (line.Additive != additive)
            {
                // Queued quads must go out under their own blend mode, so lines alternating
                // between modes cost a flush each.
                Rlgl.DrawRenderBatchActive();
                additive = line.Additive;
                Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            }
            // Fog is taken at the two ends only and blends along the ribbon with the vertex
            // colours.
            float fogA = line.IgnoreFog ? 0f : EffectDrawing.Fog(context, a);
            float fogB = line.IgnoreFog ? 0f : EffectDrawing.Fog(context, b);
            Rlgl.Begin(DrawMode.Quads);
            EffectDrawing.Quad(corners[0], corners[1], corners[2], corners[3],
                EffectDrawing.Shade(context, line.StartColor, fogA, additive), EffectDrawing.Shade(context, line.EndColor, fogB, additive));
            Rlgl.End();
        }
        // The last quads are still queued and need this pass's state, so they are drawn before it
        // is restored.
        Rlgl.DrawRenderBatchActive();
        context.DrawCalls++;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
