/*
 * Checks that restarting from the pause panel loads the new city in the background while the old
 * one lives on. The test starts a city, pauses, closes an advert if one came up, clicks restart,
 * then steps frame by frame until the load is over. The old GamePlayManager is kept in a local
 * because the static instance changes hands with the scene.
 */
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

public sealed class SceneChangeTests
{
    [Fact]
    public void A_restart_builds_the_new_city_over_many_frames_while_the_old_one_stays_up()
    {
        const string button = "Restart";
        PlayFixture.ResetStatics();
        using var host = new HeadlessHost(5);
        GameScenes.RegisterAll();
        PrefsStore.SetString(PrefsKeys.Instructions, PrefsKeys.Pass);
        // Come back through no door and past the shop, as a replayed city starts.
        GamePlayManager.isEnteredFromMainMenu = false;
        host.Load(SceneNames.GamePlay);
        host.StepSeconds(2f);
        var old = GamePlayManager.instance!;
        var script = new InputScript(host);
        script.Click("PauseBtn");
        host.Step(2);
        Assert.True(GamePlayManager.instance!.PausePanel!.ActiveSelf, "the pause panel did not open");
        // Pausing brings up an interstitial; close it as a viewer would.
        var ads = AdsManager.instance?.Owner.GetInChildren<AdsDisplay>();
        if (ads is not null && AdsSdk.Showing is not null)
        {
            Assert.True(host.StepUntil(() => ads.CanClose, 900), "the ad could not be closed");
            ads.CloseCurrent();
            host.Step(2);
        }
        script.Click(button);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.Loading is not null, 300), "the restart started no load");

        int frames = 0;
        while (host.Engine.Scenes.Loading is not null && frames < 600)
        {
            // Checked only below 0.9 progress, since the old scene may rightly go during the last
            // stretch, when the new one takes over.
            if (host.Engine.Scenes.Loading.Progress < 0.9f) Assert.False(old.IsDestroyed, "the old scene went before the new one was built");
            host.Step(1);
            frames++;
        }
        Assert.Null(host.Engine.Scenes.Loading);
        Assert.True(old.IsDestroyed);
        Assert.Equal(SceneNames.GamePlay, host.Engine.Scenes.ActiveName);
        // A build done in one go would end the loop after a frame or two; ten or more shows that
        // the work was spread out.
        Assert.True(frames >= 10, $"the new city was built in {frames} frames");
    }
}
