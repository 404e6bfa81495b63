using Skyline.Game.Content.Interiors;
using Skyline.Game.Content.Tutorial;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

/// The full-screen map offers only the places the player can get to from where he is, and says why when there are none.
public sealed class MapReachTests
{
    [Theory]
    [InlineData(InstructionsScene.Name, "TRAINING YARD", "Finish the course first")]
    [InlineData(CasinoScene.Name, "CASINO", "Leave the casino first")]
    [InlineData(BarberShopScene.Name, "BARBER SHOP", "Leave the barber shop first")]
    [InlineData(BankScene.Name, "BANK", "Leave the bank first")]
    public void Away_from_the_city_the_map_offers_no_journey_and_says_why(string scene, string title, string reason)
    {
        Action<Scene> build = scene switch
        {
            InstructionsScene.Name => InstructionsScene.Build,
            CasinoScene.Name => CasinoScene.Build,
            BarberShopScene.Name => BarberShopScene.Build,
            _ => BankScene.Build,
        };
        using var f = new DoorsFixture(scene, build);
        f.Settle();
        f.Host.Input.SetKey(Key.M, true);
        f.Host.Step(1);
        f.Host.Input.SetKey(Key.M, false);
        f.Host.Step(1);

        var manager = f.Manager;
        Assert.True(manager.largeMap!.ActiveSelf, "the map key opened no map");
        var offered = manager.mapMissionButtons.Where(b => b.ActiveInHierarchy).Select(b => b.Name).ToArray();
        Assert.True(offered.Length == 0, $"the map in {scene} offered {string.Join(", ", offered)}, which lead nowhere from here");
        Assert.True(manager.mapNote!.Owner.ActiveInHierarchy, "the map offered nothing and said nothing");
        Assert.StartsWith(reason, manager.mapNote.text);
        Assert.Equal(title, manager.largeMap.Find("Panel")!.Find("Title")!.Get<UIText>()!.text);
    }

    [Fact]
    public void In_the_city_every_place_is_offered_and_no_note_shows()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Press("MapBtn");
        Assert.All(f.Manager.mapMissionButtons, b => Assert.True(b.ActiveSelf, $"{b.Name} is not offered in the city"));
        Assert.False(f.Manager.mapNote!.Owner.ActiveSelf);
        Assert.Equal("CITY MAP", f.Manager.largeMap!.Find("Panel")!.Find("Title")!.Get<UIText>()!.text);
    }
}
