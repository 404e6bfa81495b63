/*
 * Builds the playing city headless once per memory setting, measures it and prints one line of
 * figures for each. Run calls Stand, which moves the hero from avenue to avenue in a single host,
 * lets the streets settle at each stop and then samples frame by frame. The sample lists and the
 * sets of passing cars are shared by the five stands, so every figure is pooled over them and not
 * an average of separate results. Seen decides what counts as visible, and Percentile reduces the
 * lists at the end.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Bench;

/// What the player sees of the city's life. The hero stands on the pavement of five avenues in turn, looking along
/// each; after 20 s for the streets round him to fill, 40 s are counted: the cars and walkers within 100 m of the
/// camera and in its view (sampled twice a second: median and 10th percentile), and the cars seen driving along his
/// own avenue each way.
public sealed class DensityBenchmark : IBenchmark
{
    public string Name => "density";

    private const float SettleSeconds = 20f, CountSeconds = 40f, NearDistance = 100f;

    /// Avenue (line index) and stretch of each stand; the hero stands on the avenue's east pavement.
    private static readonly (int Avenue, int Stretch)[] Stands = [(3, 3), (1, 1), (5, 4), (2, 5), (4, 0)];

    public void Run()
    {
        foreach (var memory in new[] { 8192, 3072 })
        {
            var r = Stand(memory);
            Console.WriteLine($"density_mem{memory}: cars_in_view_median={r.CarsMedian} cars_in_view_p10={r.CarsP10} walkers_in_view_median={r.WalkersMedian} walkers_in_view_p10={r.WalkersP10} street_cars_per_min_north={r.North:0.0} street_cars_per_min_south={r.South:0.0} cars_alive_median={r.CarsAlive} walkers_alive_median={r.WalkersAlive} errors={r.Errors}");
        }
    }

    public static (int CarsMedian, int CarsP10, int WalkersMedian, int WalkersP10, float North, float South, int CarsAlive, int WalkersAlive, int Errors) Stand(int memoryMb)
    {
        // The seed is the same for both runs, so the memory setting is the only input that
        // differs.
        var host = new HeadlessHost(5, new LaunchOptions { MemoryMb = memoryMb });
        host.Build(scene => { foreach (var _ in PlayCityScene.BuildPlaying(scene)) { } }, GamePlayScene.Name);
        host.Step(2);
        var manager = GamePlayManager.instance!;
        var walkers = new List<CivillianWalk>();
        var vehicles = new List<UsableVehicle>();
        var cars = new List<int>();
        var people = new List<int>();
        var carsAlive = new List<int>();
        var walkersAlive = new List<int>();
        // Sets, because one car is seen in many samples and must count once per direction. They
        // are not emptied between stands, so a car met again on a later avenue adds nothing.
        var passedNorth = new HashSet<UsableVehicle>();
        var passedSouth = new HashSet<UsableVehicle>();
        foreach (var (avenue, stretch) in Stands)
        {
            // X is the middle of the east pavement; Z is half a block past the stretch's line,
            // between two crossings.
            var at = new Vector3(CityDimensions.Line(avenue) + CityDimensions.RoadHalfWidth + CityDimensions.PavementWidth / 2f,
                CityDimensions.KerbHeight, CityDimensions.Line(stretch) + CityDimensions.BlockPitch / 2f);
            manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(at, Quaternion.Identity);
            int settle = (int)(SettleSeconds * 60f), count = (int)(CountSeconds * 60f);
            host.Step(settle);
            for (int f = 0; f < count; f++)
            {
                host.Step(1);
                // Passing cars are looked for every 10th frame, 240 times a stand.
                if (f % 10 != 0) continue;
                vehicles.Clear();
                host.Engine.Scenes.Active.FindAll(vehicles);
                var camera = manager.activeCamera;
                var hero = manager.activePlayer;
                // A sample without camera or hero is dropped, not recorded as zero, so it can't
                // pull the medians down.
                if (!camera.Exists() || !hero.Exists()) continue;
                float avenueX = CityDimensions.Line(avenue);
                foreach (var v in vehicles)
                {
                    var p = v.Owner.Position;
                    if (!v.Enabled || MathF.Abs(p.X - avenueX) > CityDimensions.RoadHalfWidth || !Seen(camera, p)) continue;
                    // Heading north is -Z.
                    if (v.Owner.Forward.Z < 0f) passedNorth.Add(v); else passedSouth.Add(v);
                }
                // The crowd is counted every 30th frame, 80 times a stand. 30 is a multiple of 10,
                // so the vehicle list was refilled this same frame.
                if (f % 30 != 0) continue;
                walkers.Clear();
                host.Engine.Scenes.Active.FindAll(walkers);
                int c = 0, w = 0;
                foreach (var v in vehicles) if (v.Enabled && Seen(camera, v.Owner.Position)) c++;
                foreach (var p in walkers) if (p.Owner.ActiveInHierarchy && Seen(camera, p.Owner.Position + Vector3.UnitY)) w++;
                cars.Add(c);
                people.Add(w);
                // The alive figures take the whole list found, without the tests for view and
                // distance.
                carsAlive.Add(vehicles.Count);
                walkersAlive.Add(walkers.Count);
            }
        }
        int errors = host.Engine.ErrorCount;
        host.Dispose();
        // 5 stands of 40 s make 3.33 minutes, so 10 cars seen heading north print as 3.0 a minute.
        // Settling time is left out because nothing is counted then.
        float minutes = Stands.Length * CountSeconds / 60f;
        return (Percentile(cars, 0.5), Percentile(cars, 0.1), Percentile(people, 0.5), Percentile(people, 0.1),
            passedNorth.Count / minutes, passedSouth.Count / minutes, Percentile(carsAlive, 0.5), Percentile(walkersAlive, 0.5), errors);
    }

    private static bool Seen(Camera camera, Vector3 p) =>
        Vector3.Distance(camera.Owner.Position, p) < NearDistance && camera.IsInView(p);

    /// <summary>
    /// Takes the value at index floor(q * count) of a sorted copy: with 400 samples, 0.5 gives
    /// index 200. The cap keeps q = 1 inside the list, and an empty list gives 0.
    /// </summary>
    private static int Percentile(List<int> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = new List<int>(values);
        sorted.Sort();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(q * sorted.Count))];
    }
}
