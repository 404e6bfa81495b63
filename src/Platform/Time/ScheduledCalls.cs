/*
 * Add stamps each call with a due time on the game clock and keeps it in pending; Run moves those
 * that are due into a second list and invokes them by method name in time order. Cancel marks
 * entries in both lists, so a call can still be withdrawn while its batch runs.
 */
namespace Skyline.Platform;

/// Named operations of behaviours run once after a delay in game seconds; cancellable by name.
public sealed class ScheduledCalls
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Breaks ties between equal due times, so such calls run in the order they were added.
        /// </summary>
        public long Order;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Entry> pending = [];
    private readonly List<Entry> due = [];
    private long sequence;

    internal ScheduledCalls(Engine engine) => this.engine = engine;

    public int PendingCount => pending.Count;

    internal void Add(Behaviour target, string method, float delaySeconds)
    {
        if (target.IsDestroyed) return;
        pending.Add(new Entry
        {
            Target = target,
            Method = method,
            Due = engine.Clock.GameTime + Math.Max(0f, delaySeconds),
            Order = sequence++,
        });
    }

    internal void Cancel(Behaviour target, string? method)
    {
        foreach (var e in pending)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
        // Run has already taken these out of pending, so only the flag stops one that an earlier
        // call in the batch cancels.
        foreach (var e in due)
            if (e.Target == target && (method is null || e.Method == method)) e.Cancelled = true;
        pending.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsPending(Behaviour target, string method)
    {
        foreach (var e in pending)
            if (e.Target == target && e.Method == method && !e.Cancelled) return true;
        return false;
    }

    internal void Run()
    {
        if (pending.Count == 0) return;
        double now = engine.Clock.GameTime + 1e-6;
        due.Clear();
        // Entries of destroyed targets are collected before their time too, only to be skipped
        // below.
        foreach (var e in pending)
            if (e.Due <= now || e.Target.IsDestroyed) due.Add(e);
        if (due.Count == 0) return;
        // Removed before invoking, so a call that schedules itself again lands in pending and
        // waits for the next Run, even with zero delay.
        foreach (var e in due) pending.Remove(e);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            if (e.Cancelled || e.Target.IsDestroyed) continue;
            MessageDispatcher.Invoke(e.Target, e.Method, EventArg.None);
        }
    }
}
