using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Police;

/// Officers after a hero on foot who stands out in the street, off the pavements they walk.
public sealed class CityOfficerStreetChaseTests
{
    /// Close enough for a baton.
    private const float Reach = 2f;

    [Theory]
    // Just past the end of the zebra over the avenue by the start, and in the middle of the avenue's stretch.
    [InlineData(17, -3f, 15f)]
    [InlineData(17, 3f, 40f)]
    public void Officers_follow_a_wanted_hero_into_the_street_instead_of_standing_at_the_kerb(int seed, float x, float z)
    {
        using var host = RealCity.Played(seed, 5f, h => DeveloperKeys.Attach(h.Engine));
        var manager = GamePlayManager.instance!;
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        Assert.Equal(SurfaceKind.Road, layout.SurfaceAt(x, z));
        // Off the kerb into the road (a placing stands in for the few steps there), then two stars.
        var hero = CustomPlayerController.instance!;
        hero.Owner.Get<ThirdPersonMotor>()!.Teleport(new Vector3(x, 0.2f, z), Quaternion.Identity);
        for (int star = 0; star < 2; star++)
        {
            host.Input.SetKey(Key.F7, true);
            host.Step(1);
            host.Input.SetKey(Key.F7, false);
            host.Step(1);
        }
        Assert.Equal(2, manager.levelsOfPoliceChasing);

        var walkers = new List<CivillianWalk>();
        float nearest = float.MaxValue;
        int hostile = 0;
        Vector3 nearestAt = default;
        for (int s = 0; s < 90 && nearest > Reach; s++)
        {
            host.StepSeconds(0.5f);
            walkers.Clear();
            host.Engine.Scenes.Active.FindAll(walkers);
            hostile = 0;
            foreach (var w in walkers)
            {
                if (!w.isPoliceCharacter || !w.attackOnPlayer || w.Condition is WalkerCondition.Inactive or WalkerCondition.KnockedDown) continue;
                hostile++;
                float d = Vector3.Distance(w.Owner.Position with { Y = 0 }, hero.Owner.Position with { Y = 0 });
                if (d < nearest) (nearest, nearestAt) = (d, w.Owner.Position);
            }
        }
        Assert.True(hostile > 0, "no officer came after the wanted hero");
        Assert.True(nearest <= Reach,
            $"{hostile} officers chased the hero standing in the road for 45 s and none came nearer than {nearest:0.0} m (the nearest stood at {nearestAt})");
    }
}
