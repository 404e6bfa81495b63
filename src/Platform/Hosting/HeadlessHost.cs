namespace Skyline.Platform;

/// Runs the engine with no window and no GPU: build a scene, script input, step frames of a fixed length.
/// Tests and benchmarks use it; it makes a fresh engine current and gives the PrefsStore an empty in-memory store.
/// It is strict: an exception caught anywhere in the engine while building or stepping is thrown again, wrapped, once
/// the call returns, so a test fails with its message and stack. A test that makes something throw on purpose sets
/// `Strict = false` and reads `Engine.ErrorCount`.
/// Disposing it unloads its scenes (every destroyed callback runs, so statics that held scene objects let go) and
/// resets the process-wide state (`ProcessState.Reset`); a new host disposes the one before it if nobody did.
public sealed class HeadlessHost : IDisposable
{
    private static HeadlessHost? live;
    private bool disposed;
    private IPrefsBackend? prefs;

    public const float DefaultFrameTime = 1f / 60f;
    /// The memory a host's device has when its options give none (well above every low-memory threshold).
    public const int DefaultMemoryMb = 8192;

    public Engine Engine { get; }
    public InputState Input => Engine.Input;
    public Clock Clock => Engine.Clock;
    public FrameStats Stats { get; } = new();

    /// Whether a caught engine error fails the call that raised it (true unless a test throws on purpose).
    public bool Strict { get; set; } = true;

    private Exception? firstError;
    private string firstErrorPlace = "";
    private int pendingErrors;

    public HeadlessHost(int seed = 1, LaunchOptions? options = null, bool memoryPrefs = true)
    {
        live?.Shutdown(throwErrors: false);
        options ??= new LaunchOptions();
        options.Seed = seed;
        Engine = new Engine(options).MakeCurrent();
        live = this;
        if (memoryPrefs)
        {
            PrefsStore.UseMemory();
            prefs = PrefsStore.Backend;
        }
        // The machine's own memory never decides what a run does: without a figure, every host is the same device.
        SystemServices.OverrideMemoryMb(options.MemoryMb ?? DefaultMemoryMb);
        Engine.ErrorReported += (ex, place) =>
        {
            if (pendingErrors++ > 0) return;
            firstError = ex;
            firstErrorPlace = place;
        };
    }

    /// Loads a registered scene at once.
    public Scene Load(string sceneName)
    {
        Engine.Scenes.LoadNow(sceneName);
        ThrowCaughtErrors();
        return Engine.Scenes.Active;
    }

    /// Builds and starts a scene from a delegate (the smallest scene that shows a behaviour).
    public Scene Build(Action<Scene> build, string name = "Test")
    {
        var scene = Engine.Scenes.LoadNow(name, build);
        ThrowCaughtErrors();
        return scene;
    }

    /// Steps frames of dt real seconds each.
    public void Step(int frames = 1, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Stats.AddSim(Engine.TimedTick(dt));
            ThrowCaughtErrors();
        }
    }

    /// Unloads every scene, resets the process-wide state and stops being the running engine. Errors raised by the
    /// unload's callbacks are thrown by a strict host once all of it is done.
    public void Dispose() => Shutdown(throwErrors: true);

    // A host left undisposed by an earlier test is shut down by the next one: its errors are logged, never thrown
    // into a test that did not raise them.
    private void Shutdown(bool throwErrors)
    {
        if (disposed) return;
        disposed = true;
        if (live == this) live = null;
        Engine.MakeCurrent();
        try
        {
            Engine.Scenes.UnloadAll();
            Engine.LogErrorSummary();
        }
        finally
        {
            Engine.Release();
            ProcessState.Reset();
            // The saves this host started with go with it; a store a test opened itself is the test's to close.
            if (prefs is not null && ReferenceEquals(PrefsStore.Backend, prefs)) PrefsStore.UseMemory();
        }
        if (throwErrors) ThrowCaughtErrors();
        else firstError = null;
    }

    /// In a strict host, throws the first error caught since the last call (with how many followed it).
    public void ThrowCaughtErrors()
    {
        var error = firstError;
        int count = pendingErrors;
        firstError = null;
        pendingErrors = 0;
        if (!Strict || error is null) return;
        string more = count > 1 ? $" ({count - 1} more errors followed)" : "";
        throw new EngineErrorException($"{firstErrorPlace} threw {error.GetType().Name}: {error.Message}{more}", error);
    }

    /// Steps whole frames until at least the given real seconds have passed.
    public void StepSeconds(float seconds, float dt = DefaultFrameTime) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// Steps until the condition holds or maxFrames have run; returns whether it held.
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }
}

/// An error the engine caught and logged, raised again by a strict headless host. The inner exception is the original.
public sealed class EngineErrorException(string message, Exception inner) : Exception(message, inner);

/// Frame timings for the summary line a host prints after --frames. A window played for hours keeps only the latest
/// `Kept` frames of each kind (the older half goes once it is full); `Frames` counts them all.
public sealed class FrameStats
{
    public const int Kept = 1 << 16;

    private readonly List<double> sim = [];
    private readonly List<double> render = [];
    private readonly List<double[]> stages = [];
    private int simDropped, stagesDropped;

    public int Frames => simDropped + sim.Count;
    /// The frame timings held in memory, of every kind.
    internal int Held => sim.Count + render.Count + stages.Count;
    public void AddSim(double ms) => simDropped += Add(sim, ms);
    /// Records one frame's part timings (a copy of `Engine.StageMs`).
    public void AddStages(double[] ms) => stagesDropped += Add(stages, (double[])ms.Clone());

    // Adds the value and answers how many older ones went to make room.
    private static int Add<T>(List<T> list, T value)
    {
        int dropped = 0;
        if (list.Count >= Kept)
        {
            dropped = Kept / 2;
            list.RemoveRange(0, dropped);
        }
        list.Add(value);
        return dropped;
    }

    /// The part timings: each part's median and 95th percentile over the run, then the slowest frame split into its
    /// parts. Empty when no stages were recorded.
    public string StageSummary()
    {
        if (stages.Count == 0) return "";
        var sb = new System.Text.StringBuilder("stages_ms");
        for (int i = 0; i < Engine.StageNames.Length; i++)
        {
            var values = stages.Select(f => f[i]).ToList();
            sb.Append(FormattableString.Invariant($" {Engine.StageNames[i]}={Percentile(values, 0.5):0.###}/{Percentile(values, 0.95):0.###}"));
        }
        int slowest = 0;
        for (int f = 1; f < stages.Count; f++)
            if (stages[f].Sum() > stages[slowest].Sum()) slowest = f;
        sb.Append(FormattableString.Invariant($"\nslowest_frame={stagesDropped + slowest + 1} ms={stages[slowest].Sum():0.###}"));
        for (int i = 0; i < Engine.StageNames.Length; i++)
            sb.Append(FormattableString.Invariant($" {Engine.StageNames[i]}={stages[slowest][i]:0.###}"));
        return sb.ToString();
    }
    public void AddRender(double ms) => Add(render, ms);

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// The first frames of a window upload the scene's meshes and textures; the worst frame is read after them.
    public const int WarmUpFrames = 30;

    /// The figures line; `extra` (the game's own counts) goes before the error count.
    public string Summary(int errors, string extra = "")
    {
        var settled = render.Count > WarmUpFrames ? render.GetRange(WarmUpFrames, render.Count - WarmUpFrames) : render;
        string renderFigures = render.Count == 0 ? "render_ms_median=0"
            : FormattableString.Invariant($"render_ms_median={Percentile(render, 0.5):0.###} render_ms_p95={Percentile(render, 0.95):0.###} render_ms_max={Percentile(settled, 1):0.###}");
        return FormattableString.Invariant(
            $"frames={Frames} sim_ms_median={Percentile(sim, 0.5):0.###} sim_ms_p95={Percentile(sim, 0.95):0.###} {renderFigures} {(extra.Length > 0 ? extra + " " : "")}errors={errors}");
    }
}
