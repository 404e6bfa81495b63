using System.Diagnostics;
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Bench;

/// Frame cost of the swing: the hero swinging down the centre avenue among the traffic on keys alone (W held, a
/// jump, the swing key held while a catch shows, let go near the top of the forward arc), set back at the avenue's
/// start after each 300 m, next to the same city with him running, as `play` does (before the swing, while the city
/// fills with people and cars, and after it). The city watch samples the
/// swinging frames, and the camera is checked on each of them (inside the hero, inside a building).
public sealed class SwingBenchmark : IBenchmark
{
    public string Name => "swing";

    private const int Frames = 1800;
    private const float StartZ = 165f, RunLength = 300f;

    public void Run()
    {
        var host = BenchScenes.PlayableCity();
        host.Step(30);
        GamePlayManager.instance?.shopmanager?.StartGame();
        host.Step(120);
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.LeftShift, true);
        host.Step(60);
        var (playMedian, playP95) = Time(host, Frames, null);

        var hero = CustomPlayerController.instance!;
        var swing = hero.swing!;
        var motor = hero.motor!;
        var cam = GamePlayManager.instance!.cam!;
        var input = host.Input;
        var watch = new CityWatch();
        int runs = 0, grounded = 0, swingingFrames = 0, eyeInHero = 0, eyeInBuilding = 0, runUp = 0;
        bool held = false;
        var overlaps = new List<Collider>();
        void Start()
        {
            if (hero.climb is { } climb && climb.isClimbing) climb.LeaveWall();
            motor.Teleport(new Vector3(CityDimensions.Line(3), 0.2f, StartZ), Quaternion.Identity);
            cam.SnapToTarget();
            cam.heading = 0f;
            held = false;
            runUp = 0;
            runs++;
        }
        Start();
        var (swingMedian, swingP95) = Time(host, Frames, () =>
        {
            var at = hero.Owner.Position;
            runUp++;
            if (StartZ - at.Z >= RunLength || (runUp > 90 && (motor.isGrounded || (hero.climb?.isClimbing ?? false))))
            {
                if (StartZ - at.Z < RunLength) { grounded++; Console.WriteLine($"run {runs} ended at {at} grounded={motor.isGrounded} climbing={hero.climb?.isClimbing} after {runUp} frames"); }
                Start();
                input.SetKey(Key.X, false);
                return;
            }
            input.SetKey(Key.LeftShift, runUp < 48);
            input.SetKey(Key.Space, runUp is >= 48 and < 50);
            if (runUp < 48) return;
            if (swing.phase == RopeSwing.Phase.Swinging)
            {
                var fromPivot = at + Vector3.UnitY * RopeSwing.GripHeight - swing.anchor;
                if (held && fromPivot.Z < 0f && swing.velocity.Y > 0f && (fromPivot.Y > fromPivot.Z || (swing.velocity.Y < 4f && -fromPivot.Z > -fromPivot.Y * 0.47f))) held = false;
            }
            else if (!held && swing.hasAnchor && (motor.velocity.Y < 0f || swing.velocity.Y < 0f || runUp < 90)) held = true;
            input.SetKey(Key.X, held);
            // Keeps to the middle of the street, as a player steers.
            float off = at.X - CityDimensions.Line(3);
            input.SetKey(Key.A, off > 3f);
            input.SetKey(Key.D, off < -3f);
            if (!swing.IsActive) return;
            swingingFrames++;
            if (swingingFrames % 30 == 0) watch.Sample(host.Engine);
            var eye = cam.Owner.Position;
            if (HeroBodyFade.DistanceToBody(hero, eye) < HeroBodyFade.InsideDistance) eyeInHero++;
            overlaps.Clear();
            Physics.OverlapSphere(eye, 0.05f, Physics.DefaultRayLayers, overlaps);
            foreach (var c in overlaps)
                if (c.Owner.Tag == CustomPlayerController.FreeClimbTag) { eyeInBuilding++; break; }
        });
        input.SetKey(Key.X, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        // The running city again, now that it has filled up as it had for the swing.
        Start();
        runs--;
        input.SetKey(Key.LeftShift, true);
        var (laterMedian, laterP95) = Time(host, Frames, null);
        input.SetKey(Key.LeftShift, false);
        input.SetKey(Key.W, false);
        Console.WriteLine($"swing_frame_ms_median={swingMedian:0.000} swing_frame_ms_p95={swingP95:0.000} " +
            $"play_frame_ms_median={playMedian:0.000} play_frame_ms_p95={playP95:0.000} " +
            $"play_after_frame_ms_median={laterMedian:0.000} play_after_frame_ms_p95={laterP95:0.000} " +
            $"swinging_frames={swingingFrames}/{Frames} runs={runs} runs_ended_on_the_ground_or_a_wall={grounded} " +
            $"eye_in_hero={eyeInHero} eye_in_building={eyeInBuilding} watch_findings={watch.Total} errors={host.Engine.ErrorCount}");
        foreach (var m in watch.Messages) Console.WriteLine($"  found: {m}");
    }

    private static (double median, double p95) Time(HeadlessHost host, int frames, Action? before)
    {
        var ms = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        ms.Sort();
        return (ms[ms.Count / 2], ms[(int)(ms.Count * 0.95)]);
    }
}
