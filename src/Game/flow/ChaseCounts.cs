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

    public static string Describe(Scene scene, GamePlayManager manager)
    {
        cars.Clear();
        walkers.Clear();
        crews.Clear();
        scene.FindAll(cars);
        scene.FindAll(walkers);
        int driving = 0;
        foreach (var car in cars)
            if (car.Exists() && car.Enabled && car.isPoliceVehicle && car.chaseTarget) driving++;
        // A car whose officers got out still holds its place in the chase while one of them is up and about; the
        // two of a crew count once.
        int onFoot = 0, holding = 0;
        foreach (var w in walkers)
        {
            if (!w.Exists() || !w.isPoliceCharacter) continue;
            if (w.isWanderingCop)
            {
                if (w.CountedInChase) holding++;
                continue;
            }
            if (w.CivilianHp <= 0 || !w.Owner.ActiveInHierarchy) continue;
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
        return FormattableString.Invariant(
            $"Chase {(manager.policeIsChasingPlayer ? "on" : "off")} at level {manager.levelsOfPoliceChasing}: police cars counted {manager.numOfChasingVehicles}, listed {listed}{(doubled > 0 ? $" ({doubled} twice)" : "")}, driving after the player {driving}, crews out on foot {onFoot}; walking officers counted {manager.numOfWanderingChasingCops}, holding a place {holding}");
    }
}
