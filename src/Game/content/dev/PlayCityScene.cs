using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The generated city with the play loop attached through its hook: a fresh start from the main menu.
public static class PlayCityScene
{
    public const string Name = "PlayCity";

    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (var progress in GamePlayScene.Build(scene)) yield return progress * 0.95f;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        GamePlayManager.isEnteredFromMainMenu = true;
        GamePlaySceneSetup.AttachToCity(scene, city);
        yield return 1f;
    }
}
