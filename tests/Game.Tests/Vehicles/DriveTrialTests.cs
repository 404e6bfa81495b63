/*
 * Drives the trial car by keyboard, on-screen buttons, pad trigger and autopilot, and reads the
 * result from the car's motion or its current command. Load resets the static state, builds the
 * manual or automatic variant of the scene and steps past the seating frame, so the director
 * already holds its car when a test begins. The inputs are set on the host and take effect only
 * when it is stepped.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

public sealed class DriveTrialTests
{
    private static (HeadlessHost host, DriveTrialDirector director) Load(bool autopilot)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(5);
        host.Build(scene => { foreach (var _ in autopilot ? DriveTrialScene.BuildAuto(scene) : DriveTrialScene.Build(scene)) { } }, "GamePlay");
        host.Step(DriveTrialDirector.SeatFrame + 30);
        var director = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!;
        return (host, director);
    }

    [Fact]
    public void The_player_drives_the_car_with_the_keys_through_the_driving_controls_and_watches_it_through_the_driving_camera()
    {
        var (host, director) = Load(autopilot: false);
        var car = director.car!;
        var manager = GamePlayManager.instance!;
        Assert.Same(car.Owner, manager.activePlayer);
        Assert.Same(manager.vehicleCamera!.Get<CarCamera>()!.View, Camera.Main);
        Assert.True(TouchControls.Current!.drivingControls!.ActiveSelf);
        Assert.Equal(4, car.GroundedWheels);

        host.Input.SetKey(Key.W, true);
        host.StepSeconds(3f);
        Assert.True(car.ForwardSpeed > 12f, $"speed {car.ForwardSpeed:F1}");

        float heading = car.Owner.EulerAngles.Y;
        host.Input.SetKey(Key.D, true);
        host.StepSeconds(0.5f);
        host.Input.SetKey(Key.D, false);
        // Steering right lowers the yaw, hence a negative change. W stays down throughout, so the
        // turn is made under power.
        Assert.True(MathX.DeltaAngle(heading, car.Owner.EulerAngles.Y) < -3f, "D steers right");

        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.S, true);
        host.StepSeconds(2.5f);
        host.Input.SetKey(Key.S, false);
        // Only an upper bound: a car that has stopped and begun to roll backwards passes as well.
        Assert.True(car.ForwardSpeed < 1.5f, $"speed {car.ForwardSpeed:F1} after braking");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_on_screen_throttle_and_steering_buttons_drive_the_car()
    {
        var (host, director) = Load(autopilot: false);
        var car = director.car!;
        var touch = new InputScript(host);
        touch.PointerDown("ThrottleBtn");
        host.StepSeconds(2f);
        Assert.True(car.ForwardSpeed > 8f, $"speed {car.ForwardSpeed:F1}");
        Assert.Equal(1f, car.Command.Throttle);
        // The button is held by the pointer, so the pointer is let go and a frame run before it
        // presses the next button. That is also why the throttle must read 0 below.
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.Step(1);
        touch.PointerDown("SteerLeftBtn");
        host.Step(5);
        Assert.Equal(-1f, car.Command.Steer);
        Assert.Equal(0f, car.Command.Throttle);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.08 with the rest stretched over the full range: (0.54 - 0.08)
    /// / 0.92 = 0.5, while 0.05 lies inside the zone and gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.54f, 0.5f)]
    [InlineData(1f, 1f)]
    public void A_pad_trigger_is_a_pedal(float trigger, float throttle)
    {
        var (host, director) = Load(autopilot: false);
        host.Input.PadConnected = true;
        host.Input.SetAxis(PadAxis.RightTrigger, trigger);
        host.Step(2);
        Assert.Equal(throttle, director.car!.Command.Throttle, 2);
        Assert.Equal(0f, director.car.Command.Brake);
    }

    [Fact]
    public void On_autopilot_the_car_laps_its_block_on_the_road_without_errors()
    {
        var (host, director) = Load(autopilot: true);
        var car = director.car!;
        var driver = car.Owner.Get<VehicleAutoDriver>()!;
        int passed = 0, last = driver.currentWaypointIndex;
        float lowest = float.MaxValue, highest = float.MinValue, maxTilt = 0f;
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step(1);
            // Counts changes of index rather than its value, so the count keeps growing when the
            // lap starts over.
            if (driver.currentWaypointIndex != last) { passed++; last = driver.currentWaypointIndex; }
            lowest = MathF.Min(lowest, car.Owner.Position.Y);
            highest = MathF.Max(highest, car.Owner.Position.Y);
            // Tilt is the angle between the car's up axis and the vertical; an up.Y of 0.985 is
            // about 10°. Rounding can push the value just past 1, where Acos would return NaN and
            // spoil the maximum, hence the clamp.
            maxTilt = MathF.Max(maxTilt, MathF.Acos(Math.Clamp(car.Owner.Up.Y, -1f, 1f)) * MathX.Rad2Deg);
        }
        Assert.True(passed >= 8, $"passed {passed} waypoints");
        Assert.InRange(lowest, -0.2f, 0.3f);
        Assert.InRange(highest, -0.2f, 0.4f);
        Assert.True(maxTilt < 10f, $"tilted {maxTilt:F1}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
