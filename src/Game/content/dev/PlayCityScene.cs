using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The playable city: the generated city with the play loop attached through its hook. "GamePlay" is built by it;
/// "PlayCity" is the same city always entered as a fresh start (a developer shortcut).
public static class PlayCityScene
{
    public const string Name = "PlayCity";

    // Until the front end exists, the first city of a run counts as entered from the main menu.
    private static bool launched;

    public static IEnumerable<float> Build(Scene scene) => Build(scene, alwaysFresh: true);

    public static IEnumerable<float> BuildGamePlay(Scene scene) => Build(scene, alwaysFresh: false);

    private static IEnumerable<float> Build(Scene scene, bool alwaysFresh)
    {
        foreach (var progress in GamePlayScene.Build(scene)) yield return progress * 0.95f;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        if (alwaysFresh || !launched)
        {
            GamePlayManager.isEnteredFromMainMenu = true;
            // The main menu's first start marks the map hint as due; the stand-in does the same.
            if (!PrefsStore.HasKey(PrefsKeys.FirstTimeEnterGP)) PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.Yes);
        }
        launched = true;
        GamePlaySceneSetup.AttachToCity(scene, city);
        yield return 1f;
    }
}
