/*
 * Plays a police chase on foot and then by car, and prints frame times, peak police numbers and
 * error counts. Run calls Phase three times: a short warm-up whose results are dropped, then the
 * two measured phases, which append to one shared list of times. The median and 95th percentile
 * therefore cover both phases together, while peaks take the larger phase and errors are summed.
 * Each call to Phase builds its own host and disposes it at the end.
 */
using System.Diagnostics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Bench;

/// Cost of a city chase at the top wanted level: 30 s of the hero running a fixed route on foot, then 30 s of him
/// driving a fixed route, with the wanted level held at 4 throughout (officers on foot, armed agents, police cars).
public sealed class PoliceBenchmark : IBenchmark
{
    public string Name => "police";

    private const float PhaseSeconds = 30f;

    public void Run()
    {
        Phase(false, 5f, []);   // warm-up
        var times = new List<double>();
        var (officersFoot, agentsFoot, carsFoot, errorsFoot) = Phase(false, PhaseSeconds, times);
        var (officersCar, agentsCar, carsCar, errorsCar) = Phase(true, PhaseSeconds, times);
        times.Sort();
        Console.WriteLine($"police: frame_ms_median={times[times.Count / 2]:0.000} frame_ms_p95={times[(int)(times.Count * 0.95)]:0.000} " +
            $"peak_officers_on_foot={Math.Max(officersFoot, officersCar)} peak_armed_agents={Math.Max(agentsFoot, agentsCar)} " +
            $"peak_police_cars={Math.Max(carsFoot, carsCar)} errors={errorsFoot + errorsCar}");
    }

    /// <summary>
    /// Appends one time per frame to the caller's list and returns the peaks and the error count.
    /// At 60 frames a second, 30 s adds 1,800 entries.
    /// </summary>
    private static (int Officers, int Agents, int PoliceCars, int Errors) Phase(bool driving, float seconds, List<double> times)
    {
        HeadlessHost host;
        if (driving)
        {
            // Static fields can outlive the host that filled them, so they are emptied before the
            // new scene is built.
            SoundManager.instance = null;
            GamePlayManager.instance = null;
            CustomPlayerController.instance = null;
            host = new HeadlessHost(5, new LaunchOptions { MemoryMb = 8192 });
            // The loop body is empty because enumerating is the work: a lazy sequence runs its
            // build steps only as it is consumed.
            host.Build(scene => { foreach (var _ in DriveTrialScene.BuildAuto(scene)) { } }, GamePlayScene.Name);
            host.Step(DriveTrialDirector.SeatFrame + 2);
        }
        else
        {
            host = BenchScenes.PlayableCity(options: new LaunchOptions { MemoryMb = 8192 });
            host.Step(2);
            host.Input.SetKey(Key.W, true);
            host.Input.SetKey(Key.LeftShift, true);
        }
        // Read only after the scene is built and stepped, since the instance belongs to the
        // current scene.
        var manager = GamePlayManager.instance!;
        manager.AlertPolice(GamePlayManager.MaxPoliceLevel);
        int frames = (int)(seconds * 60f);
        var walkers = new List<CivillianWalk>();
        var agents = new List<CombatAgent>();
        var cars = new List<UsableVehicle>();
        int peakOfficers = 0, peakAgents = 0, peakCars = 0;
        for (int f = 0; f < frames; f++)
        {
            // On foot the view turns every 12 s, at frames 719 and 1439 of a 30 s phase; the 5 s
            // warm-up ends before the first turn.
            if (!driving && f % 720 == 719) host.Input.AddMouseDelta(new System.Numerics.Vector2(450, 0));
            // The chase never lets up: the level is held whatever the dispatch does.
            if (!manager.policeIsChasingPlayer) manager.AlertPolice(GamePlayManager.MaxPoliceLevel);
            long start = Stopwatch.GetTimestamp();
            host.Step(1);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // Counting happens on every 30th frame, after the time is taken, so the searches stay
            // out of the frame times. A peak that falls between two samples is missed.
            if (f % 30 != 0) continue;
            var scene = host.Engine.Scenes.Active;
            walkers.Clear(); agents.Clear(); cars.Clear();
            scene.FindAll(walkers);
            scene.FindAll(agents);
            scene.FindAll(cars);
            peakOfficers = Math.Max(peakOfficers, walkers.Count(w => w.isPoliceCharacter));
            // Agents count only while active in the hierarchy; walkers and cars are picked by
            // their police flags alone.
            peakAgents = Math.Max(peakAgents, agents.Count(a => a.Owner.ActiveInHierarchy));
            peakCars = Math.Max(peakCars, cars.Count(c => c.policeVehicle));
        }
        host.Input.SetKey(Key.W, false);
        host.Input.SetKey(Key.LeftShift, false);
        // Read before the host is disposed.
        int errors = host.Engine.ErrorCount;
        host.Dispose();
        return (peakOfficers, peakAgents, peakCars, errors);
    }
}
