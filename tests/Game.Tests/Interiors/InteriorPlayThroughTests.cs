/*
 * Plays the barber shop and the casino bar through with real key presses and walking, then checks
 * the exits of the bank, casino and barber shop. DoorsFixture builds one room and Settle runs
 * before anything is looked up; PlayerSteering walks the hero to a spot, and Tap answers the
 * prompt that standing there brings up. Waits for people to move are bounded by a number of steps,
 * so a customer who never comes fails the test with a message instead of hanging it.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Game.People;
using Skyline.Game.Tests.Doors;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Interiors;

/// Each interior's service played through as a player plays it: walk in with the keys, find what the room points
/// at, take the prompt with Enter, and get served and paid.
public sealed class InteriorPlayThroughTests
{
    /// <summary>
    /// The key is down for one frame and up for one, so the game sees a press and the next Tap
    /// counts as a new one.
    /// </summary>
    private static void Tap(DoorsFixture f, Key key)
    {
        f.Host.Input.SetKey(key, true);
        f.Host.Step(1);
        f.Host.Input.SetKey(key, false);
        f.Host.Step(1);
    }

    [Fact]
    public void A_first_visit_to_the_barber_shop_marks_the_waiting_customer_and_the_keys_cut_sell_and_pay()
    {
        using var f = new DoorsFixture(BarberShopScene.Name, BarberShopScene.Build);
        f.Settle();
        var shop = BarberShopManager.instance!;
        var marker = shop.Owner.Get<WaitingChairMarker>()!;
        // The limits are in steps at 60 a second: 60 * 20 is 1200 steps, or 20 s.
        Assert.True(f.Host.StepUntil(() => marker.Marked is not null, 60 * 20), "no customer sat down within 20 s of the first visit");
        var customer = marker.Marked!;
        Assert.True(marker.arrow!.ActiveInHierarchy, "nothing over the chair whose customer waits");
        // Height is left out because the arrow hangs above the chair; on the floor plan it must be
        // within 1 cm of the customer.
        Assert.InRange(Vector3.Distance(marker.arrow.Position with { Y = 0 }, customer.Owner.Position with { Y = 0 }), 0f, 0.01f);

        // Round to the side of the chair, then up to him.
        PlayerSteering.WalkTo(f.Host, customer.Owner.Position + new Vector3(0.9f, 0, 0.9f), 0.3f, 1200);
        // The first walk aims about 1.27 m from him (0.9 m on each axis), this one to within 0.5
        // m. Neither result is checked, as the cut button below shows whether the hero got close
        // enough.
        PlayerSteering.WalkTo(f.Host, customer.Owner.Position, 0.5f, 300);
        Assert.True(shop.cuttingOptionBtn!.ActiveInHierarchy,
            $"no cut button with the hero at {f.Hero.Owner.Position}, {Vector3.Distance(f.Hero.Owner.Position, customer.Owner.Position):0.00} m from the customer");

        int cash = PrefsStore.GetInt(PrefsKeys.Cash);
        Tap(f, Key.Enter);
        Assert.True(shop.cuttingCam!.ActiveSelf, "Enter did not start the cut");
        Assert.False(marker.arrow.ActiveSelf, "the arrow stays up while his hair is cut");
        Tap(f, Key.Right);
        Tap(f, Key.Enter);
        // Compared with the cash read before the cut, so the test holds whatever the price is.
        Assert.True(PrefsStore.GetInt(PrefsKeys.Cash) > cash, "the sale paid nothing");
        // Marked may be null or still the same man for a while, so the wait asks for somebody
        // else.
        Assert.True(f.Host.StepUntil(() => marker.Marked is not null && marker.Marked != customer, 60 * 40), "the next customer never sat down");
    }

    [Fact]
    public void Waiting_on_the_bar_ring_while_the_bartender_is_away_offers_the_drink_once_he_is_back_and_the_ring_shows_it()
    {
        using var f = new DoorsFixture(CasinoScene.Name, CasinoScene.Build);
        f.Settle();
        var markers = new List<CasinoVfxHit>();
        Engine.Current!.Scenes.Active.FindAll(markers, includeInactive: true);
        // Single throws unless the casino has exactly one bar ring.
        var bar = markers.Single(m => m.isBarEnterVfx);
        var bartender = bar.bartenderCutSceneChar!.Get<CivillianWalk>()!;
        // The ring's colour tells the player whether he can be served: white with the bartender at
        // his place, another colour while he is away.
        var ring = bar.Owner.GetChild(0).Get<MeshRenderer>()!.Materials[0];
        Assert.Equal(Color.White, ring.Color);

        // Clearing this flag stands for the bartender leaving his place; setting it again below
        // brings him back.
        bartender.pushAiToIdleState = false;
        f.Host.Step(2);
        Assert.NotEqual(Color.White, ring.Color);
        Assert.True(PlayerSteering.WalkTo(f.Host, bar.Owner.Position, 0.3f, 1200), $"never reached the bar's ring from {f.Hero.Owner.Position}");
        Assert.False(f.Prompt.panel!.ActiveSelf);

        // The hero is already standing on the ring, so the offer has to come without his stepping
        // off and on again.
        bartender.pushAiToIdleState = true;
        f.Host.Step(3);
        Assert.Equal(Color.White, ring.Color);
        Assert.True(f.Prompt.panel.ActiveSelf, "standing on the bar's ring with the bartender back, no drink was offered");
        Assert.Equal(CasinoVfxHit.BarQuestion, f.Prompt.question!.text);
        Tap(f, Key.Enter);
        Assert.True(bar.barTenderCam!.ActiveSelf, "Enter did not take the offered drink");
    }
}

public sealed class InteriorExitTests
{
    [Theory]
    [InlineData(BankScene.Name)]
    [InlineData(CasinoScene.Name)]
    [InlineData(BarberShopScene.Name)]
    public void Walking_past_the_exit_into_the_doorway_never_wedges_the_hero_in_a_recess(string scene)
    {
        // The last arm takes any other name as the barber shop, and WallZ does the same; a new
        // room needs its own arm in both.
        Action<Scene> build = scene switch { BankScene.Name => BankScene.Build, CasinoScene.Name => CasinoScene.Build, _ => BarberShopScene.Build };
        using var f = new DoorsFixture(scene, build);
        f.Settle();
        float wall = WallZ(scene);
        // Into the doorway's corner, where the recess was.
        PlayerSteering.WalkTo(f.Host, new Vector3(-1f, 0, wall + 0.3f), 0.1f, 400);
        var hero = f.Hero.Owner.Position;
        // The walk aimed 0.3 m beyond the wall and is meant to fall short, so its result is not
        // checked. For the bank, with its wall at z 9, the target is z 9.3, the hero must stop
        // before z 8.8, and he must then be able to walk back to z 5.
        Assert.True(hero.Z < wall - 0.2f, $"the hero got into the doorway at {hero} (the room's wall is at z {wall})");
        Assert.True(PlayerSteering.WalkTo(f.Host, new Vector3(0, 0, wall - 4f), 0.5f, 600), $"the hero could not walk back into the room from {hero}");
    }

    // The front wall (the one with the door) of each room: half its depth.
    private static float WallZ(string scene) => scene switch { BankScene.Name => 9f, CasinoScene.Name => 10f, _ => 5f };
}
