/*
 * Covers the engine as a whole: access from a worker thread, the reset of process-wide state
 * between hosts, and frame timing. The thread and reset tests go through Engine.Current and other
 * statics, which follow the newest host. The timing tests feed FrameStats by hand to get exact
 * figures, then check on a live engine that stages are measured once MeasureStages is set.
 */
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Platform.Tests.Core;

public class EngineTests
{
    public static TheoryData<string> WorkerActions() => ["create object", "create service", "read current"];

    [Theory]
    [MemberData(nameof(WorkerActions))]
    public void A_worker_thread_that_touches_the_engine_fails_and_leaves_the_scene_alone(string action)
    {
        var host = new HeadlessHost();
        var scene = host.Build(_ => SceneObject.Create("main"));
        Exception? error = null;
        // The exception is caught inside the thread, since an unhandled one would end the test
        // process. Join comes before error is read, so the worker has finished writing it.
        var worker = new Thread(() =>
        {
            try
            {
                switch (action)
                {
                    case "create object": SceneObject.Create("from worker"); break;
                    case "create service": Engine.Current!.Service<PhysicsWorld>(); break;
                    default: _ = Engine.Current; break;
                }
            }
            catch (Exception ex) { error = ex; }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("cannot create or touch", error!.Message);
        Assert.Null(scene.FindRoot("from worker"));
        // The refused service call must not leave a half-made PhysicsWorld registered.
        Assert.False(host.Engine.HasService<PhysicsWorld>());
        Assert.Same(host.Engine, Engine.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disposing_a_host_or_starting_the_next_unloads_its_scenes_and_resets_process_state(bool dispose)
    {
        // Held by the test and shared by both probes, so it can still be read after their host is
        // gone.
        var journal = new List<string>();
        var host = new HeadlessHost();
        Probe kept = null!;
        host.Build(_ =>
        {
            kept = SceneObject.Create("kept").Add<Probe>();
            kept.label = "kept";
            kept.journal = journal;
            host.Engine.Scenes.KeepAcrossLoads(kept.Owner);
            var local = SceneObject.Create("local").Add<Probe>();
            local.label = "local";
            local.journal = journal;
        });
        host.Step();
        Assert.Same(host.Engine.Scenes.Persistent, kept.Owner.Scene);
        int heard = 0;
        // This handler must be dropped by the reset: the ad shown later by the test would
        // otherwise raise heard to 1.
        AdsSdk.Presenting += show => heard++;
        AudioListener.volume = 0.2f;
        AnalyticsSdk.LogEvent("played");
        PrefsStore.SetInt("Cash", 500);

        // Both routes must clean up equally: an explicit Dispose, or constructing another host
        // while this one is still current.
        if (dispose) host.Dispose();
        else _ = new HeadlessHost();

        Assert.Contains("kept:destroyed", journal);
        Assert.Contains("local:destroyed", journal);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Empty(AnalyticsSdk.Events);
        Assert.False(PrefsStore.HasKey("Cash"));
        var ad = new InterstitialAd("unit");
        ad.Load();
        ad.Show();
        Assert.Equal(0, heard);
        if (dispose) Assert.Null(Engine.Current);
        else Assert.NotSame(host.Engine, Engine.Current);
    }

    [Fact]
    public void Stage_figures_give_each_part_of_the_frame_and_split_the_slowest_frame()
    {
        var stats = new FrameStats();
        // Nine values, one for each stage in the order that the summary prints them; the first
        // three carry time.
        double[] Frame(double physics, double update) => [0.1, physics, update, 0, 0, 0, 0, 0, 0];
        stats.AddStages(Frame(1, 2));
        stats.AddStages(Frame(30, 1));
        stats.AddStages(Frame(2, 3));
        var lines = stats.StageSummary().Split('\n');
        // Each pair is the median and the largest value. Physics saw 1, 30 and 2, which gives
        // 2/30, whereas a mean would have given 11.
        Assert.Equal("stages_ms input=0.1/0.1 physics=2/30 update=2/3 agents=0/0 routines=0/0 animation=0/0 ik=0/0 late=0/0 end=0/0", lines[0]);
        // Frames count from 1, and the slowest is picked by its total: 0.1 + 30 + 1 = 31.1 in the
        // second frame.
        Assert.Equal("slowest_frame=2 ms=31.1 input=0.1 physics=30 update=1 agents=0 routines=0 animation=0 ik=0 late=0 end=0", lines[1]);
        Assert.True(LaunchOptions.Parse(["--frames", "10", "--stages"]).Stages);
    }

    // A window left playing for hours records every frame's timings: only the latest stay, the count and the
    // slowest frame's number stay those of the whole run.
    [Fact]
    public void Frame_figures_of_a_long_run_keep_the_latest_frames_and_count_them_all()
    {
        var stats = new FrameStats();
        // The slow frame has index Kept * 2, four before the last, so it lies among the latest
        // frames, but its number is larger than the number of frames kept.
        int frames = FrameStats.Kept * 2 + 5, slowest = FrameStats.Kept * 2;
        var normal = new double[Engine.StageNames.Length];
        var slow = new double[Engine.StageNames.Length];
        slow[1] = 50;
        for (int f = 0; f < frames; f++)
        {
            stats.AddSim(f == 0 ? 1000 : 1);
            stats.AddRender(1);
            stats.AddStages(f == slowest ? slow : normal);
        }
        Assert.Equal(frames, stats.Frames);
        // One is added because the loop counts from 0 and the report from 1. The number belongs to
        // the whole run, not to a position among the kept frames.
        Assert.Contains($"slowest_frame={slowest + 1} ms=50", stats.StageSummary());
        Assert.Contains("sim_ms_p95=1 ", stats.Summary(0));
        // Three series are fed, for simulation, rendering and stages, so the bound is Kept for
        // each of them.
        Assert.InRange(stats.Held, 1, FrameStats.Kept * 3);
    }

    [Fact]
    public void A_measured_frame_times_every_part_and_an_unmeasured_one_none()
    {
        var host = new HeadlessHost();
        host.Build(_ => SceneObject.Create("p").Add<Probe>());
        host.Step();
        Assert.All(host.Engine.StageMs, ms => Assert.Equal(0, ms));
        host.Engine.MeasureStages = true;
        host.Step();
        // A single stage may be too short to register and read as zero, so the test asks just for
        // a positive sum.
        Assert.All(host.Engine.StageMs, ms => Assert.True(ms >= 0));
        Assert.True(host.Engine.StageMs.Sum() > 0);
    }
}
