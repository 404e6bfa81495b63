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
                host.Step(30);
                AnalyticsSdk.LogEvent("User_Clicked_Pause_GP");
                AnalyticsSdk.LogEvent("User_Clicked_Resume_GP");
                AnalyticsSdk.Sink = null;
            }
            Assert.Equal(2, AnalyticsSdk.Count("User_Clicked_Pause_GP"));
            Assert.Equal("GamePlay", AnalyticsSdk.Events[0].Scene);
            Assert.True(AnalyticsSdk.Events[1].Time > AnalyticsSdk.Events[0].Time);

            string report = SqliteAnalyticsStore.Report(dir);
            Assert.Contains("     2  User_Clicked_Pause_GP", report);
            Assert.Contains("     1  User_Clicked_Resume_GP", report);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_without_events_reports_that_nothing_was_recorded()
    {
        string dir = Directory.CreateTempSubdirectory("skyline-analytics").FullName;
        Assert.StartsWith("No analytics events recorded yet", SqliteAnalyticsStore.Report(dir));
        Directory.Delete(dir);
    }
}
