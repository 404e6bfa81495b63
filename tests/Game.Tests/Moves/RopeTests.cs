/*
 * Drives the hero's rope on a headless host: an aim ray picks a target, the rope button shows,
 * ClickRopeBtn starts the throw, and the throw ends in a flight to a building or a pull on a car.
 * Tests that throw build a MovesFixture whose callback adds the scenery, pin the aim with AimFrom,
 * and step a few frames before clicking, because the hero picks up his target while the host
 * steps. ThrowAtWall covers a building throw up to the start of the flight, and PullCarAt runs a
 * whole car pull at a chosen frame rate.
 */
using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

public sealed class RopeTests
{
    /// <summary>
    /// Half a unit up, so a level ray clears the ground, whose top is at 0, and still meets a car
    /// body that spans 0 to 1.6.
    /// </summary>
    private static readonly Vector3 AimOrigin = new(0, 0.5f, 0);

    private static SceneObject Wall(float distance, string tag = "FreeClimb", float height = 40f)
    {
        // The box is placed by its centre and is 1 thick, so the extra half unit puts its near
        // face exactly at the given distance: for 40 it fills z -40 to -41. Half the height as y
        // stands its foot on the ground.
        return PlayFixture.Box(null, "Wall", new Vector3(0, height / 2, -distance - 0.5f), new Vector3(30, height, 1), tag);
    }

    /// <summary>
    /// The rows bracket both limits: 4.9 and 221 fall just outside, 5.5 and 219 just inside. The
    /// ray starts at z 0, so the wall's distance is also the ray's length.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.5f, true)]
    [InlineData(219f, true)]
    [InlineData(221f, false)]
    public void The_rope_button_shows_only_for_a_climbable_target_between_5_and_220_units(float distance, bool shown)
    {
        var f = new MovesFixture(() => Wall(distance));
        f.AimFrom(AimOrigin, MathX.Forward);
        f.Host.Step(3);
        Assert.Equal(shown, f.Hero.ropeBtn!.ActiveSelf);
        // Checked only when the button shows, since a target out of range says nothing about its
        // kind.
        if (shown) Assert.True(f.Hero.is_target_a_building);
    }

    [Fact]
    public void A_climbable_tag_counts_on_a_child_collider_and_a_movable_tag_only_on_the_root()
    {
        // Three targets stand side by side at x -20, 0 and 20, about 20 units north, so moving the
        // aim sideways picks one of them without rebuilding the scene.
        var f = new MovesFixture(() =>
        {
            // The root stays without the climbable tag; only its Facade child carries it, and that
            // must be enough.
            var building = SceneObject.Create("Building");
            PlayFixture.Box(building, "Facade", new Vector3(-20, 5, -20.5f), new Vector3(6, 10, 1), "FreeClimb");
            var car = SceneObject.Create("Car");
            car.Tag = "MoveableObject";
            car.Position = new Vector3(0, 0, -20);
            PlayFixture.Box(car, "Shell", new Vector3(0, 0.8f, 0), new Vector3(2, 1.6f, 1), "Untagged");
            var crate = SceneObject.Create("Crate");
            crate.Position = new Vector3(20, 0, -20);
            PlayFixture.Box(crate, "Lid", new Vector3(0, 0.8f, 0), new Vector3(2, 1.6f, 1), "MoveableObject");
        });

        f.AimFrom(new Vector3(-20, 0.5f, 0), MathX.Forward);
        f.Host.Step(3);
        Assert.True(f.Hero.ropeBtn!.ActiveSelf);
        Assert.True(f.Hero.is_target_a_building);

        f.AimFrom(AimOrigin, MathX.Forward);
        f.Host.Step(3);
        Assert.True(f.Hero.ropeBtn.ActiveSelf);
        Assert.False(f.Hero.is_target_a_building);
        // The ray meets the untagged Shell, yet the target is the root above it, which is the
        // object holding the tag.
        Assert.Equal("Car", f.Hero.targetToPullWithRope!.Name);

        f.AimFrom(new Vector3(20, 0.5f, 0), MathX.Forward);
        f.Host.Step(3);
        // The crate has the movable tag on its Lid only, so it does not count. The button was on
        // for the car, so this also shows that it is switched off again.
        Assert.False(f.Hero.ropeBtn.ActiveSelf);
    }

    /// Aims at a wall 40 units north and throws; returns once the flight has begun.
    private static MovesFixture ThrowAtWall(Action? extra = null, float aimHeight = 8f)
    {
        // The extra scenery goes into the same build callback, so it is already there during the
        // fixture's settling frames and when the hero looks for a target.
        var f = new MovesFixture(() => { Wall(40f); extra?.Invoke(); });
        // The ray is level, so aimHeight is also the height of the point hit: 8 gives a target at
        // (0, 8, -40).
        f.AimFrom(new Vector3(0, aimHeight, 0), MathX.Forward);
        f.Host.Step(3);
        Assert.True(f.Hero.ropeBtn!.ActiveSelf);
        f.Hero.ClickRopeBtn();
        // The click only starts the throw; moveNow turns true some frames later. Waiting for it
        // here lets callers use "moveNow is false" as the sign that the flight has ended.
        Assert.True(f.Host.StepUntil(() => f.Hero.moveNow, 120));
        return f;
    }

    [Fact]
    public void The_rope_runs_from_the_hand_to_the_aimed_point_through_the_throw_and_the_flight()
    {
        // ThrowAtWall is not used here because it returns only once the flight has begun, which
        // would skip the frames of the throw in which the rope must be checked too.
        var f = new MovesFixture(() => Wall(40f));
        f.AimFrom(new Vector3(0, 8f, 0), MathX.Forward);
        f.Host.Step(3);
        f.Hero.ClickRopeBtn();
        var rope = f.Hero.rope!;
        var line = rope.strand!.Get<LineRenderer>()!;
        var hand = f.Hero.ropeStartPoint!;
        int shownFrames = 0;
        // Runs on while the rope has not yet appeared, then until it hides again; the cap of 400
        // frames stops a rope that does neither.
        for (int i = 0; i < 400 && (shownFrames == 0 || rope.IsShown); i++)
        {
            f.Host.Step(1);
            if (!rope.IsShown) continue;
            shownFrames++;
            // Both ends are compared after the frame has been stepped, so the line must have
            // followed the hand's position of that same frame, not the one before.
            Assert.True(Vector3.Distance(line.WorldStart, hand.Position) < 0.02f, $"start {line.WorldStart} hand {hand.Position}");
            Assert.True(Vector3.Distance(line.WorldEnd, f.Hero.targetBuilding) < 0.02f, $"end {line.WorldEnd}");
            Assert.Equal(-40f, line.WorldEnd.Z, 1);
        }
        // Without this count the loop would pass even if the rope were never shown, as its checks
        // run on visible frames only.
        Assert.True(shownFrames > 30, $"the rope was seen for {shownFrames} frames");
        Assert.True(f.Hero.isOnWall);
    }

    [Fact]
    public void Arriving_at_the_wall_hands_the_hero_to_the_climb_and_ends_the_flight()
    {
        var f = ThrowAtWall();
        Assert.True(f.Hero.rope!.IsShown);
        Assert.True(f.Host.StepUntil(() => !f.Hero.moveNow, 300));

        Assert.True(f.Rig.climb.isClimbing);
        Assert.True(f.Hero.isOnWall);
        // While climbing, the motor stays kinematic so that gravity does not pull him off, but the
        // mover is enabled again. After a landing on a roof or the ground, both are back to normal
        // instead.
        Assert.True(f.Rig.motor.isKinematic);
        Assert.True(f.Rig.motor.mover!.Enabled);
        Assert.False(f.Rig.input.moveInputLocked);
        // ClickRopeBtn turns this off for the length of the throw; having it on again means that a
        // new target can be aimed at from the wall.
        Assert.True(f.Hero.castRayForRope);
        Assert.False(f.Hero.rope.IsShown);
        Assert.Equal(f.Rig.camera.startFieldOfView + 10f, f.Rig.camera.maxFieldOfView);
        // The body's position is at his feet, so he hangs at or up to 3 units below the point
        // aimed at, which is 8 up.
        Assert.InRange(f.Body.Position.Y, 5f, 8f);
    }

    [Fact]
    public void A_throw_at_a_roof_top_lands_the_hero_standing_on_the_roof()
    {
        // A 10 m block 30 to 50 units north, aimed at from high up so the ray meets its top.
        var f = new MovesFixture(() => PlayFixture.Box(null, "Block", new Vector3(0, 5f, -40f), new Vector3(30, 10, 20), "FreeClimb"));
        // The direction falls 1 unit for every 2 forward: from height 30 the ray is down to the
        // roof's 10 after 40 units, at z -40, the middle of the block.
        f.AimFrom(new Vector3(0, 30f, 0), new Vector3(0, -20f, -40f));
        f.Host.Step(3);
        Assert.True(f.Hero.ropeBtn!.ActiveSelf);
        // A normal pointing up is what tells a roof from a wall face; without this check the test
        // could pass on a wrong aim.
        Assert.True(f.Hero.hit.Normal.Y > 0.9f);
        f.Hero.ClickRopeBtn();
        Assert.True(f.Host.StepUntil(() => f.Hero.moveNow, 120));
        Assert.True(f.Host.StepUntil(() => !f.Hero.moveNow, 300));
        // A second for him to drop the last bit and settle before the ground check.
        f.Host.StepSeconds(1f);

        Assert.False(f.Rig.climb.isClimbing);
        Assert.False(f.Hero.isOnWall);
        Assert.False(f.Rig.motor.isKinematic);
        Assert.True(f.Rig.motor.mover!.Enabled);
        Assert.True(f.Rig.motor.isGrounded);
        Assert.Equal(10f, f.Body.Position.Y, 1);
        // The roof spans z -50 to -30, so this rules out standing beside the block.
        Assert.InRange(f.Body.Position.Z, -50f, -30f);
    }

    [Fact]
    public void A_throw_at_the_foot_of_a_wall_lands_the_hero_standing_before_it_not_buried_in_the_ground()
    {
        // The target is only 0.5 above the ground, so there is no height to hang at and the
        // arrival must end in standing rather than in a climb.
        var f = ThrowAtWall(aimHeight: 0.5f);
        Assert.True(f.Host.StepUntil(() => !f.Hero.moveNow, 300));
        f.Host.StepSeconds(1f);

        Assert.False(f.Rig.climb.isClimbing);
        Assert.False(f.Hero.isOnWall);
        Assert.True(f.Rig.motor.isGrounded);
        // Rounded to one decimal, so feet sunk noticeably below the ground's top at 0 would fail.
        Assert.Equal(0f, f.Body.Position.Y, 1);
    }

    [Fact]
    public void Jumping_off_the_wall_during_a_throw_calls_the_throw_off_and_the_hero_lands_on_the_ground()
    {
        // The second wall's near face is at x 39.5 and it runs from z -50 to 10, so it lies due
        // east of a hero hanging on the north wall at about z -40.
        var f = ThrowAtWall(() => PlayFixture.Box(null, "EastWall", new Vector3(40, 20, -20), new Vector3(1, 40, 60), "FreeClimb"));
        Assert.True(f.Host.StepUntil(() => !f.Hero.moveNow, 300));
        Assert.True(f.Hero.isOnWall);
        // The aim now has to start from the hero himself, because he has left the origin for the
        // north wall.
        f.AimFrom(f.Body.Position + new Vector3(0, 1f, 0), MathX.Right);
        f.Host.Step(3);
        Assert.True(f.Hero.ropeBtn!.ActiveSelf);

        f.Hero.ClickRopeBtn();
        // Five frames put the jump between the click and the flight. The three seconds after it
        // are long enough for a throw that was not called off to start its flight, and for him to
        // fall.
        f.Host.Step(5);
        f.Hero.OnJumpBtnDown();
        f.Host.StepSeconds(3f);

        Assert.False(f.Hero.moveNow);
        // The aiming, the mover, gravity and the input must all come back; if one stayed as the
        // throw left it, he would hang in the air or could not throw again.
        Assert.True(f.Hero.castRayForRope);
        Assert.True(f.Rig.motor.mover!.Enabled);
        Assert.False(f.Rig.motor.isKinematic);
        Assert.False(f.Rig.input.moveInputLocked);
        Assert.True(f.Rig.motor.isGrounded);
        Assert.Equal(0f, f.Body.Position.Y, 1);
    }

    [Fact]
    public void A_throw_whose_flight_never_starts_gives_the_hero_back_to_gravity()
    {
        var f = new MovesFixture(() => Wall(40f));
        f.AimFrom(new Vector3(0, 8f, 0), MathX.Forward);
        f.Host.Step(3);
        f.Hero.ClickRopeBtn();
        // Something else takes the flying layer before the throw's flight event.
        f.Hero.mainCharAnimator!.Play("FlyLayer.Flying", 6);
        // Well past the moment at which the flight would have begun, so the recovery seen below
        // cannot come from an arrival.
        f.Host.StepSeconds(3f);

        Assert.False(f.Hero.moveNow);
        Assert.True(f.Hero.castRayForRope);
        Assert.True(f.Rig.motor.mover!.Enabled);
        Assert.True(f.Rig.motor.isGrounded);
    }

    [Fact]
    public void Something_in_the_way_near_the_target_drops_the_hero_with_gravity_and_collisions_back()
    {
        // A ledge over the target: the probe above the head meets it on the way in.
        var f = ThrowAtWall(() => PlayFixture.Box(null, "Ledge", new Vector3(0, 11f, -38.5f), new Vector3(30, 0.5f, 3), "Untagged"));
        // The ledge reaches from z -37 to -40 and its underside is at 10.75, that is 2.75 above
        // the target at height 8, so he comes under it just before he arrives.
        Assert.True(f.Host.StepUntil(() => !f.Hero.moveNow, 300));

        // An arrival also clears moveNow; stopFlying together with no climb shows that the flight
        // was broken off instead.
        Assert.True(f.Hero.stopFlying);
        Assert.False(f.Rig.climb.isClimbing);
        Assert.False(f.Rig.motor.isKinematic);
        Assert.True(f.Rig.motor.mover!.Enabled);
        Assert.False(f.Rig.input.moveInputLocked);
        float y = f.Body.Position.Y;
        f.Host.Step(20);
        // He must really lose height over the next frames, which a body still kinematic or without
        // gravity would not do even if the flags looked right.
        Assert.True(f.Body.Position.Y < y - 0.5f);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(25f, false)]
    public void Stunts_happen_only_while_the_target_is_further_than_30_units(float distance, bool stunt)
    {
        // No wall and no throw here: the flight's state is set by hand so that the distance to the
        // target is the only thing that differs between the rows.
        var f = new MovesFixture();
        // With no speed he stays where he is, so the distance holds its value for the whole wait.
        f.Hero.moveSpeed = 0f;
        f.Hero.is_target_a_building = true;
        f.Hero.castRayForRope = false;
        f.Hero.targetBuilding = new Vector3(0, 0, -distance);
        f.Rig.motor.isKinematic = true;
        f.Hero.startMovingThorughAnim();
        // Just longer than the 1.5 second interval, so the choice between stunt and no stunt has
        // come up once.
        f.Host.StepSeconds(1.6f);

        var animator = f.Hero.mainCharAnimator!;
        Assert.Equal(stunt ? 1f : 0f, animator.GetLayerWeight(7));
        // Without a stunt the interval stays 1.5; with one it may be either 1.5 or 2, so both are
        // accepted.
        if (!stunt) Assert.Equal(1.5f, f.Hero.timeToNextAnim);
        else Assert.Contains(f.Hero.timeToNextAnim, new[] { 1.5f, 2f });
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_camera_settles_behind_the_flight_2_5_seconds_after_the_throw_only_if_still_roping(bool endedEarly, bool settles)
    {
        var f = new MovesFixture(() => Wall(40f));
        // Keeps the hero from reaching the wall, which would end the roping before the 2.5 seconds
        // are over.
        f.Hero.moveSpeed = 0f;
        f.AimFrom(new Vector3(0, 8f, 0), MathX.Forward);
        f.Host.Step(3);
        f.Hero.ClickRopeBtn();
        // The two waits, 2.4 and then 0.2 seconds, stand on either side of the 2.5 second mark.
        f.Host.StepSeconds(2.4f);
        Assert.False(f.Rig.camera.headingHold);
        // Stands for a rope move that is already over: the camera must then be left alone.
        if (endedEarly) f.Hero.castRayForRope = true;
        f.Host.StepSeconds(0.2f);

        Assert.Equal(settles, f.Rig.camera.headingHold);
        float pitch = f.Hero.playerFollowPoint!.LocalEulerAngles.X;
        if (settles) Assert.Equal(10f, pitch, 2);
    }

    /// A car 20 units north of the hero, pulled with a real throw stepped at the given frame rate; returns where
    /// it lies 3 s later.
    private static (bool crashArmed, Vector3 end, float peak) PullCarAt(float fps)
    {
        VehicleAI? car = null;
        var f = new MovesFixture(() =>
        {
            var root = PlayFixture.Box(null, "Car", new Vector3(0, 0.8f, -20), new Vector3(2, 1.6f, 4), "MoveableObject");
            // Kinematic, so the car stays put until the pull itself frees it; the gravity check
            // after the pull relies on that change.
            root.Add<PhysicsBody>().IsKinematic = true;
            car = root.Add<VehicleAI>();
        });
        f.AimFrom(AimOrigin, MathX.Forward);
        f.Host.Step(3);
        f.Hero.ClickRopeBtn();
        // Only the steps from the throw on use this frame time, so both rates start from the same
        // settled scene.
        float dt = 1f / fps, peak = 0f;
        bool armed = false;
        Assert.True(f.Host.StepUntil(() => car!.gotHit, 120, dt));
        Assert.True(car!.body!.UseGravity);
        // The step count scales with the rate, 180 steps at 60 and 90 at 30, so both runs cover 3
        // seconds of game time.
        for (int i = 0; i < (int)(3f * fps); i++)
        {
            f.Host.Step(1, dt);
            peak = MathF.Max(peak, car.body.Position.Y);
            // Collected over the frames, because the flag may be cleared again before the run
            // ends, just as the peak is past by then.
            armed |= car.shouldPlayCrashSound;
        }
        return (armed, car.body.Position, peak);
    }

    [Fact]
    public void Until_the_pull_the_rope_stays_on_a_car_that_drives_on()
    {
        SceneObject? car = null;
        var f = new MovesFixture(() =>
        {
            car = PlayFixture.Box(null, "Car", new Vector3(0, 0.8f, -20), new Vector3(2, 1.6f, 4), "MoveableObject");
            car.Add<PhysicsBody>().IsKinematic = true;
            car.Add<VehicleAI>();
        });
        f.AimFrom(AimOrigin, MathX.Forward);
        f.Host.Step(3);
        f.Hero.ClickRopeBtn();
        var rope = f.Hero.rope!;
        var line = rope.strand!.Get<LineRenderer>()!;
        // The rope's end is kept in the car's own space, so it can be turned back into a world
        // point wherever the car has moved.
        var onCar = car!.InverseTransformPoint(f.Hero.targetBuilding);
        bool seen = false;
        for (int i = 0; i < 120 && !car.Get<VehicleAI>()!.gotHit; i++)
        {
            // The car moves before the step, so the rope has to catch up within that frame. The
            // loop stops at the pull, after which the car is thrown.
            car.Position += new Vector3(0.05f, 0, 0);
            f.Host.Step(1);
            if (!rope.IsShown) continue;
            seen = true;
            Assert.True(Vector3.Distance(line.WorldEnd, car.TransformPoint(onCar)) < 0.02f);
        }
        Assert.True(seen);
    }

    [Fact]
    public void The_pull_throws_the_car_towards_the_hero_and_up_and_arms_its_crash_sound()
    {
        var (crashArmed, end, peak) = PullCarAt(60f);
        // The car's centre rests at 0.8, so this asks for a rise of more than 0.7.
        Assert.True(peak > 1.5f, $"the car rose only to {peak:0.00}");
        // The car starts at z -20 and the hero is at 0, so a growing z means coming closer, here
        // by more than 2 units.
        Assert.True(end.Z > -18f, $"the car stayed at z {end.Z:0.00}");
        Assert.True(crashArmed);
    }

    [Fact]
    public void The_pull_throws_a_car_as_far_at_30_frames_a_second_as_at_60()
    {
        var (_, at60, peak60) = PullCarAt(60f);
        var (_, at30, peak30) = PullCarAt(30f);
        Assert.Equal(peak60, peak30, 0.15f * peak60);
        // The margin is 15 percent of the distance travelled at 60 frames, plus 0.3 for short
        // throws: a car ending at z -10 has moved 10 and may differ by 1.8.
        Assert.Equal(at60.Z, at30.Z, 0.15f * MathF.Abs(at60.Z + 20f) + 0.3f);
    }

    [Fact]
    public void A_throw_at_a_car_pulls_that_car_even_if_the_aim_drifts_onto_a_wall_before_the_pull()
    {
        VehicleAI? car = null;
        var f = new MovesFixture(() =>
        {
            var root = PlayFixture.Box(null, "Car", new Vector3(0, 0.8f, -20), new Vector3(2, 1.6f, 4), "MoveableObject");
            root.Add<PhysicsBody>().IsKinematic = true;
            car = root.Add<VehicleAI>();
            PlayFixture.Box(null, "Wall", new Vector3(-20, 10, -20), new Vector3(10, 20, 1), "FreeClimb");
        });
        f.AimFrom(AimOrigin, MathX.Forward);
        f.Host.Step(3);
        Assert.False(f.Hero.is_target_a_building);
        f.Hero.ClickRopeBtn();
        // No frame passes between the click and this change of aim, so the scan sees the wall
        // while the throw is still under way.
        f.AimFrom(new Vector3(-20, 0.5f, 0), MathX.Forward);

        Assert.True(f.Host.StepUntil(() => car!.gotHit, 120));
        // The live target has already become the wall when the car is hit, so the pull must be
        // using the target held since the click.
        Assert.True(f.Hero.is_target_a_building);
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Hero.moveNow);
        Assert.False(f.Hero.rope!.IsShown);
        // At rest the centre is at 0.8, so the car is still in the air half a second after the
        // pull.
        Assert.True(car!.body!.Position.Y > 0.9f);
    }

    [Fact]
    public void Throwing_the_rope_gets_off_the_skateboard_and_leaves_fire_mode()
    {
        var f = new MovesFixture(() => Wall(40f));
        f.AimFrom(new Vector3(0, 8f, 0), MathX.Forward);
        f.Host.Step(3);
        f.Hero.StartSkating();
        // Both the hero's flag and the animator's are set, since the throw has to clear the two of
        // them.
        f.Hero.isFireMode = true;
        f.Hero.mainCharAnimator!.SetBool("Fire", true);

        f.Hero.ClickRopeBtn();

        // Nothing is stepped after the click, so these changes must happen inside ClickRopeBtn
        // itself.
        Assert.False(f.Hero.isOnSkateboard);
        Assert.False(f.Hero.isFireMode);
        Assert.False(f.Hero.mainCharAnimator.GetBool("Fire"));
        Assert.False(f.Hero.ropeBtn!.ActiveSelf);
        Assert.False(f.Hero.castRayForRope);
    }
}
