using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// How many walkers and cars the running scene holds, for the measured run's summary line.
public static class PopulationFigures
{
    public static (int Walkers, int Vehicles) Count()
    {
        var scene = Engine.Current?.Scenes.Active;
        if (scene is null) return (0, 0);
        var walkers = new List<CivillianWalk>();
        var cars = new List<UsableVehicle>();
        scene.FindAll(walkers);
        scene.FindAll(cars);
        return (walkers.Count, cars.Count);
    }

    public static string Describe()
    {
        var (walkers, vehicles) = Count();
        return $"walkers={walkers} vehicles={vehicles}";
    }
}
