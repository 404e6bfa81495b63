using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Watches a running scene for what should never happen: a pose that is not a number or below the ground, a walker
/// that wants to walk but has stood still for 20 s, a driving car that has stood still for 30 s with nothing holding
/// it, a spawner whose count differs from what it has alive, chase counters that differ from the police chasing,
/// and a city that never saw a walker or a car alive. Call `Sample` now and then (the soak: twice a second) and
/// `Finish` at the end; each kind of finding is noted once per object, with the first messages kept.
public sealed class CityWatch
{
    public const float WalkerStillSeconds = 20f, CarStillSeconds = 30f;
    /// Moving less than this counts as standing still.
    public const float StillMetres = 0.5f;
    /// How far under the lowest floor of the scene a body may sink before it counts as fallen through.
    public const float BelowFloorMetres = 3f;
    /// Samples in a row a spawner's count may differ from its living (a spawn or a removal in flight).
    public const int CounterSamples = 3;
    /// Another car this near in front of a stopped car is a queue it waits in.
    private const float QueueMetres = 12f, QueueLaneWidth = 2.5f;

    public int NotANumber, BelowGround, StillWalkers, StillCars, CounterMismatches, NothingAlive;
    public int Total => NotANumber + BelowGround + StillWalkers + StillCars + CounterMismatches + NothingAlive;
    /// The most walkers and cars seen alive in one sample.
    public int MostWalkers, MostCars;
    public readonly List<string> Messages = [];
    private const int MaxMessages = 12;

    private readonly Dictionary<SceneObject, (Vector3 at, double since)> still = [];
    private readonly HashSet<(SceneObject, int)> reported = [];
    private readonly Dictionary<Behaviour, int> counterRuns = [];
    private readonly List<CivillianWalk> walkers = [];
    private readonly List<UsableVehicle> cars = [];
    private readonly List<HumanTrafficSystem> humanSpawners = [];
    private readonly List<VehicleSpawner> carSpawners = [];
    private readonly List<PhysicsBody> bodies = [];
    private float? floor;
    /// The floor the below-ground check measured (after the first sample).
    public float? FloorY => floor;

    /// The lowest floor of the scene: the lowest top of its static colliders (a thick ground slab counts by its
    /// surface), measured once.
    private float Floor(Scene scene)
    {
        if (floor is { } f) return f;
        var colliders = new List<Collider>();
        scene.FindAll(colliders);
        float lowest = 0f;
        foreach (var c in colliders)
            if (c.Owner.Get<PhysicsBody>() is null && c.Owner.GetInParent<PhysicsBody>() is null) lowest = MathF.Min(lowest, c.Bounds.Max.Y);
        floor = lowest;
        return lowest;
    }

    public void Sample(Engine engine)
    {
        var scene = engine.Scenes.Active;
        double now = engine.Clock.GameTime;
        float lowest = Floor(scene) - BelowFloorMetres;

        walkers.Clear();
        cars.Clear();
        bodies.Clear();
        scene.FindAll(walkers);
        scene.FindAll(cars);
        scene.FindAll(bodies);
        MostWalkers = Math.Max(MostWalkers, walkers.Count);
        MostCars = Math.Max(MostCars, cars.Count);
        if (CustomPlayerController.instance is { } hero && hero.Exists()) CheckPose(hero.Owner, lowest);
        foreach (var w in walkers) CheckPose(w.Owner, lowest);
        foreach (var c in cars) CheckPose(c.Owner, lowest);
        foreach (var b in bodies)
            if (!b.IsKinematic && b.Enabled && b.Owner.ActiveInHierarchy) CheckPose(b.Owner, lowest);

        foreach (var w in walkers)
            Watch(w.Owner, now, WantsToWalk(w), WalkerStillSeconds, 2, "walker", ref StillWalkers);
        foreach (var c in cars)
            Watch(c.Owner, now, WantsToDrive(c), CarStillSeconds, 3, "car", ref StillCars);

        CheckCounters(scene);
        CheckChaseCounters(scene);
    }

    /// The end of a watch: a scene that should be alive (the city) and never showed a walker or a car is a finding.
    public void Finish(bool expectsLife, string sceneName)
    {
        if (expectsLife && MostWalkers == 0 && MostCars == 0)
            Note(ref NothingAlive, $"{sceneName} never had a walker or a car alive");
    }

    /// The chase's counts against the police chasing: a police car stands once in the chase's list, and the count
    /// of walking officers equals the officers who hold a place in it.
    private void CheckChaseCounters(Scene scene)
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        int doubled = 0;
        var list = manager.policeVehiclesChasingPlayer;
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[i].Exists() && ReferenceEquals(list[i], list[j])) doubled++;
        // Outside a chase the count is cleared at once and the officers let go of their places as they turn back.
        int officers = 0, counted = 0;
        if (manager.policeIsChasingPlayer)
        {
            foreach (var w in walkers)
                if (!w.IsDestroyed && w.isWanderingCop && w.CountedInChase) officers++;
            counted = manager.numOfWanderingChasingCops;
        }
        int run = doubled > 0 || counted != officers ? counterRuns.GetValueOrDefault(manager) + 1 : 0;
        counterRuns[manager] = run;
        if (run == CounterSamples && reported.Add((manager.Owner, 5)))
            Note(ref CounterMismatches, doubled > 0
                ? $"a police car stands {doubled + 1} times in the chase"
                : $"the chase counts {counted} walking officers but {officers} hold a place in it");
    }

    private void CheckPose(SceneObject obj, float lowest)
    {
        var p = obj.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            if (reported.Add((obj, 0))) Note(ref NotANumber, $"{obj.Name} is at {p}, not a number");
        }
        else if (p.Y < lowest && reported.Add((obj, 1))) Note(ref BelowGround, $"{obj.Name} fell through to {p} (floor at y={lowest + BelowFloorMetres:0.0})");
    }

    /// A walker that is walking a path: neither idle, knocked down, handed back nor out of play.
    public static bool WantsToWalk(CivillianWalk w) => w.Condition == WalkerCondition.Walking;

    /// A car driving its route with nothing to wait for: not parked, not blocked, the hero not beside it, and no car
    /// just in front of it to queue behind.
    private bool WantsToDrive(UsableVehicle car)
    {
        var ai = car.Owner.Get<VehicleAI>();
        var agent = car.Owner.Get<NavAgent>();
        if (!car.Enabled || !ai.Exists() || !ai.Enabled || !agent.Exists() || !agent.Enabled) return false;
        if (agent.IsStopped || !agent.HasPath || ai.CollidedWithOtherVehicle || ai.mainPlayerIsNearToVehilce) return false;
        var here = car.Owner.Position;
        var forward = car.Owner.Forward;
        foreach (var other in cars)
        {
            if (other == car) continue;
            var d = other.Owner.Position - here;
            float along = Vector3.Dot(d, forward);
            // In its own lane: a car passing the other way is no queue to wait in.
            float aside = (d - forward * along) with { Y = 0f } is var side ? side.Length() : 0f;
            if (d.Length() < QueueMetres && along > 0f && aside < QueueLaneWidth) return false;
        }
        return true;
    }

    private void Watch(SceneObject obj, double now, bool wants, float limit, int kind, string what, ref int count)
    {
        var at = obj.Position;
        if (!wants || !still.TryGetValue(obj, out var s) || Vector3.Distance(s.at, at) > StillMetres)
        {
            still[obj] = (at, now);
            return;
        }
        if (now - s.since > limit && reported.Add((obj, kind)))
            Note(ref count, $"{what} {obj.Name} stood at {at} for {now - s.since:0} s with nowhere to wait for{Why(obj)}");
    }

    /// What its agent and its driving say, to find why it stands.
    private static string Why(SceneObject obj)
    {
        var agent = obj.Get<NavAgent>();
        if (!agent.Exists()) return "";
        var ai = obj.Get<VehicleAI>();
        string route = ai.Exists() ? $", route {ai.wayPoint?.Name} #{ai.currWaypointId}" : "";
        return $" (agent wants {agent.DesiredVelocity.Length():0.0} m/s, {agent.RemainingDistance:0.0} m to go, {agent.PathStatus}{route})";
    }

    private void CheckCounters(Scene scene)
    {
        humanSpawners.Clear();
        carSpawners.Clear();
        Counters = "";
        scene.FindAll(humanSpawners);
        scene.FindAll(carSpawners);
        foreach (var spawner in humanSpawners)
        {
            int alive = 0;
            foreach (var w in walkers) if (w.spawnedBySpawner == spawner && !w.IsDestroyed) alive++;
            CheckCounter(spawner, spawner.civiliansSpawned, alive, "walkers");
        }
        foreach (var spawner in carSpawners)
        {
            int alive = 0;
            foreach (var c in cars) if (c.spawnedBySpawner == spawner && c.Enabled) alive++;
            CheckCounter(spawner, spawner.vehiclesSpawned, alive, "cars");
        }
    }

    /// The spawners' counters against what they have alive, as of the last sample ("walkers 12/12 cars 6/6").
    public string Counters { get; private set; } = "";

    private void CheckCounter(Behaviour spawner, int counted, int alive, string what)
    {
        Counters += $"{(Counters.Length > 0 ? " " : "")}{what}={counted}/{alive}";
        int run = counted == alive ? 0 : counterRuns.GetValueOrDefault(spawner) + 1;
        counterRuns[spawner] = run;
        if (run == CounterSamples && reported.Add((spawner.Owner, 4)))
            Note(ref CounterMismatches, $"{spawner.Owner.Name} counts {counted} {what} but has {alive} alive");
    }

    private void Note(ref int count, string message)
    {
        count++;
        if (Messages.Count < MaxMessages) Messages.Add(message);
    }

    public string Summary() =>
        $"counted/alive: {(Counters.Length > 0 ? Counters : "none")} not_a_number={NotANumber} below_ground={BelowGround} still_walkers={StillWalkers} still_cars={StillCars} counter_mismatches={CounterMismatches} nothing_alive={NothingAlive} most_walkers={MostWalkers} most_cars={MostCars}";
}
