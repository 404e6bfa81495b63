using System.Collections;
using Skyline.Platform;
using Skyline.Game.Monetisation;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Game.Flow;

/// The end of a game: the first reason is kept, the panels follow in real time so a slowed or frozen game still ends.
public sealed partial class GamePlayManager
{
    /// Real seconds between the pre-fail panel and the freeze with the failed panel.
    private const float FailedPanelAfter = 4f;

    public void GameFailed(string reason, float delay)
    {
        if (gameFinished) return;
        if (uiBlocker.Exists()) uiBlocker.SetActive(true);
        gameFinished = true;
        StopRoutine(showPanCo);
        showPanCo = StartRoutine(showPanelCo(delay, PreFailPanel));
        if (failReson.Exists()) failReson.text = reason;
        AnalyticsSdk.LogEvent(reason == "Busted" ? "Game_Failed_User_Got_Busted" : "Game_Failed_User_Died");
    }

    private IEnumerator showPanelCo(float delay, SceneObject? panel)
    {
        yield return Wait.RealSeconds(delay);
        if (panel.Exists()) panel.SetActive(true);
        yield return Wait.RealSeconds(FailedPanelAfter);
        Time.Scale = 0f;
        if (panel is not null && panel == PreFailPanel && FailedPanel.Exists())
        {
            // "Busted" or "You Died" is wider than the failed panel and would show round its sides.
            panel.SetActive(false);
            FailedPanel.SetActive(true);
        }
        if (AdsManager.instance.Exists()) AdsManager.instance.showInterstitial();
    }
}
