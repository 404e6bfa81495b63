/*
 * Tests the automatic motorbike rider: how his rays brake and steer, how he backs up when stuck,
 * how a crash throws him off and how he gets up again. Most tests make a Rig, which builds a small
 * world with a bike, its rider and a camera, then set a speed, step the host and read the state of
 * the AI, controller or rider. The bike is usually held still, so the stored velocity alone stands
 * for its speed. Two tests let it really move, one into a wall and one backwards, and the last
 * drives a separate bike along a route with a navigation agent.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.People;
using Skyline.Game.Tests.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.FollowCamera;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

public sealed class MotorbikeRiderTests
{
    /// <summary>
    /// Built on first use and shared by the rigs, which ride copies of it, so a test must not
    /// change the template itself.
    /// </summary>
    private static SceneObject? template;
    private static SceneObject Template => template ??= MotorbikeTemplates.Create(MotorbikeTemplates.Paints[0], withRider: true, riderSeed: 4);

    private static readonly Vector3 BikeAt = new(40f, 0f, 0f);

    /// A held (kinematic) bike with its rider and automatic rider in the flat test world, facing -Z; speeds are set
    /// through the body's stored velocity, which a held body keeps as it is.
    private sealed class Rig
    {
        public PeopleWorld World = null!;
        public SceneObject Bike = null!;
        public MotorbikeController Controller = null!;
        public BikeCustomAI Ai = null!;
        public BikeAnimation Rider = null!;
        public FollowCamera Camera = null!;
        public HeadlessHost Host => World.Host;

        /// <summary>
        /// `extra` runs inside the world's build, when Bike, Ai and Camera are set but World, Host,
        /// Controller and Rider are still null. A callback has to reach those parts through the
        /// bike, as WallAhead does for the rider. One frame has already run when the constructor
        /// returns.
        /// </summary>
        public Rig(bool held = true, Action<Rig>? extra = null)
        {
            World = new PeopleWorld(w =>
            {
                Bike = Template.Copy(BikeAt, Quaternion.Identity);
                Ai = Bike.Add<BikeCustomAI>();
                var cameraObject = SceneObject.Create("Hero Camera");
                Camera = cameraObject.Add<FollowCamera>();
                Camera.followRotation = true;
                // A real follow camera is handed to the manager so that a crash can be seen to
                // free it or leave it alone.
                w.Manager.cam = Camera;
                w.Manager.MainChar = w.Player;
                extra?.Invoke(this);
            });
            Controller = Bike.Get<MotorbikeController>()!;
            Rider = Bike.GetInChildren<BikeAnimation>()!;
            if (held) Controller.Body!.IsKinematic = true;
            Host.Step(1);
        }

        /// Where the obstacle rays start.
        public Vector3 RayOrigin => Bike.Position + Bike.Forward * (MotorbikeTemplates.WheelBase / 2 + 0.8f) + Vector3.UnitY;

        /// The direction of a ray at a signed angle (positive to the bike's right).
        public Vector3 Ray(float angle) => Vector3.Transform(Bike.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * MathX.Deg2Rad));

        /// <summary>
        /// Turns km/h into the body's metres per second along the given direction. The direction
        /// need not be of unit length but must not be zero, as normalizing it would give NaN.
        /// </summary>
        public void SetSpeed(float kilometresPerHour, Vector3 direction) =>
            Controller.Body!.Velocity = Vector3.Normalize(direction) * (kilometresPerHour / MotorbikeSpec.SpeedUnitPerMetrePerSecond);
    }

    /// A small box whose near face is `distance` along a ray from `origin`.
    private static SceneObject Marker(Vector3 origin, Vector3 direction, float distance, string tag)
    {
        var marker = SceneObject.Create("Marker");
        marker.Tag = tag;
        // The box is 0.1 m deep, so its centre goes half of that, 0.05 m, beyond the wanted
        // distance. It is also turned to face along the ray; for a distance of 2 the near face is
        // then at exactly 2 m and the centre at 2.05 m.
        marker.SetPositionAndRotation(origin + direction * (distance + 0.05f), MathX.LookRotation(direction));
        marker.Add<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        return marker;
    }

    /// <summary>
    /// A marker 30 degrees to the side is still seen, so `raycasting` is true in all five cases,
    /// but just the rays within 10 degrees of straight ahead stop the bike.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(-10f, true)]
    [InlineData(30f, false)]
    [InlineData(-30f, false)]
    public void A_vehicles_rear_marker_two_metres_ahead_stops_the_bike_with_the_brake_unless_only_a_wide_ray_sees_it(float angle, bool stops)
    {
        var rig = new Rig(extra: r => Marker(r.RayOrigin, r.Ray(angle), 2f, BikeCustomAI.BackMarkerTag));
        rig.Host.Step(2);
        Assert.True(rig.Ai.raycasting);
        Assert.Equal(stops, rig.Ai.waypointFollowVehicleShouldStop);
        // Brake, throttle and steering are checked for a stop alone; with a wide ray the rider is
        // free to go on riding.
        if (!stops) return;
        Assert.True(rig.Controller.BrakeInput);
        Assert.Equal(0f, rig.Controller.ThrottleInput);
        Assert.Equal(0f, rig.Controller.SteerInput);
    }

    /// <summary>
    /// The expected values fit 1 - distance / 3: 1.5 m gives 0.5, 0.75 m gives 0.75 and 3 m gives
    /// 0. The sign points away from the object, so one on the right (positive angle) steers
    /// negative, and one dead ahead gives no side to steer to.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.5f, -0.5f)]
    [InlineData(-10f, 1.5f, 0.5f)]
    [InlineData(10f, 3f, 0f)]
    [InlineData(30f, 0.75f, -0.75f)]
    [InlineData(0f, 1.5f, 0f)]
    public void A_moveable_object_on_a_side_ray_steers_away_the_harder_the_nearer(float angle, float distance, float expected)
    {
        var rig = new Rig(extra: r => Marker(r.RayOrigin, r.Ray(angle), distance, BikeCustomAI.MoveableTag));
        rig.Host.Step(2);
        Assert.Equal(expected, rig.Ai.rayInput, 2);
        // Steering overrides the route above one half, not at it: 0.5 leaves the waypoint in
        // charge and 0.75 does not.
        Assert.Equal(MathF.Abs(expected) > 0.5f, rig.Ai.ignoreWaypointNow);
        Assert.False(rig.Ai.waypointFollowVehicleShouldStop);
    }

    // The rays pass the bike's own parts and trigger volumes (a crossing, a door), but not a car's rear marker,
    // which is a trigger too: that one stops the bike.
    [Theory]
    [InlineData("Untagged", false)]
    [InlineData(BikeCustomAI.BackMarkerTag, true)]
    public void The_rays_never_see_the_bike_itself_nor_a_trigger_other_than_a_rear_marker(string tag, bool stops)
    {
        var rig = new Rig(extra: r =>
        {
            var guard = SceneObject.Create("Front Guard", r.Bike);
            // The guard is part of the bike and stands in front of the zone: its near face is 0.85
            // m from the ray origin, the zone's 1 m. Rays that saw the bike's own colliders would
            // end on the guard and miss the rear marker behind it.
            guard.Position = r.RayOrigin + r.Bike.Forward * 1f;
            guard.Add<BoxCollider>().Size = new Vector3(2f, 0.5f, 0.3f);
            var zone = Marker(r.RayOrigin, r.Ray(0f), 1f, tag);
            zone.Get<BoxCollider>()!.IsTrigger = true;
        });
        rig.Host.Step(2);
        Assert.Equal(stops, rig.Ai.raycasting);
        Assert.Equal(stops, rig.Ai.waypointFollowVehicleShouldStop);
    }

    /// <summary>
    /// Shared like the bike template; the cases place copies of it.
    /// </summary>
    private static SceneObject? trafficCar;
    private static SceneObject TrafficCar => trafficCar ??= CarTemplates.Create(CarTemplates.Sedan, drivable: false, police: false, CarTemplates.Paints[0]);

    // At 40 km/h the stop rays look about 16 m ahead. A car's body in his lane stops him like its rear marker,
    // whichever way it stands; one in the next lane, a wall or any other solid that is not a car does not.
    [Theory]
    [InlineData("car side-on across the lane", 12f, 0f, 90f, true)]
    [InlineData("car side-on, its end across half his lane", 12f, 1.5f, 90f, true)]
    [InlineData("car facing him in the lane", 12f, 0f, 180f, true)]
    [InlineData("car facing him in the next lane", 12f, 3.5f, 180f, false)]
    [InlineData("car side-on beyond the rays' look", 20f, 0f, 90f, false)]
    [InlineData("wall across the lane", 12f, 0f, 90f, false)]
    public void At_speed_the_stop_rays_brake_for_a_cars_body_in_his_lane(string what, float ahead, float aside, float yaw, bool stops)
    {
        var rig = new Rig(extra: r =>
        {
            // `ahead` runs from half a wheelbase in front of the bike's centre to the middle of
            // the obstacle. The rays start 0.8 m further on, so 12 m here is 11.2 m from their
            // origin.
            var at = r.Bike.Position with { Y = 0f } + r.Bike.Forward * (MotorbikeTemplates.WheelBase / 2 + ahead) + r.Bike.Right * aside;
            var facing = MathX.Euler(0f, yaw, 0f) * r.Bike.Rotation;
            if (what.StartsWith("wall"))
            {
                var wall = SceneObject.Create("Wall");
                wall.SetPositionAndRotation(at + Vector3.UnitY, facing);
                // Turned by 90 degrees, the 4.5 m side lies across the lane much as a side-on car
                // would, so what differs is that this is no car. Raised by 1 m, the 2 m high box
                // stands on the ground.
                wall.Add<BoxCollider>().Size = new Vector3(2f, 2f, 4.5f);
            }
            else TrafficCar.Copy(at, facing);
        });
        // Set after the rig's first frame; the two frames that follow let the AI look ahead at the
        // new speed.
        rig.SetSpeed(40f, rig.Bike.Forward);
        rig.Host.Step(2);
        Assert.True(stops == rig.Ai.waypointFollowVehicleShouldStop, $"{what}: the rider {(stops ? "rode on" : "stopped")}");
        if (stops) Assert.True(rig.Controller.BrakeInput, $"{what}: the rider did not brake");
    }

    /// <summary>
    /// Timeline in seconds at speed 10: not reversing at 1.9, reversing at 2.1, still at 4.9, over
    /// at 5.1. The timer then starts afresh, and the second round is cut short by reaching 15
    /// instead of by the three seconds.
    /// </summary>
    [Fact]
    public void A_bike_that_is_stuck_backs_up_after_two_seconds_for_three_more_or_until_it_reaches_speed_fifteen()
    {
        var rig = new Rig();
        // The bike is held, so this velocity moves nothing. That 15 sideways ends the reversing
        // shows that the AI goes by a speed that includes sideways motion.
        var sideways = rig.Bike.Right;
        void Hold(float seconds, float speed)
        {
            // Rounding keeps a quotient that falls just short of a whole number from losing a
            // step. The speed is written again before each step.
            for (int i = 0; i < (int)MathF.Round(seconds / Clock.FixedStep); i++)
            {
                rig.SetSpeed(speed, sideways);
                rig.Host.Step(1, Clock.FixedStep);
            }
        }
        Hold(1.9f, 10f);
        Assert.False(rig.Ai.reversingNow);
        Hold(0.2f, 10f);
        Assert.True(rig.Ai.reversingNow);
        Assert.Equal(-1f, rig.Controller.ThrottleInput);
        Hold(2.8f, 10f);
        Assert.True(rig.Ai.reversingNow);
        Hold(0.2f, 10f);
        Assert.False(rig.Ai.reversingNow);
        Assert.True(rig.Ai.resetTime < 0.2f);

        Hold(2.1f, 10f);
        Assert.True(rig.Ai.reversingNow);
        Hold(0.04f, 15f);
        Assert.False(rig.Ai.reversingNow);
        Assert.Equal(0f, rig.Ai.resetTime);
    }

    /// <summary>
    /// With a maximum of 60 the full throttle lasts to 54, then falls in a straight line: at 57 it
    /// is (60 - 57) / (60 - 54) = 0.5. Beyond the maximum it stays at 0, and a negative speed still
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(54f, 1f)]
    [InlineData(57f, 0.5f)]
    [InlineData(60f, 0f)]
    [InlineData(75f, 0f)]
    [InlineData(-5f, 1f)]
    public void The_limiter_gives_full_throttle_to_ninety_percent_of_the_maximum_and_none_at_it(float speed, float expected)
    {
        var ai = new BikeCustomAI { maximumSpeed = 60f };
        Assert.Equal(expected, ai.Limiter(speed), 3);
    }

    /// The stored speed that reads exactly `target` km/h.
    private static void SetExactSpeed(Rig rig, float target)
    {
        // Dividing and multiplying back may miss the target by a rounding error, and a hair over
        // 50 would already count as a crash. The loop therefore moves the velocity by the smallest
        // float step, up or down, until the controller reads the target, and gives up after 64
        // tries.
        float v = target / MotorbikeSpec.SpeedUnitPerMetrePerSecond;
        for (int i = 0; i < 64 && rig.Controller.Speed != target; i++)
        {
            rig.Controller.Body!.Velocity = new Vector3(0, 0, -v);
            v = rig.Controller.Speed < target ? MathF.BitIncrement(v) : MathF.BitDecrement(v);
            if (rig.Controller.Speed == target) break;
        }
        Assert.Equal(target, rig.Controller.Speed);
    }

    /// <summary>
    /// A rig with a wall 0.7 m in front of the bike's `eventPoint`. The wall is there from the
    /// build on, but the bike is at rest during the rig's first frame, so nothing happens until a
    /// test sets a speed. With `ownBike` the wall is a child of the bike and the sensor has to pass
    /// over it.
    /// </summary>
    private static Rig WallAhead(bool ownBike = false, bool heroDouble = false) => new(extra: r =>
    {
        var point = r.Bike.Get<MotorbikeRig>()!.eventPoint!;
        var wall = SceneObject.Create("Wall", ownBike ? r.Bike : null);
        wall.Position = point.Position + point.Forward * 0.7f;
        wall.Add<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        r.Bike.GetInChildren<BikeAnimation>()!.isHeroDouble = heroDouble;
    });

    /// <summary>
    /// The limit is strict: exactly 50 keeps the rider on, 50.5 throws him. At 80 a collider that
    /// belongs to his own bike still does nothing.
    /// </summary>
    [Theory]
    [InlineData(50f, false, false)]
    [InlineData(50.5f, false, true)]
    [InlineData(80f, true, false)]
    public void The_crash_sensor_throws_the_rider_off_above_fifty_and_never_for_his_own_bike(float speed, bool ownBike, bool crashes)
    {
        var rig = WallAhead(ownBike);
        if (speed == 50f) SetExactSpeed(rig, speed);
        else rig.SetSpeed(speed, rig.Bike.Forward);
        rig.Host.Step(1);
        var rider = rig.Rider;
        Assert.Equal(crashes, rider.playCrashOnce);
        Assert.Equal(crashes, rig.Controller.Crash);
        // A thrown rider is cut loose from the bike, and control passes from the animator and its
        // IK to the ragdoll; all of these switch together.
        Assert.Equal(crashes, rider.Owner.Parent is null);
        Assert.Equal(!crashes, rider.animator!.Enabled);
        Assert.Equal(!crashes, rider.ikActive);
        Assert.Equal(crashes, rider.Owner.Get<Ragdoll>()!.IsOn);
        if (crashes) Assert.Equal(rider.RestTime, rider.timer, 1);
    }

    [Fact]
    public void A_thrown_rider_lies_five_seconds_then_gets_up_once_every_bone_has_blended_to_a_tenth_polled_every_fifth_of_a_second()
    {
        var rig = WallAhead();
        rig.SetSpeed(70f, rig.Bike.Forward);
        rig.Host.Step(1);
        var rider = rig.Rider;
        var blend = rider.Owner.Get<BlendRagdollToAnimation>()!;
        var parts = blend.RagdollParts.Select(p => p.Get<RagdollBodyPartsToBlend>()!).ToArray();
        // The held body would keep its 70 km/h for the rest of the test with the wall still in
        // front; at zero it is below the crash speed.
        rig.Controller.Body!.Velocity = Vector3.Zero;

        // 4.8 s is just short of the five seconds of lying, and the 0.4 s after it goes just past
        // them. In between, the animated copy is switched on and the bones start to blend towards
        // it.
        rig.Host.Step((int)(4.8f / Clock.FixedStep), Clock.FixedStep);
        Assert.True(rider.playCrashOnce);
        Assert.False(blend.JustAnimGO!.ActiveSelf);
        Assert.All(parts, p => Assert.False(p.runNow));
        rig.Host.Step((int)(0.4f / Clock.FixedStep), Clock.FixedStep);
        Assert.False(rider.playCrashOnce);
        Assert.True(blend.JustAnimGO.ActiveSelf);
        Assert.All(parts, p => Assert.True(p.runNow));

        // One bone lags behind: the rider waits for it, however long.
        var straggler = parts[^1];
        // With no regain this bone's blend stays where the test puts it, so 0.11 keeps the rider
        // down although the other bones have finished.
        straggler.m_controlRegain = 0f;
        straggler.m_blend = 0.11f;
        rig.Host.Step((int)(3f / Clock.FixedStep), Clock.FixedStep);
        Assert.False(rider.animator!.Enabled);
        Assert.True(rider.checkIfCharIsNotReady);
        // Exactly a tenth counts as ready, at the next poll.
        straggler.m_blend = 0.1f;
        // A little over one polling interval of 0.2 s, so one poll is sure to fall inside it.
        rig.Host.Step((int)(0.24f / Clock.FixedStep), Clock.FixedStep);
        Assert.True(rider.animator.Enabled);
        Assert.True(rider.animator.GetCurrentAnimatorStateInfo(0).IsName(BikeAnimation.GetUpState));
        Assert.All(parts, p => Assert.False(p.runNow));
        // The blends are back at 1, ready for another fall.
        Assert.All(parts, p => Assert.Equal(1f, p.m_blend));
        Assert.False(rider.Owner.Get<Ragdoll>()!.IsOn);
        Assert.False(blend.JustAnimGO.ActiveSelf);
    }

    /// <summary>
    /// The same crash with and without `isHeroDouble`. The double unlocks the camera's rotation
    /// and, once up, is destroyed after the hero has been moved to where he lay; another rider
    /// leaves camera and hero untouched.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_heros_double_frees_the_hero_camera_on_a_crash_and_hands_over_to_the_hero_when_up(bool heroDouble)
    {
        var rig = WallAhead(heroDouble: heroDouble);
        var hero = rig.World.Player;
        var heroAt = hero.Position;
        rig.SetSpeed(70f, rig.Bike.Forward);
        rig.Host.Step(1);
        Assert.True(rig.Rider.playCrashOnce);
        Assert.Equal(!heroDouble, rig.Camera.followRotation);

        var rider = rig.Rider.Owner;
        // Taken before the call, since the double no longer exists after it. The body's own
        // position is read from the rider's first child.
        var lying = rider.GetChild(0).Position;
        // Called directly to test the hand-over without waiting through the fall and the get-up.
        rig.Rider.EnableAgentColliders();
        rig.Host.Step(2);
        Assert.Equal(heroDouble, rider.IsDestroyed);
        if (heroDouble) Assert.Equal(lying.X, hero.Position.X, 1);
        else Assert.Equal(heroAt, hero.Position);
    }

    [Fact]
    public void A_bike_ridden_into_a_wall_at_speed_throws_its_rider_who_lies_and_gets_up_while_the_bike_lies_on_its_side()
    {
        var rig = new Rig(held: false, extra: r =>
        {
            var wall = SceneObject.Create("Wall");
            wall.Position = BikeAt + new Vector3(0f, 1.5f, -70f);
            wall.Add<BoxCollider>().Size = new Vector3(8f, 3f, 0.5f);
        });
        // The test gives the throttle itself; with the AI on, both would write the controller's
        // input.
        rig.Ai.Enabled = false;
        var rider = rig.Rider;
        float fastest = 0f;
        for (int i = 0; i < 400 && !rider.playCrashOnce; i++)
        {
            rig.Controller.SetInput(1f, false, 0f);
            rig.Host.Step(1, Clock.FixedStep);
            // The impact may already have slowed the bike in the step that reports the crash, so
            // the highest speed so far is kept.
            fastest = MathF.Max(fastest, rig.Controller.Speed);
        }
        Assert.True(rider.playCrashOnce, $"no crash, fastest {fastest:F0} km/h");
        Assert.True(fastest > BikeAnimation.CrashSpeed);
        Assert.Null(rider.Owner.Parent);

        // Once up, he stays up: his own get-up carries on where the copy he followed has got to, and if that copy
        // is already standing, he does not lie down to rise a second time.
        var head = rider.Owner.FindDeep("Head")!;
        // NaN means he has not stood up yet. From the first time his head is above 1.6 m, the
        // lowest head height is recorded, and it must stay above 1.4 m.
        float stoodAt = float.NaN, lowestAfter = float.MaxValue;
        for (int i = 0; i < (int)(12f / Clock.FixedStep); i++)
        {
            rig.Host.Step(1, Clock.FixedStep);
            if (float.IsNaN(stoodAt) && head.Position.Y > 1.6f) stoodAt = i * Clock.FixedStep;
            if (!float.IsNaN(stoodAt)) lowestAfter = MathF.Min(lowestAfter, head.Position.Y);
        }
        Assert.False(float.IsNaN(stoodAt), "never stood up");
        Assert.True(lowestAfter > 1.4f, $"stood at {stoodAt:F1} s, then his head came down to {lowestAfter:F2} m");
        Assert.True(MathF.Abs(rig.Controller.FrameRoll) > 60f, $"bike roll {rig.Controller.FrameRoll:F0}°");
        Assert.True(rider.animator!.Enabled, "still lying");
        Assert.True(rider.animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(rider.Owner.Get<Ragdoll>()!.IsOn);
        // He stands on the ground where his body came down, not where the bike is, on his own feet: nothing holds
        // them up on the pegs any more, nor a hand out on the grip.
        float ground = rider.Owner.Position.Y;
        Assert.InRange(ground, -0.2f, 0.3f);
        foreach (var limb in new[] { "LeftFoot", "RightFoot" })
            Assert.True(rider.Owner.FindDeep(limb)!.Position.Y - ground < 0.25f, $"{limb} at {rider.Owner.FindDeep(limb)!.Position.Y - ground:F2} m");
        foreach (var limb in new[] { "LeftHand", "RightHand" })
            Assert.True(rider.Owner.FindDeep(limb)!.Position.Y - ground < 1.1f, $"{limb} at {rider.Owner.FindDeep(limb)!.Position.Y - ground:F2} m");
        Assert.Equal(0, rig.Host.Engine.ErrorCount);
    }

    /// <summary>
    /// Standing and riding keep the right hand and foot in place; backing up frees both. The left
    /// foot is on its peg just when riding at 20 km/h, and the left hand holds on throughout.
    /// </summary>
    [Theory]
    [InlineData("standing")]
    [InlineData("riding")]
    [InlineData("reversing")]
    public void The_rider_holds_grips_and_pegs_puts_his_left_foot_down_when_slow_and_lets_go_on_the_right_backing_up(string how)
    {
        // A held bike cannot roll, and the rider's backward speed has to come from real movement,
        // so this case leaves it free.
        var rig = new Rig(held: how != "reversing");
        if (how == "riding") rig.SetSpeed(20f, rig.Bike.Forward);
        if (how == "reversing")
        {
            rig.Ai.Enabled = false;
            for (int i = 0; i < 150; i++)
            {
                rig.Controller.SetInput(-1f, false, 0f);
                rig.Host.Step(1, Clock.FixedStep);
            }
            Assert.True(rig.Rider.speed < -1f, $"rider speed {rig.Rider.speed:F1}");
        }
        rig.Host.Step(2);
        var animator = rig.Rider.animator!;
        float Weight(AvatarIKGoal goal) => animator.GetIKPositionWeight(goal);
        bool forward = how != "reversing";
        Assert.Equal(1f, Weight(AvatarIKGoal.LeftHand));
        Assert.Equal(forward ? 1f : 0f, Weight(AvatarIKGoal.RightHand));
        Assert.Equal(forward ? 1f : 0f, Weight(AvatarIKGoal.RightFoot));
        Assert.Equal(how == "riding" ? 1f : 0f, Weight(AvatarIKGoal.LeftFoot));
        var grip = rig.Bike.Get<MotorbikeRig>()!.leftHand!;
        Assert.Equal(grip.Position, animator.GetIKPosition(AvatarIKGoal.LeftHand));
    }

    [Fact]
    public void A_follow_bike_heads_for_its_route_points_in_turn_and_spins_its_wheels_by_four_times_the_agent_speed_a_frame()
    {
        // Filled in by the build callback, which runs while the world is being constructed, before
        // the first use below.
        SceneObject route = null!, front = null!, rear = null!;
        BikeAIFollow follow = null!;
        NavAgent agent = null!;
        var world = new PeopleWorld(_ =>
        {
            // A bike without the motorbike controller, carried by its agent.
            route = SceneObject.Create("Route");
            for (int i = 0; i < 3; i++) SceneObject.Create($"Point {i}", route).Position = new Vector3(20f + 10f * i, 0f, -30f);
            var bike = SceneObject.Create("Follow Bike");
            bike.Position = new Vector3(20f, 0f, 0f);
            agent = bike.Add<NavAgent>();
            agent.Speed = 5f;
            agent.StoppingDistance = 1f;
            front = SceneObject.Create("Front", bike);
            rear = SceneObject.Create("Rear", bike);
            follow = bike.Add<BikeAIFollow>();
            follow.WayPoints = route;
            follow.frontWheel = front;
            follow.rareWheel = rear;
        });
        var host = world.Host;
        host.Step(2);
        // The number runs one ahead of the child index: 1 while he is heading for child 0.
        Assert.Equal(1, follow.currentWayPointNum);
        Assert.Equal(route.GetChild(0).Position.X, agent.Destination.X, 1);

        var before = front.LocalRotation;
        host.Step(1);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the clamp because a
        // dot a hair above 1 would give NaN.
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, front.LocalRotation)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        // At an agent speed of 5 the wheel turns 20 degrees in one frame.
        Assert.Equal(4f * agent.Speed, turned, 1);
        Assert.True(Vector3.Transform(Vector3.UnitY, front.LocalRotation * Quaternion.Inverse(before)).Z < 0f, "the top of the wheel rolls forward");
        Assert.Equal(front.LocalRotation, rear.LocalRotation);

        // Round the route and back to its first point.
        int furthest = 0;
        bool wrapped = false;
        for (int i = 0; i < 1500 && !wrapped; i++)
        {
            host.Step(1, Clock.FixedStep);
            furthest = Math.Max(furthest, follow.currentWayPointNum);
            // A lap counts once point 3 has been reached and the number is back at 1; the number
            // starts at 1, so that alone would prove nothing.
            wrapped = furthest == 3 && follow.currentWayPointNum == 1;
        }
        Assert.True(wrapped, $"reached point {furthest}");
    }
}
