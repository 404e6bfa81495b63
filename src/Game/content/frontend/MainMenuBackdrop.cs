using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.FrontEnd;

/// The main menu's backdrop: the hero on the right third of the screen (the menu sits on the left), idling on a
/// rooftop with the city below and beyond, and his rope running up out of view.
public static class MainMenuBackdrop
{
    public const string Name = "MainMenuBackdrop";
    /// Where the rope's hook sits on the parapet behind the hero.
    public static readonly Vector3 RopeAnchor = new(2.2f, 0.8f, -7.7f);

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
        // Hooked on the parapet behind him, running up to a tower across the street: the way he came. The hook makes
        // the line read as a rope tied somewhere, not a stray line out of the roof.
        var line = LineRenderer.Attach(rope, RopeAnchor + new Vector3(0, 0.12f, 0), new Vector3(30f, 70f, -140f), 0.06f, Color.Hex("#F4F1EA"));
        line.EndColor = Color.Hex("#F4F1EA").WithAlpha(0.6f);
        Hook(root, RopeAnchor, Vector3.Normalize(new Vector3(30f, 70f, -140f) - RopeAnchor));

        content.view = FrontEndStage.View(root, new Vector3(-1.7f, 1.8f, 3.4f), new Vector3(-1.0f, 1.4f, -1.5f), 50f);
    }

    /// A grappling hook over the parapet's edge: a shaft along the rope and three claws gripping the far side.
    private static void Hook(SceneObject parent, Vector3 at, Vector3 along)
    {
        var hook = SceneObject.Create("Rope Hook", parent);
        hook.Position = at;
        hook.Rotation = MathX.LookRotation(new Vector3(along.X, 0f, along.Z));
        var mesh = new MeshBuilder("rope hook");
        mesh.AddBox(new Vector3(0, 0.12f, -0.05f), new Vector3(0.07f, 0.07f, 0.34f), Quaternion.Identity);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 0.1f;
            mesh.AddBox(new Vector3(x, 0.16f, 0.14f), new Vector3(0.045f, 0.045f, 0.16f), MathX.Euler(-25f, (i - 1) * 20f, 0f));
            mesh.AddBox(new Vector3(x * 1.3f, 0.05f, 0.22f), new Vector3(0.045f, 0.2f, 0.045f), Quaternion.Identity);
        }
        MeshRenderer.Attach(hook, mesh.Build(), new Material("hook", Color.Hex("#3B3F48")));
    }
}
