namespace Skyline.Platform;

/// Scene builders by name. A builder creates the scene's objects; one that yields progress values (0 to 1) between
/// chunks of work can be built over several frames by an asynchronous load.
public static class SceneRegistry
{
    private static readonly Dictionary<string, Func<Scene, IEnumerable<float>>> Builders = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(string name, Action<Scene> build) =>
        Register(name, scene => { build(scene); return []; });

    public static void Register(string name, Func<Scene, IEnumerable<float>> buildSteps)
    {
        lock (Gate) Builders[name] = buildSteps;
    }

    public static bool Contains(string name)
    {
        lock (Gate) return Builders.ContainsKey(name);
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return Builders.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    internal static Func<Scene, IEnumerable<float>>? Get(string name)
    {
        lock (Gate) return Builders.TryGetValue(name, out var b) ? b : null;
    }
}
