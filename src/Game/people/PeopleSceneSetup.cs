using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Brings a city's pavements to life: the pedestrian spawner with its walker templates and limits, and a crossing
/// behaviour on every zebra. Called by the play hook once the city and the manager exist.
public static class PeopleSceneSetup
{
    /// Scene tuning of the population, in one place.
    public const int MaxCiviliansToSpawn = 24;
    public const int CiviliansPerPath = 3;
    public static readonly float[] TimeIntervalsToSpawn = [0.4f, 0.7f, 1f];

    public static HumanTrafficSystem Attach(Scene scene, CityContent city, GamePlayManager manager)
    {
        var spawnerObject = SceneObject.Create("HumanTrafficSystem");
        var spawner = spawnerObject.Add<HumanTrafficSystem>();
        spawner.civilians = WalkerTemplates.All();
        spawner.humanWayPointsParents = [.. city.walkPaths];
        spawner.maxCiviliansToSpawn = MaxCiviliansToSpawn;
        spawner.totalCiviliansAllowedOnSingleWaypointParent = CiviliansPerPath;
        spawner.timeIntervalsToSpawn = [.. TimeIntervalsToSpawn];
        spawner.skatingBoard = SkateboardTemplates.BoardModel("WalkerSkateboard");
        manager.humanTrafficSystem = spawner;

        foreach (var site in city.zebraCrossings)
        {
            var crossing = site.Crossing.Add<ZebraCrossingForCivillian>();
            crossing.TimeIntervalToCheckCivlian = GamePlayScene.ZebraCheckInterval;
            crossing.radiusToCheckCivlians = GamePlayScene.ZebraLookRadius;
            crossing.zebraWaypoints = site.Path;
            crossing.connectingWayPoint = site.ConnectingWayPoint;
        }
        return spawner;
    }
}
