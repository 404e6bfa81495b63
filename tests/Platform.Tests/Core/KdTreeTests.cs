/*
 * Compares KdTree queries with a brute-force ranking of the same items. Scatter creates spots
 * whose ids equal their list positions, and Ranked sorts them by distance with ties in list order,
 * which is the order the tree must reproduce. The first test runs many random queries over
 * spread-out and tied layouts; the second edits the tree and the plain list side by side and
 * compares them after each change.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

public class KdTreeTests
{
    private sealed class Spot : Component
    {
        public int id;
    }

    /// <summary>
    /// Must run inside a host's Build, since it creates scene objects. The caller passes a seeded
    /// Random, so a failing case can be repeated.
    /// </summary>
    private static List<Spot> Scatter(Random random, int count, float spread, bool grid)
    {
        var spots = new List<Spot>();
        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Create($"spot{i}");
            // A coarse grid gives many exact ties of distance; a flat layer leaves one axis without extent.
            obj.Position = grid
                ? new Vector3(random.Next(-4, 5) * 10f, 0f, random.Next(-4, 5) * 10f)
                : new Vector3((float)(random.NextDouble() * 2 - 1) * spread, (float)random.NextDouble() * 5f, (float)(random.NextDouble() * 2 - 1) * spread);
            var spot = obj.Add<Spot>();
            spot.id = i;
            spots.Add(spot);
        }
        return spots;
    }

    /// The brute-force answer: by distance, ties in list order.
    private static List<Spot> Ranked(List<Spot> spots, Vector3 point, Predicate<Spot>? filter) =>
        spots.Where(s => filter is null || filter(s))
            .Select((s, i) => (s, i, d: Vector3.DistanceSquared(s.Owner.Position, point)))
            .OrderBy(t => t.d).ThenBy(t => spots.IndexOf(t.s)).Select(t => t.s).ToList();

    [Theory]
    [InlineData(1, 200, false)]
    [InlineData(2, 64, true)]
    [InlineData(3, 1, false)]
    [InlineData(4, 500, false)]
    public void Queries_agree_with_a_linear_scan_on_random_data(int seed, int count, bool grid)
    {
        var host = new HeadlessHost(seed: seed);
        var random = new Random(seed);
        List<Spot> spots = [];
        host.Build(_ => spots = Scatter(random, count, 150f, grid));
        var tree = new KdTree<Spot>();
        tree.AddRange(spots);
        // Reused for all queries, so each one must replace the previous contents and not append to
        // them.
        var found = new List<Spot>();

        for (int q = 0; q < 60; q++)
        {
            var point = new Vector3((float)(random.NextDouble() * 2 - 1) * 200f, (float)random.NextDouble() * 5f, (float)(random.NextDouble() * 2 - 1) * 200f);
            // Query points sit on multiples of 5 while items sit on multiples of 10, so many
            // points are midway between items: x = 5 is equally far from 0 and 10. That puts the
            // tie order to the test.
            if (grid) point = new Vector3(random.Next(-5, 6) * 5f, 0f, random.Next(-5, 6) * 5f);
            // Every third query leaves out the ids divisible by 4. In the case with one item this
            // rejects id 0, so nothing matches.
            Predicate<Spot>? filter = q % 3 == 0 ? s => s.id % 4 != 0 : null;
            var expected = Ranked(spots, point, filter);

            // With no match FirstOrDefault gives null, and FindClosest must give null as well.
            Assert.Same(expected.FirstOrDefault(), tree.FindClosest(point, filter));
            // Runs from 1 to 7, which can exceed the number of items; Take then returns what there
            // is, and the tree must do the same.
            int k = 1 + q % 7;
            tree.FindNearest(point, k, found, filter);
            Assert.Equal(expected.Take(k).Select(s => s.id), found.Select(s => s.id));
            float radius = 10f + q;
            tree.FindWithin(point, radius, found, filter);
            // The radius includes its edge, and results must come back nearest first, not merely
            // as the right set.
            Assert.Equal(expected.Where(s => Vector3.Distance(s.Owner.Position, point) <= radius).Select(s => s.id), found.Select(s => s.id));
        }
    }

    [Fact]
    public void Removal_and_moved_items_are_seen_by_the_next_query()
    {
        var host = new HeadlessHost(seed: 5);
        var random = new Random(5);
        List<Spot> spots = [];
        host.Build(_ => spots = Scatter(random, 100, 80f, grid: false));
        var tree = new KdTree<Spot>();
        tree.AddRange(spots);
        var origin = Vector3.Zero;
        var nearest = tree.FindClosest(origin)!;

        // RemoveAt takes a position in the tree's own Items, so the index is looked up there and
        // not in spots, whose order might differ.
        tree.RemoveAt(tree.Items.ToList().IndexOf(nearest));
        spots.Remove(nearest);
        Assert.Same(Ranked(spots, origin, null)[0], tree.FindClosest(origin));

        // The expected count is taken from spots before the same items are removed from it on the
        // next line.
        Assert.Equal(spots.Count(s => s.id % 2 == 0), tree.RemoveAll(s => s.id % 2 == 0));
        spots.RemoveAll(s => s.id % 2 == 0);
        Assert.Equal(spots.Count, tree.Count);
        Assert.Same(Ranked(spots, origin, null)[0], tree.FindClosest(origin));

        // Moving an item is seen only once the positions are read again.
        var far = Ranked(spots, origin, null)[^1];
        // Moves the farthest item to 0.01 from the origin, so that it should become the closest
        // one.
        far.Owner.Position = new Vector3(0.01f, 0f, 0f);
        tree.UpdatePositions();
        Assert.Same(far, tree.FindClosest(origin));

        var list = new List<Spot>();
        // FindAll returns how many items it found and fills the list. The comparison also requires
        // that the remaining items keep their order.
        Assert.Equal(spots.Where(s => s.id > 50).Select(s => s.id), (tree.FindAll(s => s.id > 50, list) > 0 ? list : []).Select(s => s.id));
        Assert.Null(tree.FindClosest(origin, s => s.id < 0));
        tree.Clear();
        Assert.Null(tree.FindClosest(origin));
        // An emptied tree reports 0 found, though three were asked for and the list still held
        // earlier results.
        Assert.Equal(0, tree.FindNearest(origin, 3, list));
    }
}
