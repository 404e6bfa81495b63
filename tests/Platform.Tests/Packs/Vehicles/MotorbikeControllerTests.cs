/*
 * Rides a simulated motorbike and checks its balance, crash fall, lean, countersteering, wheel
 * motion and gears. MotorbikeFixture supplies a bike on the ground, and Ride steps the host with a
 * given throttle and steer, optionally holding a speed, braking or running a probe. The tests read
 * the bike's angles and speeds afterwards, or gather extremes through the probe when a passing
 * moment matters. Steer, lean and fork angle are positive to the right, while a right turn lowers
 * the heading.
 */
using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

public sealed class MotorbikeControllerTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.7f, 0.6f)]
    [InlineData(0.5f, -1f)]
    public void A_ridden_bike_stays_upright_for_a_minute_going_straight_or_turning_at_speed(float throttle, float steer)
    {
        var (host, bike) = MotorbikeFixture.OnGround();
        float worstTilt = 0f, topSpeed = 0f;
        int airborne = 0;
        host.Ride(bike, 60f, throttle, steer, probe: () =>
        {
            worstTilt = MathF.Max(worstTilt, MotorbikeFixture.Tilt(bike));
            topSpeed = MathF.Max(topSpeed, bike.Speed);
            if (!bike.Grounded) airborne++;
            // Puts a bike that has gone beyond 2000 m back over the middle at the same height, so
            // a minute of riding cannot carry it ever further out.
            if (bike.Owner.Position.Length() > 2000f) bike.Owner.Position = new Vector3(0, bike.Owner.Position.Y, 0);
        });
        Assert.True(worstTilt < 6f, $"tilted {worstTilt:F1}°");
        Assert.True(topSpeed > 30f, $"only reached {topSpeed:F0} km/h");
        Assert.Equal(0, airborne);
        Assert.False(bike.State!.crashed);
        // Lean and Tilt are separate readings: in the turning rows Lean has to pass 5 degrees
        // towards the steered side while Tilt stays below 6.
        if (steer != 0f) Assert.True(MathF.Sign(bike.Lean) == MathF.Sign(steer) && MathF.Abs(bike.Lean) > 5f, $"lean {bike.Lean:F1}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(14f, 0.4f)]
    [InlineData(14f, -0.4f)]
    public void With_the_crash_flag_the_bike_falls_onto_its_side_and_stays_there(float speed, float steer)
    {
        var (host, bike) = MotorbikeFixture.OnGround();
        if (speed > 0f) host.Ride(bike, 30f, 1f, steer, holdSpeed: speed);
        float leanAtCrash = bike.Lean;
        bike.Crash = true;
        host.Ride(bike, 4f, 0f, 0f);
        Assert.True(MathF.Abs(bike.FrameRoll) > 60f, $"roll {bike.FrameRoll:F0}°");
        // The bike must fall to the side it was leaning to. With 3 degrees of lean or less, as
        // when it stands still, either side will do.
        if (MathF.Abs(leanAtCrash) > 3f) Assert.Equal(MathF.Sign(leanAtCrash), MathF.Sign(bike.FrameRoll));
        Assert.True(bike.Speed < 10f, $"still sliding at {bike.Speed:F0} km/h");
        // Clearing the flag does not stand it up again.
        bike.Crash = false;
        host.Ride(bike, 2f, 1f, 0f);
        Assert.True(MathF.Abs(bike.FrameRoll) > 60f);
        Assert.True(bike.Owner.Position.Y > -0.3f, "fell through the ground");
    }

    [Fact]
    public void The_lean_grows_with_speed_and_steer_and_is_nothing_standing_still()
    {
        // Each call rides a new bike: 12 s straight to reach the speed, then 4 s of steering for
        // the lean to settle.
        float LeanAt(float targetSpeed, float steer)
        {
            var (host, bike) = MotorbikeFixture.OnGround();
            host.Ride(bike, 12f, 1f, 0f, holdSpeed: targetSpeed);
            host.Ride(bike, 4f, 1f, steer, holdSpeed: targetSpeed);
            return bike.Lean;
        }
        // The runs differ in one value at a time: 6 against 12 at steer 0.3 shows the effect of
        // speed, 0.3 against 0.8 at 12 that of steer, and -0.8 must mirror 0.8.
        float slowGentle = LeanAt(6f, 0.3f), fastGentle = LeanAt(12f, 0.3f), fastHard = LeanAt(12f, 0.8f), fastLeft = LeanAt(12f, -0.8f);
        Assert.True(slowGentle > 0.5f && fastGentle > slowGentle + 2f && fastHard > fastGentle, $"{slowGentle:F1} {fastGentle:F1} {fastHard:F1}");
        Assert.Equal(-fastHard, fastLeft, 1);

        var (h, standing) = MotorbikeFixture.OnGround();
        h.Ride(standing, 2f, 0f, 1f);
        Assert.Equal(0f, standing.Lean, 2);
        Assert.True(standing.ForkAngle > 20f, "standing, the bar turns as far as it goes");
    }

    [Fact]
    public void To_drop_into_a_turn_the_fork_first_steers_the_other_way_then_into_the_turn_which_the_bike_follows()
    {
        var (host, bike) = MotorbikeFixture.OnGround();
        host.Ride(bike, 8f, 1f, 0f, holdSpeed: 12f);
        float heading = MotorbikeFixture.Heading(bike);
        float leftmostFork = 0f, rightmostFork = 0f;
        // The opposite steer is brief, so the first 0.3 s are watched for the leftmost angle and
        // the next 3 s for the rightmost.
        host.Ride(bike, 0.3f, 1f, 1f, holdSpeed: 12f, probe: () => leftmostFork = MathF.Min(leftmostFork, bike.ForkAngle));
        host.Ride(bike, 3f, 1f, 1f, holdSpeed: 12f, probe: () => rightmostFork = MathF.Max(rightmostFork, bike.ForkAngle));
        Assert.True(leftmostFork < -0.5f, $"the bar never went left ({leftmostFork:F2}°)");
        Assert.True(rightmostFork > 0.5f, $"the bar never went right ({rightmostFork:F2}°)");
        Assert.True(bike.Lean > 10f);
        // Positive yaw turns left: a right-hander takes the heading down.
        Assert.True(MathX.DeltaAngle(heading, MotorbikeFixture.Heading(bike)) < -30f);
    }

    [Fact]
    public void The_wheels_spin_with_the_road_and_the_fork_and_front_wheel_turn_with_the_bar()
    {
        var (host, bike) = MotorbikeFixture.OnGround();
        var frontRest = bike.frontWheel!.LocalRotation;
        host.Ride(bike, 3f, 1f, 0f);
        float spinFront = bike.State!.spin[0], spinRear = bike.State.spin[1];
        host.Ride(bike, 0.1f, 1f, 0f);
        Assert.NotEqual(spinFront, bike.State.spin[0]);
        Assert.NotEqual(spinRear, bike.State.spin[1]);
        Assert.NotEqual(frontRest, bike.frontWheel.LocalRotation);
        Assert.Equal(bike.Body!.Velocity.Length() * 3.6f, bike.Speed, 2);

        var (h, standing) = MotorbikeFixture.OnGround();
        var forkRest = standing.fork!.LocalRotation;
        h.Ride(standing, 1f, 0f, -1f);
        Assert.True(standing.ForkAngle < -20f);
        // The angle between two rotations is twice the arc cosine of their dot product: 0.9763
        // gives 2 × 12.5 = 25 degrees. Abs is needed because q and -q are the same rotation, and
        // the clamp keeps rounding from pushing the value past 1, where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(forkRest, standing.fork.LocalRotation)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        Assert.Equal(-standing.ForkAngle, turned, 1);
    }

    [Fact]
    public void Negative_throttle_brakes_then_backs_the_bike_up_in_reverse_gear_and_the_brake_stops_it()
    {
        var (host, bike) = MotorbikeFixture.OnGround();
        host.Ride(bike, 4f, 1f, 0f);
        Assert.True(bike.Gear >= 1 && !bike.MovingBackwards);
        host.Ride(bike, 6f, -1f, 0f);
        Assert.True(bike.MovingBackwards && bike.Gear == -1, $"gear {bike.Gear}, {bike.ForwardSpeed:F1} m/s");
        // ForwardSpeed is in m/s but Speed is in km/h: the limit here is 3 m/s, while the check
        // after braking allows 1 km/h, about 0.28 m/s.
        Assert.True(bike.ForwardSpeed > -3f, "reverse is a walking pace");
        host.Ride(bike, 2f, 0f, 0f, brake: true);
        Assert.True(bike.Speed < 1f && bike.Gear == 0, $"{bike.Speed:F1} km/h, gear {bike.Gear}");
    }
}
