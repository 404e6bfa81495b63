namespace Skyline.Platform.Packs.Analytics;

/// One recorded analytics event.
public readonly record struct AnalyticsEvent(string Name, double Time, string Scene);

/// Records each named event the game logs (its name, the game time and the active scene). The events stay in memory
/// for the session; a sink (the SQLite table on desktop) may also receive each one.
public static class AnalyticsSdk
{
    private static readonly List<AnalyticsEvent> events = [];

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
        var engine = Engine.Current;
        var e = new AnalyticsEvent(name, engine?.Clock.RealTime ?? 0, engine?.Scenes.ActiveName ?? "");
        events.Add(e);
        Sink?.Invoke(e);
    }

    public static int Count(string name)
    {
        int n = 0;
        foreach (var e in events) if (e.Name == name) n++;
        return n;
    }

    public static void Clear() => events.Clear();
}
