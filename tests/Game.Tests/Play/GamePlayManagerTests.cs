/*
 * Drives the city's play scene through PlayFixture: a test builds the fixture, settles it, presses
 * named buttons or steps host frames, then reads the manager, hero and HUD. Results also land in
 * state outside the fixture: saved preferences, analytics counts, the ad SDK, the time scale and
 * static flags on GamePlayManager. Saved values are written after the fixture is built but before
 * Settle, so that the scene finds them as it starts. Tests that expect an interstitial call
 * LoadAds before settling. The second class checks how the ad itself covers the screen, closes and
 * holds time.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.Audio;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

public sealed class GamePlayManagerTests
{
    [Fact]
    public void A_fresh_start_shows_the_map_hint_until_the_map_is_first_opened()
    {
        PrefsStore.UseMemory();
        var f = new PlayFixture(fromMainMenu: true);
        // Written here as the main menu's first start writes it; the city's own writer is tested with the city.
        PrefsStore.SetString("FirstTimeEnterGP", "Yes");
        // The key must be stored before the scene settles, because the hint is checked straight
        // afterwards with no further input.
        f.Settle();
        Assert.True(f.Manager.firstTimeEnterGPMapInsPanel!.ActiveSelf);
        Assert.True(f.Manager.firstTimeEnterGPMapInsPanel.FindDeep("MapHint")!.ActiveInHierarchy);
        Assert.Equal(1, AnalyticsSdk.Count("User_Entered_GamePlay"));

        f.Press("MapBtn");
        // Opening the map does several jobs in one press: it stores "No" so the hint is spent,
        // hides the hint, shows the map and stops time.
        Assert.Equal("No", PrefsStore.GetString("FirstTimeEnterGP"));
        Assert.False(f.Manager.firstTimeEnterGPMapInsPanel.ActiveSelf);
        Assert.True(f.Manager.largeMap!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_GP_Map"));

        f.Press("LargeMap/CloseMap");
        // Closing is checked one frame after the press, with time running again.
        f.Host.Step(1);
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.Manager.largeMap.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the exit's name, then the x, z and heading expected. The last row uses a name
    /// that is none of the three buildings and expects the origin with heading 0.
    /// </summary>
    [Theory]
    [InlineData("Casino", 20f, 20f, 90f)]
    [InlineData("BarberShop", -20f, 20f, 180f)]
    [InlineData("Bank", 20f, -20f, 270f)]
    [InlineData("Nowhere", 0f, 0f, 0f)]
    public void A_return_through_a_door_restores_health_and_puts_the_hero_at_that_exit(string exitedFrom, float x, float z, float heading)
    {
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: exitedFrom);
        // The health a door saves on the way in, written here until the doors write it.
        PrefsStore.SetFloat("PlayerHealth", 37.5f);
        f.Settle();

        Assert.Equal(37.5f, f.Hero.PlayerHealth);
        // The bar is health as a share of 100, so 37.5 fills 0.375 of it.
        Assert.Equal(0.375f, f.Manager.healthImg!.fillAmount, 4);
        var hero = f.Manager.MainChar!;
        Assert.Equal(x, hero.Position.X, 2);
        Assert.Equal(z, hero.Position.Z, 2);
        // The heading is compared around the circle, because 359.8 and 0 degrees are only 0.2
        // apart although a plain subtraction gives 359.8.
        Assert.True(MathF.Abs(MathX.DeltaAngle(hero.EulerAngles.Y, heading)) < 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_return_through_a_door_restores_every_guns_counts_and_a_start_through_no_door_keeps_the_starting_ones(bool throughDoor)
    {
        // A null exit stands for a start through no door, even though the main menu flag is false
        // in both rows.
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: throughDoor ? "Casino" : null);
        // What a door saves on the way in, written here until the doors write it.
        if (throughDoor) PrefsStore.SetFloat("PlayerHealth", 50f);
        // The counts are saved in both rows, so the row without a door proves that saved counts
        // are ignored, not merely absent: the rifle keeps 30 and 120 instead of taking 7 and 11.
        PrefsStore.SetInt("SMGCurrentBullets", 7);
        PrefsStore.SetInt("SMGTotalBullets", 11);
        f.Settle();
        var arms = f.Manager.gamePlayWeaponSelection!;
        var smg = arms.weapons[1].Get<Skyline.Game.Hero.AssaultRifle>()!;
        var pistol = arms.weapons[0].Get<Skyline.Game.Hero.AssaultRifle>()!;
        Assert.Equal(throughDoor ? 7 : 30, smg.currentbullets);
        Assert.Equal(throughDoor ? 11 : 120, smg.totalbullets);
        // A gun with no saved keys reads them as empty on a return.
        Assert.Equal(throughDoor ? 0 : 12, pistol.currentbullets);
    }

    [Fact]
    public void A_start_that_came_through_no_door_keeps_the_scenes_health()
    {
        // Not coming from the main menu is not enough to count as a return; without an exit name
        // the hero keeps 100 health and a full bar.
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: null);
        f.Settle();
        Assert.Equal(100f, f.Hero.PlayerHealth);
        Assert.Equal(1f, f.Manager.healthImg!.fillAmount);
    }

    [Fact]
    public void Restart_after_a_door_starts_fresh_without_the_saved_health()
    {
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: "Casino");
        // The health a door saves on the way in, written here until the doors write it.
        PrefsStore.SetFloat("PlayerHealth", 37.5f);
        f.Settle();
        f.Press("PauseBtn");
        f.Press("PausePanel/Restart");
        // The flag is already set by the press, before the test steps the frames in which the
        // scene loads again. The new scene therefore starts as if from the menu.
        Assert.True(GamePlayManager.isEnteredFromMainMenu);
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Restart_GP"));
        // The old manager is kept aside because the fixture's Manager refers to the new one after
        // the reload.
        var before = f.Manager;
        f.Host.StepSeconds(0.5f);
        // The reloaded scene has to settle again before its hero and manager are read.
        f.Settle();

        var manager = GamePlayManager.instance!;
        Assert.True(before.IsDestroyed);
        Assert.Same(f.Manager, manager);
        // Full health shows that the 37.5 saved at the door was not used, and the start position
        // below shows that the casino exit was not used either.
        Assert.Equal(100f, Skyline.Game.Hero.CustomPlayerController.instance!.PlayerHealth);
        Assert.Equal(PlayFixture.Start.X, manager.MainChar!.Position.X, 2);
        // The pause had stopped time, so the restart has to set it running again or the new scene
        // would begin frozen.
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Pause_freezes_time_and_requests_an_interstitial_at_once_and_resume_thaws()
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        f.Press("PauseBtn");
        Assert.Equal(0f, Time.Scale);
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        // The test steps no frames of its own between the press and this check, so the request has
        // to come from the press itself, not from a later update.
        Assert.Equal(AdFormat.Interstitial, AdsSdk.Showing?.Format);

        // The ad has to go first, since it covers the pause panel and a press on Resume would not
        // get through.
        f.CloseAd();
        f.Press("PausePanel/Resume");
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.Manager.PausePanel.ActiveSelf);
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Pause_GP"));
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Resume_GP"));
    }

    [Fact]
    public void Home_loads_the_main_menu_and_keeps_the_entry_flag()
    {
        // The main menu must be registered before Home is pressed, so that there is a scene of
        // that name to load.
        Skyline.Game.Content.GameScenes.RegisterAll();
        var f = new PlayFixture(fromMainMenu: false);
        f.Settle();
        f.Press("PauseBtn");
        var before = f.Manager;
        f.Press("PausePanel/Home");
        f.Host.StepSeconds(0.5f);
        Assert.True(before.IsDestroyed);
        Assert.Equal("MainMenu", f.Host.Engine.Scenes.ActiveName);
        // Going home leaves the flag false, unlike Restart, which sets it to true at once.
        Assert.False(GamePlayManager.isEnteredFromMainMenu);
    }

    [Fact]
    public void Home_without_a_main_menu_starts_the_city_fresh_not_as_a_return_through_the_last_door()
    {
        // The hero came out of the casino hurt; the saved health is the door's (set here as the door would).
        var f = new PlayFixture(fromMainMenu: false, exitedFrom: "Casino");
        PrefsStore.SetFloat("PlayerHealth", 37.5f);
        f.Settle();
        // Confirms that the return through the door took effect first; otherwise the full health
        // checked at the end would prove nothing.
        Assert.Equal(37.5f, f.Hero.PlayerHealth);
        f.Press("PauseBtn");
        var before = f.Manager;
        f.Press("PausePanel/Home");
        f.Host.StepSeconds(0.5f);
        // A build with a main menu goes there instead, and the menu's start makes the fresh start.
        if (f.Host.Engine.Scenes.ActiveName == SceneNames.MainMenu) return;
        f.Settle();

        Assert.True(before.IsDestroyed);
        Assert.Equal("GamePlay", f.Host.Engine.Scenes.ActiveName);
        // With no menu to go to, Home has to set the flag itself. If it stayed false, the reloaded
        // city would put the hero at the casino exit with 37.5 health.
        Assert.True(GamePlayManager.isEnteredFromMainMenu);
        var hero = Skyline.Game.Hero.CustomPlayerController.instance!;
        Assert.Equal(100f, hero.PlayerHealth);
        Assert.Equal(PlayFixture.Start.X, hero.Owner.Position.X, 2);
        Assert.Equal(PlayFixture.Start.Z, hero.Owner.Position.Z, 2);
    }

    [Fact]
    public void Game_failed_shows_its_panels_in_real_time_although_the_game_is_slowed()
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        // At a fifth of normal speed, a two-second delay counted in game time would last ten real
        // seconds, so the steps below tell the two clocks apart.
        Time.Scale = 0.2f;
        f.Manager.GameFailed("You Died", 2f);
        Assert.True(f.Manager.uiBlocker!.ActiveSelf);
        Assert.Equal("You Died", f.Manager.failReson!.text);

        f.Host.StepSeconds(1.9f);
        // The first panel is hidden at 1.9 seconds and up at 2.1, which brackets the two seconds
        // passed to GameFailed.
        Assert.False(f.Manager.PreFailPanel!.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(f.Manager.PreFailPanel.ActiveSelf);
        Assert.Equal(0.2f, Time.Scale);
        // The first panel neither changes the slowed time scale nor shows an ad; both wait for the
        // second panel.
        Assert.Equal(0, AdsSdk.Presentations);

        f.Host.StepSeconds(3.7f);
        // This is 5.8 seconds after the failure and the next check is at 6.1, so the final panel
        // follows the first by about four seconds.
        Assert.False(f.Manager.FailedPanel!.ActiveSelf);
        f.Host.StepSeconds(0.3f);
        Assert.True(f.Manager.FailedPanel.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(AdFormat.Interstitial, AdsSdk.Showing?.Format);
    }

    [Fact]
    public void The_first_failure_reason_is_kept_and_only_its_event_is_logged()
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        f.Manager.GameFailed("Busted", 2f);
        // The second call has another reason and a shorter delay, so it would overtake the first
        // if it were accepted.
        f.Manager.GameFailed("You Died", 1.5f);
        // Seven seconds outlast the whole sequence of about six, so a second sequence would have
        // shown its own ad by now and raised the count of presentations to two.
        f.Host.StepSeconds(7f);

        Assert.Equal("Busted", f.Manager.failReson!.text);
        Assert.Equal(1, AnalyticsSdk.Count("Game_Failed_User_Got_Busted"));
        Assert.Equal(0, AnalyticsSdk.Count("Game_Failed_User_Died"));
        Assert.Equal(1, AdsSdk.Presentations);
    }

    [Fact]
    public void Civilian_gunshots_are_heard_at_most_once_per_fifth_of_a_second()
    {
        var f = new PlayFixture();
        f.Settle();
        var shot = SoundManager.instance!.civilianFireSound;
        var source = f.Manager.civilianFireAttackAS!;
        Assert.Equal("CivilianAttackAS", source.Owner.Name);
        // Five calls with no time between them leave one sound, played at the volume passed in.
        for (int i = 0; i < 5; i++) f.Manager.PlayCivilianPistolSound(shot, 0.8f);
        Assert.Single(source.OneShots);
        Assert.Equal(0.8f, source.OneShots[0].VolumeScale);

        f.Host.StepSeconds(0.1f);
        f.Manager.PlayCivilianPistolSound(shot, 0.8f);
        // Only 0.1 seconds have passed since the sound that was heard, so this call is dropped.
        // After 0.15 more the gap is 0.25, beyond the limit of 0.2, and the next call is heard.
        Assert.Single(source.OneShots);
        f.Host.StepSeconds(0.15f);
        f.Manager.PlayCivilianPistolSound(shot, 0.8f);
        Assert.Equal(2, source.OneShots.Count);
    }

    [Fact]
    public void The_kick_button_ignores_touches_for_about_a_hundred_frames()
    {
        var f = new PlayFixture();
        f.Settle();
        var kick = f.Manager.kickBtn!;
        // The cooldown fill is taken as the button's first child, so the order of the children
        // matters here.
        var fill = kick.Owner.GetChild(0);
        f.Press("KickBtn");
        Assert.False(kick.interactable);
        Assert.True(fill.ActiveSelf);

        f.Host.Step(50);
        Assert.False(kick.interactable);
        // Halfway through the hundred frames the fill stands at about a half.
        Assert.Equal(0.5f, fill.Get<UIImage>()!.fillAmount, 1);
        // Press returns false when the button cannot take the touch, which proves that the lock
        // works on real input and not only on the flag.
        Assert.False(f.Rig.hud.Press("KickBtn"));
        f.Host.Step(45);
        // The button is still locked after 95 frames and free after 105, so the test allows a few
        // frames either side of a hundred.
        Assert.False(kick.interactable);
        f.Host.Step(10);
        Assert.True(kick.interactable);
        Assert.False(fill.ActiveSelf);
    }

    /// <summary>
    /// Each value becomes a set of flags on the manager and hero. OnFoot is the one case with no
    /// driving, no wall and the rope ray enabled.
    /// </summary>
    public enum Situation { OnFoot, Driving, OnWall, Flying }

    [Theory]
    [InlineData(Situation.OnFoot, true)]
    [InlineData(Situation.Driving, false)]
    [InlineData(Situation.OnWall, false)]
    [InlineData(Situation.Flying, false)]
    public void The_map_offers_destinations_only_to_a_hero_on_the_ground(Situation situation, bool shown)
    {
        var f = new PlayFixture();
        f.Settle();
        f.Manager.isDriving = situation == Situation.Driving;
        f.Hero.isOnWall = situation == Situation.OnWall;
        // This flag works the other way round from the two above: flying is the case in which it
        // is false.
        f.Hero.castRayForRope = situation != Situation.Flying;
        f.Press("MapBtn");
        // The map opens in every situation; only the destination buttons depend on where the hero
        // is.
        Assert.True(f.Manager.largeMap!.ActiveSelf);
        foreach (var button in f.Manager.mapMissionButtons) Assert.Equal(shown, button.ActiveSelf);
    }

    /// <summary>
    /// The last two values are the events logged when the destination is opened and when the
    /// journey is accepted. Null means that neither shop's journey event may be logged.
    /// </summary>
    [Theory]
    [InlineData("CasinoBtn", "ENTER CASINO", "Would You Like To Go To Casino...?", "Casino", "User_Clicked_GP_Map_CasinoBtn", "User_Clicked_Enter_CasinoBtn_Map")]
    [InlineData("BarberBtn", "ENTER BARBER SHOP", "Would You Like To Go To Barber Shop...?", "Barber", "User_Clicked_GP_Map_BarberShopBtn", "User_Clicked_Enter_BarberShopBtn_Map")]
    [InlineData("BankBtn", "ENTER BANK", "Would You Like To Go To Bank...?", "Bank", "User_Clicked_GP_Map_Bank", null)]
    [InlineData("SaveGirlBtn", "SAVE HER", "Oh Somebody Is In Trouble! Want To Go To Save Her...?", "SaveGirl", "User_Clicked_GP_Map_Save_Girl_Mission", null)]
    public void A_map_destination_sends_the_hero_to_its_place_and_logs_it(string button, string title, string text, string place, string opened, string? entered)
    {
        // The default arm stands for the girl's place, so a new row with another place name needs
        // its own arm or it will be checked against her position.
        var destination = place switch
        {
            "Casino" => PlayFixture.CasinoEnter,
            "Barber" => PlayFixture.BarberEnter,
            "Bank" => PlayFixture.BankEnter,
            _ => PlayFixture.SaveGirl,
        };
        var f = new PlayFixture();
        f.Settle();
        f.Press("MapBtn");
        f.Press("LargeMap/" + button);
        // The details are filled in by the destination button, before the journey is accepted.
        Assert.Equal(title, f.Manager.mapDetailTitle!.text);
        Assert.Equal(text, f.Manager.mapDetailDescription!.text);
        f.Press("MapDetailPanel/Yes");

        // Accepting closes both panels and restarts time, which the open map had stopped.
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.Manager.largeMap!.ActiveSelf);
        Assert.False(f.Manager.mapDetailPanel!.ActiveSelf);
        var hero = f.Manager.activePlayer!;
        Assert.Equal(destination.Position.X, hero.Position.X, 2);
        Assert.Equal(destination.Position.Z, hero.Position.Z, 2);
        Assert.Equal(destination.Heading, hero.EulerAngles.Y, 1);
        Assert.Equal(1, AnalyticsSdk.Count(opened));
        // Only the two shops' doors log the journey itself.
        foreach (var journey in new[] { "User_Clicked_Enter_CasinoBtn_Map", "User_Clicked_Enter_BarberShopBtn_Map" })
            Assert.Equal(journey == entered ? 1 : 0, AnalyticsSdk.Count(journey));
    }

    [Fact]
    public void The_journey_happens_behind_a_black_screen_that_clears_with_the_camera_behind_the_hero()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Press("MapBtn");
        f.Press("LargeMap/CasinoBtn");
        f.Press("MapDetailPanel/Yes");
        var fade = f.Rig.hud.fade!;
        Assert.True(fade.Owner.ActiveSelf);
        Assert.Equal(1f, fade.color.A);
        // The hold keeps the screen fully black; the clearing starts only after it and takes
        // FadeOut, with 0.1 seconds of margin below.
        f.Host.StepSeconds(GameHud.FadeHold);
        // Still black while the camera settles; by then it sits behind the hero at the door, not on the way there.
        Assert.Equal(1f, fade.color.A);
        var cam = f.Rig.camera;
        Assert.InRange(Vector3.Distance(cam.Owner.Position, f.Hero.playerFollowPoint!.Position), 3.5f, 5f);
        f.Host.StepSeconds(GameHud.FadeOut + 0.1f);
        Assert.False(fade.Owner.ActiveSelf);
    }

    [Fact]
    public void The_phone_call_rings_four_seconds_later_then_briefs_and_takes_the_hero_into_the_bank_for_the_robbery()
    {
        var f = new PlayFixture();
        // The bank has to be registered by hand so that accepting the robbery has a scene to load.
        SceneRegistry.Register(SceneNames.Bank, Skyline.Game.Content.Interiors.BankScene.Build);
        f.Settle();
        // An unusual health value makes the save visible: the same 64 must be in the preferences
        // once the bank has loaded.
        f.Hero.PlayerHealth = 64f;
        f.Press("MapBtn");
        f.Press("LargeMap/RoberyPhoneBtn");
        Assert.Equal("A PhoneCall", f.Manager.mapDetailTitle!.text);
        f.Press("MapDetailPanel/Yes");
        // The panel is reached through its text, so the text has to stay a direct child of the
        // panel.
        var dialogue = f.Manager.phoneCallDialogueText!.Owner.Parent!;

        f.Host.StepSeconds(3.9f);
        // Hidden at 3.9 seconds and visible at 4.1, the call is bracketed around four seconds
        // after it was accepted.
        Assert.False(dialogue.ActiveSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(dialogue.ActiveSelf);
        Assert.Equal("Your Phone is Ringing...Would\n you like to attend ?", f.Manager.phoneCallDialogueText.text);

        f.Press("PhoneCallDialogue/Yes");
        Assert.Equal("Hello Super Hero! There's a robbery at bank! Go Save People", f.Manager.phoneCallDialogueText.text);
        // The first Yes only changes the text to the briefing. The robbery flag is set by the
        // second Yes on the same button, so the button's effect depends on the stage of the call.
        Assert.False(GamePlayManager.shouldPlayRoberyScene);
        f.Press("PhoneCallDialogue/Yes");
        Assert.True(GamePlayManager.shouldPlayRoberyScene);
        f.Host.Step(2);
        Assert.Equal(SceneNames.Bank, f.Host.Engine.Scenes.ActiveName);
        Assert.False(GamePlayManager.isEnteredFromMainMenu);
        Assert.Equal(64f, PrefsStore.GetFloat(PrefsKeys.PlayerHealth));
    }

    [Fact]
    public void A_low_memory_device_gets_the_short_camera_range()
    {
        // The device's memory is passed to the fixture up front, and it affects sound as well as
        // sight: the listener's volume is expected at half.
        var f = new PlayFixture(memoryMb: 2048);
        f.Settle();
        Assert.Equal(200f, f.Manager.cam!.cam!.Far);
        Assert.Equal(0.5f, AudioListener.volume);
    }
}

public sealed class AdvertisingStandInTests
{
    [Fact]
    public void A_requested_interstitial_covers_the_paused_screen_at_once_and_closes_only_after_its_wait()
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        f.Press("PauseBtn");
        var card = f.Ads.card!;
        // One frame passes before the ad's card and flag are read.
        f.Host.Step(1);
        Assert.True(card.ActiveSelf);
        Assert.True(AdsManager.instance!.isAdAlreadyShowing);
        // Press returns false because the card lies over the button, so the game cannot be resumed
        // underneath the ad.
        Assert.False(f.Rig.hud.Press("PausePanel/Resume"), "the ad must cover the pause panel");

        f.Host.StepSeconds(1.5f);
        f.Input.SetKey(Key.Escape, true);
        // Escape comes just after 1.5 seconds and is ignored. The key is released again so that
        // the later press counts as a new one.
        f.Host.Step(1);
        f.Input.SetKey(Key.Escape, false);
        Assert.True(card.ActiveSelf);

        // With this step the ad has been up for a little over 2.1 seconds, so the wait ends
        // somewhere between the two presses.
        f.Host.StepSeconds(0.6f);
        f.Input.SetKey(Key.Escape, true);
        f.Host.Step(1);
        f.Input.SetKey(Key.Escape, false);
        f.Host.Step(1);
        Assert.False(card.ActiveSelf);
        Assert.Null(AdsSdk.Showing);
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        // The manager's flag has to fall together with the SDK's showing ad, or the game would
        // still believe that an ad is up.
        Assert.False(AdsManager.instance.isAdAlreadyShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_is_opaque_and_escape_or_its_close_button_takes_it_away_leaving_the_pause_up(bool byEscape)
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        f.Press("PauseBtn");
        var ad = f.Ads.card!;
        // The step takes the ad past its wait, so that either way of closing is accepted.
        f.Host.StepSeconds(2.1f);
        Assert.True(ad.ActiveSelf);
        // Both the full-screen backing and the card on it must have full alpha, or the paused game
        // would show through.
        Assert.Equal(1f, ad.Get<Skyline.Platform.UI.UIImage>()!.color.A, 3);
        Assert.Equal(1f, ad.Find("Card")!.Get<Skyline.Platform.UI.UIImage>()!.color.A, 3);
        if (byEscape)
        {
            f.Hold(Key.Escape, true);
            f.Host.Step(1);
            f.Hold(Key.Escape, false);
            f.Host.Step(1);
        }
        else Assert.True(f.Ads.closeButton!.Click());
        Assert.False(ad.ActiveSelf);
        // The key closed only the ad: the pause panel is still up and the game still paused.
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void An_ad_shown_during_play_holds_the_game_until_it_is_closed()
    {
        var f = new PlayFixture();
        f.LoadAds();
        f.Settle();
        // The ad is requested directly, without the pause menu, so time can only be stopped by the
        // ad.
        AdsManager.instance!.showInterstitial();
        f.Host.Step(1);
        Assert.Equal(0f, Time.Scale);
        f.CloseAd();
        // Here closing brings time back to 1, while over a pause it leaves 0, so closing cannot
        // simply set the scale to 1.
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.Manager.PausePanel!.ActiveSelf);
    }
}
