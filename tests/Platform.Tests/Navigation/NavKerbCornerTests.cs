using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

/// A walker's way over two crossings that meet only at a pavement corner, as at a city's intersection: the road
/// between them is not his to walk.
public sealed class NavKerbCornerTests
{
    /// Pavement corners at x 0 and x 14 (below z = 0), a crossing north of the first (x -4..0), one joining the two
    /// corners (z -4..0), one north of the second, and the road (not walkable) in the square they leave.
    private static NavMesh Intersection()
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(-4, -4, 0, 0), 0.15f, NavArea.Walkable);
        b.AddRectangle(new NavRect(14, -4, 18, 0), 0.15f, NavArea.Walkable);
        b.AddRectangle(new NavRect(-4, 0, 0, 14), 0f, NavArea.Crossing);
        b.AddRectangle(new NavRect(0, -4, 14, 0), 0f, NavArea.Crossing);
        b.AddRectangle(new NavRect(14, 0, 18, 14), 0f, NavArea.Crossing);
        b.AddRectangle(new NavRect(0, 0, 14, 14), 0f, NavArea.Road);
        return b.Build();
    }

    [Theory]
    // How far onto the road's side of the corner he stands when he turns it (a hair, as rounding leaves him).
    [InlineData(0.012f)]
    [InlineData(0.002f)]
    [InlineData(0f)]
    public void A_walker_on_the_corner_of_a_crossing_walks_on_along_the_next_one(float onTheRoad)
    {
        NavAgent walker = null!;
        using var host = NavFixtures.Host(Intersection(), () =>
        {
            walker = NavFixtures.Agent("walker", new Vector3(0f, 0f, onTheRoad), speed: 1.3f, radius: 0.3f);
            walker.AreaMask = NavArea.WalkerMask;
        });
        host.Step(1);
        Assert.True(walker.SetDestination(new Vector3(16f, 0f, 2f)), "no way to the far crossing");
        host.StepSeconds(8f);
        var at = walker.Owner.Position;
        Assert.True(at.X > 9f,
            $"the walker turned the kerb's corner onto the crossing and stood there: he is at {at} after 8 s at 1.3 m/s, wanting {walker.DesiredVelocity.Length():0.00} m/s");
    }
}
