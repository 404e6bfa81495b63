/*
 * Checks how PhysicsBody answers forces, drag, gravity, constraints and direct moves, and that
 * runs repeat and template copies stay independent. Each test builds its scene in a HeadlessHost,
 * advances it with StepPhysics and compares positions or velocities with values worked out by
 * hand. Those values rest on a physics step of 0.02 s, so changing the step length breaks several
 * of them.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

public class BodyTests
{
    /// <summary>
    /// Impulse divides by mass (6 / 2 = 3, 6 / 0.5 = 12) and VelocityChange ignores it. Force and
    /// Acceleration also scale by the step of 0.02 s: 100 / 2 * 0.02 = 1 and 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 6f, 3f)]
    [InlineData(ForceMode.Impulse, 0.5f, 6f, 12f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f, 6f)]
    [InlineData(ForceMode.VelocityChange, 0.5f, 6f, 6f)]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 100f, 2f)]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        var host = new HeadlessHost();
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            body = PhysicsFixture.DynamicSphere("ball", Vector3.Zero, mass: mass);
            // Without gravity and drag the ball is still at rest after the first step, so the
            // whole measured speed comes from AddForce.
            body.UseGravity = false;
            body.Drag = 0f;
        });
        host.StepPhysics(1);

        body.AddForce(new Vector3(amount, 0, 0), mode);

        // No step runs between the push and this check, so AddForce has to show in Velocity at
        // once, even for the modes that scale with time.
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void Impulse_at_an_off_centre_point_also_spins_the_body()
    {
        var host = new HeadlessHost();
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            body = PhysicsFixture.DynamicBox("crate", Vector3.Zero, Vector3.One, mass: 2f);
            body.UseGravity = false;
        });
        host.StepPhysics(1);

        body.AddForceAtPosition(new Vector3(0, 0, -4f), new Vector3(0.5f, 0, 0), ForceMode.Impulse);

        // The linear part is the same as for a central push: -4 / 2 = -2 m/s. The arm of 0.5 m
        // along X crossed with the impulse along -Z gives 2 about Y, which would turn a solid 2 kg
        // unit cube at about 6 rad/s, well over the limit of 1.
        Assert.Equal(-2f, body.Velocity.Z, 3);
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 1f);
    }

    /// <summary>
    /// Puts a frictionless crate flat on a slope tilted by 20 degrees, so that drag alone can hold
    /// it. The returned start is read before the caller steps the physics, which makes it the
    /// reference for the distance slid.
    /// </summary>
    private static (PhysicsBody body, Vector3 start) SlopeScene(HeadlessHost host, float drag)
    {
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            var slope = PhysicsFixture.Box("slope", Vector3.Zero, new Vector3(20f, 1f, 20f));
            slope.EulerAngles = new Vector3(20f, 0, 0);
            // Resting on the slope's top face, 0.5 m above its centre plane plus half the crate.
            var up = Vector3.Transform(Vector3.UnitY, slope.Rotation);
            body = PhysicsFixture.DynamicBox("crate", up * 1.0f, Vector3.One);
            body.Owner.Rotation = slope.Rotation;
            body.Friction = 0f;
            body.Drag = drag;
            body.AngularDrag = drag;
        });
        return (body, body.Owner.Position);
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(0.01f, true)]
    public void Drag_decides_whether_a_frictionless_crate_slides_down_a_20_degree_slope(float drag, bool slides)
    {
        var host = new HeadlessHost();
        var (body, start) = SlopeScene(host, drag);

        // Two seconds are enough for the lightly damped crate to pass 1 m, while the heavily
        // damped one may creep less than 5 cm.
        host.StepPhysics(100);

        float moved = Vector3.Distance(start, body.Owner.Position);
        if (slides) Assert.True(moved > 1f, $"moved {moved}");
        else Assert.True(moved < 0.05f, $"moved {moved}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Bodies_without_gravity_and_kinematic_bodies_stay_put(bool gravity, bool kinematic)
    {
        var host = new HeadlessHost();
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            body = PhysicsFixture.DynamicSphere("ball", new Vector3(0, 3, 0));
            body.UseGravity = gravity;
            body.IsKinematic = kinematic;
        });

        host.StepPhysics(50);
        // The velocity tells the two cases apart: the free ball rises 5 * 0.02 = 0.1 m in the
        // single step that follows, and the kinematic one ignores it. Any drift during the 50
        // steps before would also spoil the expected position.
        body.Velocity = new Vector3(0, 5, 0);
        host.StepPhysics(1);

        Assert.Equal(new Vector3(0, 3, 0) + (kinematic ? Vector3.Zero : new Vector3(0, 0.1f, 0)), body.Owner.Position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Freezing_the_vertical_position_holds_a_body_up_until_cleared()
    {
        var host = new HeadlessHost();
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            body = PhysicsFixture.DynamicSphere("ball", new Vector3(0, 3, 0));
            body.Constraints = BodyConstraints.FreezePositionY;
        });

        // One second of free fall would drop the ball by metres, so an unchanged height can only
        // come from the constraint.
        host.StepPhysics(50);
        Assert.Equal(3f, body.Owner.Position.Y, 3);

        body.Constraints = BodyConstraints.None;
        host.StepPhysics(10);
        Assert.True(body.Owner.Position.Y < 2.9f);
    }

    [Fact]
    public void Code_moving_a_dynamic_body_teleports_it()
    {
        var host = new HeadlessHost();
        PhysicsBody body = null!;
        host.Build(_ =>
        {
            body = PhysicsFixture.DynamicSphere("ball", Vector3.Zero);
            body.UseGravity = false;
        });
        host.StepPhysics(1);

        // The move is written to the scene object and read back from the body, so the step between
        // them must carry the new place into the simulation.
        body.Owner.Position = new Vector3(10, 0, 0);
        host.StepPhysics(1);

        Assert.Equal(new Vector3(10, 0, 0), body.Position, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Same_inputs_give_the_same_result()
    {
        Vector3 Run()
        {
            var host = new HeadlessHost();
            PhysicsBody last = null!;
            host.Build(_ =>
            {
                PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                for (int i = 0; i < 10; i++)
                {
                    // The growing offsets and turns make the stack uneven, so the last crate's end
                    // position depends on many contacts and shows up small differences in solving
                    // order.
                    last = PhysicsFixture.DynamicBox("crate" + i, new Vector3(0.3f * i, 1 + i * 1.1f, 0.1f * i), Vector3.One);
                    last.Owner.EulerAngles = new Vector3(0, 17 * i, 5);
                }
            });
            host.StepPhysics(150);
            return last.Owner.Position;
        }
        // The two runs use separate hosts and are compared without a tolerance, so a difference in
        // the last bit fails the test.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Copies_of_a_template_body_simulate_on_their_own()
    {
        var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("ball");
        template.Add<SphereCollider>().Radius = 0.5f;
        template.Add<PhysicsBody>().Mass = 2f;
        SceneObject a = null!, b = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            a = template.Copy(new Vector3(-2, 3, 0), Quaternion.Identity, null);
            b = template.Copy(new Vector3(2, 6, 0), Quaternion.Identity, null);
        });
        // Gravity is switched off on one copy only. If the copies shared settings, the other would
        // hang in the air too instead of coming to rest at its radius, 0.5 m above the ground.
        b.Get<PhysicsBody>()!.UseGravity = false;

        host.StepPhysics(100);

        Assert.Equal(0.5f, a.Position.Y, 1);
        Assert.Equal(6f, b.Position.Y, 3);
        // The count covers the two copies: neither the template nor the ground box, which has no
        // body, may add to it.
        Assert.Equal(2, host.Engine.Service<PhysicsWorld>().BodyCount);
    }
}
