using System.Collections;

namespace Skyline.Platform;

/// The base of the game's own behaviours: a component that can run TimedRoutines and scheduled calls.
public abstract class Behaviour : Component
{
    internal List<Routine>? routines;

    private protected override void ResetEngineState() => routines = null;

    /// Starts a routine; it runs synchronously up to its first wait. Returns its handle (already finished when
    /// the object is not live, since routines only run on live objects).
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return engine.Routines.Start(this, routine);
    }

    /// Starts the routine returned by this behaviour's method of that name (no arguments).
    public Routine StartRoutine(string methodName)
    {
        var routine = MessageDispatcher.CreateRoutine(this, methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartRoutine(routine);
    }

    /// Stops a routine started by this behaviour; a null or finished handle is ignored.
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines is null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
    }

    /// Runs this behaviour's named operation once after delaySeconds of game time.
    public void Schedule(string methodName, float delaySeconds) =>
        Engine.Current?.Scheduler.Add(this, methodName, delaySeconds);

    /// Cancels every pending scheduled call of that name on this behaviour.
    public void CancelScheduled(string methodName) => Engine.Current?.Scheduler.Cancel(this, methodName);

    public void CancelAllScheduled() => Engine.Current?.Scheduler.Cancel(this, null);

    public bool IsScheduled(string methodName) => Engine.Current?.Scheduler.IsPending(this, methodName) ?? false;
}
