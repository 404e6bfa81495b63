namespace Skyline.Platform;

/// The persistent key-value store: integer, float and string values under string keys. The one-argument getters
/// read an absent key (or a key holding another type) as 0, 0.0 or "". Every write is durable when it returns.
public static class PrefsStore
{
    private static IPrefsBackend backend = new MemoryPrefsBackend();

    /// The backend in use (an in-memory one until the host opens the file store).
    public static IPrefsBackend Backend => backend;

    public static void Use(IPrefsBackend store)
    {
        if (!ReferenceEquals(backend, store)) (backend as IDisposable)?.Dispose();
        backend = store;
        problemTold = null;
    }

    private static string? problemTold;

    /// Why progress is not being kept, for the player; null while the store saves.
    public static string? Problem => backend.Problem;

    /// The store's problem (or, without one, its notice) the first time it is asked about each, then null: whoever
    /// shows it on screen tells the player once.
    public static string? TakeProblemToTell()
    {
        var problem = backend.Problem ?? backend.Notice;
        if (problem is null || problem == problemTold) return null;
        problemTold = problem;
        return problem;
    }

    /// Starts over with an empty in-memory store (tests).
    public static void UseMemory() => Use(new MemoryPrefsBackend());

    public static bool HasKey(string key) => backend.TryGet(key, out _);

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int fallback) =>
        backend.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : fallback;

    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float fallback) =>
        backend.TryGet(key, out var v) && v.Kind == PrefKind.Float ? v.Float : fallback;

    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string fallback) =>
        backend.TryGet(key, out var v) && v.Kind == PrefKind.String ? v.String ?? "" : fallback;

    public static void SetInt(string key, int value) => backend.Set(key, PrefValue.Of(value));
    public static void SetFloat(string key, float value) => backend.Set(key, PrefValue.Of(value));
    public static void SetString(string key, string value) => backend.Set(key, PrefValue.Of(value ?? ""));
}

public enum PrefKind { Int = 1, Float = 2, String = 3 }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);
}

public interface IPrefsBackend
{
    bool TryGet(string key, out PrefValue value);
    void Set(string key, PrefValue value);
    IReadOnlyCollection<string> Keys { get; }
    /// Why values are not being kept beyond this run, in words for the player; null when they are.
    string? Problem => null;
    /// Something the player should hear once about his saved progress though it is kept from now on (a damaged save
    /// set aside); null when there is nothing to tell.
    string? Notice => null;
}

/// A store that lives only as long as the process (tests, and the fallback when no file store can be opened).
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);
    public void Set(string key, PrefValue value) => values[key] = value;
    public IReadOnlyCollection<string> Keys => values.Keys;
}
