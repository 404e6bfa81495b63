using Raylib_cs;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Desktop.Ui;

/// The interface's regular and bold TrueType fonts: the first of a short list of common system font files,
/// else the library's built-in font. A missing or broken file never stops the game.
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// Glyph size the fonts are rasterized at; smaller text is drawn from mipmaps.
    private const int LoadSize = 72;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    public Font Regular { get; }
    public Font Bold { get; }
    private readonly bool ownsRegular, ownsBold;

    public UiFonts()
    {
        (Regular, ownsRegular) = Load(RegularCandidates);
        (Bold, ownsBold) = Load(BoldCandidates);
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// Spacing between letters: none for TrueType fonts, the built-in bitmap font needs a little.
    public float Spacing(float size) => ownsRegular ? 0f : size / 10f;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        return Raylib.MeasureTextEx(For(bold), text.ToString(), fontSize, Spacing(fontSize)).X;
    }

    private static (Font font, bool owned) Load(string[] candidates)
    {
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) continue;
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
            font.Texture = texture;
            return (font, true);
        }
        Log.Info("No TrueType font found; the interface uses the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
