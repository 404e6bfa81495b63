/*
 * Plays the built casino scene in a headless host and checks its marker prompts, dance, bar visit,
 * exit and fading music. Most tests create a Casino, which builds the scene and picks out the
 * three markers, then walk the hero onto one and click the prompt, or call the marker's method
 * directly. Nothing advances by itself: timers, dialogue and animation events run only while the
 * test steps the host, so each wait is an explicit number of steps or seconds. The music test
 * needs no casino and sets up a listener and a speaker in a host of its own.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Interiors;
using Skyline.Game.People;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Tests.Interiors;

public sealed class CasinoTests
{
    private sealed class Casino : IDisposable
    {
        public readonly DoorsFixture f = new(CasinoScene.Name, CasinoScene.Build);
        public readonly CasinoVfxHit dance, bar, exit;

        /// <summary>
        /// The field initialiser for f runs before this body, so the scene already exists when
        /// Engine.Current is searched. Single throws if a role has no marker or two, so a wrongly
        /// built scene fails here and not in a later assertion.
        /// </summary>
        public Casino()
        {
            var markers = new List<CasinoVfxHit>();
            Engine.Current!.Scenes.Active.FindAll(markers, includeInactive: true);
            dance = markers.Single(m => m.isDanceEnterVfx);
            bar = markers.Single(m => m.isBarEnterVfx);
            exit = markers.Single(m => m.isExit);
            f.Settle();
        }

        public T Named<T>(string name) where T : class => Engine.Current!.Scenes.Active.Find(name)!.Get<T>()!;
        public Animator BartenderAnimator => bar.bartenderCutSceneChar!.GetInChildren<Animator>()!;
        public string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).Name;

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Walking here closes an open prompt. Between two bar visits it also takes the hero off the
    /// marker, so that the next walk enters it afresh.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 4);

    [Theory]
    [InlineData("dance", "Would You Like To Dance...?", "Enter")]
    [InlineData("bar", "Would You Like To Drink...?", "Start")]
    [InlineData("exit", "Would You Like To Exit...?", "Exit")]
    public void Each_marker_prompts_for_its_action_and_walking_off_hides_it(string role, string question, string caption)
    {
        using var c = new Casino();
        // Any role other than dance or bar falls through to the exit marker.
        var marker = role switch { "dance" => c.dance, "bar" => c.bar, _ => c.exit };
        c.f.WalkHeroTo(marker.Owner.Position);
        var prompt = c.f.Prompt;
        Assert.True(prompt.panel!.ActiveSelf);
        Assert.Equal(question, prompt.question!.text);
        Assert.Equal(caption, prompt.caption!.text);
        c.f.WalkHeroTo(Away);
        Assert.False(prompt.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, false, "Would You Like To Dance...?")]
    [InlineData(false, true, true, "Would You Like To Exit...?")]
    [InlineData(true, false, true, "Would You Like To Dance...?")]
    public void Dance_wins_over_exit_and_exit_over_the_bar(bool dance, bool exit, bool bar, string question)
    {
        // The roles are written onto the bar marker alone, so one marker holds two at once and the
        // order of choice decides. In the first row dance and exit are both set and the dance
        // question must appear; in the second, exit beats bar.
        using var c = new Casino();
        (c.bar.isDanceEnterVfx, c.bar.isExit, c.bar.isBarEnterVfx) = (dance, exit, bar);
        c.f.WalkHeroTo(c.bar.Owner.Position);
        Assert.Equal(question, c.f.Prompt.question!.text);
    }

    [Fact]
    public void The_bar_offers_nothing_while_its_bartender_is_knocked_out_of_his_place()
    {
        using var c = new Casino();
        // A false pushAiToIdleState is what marks the bartender as out of his place; nothing else
        // about the bar is changed.
        c.bar.bartenderCutSceneChar!.Get<CivillianWalk>()!.pushAiToIdleState = false;
        c.f.WalkHeroTo(c.bar.Owner.Position);
        Assert.False(c.f.Prompt.panel!.ActiveSelf);
        // The direct call goes round the prompt, so the entry method has to refuse by itself and
        // leave the bar camera off.
        c.bar.EnterInBar();
        Assert.False(c.bar.barTenderCam!.ActiveSelf);
    }

    [Fact]
    public void A_dance_lasts_10_s_of_real_time_even_with_the_game_slowed()
    {
        using var c = new Casino();
        c.f.WalkHeroTo(c.dance.Owner.Position);
        Assert.True(c.f.Prompt.button!.Click());
        var set = c.dance.danceCutSceneStuff!;
        Assert.True(set.ActiveSelf);
        Assert.False(c.f.Hero.Owner.ActiveSelf);
        Assert.False(c.dance.Owner.GetChild(0).ActiveSelf);
        // The clip is picked from a list, so the test reads it from the first dancer, checks that
        // it is a listed one, and then demands the same clip of all the dancers.
        string danced = c.State(c.dance.danceCutSceneChars[0].GetInChildren<Animator>()!);
        Assert.Contains(c.dance.danceAnimations, clip => clip.Name == danced);
        Assert.All(c.dance.danceCutSceneChars, d => Assert.Equal(danced, c.State(d.GetInChildren<Animator>()!)));
        Assert.Equal(1, AnalyticsSdk.Count("User_Clicked_Enter_Dance_Casino"));

        // At a scale of 0.2 the 10.1 s stepped below amount to only about 2 s of game time. A
        // countdown on scaled time would therefore still have the set showing at the end.
        Time.Scale = 0.2f;
        c.f.Host.StepSeconds(9.8f);
        Assert.True(set.ActiveSelf);
        c.f.Host.StepSeconds(0.3f);
        Assert.False(set.ActiveSelf);
        Assert.True(c.f.Hero.Owner.ActiveSelf);
        Assert.True(c.dance.Owner.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_drink_at_the_bar_runs_its_dialogue_camera_and_hand_over_and_a_second_visit_has_its_dialogue_too()
    {
        using var c = new Casino();
        var b = c.bar;
        var bottle2 = b.animAiEventsCasino!.barTenderBottle2!;
        // Taken before the first visit and compared after both, so an offset left behind by one
        // visit is caught. The pose is local because the bottle must end under its old parent.
        var (bottle2Pos, bottle2Rot) = (bottle2.LocalPosition, bottle2.LocalRotation);
        // The second round finds whatever the first one left: the click counter, the bottle's
        // parent and the dialogue. One visit alone could not show that these are reset.
        for (int visit = 0; visit < 2; visit++)
        {
            c.f.WalkHeroTo(b.Owner.Position);
            Assert.True(c.f.Prompt.button!.Click());
            c.f.Host.Step(1);
            Assert.True(b.barTenderCanvas!.ActiveInHierarchy);
            Assert.Equal("<b>  You</b>", b.BarTextTitle!.text);
            Assert.Equal("\nI want to drink", b.BarText!.text);
            Assert.Equal(b.pos1!.Position, b.barTenderCam!.Position);
            Assert.False(c.f.Hero.Owner.ActiveSelf);

            Assert.True(b.continueBarBtn!.Click());
            Assert.Equal(b.pos2!.Position, b.barTenderCam.Position);
            Assert.Equal("<b>  Bartender</b>", b.BarTextTitle.text);
            // Title and camera are checked right after the click, but the bartender's line only
            // after 2 s, so it need not be complete at once.
            c.f.Host.StepSeconds(2f);
            Assert.Equal("\nSure, wait a minute", b.BarText.text);

            Assert.True(b.continueBarBtn.Click());
            Assert.False(b.barTenderCanvas.ActiveSelf);
            Assert.Equal(b.pos3!.Position, b.barTenderCam.Position);
            // State reports the animator's current state, not the one it is moving to, so the
            // change to the bartending state gets a moment to finish.
            c.f.Host.StepSeconds(0.3f);
            Assert.Equal("Bartender", c.State(c.BartenderAnimator));

            // The pick-up event moves the camera; the scene closes 6 s after it.
            Assert.True(c.f.Host.StepUntil(() => b.barTenderCam.Position == b.pos4!.Position, 600));
            // The two waits bracket the closing: the camera is still on 0.2 s before BarExitDelay
            // has passed and off 0.2 s after.
            c.f.Host.StepSeconds(CasinoVfxHit.BarExitDelay - 0.2f);
            Assert.True(b.barTenderCam.ActiveSelf);
            c.f.Host.StepSeconds(0.4f);
            Assert.False(b.barTenderCam.ActiveSelf);
            Assert.True(c.f.Hero.Owner.ActiveSelf);
            // The continue button's clicks decide the dialogue step, so the counter must be back
            // at zero or the next visit would open partway through.
            Assert.Equal(0, b.countOnContinueBtn);
            Assert.Same(b.animAiEventsCasino.barTenderStuffParent, bottle2.Parent);
            Assert.Equal(bottle2Pos, bottle2.LocalPosition);
            Assert.Equal(bottle2Rot, bottle2.LocalRotation);
            c.f.WalkHeroTo(Away);
        }
        Assert.Equal(2, AnalyticsSdk.Count("User_Clicked_Enter_Bar_Casino"));
    }

    [Fact]
    public void Leaving_the_bar_mid_preparation_puts_bottles_and_glass_back_and_the_next_visit_starts_at_the_order()
    {
        using var c = new Casino();
        var b = c.bar;
        var events = b.animAiEventsCasino!;
        var glass = events.barTenderGlass!;
        // The glass is remembered in world space, while the bottles below are remembered relative
        // to their parent.
        var (glassPos, glassRot) = (glass.Position, glass.Rotation);
        var bottles = new[] { events.barTenderBottle1!, events.barTenderBottle2! };
        var rest = bottles.Select(o => (o.LocalPosition, o.LocalRotation)).ToArray();
        c.f.WalkHeroTo(b.Owner.Position);
        Assert.True(c.f.Prompt.button!.Click());
        b.ContinueToDrinkBar();
        b.ContinueToDrinkBar();
        // The first two calls lead to the second and third camera positions. This third one comes
        // during the preparation and must leave the camera at pos3.
        b.ContinueToDrinkBar();
        Assert.Equal(b.pos3!.Position, b.barTenderCam!.Position);
        // Partway through the bartending clip, with bottles and glass in his hands.
        Assert.True(c.f.Host.StepUntil(() => glass.Parent == events.barTenderRightHand, 400));
        c.f.Host.Step(1);
        Assert.True(b.exitBarBtn!.Click());
        for (int i = 0; i < bottles.Length; i++)
        {
            Assert.Same(events.barTenderStuffParent, bottles[i].Parent);
            Assert.Equal(rest[i], (bottles[i].LocalPosition, bottles[i].LocalRotation));
        }
        Assert.Same(events.barTenderStuffParent, glass.Parent);
        // The glass has been moved between parents, so its world pose is compared with a
        // tolerance. A dot product above 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(Vector3.Distance(glassPos, glass.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(glassRot, glass.Rotation) > 0.9999f);
        c.f.Host.StepSeconds(0.3f);
        Assert.Equal("Idle", c.State(c.BartenderAnimator));
        // Entering must show the first camera position again, and a single continue must give the
        // second. If the three earlier calls were still counted, that continue would land
        // elsewhere.
        b.EnterInBar();
        Assert.Equal(b.pos1!.Position, b.barTenderCam.Position);
        b.ContinueToDrinkBar();
        Assert.Equal(b.pos2!.Position, b.barTenderCam.Position);
    }

    [Fact]
    public void Leaving_the_casino_stores_health_and_loads_the_city_after_2_s()
    {
        using var c = new Casino();
        c.f.Hero.PlayerHealth = 47f;
        c.exit.ExitFromCasino();
        // No step lies between the exit call and these two checks, so health and exitedFrom must
        // be written in the call itself, well before the scene changes.
        Assert.Equal(47f, PrefsStore.GetFloat("PlayerHealth"));
        Assert.Equal("Casino", Game.Flow.GamePlayManager.exitedFrom);
        // The load is bracketed: still the casino after 1.8 s, the city after 2.2 s.
        c.f.Host.StepSeconds(1.8f);
        Assert.Equal("Casino", c.f.ActiveScene);
        c.f.Host.StepSeconds(0.4f);
        Assert.Equal("GamePlay", c.f.ActiveScene);
    }

    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(5f, true, 0.75f)]
    [InlineData(20f, true, 0f)]
    [InlineData(35f, true, 0f)]
    [InlineData(0f, false, 0f)]
    public void The_music_falls_linearly_from_the_source_to_silence_at_its_range(float distance, bool targetActive, float volume)
    {
        using var host = new HeadlessHost(3);
        var target = SceneObject.Create("Listener");
        target.Position = new Vector3(distance, 0, 0);
        target.SetActive(targetActive);
        var speaker = SceneObject.Create("Speaker");
        var source = speaker.Add<Skyline.Platform.Audio.AudioSource>();
        // The starting volume differs from the expected value in each row, so a pass means that
        // the fade has set it. With a range of 20, a distance of 5 gives 1 - 5/20 = 0.75, and 35
        // is held at 0 instead of going negative. An inactive target gives silence even at
        // distance 0.
        source.volume = 0.5f;
        var fade = speaker.Add<CasinoMusicFade>();
        fade.target = target;
        fade.maxDistance = 20f;
        host.Step(1);
        Assert.Equal(volume, source.volume, 3);
        // Refreshed about every half second, not every frame.
        target.Position = new Vector3(10f, 0, 0);
        target.SetActive(true);
        // After 0.3 s the old volume must still stand, which rules out a refresh on each frame. By
        // 0.6 s the new distance has been read: 1 - 10/20 = 0.5.
        host.StepSeconds(0.3f);
        Assert.Equal(volume, source.volume, 3);
        host.StepSeconds(0.3f);
        Assert.Equal(0.5f, source.volume, 3);
    }
}
