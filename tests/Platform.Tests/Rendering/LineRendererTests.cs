/*
 * Checks the geometry of a drawn line and its presence in the render world. Ribbon is tested as a
 * plain function that fills four corners from two ends, an eye position and two widths. The other
 * tests attach a line to an object, then hide, show, destroy or move that object and read the
 * effect without stepping the host.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Rendering;

public sealed class LineRendererTests
{
    [Theory]
    [InlineData(0f, 10f, 0f)]    // seen from above
    [InlineData(10f, 0f, 0f)]    // seen from the side
    [InlineData(-3f, 4f, 7f)]    // seen at a slant
    [InlineData(0f, 0f, 50f)]    // seen straight down the line
    public void RibbonIsAsWideAsAskedAndTurnedAcrossTheViewFromAnySide(float ex, float ey, float ez)
    {
        // The caller supplies the buffer: corners 0 and 1 lie at the start and 2 and 3 at the end,
        // each pair centred on its end point.
        var corners = new Vector3[4];
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 0, -4);
        var eye = new Vector3(ex, ey, ez);

        Assert.True(LineRenderer.Ribbon(a, b, eye, 0.2f, 0.6f, corners));

        Assert.Equal(0.2f, Vector3.Distance(corners[0], corners[1]), 3);
        Assert.Equal(0.6f, Vector3.Distance(corners[2], corners[3]), 3);
        Assert.Equal(a, (corners[0] + corners[1]) * 0.5f);
        Assert.Equal(b, (corners[2] + corners[3]) * 0.5f);
        var side = Vector3.Normalize(corners[1] - corners[0]);
        Assert.Equal(0f, Vector3.Dot(side, Vector3.Normalize(b - a)), 3);
        var toEye = eye - (a + b) * 0.5f;
        // Seen along its own axis the line has no single sideways direction. The eye at (0, 0, 50)
        // gives a view vector of (0, 0, 52), parallel to the line, so this check is skipped and
        // just the widths, centres and right angle to the line count.
        if (Vector3.Cross(Vector3.Normalize(b - a), toEye).Length() > 1e-3f)
            Assert.Equal(0f, Vector3.Dot(side, Vector3.Normalize(toEye)), 3);
    }

    [Fact]
    public void ZeroLengthLineHasNoRibbon()
    {
        // Equal ends give no direction to build a ribbon across, which Ribbon reports by returning
        // false.
        Assert.False(LineRenderer.Ribbon(Vector3.One, Vector3.One, Vector3.Zero, 1f, 1f, new Vector3[4]));
    }

    [Fact]
    public void LineIsDrawnOnlyWhileItsObjectIsShown()
    {
        var host = new HeadlessHost();
        LineRenderer line = null!;
        host.Build(_ => line = LineRenderer.Attach(SceneObject.Create("Rope"), Vector3.Zero, Vector3.UnitY, 0.05f, Color.White));
        var world = host.Engine.Service<RenderWorld>();
        Assert.Contains(line, world.Lines);

        line.Owner.SetActive(false);
        Assert.DoesNotContain(line, world.Lines);
        line.Owner.SetActive(true);
        // Single also catches a line that registers twice when it is shown again.
        Assert.Single(world.Lines);
        line.Owner.DestroyNow();
        Assert.Empty(world.Lines);
    }

    [Fact]
    public void LocalLineFollowsItsObject()
    {
        var host = new HeadlessHost();
        LineRenderer line = null!;
        host.Build(_ =>
        {
            line = LineRenderer.Attach(SceneObject.Create("Trail"), Vector3.Zero, new Vector3(0, 0, -2), 0.05f, Color.White);
            // The end points now count as offsets from the object instead of world positions.
            line.UseWorldSpace = false;
        });
        line.Owner.Position = new Vector3(5, 1, 0);
        line.Owner.Rotation = MathX.Euler(0f, 90f, 0f);

        Assert.Equal(new Vector3(5, 1, 0), line.WorldStart);
        // A 90 degree turn about Y takes (0, 0, -2) to (-2, 0, 0), and adding the object's
        // position gives (3, 1, 0). The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), line.WorldEnd) < 1e-4f);
    }
}
