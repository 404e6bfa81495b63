using System.Numerics;

namespace Skyline.Platform.UI;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// Measures text for layout. The desktop sets one backed by its font; headless runs use an even-width estimate.
public interface ITextMeasurer
{
    /// Width in canvas units of a run of text at a font size.
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// A text element. Understands `<b>` and `</b>` markup, line breaks, wrapping, and keeps leading spaces.
public sealed class UIText : Component
{
    /// Measurer used for layout; the desktop replaces it with its font's.
    public static ITextMeasurer Measurer { get; set; } = new EstimateMeasurer();

    private string content = "";

    public string text
    {
        get => content;
        set => content = value ?? "";
    }

    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    public bool richText = true;
    public float lineSpacing = 1f;
    /// A soft drop shadow keeps white text readable over the city.
    public bool shadow = true;
    public Color shadowColor = new(0, 0, 0, 0.55f);

    internal Color stateTint = Color.White;
    public Color DrawColor => color * stateTint;

    private UIRect? rect;
    public UIRect Rect => rect ??= Owner.Get<UIRect>() ?? Owner.Add<UIRect>();

    private TextLayout layout = new();
    private string layoutText = "";
    private float layoutSize, layoutWidth;
    private bool layoutWrap, layoutBold, layoutRich;
    private ITextMeasurer? layoutMeasurer;

    protected override void OnEnabled() => Rect.text = this;

    protected override void OnDisabled()
    {
        if (Rect.text == this) Rect.text = null;
    }

    protected override void OnCopied()
    {
        layout = new TextLayout();
        layoutMeasurer = null;
    }

    /// The laid-out lines for the element's current width; rebuilt only when something it depends on changed.
    public TextLayout Layout()
    {
        float width = Rect.Size.X;
        if (!ReferenceEquals(layoutText, content) || layoutSize != fontSize || layoutWidth != width || layoutWrap != wrap
            || layoutBold != bold || layoutRich != richText || !ReferenceEquals(layoutMeasurer, Measurer))
        {
            layoutText = content;
            layoutSize = fontSize;
            layoutWidth = width;
            layoutWrap = wrap;
            layoutBold = bold;
            layoutRich = richText;
            layoutMeasurer = Measurer;
            layout.Build(content, fontSize, wrap ? width : float.PositiveInfinity, bold, richText, lineSpacing, Measurer);
        }
        return layout;
    }

    /// Local offset (top left of the text block) inside the element for the alignment.
    public Vector2 BlockOffset(TextLayout l, float lineWidth)
    {
        var size = Rect.Size;
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float x = (size.X - lineWidth) * h * 0.5f;
        float y = (size.Y - l.Height) * v * 0.5f;
        return new Vector2(x, y);
    }

    private sealed class EstimateMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            float w = 0;
            foreach (var ch in text) w += ch == ' ' ? 0.28f : char.IsUpper(ch) ? 0.66f : 0.55f;
            return w * fontSize * (bold ? 1.06f : 1f);
        }
    }
}

/// One piece of a line with one style.
public readonly record struct TextRun(string Text, bool Bold, float X, float Width);

/// A laid-out line: its runs and its width.
public sealed class TextLine
{
    public readonly List<TextRun> Runs = [];
    public float Width;
    public float Y;
}

/// Text broken into styled runs and lines.
public sealed class TextLayout
{
    public readonly List<TextLine> Lines = [];
    private readonly List<TextLine> pool = [];
    private readonly List<(string text, bool bold)> spans = [];
    public float LineHeight { get; private set; }
    public float Height => Lines.Count * LineHeight;

    /// Splits markup into spans of one style: `<b>` and `</b>` switch bold; other tags stay as text.
    public static void ParseMarkup(string source, bool baseBold, bool rich, List<(string text, bool bold)> output)
    {
        output.Clear();
        if (!rich) { output.Add((source, baseBold)); return; }
        int depth = 0, start = 0, i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                int tagLength = source.AsSpan(i).StartsWith("<b>") ? 3 : source.AsSpan(i).StartsWith("</b>") ? 4 : 0;
                if (tagLength > 0)
                {
                    if (i > start) output.Add((source[start..i], baseBold || depth > 0));
                    depth = tagLength == 3 ? depth + 1 : Math.Max(0, depth - 1);
                    i += tagLength;
                    start = i;
                    continue;
                }
            }
            i++;
        }
        if (start < source.Length) output.Add((source[start..], baseBold || depth > 0));
    }

    internal void Build(string source, float fontSize, float maxWidth, bool baseBold, bool rich, float spacing, ITextMeasurer measure)
    {
        foreach (var line in Lines) { line.Runs.Clear(); pool.Add(line); }
        Lines.Clear();
        LineHeight = fontSize * 1.2f * spacing;
        ParseMarkup(source, baseBold, rich, spans);
        var current = NewLine();
        foreach (var (spanText, bold) in spans)
        {
            int pos = 0;
            while (pos <= spanText.Length)
            {
                int newline = spanText.IndexOf('\n', pos);
                int end = newline < 0 ? spanText.Length : newline;
                AppendWrapped(ref current, spanText, pos, end, bold, fontSize, maxWidth, measure);
                if (newline < 0) break;
                current = NewLine();
                pos = newline + 1;
            }
        }
        for (int i = 0; i < Lines.Count; i++) Lines[i].Y = i * LineHeight;
    }

    private TextLine NewLine()
    {
        TextLine line;
        if (pool.Count > 0) { line = pool[^1]; pool.RemoveAt(pool.Count - 1); }
        else line = new TextLine();
        line.Width = 0;
        Lines.Add(line);
        return line;
    }

    /// Adds text[start..end) to the line, word by word, starting new lines where a word would overflow.
    /// Spaces are kept as written, except those at a wrap point, which vanish with the break.
    private void AppendWrapped(ref TextLine line, string text, int start, int end, bool bold, float size, float maxWidth, ITextMeasurer measure)
    {
        int i = start;
        int runStart = start;
        while (i < end)
        {
            int wordEnd = i;
            while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            float runWidth = measure.Measure(text.AsSpan(runStart, wordEnd - runStart), size, bold);
            if (line.Width + runWidth > maxWidth + 0.01f && (line.Runs.Count > 0 || runStart < i))
            {
                if (runStart < i) AddRun(line, text[runStart..i], bold, size, measure);
                line = NewLine();
                int wordStart = i;
                while (wordStart < wordEnd && text[wordStart] == ' ') wordStart++;
                runStart = wordStart;
            }
            i = wordEnd;
        }
        if (runStart < end) AddRun(line, text[runStart..end], bold, size, measure);
    }

    private static void AddRun(TextLine line, string text, bool bold, float size, ITextMeasurer measure)
    {
        float w = measure.Measure(text, size, bold);
        line.Runs.Add(new TextRun(text, bold, line.Width, w));
        line.Width += w;
    }
}
