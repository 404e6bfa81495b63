using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

/// A sedan-sized car on a large flat ground, built the way the game's car templates are: a box body on the root,
/// a visible body child and four wheel objects at their rest centres.
internal static class CarFixture
{
    public const float WheelRadius = 0.34f;

    public static SceneObject Ground(float size = 8000f)
    {
        var ground = SceneObject.Create("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static CarController Car(Vector3 position, float yaw = 0f)
    {
        var root = SceneObject.Create("Car");
        root.Layer = Layers.Vehicles;
        var box = root.Add<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.25f, 4.5f);
        box.Center = new Vector3(0, 0.82f, 0);
        var body = root.Add<PhysicsBody>();
        body.Mass = 1300f;
        var shell = SceneObject.Create("Body", root);
        var wheels = new SceneObject[4];
        float wx = 0.78f, wz = 1.41f;
        Vector3[] at = [new(-wx, WheelRadius, -wz), new(wx, WheelRadius, -wz), new(-wx, WheelRadius, wz), new(wx, WheelRadius, wz)];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = SceneObject.Create($"Wheel {i}", root);
            wheels[i].LocalPosition = at[i];
        }
        var car = root.Add<CarController>();
        car.wheels = wheels;
        car.visualBody = shell;
        car.tuning.wheelRadius = WheelRadius;
        root.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        return car;
    }

    public static void StepSeconds(this HeadlessHost host, float seconds) => host.Step((int)MathF.Round(seconds / Clock.FixedStep), Clock.FixedStep);

    /// Steps while driving with a fixed command, calling the probe after every step.
    public static void Drive(this HeadlessHost host, CarController car, float seconds, float throttle, float brake, float steer,
        bool handbrake = false, Action? probe = null)
    {
        int steps = (int)MathF.Round(seconds / Clock.FixedStep);
        for (int i = 0; i < steps; i++)
        {
            car.SetInput(throttle, brake, steer, handbrake);
            host.Step(1, Clock.FixedStep);
            probe?.Invoke();
        }
    }

    /// Moves a running car back over the middle of the ground, keeping its motion (long runs stay on the ground).
    public static void Recentre(CarController car)
    {
        var p = car.Owner.Position;
        car.Owner.Position = new Vector3(0, p.Y, 0);
    }

    public static float Tilt(CarController car) => MathF.Acos(Math.Clamp(car.Owner.Up.Y, -1f, 1f)) * MathX.Rad2Deg;
}
