/*
 * Follows the hero through the doors both ways: the prompt at a door, the wait and the scene load,
 * and the return to the right spot in the city. Each test builds a DoorsFixture, settles it, and
 * moves the hero with WalkHeroTo, which puts him in or out of a door's trigger. Presses go through
 * the prompt's button or straight to the handlers. Static flags on GamePlayManager carry the
 * robbery and the last exit across loads, so several tests read them.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Tests.Doors;

public sealed class DoorTests
{
    /// <summary>
    /// A point on open ground 20 m from the row of doors, outside their triggers.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 10);

    /// Takes the by-name request to store every weapon's rounds, as the weapon selection does.
    private sealed class AmmunitionRecorder : Behaviour
    {
        public int stores;
        public void SetAllWeaponsBulletPF() => stores++;
    }

    [Theory]
    [InlineData(-10f, "Would You Like To Enter Barber Shop", "Enter")]
    [InlineData(0f, "Would You Like To Enter Casino...?", "Enter")]
    [InlineData(10f, "Would You Like To Enter Bank...?", "Enter")]
    public void A_door_prompts_the_hero_and_leaving_hides_it(float x, string question, string caption)
    {
        using var f = new DoorsFixture();
        f.Settle();
        var prompt = f.Prompt;
        f.WalkHeroTo(new Vector3(x, 0, -10));
        Assert.True(prompt.panel!.ActiveSelf);
        Assert.Equal(question, prompt.question!.text);
        Assert.Equal(caption, prompt.caption!.text);
        f.WalkHeroTo(Away);
        Assert.False(prompt.panel.ActiveSelf);
    }

    [Fact]
    public void Only_the_player_opens_or_closes_the_prompt()
    {
        using var f = new DoorsFixture();
        f.Settle();
        var walker = PlayFixture.Box(null, "Walker", new Vector3(0, 1, 20), new Vector3(0.5f, 1.8f, 0.5f), "Civilian");
        // A kinematic body lets the walker take part in trigger contacts while staying where the
        // test puts him.
        walker.Add<PhysicsBody>().IsKinematic = true;
        f.Host.Step(2);
        walker.Position = new Vector3(0, 1, -10);
        f.Host.Step(3);
        Assert.False(f.Prompt.panel!.ActiveSelf);

        f.WalkHeroTo(new Vector3(0, 0, -10));
        // The hero now stands in the same door, so the walker's leaving must not close the prompt
        // that the hero opened.
        walker.Position = new Vector3(0, 1, 20);
        f.Host.Step(3);
        Assert.True(f.Prompt.panel.ActiveSelf);
    }

    [Fact]
    public void Entering_stores_the_hero_and_loads_after_two_real_seconds_even_paused_and_only_once()
    {
        using var f = new DoorsFixture();
        f.Register("Bank", _ => SceneObject.Create("BankRoom"));
        f.Settle();
        // The recorder sits on the object that holds the weapon selection, where the request to
        // store the rounds arrives.
        var recorder = f.Manager.weaponSelectionOwner!.Add<AmmunitionRecorder>();
        f.Hero.PlayerHealth = 42f;
        f.WalkHeroTo(new Vector3(10, 0, -10));
        // Game time stops before the press, so only a wait counted in real time can finish.
        Time.Scale = 0f;

        Assert.True(f.Prompt.button!.Click());
        Assert.Equal(42f, PrefsStore.GetFloat(PrefsKeys.PlayerHealth));
        Assert.Equal(1, recorder.stores);
        Assert.False(GamePlayManager.isEnteredFromMainMenu);
        Assert.True(f.Prompt.loading!.ActiveSelf);
        Assert.False(f.Hero.Owner.ActiveSelf);
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Enter_BankBtn"));

        f.Host.StepSeconds(1f);
        // A second press (the loading screen now covers the prompt, so it comes from code) restarts the wait:
        // the load comes 2 s after it, once.
        f.Manager.vfxHitGP!.EnterBankBtn();
        // By now 2.9 s have passed since the first press but only 1.9 s since the second, so no
        // load proves that the first wait was dropped. The next 0.3 s pass the two-second mark.
        f.Host.StepSeconds(1.9f);
        Assert.Equal(0, f.Builds("Bank"));
        f.Host.StepSeconds(0.3f);
        Assert.Equal("Bank", f.ActiveScene);
        // A leftover wait from either press would load the bank again within these three seconds
        // and raise the count to 2.
        f.Host.StepSeconds(3f);
        Assert.Equal(1, f.Builds("Bank"));
    }

    [Fact]
    public void With_several_flags_set_the_first_in_order_decides()
    {
        using var f = new DoorsFixture();
        f.Settle();
        var bankDoor = f.Manager.vfxHitGP!;
        // The bank's door now carries two flags, and the casino's is looked at first.
        bankDoor.isCasinoEnterence = true;
        GamePlayManager.shouldPlayRoberyScene = true;
        f.WalkHeroTo(new Vector3(10, 0, -10));
        Assert.Equal("Would You Like To Enter Casino...?", f.Prompt.question!.text);
        // The bank's own branch clears this flag, so its still being set shows that the branch did
        // not run.
        Assert.True(GamePlayManager.shouldPlayRoberyScene);
    }

    [Fact]
    public void The_bank_door_never_stages_the_robbery_but_the_phone_call_does_through_it()
    {
        using var f = new DoorsFixture();
        f.Register("Bank", _ => SceneObject.Create("BankRoom"));
        f.Settle();
        // The flag is raised by hand to show that merely stepping into the bank's door lowers it.
        GamePlayManager.shouldPlayRoberyScene = true;
        f.WalkHeroTo(new Vector3(10, 0, -10));
        Assert.False(GamePlayManager.shouldPlayRoberyScene);

        f.WalkHeroTo(Away);
        // Answering yes to the call raises the flag and then takes the same way as the Enter
        // button, which is why the same analytics event is counted.
        f.Manager.PhoneCallDialogueYesClicked(true);
        Assert.True(GamePlayManager.shouldPlayRoberyScene);
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Enter_BankBtn"));
        f.Host.StepSeconds(2.2f);
        Assert.Equal("Bank", f.ActiveScene);
        // The bank registered here is a bare object with nothing to use up the flag, so it must
        // still be set after the load.
        Assert.True(GamePlayManager.shouldPlayRoberyScene);
    }

    [Theory]
    [InlineData("BarberShop", "User_Clicked_Exit_From_BarberShop")]
    [InlineData("Casino", "User_Clicked_Exit_From_Casino")]
    [InlineData("Bank", "User_Clicked_Exit_From_Bank")]
    public void Leaving_an_interior_brings_the_hero_out_of_its_door_with_his_health(string interior, string analyticsEvent)
    {
        Action<Scene> build = interior switch
        {
            "BarberShop" => BarberShopScene.Build,
            "Casino" => CasinoScene.Build,
            _ => BankScene.Build,
        };
        using var f = new DoorsFixture(firstScene: interior, firstBuild: build);
        f.Settle();
        f.Hero.PlayerHealth = 61f;
        var markers = new List<Game.Interiors.CasinoVfxHit>();
        // Inactive objects are included, so a marker is found even if it is switched off.
        Engine.Current!.Scenes.Active.FindAll(markers, includeInactive: true);
        // The barber shop's exit is a VfxHitGP like the city's doors, while the casino and the
        // bank use CasinoVfxHit markers. Single fails unless exactly one of these is the exit.
        var exit = interior == "BarberShop" ? f.Find<VfxHitGP>()!.Owner : markers.Single(m => m.isExit).Owner;
        f.WalkHeroTo(exit.Position);
        var prompt = f.Prompt;
        Assert.True(prompt.panel!.ActiveSelf);
        Assert.Equal("Exit", prompt.caption!.text);
        Assert.True(prompt.button!.Click());
        Assert.Equal(interior, GamePlayManager.exitedFrom);
        Assert.Equal(1, AnalyticsSdk.Count(analyticsEvent));

        // The exit waits like the entrance, so 2.2 s take the hero past the load.
        f.Host.StepSeconds(2.2f);
        Assert.Equal("GamePlay", f.ActiveScene);
        // The city has only just been built; its start-up must run before the hero's health and
        // place can be checked.
        f.Settle();
        var expected = interior switch
        {
            "BarberShop" => DoorsFixture.BarberOut,
            "Casino" => DoorsFixture.CasinoOut,
            _ => DoorsFixture.BankOut,
        };
        Assert.Equal(61f, f.Hero.PlayerHealth);
        Assert.True(Vector3.Distance(expected.Position, f.Manager.MainChar!.Position with { Y = 0 }) < 0.3f);
    }
}
