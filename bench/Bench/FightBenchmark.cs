/*
 * Stages a gunfight on flat ground and times 1800 engine ticks of it. After an unprinted warm-up,
 * Run measures the crowd alone, then with the hero firing, then with attackers added, so the
 * difference between two lines shows what each addition costs. Measure clears the singletons,
 * builds ground, navigation mesh, hero, crowd and attackers, and lets 20 frames pass before it
 * arms the hero. Another 60 frames go by before the round and allocation counters are read.
 */
using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Bench;

/// A gunfight's frame cost: the hero firing his rifle into a crowd of 30 walkers on a pavement while 6 armed
/// attackers chase, punch and shoot him, for 30 s.
public sealed class FightBenchmark : IBenchmark
{
    public string Name => "fight";

    public void Run()
    {
        // The first run pays for compiling the code paths; it is not printed.
        Measure(30, 6, firing: true, print: false);
        Measure(30, 0, firing: false);
        Measure(30, 0, firing: true);
        Measure(30, 6, firing: true);
    }

    private static void Measure(int walkers, int attackers, bool firing, bool print = true)
    {
        const int frames = 60 * 30;
        // Cleared before each measurement, as these static fields would otherwise carry objects
        // over from the run before.
        GamePlayManager.instance = null;
        CustomPlayerController.instance = null;
        GamePlayWeaponSelection.instance = null;
        SoundManager.instance = null;
        var host = new HeadlessHost(5);
        var passersBy = WalkerTemplates.All();
        var armed = CharacterTemplates.ArmedCivilianTemplates();
        var hostile = new List<CivillianWalk>();
        GamePlayRig rig = null!;
        host.Build(scene =>
        {
            var ground = SceneObject.Create("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            // The box is 1 thick and centred at -0.5, so its top lies at y = 0, the height of the
            // navigation mesh and of the hero's start. It reaches 50 further than the mesh on each
            // side.
            ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
            var mesh = new NavMeshBuilder();
            mesh.AddRectangle(new NavRect(-150, -150, 150, 150), 0f);
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
            GamePlayManager.isEnteredFromMainMenu = true;
            rig = GamePlaySceneSetup.Attach(scene, new GamePlayLayout { playerStart = new PlacePose(Vector3.Zero, 0f) });
            // A loop of waypoints in front of the hero that the crowd walks round.
            var path = SceneObject.Create("CrowdPath");
            path.Add<EditorPath>();
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                // An ellipse centred 18 in front of the hero, 14 wide and 10 deep to each side:
                // waypoint 0 is at (14, 0, -18), waypoint 3 at (0, 0, -8) and waypoint 9 at (0, 0,
                // -28).
                SceneObject.Create($"Waypoint {i}", path).Position = new Vector3(MathF.Cos(a) * 14f, 0, -18f + MathF.Sin(a) * 10f);
            }
            for (int i = 0; i < walkers; i++)
            {
                // Walkers that share a waypoint are set 0.8 apart in x: walker 25 gets waypoint 1
                // and an offset of 25 / 12 * 0.8 = 1.6.
                var at = path.GetChild(i % 12).Position + new Vector3(i / 12 * 0.8f, 0, 0);
                var w = passersBy[i % passersBy.Length].Copy(at, Quaternion.Identity).Get<CivillianWalk>()!;
                w.walkingWaypoint = path;
                w.currWaypointID = i % 12;
                // The farthest waypoint is 28 from the hero's start, far below this limit.
                w.distanceToDestroyFromPlayer = 1000f;
            }
            for (int i = 0; i < attackers; i++)
            {
                // Six attackers stand from x = -15 to 15, beyond the crowd as seen from the hero.
                var at = new Vector3(-15f + i * 6f, 0, -40f);
                var w = armed[i % armed.Length].Copy(at, Quaternion.Identity).Get<CivillianWalk>()!;
                w.attackOnPlayer = true;
                w.currentState = 1;
                w.distanceToDestroyFromPlayer = 1000f;
                hostile.Add(w);
            }
        });
        host.Step(20);
        var hero = rig.hero;
        hero.dontEffectHealth = true;
        var arms = rig.manager.gamePlayWeaponSelection!;
        // Selects the weapon before activeWapon is read; if the slot held anything but an
        // AssaultRifle, the lookup would give null and the lines below would throw.
        arms.WeaponSelectFunc(3);
        var rifle = arms.activeWapon!.Get<AssaultRifle>()!;
        // A reserve far larger than 1800 frames of firing can use up, so the rifle does not run
        // dry while it is being timed.
        rifle.totalbullets = 1_000_000;
        rifle.defaultBullets = 1_000_000;
        rig.camera.heading = 0f;
        if (firing) hero.AttackBtnDown();
        host.Step(60);
        // Magazine and reserve are added up so that rounds moved by a reload cancel out: a sum
        // that falls from 1,000,030 to 999,430 means 600 shots.
        int startRounds = rifle.currentbullets + rifle.totalbullets;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        // The heading swings between -35 and 35; a full swing takes 2π * 90, about 565 frames or
        // 9.4 s, so the run holds a little over three.
        for (int f = 0; f < frames; f++)
        {
            // Sweep the aim across the crowd.
            rig.camera.heading = MathF.Sin(f / 90f) * 35f;
            times[f] = host.Engine.TimedTick(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int shots = startRounds - rifle.currentbullets - rifle.totalbullets;
        var bullets = new List<CivilianBullet>();
        host.Engine.Scenes.Active!.FindAll(bullets);
        Array.Sort(times);
        if (print) Console.WriteLine(FormattableString.Invariant(
            $"walkers={walkers} attackers={attackers} firing={firing} frame_ms_median={times[frames / 2]:0.000} frame_ms_p95={times[(int)(frames * 0.95)]:0.000} bytes_allocated_per_frame={allocated / (double)frames:0.0} hero_shots={shots} hostile_in_range={hostile.Count(h => h.chasingPlayer == 2)} errors={host.Engine.ErrorCount}"));
    }
}
