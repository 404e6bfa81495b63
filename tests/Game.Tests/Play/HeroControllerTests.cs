/*
 * Feeds keys, mouse buttons and pad axes into a settled PlayFixture, steps the host, and checks
 * how the hero runs, jumps, climbs, punches and finds vehicles. An input stays held until the test
 * releases it, so releases and the frames between them are part of each scenario. The climbing
 * tests share ClimbTower, which returns with the hero on the tower and both W and Space still
 * held. A separate class runs shorter frames than the physics step to check that the visible model
 * moves evenly.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public sealed class HeroControllerTests
{
    /// <summary>
    /// Results keep the direction within half a turn: 181 becomes 181 - 360 = -179, and 725 loses
    /// two full turns to give 5. Exactly 180 stays as it is, and -370 gives -10, not 350.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(350f, -10f)]
    [InlineData(725f, 5f)]
    [InlineData(-90f, -90f)]
    [InlineData(-370f, -10f)]
    public void WrapAngle_keeps_the_sign_and_folds_only_above_180(float angle, float wrapped) =>
        Assert.Equal(wrapped, CustomPlayerController.WrapAngle(angle), 3);

    [Fact]
    public void A_sprint_reads_faster_than_a_run_in_pace_lean_and_field_of_view()
    {
        var f = new PlayFixture();
        f.Settle();
        var motor = f.Rig.motor;
        var cam = f.Rig.camera.cam!;
        var model = f.Hero.charModel!;
        (float speed, float fov, float lean, float pace) Sample()
        {
            // Speed, lean, field of view and animation pace are given 1.5 seconds to reach steady
            // values before they are read.
            f.Host.StepSeconds(1.5f);
            // The model's lean: how far its up axis tips along the way he runs.
            var along = Vector3.Normalize(f.Hero.Owner.Forward with { Y = 0 });
            // For an upright model the dot product is 0 and so is the lean; tipped 10 degrees
            // forward it is about 0.17, which the arcsine turns back into 10. The clamp keeps a
            // rounding error just past 1 from giving NaN.
            float lean = MathF.Asin(Math.Clamp(Vector3.Dot(model.Up, along), -1f, 1f)) * 180f / MathF.PI;
            return (motor.HorizontalSpeed, cam.FieldOfView, lean, f.Hero.mainCharAnimator!.speed);
        }

        // S stays held through all three samples, so Shift is the only thing that differs between
        // them.
        f.Hold(Key.S, true);
        var run = Sample();
        f.Hold(Key.LeftShift, true);
        var sprint = Sample();

        Assert.True(sprint.speed > run.speed * 1.7f, $"sprint {sprint.speed:0.0} m/s against a run of {run.speed:0.0}");
        Assert.True(sprint.pace > run.pace * 1.2f, $"the sprint plays at {sprint.pace:0.00} against {run.pace:0.00}");
        // A run is upright to within a degree, while a sprint must tip forwards; a backward lean
        // would come out negative and fail.
        Assert.InRange(run.lean, -1f, 1f);
        Assert.InRange(sprint.lean, 8f, 14f);
        Assert.InRange(sprint.fov - run.fov, 6f, 10f);

        f.Hold(Key.LeftShift, false);
        var after = Sample();
        // After Shift is released the lean and field of view must return to the run's values, not
        // stay where the sprint left them.
        Assert.InRange(after.lean, -1f, 1f);
        Assert.InRange(after.fov - run.fov, -0.5f, 0.5f);
    }

    [Fact]
    public void Walking_running_and_sprinting_reach_their_speeds_and_sprinting_costs_stamina()
    {
        var f = new PlayFixture();
        f.Settle();
        var motor = f.Rig.motor;
        // A stick tilted a little walks, slowly.
        f.Input.PadConnected = true;
        f.Input.SetAxis(PadAxis.LeftY, 0.3f);
        f.Host.StepSeconds(1f);
        Assert.InRange(motor.HorizontalSpeed, 1f, 1.4f);
        // The stick is centred first so that the next speed comes from the key alone.
        f.Input.SetAxis(PadAxis.LeftY, 0f);

        f.Hold(Key.S, true);
        f.Host.StepSeconds(1f);
        Assert.Equal(motor.runSpeed, motor.HorizontalSpeed, 1);
        // Running is free: stamina is still exactly full after a second of it.
        Assert.Equal(motor.maxStamina, motor.currentStamina);

        f.Hold(Key.LeftShift, true);
        f.Host.StepSeconds(2f);
        Assert.Equal(motor.sprintSpeed, motor.HorizontalSpeed, 1);
        // Two seconds of sprinting must cost more than 30, which is over 15 a second.
        Assert.True(motor.currentStamina < motor.maxStamina - 30f);

        f.Hold(Key.LeftShift, false);
        f.Hold(Key.S, false);
        // Three seconds without input are enough both to stop and to refill stamina completely.
        f.Host.StepSeconds(3f);
        Assert.Equal(motor.maxStamina, motor.currentStamina);
        Assert.True(motor.HorizontalSpeed < 0.01f);
        Assert.InRange(f.Manager.staminaImg!.fillAmount, 0.999f, 1f);
    }

    [Fact]
    public void Jumping_costs_stamina_and_needs_ground_under_the_feet()
    {
        var f = new PlayFixture();
        f.Settle();
        var motor = f.Rig.motor;
        f.Hold(Key.Space, true);
        f.Host.Step(1);
        Assert.True(motor.isJumping);
        // The cost is taken in the same frame as the press.
        Assert.Equal(motor.maxStamina - motor.jumpStamina, motor.currentStamina);
        f.Hold(Key.Space, false);
        f.Host.Step(10);
        float y = f.Manager.MainChar!.Position.Y;
        Assert.True(y > 0.5f);

        // A second press in the air does nothing.
        f.Hold(Key.Space, true);
        f.Host.Step(1);
        // Space was released above, so this is a new press and not the old one still held. A
        // second jump would have taken jumpStamina again.
        Assert.Equal(motor.maxStamina - motor.jumpStamina, motor.currentStamina, 0);
        f.Hold(Key.Space, false);
        f.Host.StepSeconds(1.5f);
        Assert.True(motor.isGrounded);
        Assert.False(motor.isJumping);
        Assert.InRange(f.Manager.MainChar.Position.Y, 0f, 0.03f);

        // One point short of the cost is enough for the jump to be refused, even with ground
        // underfoot.
        motor.currentStamina = motor.jumpStamina - 1f;
        Assert.False(motor.TryJump());
    }

    [Fact]
    public void A_plain_wall_stops_the_hero_at_its_face()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Hold(Key.D, true);
        f.Host.StepSeconds(3f);
        var hero = f.Manager.MainChar!;
        // The upper limit is measured from x = 7.5 and uses 0.8 of the capsule's radius, which
        // leaves some room for contact. A radius of 0.4, for example, would give a limit of 7.18.
        Assert.InRange(hero.Position.X, 7f, 7.5f - f.Rig.motor.CapsuleRadius * 0.8f);
        Assert.False(f.Hero.isOnWall);
    }

    /// Runs north into the tower with jump held: the hero grabs the climbable face.
    private static void ClimbTower(PlayFixture f)
    {
        f.Hold(Key.W, true);
        f.Hold(Key.Space, true);
        f.Host.Step(1);
        // Space is let go for one frame and pressed again. The first press jumps; the second, held
        // in the air, asks for the grab.
        f.Hold(Key.Space, false);
        f.Host.Step(1);
        f.Hold(Key.Space, true);
        // The wait gives up after 240 frames and fails the test. W and Space are still held on
        // return, so callers release whichever they do not want.
        Assert.True(f.Host.StepUntil(() => f.Hero.isOnWall, 240));
    }

    [Fact]
    public void Holding_jump_into_a_climbable_face_starts_a_climb_that_hides_the_building_buttons()
    {
        var f = new PlayFixture();
        f.Settle();
        ClimbTower(f);
        Assert.True(f.Rig.climb.isClimbing);
        // The hero hangs on the side of the face with larger Z, so a smaller Z than TowerFace
        // means that he is over the roof.
        Assert.InRange(f.Manager.MainChar!.Position.Z, PlayFixture.TowerFace, PlayFixture.TowerFace + 0.6f);
        foreach (var button in f.Manager.btnsToHideOnBuilding) Assert.False(button.ActiveSelf);
        Assert.False(f.Manager.attackBtn!.interactable);

        // The attack button does nothing on the wall.
        f.Hero.AttackBtnDown();
        // The call goes straight to the controller instead of through the disabled button, so the
        // controller has to refuse the attack itself.
        Assert.False(f.Hero.isPunchPressed);
    }

    [Fact]
    public void Climbing_up_reaches_the_roof_and_stepping_onto_it_lands_the_hero()
    {
        var f = new PlayFixture();
        f.Settle();
        ClimbTower(f);
        // Only W is left held, and it carries the hero up and over the edge.
        f.Hold(Key.Space, false);
        Assert.True(f.Host.StepUntil(() => !f.Hero.isOnWall, 60 * 12));
        var hero = f.Manager.MainChar!;
        Assert.InRange(hero.Position.Y, PlayFixture.TowerHeight, PlayFixture.TowerHeight + 0.05f);
        Assert.True(hero.Position.Z < PlayFixture.TowerFace);
        Assert.True(f.Rig.motor.isGrounded);
        // Leaving the wall must undo what the grab did: the hidden buttons return and the attack
        // button works again.
        foreach (var button in f.Manager.btnsToHideOnBuilding) Assert.True(button.ActiveSelf);
        Assert.True(f.Manager.attackBtn!.interactable);
        Assert.True(f.EffectPlays("landSound") >= 1);
    }

    /// <summary>
    /// Each row names a way to leave the wall and the height at which the hero should end up: the
    /// roof for going over the top, the ground for the other two.
    /// </summary>
    [Theory]
    [InlineData("let go", 0f)]
    [InlineData("over the top", PlayFixture.TowerHeight)]
    [InlineData("step off at the foot", 0f)]
    public void Every_end_of_a_climb_gives_the_hero_back_a_mover_that_stands_him_on_something(string end, float standsAt)
    {
        var f = new PlayFixture();
        f.Settle();
        ClimbTower(f);
        f.Hold(Key.Space, false);
        // Both keys are released so that the climb is left only by the action chosen below.
        f.Hold(Key.W, false);
        f.Host.StepSeconds(0.5f);
        // A rope thrown from the wall leaves the mover off while the climb still holds him.
        f.Rig.motor.mover!.Enabled = false;
        switch (end)
        {
            case "let go": f.Hero.OnJumpBtnDown(); break;
            case "over the top": f.Hold(Key.W, true); break;
            default: f.Hold(Key.S, true); break;
        }
        Assert.True(f.Host.StepUntil(() => !f.Rig.climb.isClimbing, 60 * 12), $"{end}: still climbing");
        // The keys go up before the long wait, or the hero would keep walking and could leave the
        // spot being checked.
        f.Hold(Key.W, false);
        f.Hold(Key.S, false);
        f.Host.StepSeconds(3f);

        // The mover was switched off by hand above, so each way out of the climb has to switch it
        // on again.
        Assert.True(f.Rig.motor.mover.Enabled, end);
        Assert.False(f.Rig.motor.isKinematic, end);
        Assert.True(f.Rig.motor.isGrounded, end);
        Assert.Equal(standsAt, f.Manager.MainChar!.Position.Y, 1);
    }

    [Fact]
    public void Jump_on_a_wall_lets_go_with_the_wind_and_the_landing_restores_the_controls()
    {
        var f = new PlayFixture();
        f.Settle();
        ClimbTower(f);
        f.Host.StepSeconds(1.5f);
        // The hero must be well off the ground, so that letting go gives a real fall before the
        // landing.
        Assert.True(f.Manager.MainChar!.Position.Y > 2f);
        f.Hold(Key.W, false);
        f.Hold(Key.Space, false);
        // One frame with Space up makes the next press a new one, and that new press is what lets
        // go.
        f.Host.Step(1);
        f.Hold(Key.Space, true);
        f.Host.Step(1);
        f.Hold(Key.Space, false);
        Assert.False(f.Rig.climb.isClimbing);
        // The two flags end at different times: isClimbing falls on letting go, while isOnWall
        // lasts until the landing, which also clears the wind and restores the attack button.
        Assert.True(f.Hero.isOnWall);
        Assert.Same(SoundManager.instance!.wind, f.Effects.clip);

        Assert.True(f.Host.StepUntil(() => f.Rig.motor.isGrounded, 240));
        Assert.False(f.Hero.isOnWall);
        Assert.Null(f.Effects.clip);
        Assert.Equal(1f, f.Effects.volume);
        Assert.True(f.Manager.attackBtn!.interactable);
    }

    [Fact]
    public void Releasing_jump_always_drops_the_grab_request()
    {
        var f = new PlayFixture();
        f.Settle();
        // Without stamina the press cannot jump, yet it still asks for a grab. Releasing must drop
        // that request even though no jump ever started.
        f.Rig.motor.currentStamina = 0f;
        f.Hold(Key.Space, true);
        f.Host.Step(1);
        Assert.False(f.Rig.motor.isJumping);
        Assert.True(f.Rig.climb.grabRequested);
        f.Hold(Key.Space, false);
        f.Host.Step(1);
        Assert.False(f.Rig.climb.grabRequested);
    }

    [Fact]
    public void A_punch_holds_the_hero_still_until_the_attack_is_released()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Input.SetMouseButton(MouseButton.Left, true);
        // S is held throughout, so the standstill can only come from the punch, and the hero runs
        // again without a new key press.
        f.Hold(Key.S, true);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Hero.isPunchPressed);
        Assert.True(f.Rig.motor.HorizontalSpeed < 0.01f);
        f.Input.SetMouseButton(MouseButton.Left, false);
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Hero.isPunchPressed);
        Assert.True(f.Rig.motor.HorizontalSpeed > 3f);
    }

    [Fact]
    public void A_second_controller_does_not_replace_the_instance()
    {
        var f = new PlayFixture();
        f.Settle();
        var other = SceneObject.Create("Other hero").Add<CustomPlayerController>();
        // One frame lets the second controller run its start before the instance is checked.
        f.Host.Step(1);
        Assert.Same(f.Hero, CustomPlayerController.instance);
        Assert.NotSame(other, CustomPlayerController.instance);
    }

    /// <summary>
    /// Builds a box with a vehicle record whose entry and driver are child objects. Their names are
    /// built from the car's name, which is how the tests find them again.
    /// </summary>
    private static SceneObject Car(string name, Vector3 at)
    {
        var root = PlayFixture.Box(null, name, at, new Vector3(2, 1.5f, 4), "Untagged");
        var entry = SceneObject.Create(name + " entry", root);
        var record = root.Add<VehicleInReachStandIn>();
        record.entry = entry;
        record.driver = SceneObject.Create(name + " driver", root);
        return root;
    }

    [Fact]
    public void The_scan_targets_the_nearer_car_and_drops_it_within_a_second_of_leaving()
    {
        var f = new PlayFixture();
        f.Settle();
        var far = Car("Far car", new Vector3(3.5f, 0.75f, 0));
        // Slightly over a second is stepped each time, so that at least one scan falls within the
        // wait.
        f.Host.StepSeconds(1.05f);
        Assert.Same(far.Find("Far car entry"), f.Manager.targetVehicleToRideIn);
        Assert.True(f.Manager.CarEnterBtn!.ActiveSelf);

        // The second car is 2.5 away on the other side against 3.5 for the first, so the target
        // has to switch although the first is still in reach.
        var near = Car("Near car", new Vector3(-2.5f, 0.75f, 0));
        f.Host.StepSeconds(1.05f);
        Assert.Same(near.Find("Near car entry"), f.Manager.targetVehicleToRideIn);
        Assert.Same(near.Find("Near car driver"), f.Manager.charInsideTargetedVehicle);

        near.DestroyNow();
        far.DestroyNow();
        f.Host.StepSeconds(1.05f);
        Assert.Null(f.Manager.targetVehicleToRideIn);
        Assert.False(f.Manager.CarEnterBtn.ActiveSelf);
        // With no car left the stored distance goes back to 0, along with the target and the
        // button.
        Assert.Equal(0f, f.Manager.nearestVehicleDistance);
    }

    [Fact]
    public void A_skateboard_in_reach_shows_its_button_unless_the_hero_already_skates()
    {
        var f = new PlayFixture();
        f.Settle();
        var board = PlayFixture.Box(null, "Board", new Vector3(1.5f, 0.1f, 0), new Vector3(0.3f, 0.1f, 0.9f), "Skateboard");
        f.Host.StepSeconds(1.05f);
        Assert.True(f.Manager.skateBoardBtn!.ActiveSelf);
        Assert.Same(board, f.Manager.targetSkateboardToRide);

        var mine = SceneObject.Create("Mine");
        // A different board is set as the target by hand and the button is hidden, so any change
        // made by the scan while he skates would show.
        f.Manager.targetSkateboardToRide = mine;
        f.Hero.isOnSkateboard = true;
        f.Manager.skateBoardBtn.SetActive(false);
        f.Host.StepSeconds(1.05f);
        Assert.False(f.Manager.skateBoardBtn.ActiveSelf);
        Assert.Same(mine, f.Manager.targetSkateboardToRide);

        f.Hero.isOnSkateboard = false;
        board.DestroyNow();
        // The button is switched on by hand, so finding it off afterwards proves that the scan hid
        // it.
        f.Manager.skateBoardBtn.SetActive(true);
        f.Host.StepSeconds(1.05f);
        Assert.False(f.Manager.skateBoardBtn.ActiveSelf);
        Assert.Null(f.Manager.targetSkateboardToRide);
    }
}

public sealed class HeroSmoothnessTests
{
    [Fact]
    public void The_model_moves_every_frame_although_the_body_moves_only_in_physics_steps()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Hold(Key.S, true);
        f.Host.StepSeconds(1f);
        var body = f.Manager.MainChar!;
        var model = f.Hero.charModel!;
        // Progress is measured along Z because holding S runs the hero towards larger Z.
        float lastBody = body.Position.Z, lastModel = model.Position.Z;
        int bodyStalls = 0;
        // 100 frames a second against 50 physics steps: every other frame has no step.
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step(1, 0.01f);
            // A frame without a physics step leaves the body where it was; this counts those
            // frames.
            if (body.Position.Z - lastBody < 1e-4f) bodyStalls++;
            float modelStep = model.Position.Z - lastModel;
            // At 5 m/s an even model moves 0.05 in each 0.01-second frame. One that simply
            // followed the body would alternate between 0 and 0.1 and fall outside the range both
            // times.
            Assert.InRange(modelStep, 0.02f, 0.08f);
            lastBody = body.Position.Z;
            lastModel = model.Position.Z;
        }
        // About ten of the 20 frames should be stalls. Requiring eight proves that the body really
        // moved in jumps, without which the even model steps would show nothing.
        Assert.True(bodyStalls >= 8);
    }
}
