using System.Numerics;
using Skyline.Game.Content;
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
        var motor = hero.Add<ThirdPersonMotor>();
        hero.Add<ThirdPersonInput>();
        hero.Add<FreeClimb>();

        // The visible, animated body; its animator is the hero's animation controller. The camera's point rides on
        // it so that the view moves as smoothly as the model is drawn.
        var model = SceneObject.Create("CharModel", hero);
        var body = CharacterBody.Build(model, CharacterKind.Hero, CharacterLook.Hero(), AnimationControllers.Hero());
        Content.Wardrobe.HeroOutfit.DressInSavedLook(model, body);
        motor.visual = model;
        var followPoint = SceneObject.Create("PlayerFollowPoint", model);
        followPoint.LocalPosition = new Vector3(0f, GamePlaySceneSetup.FollowPointHeight, 0f);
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
}
