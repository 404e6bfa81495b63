using Raylib_cs;
using Skyline.Desktop.Rendering;
using Skyline.Platform.UI;

namespace Skyline.Desktop.Ui;

/// Lays interface text out with the same fonts that draw it, so wrapping and alignment match what is seen.
public sealed class UiTextMeasurer(Fonts fonts) : ITextMeasurer
{
    private readonly bool builtIn = fonts.Regular.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    public Font For(bool bold) => bold ? fonts.Bold : fonts.Regular;

    /// Letter spacing: none for TrueType fonts; the built-in bitmap font needs a little.
    public float Spacing(float size) => builtIn ? size / 10f : 0f;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0f;
        return Raylib.MeasureTextEx(For(bold), text.ToString(), fontSize, Spacing(fontSize)).X;
    }
}
