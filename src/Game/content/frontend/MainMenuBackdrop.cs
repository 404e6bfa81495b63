using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.FrontEnd;

/// The main menu's backdrop: the hero on the right third of the screen (the menu sits on the left), idling on a
/// rooftop with the city below and beyond, and his rope running up out of view.
public static class MainMenuBackdrop
{
    public const string Name = "MainMenuBackdrop";

    public static void Build(Scene scene)
    {
        FrontEndStage.SetDusk(scene.Environment);
        var root = SceneObject.Create("MainMenu Backdrop");
        var content = root.Add<BackdropContent>();
        var towards = Vector3.Normalize(new Vector3(-0.35f, 0, -1));
        FrontEndStage.Roof(root, new Vector3(0, 0, -3f), new Vector2(14f, 10f));
        FrontEndStage.Skyline(root, 9, towards, 110f);
        FrontEndStage.Sun(root, new Vector3(-180f, 55f, -400f), 34f, towards);
        (content.character, content.animator) = FrontEndStage.Hero(root, new Vector3(0.4f, 0, -1.5f), 200f, ClipLibrary.Shared.IdleLookAround);

        var rope = SceneObject.Create("Rope", root);
        // Tied to the parapet behind him, running up to a tower across the street: the way he came.
        var line = LineRenderer.Attach(rope, new Vector3(2.2f, 0.8f, -7.7f), new Vector3(30f, 70f, -140f), 0.05f, Color.Hex("#F4F1EA"));
        line.EndColor = Color.Hex("#F4F1EA").WithAlpha(0.6f);

        content.view = FrontEndStage.View(root, new Vector3(-1.7f, 1.8f, 3.4f), new Vector3(-1.0f, 1.4f, -1.5f), 50f);
    }
}
