/*
 * Walks a new player through the tutorial with simulated keys, mouse and pad. The nested Course
 * builds the host, loads the scene, directly or through splash and menu, and offers the moves and
 * checks that the tests share. Expect ties a step together: the one visible panel must open with
 * the given heading, the guide must point at the given goal, and the minimap must mark one. The
 * other tests check that the panel clears the weapon bar, how near the first ring counts, and how
 * key names in the texts follow the bindings and the device in use.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Tutorial;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

/// The tutorial played as a new player plays it: keys and the mouse only, in either order of the two people, with a
/// panel that names the next goal and a mark for it on the minimap at every step.
public sealed class TutorialGuideTests
{
    /// <summary>
    /// Owns the host and must be disposed. The people, panels and manager are looked up afresh on
    /// each use, while the course's content is kept from the load.
    /// </summary>
    private sealed class Course : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly InstructionsContent content;
        public readonly List<string> seen = [];
        /// <summary>
        /// Rises each time the city scene is built, so a test can tell that the tutorial led there
        /// exactly once.
        /// </summary>
        public int cityLoads;

        /// From the splash: the menu's Start (Enter) leads a first start to the course, as it does a new player.
        public Course(bool fromSplash = false)
        {
            // Statics and saved values are cleared before the host exists, so the scenes start as
            // for a player with no progress.
            PlayFixture.ResetStatics();
            PrefsStore.UseMemory();
            host = new HeadlessHost(5);
            if (fromSplash) GameScenes.RegisterAll();
            // These two come after RegisterAll so that they take the place of its entries. The
            // city becomes a builder that counts and makes one empty object, which keeps the real
            // one from being built.
            SceneRegistry.Register(InstructionsScene.Name, InstructionsScene.Build);
            SceneRegistry.Register(SceneNames.GamePlay, _ => { cityLoads++; SceneObject.Create("City"); });
            if (fromSplash)
            {
                host.Load(SceneNames.Splash);
                // Each wait is capped at 600 steps, ten seconds, so a stuck scene change fails
                // with a message instead of hanging.
                Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 60 * 10), "the splash never led to the menu");
                host.Step(10);
                host.Input.SetKey(Key.Enter, true);
                host.Step(1);
                host.Input.SetKey(Key.Enter, false);
                Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == InstructionsScene.Name, 60 * 10), $"Start left the player in {host.Engine.Scenes.ActiveName}");
                content = host.Engine.Scenes.Active.FindRoot("Instructions Course")!.Get<InstructionsContent>()!;
            }
            else content = host.Load(InstructionsScene.Name).FindRoot("Instructions Course")!.Get<InstructionsContent>()!;
            // Gives the freshly loaded course a few frames to set up before a test reads its
            // panels.
            host.Step(12);
        }

        public GamePlayManager Manager => GamePlayManager.instance!;
        public TutorialGuide Guide => Manager.Owner.Get<TutorialGuide>()!;
        public SceneObject Hero => Manager.MainChar!;
        public CivillianWalk Person(string name) => content.Owner.Scene!.FindRoot(name)!.Get<CivillianWalk>()!;

        /// The text of the one instruction panel on screen; fails when there is none or more than one.
        public string Panel()
        {
            // Searches the whole tree, since panels may hang at any depth. Asking for a "Panel"
            // child keeps out objects that only share the prefix, such as "Instructions Course".
            var shown = Manager.Owner.Scene!.Roots.SelectMany(All).Where(o => o.Name.StartsWith("Instructions", StringComparison.Ordinal) && o.Find("Panel") is not null)
                .Where(o => o.ActiveInHierarchy).ToArray();
            Assert.True(shown.Length == 1, $"{shown.Length} instruction panels on screen ({string.Join(", ", shown.Select(o => o.Name))}) with the hero at {Hero.Position}");
            return shown[0].Find("Panel")!.Find("Text")!.Get<UIText>()!.text;
        }

        /// The panel names a goal and the minimap marks where it is.
        public string Expect(string heading, SceneObject goal)
        {
            // Panel has already failed here if no panel or several were showing. Only the first
            // line, the heading, goes into the list.
            string text = Panel();
            seen.Add(text.Split('\n')[0]);
            Assert.True(text.StartsWith(heading, StringComparison.Ordinal), $"the panel read \"{text}\", not {heading}");
            Assert.Equal(goal, Guide.ShownTarget);
            // Goal marks can hang under other pictures too, so only the one whose parent is
            // "CityPicture" counts. It must also be visible, not merely present.
            var mark = Manager.Owner.Scene!.Roots.SelectMany(All).Where(o => o.Name == "GoalMark").FirstOrDefault(o => o.Parent!.Name == "CityPicture");
            Assert.True(mark is not null && mark.ActiveInHierarchy, "no goal on the minimap");
            return text;
        }

        // Steers like a player: W towards the point, with A or D while it lies off to a side of the view.
        public void WalkTo(Vector3 goal, float within, int frames = 900) => PlayerSteering.WalkTo(host, goal, within, frames);

        /// Through the planters' gap, then punches with the left mouse button until the person is down.
        public void PunchDown(string name, Vector3 spot)
        {
            var person = Person(name);
            // The way in lies 6 units from the spot towards the middle of the street: a person at
            // X = 10 is approached by way of X = 4. The spot's X must not be 0, because a zero
            // vector cannot be normalised.
            WalkTo(spot + Vector3.Normalize(new Vector3(-spot.X, 0, 0)) * 6f, 0.6f);
            for (int punches = 0; punches < 40 && person.CivilianHp > 0; punches++)
            {
                // Closes in again before each blow, because the person may have moved since the
                // last one.
                WalkTo(person.Owner.Position, 1.1f, 300);
                // Pressing and releasing for 0.4 s each makes separate punches; a button held down
                // throughout would be a single press. Forty rounds bound the fight if no blow
                // lands.
                host.Input.SetMouseButton(MouseButton.Left, true);
                host.StepSeconds(0.4f);
                host.Input.SetMouseButton(MouseButton.Left, false);
                host.StepSeconds(0.4f);
            }
            Assert.True(person.CivilianHp <= 0, $"{name} still stands with {person.CivilianHp} hp; hero at {Hero.Position}");
            host.Step(4);
        }

        /// <summary>
        /// Lists an object before everything below it, to any depth.
        /// </summary>
        private static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_player_goes_from_the_splash_through_the_whole_course_in_either_order_with_a_panel_and_a_mark_at_every_step(bool womanFirst)
    {
        using var c = new Course(fromSplash: true);
        var woman = c.Person("TutorialWoman").Owner;
        var man = c.Person("TutorialMan").Owner;
        c.Expect("WALK", c.content.markers[0]);
        c.WalkTo(c.content.markers[0].Position, 0.5f);
        c.Expect("FIGHT", woman);

        // The order decides the middle panel. With the woman down first the heading turns to
        // WEAPONS and names the man; with the man down first it stays at FIGHT and names the
        // woman. Both ways meet again at WELL DONE.
        if (womanFirst)
        {
            c.PunchDown("TutorialWoman", c.content.womanTargetPos!.Position);
            Assert.Contains("man in the blue circle", c.Expect("WEAPONS", man));
            c.PunchDown("TutorialMan", c.content.manTargetPos!.Position);
        }
        else
        {
            c.PunchDown("TutorialMan", c.content.manTargetPos!.Position);
            Assert.Contains("woman in the pink circle", c.Expect("FIGHT", woman));
            c.PunchDown("TutorialWoman", c.content.womanTargetPos!.Position);
        }
        c.Expect("WELL DONE", c.content.markers[1]);
        c.WalkTo(c.content.markers[1].Position, 0.5f);
        c.Expect("CAR", c.content.car!);

        // Up to the car's door and the car key, as the panel says.
        c.WalkTo(c.content.car!.Position + new Vector3(-2.4f, 0, 0.5f), 0.6f);
        // The button appears only once the game has noticed the hero beside the car, so the key is
        // not pressed before that.
        Assert.True(c.host.StepUntil(() => c.Manager.CarEnterBtn!.ActiveInHierarchy, 120), $"no car button beside the car; hero at {c.Hero.Position}");
        c.host.Input.SetKey(Key.G, true);
        c.host.Step(2);
        c.host.Input.SetKey(Key.G, false);
        // Getting in takes time, and W pressed before he is ready to drive would not move the car.
        Assert.True(c.host.StepUntil(() => c.Manager.playerIsReadyToDrive, 900), "never sat in the car");
        c.host.Step(2);
        c.Expect("DRIVE", c.content.markers[2]);

        // Straight down the street through the yellow line: the line counts the car.
        c.host.Input.SetKey(Key.W, true);
        // W stays down from here until the beacon, so the car crosses the line and drives on
        // without stopping.
        Assert.True(c.host.StepUntil(() => !c.content.markers[2].ActiveSelf, 900), $"the line across the street never counted the car at {c.Manager.activePlayer!.Position}");
        c.host.Step(2);
        Assert.Contains("green beacon", c.Expect("DRIVE", c.content.finalMarker!));
        Assert.True(c.host.StepUntil(() => PrefsStore.GetString(PrefsKeys.Instructions) == PrefsKeys.Pass, 900), $"never reached the beacon: car at {c.Manager.activePlayer!.Position}");
        c.host.Input.SetKey(Key.W, false);
        // The pass is saved before the city loads, so time must run on before the loads are
        // counted.
        c.host.StepSeconds(3f);
        Assert.Equal(1, c.cityLoads);
    }

    [Fact]
    public void The_weapon_bar_opened_at_the_weapons_step_is_not_hidden_under_the_panel()
    {
        using var c = new Course();
        c.WalkTo(c.content.markers[0].Position, 0.5f);
        c.PunchDown("TutorialWoman", c.content.womanTargetPos!.Position);
        c.Expect("WEAPONS", c.Person("TutorialMan").Owner);
        c.host.Input.SetKey(Key.Q, true);
        c.host.Step(1);
        c.host.Input.SetKey(Key.Q, false);
        c.host.Step(2);
        // The bar's root is not known beforehand, so each root is searched and the first match is
        // taken.
        var bar = c.Manager.Owner.Scene!.Roots.Select(r => r.FindDeep("WeaponPanel")).First(o => o is not null)!;
        Assert.True(bar.ActiveInHierarchy, "Q did not open the weapon bar");
        var weapons = bar.Get<UIRect>()!.CanvasBounds();
        var panel = c.Guide.ShownPanel!.Find("Panel")!.Get<UIRect>()!.CanvasBounds();
        // The bounds hold left and bottom in X and Y, right and top in Z and W. Two boxes overlap
        // only if they do so on both axes; edges that just touch do not count.
        bool overlap = panel.X < weapons.Z && weapons.X < panel.Z && panel.Y < weapons.W && weapons.Y < panel.W;
        Assert.False(overlap, $"the panel {panel} covers the weapon bar {weapons}");

        // A second press of Q closes the bar, and the panel must then return to its usual height.
        c.host.Input.SetKey(Key.Q, true);
        c.host.Step(1);
        c.host.Input.SetKey(Key.Q, false);
        c.host.Step(2);
        Assert.Equal(c.Guide.panelTop, c.Guide.ShownPanel!.Find("Panel")!.Get<UIRect>()!.anchoredPosition.Y);
    }

    [Fact]
    public void The_first_ring_counts_as_soon_as_the_hero_stands_at_its_edge()
    {
        using var c = new Course();
        var ring = c.content.markers[0].Position;
        // He first goes 3 units off and then stops within 0.9 of the centre, so the ring has to
        // count him without his reaching the middle.
        c.WalkTo(ring + new Vector3(0, 0, 3f), 0.4f);
        c.WalkTo(ring, 0.9f);
        Assert.False(c.content.markers[0].ActiveSelf, $"the ring at {ring} did not take the hero standing at {c.Hero.Position}");
    }

    [Fact]
    public void Texts_that_name_keys_read_the_rebound_key_and_the_pad_button_once_the_pad_is_used()
    {
        using var c = new Course();
        c.WalkTo(c.content.markers[0].Position, 0.5f);
        Assert.Contains("kick (F)", c.Panel());

        // Only the kick is rebound, so the punch must keep its old name. The steps let the panel
        // rewrite its text.
        KeyBindings.Rebind(ControlId.Kick, Key.K);
        c.host.Step(2);
        Assert.Contains("kick (K)", c.Panel());
        Assert.Contains("Punch (left mouse)", c.Panel());

        c.host.Input.PadConnected = true;
        // Connecting the pad is not enough; a press on it makes the texts switch, and the button
        // pressed need not be one the text names.
        c.host.Input.SetPadButton(PadButton.DpadLeft, true);
        c.host.Step(2);
        c.host.Input.SetPadButton(PadButton.DpadLeft, false);
        c.host.Step(2);
        Assert.Contains("kick (X)", c.Panel());
        Assert.Contains("Punch (RT)", c.Panel());

        // A key press brings the keyboard names back, and the kick must then read K, the rebound
        // key, and not F.
        c.host.Input.SetKey(Key.Space, true);
        c.host.Step(2);
        c.host.Input.SetKey(Key.Space, false);
        c.host.Step(2);
        Assert.Contains("kick (K)", c.Panel());
        // Bindings are static and would otherwise reach the tests that follow.
        KeyBindings.ResetAll();
    }
}
