/*
 * Checks how routines, scheduled calls and physics steps follow the clock. Tests step a headless
 * host by a chosen number of frames and compare counters kept by a Waiter or a Probe behaviour.
 * Game time is scaled by Clock.Scale while real time is not, and physics advances in fixed steps
 * that have to keep up with game time.
 */
using System.Collections;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Time;

public class RoutineTests
{
    private sealed class Waiter : Behaviour
    {
        public bool gameDone, realDone;
        public int frames;
        public IEnumerator GameWait() { yield return Wait.Seconds(1f); gameDone = true; }
        public IEnumerator RealWait() { yield return Wait.RealSeconds(1f); realDone = true; }
        public IEnumerator FrameCounter() { while (true) { frames++; yield return null; } }
        public void Poke() => pokes++;
        public int pokes;
    }

    /// <summary>
    /// Builds the host with one Waiter and runs one frame, so tests start counting on an object
    /// that has already been through a frame.
    /// </summary>
    private static (HeadlessHost, Waiter) Setup()
    {
        var host = new HeadlessHost();
        Waiter w = null!;
        host.Build(_ => w = SceneObject.Create("w").Add<Waiter>());
        host.Step();
        return (host, w);
    }

    /// <summary>
    /// At 60 frames a second, 60 frames at scale 0.2 give 0.2 s of game time, short of the 1 s
    /// wait, while 300 frames give exactly 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, true, true)]
    [InlineData(0.2f, 60, false, true)]
    [InlineData(0.2f, 300, true, true)]
    [InlineData(0f, 600, false, true)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(float scale, int frames, bool gameDone, bool realDone)
    {
        var (host, w) = Setup();
        host.Clock.Scale = scale;
        w.StartRoutine(w.GameWait());
        w.StartRoutine(w.RealWait());
        // The extra frame keeps rounding at the exact end of the wait from deciding the result.
        host.Step(frames + 1);
        Assert.Equal(gameDone, w.gameDone);
        Assert.Equal(realDone, w.realDone);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_then_once_per_frame()
    {
        var (host, w) = Setup();
        var handle = w.StartRoutine(w.FrameCounter());
        // The count is 1 before any step, as StartRoutine runs the body up to its first yield;
        // three frames then make 4.
        Assert.Equal(1, w.frames);
        host.Step(3);
        Assert.Equal(4, w.frames);
        w.StopRoutine(handle);
        host.Step(3);
        Assert.Equal(4, w.frames);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_steps_and_game_time()
    {
        var host = new HeadlessHost();
        Skyline.Platform.Tests.Core.Probe p = null!;
        host.Build(_ => p = SceneObject.Create("p").Add<Skyline.Platform.Tests.Core.Probe>());
        host.Step(60);
        // One second holds about 50 physics steps; the range allows for rounding at either end.
        Assert.InRange(p.physicsSteps, 49, 51);
        host.Clock.Scale = 0f;
        double t = host.Clock.GameTime;
        host.Step(60);
        Assert.InRange(p.physicsSteps, 49, 51);
        Assert.Equal(t, host.Clock.GameTime);
        // Updates go on at scale zero: 60 frames before and 60 after.
        Assert.Equal(120, p.updates);
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_physics_steps()
    {
        var host = new HeadlessHost();
        Skyline.Platform.Tests.Core.Probe p = null!;
        host.Build(_ => p = SceneObject.Create("p").Add<Skyline.Platform.Tests.Core.Probe>());
        // At about 50 steps a second, 0.25 s would ask for 12 steps, but the cap stops at 5.
        host.Step(1, 0.25f);
        Assert.Equal(5, p.physicsSteps);
    }

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.1f, 3f)]
    [InlineData(0.05f, 7f)]
    [InlineData(0.033f, 1f)]
    public void Long_or_sped_up_frames_keep_game_time_and_physics_together(float frame, float scale)
    {
        var host = new HeadlessHost();
        Skyline.Platform.Tests.Core.Probe p = null!;
        host.Build(_ => p = SceneObject.Create("p").Add<Skyline.Platform.Tests.Core.Probe>());
        host.Clock.Scale = scale;
        for (int i = 0; i < 20; i++)
        {
            double before = host.Clock.GameTime;
            // Every third frame, beginning with the first, is the long one, so the clock must also
            // recover on ordinary frames.
            host.Step(1, i % 3 == 0 ? frame : 1f / 60f);
            // The limit applies to scaled time: 0.05 s at scale 7 asks for 0.35 s.
            Assert.InRange(host.Clock.GameTime - before, 0, Clock.MaxFrameTime + 1e-6);
            double lag = host.Clock.GameTime - host.Clock.PhysicsTime;
            // Physics may trail game time by up to one step but not run ahead, apart from a small
            // rounding allowance.
            Assert.InRange(lag, -1e-4, Clock.FixedStep);
        }
        Assert.Equal(host.Clock.PhysicsTime, p.physicsSteps * Clock.FixedStep, 3);
    }

    [Fact]
    public void Scheduled_calls_run_once_and_cancelling_by_name_drops_them()
    {
        var (host, w) = Setup();
        w.Schedule(nameof(Waiter.Poke), 0.5f);
        w.Schedule(nameof(Waiter.Poke), 0.5f);
        Assert.True(w.IsScheduled(nameof(Waiter.Poke)));
        // Cancelling by name drops both pending calls; had one survived, the count below would
        // reach 2.
        w.CancelScheduled(nameof(Waiter.Poke));
        w.Schedule(nameof(Waiter.Poke), 0.5f);
        // 0.5 s is 30 frames, so nothing has run after 29 and one call has after 31.
        host.Step(29);
        Assert.Equal(0, w.pokes);
        host.Step(2);
        Assert.Equal(1, w.pokes);
        host.Step(120);
        Assert.Equal(1, w.pokes);
        Assert.False(w.IsScheduled(nameof(Waiter.Poke)));
    }
}
