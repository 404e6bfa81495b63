using Skyline.Platform.UI;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

/// The real city with the play loop attached, started fresh as from the menu and past the shop.
internal static class RealCity
{
    /// A fresh start shows the shop first; play begins with its start button, then the hero settles for
    /// `settleSeconds` while the spawners put walkers and cars on the streets.
    public static HeadlessHost WithHero(int seed, float settleSeconds)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(seed);
        GamePlayManager.isEnteredFromMainMenu = true;
        host.Build(scene =>
        {
            foreach (var _ in GamePlayScene.Build(scene)) { }
            GamePlaySceneSetup.AttachToCity(scene, scene.Find("City")!.Get<CityContent>()!);
        }, "GamePlay");
        host.StepSeconds(1f);
        GamePlayManager.instance!.shopmanager?.StartGame();
        host.StepSeconds(settleSeconds);
        return host;
    }

    /// The city as the game itself builds it for play (its spawners, riders and police), started with the shop's
    /// start button, then `settleSeconds` of play.
    public static HeadlessHost Played(int seed, float settleSeconds = 7f, Action<HeadlessHost>? beforeStart = null)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(seed);
        host.Build(scene => { foreach (var _ in PlayCityScene.Build(scene)) { } }, GamePlayScene.Name);
        beforeStart?.Invoke(host);
        host.StepSeconds(1f);
        new InputScript(host).Click("StartBtn");
        host.StepSeconds(settleSeconds);
        return host;
    }
}
