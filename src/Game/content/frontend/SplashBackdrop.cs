using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.FrontEnd;

/// The splash screen's backdrop: the hero idling on a rooftop edge, seen from low in front, the sun going down
/// behind the towers at his back.
public static class SplashBackdrop
{
    public const string Name = "SplashBackdrop";

    public static void Build(Scene scene)
    {
        FrontEndStage.SetDusk(scene.Environment);
        var root = SceneObject.Create("Splash Backdrop");
        var content = root.Add<BackdropContent>();
        var behind = new Vector3(0, 0, -1);
        FrontEndStage.Roof(root, new Vector3(0, 0, -4f), new Vector2(16f, 12f));
        FrontEndStage.Skyline(root, 5, behind, 120f);
        FrontEndStage.Sun(root, new Vector3(-40f, 30f, -430f), 40f, behind);
        (content.character, content.animator) = FrontEndStage.Hero(root, new Vector3(0, 0, -1.2f), 180f, ClipLibrary.Shared.Idle);
        content.view = FrontEndStage.View(root, new Vector3(0.7f, 1.75f, 3.6f), new Vector3(0, 1.35f, -1.2f), 50f);
    }
}
