/*
 * Checks what the player sees by geometry and draw order instead of by comparing pictures. Each
 * test brings a fixture into a state (game over, a phone call, an interior, a banner), steps
 * frames so that the elements are laid out, then asks the helpers for the result. Screen puts
 * elements into one pixel space, Overlap compares two of them, and DrawnOver combines both with
 * the UI system's draw order to list what covers a panel. The star tests need no geometry and only
 * read whether the stars are enabled.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Game.Tests.Doors;
using Skyline.Game.Tests.FrontEnd;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

/// A panel the player has to read is drawn over everything below it, and nothing of the play screen shows through
/// or over it.
public sealed class PanelLayeringTests
{
    /// Window-pixel bounds of a laid-out element (min x, min y, max x, max y).
    private static Vector4 Screen(UIRect rect)
    {
        // Scaling makes elements of different canvases comparable: bounds of 10 to 110 at a factor
        // of 2 become 20 to 220. An element without a canvas counts as unscaled.
        float s = rect.Canvas?.ScaleFactor ?? 1f;
        return rect.CanvasBounds() * s;
    }

    /// <summary>
    /// X and Y hold the minimum, Z and W the maximum. The comparisons are strict, so rectangles
    /// that only share an edge, one ending at 100 and the other starting there, do not overlap.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && a.Z > b.X && a.Y < b.W && a.W > b.Y;

    private static bool Within(SceneObject o, SceneObject root)
    {
        // The walk starts at the object itself, so a root counts as being within itself.
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// What is seen over a panel: every element drawn after it that overlaps it and is not part of it. A full-screen
    /// advertisement covers everything by its nature (the interstitial follows GAME OVER) and is left out.
    private static List<string> DrawnOver(SceneObject panel)
    {
        // Stays null without an ads manager or a display, and then nothing is exempted below.
        var ad = AdsManager.instance.Exists() ? AdsManager.instance.Owner.GetInChildren<AdsDisplay>()?.card : null;
        var rect = panel.Get<UIRect>()!;
        var bounds = Screen(rect);
        var over = new List<string>();
        foreach (var r in UISystem.Current!.Drawn)
        {
            if (r.DrawIndex <= rect.DrawIndex || Within(r.Owner, panel) || !r.IsActiveAndEnabled || (ad is not null && Within(r.Owner, ad))) continue;
            // A rect with neither an active image nor non-empty text shows nothing, so a bare
            // layout container over the panel is no fault. Opacity is not looked at: a fully
            // transparent image still counts as seen.
            bool seen = r.image is { IsActiveAndEnabled: true } || r.Owner.Get<UIText>() is { IsActiveAndEnabled: true, text.Length: > 0 };
            if (seen && Overlap(Screen(r), bounds)) over.Add(r.Owner.Name);
        }
        return over;
    }

    [Theory]
    [InlineData("Busted")]
    [InlineData("You Died")]
    public void The_game_over_panel_is_read_alone_without_the_reason_showing_round_it(string reason)
    {
        var f = new PlayFixture();
        f.Settle();
        f.Manager.GameFailed(reason, 2f);
        Assert.True(f.Host.StepUntil(() => f.Manager.FailedPanel!.ActiveSelf, 60 * 8), "no GAME OVER");
        // The wait ends as soon as the panel is active; one more frame lets it be laid out and
        // drawn before its bounds and draw index are read.
        f.Host.Step(1);
        Assert.False(f.Manager.PreFailPanel!.ActiveInHierarchy, $"\"{reason}\" still shows round the GAME OVER panel");
        // The first child is measured, not the panel's root, so a later sibling inside the same
        // root that overlaps it would be reported too.
        Assert.Empty(DrawnOver(f.Manager.FailedPanel!.GetChild(0)));
    }

    [Fact]
    public void The_phone_call_is_over_the_play_screen_and_the_controls_under_it_are_out_of_reach()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Press("MapBtn");
        f.Press("LargeMap/RoberyPhoneBtn");
        f.Press("MapDetailPanel/Yes");
        var dialogue = f.Manager.phoneCallDialogueText!.Owner.Parent!;
        Assert.True(f.Host.StepUntil(() => dialogue.ActiveSelf, 60 * 5), "the phone never rang");
        // F is the kick's key; it goes down for one frame while the call is up, so the checks
        // below also hold after a kick was tried.
        f.Hold(Key.F, true);
        f.Host.Step(1);
        f.Hold(Key.F, false);
        f.Host.Step(2);

        Assert.Empty(DrawnOver(dialogue));
        var kick = f.Manager.kickBtn!.Rect;
        // Uses the dialogue's "Back" child as the visible area where there is one, otherwise the
        // dialogue itself.
        var panel = (dialogue.Find("Back") ?? dialogue).Get<UIRect>()!;
        // A precondition for the next check: if the two did not overlap, there would be no reason
        // to expect the button to be covered.
        Assert.True(Overlap(Screen(kick), Screen(panel)), "the layout changed: the kick button no longer lies under the dialogue's corner");
        Assert.True(kick.IsCoveredByBlocker, "the kick button under the phone call can still be pressed, and shows as if it could");
        // The dialogue's own button must still answer while the controls beneath it are blocked;
        // the changed text proves that the tap arrived.
        f.Press("PhoneCallDialogue/Yes");
        Assert.Equal("Hello Super Hero! There's a robbery at bank! Go Save People", f.Manager.phoneCallDialogueText.text);
    }

    [Fact]
    public void Inside_a_building_dark_wanted_stars_stay_off_the_room_and_a_lit_one_shows()
    {
        using var f = new DoorsFixture(CasinoScene.Name, CasinoScene.Build);
        f.Host.Step(12);
        var stars = f.Manager.policeStars;
        // Assert.All passes on an empty collection, so without this check a missing row of stars
        // would go unnoticed.
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.False(s.IsActiveAndEnabled, "dark stars over the casino's BAR sign"));
        f.Manager.AlertPolice(1);
        f.Host.Step(2);
        // After the alert the whole row is expected, not just one star.
        Assert.All(stars, s => Assert.True(s.IsActiveAndEnabled));
    }

    [Fact]
    public void In_the_city_the_dark_stars_stay_on_the_play_screen()
    {
        var f = new PlayFixture();
        f.Settle();
        Assert.All(f.Manager.policeStars, s => Assert.True(s.IsActiveAndEnabled));
    }

    /// <summary>
    /// Keeps values in memory like a working store while reporting whatever Problem it is given, so
    /// the notice can be raised without a real file.
    /// </summary>
    private sealed class TroubledStore : IPrefsBackend
    {
        private readonly MemoryPrefsBackend values = new();
        public string? Problem { get; set; }
        public bool TryGet(string key, out PrefValue value) => values.TryGet(key, out value);
        public void Set(string key, PrefValue value) => values.Set(key, value);
        public IReadOnlyCollection<string> Keys => values.Keys;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_save_notice_shows_below_the_top_banner(bool adaptive)
    {
        var f = new PlayFixture();
        // The prefs store is shared by the whole process, so the finally block puts the memory one
        // back even when an assertion fails.
        try
        {
            // Installed before Settle, so the problem is already there when the scene's start-up
            // runs.
            PrefsStore.Use(new TroubledStore { Problem = "The save file is read-only. You can play, but progress will not be kept this time." });
            f.Settle();
            // Both kinds of banner are looked up in the same Top slot below, so one check serves
            // either.
            if (adaptive) AdsManager.instance!.showAdaptiveBannerTopCustomWidth();
            else AdsManager.instance!.showBannerTop();
            f.Host.Step(2);
            var banner = f.Ads.bannerStrips[(int)Skyline.Platform.Packs.Ads.AdPosition.Top]!;
            var strip = f.Rig.hud.saveProblemNotice!.strip!;
            // Both must be showing, or the overlap check below would prove nothing.
            Assert.True(banner.IsActiveAndEnabled && strip.ActiveInHierarchy);
            Assert.False(Overlap(Screen(banner.Rect), Screen(strip.Get<UIRect>()!)), "the banner hides the notice about the save");
        }
        finally { PrefsStore.UseMemory(); }
    }

    [Fact]
    public void The_settings_title_sits_clear_of_the_top_banner()
    {
        var f = new FrontEndFixture();
        // Builds the ads only when the front end came up without a manager, which avoids having
        // two.
        if (!AdsManager.instance.Exists()) Skyline.Game.Content.FrontEnd.AdsSetup.Build(active: true, opensMainMenu: false);
        f.Host.Step(2);
        AdsManager.instance!.showAdaptiveBannerTopCustomWidth();
        f.Script.Click("Settings");
        f.Host.Step(2);
        var banner = AdsManager.instance.Owner.GetInChildren<AdsDisplay>()!.bannerStrips[(int)Skyline.Platform.Packs.Ads.AdPosition.Top]!;
        Assert.True(banner.IsActiveAndEnabled, "no banner at the top");
        var title = f.Host.Engine.Scenes.Active.FindRoot("MainMenuCanvas")!.Find("SettingsPanel")!.Find("Panel")!.Find("Title")!;
        Assert.True(title.ActiveInHierarchy);
        Assert.False(Overlap(Screen(banner.Rect), Screen(title.Get<UIRect>()!)), "the banner covers the SETTINGS title");
    }
}
