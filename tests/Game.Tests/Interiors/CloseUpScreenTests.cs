/*
 * Checks that a close-up takes the play screen away and returns it, and that the casino mutes the
 * play music until the hero is back in the city. The haircut, dance and bar cases share one test:
 * each starts its close-up in its own way and leaves behind an action that ends it, so the checks
 * before, during and after are the same. The helpers search the active scene, so a DoorsFixture
 * must have been created first.
 */
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Interiors;

public sealed class CloseUpScreenTests
{
    /// The play screen's parts a close-up must take away: the controls, the bars, the stars and the minimap.
    private static SceneObject[] PlayScreen(DoorsFixture f)
    {
        // The objects are looked up once, while the screen is showing, and the same references are
        // checked again when hidden and when restored.
        var hud = f.Find<GameHud>()!;
        return [hud.controls!.Owner, hud.Owner.Find("StatusBars")!, hud.Owner.Find("StarsRow")!, hud.Owner.Find("MiniMap")!];
    }

    private static CasinoVfxHit Marker(Func<CasinoVfxHit, bool> role)
    {
        var markers = new List<CasinoVfxHit>();
        Engine.Current!.Scenes.Active.FindAll(markers, includeInactive: true);
        return markers.Single(role);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("dance")]
    [InlineData("bar")]
    public void A_close_up_hides_the_play_screen_and_gives_it_back_when_it_ends(string closeUp)
    {
        bool barber = closeUp == "cut";
        using var f = barber ? new DoorsFixture(BarberShopScene.Name, BarberShopScene.Build) : new DoorsFixture(CasinoScene.Name, CasinoScene.Build);
        f.Settle();
        var screen = PlayScreen(f);
        Assert.All(screen, o => Assert.True(o.ActiveSelf, o.Name));

        // Each branch stores its way out here and it runs only after the hidden screen has been
        // checked: paying at the barber's, letting the dance time run out, or leaving the bar.
        Action end;
        if (barber)
        {
            var m = BarberShopManager.instance!;
            // The customer arrives in his own time, so the test steps until he exists and is ready
            // for the player, giving up after 1800 steps.
            Assert.True(f.Host.StepUntil(() => FindCustomer() is { startCheckingForPlayer: true }, 1800));
            // The test hands the customer to the manager itself instead of walking the hero to
            // him, and this must come before the cutting button is clicked.
            m.activeCustomer = FindCustomer()!.Owner;
            m.CuttingBtnClick();
            end = m.Buy;
        }
        else
        {
            var marker = Marker(closeUp == "dance" ? h => h.isDanceEnterVfx : h => h.isBarEnterVfx);
            f.WalkHeroTo(marker.Owner.Position);
            Assert.True(f.Prompt.button!.Click());
            end = closeUp == "dance" ? () => f.Host.StepSeconds(CasinoVfxHit.DanceSeconds + 0.2f) : marker.ExitFromDrinkBar;
        }
        f.Host.Step(2);
        Assert.All(screen, o => Assert.False(o.ActiveSelf, o.Name));

        end();
        f.Host.Step(1);
        Assert.All(screen, o => Assert.True(o.ActiveSelf, o.Name));
        // The car's bar stays the car hand-over's business.
        Assert.False(f.Find<GameHud>()!.Owner.Find("CarHealthPanel")!.ActiveSelf);
    }

    /// <summary>
    /// Returns null while no customer is active, which lets the caller poll it; two active
    /// customers at once would throw.
    /// </summary>
    private static BarberShopCustomer? FindCustomer()
    {
        var all = new List<BarberShopCustomer>();
        Engine.Current!.Scenes.Active.FindAll(all);
        return all.SingleOrDefault();
    }

    [Fact]
    public void The_casino_silences_the_play_music_for_its_own_and_the_city_has_it_back()
    {
        using var f = new DoorsFixture(CasinoScene.Name, CasinoScene.Build);
        f.Settle();
        var sound = SoundManager.instance!;
        // The city music keeps playing under the mute, so unmuting is enough to bring it back.
        Assert.True(sound.backgroundMusicAS!.isPlaying);
        Assert.True(sound.backgroundMusicAS.mute);
        Assert.True(sound.secondGamePlaySoundAS!.mute);
        var casinoMusic = f.Find<CasinoMusicFade>()!;
        Assert.True(casinoMusic.As!.isPlaying);
        Assert.True(casinoMusic.As.volume > 0.3f, $"casino music at {casinoMusic.As.volume}");

        // Dancing hides the hero; the room's music goes on.
        Marker(h => h.isDanceEnterVfx).enterBtnClickForDance();
        f.Host.StepSeconds(1f);
        Assert.True(casinoMusic.As.volume > 0.3f, $"casino music at {casinoMusic.As.volume} during the dance");

        Marker(h => h.isExit).ExitFromCasino();
        Assert.True(f.Host.StepUntil(() => f.ActiveScene == "GamePlay", 600));
        f.Host.Step(2);
        // The same SoundManager lives on through the scene change, and its mutes would live on
        // with it. They have to be lifted explicitly for the city to be heard.
        Assert.Same(sound, SoundManager.instance);
        Assert.False(sound.backgroundMusicAS.mute);
        Assert.False(sound.secondGamePlaySoundAS.mute);
    }
}
