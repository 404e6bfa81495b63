using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.People;

/// Where the pedestrian spawner puts the crowd of a fresh city start.
public sealed class CitySpawnSpotTests
{
    private const float Touch = 0.1f;

    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    public void No_walker_of_the_starting_crowd_appears_inside_another(int seed)
    {
        using var host = RealCity.Played(seed, 0f);
        var known = new HashSet<CivillianWalk>();
        var walkers = new List<CivillianWalk>();
        var inside = new List<string>();
        // The start's burst: the spawner fills the streets round the hero a few walkers a second.
        for (int f = 0; f < 60 * 25; f++)
        {
            host.Step(1);
            walkers.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            foreach (var w in walkers)
            {
                if (!known.Add(w) || w.spawnedBySpawner is null) continue;
                foreach (var other in walkers)
                {
                    if (other == w || !known.Contains(other)) continue;
                    float apart = Vector3.Distance(other.Owner.Position with { Y = 0 }, w.Owner.Position with { Y = 0 });
                    // Two capsules side by side, or one inside the other and already pushed out to touching.
                    if (apart < 2 * WalkerTemplates.AgentRadius + Touch)
                        inside.Add($"{w.Owner.Name}{(w.isOnSkatingBoard ? " on a board" : "")} {apart:0.00} m from {other.Owner.Name}{(other.isOnSkatingBoard ? " on a board" : "")} at {w.Owner.Position}");
                }
            }
        }
        Assert.True(known.Count > 40, $"only {known.Count} walkers came");
        Assert.True(inside.Count == 0, $"{inside.Count} of {known.Count} walkers appeared inside or against another: {string.Join("; ", inside.Take(4))}");
    }
}
