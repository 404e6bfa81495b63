namespace Skyline.Platform;

/// An asynchronous load in progress: the loading screens show Progress as a bar.
public sealed class SceneLoad
{
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoad>? Completed;

    internal Scene? staging;
    internal IEnumerator<float>? steps;

    internal SceneLoad(string name) => SceneName = name;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// Loads scenes by name. A load replaces the whole scene at the end of the frame; objects kept across loads survive.
public sealed class SceneManager
{
    private readonly Engine engine;
    private string? pendingLoad;
    private SceneLoad? asyncLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        Persistent = new Scene("(persistent)", persistent: true) { IsLoaded = true };
        Active = new Scene("(empty)") { IsLoaded = true };
    }

    public Scene Active { get; private set; }
    /// The asynchronous load being built, if any.
    public SceneLoad? Loading => asyncLoad;
    public Scene Persistent { get; }
    public string ActiveName => Active.Name;

    /// Where objects created without a parent go: the scene being built during a build step, else the active scene.
    internal Scene CreationScene => building ?? Active;
    private Scene? building;

    /// Raised after a new scene has become active and its objects' created and enabled callbacks have run.
    public event Action<Scene>? Loaded;
    /// Raised just before a scene's objects are destroyed by a load.
    public event Action<Scene>? Unloading;

    /// Replaces the scene at the end of this frame. The name must be registered.
    public void Load(string name)
    {
        if (!SceneRegistry.Contains(name))
        {
            Log.Error($"Scene \"{name}\" is not registered; staying in \"{Active.Name}\".");
            return;
        }
        pendingLoad = name;
    }

    /// Builds the scene over the following frames while the current one keeps running, then replaces it.
    public SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad(name);
        var builder = SceneRegistry.Get(name);
        if (builder is null)
        {
            Log.Error($"Scene \"{name}\" is not registered; staying in \"{Active.Name}\".");
            load.IsDone = true;
            load.Progress = 0f;
            return load;
        }
        load.staging = new Scene(name);
        asyncLoad = load;
        return load;
    }

    private readonly List<SceneObject> keepAfterBuild = [];

    /// Marks a root object (and its children) to survive scene loads. Called by a scene builder, the object first
    /// comes to life with the rest of the scene, then moves.
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Persistent || root.IsTemplate) return;
        if (root.Scene is { IsLoaded: false })
        {
            if (!keepAfterBuild.Contains(root)) keepAfterBuild.Add(root);
            return;
        }
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// Loads a scene at once (hosts and tests use this to start).
    public void LoadNow(string name)
    {
        var builder = SceneRegistry.Get(name) ?? throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        var scene = new Scene(name);
        building = scene;
        try
        {
            foreach (var _ in builder(scene)) { }
        }
        finally { building = null; }
        Swap(scene);
    }

    /// Builds a scene from a delegate without registering it (tests).
    public Scene LoadNow(string name, Action<Scene> build)
    {
        var scene = new Scene(name);
        building = scene;
        try { build(scene); }
        finally { building = null; }
        Swap(scene);
        return scene;
    }

    /// Destroys every object of the active and the persistent scene and leaves an empty active scene (a host that
    /// shuts down). Pending and asynchronous loads are dropped.
    internal void UnloadAll()
    {
        pendingLoad = null;
        asyncLoad = null;
        Swap(new Scene("(empty)"));
        foreach (var r in Persistent.Roots.ToArray()) r.DestroyNow();
    }

    /// The end-of-frame phase: advances an asynchronous build, or performs a pending load.
    internal void RunEndOfFrame()
    {
        if (asyncLoad is { IsDone: false } load)
        {
            AdvanceAsync(load);
            return;
        }
        if (pendingLoad is not null)
        {
            string name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
    }

    private void AdvanceAsync(SceneLoad load)
    {
        var builder = SceneRegistry.Get(load.SceneName)!;
        building = load.staging;
        bool finished;
        try
        {
            load.steps ??= builder(load.staging!).GetEnumerator();
            finished = !load.steps.MoveNext();
            if (!finished) load.Progress = Math.Clamp(load.steps.Current, load.Progress, 0.99f);
        }
        catch (Exception ex)
        {
            engine.ReportError(ex, null, $"building scene {load.SceneName}");
            finished = true;
        }
        finally { building = null; }
        if (!finished) return;

        load.steps?.Dispose();
        asyncLoad = null;
        pendingLoad = null;
        Swap(load.staging!);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    private void Swap(Scene next)
    {
        var old = Active;
        Unloading?.Invoke(old);
        var roots = old.Roots.ToArray();
        foreach (var r in roots) r.DestroyNow();
        Active = next;
        next.IsLoaded = true;
        engine.Lifecycle.BeginBatch();
        try
        {
            foreach (var r in next.Roots.ToArray()) engine.Lifecycle.ActivateHierarchy(r);
        }
        finally { engine.Lifecycle.EndBatch(); }
        foreach (var kept in keepAfterBuild)
            if (!kept.IsDestroyed && kept.Scene == next) KeepAcrossLoads(kept);
        keepAfterBuild.Clear();
        Loaded?.Invoke(next);
    }
}
