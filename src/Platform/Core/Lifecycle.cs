/*
 * Moves each component from created through enabled and started to disabled and destroyed, with
 * flags on the component itself making repeated requests harmless. Activation runs or batches the
 * created and enabled callbacks, then queues the component for RunPendingStarts, which calls its
 * first-frame callback and only then enters it in the CallbackLists that the per-frame passes
 * walk. Deactivation leaves those lists before the disabled callback runs. Scheduled destruction
 * waits for RunDestroys, which the engine's Tick calls after those passes. An exception in a
 * callback goes to Engine.ReportError, so the remaining components still run.
 */
namespace Skyline.Platform;

/// Runs components' lifecycle callbacks and keeps the per-frame callback lists. Activation inside a batch (a copy,
/// a scene start) is collected and flushed at the batch end: all created callbacks first, ordered by RunOrder,
/// then all enabled callbacks in the same order.
public sealed class Lifecycle
{
    private readonly Engine engine;
    private int batchDepth;
    private readonly List<Component> batch = [];
    private readonly List<Component> pendingStarts = [];
    /// <summary>
    /// Due times are in game seconds, on the scale of Clock.GameTime.
    /// </summary>
    private readonly List<(SceneObject obj, double due)> timedDestroys = [];
    private readonly List<SceneObject> frameEndDestroys = [];
    private readonly List<Component> componentDestroys = [];

    internal readonly CallbackList UpdateList = new(CallbackList.Kind.Update);
    internal readonly CallbackList PhysicsList = new(CallbackList.Kind.Physics);
    internal readonly CallbackList AfterAnimationList = new(CallbackList.Kind.AfterAnimation);
    internal readonly CallbackList IkList = new(CallbackList.Kind.Ik);

    internal Lifecycle(Engine engine) => this.engine = engine;

    public int PerFrameCount => UpdateList.LiveCount;

    // ---- Batches ------------------------------------------------------------------------------

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        // Only the outermost EndBatch flushes: after two BeginBatch calls the first EndBatch
        // lowers the depth to 1 and returns.
        if (--batchDepth > 0) return;
        while (batch.Count > 0)
        {
            // Copied and cleared before any callback runs, because the depth is now 0 and a
            // callback may open and flush its own batch through the same list.
            var items = batch.ToArray();
            batch.Clear();
            // A stable sort: equal orders keep hierarchy order.
            var ordered = items.Select((c, i) => (c, i)).OrderBy(p => p.c.callbacks.RunOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();
            foreach (var c in ordered) RunCreated(c);
            foreach (var c in ordered) TryEnable(c);
        }
    }

    /// Activates every component of a hierarchy (used when a copy or a scene becomes live).
    internal void ActivateHierarchy(SceneObject root)
    {
        BeginBatch();
        // Inside the batch Activate only collects, so no callback can change the component or
        // child lists during the walk.
        try { Collect(root); }
        finally { EndBatch(); }

        void Collect(SceneObject o)
        {
            // Skips the whole subtree, children included.
            if (!o.IsLive) return;
            foreach (var c in o.components) Activate(c);
            foreach (var child in o.Children) Collect(child);
        }
    }

    // ---- Events from objects and components ---------------------------------------------------

    internal void ComponentAdded(Component c)
    {
        if (c.Owner.IsLive) Activate(c);
    }

    internal void ObjectActivated(SceneObject obj)
    {
        if (!obj.IsLive) return;
        var list = obj.components;
        // Indexed with a fresh Count because callbacks may add components to this object;
        // activating one of those a second time is stopped by its flags.
        for (int i = 0; i < list.Count; i++) Activate(list[i]);
    }

    internal void ObjectDeactivated(SceneObject obj)
    {
        var list = obj.components;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            Deactivate(c);
            // Stops routines even on a component that was already disabled. Disabling a single
            // component through EnabledChanged does not do this.
            if (c is Behaviour b) b.StopAllRoutines();
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (c.Enabled) { if (c.Owner.IsLive) Activate(c); }
        else Deactivate(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        Deactivate(c);
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            engine.Scheduler.Cancel(b, null);
        }
        // A component whose created callback never ran gets no destroyed callback either.
        if (c.createdRun) Call(c, static x => x.RunOnDestroyed(), "OnDestroyed");
    }

    private void Activate(Component c)
    {
        if (batchDepth > 0) { batch.Add(c); return; }
        RunCreated(c);
        TryEnable(c);
    }

    private void RunCreated(Component c)
    {
        // Liveness is checked again at flush time, since an earlier callback in the batch may have
        // deactivated or destroyed the object. A component skipped here keeps createdRun false and
        // can be created by a later activation. Enabled is not checked, so disabled components are
        // created too.
        if (c.createdRun || c.IsDestroyed || !c.Owner.IsLive) return;
        // Set before the call, so neither re-entry nor an exception makes the callback run twice.
        c.createdRun = true;
        Call(c, static x => x.RunOnCreated(), "OnCreated");
    }

    private void TryEnable(Component c)
    {
        if (c.enabledRun || !c.createdRun || !c.Enabled || c.IsDestroyed || !c.Owner.IsLive) return;
        c.enabledRun = true;
        Call(c, static x => x.RunOnEnabled(), "OnEnabled");
        if (!c.enabledRun) return; // the callback disabled it again
        // A component that had its first frame earlier rejoins the lists at once. Otherwise it
        // waits in pendingStarts, and pendingStart keeps it from being queued twice if it is
        // toggled off and on before the queue runs.
        if (c.started) Register(c);
        else if (!c.pendingStart)
        {
            c.pendingStart = true;
            pendingStarts.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledRun) return;
        c.enabledRun = false;
        Unregister(c);
        Call(c, static x => x.RunOnDisabled(), "OnDisabled");
    }

    // ---- First frame and the callback lists ---------------------------------------------------

    /// Runs the first-frame callbacks of every behaviour enabled since the last call.
    internal void RunPendingStarts()
    {
        // Count is re-read, so components enabled by a first-frame callback get their own first
        // frame in this same call.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.pendingStart = false;
            if (!c.enabledRun || c.started || c.IsDestroyed) continue;
            c.started = true;
            Call(c, static x => x.RunOnFirstFrame(), "OnFirstFrame");
            // The callback may have disabled the component. If it was also re-enabled there, it is
            // already registered and CallbackList.Add ignores the repeat.
            if (c.enabledRun) Register(c);
        }
        pendingStarts.Clear();
    }

    private void Register(Component c)
    {
        var mask = c.callbacks;
        if (mask.Update) UpdateList.Add(c);
        if (mask.PhysicsStep) PhysicsList.Add(c);
        if (mask.AfterAnimation) AfterAnimationList.Add(c);
        if (mask.InverseKinematics) IkList.Add(c);
    }

    private void Unregister(Component c)
    {
        UpdateList.Remove(c);
        PhysicsList.Remove(c);
        AfterAnimationList.Remove(c);
        IkList.Remove(c);
    }

    // ---- Destruction --------------------------------------------------------------------------

    internal void ScheduleDestroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            // Keeps an object from entering the frame-end list twice; timed requests are not
            // deduplicated until they fall due.
            if (obj.DestroyPending) return;
            obj.DestroyPending = true;
            frameEndDestroys.Add(obj);
        }
        else timedDestroys.Add((obj, engine.Clock.GameTime + delaySeconds));
    }

    internal void ScheduleDestroy(Component c) => componentDestroys.Add(c);

    /// The deferred-destroy phase at the end of the frame.
    internal void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            // The margin absorbs rounding in the summed time: with due 2.0 and GameTime 1.9999995,
            // now is 2.0000005 and the object goes this frame.
            double now = engine.Clock.GameTime + 1e-6;
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = timedDestroys[i];
                if (obj.IsDestroyed) { timedDestroys.RemoveAt(i); continue; }
                if (due > now) continue;
                timedDestroys.RemoveAt(i);
                // Moves the object to the frame-end list, which is emptied further down in this
                // same pass.
                ScheduleDestroy(obj, 0f);
            }
        }
        // Components scheduled by these callbacks are handled in this loop too; those scheduled
        // during the object loop below stay queued for the next call.
        for (int i = 0; i < componentDestroys.Count; i++) componentDestroys[i].DestroyNow();
        componentDestroys.Clear();
        // Destroy callbacks may destroy more objects; those go in the same pass.
        for (int i = 0; i < frameEndDestroys.Count; i++) frameEndDestroys[i].DestroyNow();
        frameEndDestroys.Clear();
    }

    // ---- Per-frame passes ---------------------------------------------------------------------

    internal void RunUpdate() => UpdateList.Run(engine, static c => c.RunUpdate(), "Update");
    internal void RunPhysicsStep() => PhysicsList.Run(engine, static c => c.RunPhysicsStep(), "PhysicsStep");
    internal void RunAfterAnimation() => AfterAnimationList.Run(engine, static c => c.RunAfterAnimation(), "AfterAnimation");
    internal void RunInverseKinematics(int layer)
    {
        // Kept in a field so that one cached delegate serves every layer without a new closure per
        // call.
        ikLayer = layer;
        ikCallback ??= c => c.RunOnInverseKinematics(ikLayer);
        IkList.Run(engine, ikCallback, "OnInverseKinematics");
    }

    private int ikLayer;
    private Action<Component>? ikCallback;

    private void Call(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception ex) { engine.ReportError(ex, c, what); }
    }
}

/// A list of components with one per-frame callback, iterated by index. Removal leaves a hole that is compacted
/// before the next pass, so callbacks may add and remove components while the list runs.
internal sealed class CallbackList(CallbackList.Kind kind)
{
    internal enum Kind { Update, Physics, AfterAnimation, Ik }

    private Component?[] items = new Component?[256];
    private int count;
    private int holes;

    public int LiveCount => count - holes;

    /// <summary>
    /// Returns the component's own index field for this kind, so Add and Remove need no search; -1
    /// means not listed. Two lists of the same kind would overwrite each other's indices.
    /// </summary>
    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case Kind.Update: return ref c.updateSlot;
            case Kind.Physics: return ref c.physicsSlot;
            case Kind.AfterAnimation: return ref c.afterAnimationSlot;
            default: return ref c.ikSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        // Other components keep their slots. One that is removed and added again goes to the end,
        // losing its earlier place in the order.
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Run(Engine engine, Action<Component> callback, string what)
    {
        if (holes > 0) Compact();
        int n = count; // components registered during the pass run from the next pass on
        var array = items;
        for (int i = 0; i < n; i++)
        {
            var c = array[i];
            if (c is null) continue;
            try { callback(c); }
            catch (Exception ex) { engine.ReportError(ex, c, what); }
        }
    }

    /// <summary>
    /// Closes holes while keeping order: [A, null, B, C] becomes [A, B, C] with slots 0, 1 and 2.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            items[write] = c;
            Slot(c) = write;
            write++;
        }
        // Clears the leftover tail, which would otherwise keep references to components that have
        // moved down.
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
