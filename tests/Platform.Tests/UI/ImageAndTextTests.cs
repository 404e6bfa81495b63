/*
 * Checks how a filled UIImage cuts its shape and how a UIText breaks its string into lines and
 * styled runs. The image tests get a laid-out image from FilledImage and measure its fill region,
 * radial outline or emitted vertices. The text tests get a TextLayout from Layout and read its
 * lines and runs. Both helpers build a fresh host and step it before handing back the result.
 */
using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Tests.UI;

public class ImageAndTextTests
{
    /// <summary>
    /// The image is 200 by 100 and its amount is set after the build, before the one step.
    /// </summary>
    private static UIImage FilledImage(FillMethod method, float amount)
    {
        var host = new HeadlessHost();
        UIImage image = null!;
        host.Build(_ =>
        {
            image = UIBuild.Image(UIBuild.Canvas().Owner, "bar", null, type: ImageType.Filled);
            image.fillMethod = method;
            image.Rect.sizeDelta = new Vector2(200, 100);
        });
        image.fillAmount = amount;
        host.Step();
        return image;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Horizontal_fill_shows_that_share_from_the_left(float amount, float shownWidth)
    {
        var image = FilledImage(FillMethod.Horizontal, amount);
        var region = image.FillRegion();
        Assert.Equal(0f, region.X);
        // The region is in fractions of the rectangle, X and Z being its left and right edges, so
        // 1.7 must come out clamped to 1 and -0.2 to 0.
        Assert.Equal(shownWidth, region.Z - region.X, 4);
        Assert.Equal(1f, region.W - region.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Radial_fill_at_eighths_covers_that_share_of_the_area_sweeping_clockwise_from_the_top(float amount)
    {
        var image = FilledImage(FillMethod.Radial360, amount);
        // Six points are enough for a full turn: the top middle, the four corners and the top
        // middle again.
        Span<Vector2> outline = stackalloc Vector2[6];
        int n = image.RadialFillOutline(outline);
        float area = 0;
        var centre = new Vector2(0.5f);
        // Sums the triangles between the centre and each pair of neighbouring points. For 0.125
        // the points (0.5, 0) and (1, 0) give 0.25 / 2 = 0.125. Area matches the amount only at
        // multiples of an eighth, where the sweep ends on a corner or the middle of a side;
        // elsewhere the test below compares angles instead.
        for (int i = 0; i + 1 < n; i++)
        {
            var a = outline[i] - centre;
            var b = outline[i + 1] - centre;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        Assert.Equal(amount, area, 3);
        // An amount of 0 may give no points at all, and the area then stays 0.
        if (n > 0) Assert.Equal(new Vector2(0.5f, 0f), outline[0]);
        if (amount is > 0 and <= 0.125f) Assert.True(outline[n - 1].X > 0.5f, "the sweep goes to the right first");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void Radial_fill_ends_at_the_angle_of_its_amount(float amount)
    {
        var image = FilledImage(FillMethod.Radial360, amount);
        Span<Vector2> outline = stackalloc Vector2[6];
        int n = image.RadialFillOutline(outline);
        var end = outline[n - 1] - new Vector2(0.5f);
        // Y grows downwards, so passing X and -Y measures the angle clockwise from the top. An
        // amount of 0.8 ends at 288 degrees, which Atan2 returns as -72 and the next line turns
        // back into 288.
        float degrees = MathF.Atan2(end.X, -end.Y) * 180f / MathF.PI;
        if (degrees < 0) degrees += 360f;
        Assert.Equal(amount * 360f, degrees, 2);
    }

    [Fact]
    public void Drawing_a_half_filled_bar_emits_half_its_width()
    {
        var image = FilledImage(FillMethod.Horizontal, 0.5f);
        var list = UISystem.Current!.BuildDrawList(new Vector2(1920, 1080));
        // With a single command, the vertices walked below are all that the list draws.
        var cmd = Assert.Single(list.Commands);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < cmd.VertexCount; i++)
        {
            float x = list.Vertices[cmd.FirstVertex + i].Position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }
        Assert.Equal(100f, maxX - minX, 2);
        // At the 1920 x 1080 reference size the bar is centred on x = 960 and runs from 860 to
        // 1060, so half of it covers 860 to 960.
        Assert.Equal(960f - 100f, minX, 2);
    }

    /// <summary>
    /// Lays the text out at size 40 in a box of the given width; the default of 1000 leaves the
    /// short strings here unwrapped.
    /// </summary>
    private static TextLayout Layout(string text, float width = 1000f, bool wrap = true)
    {
        var host = new HeadlessHost();
        UIText label = null!;
        host.Build(_ =>
        {
            label = UIBuild.Text(UIBuild.Canvas().Owner, "label", text, 40f);
            label.Rect.Place(new(0.5f), Vector2.Zero, new(width, 400));
            label.wrap = wrap;
        });
        host.Step();
        return label.Layout();
    }

    [Fact]
    public void Bold_markup_keeps_its_leading_spaces()
    {
        var layout = Layout("<b>  You</b>");
        var run = Assert.Single(Assert.Single(layout.Lines).Runs);
        Assert.Equal("  You", run.Text);
        Assert.True(run.Bold);
        // Both widths are for bold text at size 40, so the excess can only come from the two
        // spaces.
        Assert.True(run.Width > UIText.Measurer.Measure("You", 40f, true));
    }

    [Fact]
    public void A_leading_line_break_makes_an_empty_first_line()
    {
        var layout = Layout("\nI want to drink");
        Assert.Equal(2, layout.Lines.Count);
        Assert.Empty(layout.Lines[0].Runs);
        Assert.Equal("I want to drink", string.Concat(layout.Lines[1].Runs.Select(r => r.Text)));
    }

    [Fact]
    public void Mixed_markup_splits_into_styled_runs_on_one_line()
    {
        var layout = Layout("Cash: <b>500</b> $");
        var runs = Assert.Single(layout.Lines).Runs;
        Assert.Equal(["Cash: ", "500", " $"], runs.Select(r => r.Text));
        Assert.Equal([false, true, false], runs.Select(r => r.Bold));
        Assert.True(runs[1].X > runs[0].X && runs[2].X > runs[1].X);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_drops_the_space_at_the_break()
    {
        var layout = Layout("  one two three four five six seven", width: 260f);
        Assert.True(layout.Lines.Count > 1);
        Assert.StartsWith("  one", layout.Lines[0].Runs[0].Text);
        // The first line is skipped because its leading spaces belong to the text and are kept.
        foreach (var line in layout.Lines.Skip(1)) Assert.False(line.Runs[0].Text.StartsWith(' '));
        // A line of a single run may be wider than the box; the extra 0.01 absorbs float rounding.
        foreach (var line in layout.Lines) Assert.True(line.Width <= 260.01f || line.Runs.Count == 1);
    }

    [Fact]
    public void Unknown_tags_stay_as_text()
    {
        var layout = Layout("<i>x</i>", wrap: false);
        Assert.Equal("<i>x</i>", Assert.Single(Assert.Single(layout.Lines).Runs).Text);
    }
}
