using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Flow;

/// Watches a running scene for what should never happen: a pose that is not a number or below the ground, a walker
/// that wants to walk but has stood still for 20 s, a driving car that has stood still for 30 s with nothing holding
/// it, a spawner whose count differs from what it has alive, a ring rider who makes no headway and a thrown rider
/// who is never taken away. Call `Sample` now and then (the soak: twice a
/// second); each kind of finding is noted once per object, with the first messages kept. At the end `CheckLife`
/// counts a city in which no walker walked or no car drove as a finding (a watch over an empty street finds
/// nothing), and `NoteShortRun` one that could not be played for the time it was given.
public sealed class CityWatch
{
    public const float WalkerStillSeconds = 20f, CarStillSeconds = 30f;
    /// Moving less than this counts as standing still.
    public const float StillMetres = 0.5f;
    /// How far under the lowest floor of the scene a body may sink before it counts as fallen through.
    public const float BelowFloorMetres = 3f;
    /// Samples in a row a spawner's count may differ from its living (a spawn or a removal in flight).
    public const int CounterSamples = 3;
    /// Another car this near in front of a stopped car, and this near its line, is a queue it waits in.
    private const float QueueMetres = 12f, LaneMetres = 2.5f;

    /// A ring rider on his bike must pass a waypoint within this many seconds (unless the player is near him), and a
    /// thrown rider must be gone this long after his throw.
    public const float RiderStillSeconds = 30f, ThrownRiderSeconds = 60f;
    /// Within this distance of the player a rider may wait (behind the hero's car, for the hero in the road).
    private const float RiderWaitsForPlayerMetres = 20f;

    public int NotANumber, BelowGround, StillWalkers, StillCars, QueuedCars, CounterMismatches, NothingAlive, ShortRuns, StillRiders, ThrownRiders;
    public int Total => NotANumber + BelowGround + StillWalkers + StillCars + QueuedCars + CounterMismatches + NothingAlive + ShortRuns + StillRiders + ThrownRiders;
    /// The kinds of finding by the names `Summary` prints.
    public static readonly string[] KindNames =
        ["not_a_number", "below_ground", "still_walkers", "still_cars", "queued_cars", "counter_mismatches", "nothing_alive", "short_runs", "still_riders", "thrown_riders"];
    public IEnumerable<(string kind, int count)> Kinds
    {
        get
        {
            int[] counts = [NotANumber, BelowGround, StillWalkers, StillCars, QueuedCars, CounterMismatches, NothingAlive, ShortRuns, StillRiders, ThrownRiders];
            for (int i = 0; i < KindNames.Length; i++) yield return (KindNames[i], counts[i]);
        }
    }
    /// The most walkers seen walking and cars seen driving their routes in one sample.
    public int MostWalking { get; private set; }
    public int MostDriving { get; private set; }
    public readonly List<string> Messages = [];
    private const int MaxMessages = 12;

    private readonly Dictionary<SceneObject, (Vector3 at, double since)> still = [];
    private readonly HashSet<(SceneObject, int)> reported = [];
    private readonly List<SceneObject> gone = [];
    private readonly Dictionary<Behaviour, int> counterRuns = [];
    private readonly List<CivillianWalk> walkers = [];
    private readonly List<UsableVehicle> cars = [];
    private readonly HashSet<UsableVehicle> excused = [];
    private readonly List<(UsableVehicle car, UsableVehicle ahead)> heldBy = [];
    private readonly Dictionary<UsableVehicle, Vector3> lastAt = [];
    private readonly List<HumanTrafficSystem> humanSpawners = [];
    private readonly List<VehicleSpawner> carSpawners = [];
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<RiderRing> rings = [];
    private readonly Dictionary<BikeCustomAI, (int passed, double since)> riderProgress = [];
    private readonly Dictionary<BikeCustomAI, double> thrownSince = [];
    private float? floor;
    private Scene? floorScene;
    /// The floor the below-ground check measured (after the first sample).
    public float? FloorY => floor;

    /// The lowest floor of the scene: the lowest top of its static colliders (a thick ground slab counts by its
    /// surface), measured once per scene (a door or the menu brings another).
    private float Floor(Scene scene)
    {
        if (floor is { } f && floorScene == scene) return f;
        floorScene = scene;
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
        if (CustomPlayerController.instance is { } hero && hero.Exists()) CheckPose(hero.Owner, lowest);
        foreach (var w in walkers) CheckPose(w.Owner, lowest);
        foreach (var c in cars) CheckPose(c.Owner, lowest);
        foreach (var b in bodies)
            if (!b.IsKinematic && b.Enabled && b.Owner.ActiveInHierarchy) CheckPose(b.Owner, lowest);

        int walking = 0, driving = 0;
        foreach (var w in walkers)
        {
            bool wants = WantsToWalk(w);
            if (wants) walking++;
            bool cut = !wants && CutOffFromHisTarget(w);
            if (StoodTooLong(w.Owner, now, wants || cut, WalkerStillSeconds, 2, out double stood))
                Note(ref StillWalkers, $"walker {w.Owner.Name} stood at {w.Owner.Position} for {stood:0} s while he {(cut ? "could not reach the one he chased" : "wanted to walk")}:{Describe(w)}");
        }
        JudgeCars();
        foreach (var c in cars)
        {
            if (OnItsRoute(c)) driving++;
            if (StoodTooLong(c.Owner, now, !excused.Contains(c), CarStillSeconds, 3, out double stood))
            {
                // A car behind one that stands for no reason is counted apart: one halt can queue a street.
                bool queued = InQueueOnly(c);
                Note(ref queued ? ref QueuedCars : ref StillCars,
                    $"car {c.Owner.Name} stood at {c.Owner.Position} for {stood:0} s {(queued ? "queued behind a halt" : "with nothing to wait for")}:{Describe(c)}");
            }
            lastAt[c] = c.Owner.Position;
        }
        MostWalking = Math.Max(MostWalking, walking);
        MostDriving = Math.Max(MostDriving, driving);
        // The objects of a scene left behind (a door, a restart) are never sampled again.
        if (riderProgress.Count + thrownSince.Count > 64)
        {
            foreach (var b in riderProgress.Keys.ToList()) if (b.IsDestroyed) riderProgress.Remove(b);
            foreach (var b in thrownSince.Keys.ToList()) if (b.IsDestroyed) thrownSince.Remove(b);
        }
        if (still.Count > 2 * (walkers.Count + cars.Count) + 64)
        {
            gone.Clear();
            foreach (var obj in still.Keys) if (obj.IsDestroyed) gone.Add(obj);
            foreach (var obj in gone) still.Remove(obj);
        }

        CheckCounters(scene);
        CheckChaseCounters();
        var manager = GamePlayManager.instance;
        CheckRiders(scene, now, manager.Exists() && manager.activePlayer.Exists() ? manager.activePlayer.Position : null);
    }

    /// The ring's riders: one on his bike makes headway round the ring (a waypoint at least every
    /// `RiderStillSeconds`; one rocking behind a car he never gets past makes none), and one thrown off is taken
    /// away within `ThrownRiderSeconds`.
    private void CheckRiders(Scene scene, double now, Vector3? playerAt)
    {
        rings.Clear();
        scene.FindAll(rings);
        foreach (var ring in rings)
            foreach (var (bike, rider) in ring.riders)
            {
                if (!bike.Exists()) continue;
                var controller = bike.Get<MotorbikeController>();
                var at = bike.Owner.Position;
                if (controller is { Crash: true })
                {
                    if (!thrownSince.TryGetValue(bike, out double thrown)) thrownSince[bike] = thrown = now;
                    if (now - thrown > ThrownRiderSeconds && reported.Add((bike.Owner, 7)))
                        Note(ref ThrownRiders, FormattableString.Invariant(
                            $"{bike.Owner.Name} was thrown {now - thrown:0} s ago and still lies at {at}, its rider {(rider.Exists() ? $"at {rider.Owner.Position}" : "gone")}"));
                    continue;
                }
                bool waits = playerAt is { } p && Vector3.Distance(p, at) < RiderWaitsForPlayerMetres;
                if (waits || !riderProgress.TryGetValue(bike, out var progress) || progress.passed != bike.totalWaypointPassed)
                {
                    riderProgress[bike] = (bike.totalWaypointPassed, now);
                    continue;
                }
                if (now - progress.since > RiderStillSeconds && reported.Add((bike.Owner, 6)))
                    Note(ref StillRiders, FormattableString.Invariant(
                        $"{bike.Owner.Name} passed no waypoint for {now - progress.since:0} s at {at} (waypoint {bike.currentWaypointIndex}, {controller?.Speed ?? 0f:0} km/h, stopping {bike.waypointFollowVehicleShouldStop}, backing {bike.reversingNow}, going round {(bike.goingRound.Exists() ? bike.goingRound.Name : "nothing")})"));
            }
        rings.Clear();
    }

    /// The chase's counts against the police chasing: a police car stands once in the chase's list, and the count
    /// of walking officers equals the officers who hold a place in it.
    private void CheckChaseCounters()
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

    /// A hostile walker whose way to the one he chases ends short of him, though that one stands on the ground
    /// people walk: he stands at the end of it (a kerb, a zebra's edge) in his attack, swinging at the air.
    public static bool CutOffFromHisTarget(CivillianWalk w)
    {
        if (!w.attackOnPlayer || w.Condition is not (WalkerCondition.Idle or WalkerCondition.Walking)) return false;
        var agent = w.navigationAgent;
        if (!agent.Exists() || !agent.HasPath || agent.PathStatus != NavPathStatus.Partial) return false;
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || manager.playerIsUnderArrest || !manager.activePlayer.Exists()) return false;
        var mesh = Engine.Current?.Service<NavigationSystem>().Mesh;
        return mesh is not null && mesh.FindPolygon(manager.activePlayer.Position) >= 0;
    }

    /// Sorts this sample's cars into those with a reason to stand and the rest. A car stands for a reason when it is
    /// not driving a route (parked, the hero's, wrecked), has no path, is halted by something other than its front
    /// sensor (an arrest, a police stop), or has the hero beside or just ahead of it. A car with a car just ahead in
    /// its lane waits in a queue only while that car drives its route and moves or itself stands for a reason, or is
    /// the hero's or a police car; a parked or wrecked car in the lane, or a head of the queue that stands for no
    /// reason, holds the cars behind it for no reason. A front sensor still held with nothing ahead is no reason.
    private void JudgeCars()
    {
        excused.Clear();
        heldBy.Clear();
        var manager = GamePlayManager.instance;
        var heroAt = CustomPlayerController.instance is { } h && h.Exists() ? h.Owner.Position : (Vector3?)null;
        var playerAt = manager.Exists() && manager.activePlayer.Exists() ? manager.activePlayer.Position : heroAt;
        foreach (var car in cars)
        {
            if (!OnItsRoute(car)) { excused.Add(car); continue; }
            var ai = car.Owner.Get<VehicleAI>()!;
            var agent = car.Owner.Get<NavAgent>()!;
            if (!agent.HasPath || ai.mainPlayerIsNearToVehilce || (agent.IsStopped && !ai.CollidedWithOtherVehicle)
                || Ahead(car, heroAt) || Ahead(car, playerAt))
            {
                excused.Add(car);
                continue;
            }
            foreach (var other in cars)
                if (other != car && Ahead(car, other.Owner.Position)) heldBy.Add((car, other));
        }
        // A queue stands for a reason when its head does; each pass reaches one car further back.
        for (int pass = 0, grew = 1; grew > 0 && pass < cars.Count; pass++)
        {
            grew = 0;
            foreach (var (car, ahead) in heldBy)
            {
                if (excused.Contains(car)) continue;
                bool moving = lastAt.TryGetValue(ahead, out var was) && Vector3.Distance(was, ahead.Owner.Position) > StillMetres;
                if ((OnItsRoute(ahead) && (moving || excused.Contains(ahead))) || HoldsForAReason(ahead))
                {
                    excused.Add(car);
                    grew++;
                }
            }
        }
    }

    /// A car whose standing holds the cars behind it for a reason: the hero's own, or a police car at a stop (not
    /// one its officers have left, which traffic goes round).
    private static bool HoldsForAReason(UsableVehicle car) =>
        (GamePlayManager.instance is { } m && m.Exists() && m.drivenVehicle == car.Owner)
        || car.Owner.Get<VehicleAI>() is { isPoliceVehicle: true, Enabled: true };

    /// Whether a point is in the car's lane just in front of it.
    private static bool Ahead(UsableVehicle car, Vector3? point)
    {
        if (point is not { } p) return false;
        var d = p - car.Owner.Position;
        d.Y = 0f;
        var forward = car.Owner.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Normalize(forward);
        float along = Vector3.Dot(d, forward);
        return along > 0f && along < QueueMetres && (d - forward * along).Length() < LaneMetres;
    }

    /// A traffic car under its own driver (not parked, not the hero's, not wrecked).
    public static bool OnItsRoute(UsableVehicle car)
    {
        var ai = car.Owner.Get<VehicleAI>();
        var agent = car.Owner.Get<NavAgent>();
        return car.Enabled && car.Owner.ActiveInHierarchy && ai.Exists() && ai.Enabled && agent.Exists() && agent.Enabled;
    }

    /// Counts a city that never had a walker walking or a car driving in any sample: its watch saw nothing to judge.
    public void CheckLife(string scene)
    {
        if (MostWalking == 0) Note(ref NothingAlive, $"{scene} had no walker walking in any sample");
        if (MostDriving == 0) Note(ref NothingAlive, $"{scene} had no car driving in any sample");
    }

    /// Counts a scene that stayed stopped (a panel or an ad nobody could close) for longer than it was played.
    public void NoteShortRun(string scene, double playedMinutes, double wantedMinutes, int frames) =>
        Note(ref ShortRuns, FormattableString.Invariant(
            $"{scene} ran only {playedMinutes:0.00} of {wantedMinutes:0.00} game minutes unpaused in {frames} frames"));

    /// Whether an object that wants to move has stood within `StillMetres` for longer than the limit (once each).
    private bool StoodTooLong(SceneObject obj, double now, bool wants, float limit, int kind, out double stood)
    {
        var at = obj.Position;
        stood = 0;
        if (!wants || !still.TryGetValue(obj, out var s) || Vector3.Distance(s.at, at) > StillMetres)
        {
            still[obj] = (at, now);
            return false;
        }
        stood = now - s.since;
        return stood > limit && reported.Add((obj, kind));
    }

    /// Whether every car holding this one is itself a car on its route that stands for no reason.
    private bool InQueueOnly(UsableVehicle car)
    {
        bool any = false;
        foreach (var (c, ahead) in heldBy)
        {
            if (c != car) continue;
            if (!OnItsRoute(ahead) || excused.Contains(ahead)) return false;
            any = true;
        }
        return any;
    }

    /// What a car reported as standing was doing: its route and waypoint, its agent, its sensor and the cars ahead.
    /// What a standing walker is and what his agent has: enough to tell an officer's chase from a path gone wrong.
    private static string Describe(CivillianWalk w)
    {
        var text = new System.Text.StringBuilder();
        if (w.isPoliceCharacter) text.Append(w.attackOnPlayer ? " hostile officer" : " officer");
        var path = w.walkingWaypoint;
        if (path.Exists())
            text.Append($" path \"{path.Name}\"{(path.TryGet<EditorPath>(out var p) && p.stopAtEndForZebra ? " (a crossing)" : "")} waypoint {w.currWaypointID} of {path.ChildCount}");
        if (w.navigationAgent is { } agent && agent.Exists())
            text.Append(FormattableString.Invariant($", agent {agent.PathStatus} path_left={agent.RemainingDistance:0.0} m to {agent.Destination} desired={agent.DesiredVelocity.Length():0.00} m/s areas={agent.AreaMask}"));
        return text.ToString();
    }

    private string Describe(UsableVehicle car)
    {
        var ai = car.Owner.Get<VehicleAI>();
        var agent = car.Owner.Get<NavAgent>();
        var text = new System.Text.StringBuilder();
        if (ai.Exists()) text.Append($" route \"{ai.wayPoint?.Name}\" waypoint {ai.currWaypointId}, sensor held={ai.CollidedWithOtherVehicle}");
        if (agent.Exists())
            text.Append(FormattableString.Invariant($", agent stopped={agent.IsStopped} path_left={agent.RemainingDistance:0.0} m desired={agent.DesiredVelocity.Length():0.00} m/s"));
        if (car.Owner.GetInChildren<TrafficVehicleCollCheck>() is { } sensor)
            foreach (var h in sensor.Holders)
                if (h.Exists()) text.Append($", sensor held by {h.Owner.Name} of {h.Owner.Root.Name} at {h.Owner.Position}");
        if (agent.Exists() && agent.DesiredVelocity.LengthSquared() < 1e-4f)
            foreach (var other in cars)
                if (other != car && Vector3.Distance(other.Owner.Position, car.Owner.Position) < 8f)
                    text.Append(FormattableString.Invariant($", near {other.Owner.Name} at {other.Owner.Position} ({(OnItsRoute(other) ? "driving" : "not driving")})"));
        foreach (var (c, ahead) in heldBy)
            if (c == car)
                text.Append($", behind {ahead.Owner.Name} at {ahead.Owner.Position} ({(!OnItsRoute(ahead) ? "parked or wrecked" : excused.Contains(ahead) ? "waiting for a reason" : "itself held for no reason")})");
        return text.ToString();
    }

    private void CheckCounters(Scene scene)
    {
        humanSpawners.Clear();
        carSpawners.Clear();
        scene.FindAll(humanSpawners);
        scene.FindAll(carSpawners);
        // A scene without spawners (an interior, the menu) leaves the city's last counts standing.
        if (humanSpawners.Count + carSpawners.Count > 0) Counters = "";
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

    /// The spawners' counters against what they have alive, as of the last sample with spawners ("walkers=12/12 cars=6/6").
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
        $"counted/alive: {(Counters.Length > 0 ? Counters : "none")} not_a_number={NotANumber} below_ground={BelowGround} still_walkers={StillWalkers} still_cars={StillCars} queued_cars={QueuedCars} counter_mismatches={CounterMismatches} most_walking={MostWalking} most_driving={MostDriving} nothing_alive={NothingAlive} short_runs={ShortRuns} still_riders={StillRiders} thrown_riders={ThrownRiders}";
}
