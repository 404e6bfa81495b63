/*
 * Checks where the chase camera stands and looks in relation to a car on flat ground. Scene builds
 * the ground, the car and a camera aimed at it, adds whatever the test passes in, and lets
 * everything settle for a second. The tests then drive the car or send look input, step the host,
 * and compare the camera's position, heading and orbit angles with the car's pose.
 */
using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

public sealed class CarCameraTests
{
    private static (HeadlessHost host, CarController car, CarCamera camera) Scene(float yaw, Action? extra = null)
    {
        var host = new HeadlessHost();
        CarController car = null!;
        CarCamera camera = null!;
        host.Build(_ =>
        {
            CarFixture.Ground();
            car = CarFixture.Car(new Vector3(0, 0.05f, 0), yaw);
            camera = CarCamera.Build();
            camera.SetTarget(car);
            extra?.Invoke();
        });
        host.StepSeconds(1f);
        return (host, car, camera);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void The_camera_sits_behind_the_car_at_its_height_and_distance_looking_down_its_pitch(float yaw)
    {
        var (host, car, camera) = Scene(yaw);
        camera.camHeight = 2f;
        camera.camDistance = 6f;
        camera.camPitch = 10f;
        camera.SnapBehind();
        host.Step(2);

        // The car faces -Z at yaw 0, so its own +Z, turned by the yaw, points out behind it.
        var behind = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, yaw, 0));
        var offset = camera.Owner.Position - car.Owner.Position;
        Assert.Equal(6f, Vector3.Dot(offset, behind), 1);
        Assert.Equal(2f, offset.Y, 1);
        var look = camera.Owner.Forward;
        Assert.True(Vector3.Dot(look, -behind) > 0.95f);
        // Looking 10 degrees down gives Y = -sin 10° = -0.17 and leaves a horizontal part of 0.98,
        // which is why the check above can ask for 0.95.
        Assert.Equal(-MathF.Sin(10f * MathX.Deg2Rad), look.Y, 2);
        Assert.Same(camera.Owner.GetChild(0).GetChild(0).Get<Camera>(), camera.View);
    }

    [Fact]
    public void The_camera_follows_a_turning_car_round_a_little_late()
    {
        var (host, car, camera) = Scene(0f);
        host.Drive(car, 2f, 1f, 0f, 0f);
        host.Drive(car, 0.6f, 0.3f, 0f, 1f);
        float lag = MathX.DeltaAngle(camera.Heading, car.Owner.EulerAngles.Y);
        Assert.True(MathF.Abs(lag) > 2f, $"lag {lag:F1}");
        host.Drive(car, 3f, 0f, 1f, 0f);
        host.StepSeconds(2f);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(camera.Heading, car.Owner.EulerAngles.Y)), 0f, 1f);
    }

    [Fact]
    public void Look_input_orbits_the_camera_which_swings_back_behind_the_car_once_the_input_rests()
    {
        var (host, car, camera) = Scene(0f);
        // One unit of look input turns the orbit by a quarter of a degree, with X reversed: -360
        // gives 90 and 40 gives 10.
        camera.Look(new Vector2(-360f, 40f));
        host.Step(1);
        Assert.Equal(90f, camera.orbitX, 1);
        Assert.Equal(10f, camera.orbitY, 1);
        Assert.True(camera.Owner.Position.X > 3f, "turning the view left swings the camera round to the car's right");

        // Half the delay must leave the orbit alone. The second wait brings the total to one and a
        // half delays plus 1.5 s, enough for the swing back to finish.
        host.StepSeconds(camera.orbitReturnDelay * 0.5f);
        Assert.Equal(90f, camera.orbitX, 1);
        host.StepSeconds(camera.orbitReturnDelay + 1.5f);
        Assert.Equal(0f, camera.orbitX, 1);
        Assert.Equal(0f, camera.orbitY, 1);
    }

    [Fact]
    public void With_the_orbit_mode_off_look_input_is_ignored_and_a_reset_clears_the_orbit()
    {
        var (host, _, camera) = Scene(0f);
        camera.Look(new Vector2(100f, 0f));
        camera.orbitInThirdPerson = false;
        camera.Look(new Vector2(100f, 0f));
        // Only the first look counts, 100 giving -25; had the second been taken too, the orbit
        // would be -50.
        Assert.Equal(-25f, camera.orbitX, 1);
        camera.ResetOrbit();
        Assert.Equal(Quaternion.Identity, camera.orbitRotation);
        Assert.Equal(0f, camera.orbitX);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_front_of_it()
    {
        var (host, car, camera) = Scene(0f, () =>
        {
            var wall = SceneObject.Create("Wall");
            wall.Position = new Vector3(0, 2f, 5f);
            wall.Add<BoxCollider>().Size = new Vector3(20f, 4f, 0.5f);
        });
        host.Step(2);
        // The wall's near face is at z 5 - 0.25 = 4.75. The camera must stay a collision radius in
        // front of it, give or take 0.1 m.
        Assert.True(camera.Owner.Position.Z < 4.75f - camera.collisionRadius + 0.1f, $"camera at z {camera.Owner.Position.Z:F2}");
        Assert.True(camera.ShownDistance > 0.5f);
    }
}
