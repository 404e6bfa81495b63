/*
 * Checks how body settings change simulated motion. The tests build a scene inside host.Build with
 * PhysicsFixture, advance it by fixed physics steps, then compare positions, velocities or sleep
 * state with values worked out from mechanics. Bodies are captured in locals during Build so the
 * test can push or inspect them between steps. Velocities, forces and torques are applied after
 * some stepping, so the push acts on a running world. The expected torque results fit a fixed step
 * of 0.02 s, which is also how step counts turn into seconds here.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

/// Surface and motion settings of bodies: continuous collision, friction, bounciness, torque, sleep, ignore groups.
public class MaterialTests
{
    /// <summary>
    /// At 0.02 s per step a speed of 150 m/s covers 3 m per step, so the pellet's sampled positions
    /// run -3, -6, -9, -12. The 0.05 m wall at -10 lies between two samples, so discrete detection
    /// never sees an overlap, while continuous detection has to catch the crossing.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetection.Continuous, true)]
    [InlineData(CollisionDetection.Discrete, false)]
    public void Continuous_collision_stops_a_fast_small_body_at_a_thin_wall(CollisionDetection detection, bool stopped)
    {
        var host = new HeadlessHost();
        PhysicsBody pellet = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("wall", new Vector3(0, 0, -10f), new Vector3(4, 4, 0.05f));
            pellet = PhysicsFixture.DynamicSphere("pellet", Vector3.Zero, radius: 0.05f, mass: 0.05f);
            // Without gravity or drag the pellet flies straight at constant speed, so the
            // detection mode alone decides whether it ends in front of the wall.
            pellet.UseGravity = false;
            pellet.Drag = 0f;
            pellet.CollisionDetection = detection;
        });
        host.StepPhysics(1);
        pellet.Velocity = new Vector3(0, 0, -150f);
        host.StepPhysics(10);
        Assert.Equal(stopped, pellet.Position.Z > -10f);
    }

    // A static surface has friction 0.2 and a contact takes the larger side: sliding at 5 m/s a crate stops after
    // v^2 / (2 mu g): 6.4 m on it, 4.3 m at 0.3, 1.3 m at 1.
    [Theory]
    [InlineData(0f, 5.5f, 7f)]
    [InlineData(0.3f, 3.6f, 4.8f)]
    [InlineData(1f, 0.8f, 1.8f)]
    public void Friction_decides_how_far_a_crate_slides_on_the_ground(float friction, float min, float max)
    {
        var host = new HeadlessHost();
        PhysicsBody crate = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 2f);
            crate.Friction = friction;
            crate.Drag = 0f;
            crate.AngularDrag = 0f;
        });
        // Lets the crate settle into ground contact before the push, so friction acts from the
        // start of the slide.
        host.StepPhysics(10);
        crate.Velocity = new Vector3(5f, 0, 0);
        // These 100 steps are 2 s. At friction 0.2 a full stop takes 5 / (0.2 * 9.81), about 2.5
        // s, so the first case is measured near 6.1 m while still creeping; its lower bound of 5.5
        // leaves room for that.
        host.StepPhysics(100);
        Assert.InRange(crate.Position.X, min, max);
    }

    /// <summary>
    /// An ideal rebound reaches bounciness squared times the 2 m drop: 0 m at 0, 0.5 m at 0.5 and
    /// 1.62 m at 0.9. The ranges are wide because contact is resolved in whole steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.5f, 0.2f, 1.0f)]
    [InlineData(0.9f, 1.0f, 2.0f)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, float min, float max)
    {
        var host = new HeadlessHost();
        PhysicsBody ball = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ball = PhysicsFixture.DynamicSphere("ball", new Vector3(0, 2.5f, 0), radius: 0.5f);
            ball.Bounciness = bounciness;
            ball.Drag = 0f;
        });
        // Fall to the ground (about 0.64 s), then watch the highest point of the rebound.
        host.StepPhysics(40);
        // Tracking starts after the landing, otherwise the 2 m drop height itself would be the
        // maximum. Taking off the 0.5 m radius measures the gap under the ball.
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.StepPhysics(1);
            highest = MathF.Max(highest, ball.Position.Y - 0.5f);
        }
        Assert.InRange(highest, min, max);
    }

    /// <summary>
    /// VelocityChange ignores mass, so a torque of 2 gives 2 rad/s. Impulse divides by inertia: 2 /
    /// (1/6) = 12 and 2 / (4/6) = 3. Acceleration is multiplied by the step, 2 * 0.02 = 0.04, and
    /// Force by the step over the inertia, 3 * 0.02 = 0.06.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 2f)]
    [InlineData(ForceMode.Acceleration, 4f, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f, 12f)]
    [InlineData(ForceMode.Impulse, 4f, 3f)]
    [InlineData(ForceMode.Force, 4f, 0.06f)]
    public void Torque_spins_a_free_box_by_its_inertia_unless_it_is_a_velocity_change(ForceMode mode, float mass, float expected)
    {
        // A unit cube's inertia about an axis through its centre is mass / 6.
        var host = new HeadlessHost();
        PhysicsBody box = null!;
        host.Build(_ =>
        {
            box = PhysicsFixture.DynamicBox("box", Vector3.Zero, Vector3.One, mass: mass);
            box.UseGravity = false;
            box.AngularDrag = 0f;
        });
        host.StepPhysics(1);
        box.AddTorque(new Vector3(0, 2f, 0), mode);
        host.StepPhysics(1);
        Assert.Equal(expected, box.AngularVelocity.Y, 2);
        // A torque about Y on a cube must not leak into the other axes.
        Assert.True(MathF.Abs(box.AngularVelocity.X) + MathF.Abs(box.AngularVelocity.Z) < 0.01f);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_push_or_a_falling_body_wakes_it()
    {
        var host = new HeadlessHost();
        PhysicsBody crate = null!, dropped = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            crate = PhysicsFixture.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        // StepUntil returns whether the condition came true within the frame limit, so a crate
        // that never sleeps fails here instead of looping for ever.
        Assert.True(host.StepUntil(() => crate.IsSleeping, maxFrames: 600), "a resting crate sleeps");
        crate.AddForce(new Vector3(3f, 0, 0), ForceMode.VelocityChange);
        host.StepPhysics(1);
        Assert.False(crate.IsSleeping);
        // The push gives 3 m/s and ground friction takes some of it within the step, so the bound
        // is well below 3.
        Assert.True(crate.Velocity.X > 1f);

        Assert.True(host.StepUntil(() => crate.IsSleeping, maxFrames: 600), "it sleeps again");
        var rest = crate.Position;
        // Created outside Build, so it joins a world that is already running with the crate
        // asleep. The 0.3 m offset still lands on the crate but off centre, and 3 m between
        // centres leaves a 2 m fall.
        dropped = PhysicsFixture.DynamicBox("dropped", rest + new Vector3(0.3f, 3f, 0), Vector3.One, mass: 5f);
        Assert.True(host.StepUntil(() => !crate.IsSleeping, maxFrames: 120), "a body landing on it wakes it");
        // Waking has to have a physical effect as well: the crate was shifted or is moving.
        Assert.True(Vector3.Distance(crate.Position, rest) > 0.001f || crate.Velocity.Length() > 0.001f);
    }

    /// <summary>
    /// Equal non-zero groups ignore each other and different groups collide. Group 0 means no
    /// group, so two bodies left at 0 still collide.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(0, 0, true)]
    public void Bodies_of_one_ignore_group_pass_through_each_other(int groupA, int groupB, bool collide)
    {
        var host = new HeadlessHost();
        PhysicsBody lower = null!, upper = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            lower = PhysicsFixture.DynamicBox("lower", new Vector3(0, 0.5f, 0), Vector3.One);
            upper = PhysicsFixture.DynamicBox("upper", new Vector3(0, 2f, 0), Vector3.One);
            lower.IgnoreGroup = groupA;
            upper.IgnoreGroup = groupB;
        });
        host.StepPhysics(100);
        // Stacked, the upper box rests on the lower one; ignoring each other, both rest on the ground.
        Assert.Equal(collide ? 1.5f : 0.5f, upper.Position.Y, 1);
        Assert.Equal(0.5f, lower.Position.Y, 1);
    }
}
