using System.Collections;

namespace Skyline.Platform;

/// Things a TimedRoutine can yield. Yielding null waits one frame; yielding a Routine waits until it ends;
/// yielding an IEnumerator runs it as a nested routine and waits for it.
public static class Wait
{
    public static readonly object Frame = new FrameWait();
    public static readonly object PhysicsStep = new PhysicsStepWait();

    /// Waits N seconds of scaled game time (holds while time is frozen).
    public static object Seconds(float seconds) => new SecondsWait(seconds, Real: false);

    /// Waits N seconds of real time (runs on while time is frozen).
    public static object RealSeconds(float seconds) => new SecondsWait(seconds, Real: true);

    public static object Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FrameWait;
    internal sealed class PhysicsStepWait;
    internal sealed record SecondsWait(float Seconds, bool Real);
    internal sealed record UntilWait(Func<bool> Condition);
}

/// A running TimedRoutine. Keep the handle to stop it, or yield it from another routine to wait for its end.
public sealed class Routine
{
    internal enum WaitKind { Frame, GameTime, RealTime, PhysicsStep, Routine, Until }

    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int resumeAfterFrame;
    internal Routine? awaited;
    internal Func<bool>? until;
    private readonly RoutineScheduler scheduler;

    public bool IsRunning { get; internal set; } = true;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        this.owner = owner;
        stack.Push(body);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        owner.routines?.Remove(this);
        scheduler.MarkDirty();
    }
}

/// Steps all TimedRoutines once per frame (after the per-frame updates) and after each physics step for those
/// waiting on one.
public sealed class RoutineScheduler
{
    // Frame times are summed in doubles; this keeps a 1 s wait made of sixty 1/60 s frames from slipping a frame.
    private const double TimeEpsilon = 1e-6;

    private readonly Engine engine;
    private readonly List<Routine> running = [];
    private readonly List<Routine> snapshot = [];
    private bool dirty;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count { get { Compact(); return running.Count; } }

    internal void MarkDirty() => dirty = true;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body);
        if (!owner.Owner.IsLive || owner.IsDestroyed)
        {
            routine.IsRunning = false;
            return routine;
        }
        (owner.routines ??= []).Add(routine);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// Resumes every routine whose wait is over (the frame phase).
    internal void RunFrame()
    {
        Compact();
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var routine in snapshot)
        {
            if (!routine.IsRunning || !Ready(routine)) continue;
            Advance(routine);
        }
    }

    /// Resumes routines that wait for a physics step (called after each step).
    internal void RunAfterPhysicsStep()
    {
        Compact();
        snapshot.Clear();
        foreach (var r in running)
            if (r.waitKind == Routine.WaitKind.PhysicsStep) snapshot.Add(r);
        foreach (var routine in snapshot)
            if (routine.IsRunning) Advance(routine);
    }

    private bool Ready(Routine r) => r.waitKind switch
    {
        Routine.WaitKind.Frame => engine.Clock.FrameCount > r.resumeAfterFrame,
        Routine.WaitKind.GameTime => engine.Clock.FrameCount > r.resumeAfterFrame && engine.Clock.GameTime >= r.resumeAt - TimeEpsilon,
        Routine.WaitKind.RealTime => engine.Clock.FrameCount > r.resumeAfterFrame && engine.Clock.RealTime >= r.resumeAt - TimeEpsilon,
        Routine.WaitKind.Routine => r.awaited is null || !r.awaited.IsRunning,
        Routine.WaitKind.Until => engine.Clock.FrameCount > r.resumeAfterFrame && SafeUntil(r),
        _ => false,
    };

    private bool SafeUntil(Routine r)
    {
        try { return r.until?.Invoke() ?? true; }
        catch (Exception ex)
        {
            engine.ReportError(ex, r.owner, "routine wait condition");
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        while (routine.IsRunning)
        {
            var top = routine.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.ReportError(ex, routine.owner, "routine");
                routine.Stop();
                return;
            }
            if (!routine.IsRunning) return;
            if (!more)
            {
                routine.stack.Pop();
                if (routine.stack.Count == 0) { routine.Stop(); return; }
                continue; // the parent routine resumes at once, as if the nested one were inline
            }
            if (SetWait(routine, top.Current)) return;
        }
    }

    /// Records what the routine waits for; false when the yielded value needs no wait (a nested routine pushed).
    private bool SetWait(Routine r, object? yielded)
    {
        // A wait never ends in the frame it began, so a zero-second wait still yields one frame.
        r.resumeAfterFrame = engine.Clock.FrameCount;
        switch (yielded)
        {
            case null:
            case Wait.FrameWait:
                r.waitKind = Routine.WaitKind.Frame;
                return true;
            case Wait.SecondsWait s when s.Real:
                r.waitKind = Routine.WaitKind.RealTime;
                r.resumeAt = engine.Clock.RealTime + Math.Max(0f, s.Seconds);
                return true;
            case Wait.SecondsWait s:
                r.waitKind = Routine.WaitKind.GameTime;
                r.resumeAt = engine.Clock.GameTime + Math.Max(0f, s.Seconds);
                return true;
            case Wait.PhysicsStepWait:
                r.waitKind = Routine.WaitKind.PhysicsStep;
                return true;
            case Routine other:
                r.waitKind = Routine.WaitKind.Routine;
                r.awaited = other;
                return true;
            case Wait.UntilWait u:
                r.waitKind = Routine.WaitKind.Until;
                r.until = u.Condition;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                r.waitKind = Routine.WaitKind.Frame;
                return true;
        }
    }

    /// Stops every routine of a behaviour (its object was deactivated or destroyed).
    internal void StopAll(Behaviour owner) => owner.StopAllRoutines();

    private void Compact()
    {
        if (!dirty) return;
        running.RemoveAll(static r => !r.IsRunning);
        dirty = false;
    }
}
