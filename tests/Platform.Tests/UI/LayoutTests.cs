/*
 * Checks where the canvas puts its elements on screen and in which order it draws them. Each test
 * builds a small tree on a headless host, steps it so that the layout is worked out, and then
 * reads ScreenCentre, Size or DrawIndex. Positions on screen are in pixels, while sizes and
 * offsets are in canvas units that the canvas scale turns into pixels.
 */
using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // The canvas scale weighs width and height alike: the square root of the two ratios to 1920 x 1080, worked
    // out by hand.
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.66667f)]
    [InlineData(2560, 1080, 1.15470f)]
    [InlineData(1024, 768, 0.61584f)]
    public void Anchored_elements_keep_their_corner_and_centre_at_any_window_size(int width, int height, float s)
    {
        var host = new HeadlessHost();
        // Set before the build and the step, so the layout is worked out for this window.
        host.Input.ScreenSize = new Vector2(width, height);
        UIRect corner = null!, centre = null!, stretched = null!;
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            corner = UIBuild.Image(canvas.Owner, "corner", null).Rect.Place(new(1, 1), new(-100, -100), new(200, 200), new(0.5f));
            centre = UIBuild.Image(canvas.Owner, "centre", null).Rect.Place(new(0.5f), Vector2.Zero, new(300, 100));
            stretched = UIBuild.Image(canvas.Owner, "bar", null).Rect.Stretch(20);
        });
        host.Step();

        Assert.Equal(s, UICanvas.ScaleFor(new(width, height), UICanvas.DefaultReference, 0.5f), 4);
        // The offset of 100 units from the bottom right corner shrinks with the scale: at 1280 x
        // 720 the centre lies at about (1213.3, 653.3).
        AssertNear(new Vector2(width - 100 * s, height - 100 * s), corner.ScreenCentre);
        AssertNear(new Vector2(width / 2f, height / 2f), centre.ScreenCentre);
        AssertNear(new Vector2(300, 100), centre.Size);
        // The canvas is width / s units wide and the margin of 20 is taken from both sides: 1280 /
        // 0.66667 - 40 is about 1880.
        AssertNear(new Vector2(width / s - 40, height / s - 40), stretched.Size);
    }

    [Fact]
    public void A_child_turns_and_moves_with_its_rotated_parent()
    {
        var host = new HeadlessHost();
        host.Input.ScreenSize = new Vector2(1920, 1080);
        UIRect child = null!;
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            var parent = UIBuild.Image(canvas.Owner, "parent", null).Rect.Place(new(0.5f), Vector2.Zero, new(400, 400));
            parent.rotation = 90f;
            // The offset is in the parent's own axes, so the parent's quarter turn carries (100,
            // 0) to (0, 100) on screen.
            child = UIBuild.Image(parent.Owner, "child", null).Rect.Place(new(0.5f), new(100, 0), new(20, 20));
        });
        host.Step();
        // Turning clockwise on screen carries a point right of the centre to below it.
        AssertNear(new Vector2(960, 540 + 100), child.ScreenCentre);
    }

    [Fact]
    public void A_higher_draw_order_draws_over_later_siblings()
    {
        var host = new HeadlessHost();
        UIRect first = null!, second = null!;
        host.Build(_ =>
        {
            var canvas = UIBuild.Canvas();
            first = UIBuild.Image(canvas.Owner, "first", null).Rect;
            second = UIBuild.Image(canvas.Owner, "second", null).Rect;
        });
        host.Step();
        Assert.True(first.DrawIndex < second.DrawIndex);
        first.drawOrder = 5;
        // DrawIndex is read again only after another step, which takes up the new drawOrder.
        host.Step();
        Assert.True(first.DrawIndex > second.DrawIndex);
    }

    /// <summary>
    /// The tolerance covers the error from scales given to five decimals, about 0.01 for 1280 /
    /// 0.66667.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
