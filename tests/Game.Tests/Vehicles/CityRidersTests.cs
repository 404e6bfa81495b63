using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

public class CityRidersTests
{
    [Fact]
    public void The_riders_ride_round_the_ring_streets_upright_on_its_road_and_faster_than_a_crash_needs()
    {
        var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        var riders = scene.Find("Motorbike Riders")!;
        Assert.Equal(BikeSceneSetup.RiderCount, riders.ChildCount);
        int n = riders.ChildCount;
        float edge = BikeSceneSetup.RingEdge;
        var fastest = new float[n];
        var furthestOff = new float[n];
        var worstTilt = new float[n];
        for (int step = 0; step < 60 * 50; step++)
        {
            host.Step(1, Clock.FixedStep);
            for (int i = 0; i < n; i++)
            {
                var bike = riders.GetChild(i);
                var controller = bike.Get<MotorbikeController>()!;
                // A crashed bike adds no more samples and is passed over in the final checks, so
                // the limits apply to riders still riding at the end.
                if (controller.Crash) continue;
                // The ring is a square with swept corners: how far the bike is from its sides, away from the corners.
                float x = MathF.Abs(bike.Position.X), z = MathF.Abs(bike.Position.Z);
                // Both coordinates near the edge means a corner. On a side only the larger one
                // counts: at x = edge + 2 and z = 0 the bike is 2 m off. The absolute values fold
                // the four sides into one, which relies on a ring centred on the origin.
                if (MathF.Min(x, z) > edge - BikeSceneSetup.CornerSweep) continue;
                float off = MathF.Abs(MathF.Max(x, z) - edge);
                furthestOff[i] = MathF.Max(furthestOff[i], off);
                fastest[i] = MathF.Max(fastest[i], controller.Speed);
                worstTilt[i] = MathF.Max(worstTilt[i], MathF.Abs(controller.FrameRoll));
            }
        }
        for (int i = 0; i < n; i++)
        {
            var bike = riders.GetChild(i);
            var ai = bike.Get<BikeCustomAI>()!;
            var controller = bike.Get<MotorbikeController>()!;
            string state = $"rider {i}: passed {ai.totalWaypointPassed}, fastest {fastest[i]:F0} km/h, {furthestOff[i]:F1} m off the route, tilt {worstTilt[i]:F1}, crashed {controller.Crash}";
            if (controller.Crash) continue;
            Assert.True(ai.totalWaypointPassed >= 12, state);
            // Out of a corner a rider may run wide across the lanes, never off the street (7 m either side of its middle).
            Assert.True(furthestOff[i] < 10f, state);
            Assert.True(fastest[i] > Skyline.Game.Vehicles.BikeAnimation.CrashSpeed, state);
            Assert.True(worstTilt[i] < 8f, state);
        }
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_developer_key_throws_off_only_a_rider_within_reach_of_the_player_and_only_once()
    {
        using var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        host.Step(2);
        var riders = scene.Find("Motorbike Riders")!;
        var bike = riders.GetChild(0);
        var player = Skyline.Game.Flow.GamePlayManager.instance!.activePlayer!;

        // One metre out of this rider's reach; the null also needs the other riders to be too far
        // from that spot.
        player.Position = bike.Position + new Vector3(DeveloperKnockDown.RiderReach + 1f, 0f, 0f);
        Assert.Null(DeveloperKnockDown.NearestRider());

        player.Position = bike.Position + new Vector3(8f, 0f, 0f);
        // The lookup also does the throwing: with no step in between, the bike already reads as
        // crashed and the rider has left his parent.
        var thrown = DeveloperKnockDown.NearestRider();
        Assert.NotNull(thrown);
        Assert.True(bike.Get<MotorbikeController>()!.Crash);
        Assert.Null(thrown.Owner.Parent);
        // Lying in the road he is not thrown again.
        Assert.Null(DeveloperKnockDown.NearestRider());
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}

/// A rider in the city meeting a real traffic car standing in his lane.
public class CityRiderBrakingTests
{
    [Fact]
    public void A_rider_brakes_behind_a_traffic_car_standing_in_his_lane()
    {
        using var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        var bike = scene.Find("Motorbike Riders")!.GetChild(0);
        var controller = bike.Get<MotorbikeController>()!;
        var forward = Vector3.Zero;
        // Out of the corner and at speed on a straight.
        Assert.True(host.StepUntil(() =>
        {
            var f = bike.Forward with { Y = 0 };
            bool straight = MathF.Abs(f.X) > 0.995f || MathF.Abs(f.Z) > 0.995f;
            return straight && controller.Speed > 35f;
        }, 60 * 30), $"the rider never got up to speed on a straight ({controller.Speed:F0} km/h)");
        forward = Vector3.Normalize(bike.Forward with { Y = 0 });

        // A traffic car of the city's own kinds standing in his lane 25 m ahead, waiting.
        var spawner = (VehicleSpawner)Skyline.Game.Flow.GamePlayManager.instance!.vehicleSpawner!;
        var car = spawner.vehicles.First(v => v.Exists() && v.Get<VehicleAI>() is { isPoliceVehicle: false })
            .Copy(bike.Position with { Y = 0.05f } + forward * 25f, MathX.LookRotation(forward), null);
        car.Get<VehicleAI>()!.Enabled = false;
        car.Get<NavAgent>()!.Enabled = false;
        car.Get<PhysicsBody>()!.IsKinematic = true;

        float nearest = float.MaxValue, speedThere = 0f;
        for (int f = 0; f < 60 * 8; f++)
        {
            host.Step(1, Clock.FixedStep);
            float gap = Vector3.Dot(car.Position - bike.Position, forward);
            if (gap < nearest) { nearest = gap; speedThere = controller.Speed; }
        }
        Assert.False(controller.Crash, $"the rider rammed the car at {speedThere:F0} km/h");
        Assert.True(speedThere < 8f, $"the rider came within {nearest:F1} m of the car still doing {speedThere:F0} km/h");
        Assert.True(nearest > 2f, $"the rider rode {nearest:F1} m into the car's length");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}

/// A rider in the city coming up behind the car the hero left in his lane: it will not move on, so he rides round it.
public class CityRiderGoRoundTests
{
    [Fact]
    public void A_rider_rides_round_the_car_the_hero_left_in_his_lane_instead_of_waiting_behind_it_for_good()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var scene = host.Engine.Scenes.Active;
        var ring = scene.Find("Motorbike Riders")!.Get<RiderRing>()!;
        var route = ring.route!;
        var layout = scene.Find("City")!.Get<CityContent>()!.layout!;
        // The middle of a straight of the ring, well away from the riders (a developer's placing key stands in for
        // the drive there).
        int at = Enumerable.Range(0, route.Count).Where(i =>
        {
            var p = route.Get(i)!.Owner.Position;
            return MathF.Abs(p.X) < 40f || MathF.Abs(p.Z) < 40f;
        }).MaxBy(i => ring.riders.Min(r => Vector3.Distance(r.Bike.Owner.Position, route.Get(i)!.Owner.Position)));
        var spot = route.Get(at)!.Owner.Position;
        var heading = Vector3.Normalize(route.Get(at + 1)!.Owner.Position - spot);
        var driven = city.Driven;
        driven.SetPositionAndRotation(spot + Vector3.UnitY * 0.05f, MathX.LookRotation(heading));
        driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        host.Step(5);
        city.GetOut();
        // The hero walks off the road: nothing but the car stands in the lane.
        var side = Vector3.Cross(heading, Vector3.UnitY);
        city.Manager.MainChar!.Get<Skyline.Platform.Packs.CharacterController.ThirdPersonMotor>()!
            .Teleport(driven.Position + side * 8f + Vector3.UnitY * 0.3f, Quaternion.Identity);
        var car = driven.Position;

        // Riders come round the ring about every half minute.
        var behind = new Dictionary<SceneObject, float>();
        SceneObject? passed = null;
        for (int f = 0; f < 60 * 120 && passed is null; f++)
        {
            host.Step(1);
            if (f % 10 != 0) continue;
            foreach (var (ai, _) in ring.riders)
            {
                if (!ai.Exists()) continue;
                var d = ai.Owner.Position - car;
                d.Y = 0;
                float along = Vector3.Dot(d, heading), across = MathF.Abs(Vector3.Dot(d, side));
                if (across > 5f) continue;
                var controller = ai.Get<MotorbikeController>()!;
                Assert.False(controller.Crash && MathF.Abs(along) < 10f, $"{ai.Owner.Name} crashed into the parked car");
                var p = ai.Owner.Position;
                Assert.False(MathF.Abs(along) < 8f && layout.SurfaceAt(p.X, p.Z) == SurfaceKind.Pavement, $"{ai.Owner.Name} rode round the parked car over the pavement");
                if (along is > -15f and < 0f) behind[ai.Owner] = behind.GetValueOrDefault(ai.Owner) + 10f / 60f;
                else if (along > 5f && behind.ContainsKey(ai.Owner)) passed = ai.Owner;
                Assert.True(behind.GetValueOrDefault(ai.Owner) < 20f, $"{ai.Owner.Name} waited behind the parked car for 20 s");
            }
        }
        Assert.True(passed is not null, $"no rider got past the parked car in two minutes (behind it: {string.Join(", ", behind.Keys.Select(k => k.Name))})");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}

/// A rider thrown off in the city: he does not stand in the road for ever, and the ring gets a new rider.
public class CityThrownRiderTests
{
    [Fact]
    public void A_thrown_rider_and_his_bike_are_taken_away_out_of_view_and_a_new_rider_comes_on_the_ring()
    {
        using var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        host.Step(2);
        var riders = scene.Find("Motorbike Riders")!;
        var bike = riders.GetChild(0);
        var manager = Skyline.Game.Flow.GamePlayManager.instance!;
        var player = manager.activePlayer!;
        player.Position = bike.Position + new Vector3(8f, 0f, 0f);
        var thrown = DeveloperKnockDown.NearestRider();
        Assert.NotNull(thrown);
        var rider = thrown.Owner;

        // He lies a while where he fell, beside the hero.
        host.StepSeconds(4f);
        Assert.True(rider.Exists() && bike.Exists(), "the rider went before he had even got up");

        // The hero walks off the other way: the rider and his bike go, and the ring is ridden by as many as before.
        player.Position = new Vector3(0f, 0f, 0f);
        bool gone = false, full = false;
        for (int s = 0; s < 60 && !(gone && full); s++)
        {
            host.StepSeconds(1f);
            gone = !rider.Exists() && !bike.Exists();
            int riding = 0;
            for (int i = 0; i < riders.ChildCount; i++)
                if (riders.GetChild(i).Get<MotorbikeController>() is { Crash: false }) riding++;
            full = riding == BikeSceneSetup.RiderCount;
        }
        Assert.True(gone, $"the thrown rider still stands at {(rider.Exists() ? rider.Position : default)}");
        Assert.True(full, "the ring did not get a new rider");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    // The hero throws a rider off and stays to watch him: once up, he does not stand on in the lane, where the cars
    // cannot see him, but walks off onto the pavement.
    [Fact]
    public void A_thrown_rider_the_hero_watches_walks_off_the_road_onto_the_pavement_once_he_is_up()
    {
        using var host = new HeadlessHost(3);
        GameScenes.RegisterAll();
        var scene = host.Load(GamePlayScene.Name);
        DeveloperKeys.Attach(host.Engine);
        host.StepSeconds(1f);
        var layout = scene.Find("City")!.Get<CityContent>()!.layout!;
        var bike = scene.Find("Motorbike Riders")!.GetChild(0);
        var manager = Skyline.Game.Flow.GamePlayManager.instance!;
        var player = manager.activePlayer!;
        var rider = bike.GetInChildren<BikeAnimation>()!;
        player.Get<Skyline.Platform.Packs.CharacterController.ThirdPersonMotor>()!.Teleport(bike.Position + new Vector3(8f, 0.2f, 0f), player.Rotation);
        host.Step(2);
        host.Input.SetKey(Key.F9, true);
        host.Step(1);
        host.Input.SetKey(Key.F9, false);
        Assert.True(rider.Owner.Parent is null, "F9 threw no rider off");
        host.StepSeconds(1f);
        LookAt(host, manager, rider.Owner.Position);

        bool onPavement = false;
        for (int f = 0; f < 60 * 15 && rider.Exists() && !onPavement; f++)
        {
            host.Step(1);
            if (f % 20 == 0) LookAt(host, manager, rider.Owner.Position, frames: 2);
            var at = rider.Owner.Position;
            onPavement = rider.BackOnFeet && layout.SurfaceAt(at.X, at.Z) == SurfaceKind.Pavement;
        }
        var end = rider.Exists() ? rider.Owner.Position : default;
        Assert.True(rider.Exists(), "the rider was taken away while the hero watched him from a few metres");
        Assert.True(onPavement, $"15 s after the throw the rider stood on the {layout.SurfaceAt(end.X, end.Z)} at {end}, on his feet {rider.BackOnFeet}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// Turns the hero's view (the look drag) until the camera looks at a point.
    private static void LookAt(HeadlessHost host, Skyline.Game.Flow.GamePlayManager manager, Vector3 at, int frames = 240)
    {
        var input = host.Input;
        for (int f = 0; f < frames; f++)
        {
            var camera = manager.activeCamera!.Owner;
            var want = at - camera.Position;
            want.Y = 0;
            var look = camera.Forward with { Y = 0 };
            if (want.LengthSquared() < 1e-4f || look.LengthSquared() < 1e-4f) break;
            want = Vector3.Normalize(want);
            look = Vector3.Normalize(look);
            float angle = MathF.Atan2(Vector3.Cross(look, want).Y, Vector3.Dot(look, want));
            if (MathF.Abs(angle) < 0.05f) break;
            input.SetMouseButton(MouseButton.Right, true);
            input.AddMouseDelta(new Vector2(-Math.Clamp(angle * 60f, -25f, 25f), 0f));
            host.Step(1);
        }
        input.SetMouseButton(MouseButton.Right, false);
        host.Step(1);
    }
}
