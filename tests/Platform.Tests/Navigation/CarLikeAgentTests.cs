/*
 * Drives a NavAgent with a turning radius over a flat square and checks that it moves like a car:
 * along its heading, turning no tighter than its radius allows. Car builds the mesh, the host and
 * the agent; the tests then set a destination, step the host and compare poses or speeds.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

public class CarLikeAgentTests
{
    /// <summary>
    /// The ground is 120 units square and the targets lie well inside it, which leaves room for a
    /// wide turn.
    /// </summary>
    private static (HeadlessHost Host, NavAgent Car) Car(Vector3 at, float yaw)
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(-60, -60, 60, 60), 0f);
        NavAgent car = null!;
        var host = NavFixtures.Host(b.Build(), () =>
        {
            car = NavFixtures.Agent("car", at, speed: 8f, radius: 1.2f);
            car.Owner.Rotation = MathX.Euler(0, yaw, 0);
            car.TurningRadius = 5f;
            car.TurnSpeed = 3f;
            car.Acceleration = 4f;
            car.AutoBraking = false;
        });
        return (host, car);
    }

    /// <summary>
    /// At yaw 0 the car faces minus z, so a target at z = 25 is directly behind and calls for a
    /// full turn round.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f)]      // to the right
    [InlineData(-20f, 0f)]     // to the left
    [InlineData(0f, 25f)]      // straight behind
    public void A_car_like_agent_moves_along_its_heading_within_its_turning_radius(float x, float z)
    {
        var (host, car) = Car(Vector3.Zero, 0f);
        Assert.True(car.SetDestination(new Vector3(x, 0, z)));
        var last = car.Owner.Position;
        var lastForward = car.Owner.Forward;
        // Allows 20 seconds of steps at most, so a car that circles its target fails the final
        // check and does not hang the test.
        for (int f = 0; f < 60 * 20 && car.RemainingDistance > 1f; f++)
        {
            host.Step();
            var step = car.Owner.Position - last;
            float length = new Vector2(step.X, step.Z).Length();
            // Rounding can push the dot product slightly past 1, where Acos would return NaN; the
            // clamp prevents that.
            float turned = MathF.Acos(Math.Clamp(Vector3.Dot(car.Owner.Forward, lastForward), -1f, 1f));
            // Tiny steps are skipped because their direction is mostly rounding noise. A dot
            // product of 0.995 allows about 5.7 degrees between movement and heading.
            if (length > 1e-4f) Assert.True(Vector3.Dot(Vector3.Normalize(step with { Y = 0 }), car.Owner.Forward) > 0.995f, $"frame {f}: slid");
            // An arc of a given length turns by length over radius: at 8 units a second one step
            // is about 0.133, so at radius 5 the limit is about 0.027 radians.
            Assert.True(turned <= length / car.TurningRadius + 1e-3f, $"frame {f}: turned {turned} over {length}");
            Assert.Equal(car.Heading.X, car.Owner.Forward.X, 3);
            last = car.Owner.Position;
            lastForward = car.Owner.Forward;
        }
        Assert.True(car.RemainingDistance <= 1.5f, $"left {car.RemainingDistance}");
    }

    [Fact]
    public void A_held_car_keeps_its_heading_and_a_written_velocity_only_sets_its_speed()
    {
        var (host, car) = Car(Vector3.Zero, 0f);
        car.SetDestination(new Vector3(30, 0, 0));
        car.IsStopped = true;
        host.Step(60);
        // The target is off to the right, so a car that turned on the spot while held would fail
        // here.
        Assert.True(Vector3.Dot(car.Owner.Forward, -Vector3.UnitZ) > 0.9999f);
        Assert.Equal(Vector3.Zero, car.Owner.Position with { Y = 0 });
        car.IsStopped = false;
        host.Step(30);
        var side = Vector3.Cross(car.Heading, Vector3.UnitY);
        car.Velocity = side * 5f;   // sideways: no speed along the heading
        Assert.Equal(0f, car.ForwardSpeed, 3);
        // The velocity is projected on the heading: the sideways 5 adds nothing and the 3 along it
        // remains.
        car.Velocity = car.Heading * 3f + side * 5f;
        Assert.Equal(3f, car.ForwardSpeed, 3);
    }
}
