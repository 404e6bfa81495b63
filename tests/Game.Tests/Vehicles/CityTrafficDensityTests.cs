/*
 * Builds the playable city in a headless host, stands the hero on the pavement beside a chosen
 * avenue and checks the traffic around him. Both tests start alike: City builds the scene and
 * returns its manager, then StandOnAvenue moves the hero and lets half a second pass. One test
 * then asks the spawner directly which points it would search, while the other lets the game run
 * for 30 seconds and counts the cars that come into view.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Vehicles;

public sealed class CityTrafficDensityTests
{
    private static (HeadlessHost Host, GamePlayManager Manager) City()
    {
        // Has to come before the build, because the manager is read back from a static field once
        // the scene stands.
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(5);
        // The empty loop runs the build sequence to its end; its items are not needed.
        host.Build(scene => { foreach (var _ in PlayCityScene.BuildPlaying(scene)) { } }, GamePlayScene.Name);
        host.Step(2);
        return (host, GamePlayManager.instance!);
    }

    private static void StandOnAvenue(HeadlessHost host, GamePlayManager manager, int avenue, float z, Quaternion facing)
    {
        // The middle of the pavement on the avenue's +X side: half the road, then half the
        // pavement, out from the centre line.
        var at = new Vector3(CityDimensions.Line(avenue) + CityDimensions.RoadHalfWidth + CityDimensions.PavementWidth / 2f, CityDimensions.KerbHeight, z);
        manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(at, facing);
        host.Step(30);
    }

    [Theory]
    [InlineData(3, 50f, true)]     // mid-stretch, looking north
    [InlineData(3, 50f, false)]    // the same, looking south
    [InlineData(1, 195f, true)]    // by an intersection
    [InlineData(5, 140f, false)]
    [InlineData(2, 5f, true)]      // at the city's central street
    public void The_spawn_band_ahead_along_the_heros_own_avenue_is_always_searched(int avenue, float z, bool north)
    {
        var (host, manager) = City();
        using var _ = host;
        var facing = north ? Quaternion.Identity : MathX.Euler(0, 180, 0);
        StandOnAvenue(host, manager, avenue, z, facing);
        var spawner = (VehicleSpawner)manager.vehicleSpawner!;
        spawner.getNearestWaypoints();
        float avenueX = CityDimensions.Line(avenue);
        // Comparing X is enough here, since the spawner has already filtered its points by
        // distance and by depth before the camera.
        int onAvenue = spawner.nearestSpawnPoints.Count(p => MathF.Abs(p.spawnPoint!.Position.X - avenueX) < CityDimensions.RoadHalfWidth);
        Assert.True(onAvenue > 0,
            $"standing on avenue {avenue} at z={z} looking {(north ? "north" : "south")}, no spawn point on his avenue ahead was searched " +
            $"(blocks searched: {string.Join(", ", spawner.nearestWaypointParents.Select(b => $"{b.Name} at {b.Position}"))})");
    }

    [Fact]
    public void Standing_on_an_avenue_the_hero_sees_several_cars_on_it_within_half_a_minute()
    {
        var (host, manager) = City();
        using var _ = host;
        StandOnAvenue(host, manager, 3, 50f, Quaternion.Identity);
        var seen = new HashSet<UsableVehicle>();
        var cars = new List<UsableVehicle>();
        // 1800 frames in strides of 15 give 120 looks, a quarter of a second apart; the set counts
        // a car once however many looks catch it.
        for (int f = 0; f < 30 * 60; f += 15)
        {
            host.Step(15);
            cars.Clear();
            host.Engine.Scenes.Active.FindAll(cars);
            var camera = manager.activeCamera!;
            // Avenue 3 is taken to have its centre line at x = 0, so the car's own X is its
            // distance from it.
            foreach (var c in cars)
                if (MathF.Abs(c.Owner.Position.X) < CityDimensions.RoadHalfWidth && camera.IsInView(c.Owner.Position)
                    && Vector3.Distance(camera.Owner.Position, c.Owner.Position) < 100f) seen.Add(c);
        }
        Assert.True(seen.Count >= 10, $"only {seen.Count} cars came into view on the hero's avenue in 30 s");
    }
}
