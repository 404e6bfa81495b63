using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// The chase's counters beside the police the scene really holds, as one line for the log: the counters are kept
/// by hand as cars and officers join and leave, so this is where a maintainer reads them against what chases.
/// Written by the developer's pose key, never per frame.
public static class ChaseCounts
{
    private static readonly List<VehicleAI> cars = [];
    private static readonly List<CivillianWalk> walkers = [];
    private static readonly List<CivillianWalk> crews = [];

    /// The counters and what they count, read off the scene at one moment. A crew on foot includes one still
    /// getting out of its car.
    public readonly record struct Reading(bool On, int Level, int CarsCounted, int CarsListed, int CarsListedTwice,
        int CarsDriving, int CrewsOnFoot, int WalkersCounted, int WalkersHolding)
    {
        /// Whether every counter equals the police it counts: each car once in the list, the cars' count equal to
        /// those driving after the player and the crews still out on foot, and the walking officers' count to those
        /// holding a place.
        public bool Matches => CarsListedTwice == 0 && CarsCounted == CarsDriving + CrewsOnFoot && WalkersCounted == WalkersHolding;
    }

    public static Reading Read(Scene scene, GamePlayManager manager)
    {
        cars.Clear();
        walkers.Clear();
        crews.Clear();
        scene.FindAll(cars);
        scene.FindAll(walkers);
        int driving = 0, gettingOut = 0;
        foreach (var car in cars)
        {
            if (!car.Exists() || !car.isPoliceVehicle) continue;
            if (car.Enabled && car.chaseTarget) driving++;
            // Pulled up by the player, its crew still on the way out of the doors.
            else if (car.Owner.ActiveInHierarchy && car.Owner.Get<UsableVehicle>() is { isPoliceChasingVehicle: true, hasStoppedNearPlayer: true, AiSpawned: false })
                gettingOut++;
        }
        // A car whose officers got out still holds its place in the chase while one of them is up and about and
        // the crew has not given it back; the two of a crew count once.
        int onFoot = gettingOut, holding = 0;
        foreach (var w in walkers)
        {
            if (!w.Exists() || !w.isPoliceCharacter) continue;
            if (w.isWanderingCop)
            {
                if (w.CountedInChase) holding++;
                continue;
            }
            if (w.CivilianHp <= 0 || !w.Owner.ActiveInHierarchy || !w.HoldsCarPlace) continue;
            bool mateCounted = false;
            foreach (var c in crews)
                if (c.Owner == w.myOtherPoliceMate) mateCounted = true;
            if (!mateCounted) onFoot++;
            crews.Add(w);
        }
        int listed = 0, doubled = 0;
        var list = manager.policeVehiclesChasingPlayer;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Exists()) continue;
            listed++;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(list[i], list[j])) { doubled++; break; }
        }
        cars.Clear();
        walkers.Clear();
        crews.Clear();
        return new Reading(manager.policeIsChasingPlayer, manager.levelsOfPoliceChasing, manager.numOfChasingVehicles, listed, doubled,
            driving, onFoot, manager.numOfWanderingChasingCops, holding);
    }

    public static string Describe(Scene scene, GamePlayManager manager)
    {
        var r = Read(scene, manager);
        return FormattableString.Invariant(
            $"Chase {(r.On ? "on" : "off")} at level {r.Level}: police cars counted {r.CarsCounted}, listed {r.CarsListed}{(r.CarsListedTwice > 0 ? $" ({r.CarsListedTwice} twice)" : "")}, driving after the player {r.CarsDriving}, crews out or getting out on foot {r.CrewsOnFoot}; walking officers counted {r.WalkersCounted}, holding a place {r.WalkersHolding}");
    }
}
