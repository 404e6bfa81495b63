/*
 * Pins down the order and timing of behaviour callbacks, from scene start through activation and
 * routines to destruction, and how the engine treats callbacks that throw. Most tests give their
 * probes a shared journal, step the host and compare the entries, so the order across objects is
 * visible. The error tests use Thrower, with a strict host that fails the step or a lenient one
 * that counts errors and carries on.
 */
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
            // Created between a and b, so its place at the head of the journal comes from its run
            // order and not from the order of creation.
            var m = SceneObject.Create("manager").Add<ManagerProbe>();
            m.journal = journal;
            var b = SceneObject.Create("b", a.Owner).Add<Probe>();
            b.label = "b"; b.journal = journal;
        });
        // Checked before any step: created and enabled both happen while the scene is built, and b
        // is created before a is enabled.
        Assert.Equal(["manager:created", "a:created", "b:created", "a:enabled", "b:enabled"], journal);
        host.Step();
        // First-frame callbacks of all three finish before the first update. ManagerProbe records
        // no enabled or update entries, so their absence says nothing about it.
        Assert.Equal(["manager:created", "a:created", "b:created", "a:enabled", "b:enabled",
                      "manager:first", "a:first", "b:first", "a:update", "b:update"], journal);
    }
}

public class DestroyAndActivationTests
{
    /// <summary>
    /// Steps once before returning, so the journal already holds created, enabled, first and
    /// update; tests filter it or skip those entries.
    /// </summary>
    private static (HeadlessHost host, Probe probe, List<string> journal) OneProbe(string label = "p")
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Probe probe = null!;
        host.Build(_ =>
        {
            probe = SceneObject.Create(label).Add<Probe>();
            probe.label = label;
            probe.journal = journal;
        });
        host.Step();
        return (host, probe, journal);
    }

    [Theory]
    [InlineData("now", 0, true)]
    [InlineData("frame end", 0, false)]
    [InlineData("delayed", 1, false)]
    public void Destroy_timings_and_references_reading_as_missing(string timing, int frameToDestroyed, bool goneAtOnce)
    {
        var (host, probe, journal) = OneProbe();
        var obj = probe.Owner;
        var child = SceneObject.Create("child", obj);
        switch (timing)
        {
            case "now": obj.DestroyNow(); break;
            case "frame end": obj.Destroy(); break;
            default: obj.Destroy(0.5f); break;
        }
        // DestroyNow takes effect inside the call, while both forms of Destroy leave the object
        // readable until a later step.
        Assert.Equal(!goneAtOnce, obj.Exists());
        if (frameToDestroyed == 0)
        {
            host.Step();
        }
        else
        {
            // At 60 steps a second the 0.5 s delay is 30 steps. The object must exist after 29 and
            // be gone after 31, which leaves a step of slack for rounding.
            host.Step(29);
            Assert.True(obj.Exists(), "destroyed before its delay");
            host.Step(2);
        }
        Assert.False(obj.Exists());
        Assert.False(child.Exists());
        Assert.False(probe.Exists());
        // The exact list also rules out a second disabled or destroyed entry for the same probe.
        Assert.Equal(["p:disabled", "p:destroyed"], journal.Where(j => j is "p:disabled" or "p:destroyed"));
    }

    [Fact]
    public void Deactivation_stops_routines_but_disabling_a_behaviour_does_not()
    {
        var (host, probe, journal) = OneProbe();
        probe.StartRoutine(nameof(Probe.Counting));
        host.StepSeconds(2.05f);
        int ticks = journal.Count(j => j == "p:tick");
        // The routine ticks at once and then every second, so 2.05 s covers the ticks at 0, 1 and
        // 2. The extra 0.05 s keeps the last one clear of a rounding edge.
        Assert.Equal(3, ticks);

        probe.Enabled = false;
        host.StepSeconds(1.05f);
        // The total is now 3.1 s, so the tick at 3 s must arrive even though the behaviour is
        // disabled.
        Assert.Equal(ticks + 1, journal.Count(j => j == "p:tick"));

        probe.Enabled = true;
        probe.Owner.SetActive(false);
        int before = journal.Count(j => j == "p:tick");
        host.StepSeconds(3f);
        Assert.Equal(before, journal.Count(j => j == "p:tick"));
        // Reactivating the object does not revive the routine; it would have to be started again.
        probe.Owner.SetActive(true);
        host.StepSeconds(3f);
        Assert.Equal(before, journal.Count(j => j == "p:tick"));
        // Skip(1) drops the enabled entry from scene start. The first remaining pair comes from
        // Enabled and the second from SetActive, and both raise the same callbacks.
        Assert.Equal(["p:disabled", "p:enabled", "p:disabled", "p:enabled"],
            journal.Where(j => j is "p:disabled" or "p:enabled").Skip(1));
    }

    [Fact]
    public void Deactivating_a_parent_takes_the_children_out_of_play_and_back()
    {
        var (host, probe, journal) = OneProbe("parent");
        var child = SceneObject.Create("child", probe.Owner).Add<Probe>();
        child.label = "child";
        child.journal = journal;
        host.Step();
        int updates = child.updates;
        probe.Owner.SetActive(false);
        Assert.False(child.Owner.ActiveInHierarchy);
        // The child's own flag is untouched; it is out of play through its parent, which is why it
        // returns when the parent does.
        Assert.True(child.Owner.ActiveSelf);
        host.Step(5);
        Assert.Equal(updates, child.updates);
        probe.Owner.SetActive(true);
        host.Step(5);
        // Exactly five more updates: none is missed on the first step after reactivation and none
        // is made up for the time spent inactive.
        Assert.Equal(updates + 5, child.updates);
        Assert.Contains("child:disabled", journal);
    }

    [Fact]
    public void A_throwing_callback_is_counted_and_the_loop_goes_on()
    {
        var host = new HeadlessHost { Strict = false };
        Probe probe = null!;
        host.Build(_ =>
        {
            SceneObject.Create("bad").Add<Thrower>();
            probe = SceneObject.Create("good").Add<Probe>();
        });
        host.Step(10);
        // One throw a step for ten steps. The good probe is created after the bad one, so its ten
        // updates show that the rest of each frame still ran.
        Assert.Equal(10, host.Engine.ErrorCount);
        Assert.Equal(10, probe.updates);
    }

    [Fact]
    public void A_strict_host_fails_the_step_with_the_callbacks_message_and_stack()
    {
        var host = new HeadlessHost();
        host.Build(_ => SceneObject.Create("bad").Add<Thrower>());
        // Three steps are requested, but the first throw ends the call, which is why the error
        // count below is 1.
        var error = Assert.Throws<EngineErrorException>(() => host.Step(3));
        Assert.Contains("Thrower.Update on \"bad\"", error.Message);
        Assert.Contains("boom", error.Message);
        Assert.Contains(nameof(Thrower), error.InnerException!.StackTrace);
        Assert.Equal(1, host.Engine.ErrorCount);
    }

    [Fact]
    public void A_callback_that_throws_every_frame_logs_one_trace_and_a_count()
    {
        var lines = new List<string>();
        var host = new HeadlessHost { Strict = false };
        // The sink is static, so it is cleared in finally to keep later tests from writing into
        // this list.
        Log.Sink = lines.Add;
        try
        {
            host.Build(_ =>
            {
                SceneObject.Create("bad").Add<Thrower>();
                SceneObject.Create("worse").Add<Thrower>();
            });
            host.Step(60);
            host.Engine.LogErrorSummary();
        }
        finally { Log.Sink = null; }
        var traces = lines.Where(l => l.Contains("at Skyline.")).ToList();
        Assert.Single(traces);
        // 60 steps times two throwing objects makes 120: the count is kept for the callback and
        // not for each object, and one trace serves both.
        Assert.Contains("Thrower.Update threw 120 times", lines.Last());
        Assert.True(lines.Count <= 3, string.Join("\n", lines));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
