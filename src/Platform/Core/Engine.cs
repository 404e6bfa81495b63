using System.Diagnostics;

namespace Skyline.Platform;

/// Where an engine system hooks into the frame.
public enum FrameStage
{
    /// After the host wrote this frame's input, before anything else.
    Input,
    /// Inside each physics step, after the behaviours' physics-step callbacks: the physics world steps here and
    /// delivers contact and trigger callbacks.
    PhysicsStep,
    /// After the behaviours' per-frame updates (navigation agents move here).
    AfterUpdate,
    /// After routines and scheduled calls: controllers pose skeletons and fire clip events.
    Animation,
    /// After the behaviours' inverse-kinematics callbacks set goals: IK is solved here.
    InverseKinematics,
    /// After the after-animation callbacks.
    LateFrame,
    /// After deferred destroys and scene loads: the audio mixer and anything that reads the final state.
    EndOfFrame,
}

/// A subsystem owned by one engine (physics world, navigation, animation, audio). Created on first use with
/// Engine.Current.Service&lt;T&gt;(), it registers its frame hooks in Attach.
public abstract class EngineSystem
{
    public Engine Engine { get; private set; } = null!;

    internal void AttachTo(Engine engine)
    {
        Engine = engine;
        Attach(engine);
    }

    protected abstract void Attach(Engine engine);
}

/// The running engine: one per process (tests make a fresh one per test). Holds the clock, the lifecycle,
/// routines, scheduled calls, scenes, input, random source and the registered systems, and runs the frame loop.
public sealed class Engine
{
    [ThreadStatic] private static Engine? threadCurrent;
    private static volatile Engine? processCurrent;

    /// The engine of this thread. Scene objects, components and services belong to the thread that runs the engine:
    /// on any other thread, while an engine runs, reading this throws, so that a worker that creates or touches them
    /// fails at once instead of changing the engine under its feet. With no engine running anywhere it is null.
    public static Engine? Current => threadCurrent ?? (processCurrent is { } other ? throw WrongThread(other) : null);

    private static InvalidOperationException WrongThread(Engine other) => new(
        $"The engine runs on thread {other.threadId}; thread {Environment.CurrentManagedThreadId} cannot create or touch " +
        "scene objects, components or engine services. Hand the work back to the engine's thread.");

    private int threadId;

    public static Engine Require() => Current ?? throw new InvalidOperationException("No engine is running.");

    public Clock Clock { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public ScheduledCalls Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public LaunchOptions Options { get; }

    /// Unhandled exceptions caught in behaviour callbacks since start. The loop logs them and keeps running.
    public int ErrorCount { get; private set; }
    public Exception? LastError { get; private set; }
    /// Raised for every caught exception with the place it came from ("Type.Callback on \"object\"").
    public event Action<Exception, string>? ErrorReported;

    // Errors per (component type, callback): the first is logged with its trace, repeats are only counted.
    private readonly Dictionary<(Type?, string), int> errorsByPlace = [];

    private readonly List<(FrameStage stage, int order, Action<float> hook)> hooks = [];
    private Action<float>[][] stageHooks = [];
    private readonly Dictionary<Type, EngineSystem> systems = [];
    private float physicsAccumulator;

    public Engine(LaunchOptions? options = null)
    {
        Options = options ?? new LaunchOptions();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scheduler = new ScheduledCalls(this);
        Scenes = new SceneManager(this);
        Random = new GameRandom(Options.Seed);
        RebuildStages();
    }

    /// Makes this the engine of this thread and the process's running engine.
    public Engine MakeCurrent()
    {
        processCurrent = this;
        threadCurrent = this;
        threadId = Environment.CurrentManagedThreadId;
        return this;
    }

    /// Stops being the engine of this thread and of the process (a host that shuts down).
    public void Release()
    {
        if (threadCurrent == this) threadCurrent = null;
        if (processCurrent == this) processCurrent = null;
    }

    /// The system of type T, created and attached on first use.
    public T Service<T>() where T : EngineSystem, new()
    {
        if (systems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T();
        systems[typeof(T)] = system;
        system.AttachTo(this);
        return system;
    }

    public bool HasService<T>() where T : EngineSystem => systems.ContainsKey(typeof(T));

    /// Registers a hook at a frame stage; lower order runs first.
    public void AddHook(FrameStage stage, Action<float> hook, int order = 0)
    {
        hooks.Add((stage, order, hook));
        RebuildStages();
    }

    public void RemoveHook(Action<float> hook)
    {
        hooks.RemoveAll(h => h.hook == hook);
        RebuildStages();
    }

    private void RebuildStages()
    {
        var stages = Enum.GetValues<FrameStage>();
        stageHooks = new Action<float>[stages.Length][];
        foreach (var stage in stages)
            stageHooks[(int)stage] = hooks.Where(h => h.stage == stage).OrderBy(h => h.order).Select(h => h.hook).ToArray();
    }

    private void RunStage(FrameStage stage, float dt)
    {
        var list = stageHooks[(int)stage];
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](dt); }
            catch (Exception ex) { ReportError(ex, null, stage.ToString()); }
        }
    }

    internal void ReportError(Exception ex, Component? where, string what)
    {
        ErrorCount++;
        LastError = ex;
        string place = where is null ? what : $"{where.GetType().Name}.{what} on \"{where.Owner?.Name}\"";
        var key = (where?.GetType(), what);
        errorsByPlace.TryGetValue(key, out int seen);
        errorsByPlace[key] = seen + 1;
        if (seen == 0) Log.Error($"Unhandled exception in {place}: {ex}");
        else if (seen == 1) Log.Error($"Unhandled exception in {place} again: {ex.GetType().Name}: {ex.Message} (further repeats are counted, not logged)");
        ErrorReported?.Invoke(ex, place);
    }

    /// One line per place that threw more than once, with its count; empty when none did.
    public IReadOnlyList<string> RepeatedErrors() =>
        errorsByPlace.Where(e => e.Value > 1)
            .Select(e => $"{(e.Key.Item1 is { } t ? t.Name + "." : "")}{e.Key.Item2} threw {e.Value} times")
            .ToList();

    /// Logs the repeated-error summary (a host calls it when its run ends).
    public void LogErrorSummary()
    {
        foreach (var line in RepeatedErrors()) Log.Error(line);
    }

    /// The parts of a frame that `MeasureStages` times, in frame order.
    public static readonly string[] StageNames = ["input", "physics", "update", "agents", "routines", "animation", "ik", "late", "end"];

    /// When set, each frame times its parts into `StageMs` (milliseconds, in the order of `StageNames`).
    public bool MeasureStages { get; set; }
    public double[] StageMs { get; } = new double[StageNames.Length];
    private long stageMark;

    private void EndStage(int index)
    {
        if (!MeasureStages) return;
        long now = Stopwatch.GetTimestamp();
        StageMs[index] = Stopwatch.GetElapsedTime(stageMark, now).TotalMilliseconds;
        stageMark = now;
    }

    private readonly Packs.Ads.WindowForegroundWatch foreground = new();

    /// Records the devices and frame time of every frame, or plays recorded ones back in their place.
    public FrameJournal? Journal { get; set; }

    /// Runs one frame of the given real duration, in the documented order.
    public void Tick(float realDelta)
    {
        if (MeasureStages) stageMark = Stopwatch.GetTimestamp();
        // The replay choke point: whatever the host measured and wrote, the journal has the last word.
        if (Journal is not null) realDelta = Journal.AtFrameStart(Input, realDelta);
        // After the journal, so that a replay brings the app-open ad back on the frame the recording did.
        foreground.Update(Input.Minimised);
        Clock.BeginFrame(realDelta);
        RunStage(FrameStage.Input, Clock.Delta);
        EndStage(0);

        Lifecycle.RunPendingStarts();
        physicsAccumulator += Clock.Delta;
        int steps = 0;
        while (physicsAccumulator >= Clock.FixedStep - 1e-5f && steps < Clock.MaxStepsPerFrame)
        {
            Clock.EnterPhysics();
            Lifecycle.RunPhysicsStep();
            RunStage(FrameStage.PhysicsStep, Clock.FixedStep);
            Clock.PhysicsTime += Clock.FixedStep;
            Clock.LeavePhysics();
            Routines.RunAfterPhysicsStep();
            physicsAccumulator -= Clock.FixedStep;
            steps++;
        }
        EndStage(1);

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        EndStage(2);
        RunStage(FrameStage.AfterUpdate, Clock.Delta);
        EndStage(3);

        Routines.RunFrame();
        Scheduler.Run();
        EndStage(4);

        RunStage(FrameStage.Animation, Clock.Delta);
        EndStage(5);
        Lifecycle.RunInverseKinematics(0);
        RunStage(FrameStage.InverseKinematics, Clock.Delta);
        EndStage(6);
        Lifecycle.RunAfterAnimation();
        RunStage(FrameStage.LateFrame, Clock.Delta);
        EndStage(7);

        Lifecycle.RunDestroys();
        Scenes.RunEndOfFrame();
        Input.EndFrame();
        RunStage(FrameStage.EndOfFrame, Clock.Delta);
        EndStage(8);
    }

    /// Measures Tick in milliseconds (hosts use it for the frame summary).
    public double TimedTick(float realDelta)
    {
        long start = Stopwatch.GetTimestamp();
        Tick(realDelta);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
