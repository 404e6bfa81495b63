/*
 * Checks which trigger and collision callbacks the physics world sends, to whom, in which step and
 * with what contact data, and that bodies and colliders leave the world cleanly. Most tests put a
 * ContactProbe on the objects, step the physics and compare its recorded events, strings made of
 * the event kind and the other side's name. Comparing the whole list also catches repeated or
 * stray events. The scenes mostly switch gravity off, so that a body's path follows from the
 * velocity or position the test gives it.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

public class ContactTests
{
    /// <summary>
    /// Builds a static trigger cube reaching 1 m each way from the origin, and a ball of radius 0.3
    /// waiting at x = -4, clear of it. The ball touches the cube between about x = -1.3 and 1.3,
    /// and the caller decides how it gets there.
    /// </summary>
    private static (ContactProbe sensorProbe, ContactProbe ballProbe, PhysicsBody ball) Gate(HeadlessHost host, bool ballIsKinematic = false)
    {
        ContactProbe sensorProbe = null!, ballProbe = null!;
        PhysicsBody ball = null!;
        host.Build(_ =>
        {
            var sensor = PhysicsFixture.Box("sensor", Vector3.Zero, new Vector3(2, 2, 2));
            sensor.Get<BoxCollider>()!.IsTrigger = true;
            sensorProbe = sensor.Add<ContactProbe>();
            ball = PhysicsFixture.DynamicSphere("ball", new Vector3(-4, 0, 0), 0.3f);
            ball.UseGravity = false;
            ball.IsKinematic = ballIsKinematic;
            ballProbe = ball.Owner.Add<ContactProbe>();
        });
        return (sensorProbe, ballProbe, ball);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_gets_one_enter_and_one_exit_on_both_sides()
    {
        var host = new HeadlessHost();
        var (sensorProbe, ballProbe, ball) = Gate(host);
        ball.Velocity = new Vector3(4, 0, 0);

        // At 4 m/s the ball needs about 1.3 s to come out at the far side, and 150 steps give it 3
        // s.
        host.StepPhysics(150);

        Assert.Equal(["trigger-enter:ball", "trigger-exit:ball"], sensorProbe.events);
        Assert.Equal(["trigger-enter:sensor", "trigger-exit:sensor"], ballProbe.events);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_fires_a_static_trigger()
    {
        var host = new HeadlessHost();
        var (sensorProbe, _, ball) = Gate(host, ballIsKinematic: true);

        for (int i = 0; i < 80; i++)
        {
            // No velocity is set here: the ball is placed 0.1 m further before each step, 8 m in
            // all, so the overlap has to be found from positions alone.
            ball.Owner.Position += new Vector3(0.1f, 0, 0);
            host.StepPhysics(1);
        }

        Assert.Equal(["trigger-enter:ball", "trigger-exit:ball"], sensorProbe.events);
    }

    /// <summary>
    /// The ways a body can stop touching a trigger without moving out of it.
    /// </summary>
    public enum Leave { Destroy, Deactivate, DisableCollider }

    [Theory]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.DisableCollider)]
    public void A_body_leaving_play_inside_a_trigger_sends_exactly_one_exit(Leave how)
    {
        var host = new HeadlessHost();
        var (sensorProbe, _, ball) = Gate(host);
        ball.Owner.Position = Vector3.Zero;
        // The ball is put straight into the cube and stepped, so the enter is already recorded
        // before it is taken away. Without that there would be nothing to exit from.
        host.StepPhysics(3);
        Assert.Equal(["trigger-enter:ball"], sensorProbe.events);

        switch (how)
        {
            case Leave.Destroy: ball.Owner.Destroy(); break;
            case Leave.Deactivate: ball.Owner.SetActive(false); break;
            case Leave.DisableCollider: ball.Owner.Get<SphereCollider>()!.Enabled = false; break;
        }
        host.StepPhysics(5);

        // The exit must still carry the ball's name, even when the ball has been destroyed, and
        // the extra steps would show a second exit.
        Assert.Equal(["trigger-enter:ball", "trigger-exit:ball"], sensorProbe.events);
    }

    [Fact]
    public void Two_static_colliders_raise_no_trigger()
    {
        var host = new HeadlessHost();
        ContactProbe probe = null!;
        host.Build(_ =>
        {
            var sensor = PhysicsFixture.Box("sensor", Vector3.Zero, new Vector3(2, 2, 2));
            sensor.Get<BoxCollider>()!.IsTrigger = true;
            probe = sensor.Add<ContactProbe>();
            // The wall lies inside the sensor, yet neither has a body, so the overlap must stay
            // silent.
            PhysicsFixture.Box("wall", Vector3.Zero, Vector3.One);
        });
        host.StepPhysics(5);
        Assert.Empty(probe.events);
    }

    /// <summary>
    /// The order of creation is swapped because the pair may reach the solver either way round, and
    /// neither side may then get the other's name, normal or velocity sign.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collision_reports_the_other_side_and_a_relative_velocity_of_2_metres_per_second(bool ballMadeFirst)
    {
        var host = new HeadlessHost();
        ContactProbe wallProbe = null!, ballProbe = null!;
        PhysicsBody ball = null!;
        host.Build(_ =>
        {
            if (!ballMadeFirst) wallProbe = PhysicsFixture.Box("wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4)).Add<ContactProbe>();
            ball = PhysicsFixture.DynamicSphere("ball", Vector3.Zero, 0.5f);
            ball.UseGravity = false;
            ballProbe = ball.Owner.Add<ContactProbe>();
            if (ballMadeFirst) wallProbe = PhysicsFixture.Box("wall", new Vector3(2, 0, 0), new Vector3(1, 4, 4)).Add<ContactProbe>();
        });
        ball.Velocity = new Vector3(2, 0, 0);

        // The ball's surface is 1 m from the wall's face, so at 2 m/s it hits after about 25 of
        // the 40 steps.
        host.StepPhysics(40);

        Assert.Equal(1, ballProbe.Count("collision-enter:wall"));
        Assert.Equal(1, wallProbe.Count("collision-enter:ball"));
        Assert.Equal(2f, ballProbe.enterRelativeVelocity.Length(), 1);
        // The relative velocity is the other side's minus the receiver's own: 0 - 2 = -2 for the
        // ball.
        Assert.Equal(-2f, ballProbe.enterRelativeVelocity.X, 1);
        // Contact normals point at the receiver; the point lies where ball and wall meet.
        Assert.Equal(-Vector3.UnitX, ballProbe.enterContact.Normal, new Vec3Comparer(0.05f));
        Assert.Equal(Vector3.UnitX, wallProbe.enterContact.Normal, new Vec3Comparer(0.05f));
        // The wall is 1 m thick and centred at x = 2, so its near face is at 1.5.
        Assert.Equal(1.5f, ballProbe.enterContact.Point.X, 1);
    }

    /// A fast box is stopped by the solver's look-ahead before it reaches the wall; the enter still comes in the step
    /// of the blow, with the blow's speed, not once the two have settled together.
    [Theory]
    [InlineData("static", CollisionDetection.Continuous, 30f)]
    [InlineData("static", CollisionDetection.Discrete, 30f)]
    [InlineData("kinematic", CollisionDetection.Continuous, 30f)]
    [InlineData("kinematic", CollisionDetection.Discrete, 30f)]
    [InlineData("static", CollisionDetection.Continuous, 10f)]
    [InlineData("kinematic", CollisionDetection.Continuous, 4f)]
    public void A_fast_box_reports_its_blow_in_the_step_it_is_stopped(string wallKind, CollisionDetection detection, float speed)
    {
        var host = new HeadlessHost();
        ContactProbe probe = null!;
        PhysicsBody box = null!;
        host.Build(_ =>
        {
            // The gap closes in twelve and a half steps at any of the speeds.
            var wall = PhysicsFixture.Box("wall", new Vector3(1.5f + speed * 0.25f, 0, 0), new Vector3(1, 4, 4));
            if (wallKind == "kinematic") wall.Add<PhysicsBody>().IsKinematic = true;
            box = PhysicsFixture.DynamicBox("box", Vector3.Zero, new Vector3(2, 1, 1), mass: 1200f);
            box.UseGravity = false;
            box.CollisionDetection = detection;
            probe = box.Owner.Add<ContactProbe>();
        });
        box.Velocity = new Vector3(speed, 0, 0);

        int enterStep = -1;
        float speedBeforeEnter = 0f;
        // Steps one at a time and keeps the speed from just before the step that brought the
        // enter. The loop ends at that step, so the box's velocity afterwards is the one the blow
        // left.
        for (int step = 0; step < 80 && enterStep < 0; step++)
        {
            float before = box.Velocity.X;
            host.StepPhysics(1);
            if (probe.Count("collision-enter:wall") == 0) continue;
            enterStep = step;
            speedBeforeEnter = before;
        }

        Assert.True(enterStep >= 0, "no enter");
        // A late enter would find the box already slowed by an earlier step. Together with the
        // next check this pins the report to the very step in which the speed is lost.
        Assert.True(speedBeforeEnter > speed * 0.9f, $"entered at {speedBeforeEnter:F2} m/s, after the box had been stopped");
        Assert.True(box.Velocity.X < speed * 0.5f, $"still {box.Velocity.X:F2} m/s after the enter");
        Assert.Equal(-speed, probe.enterRelativeVelocity.X, speed * 0.1f);
        // Pressed on, the box settles against the wall within the same contact: one blow, one enter.
        for (int step = 0; step < 30; step++)
        {
            // The push holds the box against the wall, so that a contact which flickers while
            // settling would show up as a further enter or an exit.
            box.AddForce(new Vector3(1200f * 2f, 0, 0));
            host.StepPhysics(1);
        }
        Assert.Equal(["collision-enter:wall"], probe.events);
    }

    /// A post that yields to fast bodies on one layer: they pass through and the collision is still reported to both.
    [Theory]
    [InlineData(8f, 5, CollisionDetection.Continuous, true)]
    [InlineData(8f, 5, CollisionDetection.Discrete, true)]
    [InlineData(1f, 5, CollisionDetection.Continuous, false)]
    [InlineData(8f, 6, CollisionDetection.Continuous, false)]
    public void A_yielding_post_lets_a_fast_body_of_its_layers_through_and_still_reports_the_blow(float speed, int layer, CollisionDetection detection, bool passes)
    {
        var host = new HeadlessHost();
        ContactProbe boxProbe = null!, postProbe = null!;
        PhysicsBody box = null!;
        host.Build(_ =>
        {
            var post = SceneObject.Create("post");
            post.Position = new Vector3(3, 0, 0);
            var capsule = post.Add<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            // A bit mask with one bit per layer; 1 << 5 selects layer 5 alone.
            capsule.YieldingLayers = 1 << 5;
            capsule.YieldSpeed = 2f;
            postProbe = post.Add<ContactProbe>();
            box = PhysicsFixture.DynamicBox("box", Vector3.Zero, new Vector3(2, 1, 1), mass: 1200f);
            box.Owner.Layer = layer;
            box.UseGravity = false;
            box.CollisionDetection = detection;
            boxProbe = box.Owner.Add<ContactProbe>();
        });
        box.Velocity = new Vector3(speed, 0, 0);

        // The slow box needs 1.7 m to reach the post, about 85 steps at 1 m/s, so a much shorter
        // run would end before its blow.
        host.StepPhysics(100);

        // The post ends at x = 3.3 and the box is 2 m long, so with its centre past 4.5 its rear
        // is clear of the post.
        Assert.Equal(passes, box.Owner.Position.X > 4.5f);
        // The first entry is checked alone because a stopped box may go on to record more. An
        // empty list gives null here and fails as a plain mismatch.
        Assert.Equal("collision-enter:post", boxProbe.events.FirstOrDefault());
        Assert.Equal("collision-enter:box", postProbe.events.FirstOrDefault());
        Assert.Equal(-speed, boxProbe.enterRelativeVelocity.X, speed * 0.1f);
        Assert.True(boxProbe.enterContact.Normal.X < -0.5f, $"normal {boxProbe.enterContact.Normal} should point at the box");
        Assert.True(postProbe.enterContact.Normal.X > 0.5f, $"normal {postProbe.enterContact.Normal} should point at the post");
        // Passing through must look like an ordinary contact that begins and ends once.
        if (passes) Assert.Equal(["collision-enter:post", "collision-exit:post"], boxProbe.events);
    }

    [Fact]
    public void Collision_callbacks_reach_the_body_object_from_a_child_collider()
    {
        var host = new HeadlessHost();
        ContactProbe carProbe = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var car = SceneObject.Create("car");
            car.Position = new Vector3(0, 1, 0);
            car.Add<PhysicsBody>();
            // Body and probe sit on the car object, which has no collider of its own. The contact
            // is made by the chassis child and has to be handed up to the object that owns the
            // body.
            carProbe = car.Add<ContactProbe>();
            PhysicsFixture.Box("chassis", new Vector3(0, 1, 0), Vector3.One, car);
        });

        host.StepPhysics(60);

        Assert.Equal(["collision-enter:ground"], carProbe.events);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        var host = new HeadlessHost();
        PhysicsBody ball = null!;
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = PhysicsFixture.DynamicSphere("ball", new Vector3(0, 1, 0));
            ball.Owner.Layer = Layers.Vehicles;
        });
        // The pair is set after the build but before the first step, so the ball never gets a
        // contact with the ground.
        Engine.Current!.Service<PhysicsWorld>().IgnoreLayerCollision(Layers.Default, Layers.Vehicles);

        host.StepPhysics(50);

        // The ground's underside is at y = -1, so a ball below that has gone right through it.
        Assert.True(ball.Owner.Position.Y < -1f);
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_reported_and_the_step_goes_on()
    {
        // Strict is off because this test raises an error on purpose and then reads it from
        // ErrorCount.
        var host = new HeadlessHost { Strict = false };
        var (sensorProbe, _, ball) = Gate(host);
        // The throwing behaviour shares the sensor with the recording probe, so both get the same
        // trigger enter.
        sensorProbe.Owner.Add<ThrowingProbe>();
        ball.Owner.Position = Vector3.Zero;

        host.StepPhysics(2);

        // The ball stays inside for both steps, but the enter is sent once, so one error is
        // counted. The probe's record shows that the throw did not cost the other receiver its
        // event.
        Assert.Equal(1, host.Engine.ErrorCount);
        Assert.Equal(["trigger-enter:ball"], sensorProbe.events);
    }

    private sealed class ThrowingProbe : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Checks that colliders belong to the body above them in the hierarchy, and that bodies, colliders
/// and joints go away with their scene.
/// </summary>
public class OwnershipTests
{
    [Fact]
    public void A_child_collider_of_a_kinematic_body_follows_its_animated_transform()
    {
        var host = new HeadlessHost();
        SceneObject hand = null!;
        ContactProbe sensor = null!;
        host.Build(_ =>
        {
            var rig = SceneObject.Create("rig");
            rig.Add<PhysicsBody>().IsKinematic = true;
            hand = PhysicsFixture.Box("hand", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), rig);
            // The hand is the trigger and the target is a plain static box. The pair may report
            // because the hand belongs to the rig's kinematic body.
            hand.Get<BoxCollider>()!.IsTrigger = true;
            sensor = PhysicsFixture.Box("target", new Vector3(2, 1, 0), new Vector3(0.5f, 0.5f, 0.5f)).Add<ContactProbe>();
        });
        host.StepPhysics(2);
        Assert.Empty(sensor.events);

        // Only the child moves while the rig stays at the origin, as an animation would do it, so
        // the local position is also the world position.
        hand.LocalPosition = new Vector3(2, 1, 0);
        host.StepPhysics(2);

        // The event names the child that holds the collider, not the rig that holds the body. The
        // bounds must have followed as well.
        Assert.Equal(["trigger-enter:hand"], sensor.events);
        Assert.Equal(new Vector3(2, 1, 0), hand.Get<BoxCollider>()!.Bounds.Center, new Vec3Comparer(0.05f));
    }

    [Fact]
    public void Destroying_a_jointed_hierarchy_and_reloading_the_scene_leaves_the_world_empty_without_errors()
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var a = PhysicsFixture.DynamicBox("a", new Vector3(0, 2, 0), Vector3.One);
            var b = PhysicsFixture.DynamicBox("b", new Vector3(0, 3.2f, 0), Vector3.One);
            // The parent link and the joint tie the same two bodies together, so unloading has to
            // cope with a joint whose ends go away in the same pass.
            b.Owner.SetParent(a.Owner);
            var joint = b.Owner.Add<BallSocketJoint>();
            joint.ConnectedBody = a;
            // The anchor is 0.6 m below b's centre, at y = 2.6, halfway between the two boxes.
            joint.Anchor = new Vector3(0, -0.6f, 0);
        });
        host.StepPhysics(20);
        var world = host.Engine.Service<PhysicsWorld>();
        Assert.Equal(2, world.BodyCount);

        // Loading an empty scene unloads the old one. The counts must then reach zero, the static
        // ground's collider included, with no error from the joint.
        host.Engine.Scenes.LoadNow("Empty", _ => { });
        host.StepPhysics(2);

        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
