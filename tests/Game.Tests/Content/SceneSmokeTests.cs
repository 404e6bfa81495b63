/*
 * Runs registered scenes under the headless host to catch errors that appear while they are built
 * or played. The sandbox test also reads the on-screen clock, to prove that game time moves.
 */
using Skyline.Game.Content;
using Skyline.Game.Tests.Play;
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
        // Ten seconds are 600 steps at 60 a second; the ten extra steps carry the clock safely
        // past the tenth second.
        host.Step(610);
        Assert.Equal(0, host.Engine.ErrorCount);
        var clockText = scene.FindRoot("ClockText")!.Get<ScreenText>()!;
        Assert.Equal("game time 10 s", clockText.Text);
    }

    public static TheoryData<string> EveryScene() => [.. GameScenes.Names];

    /// A scene joins this table by being registered; the strict host fails on any error caught while it builds or runs.
    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_registered_scene_builds_and_runs_300_frames_without_an_error(string name)
    {
        // Game state is kept in statics that outlive a host, so what an earlier scene left behind
        // is cleared before this one loads.
        PlayFixture.ResetStatics();
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        var scene = host.Load(name);
        Assert.Equal(name, scene.Name);
        host.Step(300);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
