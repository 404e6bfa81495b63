using System.Numerics;
using Skyline.Platform;
using Skyline.Game.People;

namespace Skyline.Game.Content;

/// A developer scene for the knock-down: four walkers stride on the spot, are knocked down at frame 60 (pushed
/// four ways, none onto a neighbour), lie, and get up; a fifth falls over a kerb-high step. Frame counted so that a screenshot after a
/// given number of frames always shows the same moment.
public static class RagdollGalleryScene
{
    public const string Name = "RagdollGallery";
    public const int KnockDownFrame = 60;
    private const float Spacing = 3f;

    private static readonly Vector3[] Pushes =
    [
        new(0f, 0.5f, 2f), new(0f, 0.8f, -3.5f), new(-1.2f, 0.4f, 2.2f), new(2.5f, 0.4f, -0.5f), new(0f, 0.5f, 2.5f),
    ];

    public static void Build(Scene scene)
    {
        scene.Environment.FogNear = 60f;
        scene.Environment.FogFar = 300f;
        var ground = SceneObject.Create("Ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(60, 1, 60);
        var look = SceneObject.Create("Ground look", ground);
        look.LocalPosition = new Vector3(0, 0.5f, 0);
        MeshRenderer.Attach(look, MeshFactory.Box(new Vector3(60, 0.02f, 60)), new Material("pavement", Color.Hex("#B9B3A8")));

        var step = SceneObject.Create("Kerb");
        step.LocalPosition = new Vector3(4f * Spacing, 0.075f, 0.6f);
        step.Add<BoxCollider>().Size = new Vector3(2f, 0.15f, 1f);
        MeshRenderer.Attach(step, MeshFactory.Box(new Vector3(2f, 0.15f, 1f)), new Material("kerb", Color.Hex("#8E8A82")));

        var director = SceneObject.Create("Director").Add<RagdollGalleryDirector>();
        director.people = new CivilianGetHitRagdollBehaviour[Pushes.Length];
        director.pushes = Pushes;
        for (int i = 0; i < Pushes.Length; i++)
        {
            var kind = i % 2 == 0 ? CharacterKind.Man : CharacterKind.Woman;
            var person = SceneObject.Create($"Walker{i}");
            person.LocalPosition = new Vector3(i * Spacing, 0, 0);
            person.LocalRotation = MathX.Euler(0f, 180f, 0f);
            CharacterBody.Build(person, kind, CharacterLook.Random(40 + i, kind), AnimationControllers.Walker());
            director.people[i] = RagdollRigging.Attach(person);
        }

        var cameraObject = SceneObject.Create("Gallery Camera");
        cameraObject.Position = new Vector3(2f * Spacing, 4.2f, 11.5f);
        cameraObject.Rotation = MathX.Euler(-18f, 0f, 0f);
        cameraObject.Add<Camera>().FieldOfView = 50f;
    }
}

/// Knocks the gallery's walkers down on its frame.
public sealed class RagdollGalleryDirector : Behaviour
{
    public CivilianGetHitRagdollBehaviour[] people = [];
    public Vector3[] pushes = [];
    private int frame;

    protected override void Update()
    {
        if (++frame != RagdollGalleryScene.KnockDownFrame) return;
        for (int i = 0; i < people.Length; i++)
        {
            if (!people[i].Exists()) continue;
            people[i].GotHitOnRagdoll(false, false);
            people[i].Get<Ragdoll>()?.AddImpulseToAll(pushes[i]);
        }
    }
}
