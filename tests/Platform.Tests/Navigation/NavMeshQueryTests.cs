/*
 * Checks mesh building and the queries on a mesh directly, with no host or agents. Tests build a
 * mesh from rectangles, then call CalculatePath, which fills a NavPath supplied by the caller and
 * returns its status, or TrySamplePosition, which reports the nearest point through a hit.
 * Coordinates are chosen so that the right corner, length or distance can be worked out by hand.
 * AssertNear also serves the agent tests.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// Both ends lie at z = 12, nearer the block's side at z = 10 than the one at 20. The near way
    /// has two legs of √(5² + 2²) ≈ 5.39 and one of 10, about 20.8 m; the far way would be about
    /// 28.9 m. Corners fall exactly on the block, with no margin for an agent's width.
    /// </summary>
    [Fact]
    public void A_path_round_a_block_bends_at_the_two_near_corners()
    {
        var mesh = NavFixtures.Block();
        var path = new NavPath();

        var status = mesh.CalculatePath(new Vector3(5, 0, 12), new Vector3(25, 0, 12), NavArea.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(4, path.CornerCount);
        AssertNear(new Vector3(5, 0, 12), path.Corners[0]);
        AssertNear(new Vector3(10, 0, 10), path.Corners[1]);
        AssertNear(new Vector3(20, 0, 10), path.Corners[2]);
        AssertNear(new Vector3(25, 0, 12), path.Corners[3]);
        Assert.Equal(2 * MathF.Sqrt(29) + 10, path.Length, 0.01f);
    }

    /// <summary>
    /// The line stays at z = 5 or below and so clears the block. Borders between polygons crossed
    /// on the way must not appear as corners.
    /// </summary>
    [Fact]
    public void A_straight_path_across_open_ground_has_only_its_ends()
    {
        var path = new NavPath();
        NavFixtures.Block().CalculatePath(new Vector3(2, 0, 2), new Vector3(28, 0, 5), NavArea.AllAreas, path);

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector3.Distance(new(2, 0, 2), new(28, 0, 5)), path.Length, 0.01f);
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(1.9f, false)]
    public void Nearest_point_from_two_metres_off_the_mesh_is_found_only_within_the_radius(float radius, bool found)
    {
        var mesh = NavFixtures.Corridor(10, 2);   // z from -1 to 1
        var query = new Vector3(5, 0, 3);

        bool ok = mesh.TrySamplePosition(query, radius, NavArea.AllAreas, out var hit);

        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Found);
        if (found)
        {
            AssertNear(new Vector3(5, 0, 1), hit.Position);
            Assert.Equal(2f, hit.Distance, 0.01f);
        }
        else
        {
            // A miss still fills the hit: the query point unchanged, polygon -1 and an infinite
            // distance, so callers have to look at the result before using the position.
            Assert.Equal(query, hit.Position);
            Assert.Equal(-1, hit.Polygon);
            Assert.True(float.IsPositiveInfinity(hit.Distance));
        }
    }

    /// <summary>
    /// The query point stands on road, which the mask leaves out, so the nearest allowed point is
    /// on the pavement's edge at x = 10, 5 m away. A radius of 10 reaches it and one of 4 does not.
    /// </summary>
    [Fact]
    public void Nearest_point_skips_areas_outside_the_mask()
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, 0, 10, 10), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(10, 0, 12, 10), 0f, NavArea.Walkable);
        var mesh = b.Build();

        Assert.True(mesh.TrySamplePosition(new Vector3(5, 0, 5), 10f, NavArea.WalkableMask, out var hit));
        Assert.Equal(NavArea.Walkable, hit.Area);
        Assert.Equal(10f, hit.Position.X, 0.01f);
        Assert.False(mesh.TrySamplePosition(new Vector3(5, 0, 5), 4f, NavArea.WalkableMask, out _));
    }

    [Theory]
    [InlineData(8f, 0f, 6f, 8f, 1f)]      // beside the corridor
    [InlineData(8f, 60f, 0.5f, 8f, 0.5f)]  // high above it, out of the snap radius
    public void A_destination_off_the_mesh_gives_a_partial_path_to_the_nearest_reachable_point(float x, float y, float z, float endX, float endZ)
    {
        var mesh = NavFixtures.Corridor(10, 2);
        var path = new NavPath();

        var status = mesh.CalculatePath(new Vector3(1, 0, 0), new Vector3(x, y, z), NavArea.AllAreas, path);

        Assert.Equal(NavPathStatus.Partial, status);
        AssertNear(new Vector3(endX, 0, endZ), path.End);
        // The path keeps the point that was asked for beside the one it reaches, so a caller can
        // tell how far short it falls.
        Assert.Equal(new Vector3(x, y, z), path.RequestedEnd);
    }

    /// <summary>
    /// The destination is on the mesh here, but a 4 m gap from x = 10 to 14 cuts it off. The path
    /// must end on the near side, at the point closest to the goal, not fail.
    /// </summary>
    [Fact]
    public void A_destination_on_an_unreachable_island_gives_a_partial_path_to_the_closest_reachable_edge()
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, 0, 10, 4), 0f);
        b.AddRectangle(new NavRect(14, 0, 20, 4), 0f);
        var path = new NavPath();

        var status = b.Build().CalculatePath(new Vector3(1, 0, 2), new Vector3(17, 0, 2), NavArea.AllAreas, path);

        Assert.Equal(NavPathStatus.Partial, status);
        AssertNear(new Vector3(10, 0, 2), path.End);
    }

    /// <summary>
    /// The start is 29 m from the corridor's edge. Unlike a destination off the mesh, which gives a
    /// partial path, this leaves nothing to walk.
    /// </summary>
    [Fact]
    public void A_start_far_from_the_mesh_gives_an_invalid_path_with_no_corners()
    {
        var path = new NavPath();
        var status = NavFixtures.Corridor(10, 2).CalculatePath(new Vector3(5, 0, 30), new Vector3(5, 0, 0), NavArea.AllAreas, path);

        Assert.Equal(NavPathStatus.Invalid, status);
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(0f, path.Length);
    }

    [Fact]
    public void Strips_of_different_lengths_connect_where_their_edges_overlap()
    {
        // A long pavement beside two road pieces that share none of its corners, one step down.
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, 0, 40, 3), 0.15f, NavArea.Walkable);
        b.AddRectangle(new NavRect(5, 3, 18, 10), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(18, 3, 33, 10), 0f, NavArea.Road);
        var mesh = b.Build();
        var path = new NavPath();

        var status = mesh.CalculatePath(new Vector3(1, 0.15f, 1), new Vector3(30, 0, 8), NavArea.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, status);
        // With one polygon per rectangle, each of the three borders the other two. The link along
        // z = 3 has to come from overlapping edges, because the pavement runs from 0 to 40 and the
        // road pieces from 5 to 18 and 18 to 33.
        Assert.Equal(2, mesh.NeighbourCountOf(0));
        Assert.Equal(0f, path.End.Y, 0.01f);
    }

    [Fact]
    public void A_room_minus_table_footprints_leaves_the_tables_off_the_mesh_and_walks_round_them()
    {
        var b = new NavMeshBuilder();
        // The first table covers x 4..6 and z 2..8. Grown by the clearance of 0.3 it becomes a
        // hole of 3.7..6.3 by 1.7..8.3, and the wall clearance ends the floor at z = 9.7. That
        // leaves a strip behind the table, where (5, 9) lies.
        NavRect[] tables = [NavRect.FromCenter(5, 5, 2, 6), NavRect.FromCenter(12, 3, 2, 2)];
        b.AddRectangleMinus(new NavRect(0, 0, 16, 10), tables, 0f, NavArea.Interior, clearance: 0.3f, wallClearance: 0.3f);
        var mesh = b.Build();

        Assert.False(mesh.IsOnMesh(new Vector3(5, 0, 5)));
        Assert.False(mesh.IsOnMesh(new Vector3(5, 0, 7.8f)));    // inside the clearance round the table
        Assert.False(mesh.IsOnMesh(new Vector3(0.1f, 0, 5)));    // inside the clearance along the wall
        Assert.True(mesh.IsOnMesh(new Vector3(5, 0, 9)));
        Assert.True(mesh.IsOnMesh(new Vector3(12, 0, 8), NavArea.InteriorMask));

        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(8, 0, 5), NavArea.InteriorMask, path));
        // The straight line of 6 m is blocked by that table, so at least one bend has to be added
        // between the two ends.
        Assert.True(path.CornerCount >= 3);
        Assert.True(path.Length > 6.5f);
    }

    /// <summary>
    /// Compares the distance in all three axes, so an error in height counts as much as one on the
    /// ground. The default tolerance is 2 cm.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
