using Skyline.Game.Content;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class SceneSmokeTests
{
    [Fact]
    public void The_sandbox_runs_ten_seconds_without_errors_and_its_clock_ticks()
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        var scene = host.Load(SandboxScene.Name);
        host.Step(610);
        Assert.Equal(0, host.Engine.ErrorCount);
        var clockText = scene.FindRoot("ClockText")!.Get<ScreenText>()!;
        Assert.Equal("game time 10 s", clockText.Text);
    }
}
