using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_start_runs_managers_created_first_and_every_created_before_any_first_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(_ =>
        {
            var a = SceneObject.Create("a").Add<Probe>();
            a.label = "a"; a.journal = journal;
            var m = SceneObject.Create("manager").Add<ManagerProbe>();
            m.journal = journal;
            var b = SceneObject.Create("b", a.Owner).Add<Probe>();
            b.label = "b"; b.journal = journal;
        });
        Assert.Equal(["manager:created", "a:created", "b:created", "a:enabled", "b:enabled"], journal);
        host.Step();
        Assert.Equal(["manager:created", "a:created", "b:created", "a:enabled", "b:enabled",
                      "manager:first", "a:first", "b:first", "a:update", "b:update"], journal);
    }
}
