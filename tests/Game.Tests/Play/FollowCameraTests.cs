/*
 * Checks the follow camera in a small play scene from PlayFixture: its distance and field of view,
 * scripted glides, behaviour during falls and drags, and how it avoids obstacles. Most tests first
 * call Settle so the camera rests 4.3 behind the hero, then change something, step the host and
 * look at the result. The hero faces -Z, so the camera sits towards +Z and walls behind him have
 * positive Z. The later tests also cover HeroBodyFade, which hides the hero's body when the camera
 * has to come too close to it.
 */
using System.Numerics;
using Skyline.Game.Tests.Play;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public sealed class FollowCameraTests
{
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    public void The_follow_distance_is_never_negative(float set, float stored)
    {
        var f = new PlayFixture();
        // The setter stores negative values as 0, so -3 reads back as 0 while 2.5 is kept.
        f.Rig.camera.maxFollowDistance = set;
        Assert.Equal(stored, f.Rig.camera.maxFollowDistance);
    }

    [Fact]
    public void The_distance_glide_moves_at_ten_units_a_second_and_a_new_glide_replaces_the_old()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        Assert.Equal(4.3f, cam.maxFollowDistance);
        // From 4.3 to 1.3 is 3 units, which takes 0.3 s at ten a second. After 0.25 s the distance
        // should be near 1.8, and 0.05 s later the glide has arrived and its routine has ended.
        f.Hero.StartLerpCamDistance(1.3f);
        f.Host.StepSeconds(0.25f);
        Assert.InRange(cam.maxFollowDistance, 1.35f, 2f);
        f.Host.StepSeconds(0.05f);
        Assert.Equal(1.3f, cam.maxFollowDistance, 4);
        Assert.False(f.Hero.camRoutine!.IsRunning);

        f.Hero.StartLerpCamDistance(4.3f);
        // Keeps hold of the first glide, since camRoutine is replaced by the next call; the old
        // one must have stopped, or the two would pull the distance in opposite directions.
        var first = f.Hero.camRoutine!;
        f.Host.StepSeconds(0.1f);
        f.Hero.StartLerpCamDistance(1.3f);
        Assert.False(first.IsRunning);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1.3f, cam.maxFollowDistance, 4);
    }

    [Fact]
    public void A_custom_pose_glide_works_only_while_movements_are_stopped_and_releases_on_arrival()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        var goal = new Vector3(10, 6, 10);
        // Movements are not stopped yet, so this request has no lasting effect and the camera
        // stays with the hero.
        cam.MoveToCustomPose(goal, Quaternion.Identity);
        f.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(cam.Owner.Position, goal) > 3f);

        cam.movementsStopped = true;
        // With customRotation the glide also turns to the given rotation. Position decides
        // arrival, to within 0.05, so the turn may still lag and is allowed up to 20 degrees.
        cam.customRotation = true;
        var turned = MathX.Euler(0, 90, 0);
        cam.MoveToCustomPose(goal, turned);
        Assert.True(f.Host.StepUntil(() => !cam.IsGliding, 600));
        Assert.True(Vector3.Distance(cam.Owner.Position, goal) <= 0.05f);
        Assert.True(MathX.Angle(cam.Owner.Rotation, turned) < 20f);
        // Arriving does not free the camera by itself; without releaseOnArrival the caller has to
        // clear movementsStopped.
        Assert.True(cam.movementsStopped);

        // With this flag, arrival clears movementsStopped, customRotation and the flag itself, so
        // it has to be set again for another glide.
        cam.releaseOnArrival = true;
        cam.MoveToCustomPose(goal + new Vector3(0, 0, 2), turned);
        Assert.True(f.Host.StepUntil(() => !cam.movementsStopped, 600));
        Assert.False(cam.customRotation);
        Assert.False(cam.releaseOnArrival);
    }

    [Fact]
    public void Arriving_with_the_vehicle_switch_hands_over_and_hides_the_follow_camera()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        bool switched = false;
        cam.vehicleCameraSwitch = () => switched = true;
        cam.movementsStopped = true;
        cam.switchToVehicleCameraOnArrival = true;
        // A short glide of 3 m, because the switch happens only on arrival and one second is
        // allowed for it.
        cam.MoveToCustomPose(cam.Owner.Position + new Vector3(0, 0, 3), Quaternion.Identity);
        f.Host.StepSeconds(1f);
        Assert.True(switched);
        Assert.False(cam.Owner.ActiveSelf);
    }

    [Fact]
    public void Return_to_player_glides_back_to_the_follow_pose_and_following_resumes()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        var home = cam.Owner.Position;
        // About 14.1 m from home. After half a second 9 to 12 m must remain, which tells a glide
        // from a jump and from standing still.
        cam.Owner.Position = home + new Vector3(0, 10, 10);
        cam.ReturnToPlayer();
        f.Host.StepSeconds(0.5f);
        Assert.True(cam.IsGliding);
        float midway = Vector3.Distance(cam.Owner.Position, home);
        Assert.InRange(midway, 9f, 12f);
        Assert.True(f.Host.StepUntil(() => !cam.IsGliding, 600));
        // A few frames of ordinary following must keep the camera at home, which shows that the
        // end of the glide and the follow pose agree.
        f.Host.Step(5);
        Assert.True(Vector3.Distance(cam.Owner.Position, home) < 0.3f);
    }

    [Fact]
    public void The_camera_pulls_in_rather_than_sit_inside_a_wall_behind_the_hero()
    {
        var f = new PlayFixture();
        f.Settle();
        // A wall one and a half metres behind the hero (he faces -Z, the camera sits towards +Z).
        PlayFixture.Box(null, "Wall behind", new Vector3(0, 5, 2f), new Vector3(20, 10, 0.5f), "Untagged");
        f.Host.Step(3);
        var cam = f.Rig.camera;
        // The wall is 0.5 thick around z = 2, so its near face is at 1.75, and the camera must
        // stay at least 0.1 short of it.
        Assert.True(cam.Owner.Position.Z < 1.75f - 0.1f);
        Assert.True(cam.ShownDistance < 2f);
        Assert.Empty(Physics.OverlapSphere(cam.Owner.Position, 0.1f));
    }

    [Fact]
    public void A_fall_from_a_height_looks_down_and_the_landing_levels_the_camera_again()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        // Starts from a short distance, so the 4.3 found below can only come from the fall.
        cam.maxFollowDistance = 1.3f;
        var hero = f.Manager.MainChar!;
        f.Rig.motor.Teleport(new Vector3(0, 9, 5), hero.Rotation);
        f.Rig.motor.Unground();
        f.Host.Step(2);
        var followPoint = f.Hero.playerFollowPoint!;
        Assert.Equal(60f, followPoint.LocalEulerAngles.X, 1);
        // Minimum and maximum are set to the same value, which pins the distance during the fall.
        Assert.Equal(4.3f, cam.maxFollowDistance);
        Assert.Equal(4.3f, cam.minFollowDistance);
        f.Host.Step(20);
        // The pitch follows the 60 degree look-down gradually, so after these frames it only has
        // to be past 40.
        Assert.True(cam.pitch > 40f);

        Assert.True(f.Host.StepUntil(() => f.Rig.motor.isGrounded, 240));
        f.Host.Step(1);
        // Angles may read as just under 360; wrapping turns 359.9 into -0.1 so that it compares as
        // nearly level.
        Assert.Equal(0f, MathX.WrapAngle180(followPoint.LocalEulerAngles.X), 2);
        Assert.Equal(cam.startFieldOfView + 10f, cam.maxFieldOfView);
        f.Host.StepSeconds(1f);
        Assert.Equal(cam.restPitch, cam.pitch, 1);
    }

    [Fact]
    public void Dragging_the_view_turns_the_camera_and_drops_a_pending_move_behind()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        float before = cam.heading;
        f.Input.SetMouseButton(MouseButton.Right, true);
        f.Host.Step(1);
        Assert.True(f.Hero.shouldDrag);
        // Set after the drag has begun, so it is the mouse movement and not the button press that
        // has to clear it.
        cam.moveBehind = true;
        f.Input.AddMouseDelta(new Vector2(-40, 0));
        f.Host.Step(1);
        Assert.False(cam.moveBehind);
        // Dragging left turns the view left: the heading grows.
        Assert.InRange(MathX.DeltaAngle(before, cam.heading), 5f, 20f);
        f.Input.SetMouseButton(MouseButton.Right, false);
        f.Host.Step(1);
        Assert.False(f.Hero.shouldDrag);
    }

    [Fact]
    public void The_field_of_view_widens_in_flight_and_stays_within_its_limits()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        var view = cam.cam!;
        // In flight the hero's own movement is off, so no ground check narrows the limit.
        f.Rig.motor.Enabled = false;
        // Widening runs at about 20 degrees a second: +10 after half a second. Three more seconds
        // would pass the limit by far, so the view must stop at +25.
        cam.maxFieldOfView = cam.startFieldOfView + 25f;
        f.Hero.castRayForRope = false;
        f.Host.StepSeconds(0.5f);
        Assert.Equal(cam.startFieldOfView + 10f, view.FieldOfView, 0);
        f.Host.StepSeconds(3f);
        Assert.Equal(cam.startFieldOfView + 25f, view.FieldOfView, 2);

        f.Hero.castRayForRope = true;
        f.Rig.motor.Enabled = true;
        // Once the motor runs again the ground check lowers the limit to +10, and the view must be
        // within it after two frames; easing back to the starting value takes longer.
        f.Host.Step(2);
        Assert.True(view.FieldOfView <= cam.startFieldOfView + 10f);
        f.Host.StepSeconds(2f);
        Assert.Equal(cam.startFieldOfView, view.FieldOfView, 2);
    }

    [Theory]
    [InlineData("walker", 0.6f, 1.8f, 0.6f, false)]
    [InlineData("lamp post", 0.2f, 6f, 0.2f, false)]
    [InlineData("bin", 0.7f, 1f, 1.1f, false)]
    [InlineData("parked van", 5f, 2.6f, 2.2f, true)]
    [InlineData("wall", 20f, 10f, 0.5f, true)]
    public void Only_what_hides_the_hero_pulls_the_camera_in(string what, float x, float y, float z, bool pulls)
    {
        // Each box is centred on the same point between camera and hero, so only its size decides.
        // Small ones leave the distance near 4.3; large ones bring the camera in front of them,
        // under 2.2.
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        Assert.Equal(4.3f, cam.ShownDistance, 1);
        // Halfway between the hero (facing -Z) and the camera behind him.
        PlayFixture.Box(null, what, new Vector3(0, 1.8f, 2.2f), new Vector3(x, y, z), "Untagged");
        f.Host.Step(3);
        if (pulls) Assert.True(cam.ShownDistance < 2.2f, $"{what}: {cam.ShownDistance}");
        else Assert.True(cam.ShownDistance > 4f, $"{what}: {cam.ShownDistance}");
    }

    [Fact]
    public void A_canopy_behind_the_hero_keeps_the_camera_out_of_its_leaves()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        var eye = cam.Owner.Position;
        var tree = SceneObject.Create("Tree").Add<Skyline.Platform.Packs.FollowCamera.CameraObstacles>();
        // The sphere is centred on the camera itself, so it must move out by the radius plus its
        // own collisionRadius; 0.01 is slack for rounding.
        tree.AddSphere(eye, 1.2f);
        f.Host.Step(3);
        Assert.True(Vector3.Distance(cam.Owner.Position, eye) > 1.2f + cam.collisionRadius - 0.01f);
        // An obstacle on an inactive object no longer counts, and the camera returns to its full
        // distance.
        tree.Owner.SetActive(false);
        f.Host.StepSeconds(1f);
        Assert.Equal(4.3f, cam.ShownDistance, 1);
    }

    [Fact]
    public void Against_a_wall_the_camera_looks_away_from_it_at_full_distance()
    {
        var f = new PlayFixture();
        f.Settle();
        // The hero stands with his face to a wall that touches the camera's pivot; the camera behind him is free.
        var pivot = f.Rig.camera.target!.Position;
        // The centre is 0.45 ahead of the pivot and the wall is 0.4 thick, which puts its near
        // face 0.25 from the pivot.
        PlayFixture.Box(null, "Wall ahead", new Vector3(0, 3, pivot.Z - 0.25f - 0.2f), new Vector3(20, 6, 0.4f), "Untagged");
        f.Host.Step(5);
        Assert.True(f.Rig.camera.ShownDistance > 4f);
    }

    [Theory]
    [InlineData(35f)]
    [InlineData(0f)]
    [InlineData(-45f)]
    public void A_wall_close_behind_slides_the_camera_along_it_instead_of_into_the_hero(float wallYaw)
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        Assert.Equal(cam.heading, cam.ViewHeading, 1);
        // Unturned, the wall's face is 0.7 m behind the start. The yaw tilts it one way or the
        // other, and 0 is the case in which neither side is favoured.
        var wall = PlayFixture.Box(null, "Wall behind", new Vector3(0, 3, 0.9f), new Vector3(30, 6, 0.4f), "Untagged");
        wall.Rotation = MathX.Euler(0f, wallYaw, 0f);
        f.Host.StepSeconds(1.5f);
        float eye = HeroBodyFade.DistanceToBody(f.Hero, cam.Owner.Position);
        Assert.True(eye > 2f, $"the eye is {eye} m from the hero");
        Assert.True(HeroBodyFade.BodyShown(f.Hero));
        Assert.Empty(Physics.OverlapSphere(cam.Owner.Position, 0.1f));
        // What the player sees is what the stick moves by.
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.heading, cam.ViewHeading)) > 30f);
        // The motor has to steer by the direction actually shown; by the plain heading, pushing
        // the stick forward would go off at more than 30 degrees to the view.
        Assert.Equal(cam.ViewHeading, f.Rig.motor.referenceHeading, 1);
    }

    [Fact]
    public void When_the_camera_must_come_close_the_body_hides_instead_of_showing_his_inside()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        Assert.True(HeroBodyFade.BodyShown(f.Hero));
        // A niche just behind his back leaves the camera no room and nowhere to slide.
        var wall = PlayFixture.Box(null, "Wall behind", new Vector3(0, 3, 0.65f), new Vector3(20, 6, 0.4f), "Untagged");
        // The side walls are placed relative to the back wall: their inner faces stand 0.65 m to
        // either side of him and reach forward past him, which closes the way the camera would
        // slide.
        PlayFixture.Box(wall, "Left", new Vector3(-0.85f, 0, -1.4f), new Vector3(0.4f, 6, 3f), "Untagged");
        PlayFixture.Box(wall, "Right", new Vector3(0.85f, 0, -1.4f), new Vector3(0.4f, 6, 3f), "Untagged");
        f.Host.StepSeconds(1f);
        Assert.True(HeroBodyFade.DistanceToBody(f.Hero, cam.Owner.Position) < HeroBodyFade.HideDistance);
        Assert.False(HeroBodyFade.BodyShown(f.Hero));
        // The side walls are children of this one and go with it, so the camera has room again and
        // the body must come back.
        wall.DestroyNow();
        f.Host.StepSeconds(1f);
        Assert.True(HeroBodyFade.BodyShown(f.Hero));
    }

    [Fact]
    public void In_a_scripted_walk_about_the_camera_is_never_inside_the_hero_while_he_is_drawn()
    {
        var f = new PlayFixture();
        f.Settle();
        var cam = f.Rig.camera;
        // Backs into the plain wall east of the start, looks up and round beside it, walks off, climbs the tower.
        f.Input.PadConnected = true;
        (float lx, float ly, float rx, float ry, float seconds)[] script =
        [
            (1, 0, 0, 0, 3f), (0, 0, 1, 0, 0.6f), (0, 0, 1, 0, 0.6f), (0, 0, 0, -1, 1f), (0, 0, -1, 1, 1.5f),
            (0, 0, 0, 0, 0.5f), (-1, 0, 0, 0, 1f), (0, 1, 0, 0, 2.5f), (0, 1, 0.5f, -1, 3f), (0, 1, -1, 1, 2f),
        ];
        int frames = 0, bad = 0;
        foreach (var (lx, ly, rx, ry, seconds) in script)
        {
            // The axes keep their values until the next entry sets them, so each line of the
            // script holds for its whole duration.
            f.Input.SetAxis(PadAxis.LeftX, lx);
            f.Input.SetAxis(PadAxis.LeftY, ly);
            f.Input.SetAxis(PadAxis.RightX, rx);
            f.Input.SetAxis(PadAxis.RightY, ry);
            // Sixty frames a second, so 2.5 s is 150 frames; the whole script runs for 15.7 s.
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                f.Host.Step(1);
                frames++;
                // Only being inside while the body is drawn is counted; coming that close with the
                // body hidden is allowed. Counting instead of asserting makes a failure report how
                // many frames were wrong.
                if (HeroBodyFade.DistanceToBody(f.Hero, cam.Owner.Position) < HeroBodyFade.InsideDistance && HeroBodyFade.BodyShown(f.Hero)) bad++;
            }
        }
        Assert.Equal(0, bad);
        // Errors the engine counted during the walk would not otherwise fail the test.
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }
}
