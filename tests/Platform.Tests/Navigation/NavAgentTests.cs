/*
 * Steps navigation agents through small meshes in a headless host and checks how they plan, steer,
 * brake, avoid one another and stay on the mesh. A typical test has NavFixtures set the mesh and
 * then run a build callback, which captures the agents; it then adjusts settings, gives a
 * destination and steps the host. Limits that must hold on the way are checked or gathered inside
 * the step loop, and arrival is checked after it. Loop lengths leave spare time beyond distance
 * divided by speed, so slower settings or longer routes need longer loops.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Turns limits per second into limits per frame, and is the step given to NavigationSystem
    /// where a test bypasses the host.
    /// </summary>
    private const float Dt = HeadlessHost.DefaultFrameTime;

    /// <summary>
    /// The route is a straight 28 m along x, from 2 to 30, so the distance walked and the distance
    /// remaining must add up to it. With a stopping distance of 5 the agent has to come to rest
    /// between 4.5 and 5.05 m from the goal, near x = 25.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(5f)]
    public void Remaining_distance_falls_as_the_agent_walks_and_it_stops_within_its_stopping_distance(float stoppingDistance)
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(40, 4), () => agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0), speed: 3f));
        agent.StoppingDistance = stoppingDistance;

        Assert.True(agent.SetDestination(new Vector3(30, 0, 0)));
        Assert.Equal(28f, agent.RemainingDistance, 0.01f);   // planned at once, right on the next read
        float last = agent.RemainingDistance;
        for (int i = 0; i < 60 * 15; i++)
        {
            host.Step();
            // The small slack absorbs float rounding once the agent stands still; any real growth
            // would mean it backed off or planned a longer way.
            Assert.True(agent.RemainingDistance <= last + 1e-3f);
            last = agent.RemainingDistance;
        }

        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.05f, $"remaining {agent.RemainingDistance}");
        Assert.True(agent.RemainingDistance >= stoppingDistance - 0.5f, $"overshot to {agent.RemainingDistance}");
        Assert.True(agent.Velocity.Length() < 0.01f);
        // Ties the reported distance to the object's real place, so a RemainingDistance that
        // shrank without the object moving would fail.
        Assert.Equal(30f - agent.RemainingDistance, agent.Owner.Position.X, 0.05f);
    }

    /// <summary>
    /// The straight line from (5, 5) to (25, 25) runs through the block at 10..20, so the agent
    /// must turn on the way as well as at the start. The limits set here are tighter than the
    /// fixture's 8 m/s² and 360 degrees per second.
    /// </summary>
    [Fact]
    public void Acceleration_and_angular_speed_limits_hold_on_a_turn_round_a_block()
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Block(), () => agent = NavFixtures.Agent("runner", new Vector3(5, 0, 5), speed: 6f));
        agent.Acceleration = 4f;
        agent.AngularSpeed = 90f;
        agent.Owner.Rotation = MathX.LookRotation(new Vector3(0, 0, 1));   // facing away from the way to go
        agent.SetDestination(new Vector3(25, 0, 25));

        // Read before the first step, so that the start from rest and the first turn are measured
        // too.
        var lastVelocity = agent.Velocity;
        var lastRotation = agent.Owner.Rotation;
        float maxTurn = 0f, maxDv = 0f, maxSpeed = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            maxDv = MathF.Max(maxDv, (agent.Velocity - lastVelocity).Length());
            maxTurn = MathF.Max(maxTurn, MathX.Angle(lastRotation, agent.Owner.Rotation));
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            lastVelocity = agent.Velocity;
            lastRotation = agent.Owner.Rotation;
        }

        // Velocity is compared as a vector, so a change of direction at constant speed counts
        // against the acceleration limit as well. For a frame of 1/60 s the limits come to about
        // 0.067 m/s and 1.5 degrees.
        Assert.True(maxDv <= 4f * Dt + 1e-4f, $"velocity changed {maxDv} in a frame");
        Assert.True(maxTurn <= 90f * Dt + 0.01f, $"turned {maxTurn} degrees in a frame");
        Assert.True(maxSpeed <= 6f + 1e-3f);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Fact]
    public void An_area_mask_keeps_a_car_on_the_road_while_a_walker_takes_the_pavement_short_cut()
    {
        // A U of road round a pavement square; the straight line between the road's ends crosses the pavement.
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, 0, 4, 20), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(4, 16, 16, 20), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(16, 0, 20, 20), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(4, 0, 16, 16), 0f, NavArea.Walkable);
        var mesh = b.Build();
        NavAgent car = null!, walker = null!;
        var host = NavFixtures.Host(mesh, () =>
        {
            car = NavFixtures.Agent("car", new Vector3(2, 0, 2), speed: 8f, radius: 1f);
            walker = NavFixtures.Agent("walker", new Vector3(2, 0, 5), speed: 8f, radius: 0.3f);
        });
        // The mask has to be in place before SetDestination, because the path lengths are read
        // straight afterwards, with no step between.
        car.AreaMask = NavArea.VehicleMask;
        car.SetDestination(new Vector3(18, 0, 2));
        walker.SetDestination(new Vector3(18, 0, 5));
        // By road the shortest way bends at the inner corners (4, 16) and (16, 16): about 14.1 +
        // 12 + 14.1 = 40.3 m. The walker goes straight across in 16 m, so the bounds of 30 and 20
        // tell the two routes apart.
        Assert.True(car.Path.Length > 30f);
        Assert.True(walker.Path.Length < 20f);

        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            // Checked every frame, since avoidance or corner cutting could push the car off the
            // road even when its planned path is right.
            int poly = mesh.FindPolygon(car.NextPosition);
            Assert.Equal(NavArea.Road, mesh.AreaOf(poly));
        }

        Assert.True(Vector3.Distance(car.NextPosition, new Vector3(18, 0, 2)) < 0.1f);
    }

    /// <summary>
    /// No destination is given: the mask alone makes the agent's place invalid. One step must carry
    /// it 2 m to the nearest road point, on the shared edge at z = 3, and down the 0.15 m step. At
    /// the fixture's 2 m/s walking there would take a second, so this is a snap.
    /// </summary>
    [Fact]
    public void An_agent_given_a_road_mask_while_on_the_pavement_moves_onto_the_road()
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, 0, 10, 3), 0.15f, NavArea.Walkable);
        b.AddRectangle(new NavRect(0, 3, 10, 10), 0f, NavArea.Road);
        NavAgent car = null!;
        var host = NavFixtures.Host(b.Build(), () => car = NavFixtures.Agent("car", new Vector3(5, 0.15f, 1)));

        car.AreaMask = NavArea.VehicleMask;
        host.Step();

        NavMeshQueryTests.AssertNear(new Vector3(5, 0, 3), car.NextPosition);
    }

    /// <summary>
    /// Both start on the centre line and each heads for the other's start, so neither can arrive
    /// without a sidestep. The 26 m take about 17 s at 1.5 m/s, and the loop leaves the rest for
    /// the dodge.
    /// </summary>
    [Fact]
    public void Two_walkers_meeting_head_on_pass_each_other_without_overlapping()
    {
        NavAgent a = null!, b = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(30, 4), () =>
        {
            a = NavFixtures.Agent("a", new Vector3(2, 0, 0), speed: 1.5f);
            b = NavFixtures.Agent("b", new Vector3(28, 0, 0), speed: 1.5f);
        });
        a.SetDestination(new Vector3(28, 0, 0));
        b.SetDestination(new Vector3(2, 0, 0));

        float closest = float.MaxValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.NextPosition, b.NextPosition));
        }

        // With two radii of 0.4 m the centres must stay 0.8 m apart, less 2 cm of tolerance.
        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"came within {closest}");
        Assert.True(a.RemainingDistance < 0.1f && b.RemainingDistance < 0.1f);
    }

    [Fact]
    public void An_idle_agent_standing_on_another_agents_destination_is_nudged_aside()
    {
        NavAgent walker = null!, idle = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 4), () =>
        {
            walker = NavFixtures.Agent("walker", new Vector3(2, 0, 0));
            idle = NavFixtures.Agent("idle", new Vector3(15, 0, 0));
        });
        walker.SetDestination(new Vector3(15, 0, 0));

        host.StepSeconds(12);

        // Arrival and separation together prove the nudge: the walker ends within 0.1 m of x = 15
        // while the centres are at least 0.78 m apart, so the idle agent must have left that spot
        // although it never got a destination.
        Assert.True(walker.RemainingDistance < 0.1f, $"stuck {walker.RemainingDistance} short");
        Assert.True(Vector3.Distance(walker.NextPosition, idle.NextPosition) >= walker.Radius + idle.Radius - 0.02f);
    }

    /// <summary>
    /// A car of radius 1 m takes up 2 m of the 2.6 m lane, which leaves no room to pass.
    /// </summary>
    [Fact]
    public void A_car_queues_behind_a_halted_car_on_a_single_lane()
    {
        NavAgent front = null!, back = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(60, 2.6f, NavArea.Road), () =>
        {
            front = NavFixtures.Agent("front", new Vector3(20, 0, 0), speed: 8f, radius: 1f);
            back = NavFixtures.Agent("back", new Vector3(2, 0, 0), speed: 8f, radius: 1f);
        });
        // Halted before it gets its destination, so the front car takes the order without setting
        // off and can leave later with no second SetDestination.
        front.IsStopped = true;
        front.SetDestination(new Vector3(58, 0, 0));
        back.SetDestination(new Vector3(58, 0, 0));

        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            Assert.True(back.NextPosition.X < front.NextPosition.X, "the back car overtook");
            Assert.True(Vector3.Distance(back.NextPosition, front.NextPosition) >= 2f - 0.02f);
        }
        // Contact would be at x = 18, two radii behind the front car. Stopping anywhere past 14
        // counts as queuing rather than giving up early.
        Assert.True(back.NextPosition.X > 14f, $"the back car stopped early at {back.NextPosition.X}");
        Assert.True(back.Velocity.Length() < 0.2f);

        front.IsStopped = false;
        host.StepSeconds(10);
        // Both cars head for x = 58, so the front one may hold the back one about 2 m short; hence
        // 3 m instead of a tight arrival bound.
        Assert.True(back.RemainingDistance < 3f, "the queue did not move on");
    }

    [Theory]
    [InlineData(true, NavObstacleShape.Box)]
    [InlineData(true, NavObstacleShape.Capsule)]
    [InlineData(false, NavObstacleShape.Box)]
    public void An_enabled_obstacle_is_steered_round_and_a_disabled_one_is_walked_through(bool enabled, NavObstacleShape shape)
    {
        NavAgent agent = null!;
        NavObstacle obstacle = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(30, 8), () =>
        {
            agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0), speed: 2f, radius: 0.4f);
            var thing = SceneObject.Create("parked car");
            thing.Position = new Vector3(15, 0.75f, 0);
            obstacle = thing.Add<NavObstacle>();
            obstacle.Shape = shape;
            // Size gives the box a half width of 1 m and Radius gives the capsule the same reach,
            // so one clearance formula per shape can share the 1 m below.
            obstacle.Size = new Vector3(2f, 1.5f, 2f);
            obstacle.Radius = 1f;
        });
        obstacle.Enabled = enabled;
        agent.SetDestination(new Vector3(28, 0, 0));

        float deepest = float.MaxValue, closestZ = float.MaxValue;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            var d = agent.NextPosition - new Vector3(15, 0, 0);
            // Distance from the agent's centre to the obstacle's side, on the ground plane. For
            // the box it is the larger axis offset less 1, which reads low at corners: at an
            // offset of (1.4, 1.4) it gives 0.4, though the corner is 0.57 away. The agent is thus
            // held outside a square, not a rounded one.
            float clearance = shape == NavObstacleShape.Box
                ? MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)) - 1f
                : MathF.Sqrt(d.X * d.X + d.Z * d.Z) - 1f;
            deepest = MathF.Min(deepest, clearance);
            // Looks only at the stretch within 0.5 m of the obstacle's centre along x. A value
            // near zero there means the agent went through the middle; had it never entered the
            // stretch, the start value would fail the check.
            if (MathF.Abs(d.X) < 0.5f) closestZ = MathF.Min(closestZ, MathF.Abs(d.Z));
        }

        if (enabled) Assert.True(deepest >= agent.Radius - 0.02f, $"came within {deepest} of the obstacle");
        else Assert.True(closestZ < 0.1f);
        Assert.True(agent.RemainingDistance < 0.1f);
    }

    /// <summary>
    /// Disabling gives up control of the object entirely, so the exact comparison after a second of
    /// steps is intended. Enabling must restore the place at once, without a step: from z = 4 to
    /// the corridor's edge at z = 1, and from height 1.5 to 0.
    /// </summary>
    [Fact]
    public void A_disabled_agent_leaves_its_object_alone_and_snaps_back_to_the_mesh_when_enabled_again()
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 2), () => agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0)));
        agent.SetDestination(new Vector3(18, 0, 0));
        host.StepSeconds(1);

        agent.Enabled = false;
        agent.Owner.Position = new Vector3(6, 1.5f, 4);   // thrown by physics, off the mesh
        host.StepSeconds(1);
        Assert.Equal(new Vector3(6, 1.5f, 4), agent.Owner.Position);
        Assert.False(agent.IsOnNavMesh);

        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        NavMeshQueryTests.AssertNear(new Vector3(6, 0, 1), agent.Owner.Position);
    }

    [Fact]
    public void Moving_the_object_by_code_makes_the_agent_take_up_the_new_place_but_turning_it_does_not_stop_it()
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(40, 4), () => agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0), speed: 2f));
        agent.SetDestination(new Vector3(38, 0, 0));
        for (int i = 0; i < 120; i++)
        {
            // Overwrites the rotation before each step. An agent that took any outside change of
            // its object for a teleport would keep restarting.
            agent.Owner.Rotation = MathX.Euler(0, i * 7f, 0);
            host.Step();
        }
        // Taking 120 steps as two seconds, reaching 2 m/s at 8 m/s² costs 0.25 s and covers 0.25
        // m, and the other 1.75 s cover 3.5 m, which ends near x = 5.75. The bound leaves little
        // room for lost speed.
        Assert.True(agent.Owner.Position.X > 5.5f, $"only reached {agent.Owner.Position.X}");

        agent.Owner.Position = new Vector3(30, 0, 3);   // off the corridor's side
        host.Step();
        // The corridor's side is at z = 2, so the new place is clamped sideways and keeps its x.
        // The walk then goes on to the old destination without another SetDestination.
        Assert.Equal(2f, agent.NextPosition.Z, 0.01f);
        Assert.True(agent.NextPosition.X > 29.9f);
        host.StepSeconds(6);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    /// <summary>
    /// A failed Warp still moves the object, with BaseOffset added to the height, and leaves the
    /// agent off the mesh. There it refuses destinations and stays put through further steps; only
    /// the switch off and on looks for the mesh again, 5 m away at z = 1.
    /// </summary>
    [Fact]
    public void Re_enabling_after_a_warp_off_the_mesh_snaps_back_onto_it()
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 2), () => agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0)));
        agent.BaseOffset = 0.5f;

        Assert.False(agent.Warp(new Vector3(10, 0, 6)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(15, 0, 0)));
        host.Step(10);
        Assert.Equal(new Vector3(10, 0.5f, 6), agent.Owner.Position);

        agent.Enabled = false;
        agent.Enabled = true;

        Assert.True(agent.IsOnNavMesh);
        NavMeshQueryTests.AssertNear(new Vector3(10, 0.5f, 1), agent.Owner.Position);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 0)));
    }

    /// <summary>
    /// The agent joins a scene that is already built, and its settings arrive after Add, so they
    /// must still take effect before the first step.
    /// </summary>
    [Fact]
    public void An_agent_added_at_run_time_with_its_settings_walks_to_its_destination()
    {
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 2));
        var obj = SceneObject.Create("late walker");
        obj.Position = new Vector3(1, 0, 0);
        var agent = obj.Add<NavAgent>();
        agent.Speed = 1f;
        agent.BaseOffset = 0.65f;
        agent.SetDestination(new Vector3(5, 0, 0));

        host.StepSeconds(2);
        Assert.Equal(0.65f, obj.Position.Y, 0.001f);
        // Two seconds at 1 m/s from x = 1 reach 3 at most; the lower bound allows for speeding up.
        Assert.InRange(obj.Position.X, 2.5f, 3.1f);
        host.StepSeconds(4);
        NavMeshQueryTests.AssertNear(new Vector3(5, 0.65f, 0), obj.Position);
    }

    /// <summary>
    /// The speed set on the template must reach the copies: a has 16 m to go in 10 s. The paths
    /// must be separate objects, or the second SetDestination would overwrite the first agent's
    /// route.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_agent_plan_and_walk_on_their_own()
    {
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 6));
        var template = SceneObject.CreateTemplate("walker");
        template.Add<NavAgent>().Speed = 2f;
        var a = template.Copy(new Vector3(2, 0, -2), Quaternion.Identity).Get<NavAgent>()!;
        var b = template.Copy(new Vector3(2, 0, 2), Quaternion.Identity).Get<NavAgent>()!;

        a.SetDestination(new Vector3(18, 0, -2));
        b.SetDestination(new Vector3(6, 0, 2));
        host.StepSeconds(10);

        NavMeshQueryTests.AssertNear(new Vector3(18, 0, -2), a.Owner.Position);
        NavMeshQueryTests.AssertNear(new Vector3(6, 0, 2), b.Owner.Position);
        Assert.NotSame(a.Path, b.Path);
    }

    [Fact]
    public void A_halted_agent_keeps_its_path_and_resumes()
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 2), () => agent = NavFixtures.Agent("walker", new Vector3(1, 0, 0)));
        agent.SetDestination(new Vector3(19, 0, 0));
        host.StepSeconds(1);
        agent.IsStopped = true;
        // Gives the agent time to brake, so that the position sampled next is one at rest.
        host.StepSeconds(2);
        float stoppedAt = agent.NextPosition.X;
        host.StepSeconds(1);

        Assert.Equal(stoppedAt, agent.NextPosition.X, 0.001f);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        host.StepSeconds(12);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    /// <summary>
    /// Measures the navigation step alone by calling the system directly, since the rest of a host
    /// frame could allocate for its own reasons.
    /// </summary>
    [Fact]
    public void Moving_a_crowd_round_an_obstacle_allocates_nothing_per_frame()
    {
        var agents = new List<NavAgent>();
        var host = NavFixtures.Host(NavFixtures.Block(), () =>
        {
            // Lays the agents out five to a row, 2 m apart: i = 7 stands at (5, 3). Its
            // destination below is (24, 26), so the crowd has to cross to the far corner round the
            // block.
            for (int i = 0; i < 20; i++) agents.Add(NavFixtures.Agent($"w{i}", new Vector3(1 + i % 5 * 2, 0, 1 + i / 5 * 2)));
            var box = SceneObject.Create("stall");
            box.Position = new Vector3(15, 0, 5);
            box.Add<NavObstacle>().Size = new Vector3(2, 2, 2);
        });
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(28 - i % 5 * 2, 0, 28 - i / 5 * 2));
        var nav = host.Engine.Service<NavigationSystem>();
        for (int i = 0; i < 120; i++) nav.Step(Dt);   // buffers grow to size and every agent re-plans once

        // The counter covers the current thread only and never falls, so even garbage collected in
        // between would show up as a difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) nav.Step(Dt);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_mesh_goes_with_its_scene_and_agents_of_the_next_scene_without_one_stay_off_it()
    {
        var host = NavFixtures.Host(NavFixtures.Corridor(20, 2));
        Assert.NotNull(NavQuery.Mesh);

        NavAgent agent = null!;
        // The second Build sets no mesh, unlike the fixture's, so whatever NavQuery still found
        // would be left over from the first scene.
        host.Build(_ => agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0)), "Empty");

        Assert.Null(NavQuery.Mesh);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(NavQuery.TrySamplePosition(Vector3.Zero, 100f, NavArea.AllAreas, out var hit));
        Assert.False(hit.Found);
    }
}
