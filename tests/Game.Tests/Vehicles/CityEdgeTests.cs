/*
 * Builds the driving trial in a headless host, forces the player's car into a place it must not
 * stay, then steps the simulation and checks where it ends up. Drive has to run first: it yields
 * the host and the seated car that Put then moves. The edge test watches extremes over the whole
 * run, while the underground test compares FallGuard's rescue count before and after. Both finish
 * by requiring an engine error count of zero.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// The player's car at the city's edges in the driving trial: it cannot leave the city, and one that gets under
/// the ground comes back on a road.
public sealed class CityEdgeTests
{
    private static (HeadlessHost host, CarController car) Drive()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(1);
        // Build returns a sequence, and the empty loop drains it so that a build carried out
        // lazily still runs to its end.
        host.Build(scene => { foreach (var _ in DriveTrialScene.Build(scene)) { } }, "GamePlay");
        host.Step(DriveTrialDirector.SeatFrame + 30);
        var director = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!;
        return (host, director.car!);
    }

    /// <summary>
    /// Heading must be of unit length for speed to be in m/s; spin is cleared so that earlier
    /// motion cannot turn the car off its heading.
    /// </summary>
    private static void Put(CarController car, Vector3 at, Vector3 heading, float speed)
    {
        car.Owner.SetPositionAndRotation(at, MathX.LookRotation(heading));
        var body = car.Owner.Get<PhysicsBody>()!;
        body.Velocity = heading * speed;
        body.AngularVelocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(1f, 0f)]    // east, over the quay into the harbour
    [InlineData(0f, 1f)]    // south
    [InlineData(-1f, 0f)]   // west, through the park railings
    [InlineData(0f, -1f)]   // north
    public void A_car_driven_flat_out_at_an_edge_of_the_city_stops_there(float x, float z)
    {
        var (host, car) = Drive();
        var outward = new Vector3(x, 0, z);
        // Swapping x and z gives a right angle here because one of them is zero: east (1, 0) gives
        // (0, 0, 1), so the car starts 37 m along that edge.
        var across = new Vector3(z, 0, x);
        // Off the outer pavement onto the verge at 100 km/h, the throttle held down.
        Put(car, outward * (CityDimensions.OuterEdge + 1f) + across * 37f + new Vector3(0, 0.1f, 0), outward, 27.7f);
        host.Input.SetKey(Key.W, true);
        float furthest = 0f, lowest = float.MaxValue, fastest = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Step(1);
            furthest = MathF.Max(furthest, Vector3.Dot(car.Owner.Position, outward));
            lowest = MathF.Min(lowest, car.Owner.Position.Y);
            fastest = MathF.Max(fastest, car.Speed);
        }
        host.Input.SetKey(Key.W, false);
        // Without this and the next check, a car that barely moved would pass as stopped by the
        // edge.
        Assert.True(fastest > 25f, $"the car only reached {fastest:F1} m/s");
        Assert.True(furthest > CitySurroundings.Edge - 6f, $"the car stopped {CitySurroundings.Edge - furthest:F1} m short of the edge, before it got there");
        Assert.True(furthest < CitySurroundings.Edge, $"the car went {furthest - CitySurroundings.Edge:F1} m past the city's edge");
        Assert.True(lowest > -0.5f, $"the car fell to y = {lowest:F1}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(55f, -20f, 37f)]      // under a city block
    [InlineData(-1200f, -60f, -900f)] // far out under the hills, falling
    public void A_car_below_the_ground_is_back_on_a_road_within_a_second(float x, float y, float z)
    {
        var (host, car) = Drive();
        var guard = GamePlayManager.instance!.Owner.Get<FallGuard>()!;
        int before = guard.rescues;
        Put(car, new Vector3(x, y, z), Vector3.UnitZ, 0f);
        // Put only sets speed along the heading, so the fall is written over it afterwards.
        car.Owner.Get<PhysicsBody>()!.Velocity = new Vector3(0, -40f, 0);
        host.StepSeconds(1f);
        var p = car.Owner.Position;
        // Exactly one rescue: a car put back badly and rescued again within the second fails too.
        Assert.Equal(before + 1, guard.rescues);
        Assert.InRange(p.Y, -0.2f, 1.5f);
        Assert.True(NavQuery.TrySamplePosition(p, 1.5f, NavArea.VehicleMask, out _), $"the car came back off the road, at {p}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
