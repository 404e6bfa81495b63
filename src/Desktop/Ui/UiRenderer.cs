/*
 * Replays the interface's draw list as immediate drawing calls, once per Draw. Draw walks the
 * commands in list order, since later ones paint over earlier ones, and sends each to
 * DrawTriangles or DrawText after switching the clip rectangle where it differs. Positions arrive
 * in canvas units and are multiplied by the canvas's scale factor to get pixels. Triangles fetch
 * their texture through Upload, whose cache lives until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyline.Desktop.Rendering;
using Skyline.Platform.UI;
using PlatformTexture = Skyline.Platform.Texture;
using RayColor = Raylib_cs.Color;

namespace Skyline.Desktop.Ui;

/// Draws the interface model over the frame: textured triangles through the low-level batch, text with the
/// host's TrueType fonts, clip rectangles as scissor regions. Textures are uploaded on first use and when they change.
public sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Owns the GPU copies; version is the platform texture's version at the last upload, so a
    /// mismatch means the pixels are stale.
    /// </summary>
    private readonly Dictionary<PlatformTexture, (Texture2D gpu, int version)> textures = [];
    private readonly UiTextMeasurer fontSet;

    public UiRenderer(Fonts fonts)
    {
        fontSet = new UiTextMeasurer(fonts);
        // Shared by every UIText, so layout from here on measures with the fonts DrawText uses.
        UIText.Measurer = fontSet;
    }

    public void Draw(UISystem system, Vector2 screenSize)
    {
        var list = system.BuildDrawList(screenSize);
        if (list.Commands.Count == 0) return;
        // These spans look straight into the lists' storage, so nothing may add to either list
        // during the loop.
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        // Queued geometry is drawn with the state in force at the flush, so the scene's must go
        // out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Vector4 activeClip = UIRect.NoClipValue;
        float scale = 1f;
        for (int c = 0; c < commands.Length; c++)
        {
            ref var cmd = ref commands[c];
            scale = cmd.Rect.Canvas?.ScaleFactor ?? 1f;
            if (cmd.Clip != activeClip)
            {
                if (activeClip != UIRect.NoClipValue) Raylib.EndScissorMode();
                activeClip = cmd.Clip;
                if (activeClip != UIRect.NoClipValue)
                {
                    // Clip holds left, top, right and bottom, while the scissor wants a corner and
                    // a size: (10, 20, 110, 60) at scale 1.5 gives x 15, y 30, w 150, h 60. An
                    // inverted clip becomes an empty region.
                    int x = (int)MathF.Floor(activeClip.X * scale), y = (int)MathF.Floor(activeClip.Y * scale);
                    int w = (int)MathF.Ceiling((activeClip.Z - activeClip.X) * scale), h = (int)MathF.Ceiling((activeClip.W - activeClip.Y) * scale);
                    Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
                }
            }
            if (cmd.Kind == UIDrawKind.Triangles) DrawTriangles(vertices.Slice(cmd.FirstVertex, cmd.VertexCount), cmd.Texture, scale);
            else if (cmd.Text is not null) DrawText(cmd.Text, fontSet, scale);
        }
        if (activeClip != UIRect.NoClipValue) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawTriangles(ReadOnlySpan<UIVertex> vertices, PlatformTexture? texture, float scale)
    {
        // The default texture is plain white, so untextured triangles show just their vertex
        // colours.
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Upload(texture).Id;
        // Everything goes through the quad batch the library's own sprites and text use: switching the batch
        // between primitive kinds misaligns it, so each triangle is sent as a quad with its last corner repeated.
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Emit(vertices[i], texture is not null, scale);
            Emit(vertices[i + 1], texture is not null, scale);
            Emit(vertices[i + 2], texture is not null, scale);
            Emit(vertices[i + 2], texture is not null, scale);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UIVertex v, bool textured, float scale)
    {
        Rlgl.Color4ub(Byte(v.Color.R), Byte(v.Color.G), Byte(v.Color.B), Byte(v.Color.A));
        Rlgl.TexCoord2f(textured ? v.Uv.X : 0f, textured ? v.Uv.Y : 0f);
        Rlgl.Vertex2f(v.Position.X * scale, v.Position.Y * scale);
    }

    private static void DrawText(UIText text, UiTextMeasurer fontSet, float scale)
    {
        var layout = text.Layout();
        var rect = text.Rect;
        var m = rect.LocalToCanvas;
        // The matrix's first row is where the local x axis lands: its angle is the text's rotation
        // and its length the scale. With M11 0 and M12 2, text turns 90 degrees at double size.
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        float elementScale = new Vector2(m.M11, m.M12).Length();
        float size = text.fontSize * elementScale * scale;
        if (size < 1f) return;
        var colour = ToRay(text.DrawColor);
        var shadow = ToRay(text.shadowColor with { A = text.shadowColor.A * text.DrawColor.A });
        // The shadow falls 6% of the text size, but at least 1.5 pixels, which applies below size
        // 25.
        float drop = MathF.Max(1.5f, size * 0.06f);
        // Centres the glyphs in their line: height 24 with font size 20 moves them down 2.
        float lift = (layout.LineHeight - text.fontSize) * 0.5f;
        foreach (var line in layout.Lines)
        {
            var offset = text.BlockOffset(layout, line.Width);
            foreach (var run in line.Runs)
            {
                var local = new Vector2(offset.X + run.X, offset.Y + line.Y + lift);
                var at = Vector2.Transform(local, m) * scale;
                var font = fontSet.For(run.Bold);
                float spacing = fontSet.Spacing(size);
                // Drawn first so the text covers it; the drop is added after the transform, so it
                // points down the screen even for rotated text.
                if (text.shadow) Raylib.DrawTextPro(font, run.Text, at + new Vector2(0, drop), Vector2.Zero, rotation, size, spacing, shadow);
                Raylib.DrawTextPro(font, run.Text, at, Vector2.Zero, rotation, size, spacing, colour);
            }
        }
    }

    private Texture2D Upload(PlatformTexture texture)
    {
        // A miss leaves entry at its default, whose zero Id leads to creation below; a stale
        // version keeps its GPU texture and only refreshes the pixels.
        if (textures.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.gpu;
        if (entry.gpu.Id == 0)
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, new RayColor(0, 0, 0, 0));
            entry.gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(entry.gpu, texture.Filter == Skyline.Platform.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.gpu, TextureWrap.Clamp);
        }
        Raylib.UpdateTexture(entry.gpu, texture.Pixels);
        entry.version = texture.Version;
        // The entry is a copy of the stored tuple, so it must be written back.
        textures[texture] = entry;
        return entry.gpu;
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 becomes 128, 1.2 becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static RayColor ToRay(Skyline.Platform.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Must run while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values) Raylib.UnloadTexture(gpu);
        textures.Clear();
    }
}
