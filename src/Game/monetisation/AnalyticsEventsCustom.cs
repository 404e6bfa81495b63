using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Monetisation;

/// Three fixed events kept for reports; the game's own logic logs the named events of AnalyticsEvents instead.
public static class AnalyticsEventsCustom
{
    public const string EVENT_GAME_START = "game_start";
    public const string SCREEN_MAIN = "user_entered_mainmenu";
    public const string SCREEN_GAME = "user_entered_gameplay";

    public static void LogGameStart() => AnalyticsSdk.LogEvent(EVENT_GAME_START);
    public static void LogMainMenuEnter() => AnalyticsSdk.LogEvent(SCREEN_MAIN);
    public static void LogGamePlayEnter() => AnalyticsSdk.LogEvent(SCREEN_GAME);
}
