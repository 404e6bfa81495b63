/*
 * Checks the top-down plan that ScenePlan paints from the colliders of a scene, and its use as the
 * minimap of a room. Yard builds a small scene of boxes with known heights, and At reads the
 * plan's colour at a world position. The colour tests compare such points outdoors (no ceiling)
 * and indoors (a ceiling height given). The last test loads the casino through DoorsFixture and
 * looks at the minimap itself.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public sealed class ScenePlanTests
{
    /// <summary>
    /// The plan reaches 10 m from the middle each way, so 40 pixels cover 20 m and one pixel is
    /// half a metre wide.
    /// </summary>
    private const float HalfSpan = 10f;
    private const int Size = 40;

    private static void Box(Vector3 centre, Vector3 size)
    {
        var box = SceneObject.Create("Box");
        box.Position = centre;
        box.Add<BoxCollider>().Size = size;
    }

    // A floor with a kerb, a table, a wall and a tower on it; a trigger over the floor must not show.
    private static HeadlessHost Yard()
    {
        var host = new HeadlessHost(2);
        host.Build(_ =>
        {
            // The floor's top lies at height 0 and the others stand on it, with tops at 0.15, 0.8,
            // 3 and 30 m. The floor ends 8 m from the middle, which leaves the point at 9.5 empty.
            Box(new Vector3(0, -0.5f, 0), new Vector3(16, 1, 16));
            Box(new Vector3(-6, 0.075f, 0), new Vector3(2, 0.15f, 2));
            Box(new Vector3(0, 0.4f, 6), new Vector3(2, 0.8f, 2));
            Box(new Vector3(6, 1.5f, 0), new Vector3(0.6f, 3f, 8));
            Box(new Vector3(0, 15f, -6), new Vector3(2, 30f, 2));
            var trigger = SceneObject.Create("Trigger");
            trigger.Position = new Vector3(3, 1, 3);
            var t = trigger.Add<BoxCollider>();
            t.Size = new Vector3(2, 2, 2);
            t.IsTrigger = true;
        });
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Shifts a coordinate from -10..10 to 0..1 and scales it to pixels: 0 becomes 20 and -6
    /// becomes 8. A coordinate must stay below HalfSpan, as 10 itself would give 40, one past the
    /// last pixel.
    /// </summary>
    private static Color At(Texture plan, float x, float z) =>
        plan.GetPixel((int)((x + HalfSpan) / (2 * HalfSpan) * Size), (int)((z + HalfSpan) / (2 * HalfSpan) * Size));

    [Theory]
    [InlineData(null, 3f, 3f, "#5A5C66")]    // open ground (under the trigger)
    [InlineData(null, -6f, 0f, "#CFC6B8")]   // kerb-high
    [InlineData(null, 0f, 6f, "#9DB383")]    // table-high
    [InlineData(null, 9.5f, 9.5f, "#3C4A5E")] // nothing there
    [InlineData(2.3f, 3f, 3f, "#8C8A94")]    // indoors: floor
    [InlineData(2.3f, 0f, 6f, "#B59472")]    // indoors: furniture
    [InlineData(2.3f, 6f, 0f, "#E9D8BE")]    // indoors: a wall through the cut
    public void The_plan_colours_each_point_by_what_stands_there(float? ceiling, float x, float z, string colour)
    {
        using var host = Yard();
        // With the ceiling at 2.3 m the 3 m wall is cut through, while the 0.8 m table stays below
        // the cut and counts as furniture.
        var plan = ScenePlan.Paint(HalfSpan, Size, ceiling: ceiling);
        Assert.Equal(Color.Hex(colour), At(plan, x, z));
    }

    [Fact]
    public void Outdoors_a_tower_is_shaded_darker_than_a_wall_and_a_mark_lies_on_its_place()
    {
        using var host = Yard();
        var plan = ScenePlan.Paint(HalfSpan, Size, [(new Vector3(-6, 0, 6), Color.Hex("#FF0000"))]);
        var tower = At(plan, 0, -6);
        var wall = At(plan, 6, 0);
        // The red channel alone stands for brightness here.
        Assert.True(tower.R < wall.R, $"tower {tower} wall {wall}");
        Assert.Equal(Color.Hex("#FF0000"), At(plan, -6, 6));
    }

    [Fact]
    public void In_a_room_the_minimap_shows_its_plan_and_the_whole_room_fits_the_window()
    {
        using var f = new DoorsFixture(CasinoScene.Name, CasinoScene.Build);
        f.Host.Step(2);
        var view = GamePlayManager.instance!.Owner.Scene!.Roots.Select(r => r.GetInChildren<MiniMapView>()).First(v => v is not null)!;
        var picture = view.content!.Owner.Get<Skyline.Platform.UI.UIImage>()!;
        Assert.NotNull(picture.sprite);
        var window = view.content.Owner.Parent!.Get<Skyline.Platform.UI.UIRect>()!.CanvasBounds();
        // The casino is 26 m across: from its middle the window reaches past both side walls.
        Assert.True((window.Z - window.X) / view.unitsPerMetre >= 26f);
    }
}
