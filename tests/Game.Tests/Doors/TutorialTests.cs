/*
 * Checks the rules of the tutorial course: which instruction group and marker each event shows,
 * what taking the car changes, and when the course is passed. The nested Course loads the scene
 * with cleared statics and saves, then gives shortcuts that teleport the hero or set a person's
 * health to zero, each followed by a few steps so that the course can react. Where movement itself
 * matters, at the walls and in the fist fight, PlayerSteering walks the hero instead. The rest
 * covers the layout on a first start and group numbers out of range.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Tutorial;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Doors;

public sealed class TutorialTests
{
    /// <summary>
    /// Loads the course directly and must be disposed, as it owns the host.
    /// </summary>
    private sealed class Course : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly InstructionsContent content;
        public int cityLoads;

        public Course(bool fromMainMenu = false)
        {
            PlayFixture.ResetStatics();
            PrefsStore.UseMemory();
            if (fromMainMenu)
            {
                // Both values mark a first start from the menu. They are set after the resets
                // above, which would wipe the saved one, and before the load, so that the scene
                // starts with them.
                GamePlayManager.isEnteredFromMainMenu = true;
                PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.Yes);
            }
            host = new HeadlessHost(5);
            SceneRegistry.Register(InstructionsScene.Name, InstructionsScene.Build);
            SceneRegistry.Register(SceneNames.GamePlay, _ => { cityLoads++; SceneObject.Create("City"); });
            var scene = host.Load(InstructionsScene.Name);
            content = scene.FindRoot("Instructions Course")!.Get<InstructionsContent>()!;
            host.Step(12);
        }

        public InstructionsScript Script => GamePlayManager.instance!.Owner.Get<InstructionsScript>()!;
        /// <summary>
        /// Reads the own flag of the group's first object and takes it for the whole group. Numbers
        /// run from 1 to 5.
        /// </summary>
        public bool Shown(int group) => Script.Group(group)[0].ActiveSelf;

        public void PutHero(Vector3 at)
        {
            // Skips the walk. The four steps after it give markers and triggers time to notice him
            // at the new place.
            GamePlayManager.instance!.MainChar!.Get<ThirdPersonMotor>()!.Teleport(at, Quaternion.Identity);
            host.Step(4);
        }

        public void Defeat(string name)
        {
            // Sets the health directly, so the course must act on the health itself and not on a
            // punch.
            var walker = content.Owner.Scene!.FindRoot(name)!.Get<CivillianWalk>()!;
            walker.CivilianHp = 0;
            host.Step(2);
        }

        public void Dispose() => host.Dispose();
    }

    // The plaza's back corners once opened onto nothing: the hero walked out between the buildings and fell
    // through the world. Walking at each corner he is stopped by the walls; dropped outside the yard he stands on grass.
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_course_holds_the_hero_at_the_plaza_corners_and_bears_him_beyond_the_walls(float side)
    {
        using var c = new Course();
        float hw = InstructionsScene.YardHalfWidth, back = InstructionsScene.PlazaBack;
        c.PutHero(new Vector3(side * (hw - 3f), 0.2f, back + 1.5f));
        var hero = GamePlayManager.instance!.MainChar!;
        // The goal lies 12 units beyond the yard's half width and cannot be reached, so he pushes
        // at the corner until the 360 frames run out. Any gap in the walls would let him through.
        PlayerSteering.WalkTo(c.host, new Vector3(side * (hw + 12f), 0, back - 0.5f), 0.5f, 60 * 6);
        Assert.True(hero.Position.Y > -0.1f && MathF.Abs(hero.Position.X) < hw + 0.5f,
            $"walking into the plaza's corner took the hero to {hero.Position}");

        // Starts 3 units up and 30 outside the wall. With no ground there, three seconds of
        // falling would take him far below the limit of -0.3.
        c.PutHero(new Vector3(side * (hw + 30f), 3f, back - 20f));
        c.host.StepSeconds(3f);
        Assert.True(hero.Position.Y > -0.3f, $"dropped outside the yard, the hero fell to {hero.Position}");
    }

    [Fact]
    public void The_course_leads_from_the_first_marker_through_both_targets_to_the_car()
    {
        using var c = new Course();
        Assert.True(c.Shown(1));
        var weapon = c.Script.weaponSelect!.Get<UIButton>()!;
        // Weapon choice stays locked until the woman is down, which keeps the first fight to
        // fists.
        Assert.False(weapon.interactable);

        c.PutHero(c.content.markers[0].Position);
        Assert.False(c.content.markers[0].ActiveSelf);
        Assert.False(c.Shown(1));
        Assert.True(c.Shown(2));

        c.Defeat("TutorialWoman");
        Assert.True(c.Shown(3));
        Assert.False(c.Shown(2));
        Assert.True(weapon.interactable);
        // The second marker waits for both people: one defeat leaves it hidden, the other brings
        // it out.
        Assert.False(c.content.markers[1].ActiveSelf);

        c.Defeat("TutorialMan");
        Assert.True(c.content.markers[1].ActiveSelf);
        c.PutHero(c.content.markers[1].Position);
        Assert.True(c.Shown(4));
        // The script's count and the visible group must agree on the step reached.
        Assert.Equal(4, c.Script.count);
    }

    [Fact]
    public void Taking_the_car_clears_the_hurdles_and_the_beacon_ends_the_tutorial_from_fifteen_metres()
    {
        using var c = new Course();
        var manager = GamePlayManager.instance!;
        // Beside the parked car's driver's door, as the course's pavement puts him.
        c.PutHero(c.content.car!.Position + new Vector3(-2.6f, 0.2f, 1f));
        // EnterInsideVehicle needs a car to ride in, and the manager picks one only after the hero
        // has stood near it for a moment.
        Assert.True(c.host.StepUntil(() => manager.targetVehicleToRideIn.Exists(), 120));
        c.host.Step(1);
        // Being beside the car shows group 4 even though no marker was walked and nobody was
        // defeated.
        Assert.True(c.Shown(4));
        manager.EnterInsideVehicle();
        Assert.True(manager.isDriving, $"not driving: points {manager.moveOnPoints.Exists()}");
        c.host.Step(2);
        Assert.False(c.content.hurdles!.ActiveSelf);
        Assert.False(c.Shown(4));
        Assert.True(c.content.markers[2].ActiveSelf);

        // The beacon measures to the active player; 15.1 m is not yet there, 15.0 m is.
        var point = c.content.Owner.Scene!.FindRoot("ActivePlayerPoint")!;
        var final = c.content.finalMarker!.Position;
        // A bare object takes the car's place as active player, so its distance can be set exactly
        // and no physics moves it.
        manager.activePlayer = SceneObject.Create("Stand-in car");
        manager.activePlayer.Position = final + new Vector3(0, 0, 15.1f);
        c.host.Step(2);
        Assert.NotEqual(PrefsKeys.Pass, PrefsStore.GetString(PrefsKeys.Instructions));
        // Exactly 15 counts, so the limit is inclusive.
        manager.activePlayer.Position = final + new Vector3(0, 0, 15f);
        c.host.Step(2);
        Assert.Equal(PrefsKeys.Pass, PrefsStore.GetString(PrefsKeys.Instructions));
        Assert.True(c.Script.loadingStuff!.ActiveSelf);
        // On passing, the active player is moved to "ActivePlayerPoint". The loading screen is
        // already up then, and the city follows within the 2.5 s.
        Assert.Equal(point.Position, manager.activePlayer.Position);
        c.host.StepSeconds(2.5f);
        Assert.Equal(1, c.cityLoads);
    }

    [Fact]
    public void A_first_start_from_the_menu_keeps_the_city_map_hint_off_the_course_and_the_panel_clear_of_the_stars()
    {
        using var c = new Course(fromMainMenu: true);
        Assert.False(GamePlayManager.instance!.firstTimeEnterGPMapInsPanel!.ActiveSelf);

        var panel = c.Script.Group(1)[0].Find("Panel")!.Get<UIImage>()!.Rect.CanvasBounds();
        // Takes the bounds of the stars' parent, so the panel must clear the whole row and not
        // just the first star.
        var stars = GamePlayManager.instance.policeStars![0].Owner.Parent!.Get<UIRect>()!.CanvasBounds();
        bool overlap = panel.X < stars.Z && stars.X < panel.Z && panel.Y < stars.W && stars.Y < panel.W;
        Assert.False(overlap, $"panel {panel} over the stars {stars}");
    }

    // Steers like a player: W towards the next point, with A or D while it lies off to a side of the view.
    private static void WalkTo(Course c, Vector3 goal, float within, int frames) => PlayerSteering.WalkTo(c.host, goal, within, frames);

    [Fact]
    public void Walking_from_the_start_through_the_planters_gap_the_hero_punches_the_woman_down()
    {
        using var c = new Course();
        var hero = GamePlayManager.instance!.MainChar!;
        var woman = c.content.Owner.Scene!.FindRoot("TutorialWoman")!.Get<CivillianWalk>()!;
        var spot = c.content.womanTargetPos!.Position;

        WalkTo(c, c.content.markers[0].Position, 0.5f, 600);
        Assert.True(c.Shown(2), $"the first marker never took the hero at {hero.Position}");
        // Left idle, she keeps her spot.
        c.host.StepSeconds(3f);
        // Three seconds give her time to stray; 0.3 allows for settling but not for a step.
        Assert.True(Vector3.Distance(woman.Owner.Position, spot) < 0.3f, $"she wandered to {woman.Owner.Position}");
        // With her navigation off she cannot leave the circle, and the idle flag keeps her legs
        // still to match.
        Assert.False(woman.navigationAgent!.Enabled, "she steers while waiting");
        Assert.True(woman.animator!.GetBool("PlayIdle"), "she walks on the spot while waiting");

        var gap = spot + Vector3.Normalize(new Vector3(-spot.X, 0, 0)) * 6f;
        WalkTo(c, gap, 0.6f, 900);
        // Declared outside the loop so that the failure message can tell how many blows were
        // struck.
        int punches = 0;
        for (; punches < 40 && woman.CivilianHp > 0; punches++)
        {
            // She may move once hit, so he walks up to where she is now and not to her first spot.
            WalkTo(c, woman.Owner.Position, 1.1f, 300);
            c.host.Input.SetMouseButton(MouseButton.Left, true);
            c.host.StepSeconds(0.4f);
            c.host.Input.SetMouseButton(MouseButton.Left, false);
            c.host.StepSeconds(0.4f);
        }
        Assert.True(woman.CivilianHp <= 0, $"hero at {hero.Position}, she at {woman.Owner.Position} with {woman.CivilianHp} hp after {punches} punches");
        c.host.Step(4);
        Assert.True(c.Shown(3));
    }

    /// <summary>
    /// 0 and 6 are the nearest numbers on either side of the valid range, where an off-by-one in
    /// the check would show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Setting_a_group_outside_one_to_five_changes_nothing(int number)
    {
        using var c = new Course();
        // ToArray reads the flags now. Left as a lazy query it would run only at the comparison
        // and set the new state against itself.
        var before = Enumerable.Range(1, 5).Select(c.Shown).ToArray();
        // Both values are tried, because a group that is already on would not reveal a stray true,
        // nor one that is off a stray false.
        c.Script.SetIns(number, true);
        c.Script.SetIns(number, false);
        Assert.Equal(before, Enumerable.Range(1, 5).Select(c.Shown).ToArray());
    }
}
