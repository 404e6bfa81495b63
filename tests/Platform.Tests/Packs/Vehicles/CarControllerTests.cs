/*
 * Drives a real CarController through a headless scene and checks how it handles, crashes, climbs
 * kerbs, is drawn and changes hands. Most tests get a settled car from FlatGround, apply fixed
 * commands through the fixture's Drive, one SetInput before each physics step, and then compare
 * speeds, tilt or poses with tolerance bands. Forward is -Z, so a car at yaw 0 runs from z 3000
 * towards smaller z, and a positive steer turns it right. Extremes such as top speed or greatest
 * tilt are gathered in the probe after each step, because the final state alone would miss them.
 */
using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

public sealed class CarControllerTests
{
    /// <summary>
    /// Builds ground, car and whatever extra adds in one Build call, so obstacles exist before the
    /// first step. The second of stepping lets the car drop its 0.05 m and come to rest before a
    /// test measures anything. Starting at z 3000 on ground reaching to z -4000 leaves 7 km of road
    /// ahead.
    /// </summary>
    private static (HeadlessHost host, CarController car) FlatGround(Action? extra = null, float yaw = 0f)
    {
        var host = new HeadlessHost();
        CarController car = null!;
        host.Build(_ =>
        {
            CarFixture.Ground();
            car = CarFixture.Car(new Vector3(0, 0.05f, 3000f), yaw);
            extra?.Invoke();
        });
        host.StepSeconds(1f);
        return (host, car);
    }

    [Fact]
    public void A_car_settles_on_its_wheels_reaches_its_top_speed_and_stops_within_its_braking_distance()
    {
        var (host, car) = FlatGround();
        Assert.Equal(4, car.GroundedWheels);
        // The root lies at the height of the wheels' lowest points, so a settled car has it within
        // 3 cm of the ground's top at y 0.
        Assert.InRange(car.Owner.Position.Y, -0.03f, 0.03f);

        float top = 0f;
        host.Drive(car, 20f, 1f, 0f, 0f, probe: () => top = MathF.Max(top, car.ForwardSpeed));
        Assert.InRange(top, 29f, 31.5f);

        var start = car.Owner.Position;
        float seconds = 0f;
        // Brakes one step at a time and quits at 0.1 m/s, because a pedal held any longer would
        // drive the car backwards and add to the distance. The 8 s limit makes a car that won't
        // stop fail the next assertion instead of looping forever.
        while (car.Speed > 0.1f && seconds < 8f) { host.Drive(car, Clock.FixedStep, 0f, 1f, 0f); seconds += Clock.FixedStep; }
        Assert.True(car.Speed <= 0.1f, $"still at {car.Speed:F1} m/s");
        // From about 30 m/s, stopping in 35 to 55 m means a mean deceleration of roughly 13 down
        // to 8 m/s².
        Assert.InRange(Vector3.Distance(start, car.Owner.Position), 35f, 55f);
        Assert.True(CarFixture.Tilt(car) < 3f);
    }

    [Fact]
    public void The_brake_pedal_drives_a_stopped_car_backwards_up_to_its_reverse_speed_and_the_throttle_stops_it()
    {
        var (host, car) = FlatGround();
        host.Drive(car, 6f, 0f, 1f, 0f);
        Assert.InRange(car.ForwardSpeed, -9.5f, -8f);
        host.Drive(car, 2f, 1f, 0f, 0f);
        // Two seconds of throttle must cancel a reverse speed of 8 m/s or more. The car may
        // already be rolling forwards by then, so there is no upper bound.
        Assert.True(car.ForwardSpeed > -1f);
    }

    [Fact]
    public void A_full_lock_turn_at_top_speed_keeps_the_car_on_its_four_wheels()
    {
        var (host, car) = FlatGround();
        host.Drive(car, 20f, 1f, 0f, 0f);
        float maxTilt = 0f;
        int leastGrounded = 4;
        host.Drive(car, 6f, 1f, 0f, 1f, probe: () =>
        {
            maxTilt = MathF.Max(maxTilt, CarFixture.Tilt(car));
            leastGrounded = Math.Min(leastGrounded, car.GroundedWheels);
        });
        Assert.True(maxTilt < 8f, $"tilted {maxTilt:F1} degrees");
        Assert.Equal(4, leastGrounded);
        // With Y up and -Z ahead, a right turn is a negative yaw rate.
        Assert.True(car.Body!.AngularVelocity.Y < -0.2f, "steering right turns the car right");
        // Rules out a car that stayed level merely because the turn had slowed it down.
        Assert.True(car.Speed > 20f);
    }

    [Fact]
    public void Steering_narrows_with_speed()
    {
        var (host, car) = FlatGround();
        // Full lock at a standstill gives the widest angle. The same steer input is repeated after
        // 20 s of throttle, and must then yield 4 to 12 degrees instead of 30 to 35.
        host.Drive(car, 1f, 0f, 0f, 1f);
        float standing = car.SteerAngle;
        host.Drive(car, 20f, 1f, 0f, 0f);
        host.Drive(car, 1f, 1f, 0f, 1f);
        Assert.InRange(standing, 30f, 35f);
        Assert.InRange(car.SteerAngle, 4f, 12f);
    }

    [Fact]
    public void The_handbrake_lets_the_tail_slide_out_of_a_turn()
    {
        // Runs one left turn with a fresh scene and car, so neither case inherits the other's
        // motion. Steering -1 makes the yaw rate positive, which is why a maximum that starts at 0
        // catches the peak.
        float Yaw(bool handbrake)
        {
            var (host, car) = FlatGround();
            host.Drive(car, 2.5f, 1f, 0f, 0f);
            float most = 0f;
            host.Drive(car, 1.2f, 0f, 0f, -1f, handbrake, () => most = MathF.Max(most, car.Body!.AngularVelocity.Y));
            return most;
        }
        float grip = Yaw(false), slide = Yaw(true);
        // A peak of 0.8 rad/s with grip, for instance, demands more than 1.04 with the handbrake.
        Assert.True(slide > grip * 1.3f, $"yaw rate {slide:F2} with the handbrake, {grip:F2} without");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    public void A_car_at_top_speed_does_not_pass_through_a_wall(float thickness)
    {
        SceneObject wall = null!;
        var (host, car) = FlatGround(() =>
        {
            wall = SceneObject.Create("Wall");
            // The wall stands 620 m ahead: far enough to gather speed, yet within the 24 s drive,
            // which covers up to about 720 m at 30 m/s.
            wall.Position = new Vector3(0, 2f, 3000f - 620f);
            wall.Add<BoxCollider>().Size = new Vector3(30f, 4f, thickness);
        });
        float farSide = wall.Position.Z - thickness / 2f;
        float least = float.MaxValue;
        // The nose is half the 4.5 m body ahead of the root, hence 2.25. Tracking the smallest z
        // after each step also catches a car that went through and was pushed back.
        host.Drive(car, 24f, 1f, 0f, 0f, probe: () => least = MathF.Min(least, car.Owner.Position.Z - 2.25f));
        // For the 0.2 m wall the far side is z 2379.9, so the nose may not get beyond z 2379.6.
        Assert.True(least > farSide - 0.3f, $"the nose reached z {least:F2}, past the wall's far side {farSide:F2}");
        Assert.True(car.Owner.Position.Z > wall.Position.Z, "the car stays on its own side");
    }

    /// <summary>
    /// Keeps each reported impact speed in order, so a test can check both the number of crashes
    /// and their strength.
    /// </summary>
    private sealed class CrashLog : IVehicleHooks
    {
        public readonly List<float> crashes = [];
        public bool IsPlayerDriving => true;
        public void OnCrash(Collision? collision, float impactSpeed) => crashes.Add(impactSpeed);
        public void OnGroundedWheelsChanged(int groundedWheels) { }
    }

    [Theory]
    [InlineData(15f, 12f)]
    [InlineData(6f, 4.5f)]
    public void Driving_into_a_wall_reports_one_crash_at_about_the_speed_it_hit(float speed, float least)
    {
        var log = new CrashLog();
        var (host, car) = FlatGround(() =>
        {
            var wall = SceneObject.Create("Wall");
            wall.Position = new Vector3(0, 2f, 3000f - 40f);
            wall.Add<BoxCollider>().Size = new Vector3(30f, 4f, 1f);
        });
        // Attached after the settling second, so the log covers the drive and not the drop onto
        // the wheels.
        car.hooks = log;
        // The driver lets go at the blow: the car springs back off the wall and must not be driven in again.
        for (int i = 0; i < 600 && car.Owner.Position.Z > 3000f - 37.6f && log.crashes.Count == 0; i++)
            host.Drive(car, Clock.FixedStep, car.ForwardSpeed < speed ? 1f : 0f, 0f, 0f);
        // Coasting for a second gives a repeated report of the same blow time to show up in the
        // log.
        host.Drive(car, 1f, 0f, 0f, 0f);
        Assert.True(log.crashes.Count == 1, string.Join(", ", log.crashes));
        // The lower bound allows for speed lost before the report: the 15 m/s case accepts 12 to
        // 16, the 6 m/s case 4.5 to 7.
        Assert.InRange(log.crashes[0], least, speed + 1f);
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(0f, 14f)]
    [InlineData(35f, 8f)]
    [InlineData(60f, 8f)]
    public void A_car_driven_onto_a_kerb_climbs_it_and_comes_to_rest_upright(float approachYaw, float speed)
    {
        var (host, car) = FlatGround(() =>
        {
            var pavement = SceneObject.Create("Pavement");
            // The slab's top is at y 0.15 and its near edge at z 2980, 20 m ahead. At 60 degrees
            // the car travels 40 m to reach it and drifts about 35 m sideways, well inside the
            // slab's 200 m half width.
            pavement.Position = new Vector3(0, 0.075f, 3000f - 20f - 200f);
            pavement.Add<BoxCollider>().Size = new Vector3(400f, 0.15f, 400f);
        }, approachYaw);
        float maxTilt = 0f;
        for (int i = 0; i < 400; i++)
            host.Drive(car, Clock.FixedStep, car.ForwardSpeed < speed ? 1f : 0f, 0f, 0f, probe: () => maxTilt = MathF.Max(maxTilt, CarFixture.Tilt(car)));
        // The brake is released below 0.3 m/s, since holding it would send the car into reverse
        // and back towards the kerb.
        for (int i = 0; i < 200; i++) host.Drive(car, Clock.FixedStep, 0f, car.ForwardSpeed > 0.3f ? 1f : 0f, 0f);
        host.Drive(car, 2f, 0f, 0f, 0f);
        Assert.True(maxTilt < 12f, $"tilted {maxTilt:F1} degrees");
        Assert.True(CarFixture.Tilt(car) < 2f, $"rests at {CarFixture.Tilt(car):F1} degrees");
        Assert.True(car.Owner.Position.Y > 0.1f, "the car climbed onto the pavement");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Speed < 0.2f);
    }

    [Fact]
    public void A_car_left_straddling_the_kerb_rests_on_its_wheels()
    {
        var (host, car) = FlatGround(() =>
        {
            var pavement = SceneObject.Create("Pavement");
            // The slab begins at x 0, under the car's middle, so the wheels at x 0.78 rest 0.15 m
            // higher than those at x -0.78. That slope is atan(0.15 / 1.56), about 5.5 degrees,
            // inside the 2 to 10 allowed below.
            pavement.Position = new Vector3(20f, 0.075f, 3000f);
            pavement.Add<BoxCollider>().Size = new Vector3(40f, 0.15f, 40f);
        });
        host.StepSeconds(3f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.InRange(CarFixture.Tilt(car), 2f, 10f);
        Assert.True(car.Speed < 0.2f);
    }

    [Fact]
    public void The_car_is_drawn_between_physics_poses_so_it_moves_evenly_at_any_frame_rate()
    {
        var (host, car) = FlatGround();
        host.Drive(car, 2.5f, 1f, 0f, 0f);
        const float frame = 1f / 144f;
        var last = car.ShownPosition;
        var bodyLast = car.visualBody!.Position;
        float smallest = float.MaxValue, largest = 0f, bodyLargest = 0f;
        for (int i = 0; i < 60; i++)
        {
            car.SetInput(0f, 0f, 0f, false);
            // Frames of 1/144 s don't line up with the physics steps. Drawn at raw physics poses,
            // the car would move 0 in a frame without a step and too far in the next, breaking
            // both bounds.
            host.Step(1, frame);
            float moved = Vector3.Distance(last, car.ShownPosition);
            smallest = MathF.Min(smallest, moved);
            largest = MathF.Max(largest, moved);
            bodyLargest = MathF.Max(bodyLargest, Vector3.Distance(bodyLast, car.visualBody.Position));
            last = car.ShownPosition;
            bodyLast = car.visualBody.Position;
        }
        // At 10 m/s an even frame moves 0.069 m, so 0.035 to 0.104 m passes. The margin also
        // absorbs the slowing while the car coasts.
        float even = car.Speed * frame;
        Assert.InRange(smallest, even * 0.5f, even * 1.5f);
        Assert.InRange(largest, even * 0.5f, even * 1.5f);
        Assert.InRange(bodyLargest, even * 0.5f, even * 1.5f);
    }

    [Fact]
    public void Visible_wheels_spin_with_the_road_and_the_front_ones_steer()
    {
        var (host, car) = FlatGround();
        var front = car.wheels[0];
        var rear = car.wheels[2];
        host.Drive(car, 1f, 1f, 0f, 0f);
        var spinBefore = rear.LocalRotation;
        host.Drive(car, 0.1f, 1f, 0f, 1f);
        Assert.NotEqual(spinBefore, rear.LocalRotation);
        // Spin turns a wheel about its own X axis and leaves that axis in place, so the direction
        // of X shows the steering alone.
        var frontAxle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        var rearAxle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        Assert.True(MathF.Abs(frontAxle.Z) > 0.05f, "the front axle turned with the steering");
        Assert.True(MathF.Abs(rearAxle.Z) < 0.01f, "the rear axle points straight across");
    }

    [Fact]
    public void The_shell_leans_out_of_a_turn_and_dips_its_nose_under_braking_while_the_body_stays_level()
    {
        var (host, car) = FlatGround();
        host.Drive(car, 3f, 1f, 0f, 0f);
        host.Drive(car, 1f, 0.5f, 0f, 1f);
        // The local rotation is relative to the root, so this measures the shell's own lean, apart
        // from the physics body's tilt checked below.
        var shellRight = Vector3.Transform(Vector3.UnitX, car.visualBody!.LocalRotation);
        Assert.True(shellRight.Y > 0.02f, "a right turn raises the shell's right side (it leans out, to the left)");
        Assert.True(CarFixture.Tilt(car) < 1.5f);

        // A second of straight coasting lets the lean fade before the dip is measured.
        host.Drive(car, 1f, 0f, 0f, 0f);
        host.Drive(car, 0.4f, 0f, 1f, 0f);
        var shellForward = Vector3.Transform(-Vector3.UnitZ, car.visualBody.LocalRotation);
        Assert.True(shellForward.Y < -0.02f, "braking dips the nose");
    }

    [Fact]
    public void Handing_an_automatically_driven_car_to_the_player_removes_the_driver_and_waits_for_the_seat()
    {
        var (host, car) = FlatGround();
        var driver = car.Owner.Add<VehicleAutoDriver>();
        Assert.True(car.externalController);
        // Drag and command are set away from their resting values, so the checks after the
        // handover prove they were reset.
        car.Body!.Drag = 3f;
        car.SetInput(1f, 0f, 1f, false);
        host.StepSeconds(1f);

        car.handOverToPlayer();
        host.Step(1);

        Assert.False(driver.Exists());
        Assert.False(car.externalController);
        // The car stays switched off after the handover until something enables it, which the test
        // does below in place of a seated player.
        Assert.False(car.Enabled);
        Assert.Equal(default, car.Command);
        Assert.Equal(0.01f, car.Body.Drag);
        Assert.Equal(0.05f, car.Body.AngularDrag);

        car.Enabled = true;
        host.StepSeconds(0.5f);
        Assert.False(car.Body.IsKinematic);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Speed < 0.5f);
    }

    [Fact]
    public void A_switched_off_car_is_held_where_it_stands_instead_of_dropping()
    {
        var (host, car) = FlatGround();
        float height = car.Owner.Position.Y;
        car.Enabled = false;
        host.StepSeconds(2f);
        Assert.True(car.Body!.IsKinematic);
        // Compared to three decimals, so even a slight sag over the two seconds fails.
        Assert.Equal(height, car.Owner.Position.Y, 3);
        car.Enabled = true;
        host.StepSeconds(1f);
        Assert.False(car.Body.IsKinematic);
        Assert.Equal(4, car.GroundedWheels);
    }

    /// <summary>
    /// Throttle and brake are held to 0..1 and steer to -1..1, so a steer of 3 becomes 1. NaN and
    /// the infinities become 0, not the nearest limit: an infinite brake gives 0, not 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, -1f, 3f, 0f, 0f, 1f)]
    [InlineData(2f, 0.5f, -7f, 1f, 0.5f, -1f)]
    [InlineData(0.3f, float.PositiveInfinity, float.NegativeInfinity, 0.3f, 0f, 0f)]
    public void Driver_commands_are_clamped_to_their_ranges(float throttle, float brake, float steer, float t, float b, float s)
    {
        var command = new VehicleCommand(throttle, brake, steer, false).Clamped();
        Assert.Equal(new VehicleCommand(t, b, s, false), command);
    }
}
