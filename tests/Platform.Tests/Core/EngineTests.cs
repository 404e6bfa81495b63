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
        Assert.False(host.Engine.HasService<PhysicsWorld>());
        Assert.Same(host.Engine, Engine.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disposing_a_host_or_starting_the_next_unloads_its_scenes_and_resets_process_state(bool dispose)
    {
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
        AdsSdk.InterstitialRequested += () => heard++;
        AudioListener.volume = 0.2f;
        AnalyticsSdk.LogEvent("played");

        if (dispose) host.Dispose();
        else _ = new HeadlessHost();

        Assert.Contains("kept:destroyed", journal);
        Assert.Contains("local:destroyed", journal);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Empty(AnalyticsSdk.Events);
        AdsSdk.showInterstitial();
        Assert.Equal(0, heard);
        if (dispose) Assert.Null(Engine.Current);
        else Assert.NotSame(host.Engine, Engine.Current);
    }
}
