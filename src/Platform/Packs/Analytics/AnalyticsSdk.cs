namespace Skyline.Platform.Packs.Analytics;

/// One recorded analytics event.
public readonly record struct AnalyticsEvent(string Name, double Time, string Scene);

/// Records each named event the game logs (its name, the game time and the active scene). The latest `Kept` events
/// stay in memory and every name's count for the whole session; a sink (the SQLite table on desktop) receives each one.
public static class AnalyticsSdk
{
    /// How many of the latest events stay in memory: a long session logs without end, the sink keeps them all.
    public const int Kept = 1024;

    private static readonly List<AnalyticsEvent> events = [];
    private static readonly Dictionary<string, int> counts = [];

    /// The latest events, oldest first.
    public static IReadOnlyList<AnalyticsEvent> Events => events;

    /// Receives every event as it is logged (the desktop host writes them to its database).
    public static Action<AnalyticsEvent>? Sink { get; set; }

    /// The status the start-up dependency check reports: 0 when the store is there to record to.
    public const int Available = 0, Unavailable = 1;
    public static int DependencyStatus { get; set; } = Available;

    /// The name of the default application the events are recorded for.
    public static string DefaultInstance => "skyline";

    /// The start-up check that the store can be reached; the answer comes through the callback.
    public static void CheckAndFixDependencies(Action<int> onDone) => onDone(DependencyStatus);

    public static void LogEvent(string name)
    {
        name ??= "";
        var engine = Engine.Current;
        var e = new AnalyticsEvent(name, engine?.Clock.RealTime ?? 0, engine?.Scenes.ActiveName ?? "");
        // The older half goes at once, so that trimming costs little per event.
        if (events.Count >= Kept) events.RemoveRange(0, Kept / 2);
        events.Add(e);
        counts[name] = counts.GetValueOrDefault(name) + 1;
        Sink?.Invoke(e);
    }

    /// How often the name was logged this session.
    public static int Count(string name) => counts.GetValueOrDefault(name);

    public static void Clear()
    {
        events.Clear();
        counts.Clear();
    }
}
