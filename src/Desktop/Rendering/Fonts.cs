/*
 * Picks a regular and a bold interface font once, at construction, and keeps both until disposal.
 * Each candidate list is tried in order, and a path that is missing or yields a font without
 * glyphs or a texture is passed over for the next. Loading uploads a glyph texture, so the window
 * must already be open, and Dispose must run before it closes.
 */
using Raylib_cs;

namespace Skyline.Desktop.Rendering;

/// The interface fonts: the first TrueType file found from a short list of common system fonts, else Raylib's
/// built-in font. Never fails.
public sealed class Fonts : IDisposable
{
    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    /// Glyphs are rasterised at this size and scaled; big enough for crisp titles at 1080p.
    private const int BaseSize = 64;

    public Font Regular { get; }
    public Font Bold { get; }
    /// <summary>
    /// True only for a font loaded from a file; the built-in font is Raylib's own to free.
    /// </summary>
    private readonly bool ownsRegular, ownsBold;

    public Fonts()
    {
        (Regular, ownsRegular) = Load(RegularCandidates);
        (Bold, ownsBold) = Load(BoldCandidates);
        // A missing bold face borrows the regular font; ownsBold stays false, so the shared
        // texture is freed once.
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    private static (Font, bool) Load(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            // Null and 0 ask Raylib for its default character set, so only printable ASCII is
            // rasterised.
            var font = Raylib.LoadFontEx(path, BaseSize, null, 0);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }
        Platform.Log.Warn("No TrueType font found; using the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
