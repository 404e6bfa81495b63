using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Hero;

/// Builds the hero's object: the character controller's parts, the point the camera follows and a simple model.
public static class HeroFactory
{
    public static SceneObject CreateHero(PlacePose start)
    {
        var hero = SceneObject.Create("Player");
        hero.Tag = "Player";
        hero.SetPositionAndRotation(start.Position, start.Rotation);
        hero.Add<ThirdPersonMotor>();
        hero.Add<ThirdPersonInput>();
        hero.Add<FreeClimb>();

        var followPoint = SceneObject.Create("PlayerFollowPoint", hero);
        followPoint.LocalPosition = new Vector3(0f, GamePlaySceneSetup.FollowPointHeight, 0f);

        var model = SceneObject.Create("CharModel", hero);
        var suit = new Material("hero suit", Color.Hex("#C8102E"));
        var trim = new Material("hero trim", Color.Hex("#1F3A93"));
        var skin = new Material("hero mask", Color.Hex("#B0152F"));
        Part(model, "Torso", MeshFactory.Capsule(0.26f, 0.9f), suit, new Vector3(0f, 1.18f, 0f));
        Part(model, "Head", MeshFactory.Sphere(0.17f, 2), skin, new Vector3(0f, 1.72f, 0f));
        Part(model, "LegL", MeshFactory.Capsule(0.1f, 0.85f), trim, new Vector3(-0.12f, 0.45f, 0f));
        Part(model, "LegR", MeshFactory.Capsule(0.1f, 0.85f), trim, new Vector3(0.12f, 0.45f, 0f));
        Part(model, "ArmL", MeshFactory.Capsule(0.08f, 0.7f), suit, new Vector3(-0.34f, 1.2f, 0f));
        Part(model, "ArmR", MeshFactory.Capsule(0.08f, 0.7f), suit, new Vector3(0.34f, 1.2f, 0f));
        var eyes = new Material("hero eyes", Color.White) { Shading = Shading.Unlit };
        Part(model, "Eyes", MeshFactory.Box(new Vector3(0.22f, 0.05f, 0.04f)), eyes, new Vector3(0f, 1.75f, -0.16f));
        return hero;
    }

    /// Speed streaks around the view, shown only while the hero flies.
    public static void BuildFlightEffect(SceneObject effect)
    {
        var streak = new Material("flight streak", new Color(1f, 1f, 1f, 0.35f)) { Shading = Shading.Unlit, Transparent = true };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var s = SceneObject.Create($"Streak{i}", effect);
            MeshRenderer.Attach(s, MeshFactory.Box(new Vector3(0.02f, 0.02f, 1.6f)), streak);
            s.LocalPosition = new Vector3(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 0.55f, -2.2f);
        }
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = SceneObject.Create(name, parent);
        MeshRenderer.Attach(part, mesh, material);
        part.LocalPosition = position;
    }
}
