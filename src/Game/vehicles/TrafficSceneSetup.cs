using Skyline.Game.Content.City;
using Skyline.Game.Content.Effects;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Brings traffic to a city's roads: the vehicle spawner with the car templates, the police car, the damage
/// effects, the blocks and the road waypoints for police cars placed near the hero, handed to the manager. Called by the play hook once the city and the manager exist.
public static class TrafficSceneSetup
{
    /// Scene tuning of the traffic, in one place.
    public const int MaxVehiclesToSpawn = 48;
    public const int VehiclesPerBlock = 12;
    public static readonly float[] TimeIntervalsToSpawn = [0.2f, 0.35f, 0.5f];

    public static VehicleSpawner Attach(CityContent city, GamePlayManager manager)
    {
        var pairs = CarTemplates.CreateAll();
        var spawnerObject = SceneObject.Create("VehicleSpawner");
        var spawner = spawnerObject.Add<VehicleSpawner>();
        foreach (var (traffic, _) in pairs)
        {
            if (traffic.Get<CarRig>()!.isPoliceCar) spawner.policeVehicle = traffic;
            else spawner.vehicles.Add(traffic);
        }
        spawner.vehilceWayPointsCentrepoints = [.. city.blocks];
        spawner.maxVehiclesToSpawn = MaxVehiclesToSpawn;
        spawner.totalVehiclesAllowedOnSingleWaypointParent = VehiclesPerBlock;
        spawner.timeIntervalsToSpawn = [.. TimeIntervalsToSpawn];
        spawner.vehicleSmoke = EffectTemplates.Get(EffectTemplates.Smoke);
        spawner.vehicleFire = EffectTemplates.Get(EffectTemplates.Fire);
        spawner.vehicleExplosion = EffectTemplates.Get(EffectTemplates.Explosion);
        manager.vehicleSpawner = spawner;
        manager.policeVehicleToSpawn = spawner.policeVehicle;
        PoliceNearPlayerPlacer.Attach(spawnerObject, manager, city.routes);
        return spawner;
    }
}
