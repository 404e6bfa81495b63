using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The playable city: the generated city with the play loop attached through its hook. "GamePlay" is built by it;
/// "PlayCity" is the same city always entered as a fresh start (a developer shortcut).
public static class PlayCityScene
{
    public const string Name = "PlayCity";

    public static IEnumerable<float> Build(Scene scene) => Build(scene, alwaysFresh: true);

    public static IEnumerable<float> BuildGamePlay(Scene scene) => Build(scene, alwaysFresh: false);

    /// The fresh city with play already begun, past the shop, for the galleries and trials that script the hero.
    public static IEnumerable<float> BuildPlaying(Scene scene)
    {
        foreach (var progress in Build(scene, alwaysFresh: true)) yield return progress;
        SceneObject.Create("StartPlayAtOnce").Add<StartPlayAtOnce>();
    }

    private static IEnumerable<float> Build(Scene scene, bool alwaysFresh)
    {
        foreach (var progress in GamePlayScene.Build(scene)) yield return progress * 0.95f;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        if (alwaysFresh)
        {
            GamePlayManager.isEnteredFromMainMenu = true;
            // The main menu's first start marks the map hint as due; this shortcut past it does the same.
            if (!PrefsStore.HasKey(PrefsKeys.FirstTimeEnterGP)) PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.Yes);
        }
        GamePlaySceneSetup.AttachToCity(scene, city);
        yield return 1f;
    }
}

/// Presses the shop's start button on the first frame, as a player in a hurry would.
public sealed class StartPlayAtOnce : Behaviour
{
    protected override void OnFirstFrame()
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.shopmanager.Exists()) manager.shopmanager.StartGame();
    }
}
