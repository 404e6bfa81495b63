/*
 * Draws each non-empty label in the bold font, its shadow first so the text lands on top, with
 * position, size and shadow offset all multiplied by the same scale.
 */
using System.Numerics;
using Raylib_cs;

namespace Skyline.Desktop.Rendering;

/// Draws the scene's ScreenText labels, placed on the 1920x1080 reference screen and scaled to the window.
public sealed class ScreenTextPass(Fonts fonts) : IRenderPass
{
    public int Order => 2000;

    public void Draw(RenderContext context)
    {
        float scale = context.UiScale;
        // Centres the scaled reference screen: a 1920x1200 window at scale 1 moves labels down by
        // 60.
        var offset = new Vector2((context.ScreenWidth - 1920f * scale) / 2f, (context.ScreenHeight - 1080f * scale) / 2f);
        foreach (var t in context.World.Texts)
        {
            if (string.IsNullOrEmpty(t.Text)) continue;
            var position = offset + t.Position * scale;
            float size = t.FontSize * scale;
            if (t.Shadow)
                Raylib.DrawTextEx(fonts.Bold, t.Text, position + new Vector2(2, 2) * scale, size, 1f, new Color(0, 0, 0, 140));
            Raylib.DrawTextEx(fonts.Bold, t.Text, position, size, 1f, SkyPass.ToRaylib(t.Color));
        }
    }
}
