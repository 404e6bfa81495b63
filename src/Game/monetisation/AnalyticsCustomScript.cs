using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Monetisation;

/// Checks at start-up that analytics can record, and records the start of the game when it can.
public sealed class AnalyticsCustomScript : Behaviour
{
    protected override void OnFirstFrame() => AnalyticsSdk.CheckAndFixDependencies(status =>
    {
        if (status == AnalyticsSdk.Available)
        {
            _ = AnalyticsSdk.DefaultInstance;
            Log.Info("Dependicies Found");
            AnalyticsSdk.LogEvent(AnalyticsEvents.Game_Started);
        }
        else Log.Error($"Could not resolve all analytics dependencies: {status}");
    });
}
