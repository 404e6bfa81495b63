using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// Every drivable car template on a flat road between two pavements at the city's kerb height: it starts on one
/// pavement, drops off its kerb, crosses the road and meets the far kerb with its suspension still working.
public sealed class CarKerbTests
{
    public static TheoryData<string, bool, float, float> Approaches()
    {
        var data = new TheoryData<string, bool, float, float>();
        foreach (var (style, police) in Cars())
            foreach (float kmh in new[] { 30f, 60f, 100f })
                foreach (float angle in new[] { 0f, 30f })
                    data.Add(style, police, kmh, angle);
        return data;
    }

    internal static IEnumerable<(string, bool)> Cars()
    {
        foreach (var s in CarTemplates.Styles) yield return (s.Name, false);
        yield return (CarTemplates.Sedan.Name, true);
    }

    internal static CarStyle Style(string name) => Array.Find(CarTemplates.Styles, s => s.Name == name)!;

    /// The near pavement ends at z = 0 and the far one starts at z = -RoadWidth (cars drive towards -Z).
    private const float RoadWidth = 9f;

    private static (HeadlessHost Host, CarController Car) Street(string style, bool police, float angle, float startBack)
    {
        var host = new HeadlessHost(3);
        CarController car = null!;
        host.Build(_ =>
        {
            var ground = SceneObject.Create("Road");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
            float h = CityDimensions.KerbHeight;
            var near = SceneObject.Create("Near Pavement");
            near.Position = new Vector3(0, h / 2, 200f);
            near.Add<BoxCollider>().Size = new Vector3(2000f, h, 400f);
            var far = SceneObject.Create("Far Pavement");
            far.Position = new Vector3(0, h / 2, -RoadWidth - 200f);
            far.Add<BoxCollider>().Size = new Vector3(2000f, h, 400f);
            var heading = MathX.Euler(0f, angle, 0f);
            var start = -Vector3.Transform(MathX.Forward, heading) * startBack + new Vector3(0, h + 0.05f, 0);
            var (_, drivable) = CarTemplates.CreatePair(Style(style), police);
            car = drivable.Copy(start, heading, null).Get<CarController>()!;
        });
        host.Step(50, Clock.FixedStep);
        return (host, car);
    }

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_car_driven_at_a_kerb_mounts_it_and_keeps_at_least_half_its_speed(string style, bool police, float kmh, float angle)
    {
        float speed = kmh / 3.6f;
        var (host, car) = Street(style, police, angle, startBack: 6f);
        // Launched at speed just before the near kerb's edge, then held there with the throttle.
        car.Body!.Velocity = car.Owner.Forward * speed;
        float before = 0f, lowest = float.MaxValue, maxTilt = 0f;
        bool reachedFarKerb = false;
        float pastFarKerb = -RoadWidth - 2f - CarTemplates.Sedan.Length;
        for (int i = 0; i < 250 && car.Owner.Position.Z > pastFarKerb; i++)
        {
            car.SetInput(car.ForwardSpeed < speed ? 1f : 0f, 0f, 0f, false);
            host.Step(1, Clock.FixedStep);
            float front = car.Owner.Position.Z - Style(style).Length / 2 * MathF.Cos(angle * MathX.Deg2Rad);
            if (!reachedFarKerb && front < -RoadWidth + 1.5f) { reachedFarKerb = true; before = car.ForwardSpeed; }
            if (reachedFarKerb) lowest = MathF.Min(lowest, car.ForwardSpeed);
            maxTilt = MathF.Max(maxTilt, Tilt(car));
        }
        Assert.True(reachedFarKerb, $"the {style} never reached the far kerb");
        Assert.True(lowest >= before * 0.5f,
            $"the {style}{(police ? " (police)" : "")} at {kmh} km/h, {angle} degrees, fell from {before * 3.6f:F0} to {lowest * 3.6f:F0} km/h at the kerb");
        Assert.True(car.Owner.Position.Y > CityDimensions.KerbHeight - 0.1f || car.Body.Velocity.Y > 0f, $"the {style} is not up on the pavement (y {car.Owner.Position.Y:F2})");
        Assert.True(maxTilt < 25f, $"the {style} tipped {maxTilt:F0} degrees");
    }

    [Theory]
    [MemberData(nameof(CarList))]
    public void The_drawn_wheels_ride_the_suspension_over_a_kerb_and_turn_with_the_steering(string style, bool police)
    {
        var (host, car) = Street(style, police, 0f, startBack: 3f);
        var front = car.wheels[0];
        float rest = front.LocalPosition.Y, highest = rest, lowest = rest;
        for (int i = 0; i < 120; i++)
        {
            car.SetInput(car.ForwardSpeed < 30f / 3.6f ? 1f : 0f, 0f, i > 90 ? 1f : 0f, false);
            host.Step(1, Clock.FixedStep);
            highest = MathF.Max(highest, front.LocalPosition.Y);
            lowest = MathF.Min(lowest, front.LocalPosition.Y);
        }
        // Off the near kerb the wheel drops on its spring; up the far one it is pushed up into the arch.
        Assert.True(highest - rest > 0.04f && rest - lowest > 0.04f, $"the {style}'s front wheel travelled {lowest - rest:F2} to {highest - rest:F2} m");
        // The axle (the wheel's own X, which its spin leaves alone) shows where the wheel points.
        static float Pointing(SceneObject wheel)
        {
            var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
            return MathF.Atan2(-axle.Z, axle.X) * MathX.Rad2Deg;
        }
        Assert.True(car.SteerAngle > 3f, "the car was not steering");
        Assert.True(MathF.Abs(-Pointing(front) - car.SteerAngle) < 1.5f && MathF.Abs(Pointing(car.wheels[2])) < 1.5f,
            $"the {style} steers {car.SteerAngle:F1} degrees; its front wheel is drawn at {-Pointing(front):F1}, its rear at {-Pointing(car.wheels[2]):F1}");
    }

    /// A bench or a step is higher than a kerb: the car hits it (and may stop) but is not launched up over it.
    [Theory]
    [MemberData(nameof(CarList))]
    public void A_car_driven_into_a_bench_high_block_is_stopped_not_thrown_over_it(string style, bool police)
    {
        var (host, car) = Street(style, police, 0f, startBack: RoadWidth + 0f);
        var block = SceneObject.Create("Bench");
        block.Position = new Vector3(0f, CityDimensions.KerbHeight + 0.22f, -RoadWidth - 8f);
        block.Add<BoxCollider>().Size = new Vector3(3f, 0.45f, 0.6f);
        float maxTilt = 0f, highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            car.SetInput(car.ForwardSpeed < 50f / 3.6f ? 1f : 0f, 0f, 0f, false);
            host.Step(1, Clock.FixedStep);
            maxTilt = MathF.Max(maxTilt, Tilt(car));
            highest = MathF.Max(highest, car.Owner.Position.Y);
        }
        Assert.True(maxTilt < 15f && highest < 0.6f, $"the {style} was thrown up to {highest:F2} m, tipped {maxTilt:F0} degrees, by a bench");
    }

    [Theory]
    [MemberData(nameof(CarList))]
    public void A_car_left_across_a_kerb_settles_on_its_wheels(string style, bool police)
    {
        // Parked square across the far kerb: front wheels up on the pavement, rear wheels on the road.
        var s = Style(style);
        var (host, car) = Street(style, police, 0f, startBack: RoadWidth + 0f);
        car.Owner.Position = new Vector3(0, 0.2f, -RoadWidth + 0.1f);
        car.Owner.Rotation = MathX.Euler(0f, 90f, 0f);
        host.Step(200, Clock.FixedStep);
        Assert.Equal(4, car.GroundedWheels);
        float geometric = MathF.Atan(CityDimensions.KerbHeight / (s.Width - 0.24f)) * MathX.Rad2Deg;
        Assert.True(Tilt(car) < geometric + 2f, $"the {style} rests tilted {Tilt(car):F1} degrees (its wheels on both levels make {geometric:F1})");
        Assert.True(car.Speed < 0.2f);
    }

    public static TheoryData<string, bool> CarList()
    {
        var data = new TheoryData<string, bool>();
        foreach (var c in Cars()) data.Add(c.Item1, c.Item2);
        return data;
    }

    internal static float Tilt(CarController car) => MathF.Acos(Math.Clamp(car.Owner.Up.Y, -1f, 1f)) * MathX.Rad2Deg;
}
