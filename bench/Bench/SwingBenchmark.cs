using System.Diagnostics;
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Bench;

/// Frame cost of the swing: the hero swinging down an avenue among the traffic (the swing key pressed on the way down
/// and let go rising past the anchor), next to the same city with him running, as `play` does.
public sealed class SwingBenchmark : IBenchmark
{
    public string Name => "swing";

    private const int Frames = 900;
    private const float StartHeight = 11f;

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
        host.Input.SetKey(Key.LeftShift, false);

        var hero = CustomPlayerController.instance!;
        var swing = hero.swing!;
        var motor = hero.motor!;
        float x = CityDimensions.Line(3);
        float z = CityDimensions.Extent - 20f;
        void Lift()
        {
            if (hero.climb is { } climb && climb.isClimbing) climb.LeaveWall();
            motor.Teleport(new Vector3(x, StartHeight, z), Quaternion.Identity);
            if (hero._cameraController is { } cam) { cam.heading = 0f; cam.pitch = 10f; }
        }
        Lift();
        int lifts = 0, swingingFrames = 0;
        var (swingMedian, swingP95) = Time(host, Frames, () =>
        {
            var body = hero.Owner.Position;
            z = body.Z < -CityDimensions.Extent + 30f ? CityDimensions.Extent - 20f : body.Z;
            bool down = motor.isGrounded && body.Y < StartHeight - 1f;
            if (down || (hero.climb?.isClimbing ?? false) || body.Z < -CityDimensions.Extent + 30f)
            {
                lifts++;
                if (Environment.GetEnvironmentVariable("SWING_DEBUG") is not null) Console.WriteLine($"lift at {body} grounded={motor.isGrounded} climbing={hero.climb?.isClimbing} phase={swing.phase} anchor={swing.anchor}");
                Lift();
                host.Input.SetKey(Key.X, false);
                return;
            }
            if (swing.phase == RopeSwing.Phase.Swinging)
            {
                swingingFrames++;
                bool past = Vector3.Dot(body - swing.anchor, -Vector3.UnitZ) > 0f;
                if (past && swing.velocity.Y > 2f) host.Input.SetKey(Key.X, false);
            }
            else host.Input.SetKey(Key.X, swing.hasAnchor && (swing.velocity.Y < 0f || motor.velocity.Y < 0f));
        });
        host.Input.SetKey(Key.X, false);
        host.Input.SetKey(Key.W, false);
        Console.WriteLine($"swing_frame_ms_median={swingMedian:0.000} swing_frame_ms_p95={swingP95:0.000} " +
            $"play_frame_ms_median={playMedian:0.000} play_frame_ms_p95={playP95:0.000} " +
            $"swinging_frames={swingingFrames}/{Frames} lifts={lifts} errors={host.Engine.ErrorCount}");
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
