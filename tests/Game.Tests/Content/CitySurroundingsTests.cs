/*
 * Loads the city-only scene without a window and checks the boundary fence on two sides, judging
 * by the mesh bounds of its pieces instead of a rendered picture. Each piece becomes an interval
 * along its side; the sorted intervals must start at one corner, reach the other and leave no gap
 * between neighbours. The constructor registers the scenes before the test loads one by name, and
 * Dispose releases the host.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public sealed class CitySurroundingsTests : IDisposable
{
    private readonly HeadlessHost host = new(3);

    public CitySurroundingsTests() => GameScenes.RegisterAll();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_park_fence_runs_unbroken_along_the_north_and_west_edges_and_keeps_its_line_from_afar()
    {
        var scene = host.Load(GamePlayScene.CityOnlyName);
        var fence = scene.FindRoot("Surroundings")!.FindDeep("Boundary fence")!;
        // The number picks the axis a side runs along: 0 reads X for the north side, 2 reads Z for
        // the west one.
        foreach (var (side, along) in new[] { ("Boundary fence north", 0), ("Boundary fence west", 2) })
        {
            var spans = new List<(float From, float To)>();
            foreach (var piece in fence.Children)
            {
                if (piece.Name != side) continue;
                var r = piece.Get<MeshRenderer>()!;
                var near = r.Mesh!.Bounds;
                // Extents are half sizes, hence the doubling.
                Assert.True(near.Extents.Y * 2f >= CitySurroundings.FenceHeight - 0.01f, $"a piece of the {side} stands only {near.Extents.Y * 2f:F2} m high");
                Assert.NotNull(r.FarMesh);
                Assert.True(r.FarMesh!.TriangleCount < r.Mesh.TriangleCount * 0.6f, $"a far piece of the {side} still draws {r.FarMesh.TriangleCount} of its {r.Mesh.TriangleCount} triangles");
                var far = r.FarMesh.Bounds;
                Assert.True(far.Extents.Y * 2f >= CitySurroundings.FenceHeight - 0.01f, "from afar the fence loses its posts");
                float c = along == 0 ? near.Center.X : near.Center.Z, e = along == 0 ? near.Extents.X : near.Extents.Z;
                spans.Add((c - e, c + e));
            }
            Assert.True(spans.Count > 4, $"the {side} is {spans.Count} pieces, so the view cannot leave out those behind it");
            // Tuples sort by From first, so neighbours can be compared in pairs. After (0, 10), a
            // piece from 10.005 passes and one from 10.5 is a gap of 0.5.
            spans.Sort();
            Assert.True(spans[0].From <= -CitySurroundings.Edge + 0.1f, $"the {side} starts {spans[0].From + CitySurroundings.Edge:F1} m in from the corner");
            Assert.True(spans[^1].To >= CitySurroundings.Edge - 0.1f, $"the {side} stops {CitySurroundings.Edge - spans[^1].To:F1} m short of its end");
            for (int i = 1; i < spans.Count; i++)
                Assert.True(spans[i].From <= spans[i - 1].To + 0.01f, $"the {side} has a {spans[i].From - spans[i - 1].To:F2} m gap at {spans[i].From:F0}");
        }
    }
}
