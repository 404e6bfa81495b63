using Skyline.Platform;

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
}
