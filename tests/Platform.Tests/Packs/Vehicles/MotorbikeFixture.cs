using System.Numerics;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Platform.Tests.Packs.Vehicles;

/// A street motorbike built the way the game's template is: a box body on the root, and under a drawn "Visual"
/// child the frame, the fork and the two wheels at their rest centres.
internal static class MotorbikeFixture
{
    public const float WheelRadius = 0.31f, WheelBase = 1.38f;

    public static MotorbikeController Bike(Vector3 position, float yaw = 0f)
    {
        var root = SceneObject.Create("Motorbike");
        root.Layer = Layers.Vehicles;
        var box = root.Add<BoxCollider>();
        box.Size = new Vector3(0.44f, 0.75f, WheelBase + WheelRadius * 2f);
        box.Center = new Vector3(0, 0.68f, 0);
        root.Add<PhysicsBody>().Mass = 190f;
        var visual = SceneObject.Create("Visual", root);
        var fork = SceneObject.Create("Handlebars", visual);
        fork.LocalPosition = new Vector3(0, 0.98f, -WheelBase / 2 + 0.24f);
        fork.LocalRotation = MathX.Euler(-24f, 0, 0);
        var front = SceneObject.Create("FrontWheel", visual);
        front.LocalPosition = new Vector3(0, WheelRadius, -WheelBase / 2);
        var rear = SceneObject.Create("RearWheel", visual);
        rear.LocalPosition = new Vector3(0, WheelRadius, WheelBase / 2);
        var bike = root.Add<MotorbikeController>();
        bike.visual = visual;
        bike.fork = fork;
        bike.frontWheel = front;
        bike.rearWheel = rear;
        bike.tuning.wheelRadius = WheelRadius;
        root.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        return bike;
    }

    public static (HeadlessHost Host, MotorbikeController Bike) OnGround(float yaw = 0f)
    {
        var host = new HeadlessHost();
        MotorbikeController bike = null!;
        host.Build(_ =>
        {
            CarFixture.Ground();
            bike = Bike(new Vector3(0, 0.05f, 0), yaw);
        });
        host.StepSeconds(1f);
        return (host, bike);
    }

    /// Steps while riding with a fixed command, calling the probe after every step.
    public static void Ride(this HeadlessHost host, MotorbikeController bike, float seconds, float throttle, float steer,
        bool brake = false, Action? probe = null, float holdSpeed = 0f)
    {
        int steps = (int)MathF.Round(seconds / Clock.FixedStep);
        for (int i = 0; i < steps; i++)
        {
            bike.SetInput(holdSpeed > 0f && bike.ForwardSpeed > holdSpeed ? 0f : throttle, brake, steer);
            host.Step(1, Clock.FixedStep);
            probe?.Invoke();
        }
    }

    /// Degrees the physics body's up axis is off the vertical.
    public static float Tilt(MotorbikeController bike) => MathF.Acos(Math.Clamp(bike.Owner.Up.Y, -1f, 1f)) * MathX.Rad2Deg;

    public static float Heading(MotorbikeController bike) => bike.Owner.EulerAngles.Y;
}
