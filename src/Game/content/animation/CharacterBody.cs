using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A drawn character: shaped segments riding on the rig's bones, merged into one skinned mesh with two materials
/// (0 the body texture, 1 the head texture) that the shop swaps, plus accessories on the rig's mount points.
public sealed class CharacterBody : Component
{
    public CharacterKind kind;
    /// 0 body, 1 head.
    public Material[] materials = [];
    /// The one renderer that draws the whole body and head (sub-mesh 0 the body, 1 the head).
    public MeshRenderer? renderer;

    public Material BodyMaterial => materials[0];
    public Material HeadMaterial => materials[1];

    /// Swaps material 0 (the body) or 1 (the head).
    public void SetMaterial(int index, Material material)
    {
        materials[index] = material;
        if (!renderer.Exists()) return;
        var slots = (Material[])renderer.Materials.Clone();
        slots[index] = material;
        renderer.Materials = slots;
    }

    // A copy gets its own materials so re-dressing one passer-by leaves the others alone.
    protected override void OnCopied()
    {
        materials = [materials[0].Clone(), materials[1].Clone()];
        SetMaterial(0, materials[0]);
        SetMaterial(1, materials[1]);
    }

    public static BodyProportions ProportionsOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Hero => BodyProportions.Hero(),
        CharacterKind.Woman => BodyProportions.Woman(),
        _ => BodyProportions.Man(),
    };

    /// Builds a character under root: rig, body mesh, materials, animator (controller optional).
    public static CharacterBody Build(SceneObject root, CharacterKind kind, CharacterLook look, AnimatorController? controller = null)
    {
        var p = ProportionsOf(kind);
        var rig = HumanRig.Build(root, p);
        var body = root.Add<CharacterBody>();
        body.kind = kind;
        var bodyMaterial = new Material($"{root.Name} body", Color.White) { Texture = CharacterTextures.Body(look) };
        var headMaterial = new Material($"{root.Name} head", Color.White) { Texture = CharacterTextures.Head(look) };
        body.materials = [bodyMaterial, headMaterial];

        var meshObject = SceneObject.Create("Body mesh", root);
        bool masked = look.mask.A > 0f;
        var renderer = MeshRenderer.Attach(meshObject, BodyMesh(kind, rig, look.hairStyle, masked, far: false), bodyMaterial);
        renderer.Materials = [bodyMaterial, headMaterial];
        renderer.FarMesh = BodyMesh(kind, rig, look.hairStyle, masked, far: true);
        renderer.FarMeshDistance = FarMeshDistance;
        renderer.Bones = (SceneObject[])rig.bones.Clone();
        body.renderer = renderer;

        var animator = root.Add<Animator>();
        if (controller is not null) animator.Controller = controller;
        return body;
    }

    /// Beyond this distance a character draws its plain-box version: a few pixels tall, the rounding is not seen.
    public const float FarMeshDistance = 22f;

    private static readonly Dictionary<(CharacterKind, HairStyle, bool, bool), Mesh> Bodies = [];

    /// The body segments and the head of a kind, each in the space of the bone it rides on; the same for every
    /// character of that kind and hair, so it is built once. The far version has square parts and no small ones.
    private static Mesh BodyMesh(CharacterKind kind, HumanRig rig, HairStyle hair, bool masked, bool far)
    {
        lock (Bodies)
        {
            if (Bodies.TryGetValue((kind, hair, masked, far), out var cached)) return cached;
            var p = rig.proportions;
            var merge = new SkinnedMeshMerge(far ? $"{kind} body far" : $"{kind} body");
            // The hero is always close to the camera and gets the rounder parts; passers-by are seen from a few
            // metres at least, and a crowd of them is a large share of a street view's vertices.
            bool close = kind == CharacterKind.Hero;
            int grid = far ? 1 : close ? 3 : 2, sides = far ? 5 : 8;
            Mesh RoundedBox(BodyRegion region, float rounding) => CharacterMeshes.RoundedBox(region, far ? rounding * 0.4f : rounding, grid);
            Mesh Capsule(BodyRegion region) => CharacterMeshes.Capsule(region, sides);

            void Segment(HumanBone bone, Mesh mesh, Vector3 size, Vector3? offset = null, Quaternion? rotation = null, bool small = false)
            {
                if (far && small) return;
                merge.Add(mesh, (int)bone, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                    * Matrix4x4.CreateTranslation(rig.SegmentCenter(bone) + (offset ?? Vector3.Zero)));
            }

            Vector3 S(HumanBone b) => rig.SegmentSize(b);
            var hips = S(HumanBone.Hips);
            Segment(HumanBone.Hips, RoundedBox(BodyRegion.Trousers, 0.5f), hips);
            Segment(HumanBone.Hips, RoundedBox(BodyRegion.Belt, 0.3f), new(hips.X * 0.96f, 0.045f, hips.Z * 1.04f), new(0, hips.Y * 0.5f - 0.01f, 0), small: true);
            var waist = S(HumanBone.Spine);
            Segment(HumanBone.Spine, RoundedBox(BodyRegion.Torso, 0.55f), waist + new Vector3(0, 0.04f, 0));
            var chest = S(HumanBone.Chest);
            Segment(HumanBone.Chest, RoundedBox(BodyRegion.Torso, 0.55f), chest, new(0, 0.01f, 0));
            Segment(HumanBone.Neck, Capsule(BodyRegion.Skin), S(HumanBone.Neck) + new Vector3(0, 0.05f, 0), new(0, -0.01f, 0.005f), small: true);
            foreach (var side in new[] { BodySide.Left, BodySide.Right })
            {
                float sx = side == BodySide.Left ? -1f : 1f;
                float sleeve = p.upperArmThickness * 1.25f;
                Segment(HumanBones.Shoulder(side), RoundedBox(BodyRegion.Sleeve, 0.9f), new(p.shoulderWidth * 0.5f - 0.02f, sleeve, sleeve),
                    new(sx * 0.02f, -0.02f, 0));
                var ua = S(HumanBones.UpperArm(side));
                Segment(HumanBones.UpperArm(side), Capsule(BodyRegion.Sleeve), ua + new Vector3(0, ua.X, 0));
                var la = S(HumanBones.LowerArm(side));
                Segment(HumanBones.LowerArm(side), Capsule(BodyRegion.Forearm), la + new Vector3(0, la.X * 0.6f, 0));
                Segment(HumanBones.Hand(side), RoundedBox(BodyRegion.Glove, 0.6f), S(HumanBones.Hand(side)) * new Vector3(1.2f, 0.75f, 1f), new(0, 0.01f, 0));
                Segment(HumanBones.Hand(side), Capsule(BodyRegion.Glove), new(0.028f, 0.07f, 0.028f), new(sx * -0.005f, 0.015f, -0.045f),
                    MathX.Euler(25f, 0f, 0f), small: true);
                var ul = S(HumanBones.UpperLeg(side));
                Segment(HumanBones.UpperLeg(side), Capsule(BodyRegion.Trousers), ul + new Vector3(0.01f, ul.X * 0.8f, 0.01f), new(0, 0.02f, 0));
                var ll = S(HumanBones.LowerLeg(side));
                Segment(HumanBones.LowerLeg(side), Capsule(BodyRegion.Shin), ll + new Vector3(0, ll.X * 0.7f, 0));
                Segment(HumanBones.Foot(side), RoundedBox(BodyRegion.Shoe, 0.5f), S(HumanBones.Foot(side)) * new Vector3(1.05f, 1.3f, 1f));
                Segment(HumanBones.Toes(side), RoundedBox(BodyRegion.Shoe, 0.6f), S(HumanBones.Toes(side)) * new Vector3(1.05f, 1.1f, 1.1f), small: true);
            }
            merge.NextSubMesh();
            merge.Add(HeadMesh(rig.SegmentSize(HumanBone.Head), hair, masked, far, close), (int)HumanBone.Head, Matrix4x4.CreateTranslation(rig.SegmentCenter(HumanBone.Head)));
            var mesh = merge.Build();
            Bodies[(kind, hair, masked, far)] = mesh;
            return mesh;
        }
    }

    /// An accessory mesh on a mount point (a cap on the head top, a bag on the back).
    public static MeshRenderer AddAccessory(SceneObject root, AttachPoint point, Mesh mesh, Material material, Vector3 localOffset = default)
    {
        var rig = root.Get<HumanRig>() ?? throw new InvalidOperationException($"\"{root.Name}\" has no rig.");
        var obj = SceneObject.Create($"{point} accessory", rig.GetAttachPoint(point));
        obj.LocalPosition = localOffset;
        return MeshRenderer.Attach(obj, mesh, material);
    }

    private static readonly Dictionary<(Vector3, HairStyle, bool, bool, bool), Mesh> Heads = [];

    /// Skull, face and hair in one mesh coloured from the head texture, centred on the head segment; the far
    /// version is square and keeps only the eyes of the face.
    private static Mesh HeadMesh(Vector3 size, HairStyle hair, bool masked, bool far, bool close)
    {
        lock (Heads)
        {
            if (Heads.TryGetValue((size, hair, masked, far, close), out var cached)) return cached;
            int big = far ? 1 : close ? 3 : 2, small = far ? 1 : 2;
            var b = new MeshBuilder("head");
            var skin = CharacterTextures.Uv(HeadRegion.Skin);
            var hairUv = CharacterTextures.Uv(HeadRegion.Hair);
            float w = size.X, h = size.Y, d = size.Z;
            // Square parts stay close to the rounded ones' outline when their corners are only slightly cut.
            void Part(Vector3 center, Vector3 partSize, float rounding, Vector2 uv, Quaternion? rotation = null, bool fine = false) =>
                CharacterMeshes.AddRoundedBox(b, center, partSize, far ? rounding * 0.4f : rounding, uv, rotation, fine ? small : big);
            Part(Vector3.Zero, new(w, h, d), 0.75f, skin);
            // Jaw, slightly narrower, so the face tapers to the chin.
            Part(new(0, -h * 0.28f, -d * 0.06f), new(w * 0.82f, h * 0.42f, d * 0.8f), 0.7f, skin);
            if (!far)
            {
                // Nose and ears.
                Part(new(0, -h * 0.04f, -d * 0.5f), new(w * 0.14f, h * 0.2f, d * 0.16f), 0.5f, skin, fine: true);
                if (!masked)
                    foreach (float sx in new[] { -1f, 1f })
                        Part(new(sx * w * 0.5f, 0, d * 0.04f), new(w * 0.1f, h * 0.26f, d * 0.2f), 0.6f, skin, fine: true);
            }
            var eye = CharacterTextures.Uv(HeadRegion.Eye);
            foreach (float sx in new[] { -1f, 1f })
            {
                var eyeSize = masked ? new Vector3(w * 0.3f, h * 0.16f, d * 0.06f) : new Vector3(w * 0.13f, h * 0.075f, d * 0.05f);
                Part(new(sx * w * 0.21f, h * 0.07f, -d * 0.485f), eyeSize, 0.5f, eye, masked ? MathX.Euler(0, 0, sx * -12f) : null, fine: true);
            }
            if (!masked && !far)
            {
                Part(new(0, -h * 0.25f, -d * 0.455f), new(w * 0.3f, h * 0.05f, d * 0.05f), 0.5f, CharacterTextures.Uv(HeadRegion.Lips), fine: true);
                foreach (float sx in new[] { -1f, 1f })
                    Part(new(sx * w * 0.21f, h * 0.17f, -d * 0.49f), new(w * 0.2f, h * 0.04f, d * 0.05f), 0.5f, hairUv, fine: true);
            }
            switch (hair)
            {
                case HairStyle.Short:
                    Part(new(0, h * 0.2f, d * 0.06f), new(w * 1.08f, h * 0.68f, d * 0.98f), 0.8f, hairUv);
                    break;
                case HairStyle.Long:
                    Part(new(0, h * 0.18f, d * 0.06f), new(w * 1.1f, h * 0.72f, d * 1.0f), 0.8f, hairUv);
                    Part(new(0, -h * 0.3f, d * 0.32f), new(w * 1.05f, h * 0.85f, d * 0.4f), 0.7f, hairUv);
                    break;
                case HairStyle.Cap:
                    Part(new(0, h * 0.3f, d * 0.02f), new(w * 1.1f, h * 0.5f, d * 1.06f), 0.8f, hairUv);
                    Part(new(0, h * 0.12f, -d * 0.6f), new(w * 0.95f, h * 0.05f, d * 0.45f), 0.4f, hairUv, fine: true);
                    break;
            }
            var mesh = b.Build();
            Heads[(size, hair, masked, far, close)] = mesh;
            return mesh;
        }
    }
}
