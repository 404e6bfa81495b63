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
    public const int MaxCiviliansToSpawn = 96;
    public const int CiviliansPerPath = 12;
    public const float HeroObstacleRadius = 0.4f;
    public static readonly float[] TimeIntervalsToSpawn = [0.1f, 0.15f, 0.25f];
    /// One walker in this many the spawner makes is a police officer.
    public const int OfficerShare = 8;
    /// One spawned walker in this many carries a pistol and shoots back when provoked.
    public const int ArmedCivilianShare = 10;

    /// The spawner draws its templates uniformly, so the pool repeats the passers-by round the armed ones until the
    /// armed make one entry in share, with every passer-by in it at least once.
    public static SceneObject[] SpawnPool(SceneObject[] passersBy, SceneObject[] armed, int share)
    {
        if (armed.Length == 0 || share < 2 || passersBy.Length == 0) return [.. passersBy, .. armed];
        int plainPerRound = armed.Length * (share - 1);
        int rounds = (passersBy.Length + plainPerRound - 1) / plainPerRound;
        var pool = new List<SceneObject>(rounds * armed.Length * share);
        for (int i = 0; i < rounds * plainPerRound; i++) pool.Add(passersBy[i % passersBy.Length]);
        for (int r = 0; r < rounds; r++) pool.AddRange(armed);
        return [.. pool];
    }

    public static HumanTrafficSystem Attach(Scene scene, CityContent city, GamePlayManager manager)
    {
        var spawnerObject = SceneObject.Create("HumanTrafficSystem");
        var spawner = spawnerObject.Add<HumanTrafficSystem>();
        // The passers-by with their armed share, then the officers at theirs among all of them.
        var civilians = SpawnPool(WalkerTemplates.All(), CharacterTemplates.ArmedCivilianTemplates(), ArmedCivilianShare);
        spawner.civilians = SpawnPool(civilians, [CharacterTemplates.PoliceOfficer()], OfficerShare);
        spawner.humanWayPointsParents = [.. city.walkPaths];
        spawner.maxCiviliansToSpawn = MaxCiviliansToSpawn;
        spawner.totalCiviliansAllowedOnSingleWaypointParent = CiviliansPerPath;
        spawner.timeIntervalsToSpawn = [.. TimeIntervalsToSpawn];
        spawner.skatingBoard = SkateboardTemplates.BoardModel("WalkerSkateboard");
        manager.humanTrafficSystem = spawner;
        var dispatch = spawnerObject.Add<PoliceAgentDispatch>();
        dispatch.agentTemplate = PoliceAgentTemplates.Create();
        // Walkers steer round the hero like round a lamp post; they only bump into him when he walks into them.
        if (manager.MainChar.Exists() && !manager.MainChar.Has<NavObstacle>())
        {
            var obstacle = manager.MainChar.Add<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Capsule;
            obstacle.Radius = HeroObstacleRadius;
            obstacle.Height = 1.8f;
        }
        if (manager.MainChar.Exists() && !manager.MainChar.Has<PlayerBumpSlowdown>()) manager.MainChar.Add<PlayerBumpSlowdown>();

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
