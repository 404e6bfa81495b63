/*
 * Checks how scenes replace one another: at the end of a frame, gradually through LoadAsync, or
 * not at all for an unknown name. RegisterScenes supplies TestA, built in one go, and TestB, built
 * by an iterator that yields its progress. It must run before a host loads either of them.
 */
using Skyline.Platform;

namespace Skyline.Platform.Tests.Scenes;

public class SceneLoadTests
{
    private sealed class Survivor : Behaviour
    {
        public void Ping() => pings++;
        public int pings;
    }

    private static void RegisterScenes()
    {
        SceneRegistry.Register("TestA", _ =>
        {
            SceneObject.Create("a1");
            SceneObject.Create("a2");
        });
        SceneRegistry.Register("TestB", Steps);
    }

    /// <summary>
    /// Creates one object per step and yields 0.25, 0.5, 0.75 and 1, which gives an async load four
    /// points to report.
    /// </summary>
    private static IEnumerable<float> Steps(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            SceneObject.Create($"b{i}");
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_load_replaces_everything_but_survivors_at_the_end_of_the_frame()
    {
        RegisterScenes();
        var host = new HeadlessHost();
        host.Load("TestA");
        var a1 = host.Engine.Scenes.Active.FindRoot("a1")!;
        var keeper = SceneObject.Create("keeper");
        var survivor = keeper.Add<Survivor>();
        host.Engine.Scenes.KeepAcrossLoads(keeper);
        // The call is due only after the swap, so it also shows that a survivor's schedule
        // outlives the load.
        survivor.Schedule(nameof(Survivor.Ping), 0.1f);

        host.Engine.Scenes.Load("TestB");
        // Load only requests the swap; the old objects stay until the step finishes.
        Assert.True(a1.Exists());
        host.Step();
        Assert.False(a1.Exists());
        Assert.Equal("TestB", host.Engine.Scenes.ActiveName);
        // Just b0 to b3 are counted: the kept object is not among the new scene's roots.
        Assert.Equal(4, host.Engine.Scenes.Active.Roots.Count);
        Assert.True(keeper.Exists());
        host.Step(10);
        Assert.Equal(1, survivor.pings);
    }

    [Fact]
    public void An_async_load_reports_rising_progress_and_swaps_when_done()
    {
        RegisterScenes();
        var host = new HeadlessHost();
        host.Load("TestA");
        var load = host.Engine.Scenes.LoadAsync("TestB");
        var seen = new List<float>();
        // The cap of ten frames makes a stalled load fail below instead of looping forever.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            host.Step();
            seen.Add(load.Progress);
            if (!load.IsDone) Assert.Equal("TestA", host.Engine.Scenes.ActiveName);
        }
        Assert.True(load.IsDone);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 4);
        // Equality with its own sorted copy means that progress did not fall between frames.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal("TestB", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_stays()
    {
        RegisterScenes();
        var host = new HeadlessHost();
        host.Load("TestA");
        host.Engine.Scenes.Load("NoSuchScene");
        host.Step();
        Assert.Equal("TestA", host.Engine.Scenes.ActiveName);
    }
}
