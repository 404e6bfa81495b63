/*
 * Checks CharacterMover on steps, walls, slopes, a moving platform and a loose crate. Walker
 * builds the ground, the test's scenery and the mover, and Walk then drives the mover frame by
 * frame with a displacement that includes the fall. The mover does not fall by itself, so a test
 * that skips Walk keeps its walker at the starting height. The object's position is the walker's
 * feet, and the ground's top is at y = 0.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

public class CharacterMoverTests
{
    private const float Gravity = -9.81f;

    /// <summary>
    /// Scenery is created inside the same build as the walker, so objects a test captures in its
    /// callback are set by the time this returns.
    /// </summary>
    private static CharacterMover Walker(HeadlessHost host, Vector3 feet, Action? scenery = null)
    {
        CharacterMover mover = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            scenery?.Invoke();
            var o = SceneObject.Create("walker");
            o.Position = feet;
            mover = o.Add<CharacterMover>();
        });
        host.Step();
        return mover;
    }

    /// Walks at a speed along a direction for some frames, with gravity as the caller of a mover would add it.
    private static void Walk(HeadlessHost host, CharacterMover mover, Vector3 velocity, int frames)
    {
        float fall = 0f;
        for (int i = 0; i < frames; i++)
        {
            float dt = HeadlessHost.DefaultFrameTime;
            // On the ground a small constant downward speed keeps the mover pressed to the
            // surface, so it stays grounded over steps and slopes. In the air the speed builds up
            // from frame to frame. The Y of the velocity passed in is not used.
            fall = mover.IsGrounded ? -1f : fall + Gravity * dt;
            mover.Move(new Vector3(velocity.X, fall, velocity.Z) * dt);
            host.Step();
        }
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.0f, false)]
    public void Walker_climbs_a_low_step_and_stops_at_a_wall(float height, bool climbs)
    {
        var host = new HeadlessHost();
        var mover = Walker(host, new Vector3(0, 0.1f, 0),
            () => PhysicsFixture.Box("block", new Vector3(3, height / 2f, 0), new Vector3(2, height, 4)));

        Walk(host, mover, new Vector3(3, 0, 0), 60);

        var p = mover.Owner.Position;
        if (climbs)
        {
            // The block spans x = 2 to 4, so a walker past 2.5 with its feet at the block's height
            // stands on top of it.
            Assert.True(p.X > 2.5f, $"x {p.X}");
            Assert.Equal(height, p.Y, 1);
            Assert.True(mover.IsGrounded);
        }
        else
        {
            // The wall's face is at x = 2 and the walker stops one radius before it, with its feet
            // still on the ground.
            Assert.Equal(2f - mover.Radius, p.X, 1);
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Fact]
    public void Walker_slides_along_a_wall_it_meets_at_an_angle()
    {
        var host = new HeadlessHost();
        var mover = Walker(host, new Vector3(0, 0.1f, 0),
            () => PhysicsFixture.Box("wall", new Vector3(0, 1.5f, -1.5f), new Vector3(20, 3, 1)));

        Walk(host, mover, new Vector3(3, 0, -3), 90);

        var p = mover.Owner.Position;
        // The wall's near face is at z = -1. The motion into it is lost and the motion along X
        // must survive, which the next check shows.
        Assert.Equal(-1f + mover.Radius, p.Z, 1);
        Assert.True(p.X > 3f, $"x {p.X}");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void Walker_stands_on_slopes_below_its_limit_and_slides_off_steeper_ones(float angle, bool standsOnSlope)
    {
        var host = new HeadlessHost();
        var mover = Walker(host, new Vector3(0, 6f, 0), () =>
        {
            var slope = PhysicsFixture.Box("slope", new Vector3(0, 2, 0), new Vector3(10, 1, 10));
            slope.EulerAngles = new Vector3(angle, 0, 0);
        });

        // The walking velocity is zero, so only the fall and the mover's own sliding can take the
        // walker off the steep slope and down to the ground.
        Walk(host, mover, Vector3.Zero, 90);

        Assert.True(mover.IsGrounded);
        Assert.Equal(standsOnSlope ? "slope" : "ground", mover.GroundCollider!.Name);
        if (standsOnSlope) Assert.Equal(angle, MathX.Angle(mover.GroundNormal, Vector3.UnitY), 0);
    }

    [Fact]
    public void Walker_reports_height_above_ground()
    {
        var host = new HeadlessHost();
        var mover = Walker(host, new Vector3(0, 2f, 0));

        // The walker has been through one frame but no Move call, so it still hangs at 2 m,
        // between the two limits tried below.
        Assert.Equal(2f, mover.HeightAboveGround(10f), 2);
        Assert.True(mover.GroundWithin(2.5f));
        Assert.False(mover.GroundWithin(1.5f));
    }

    [Fact]
    public void Walker_rides_a_moving_platform_and_is_left_behind_when_it_steps_off()
    {
        var host = new HeadlessHost();
        SceneObject lift = null!;
        var mover = Walker(host, new Vector3(0, 1.1f, 0), () =>
        {
            lift = PhysicsFixture.Box("lift", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
            lift.Add<PhysicsBody>().IsKinematic = true;
        });
        // The lift's top is at y = 1 and the walker starts 0.1 m above it; these frames let it
        // land before the lift moves.
        Walk(host, mover, Vector3.Zero, 10);
        Assert.Same(lift, mover.GroundCollider!.Owner);

        for (int i = 0; i < 30; i++)
        {
            // The lift moves before each walking frame, 30 * 0.02 = 0.6 m in all. The walker adds
            // no motion of its own, so it must end up that far along X.
            lift.Position += new Vector3(0.02f, 0, 0);
            Walk(host, mover, Vector3.Zero, 1);
        }
        Assert.Equal(0.6f, mover.Owner.Position.X, 1);

        // The lift reaches 1.5 m from its centre along Z, so this walk takes the walker over the
        // edge. The jump of the lift afterwards must leave its X as it was.
        Walk(host, mover, new Vector3(0, 0, 4), 60);
        float x = mover.Owner.Position.X;
        lift.Position += new Vector3(1f, 0, 0);
        Walk(host, mover, Vector3.Zero, 5);
        Assert.Equal(x, mover.Owner.Position.X, 3);
    }

    [Fact]
    public void Walker_pushes_a_dynamic_crate_it_walks_into()
    {
        var host = new HeadlessHost();
        PhysicsBody crate = null!;
        var mover = Walker(host, new Vector3(0, 0.1f, 0),
            () => crate = PhysicsFixture.DynamicBox("crate", new Vector3(1.5f, 0.5f, 0), Vector3.One, mass: 5f));

        Walk(host, mover, new Vector3(2, 0, 0), 90);

        // The crate starts at x = 1.5 with its near face at x = 1, so it has to be shoved more
        // than a metre.
        Assert.True(crate.Owner.Position.X > 2.5f, $"crate x {crate.Owner.Position.X}");
    }
}
