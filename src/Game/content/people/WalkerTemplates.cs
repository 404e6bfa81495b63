using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Content.People;

/// The city's passers-by: men and women, each template with its own face and hair and several outfits that the
/// look randomiser picks from, walking on a navigation agent with bump probes and hand props for idling.
public static class WalkerTemplates
{
    public const string CivilianTag = "Civilian";
    /// How far a skater's agent lowers him below the street (the walker's board offset, turned round).
    public const float RiderSink = 0.065f;
    /// Metres per second that match the walk clip's stride.
    public const float WalkSpeed = 1.3f;
    public const float AgentRadius = 0.3f, CapsuleHeight = 1.75f;
    public const float NextWaypointRadius = 1.2f;
    public const float DistanceToDestroyFromPlayer = 120f;
    public const int OutfitsPerTemplate = 5;
    public const int MenTemplates = 4, WomenTemplates = 4;

    /// Every template: men first, then women. Seeds keep the crowd the same from run to run.
    public static SceneObject[] All()
    {
        var all = new SceneObject[MenTemplates + WomenTemplates];
        for (int i = 0; i < MenTemplates; i++) all[i] = Create($"Man {i}", CharacterKind.Man, 1000 + i * 37);
        for (int i = 0; i < WomenTemplates; i++) all[MenTemplates + i] = Create($"Woman {i}", CharacterKind.Woman, 5000 + i * 41);
        return all;
    }

    public static SceneObject Create(string name, CharacterKind kind, int seed)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = CivilianTag;
        var face = CharacterLook.Random(seed, kind);
        var body = CharacterBody.Build(root, kind, face, AnimationControllers.Walker());

        var looks = root.Add<GetRandomMaterial>();
        looks.isCharacter = true;
        looks.MeshrenderesToChangeMat = [body.renderer!.Owner];
        var outfits = new Texture[OutfitsPerTemplate];
        outfits[0] = body.BodyMaterial.Texture!;
        for (int k = 1; k < outfits.Length; k++) outfits[k] = CharacterTextures.Body(Outfit(face, seed * 31 + k, kind), $"{name} outfit {k}");
        looks.materialsToReplace = outfits;

        var capsule = root.Add<CapsuleCollider>();
        capsule.Radius = AgentRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0, CapsuleHeight / 2f, 0);

        var agent = root.Add<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 300f;
        agent.Radius = AgentRadius;
        agent.Height = CapsuleHeight;
        agent.AutoBraking = false;
        agent.AreaMask = NavArea.WalkerMask;

        var probes = new SceneObject[3];
        float[] yaws = [0f, 12f, -12f];
        for (int i = 0; i < probes.Length; i++)
        {
            probes[i] = SceneObject.Create($"BumpProbe {i}", root);
            probes[i].LocalPosition = new Vector3(0, 1.1f, -0.1f);
            probes[i].LocalRotation = MathX.Euler(0, yaws[i], 0);
        }

        var walker = root.Add<CivillianWalk>();
        walker.isFemale = kind == CharacterKind.Woman;
        walker.playDifferentAnimations = true;
        walker.nextWaypointRadius = NextWaypointRadius;
        walker.distanceToDestroyFromPlayer = DistanceToDestroyFromPlayer;
        walker.raycastTransform = probes;
        walker.handObjForAnimation = [Prop(root, "Cup", MeshFactory.Cylinder(0.035f, 0.11f), Color.Hex("#F2EEE6")), null,
            Prop(root, "Phone", MeshFactory.Box(new Vector3(0.07f, 0.14f, 0.012f)), Color.Hex("#22252B"))];
        var foot = SceneObject.Create("lookAtFootPos", root);
        // On the street under a rider whose agent lowers him by RiderSink, so the board's wheels touch the ground
        // and his skating pose stands him on the deck.
        foot.LocalPosition = new Vector3(0, RiderSink, 0);
        walker.lookAtFootPos = foot;
        RagdollRigging.Attach(root);
        walker.Spine = root.Get<HumanRig>()!.GetBone(HumanBone.Spine);
        root.Add<AnimEventsForAI>();

        BlobShadows.Attach(root, 0.6f, 0.6f);
        return root;
    }

    /// The same face, skin and hair in other clothes, so a body texture swap never changes who it is.
    private static CharacterLook Outfit(CharacterLook face, int seed, CharacterKind kind)
    {
        var look = CharacterLook.Random(seed, kind);
        bool bareShins = look.shins == look.skin;
        bool bareForearms = look.forearms == look.skin;
        look.skin = face.skin;
        look.hair = face.hair;
        look.lips = face.lips;
        look.gloves = face.skin;
        if (bareShins) look.shins = face.skin;
        if (bareForearms) look.forearms = face.skin;
        look.hairStyle = face.hairStyle;
        return look;
    }

    private static readonly Dictionary<Color, Material> PropMaterials = [];

    private static SceneObject Prop(SceneObject root, string name, Mesh mesh, Color color)
    {
        Material material;
        lock (PropMaterials)
            if (!PropMaterials.TryGetValue(color, out material!)) PropMaterials[color] = material = new Material(name, color);
        var renderer = CharacterBody.AddAccessory(root, AttachPoint.RightHandGrip, mesh, material);
        renderer.Owner.Name = name;
        renderer.Owner.SetActive(false);
        return renderer.Owner;
    }
}
