/*
 * Checks that logged analytics events are counted in memory, passed to a SQLite store and read
 * back as a report, and that long sessions keep only recent entries. AnalyticsSdk and AdsSdk hold
 * static state, so what one test logs can be seen by another. Events reach the store only while
 * AnalyticsSdk.Sink points at it.
 */
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Platform.Tests.Packs;

public sealed class AnalyticsStoreTests
{
    [Fact]
    public void Logged_events_are_stored_and_reported_with_their_counts()
    {
        string dir = Directory.CreateTempSubdirectory("skyline-analytics").FullName;
        try
        {
            var host = new HeadlessHost(1);
            host.Build(_ => { }, "GamePlay");
            AnalyticsSdk.Clear();
            using (var store = SqliteAnalyticsStore.Open(dir)!)
            {
                AnalyticsSdk.Sink = store.Append;
                AnalyticsSdk.LogEvent("User_Clicked_Pause_GP");
                // Moves the clock on between the first two events; without it their times could be
                // equal and the strict comparison below would fail.
                host.Step(30);
                AnalyticsSdk.LogEvent("User_Clicked_Pause_GP");
                AnalyticsSdk.LogEvent("User_Clicked_Resume_GP");
                // Detached before the store is disposed, so that no later event is appended to a
                // closed store.
                AnalyticsSdk.Sink = null;
            }
            Assert.Equal(2, AnalyticsSdk.Count("User_Clicked_Pause_GP"));
            Assert.Equal("GamePlay", AnalyticsSdk.Events[0].Scene);
            Assert.True(AnalyticsSdk.Events[1].Time > AnalyticsSdk.Events[0].Time);

            string report = SqliteAnalyticsStore.Report(dir);
            // Matches the report's layout exactly: the count right-aligned in six columns, then
            // two spaces and the name.
            Assert.Contains("     2  User_Clicked_Pause_GP", report);
            Assert.Contains("     1  User_Clicked_Resume_GP", report);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after disposal, and on
            // Windows an open file makes the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_without_events_reports_that_nothing_was_recorded()
    {
        string dir = Directory.CreateTempSubdirectory("skyline-analytics").FullName;
        Assert.StartsWith("No analytics events recorded yet", SqliteAnalyticsStore.Report(dir));
        // Not recursive, so it throws if the folder holds anything: asking for a report must not
        // create a database.
        Directory.Delete(dir);
    }

    // A session that logs without end holds only the latest events and ad requests, while the counts stay whole.
    [Fact]
    public void A_long_session_keeps_the_latest_events_and_ad_requests_and_counts_them_all()
    {
        using var host = new HeadlessHost(1);
        host.Build(_ => { }, "GamePlay");
        // Goes well past the limit and ends on an even index. With a limit of 100, 307 events are
        // logged: 154 named Even, and Odd_305 just before the last.
        int logged = AnalyticsSdk.Kept * 3 + 7;
        for (int i = 0; i < logged; i++) AnalyticsSdk.LogEvent(i % 2 == 0 ? "Even" : $"Odd_{i}");
        // A range, not an exact count, so older events may be dropped in blocks. The ad requests
        // below must match their limit exactly.
        Assert.InRange(AnalyticsSdk.Events.Count, AnalyticsSdk.Kept / 2, AnalyticsSdk.Kept);
        Assert.Equal($"Odd_{logged - 2}", AnalyticsSdk.Events[^2].Name);
        Assert.Equal("Even", AnalyticsSdk.Events[^1].Name);
        Assert.Equal((logged + 1) / 2, AnalyticsSdk.Count("Even"));
        // Odd_1 is long gone from the kept events, so its count cannot come from searching them.
        Assert.Equal(1, AnalyticsSdk.Count("Odd_1"));

        for (int i = 0; i < AdsSdk.KeptRequests * 3; i++) AdsSdk.Load(AdFormat.Interstitial, $"unit/{i}");
        Assert.Equal(AdsSdk.KeptRequests, AdsSdk.Requests.Count);
        Assert.Equal($"unit/{AdsSdk.KeptRequests * 3 - 1}", AdsSdk.Requests[^1].Unit);
    }
}
