/*
 * Builds the hero's suits and accessories in code and puts them on a character model. Each
 * wardrobe list comes from its own builder: suits become painted textures, accessories become
 * small vertex-coloured meshes assembled from rounded boxes. Dress swaps a suit's textures into a
 * built body, and Wear hangs one accessory on a mount point. HeroOutfit hangs the entire wardrobe
 * on one model, then hands those objects and the suit textures to a CharSkinsManager. An item is
 * known by its position in its list, so the manager's arrays keep the same order.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Wardrobe;

/// One suit for the hero: the body and head textures that replace materials 0 and 1 of its model.
public sealed record HeroSkin(string Name, CharacterLook Look, Texture Body, Texture Head);

/// One wearable piece: a small mesh in its own colours, worn on a mount point of the rig.
public sealed record HeroAccessory(string Name, AttachPoint Point, Mesh Mesh, Vector3 Offset = default);

/// Everything the hero can wear, as lists indexed from 0 in shop order: item 0 of each list is the one a new
/// player starts with. Meshes and textures are built once, on first use.
public static class HeroWardrobe
{
    /// <summary>
    /// Each list has its own Lazy, so reading one does not build the others; a first call to
    /// HeroOutfit.DressInSavedLook reads all five.
    /// </summary>
    private static readonly Lazy<HeroSkin[]> skins = new(BuildSkins);
    private static readonly Lazy<HeroAccessory[]> masks = new(BuildMasks);
    private static readonly Lazy<HeroAccessory[]> hats = new(BuildHats);
    private static readonly Lazy<HeroAccessory[]> glasses = new(BuildGlasses);
    private static readonly Lazy<HeroAccessory[]> packs = new(BuildPacks);

    public static IReadOnlyList<HeroSkin> Skins => skins.Value;
    public static IReadOnlyList<HeroAccessory> Masks => masks.Value;
    public static IReadOnlyList<HeroAccessory> Hats => hats.Value;
    public static IReadOnlyList<HeroAccessory> Glasses => glasses.Value;
    public static IReadOnlyList<HeroAccessory> Packs => packs.Value;

    // Vertex colours carry each piece's tones, so one white material serves every accessory.
    private static readonly Material AccessoryMaterial = new("hero accessory", Color.White);

    /// Puts a skin on a built character: fresh materials, so other copies keep theirs.
    public static void Dress(CharacterBody body, HeroSkin skin)
    {
        // Slot 0 must be the body and slot 1 the head, matching the two textures a HeroSkin
        // carries.
        body.SetMaterial(0, new Material($"{skin.Name} body", Color.White) { Texture = skin.Body });
        body.SetMaterial(1, new Material($"{skin.Name} head", Color.White) { Texture = skin.Head });
    }

    /// Hangs an accessory on its mount point of the character under root; the worn object carries the item's name.
    public static MeshRenderer Wear(SceneObject root, HeroAccessory item)
    {
        // The material is shared by all worn pieces, so changing it on one renderer's behalf would
        // recolour the rest.
        var renderer = CharacterBody.AddAccessory(root, item.Point, item.Mesh, AccessoryMaterial, item.Offset);
        renderer.Owner.Name = item.Name;
        return renderer;
    }

    /// <summary>
    /// HeroLook.skin is an index into this list, so add new suits at the end: inserting one in the
    /// middle shifts the meaning of every later index.
    /// </summary>
    private static HeroSkin[] BuildSkins()
    {
        // Suit, panels, gloves and boots, mask, lenses.
        (string name, string suit, string panel, string dark, string mask, string lens)[] suits =
        [
            ("Slate", "#4D6A85", "#E0962F", "#26323F", "#4D6A85", "#E8F4FF"),
            ("Crimson", "#B3262E", "#1F3C88", "#161A2E", "#B3262E", "#F4F7FF"),
            ("Midnight", "#1B1D26", "#5A5F73", "#0E0F14", "#1B1D26", "#F2F2F2"),
            ("Jade", "#2F8F6B", "#F2E8CF", "#1D3B33", "#2F8F6B", "#FFF6D8"),
            ("Ivory", "#E9E4D8", "#C23B3B", "#3A3A42", "#E9E4D8", "#2A2D3A"),
            ("Ember", "#2A2A2E", "#F06A1D", "#161617", "#F06A1D", "#FFE9A8"),
        ];
        var list = new HeroSkin[suits.Length];
        for (int i = 0; i < suits.Length; i++)
        {
            var s = suits[i];
            // Each suit starts again from the hero's base look; parts not assigned below keep that
            // look's values.
            var look = CharacterLook.Hero();
            // One tone covers several parts: for Slate, torso, sleeves and trousers take #4D6A85,
            // while forearms, belt and shins take #E0962F.
            look.torso = look.sleeves = look.trousers = Color.Hex(s.suit);
            look.forearms = look.belt = look.shins = Color.Hex(s.panel);
            look.gloves = look.shoes = Color.Hex(s.dark);
            look.mask = Color.Hex(s.mask);
            look.eyes = Color.Hex(s.lens);
            // The textures are painted from the look, so all its colours must be set before this
            // line.
            list[i] = new HeroSkin(s.name, look, CharacterTextures.Body(look, $"{s.name} body"), CharacterTextures.Head(look, $"{s.name} head"));
        }
        return list;
    }

    /// <summary>
    /// Accessories have no texture to sample, so every vertex can share one coordinate.
    /// </summary>
    private static readonly Vector2 NoUv = Vector2.Zero;

    /// <summary>
    /// Appends one box to the mesh under construction. The colour is set before the geometry
    /// because the builder applies its current vertex colour to what is added next.
    /// </summary>
    private static void Box(MeshBuilder b, string hex, Vector3 centre, Vector3 size, float rounding = 0.4f, Quaternion? rotation = null)
    {
        b.VertexColor = Color.Hex(hex);
        CharacterMeshes.AddRoundedBox(b, centre, size, rounding, NoUv, rotation);
    }

    /// <summary>
    /// Runs the shape on a fresh builder and bakes the result into one mesh. The pieces below leave
    /// the offset at zero and place themselves through their box centres, measured from the mount
    /// point.
    /// </summary>
    private static HeroAccessory Item(string name, AttachPoint point, Action<MeshBuilder> shape, Vector3 offset = default)
    {
        var b = new MeshBuilder(name);
        shape(b);
        return new HeroAccessory(name, point, b.Build(), offset);
    }

    // Face pieces sit on the face mount, which lies just below the eyes on the front of the head.
    private static HeroAccessory[] BuildMasks() =>
    [
        Item("Bandana", AttachPoint.Face, b =>
        {
            Box(b, "#B3262E", new(0, -0.045f, -0.012f), new(0.19f, 0.08f, 0.05f));
            // Turned 45 degrees about Z, this box hangs as a pointed corner: its lowest tip is
            // about 0.046 under its centre, near y = -0.136 before rounding.
            Box(b, "#B3262E", new(0, -0.09f, -0.02f), new(0.08f, 0.05f, 0.03f), 0.6f, MathX.Euler(0, 0, 45));
        }),
        Item("Eye Band", AttachPoint.Face, b =>
        {
            Box(b, "#1B1D26", new(0, 0.03f, -0.012f), new(0.2f, 0.05f, 0.04f));
            // The face looks along -Z, so z = 0.16 puts this loose end of the band behind the
            // head.
            Box(b, "#1B1D26", new(0.06f, 0.01f, 0.16f), new(0.03f, 0.08f, 0.015f), 0.5f, MathX.Euler(20, 0, 0));
        }),
        Item("Skull", AttachPoint.Face, b =>
        {
            Box(b, "#EDEAE2", new(0, 0.0f, -0.01f), new(0.18f, 0.21f, 0.04f), 0.7f);
            // The dark pieces must stand proud of the plate or they would be buried in it: the
            // plate's front is at z = -0.03, the sockets reach -0.0375 and the mouth -0.036.
            Box(b, "#15161A", new(-0.04f, 0.03f, -0.03f), new(0.05f, 0.04f, 0.015f), 0.8f);
            Box(b, "#15161A", new(0.04f, 0.03f, -0.03f), new(0.05f, 0.04f, 0.015f), 0.8f);
            Box(b, "#15161A", new(0, -0.06f, -0.03f), new(0.08f, 0.02f, 0.012f), 0.5f);
        }),
        Item("Gas Mask", AttachPoint.Face, b =>
        {
            Box(b, "#3E4A3D", new(0, -0.01f, -0.015f), new(0.17f, 0.17f, 0.05f), 0.6f);
            Box(b, "#9FD3E0", new(-0.04f, 0.035f, -0.042f), new(0.05f, 0.045f, 0.01f), 0.8f);
            Box(b, "#9FD3E0", new(0.04f, 0.035f, -0.042f), new(0.05f, 0.045f, 0.01f), 0.8f);
            Box(b, "#22271F", new(0, -0.06f, -0.07f), new(0.07f, 0.07f, 0.07f), 0.9f);
        }),
        Item("Fox", AttachPoint.Face, b =>
        {
            Box(b, "#E0792F", new(0, 0.01f, -0.012f), new(0.18f, 0.16f, 0.04f), 0.6f);
            Box(b, "#F4EDE1", new(0, -0.04f, -0.04f), new(0.07f, 0.06f, 0.06f), 0.7f);
            // The snout ends at z = -0.07 and the nose runs from -0.065 to -0.085, so it is sunk
            // in slightly and leaves no gap.
            Box(b, "#15161A", new(0, -0.03f, -0.075f), new(0.025f, 0.02f, 0.02f), 0.8f);
            // The ears mirror each other: both the x position and the Z angle change sign.
            Box(b, "#E0792F", new(-0.07f, 0.1f, 0f), new(0.04f, 0.07f, 0.02f), 0.4f, MathX.Euler(0, 0, 20));
            Box(b, "#E0792F", new(0.07f, 0.1f, 0f), new(0.04f, 0.07f, 0.02f), 0.4f, MathX.Euler(0, 0, -20));
        }),
    ];

    // Hats on the head-top mount sink a little so they sit on the hair rather than float above it.
    private static HeroAccessory[] BuildHats() =>
    [
        Item("Baseball Cap", AttachPoint.HeadTop, b =>
        {
            Box(b, "#1F3C88", new(0, -0.01f, 0.005f), new(0.2f, 0.07f, 0.22f), 0.8f);
            // The brim spans z = -0.175 to -0.085 and the crown's front is at -0.105, so the two
            // overlap by 0.02 and read as one piece.
            Box(b, "#1F3C88", new(0, -0.035f, -0.13f), new(0.17f, 0.015f, 0.09f), 0.4f);
        }),
        Item("Beanie", AttachPoint.HeadTop, b =>
        {
            Box(b, "#5B8C5A", new(0, -0.005f, 0.01f), new(0.205f, 0.09f, 0.225f), 0.9f);
            Box(b, "#F2E8CF", new(0, 0.05f, 0.01f), new(0.05f, 0.04f, 0.05f), 0.9f);
        }),
        Item("Top Hat", AttachPoint.HeadTop, b =>
        {
            Box(b, "#15161A", new(0, -0.02f, 0.01f), new(0.3f, 0.015f, 0.3f), 0.5f);
            Box(b, "#15161A", new(0, 0.07f, 0.01f), new(0.17f, 0.17f, 0.17f), 0.3f);
            // The band is 0.005 wider than the tube, leaving 0.0025 showing on each side; at equal
            // width the surfaces would coincide and flicker.
            Box(b, "#8C2F39", new(0, 0.0f, 0.01f), new(0.175f, 0.025f, 0.175f), 0.3f);
        }),
        Item("Cowboy Hat", AttachPoint.HeadTop, b =>
        {
            Box(b, "#8A5A34", new(0, -0.02f, 0.01f), new(0.38f, 0.02f, 0.32f), 0.6f);
            Box(b, "#8A5A34", new(0, 0.035f, 0.01f), new(0.18f, 0.09f, 0.2f), 0.7f);
            Box(b, "#3A2618", new(0, 0.0f, 0.01f), new(0.185f, 0.02f, 0.205f), 0.5f);
        }),
        Item("Crown", AttachPoint.HeadTop, b =>
        {
            Box(b, "#E8B83A", new(0, 0.0f, 0.01f), new(0.19f, 0.04f, 0.2f), 0.2f);
            for (int i = 0; i < 6; i++)
            {
                // Six points at 60-degree steps, on an ellipse 0.01 inside the band's edge. Step 0
                // lands at the back (z = 0.1) and step 3 at the front (z = -0.08), above the
                // jewel.
                float a = i * MathF.PI / 3f;
                Box(b, "#E8B83A", new(MathF.Sin(a) * 0.085f, 0.04f, 0.01f + MathF.Cos(a) * 0.09f), new(0.03f, 0.05f, 0.03f), 0.6f);
            }
            Box(b, "#C23B3B", new(0, 0.0f, -0.095f), new(0.03f, 0.03f, 0.015f), 0.8f);
        }),
    ];

    /// <summary>
    /// Shared shape of the two-lens glasses: lenses, a bridge, and side arms running back from z =
    /// -0.03 to 0.11. Lens centres are fixed at x = ±0.045, so a lens width above 0.09 would make
    /// the two run into each other.
    /// </summary>
    private static void Frame(MeshBuilder b, string frame, string lens, Vector3 lensSize, float rounding)
    {
        Box(b, lens, new(-0.045f, 0.025f, -0.03f), lensSize, rounding);
        Box(b, lens, new(0.045f, 0.025f, -0.03f), lensSize, rounding);
        Box(b, frame, new(0, 0.03f, -0.03f), new(0.03f, 0.01f, 0.01f), 0.5f);
        Box(b, frame, new(-0.095f, 0.03f, 0.04f), new(0.01f, 0.012f, 0.14f), 0.5f);
        Box(b, frame, new(0.095f, 0.03f, 0.04f), new(0.01f, 0.012f, 0.14f), 0.5f);
    }

    private static HeroAccessory[] BuildGlasses() =>
    [
        Item("Aviators", AttachPoint.Face, b => Frame(b, "#C9A063", "#3B4F6B", new(0.07f, 0.05f, 0.01f), 0.9f)),
        Item("Round Frames", AttachPoint.Face, b => Frame(b, "#2B1E16", "#D8ECF2", new(0.055f, 0.055f, 0.01f), 1f)),
        Item("Shades", AttachPoint.Face, b => Frame(b, "#15161A", "#15161A", new(0.075f, 0.04f, 0.012f), 0.3f)),
        Item("Goggles", AttachPoint.Face, b =>
        {
            Frame(b, "#3A3A42", "#F0B23A", new(0.075f, 0.06f, 0.03f), 0.8f);
            // The strap is 0.2 wide, reaching x = ±0.1, level with the outer faces of the side
            // arms.
            Box(b, "#3A3A42", new(0, 0.03f, 0.06f), new(0.2f, 0.025f, 0.16f), 0.3f);
        }),
        Item("Visor", AttachPoint.Face, b =>
        {
            // A single pane crosses both eyes, so the two-lens Frame does not fit here.
            Box(b, "#4FD1E0", new(0, 0.025f, -0.035f), new(0.2f, 0.045f, 0.012f), 0.5f);
            Box(b, "#D8DDE3", new(-0.1f, 0.025f, 0.03f), new(0.015f, 0.03f, 0.13f), 0.5f);
            Box(b, "#D8DDE3", new(0.1f, 0.025f, 0.03f), new(0.015f, 0.03f, 0.13f), 0.5f);
        }),
    ];

    // The back mount lies on the upper back; packs hang just behind it.
    private static HeroAccessory[] BuildPacks() =>
    [
        Item("Backpack", AttachPoint.Back, b =>
        {
            Box(b, "#C8553D", new(0, -0.06f, 0.08f), new(0.28f, 0.34f, 0.14f), 0.5f);
            // On this mount +Z points away from the back. The pocket starts at z = 0.14, inside
            // the main bag, which ends at 0.15.
            Box(b, "#8C3B2B", new(0, -0.14f, 0.16f), new(0.22f, 0.12f, 0.04f), 0.5f);
        }),
        Item("Jet Pack", AttachPoint.Back, b =>
        {
            Box(b, "#8E98A3", new(0, -0.05f, 0.04f), new(0.24f, 0.22f, 0.05f), 0.3f);
            Box(b, "#D8DDE3", new(-0.07f, -0.08f, 0.11f), new(0.09f, 0.34f, 0.09f), 0.9f);
            Box(b, "#D8DDE3", new(0.07f, -0.08f, 0.11f), new(0.09f, 0.34f, 0.09f), 0.9f);
            // The tanks end at y = -0.25 and the nozzles start at -0.245, so they join without a
            // gap.
            Box(b, "#F06A1D", new(-0.07f, -0.27f, 0.11f), new(0.06f, 0.05f, 0.06f), 0.8f);
            Box(b, "#F06A1D", new(0.07f, -0.27f, 0.11f), new(0.06f, 0.05f, 0.06f), 0.8f);
        }),
        Item("Quiver", AttachPoint.Back, b =>
        {
            // Both boxes share the tilt, but each turns about its own centre. The arrows' centre
            // is therefore shifted to x = -0.1 to stay near the leaning mouth; a different angle
            // needs a different shift.
            var tilt = MathX.Euler(0, 0, 25);
            Box(b, "#6B4A2F", new(0, -0.05f, 0.07f), new(0.09f, 0.42f, 0.09f), 0.9f, tilt);
            Box(b, "#E8E3D9", new(-0.1f, 0.19f, 0.07f), new(0.06f, 0.08f, 0.06f), 0.5f, tilt);
        }),
        Item("Parachute", AttachPoint.Back, b =>
        {
            Box(b, "#41506B", new(0, -0.1f, 0.07f), new(0.3f, 0.4f, 0.12f), 0.6f);
            Box(b, "#F2B134", new(0, -0.3f, 0.1f), new(0.08f, 0.03f, 0.05f), 0.6f);
        }),
    ];
}

/// Every wardrobe item hung on one hero model, hidden, in shop order; showing one is a plain activation.
public sealed record HeroOutfit(MeshRenderer Body, SceneObject[] Masks, SceneObject[] Hats, SceneObject[] Glasses, SceneObject[] Packs)
{
    /// <summary>
    /// The body must already be built, since its renderer is taken as non-null.
    /// </summary>
    public static HeroOutfit Hang(SceneObject root, CharacterBody body) => new(body.renderer!,
        HangAll(root, HeroWardrobe.Masks), HangAll(root, HeroWardrobe.Hats), HangAll(root, HeroWardrobe.Glasses), HangAll(root, HeroWardrobe.Packs));

    /// <summary>
    /// Element i is always items[i], which lets an index into the wardrobe list pick the worn
    /// object directly; an empty list gives an empty array.
    /// </summary>
    private static SceneObject[] HangAll(SceneObject root, IReadOnlyList<HeroAccessory> items)
    {
        var worn = new SceneObject[items.Count];
        for (int i = 0; i < worn.Length; i++)
        {
            worn[i] = HeroWardrobe.Wear(root, items[i]).Owner;
            // Hidden at once, otherwise every hat, mask and pack would show on the model together.
            worn[i].SetActive(false);
        }
        return worn;
    }

    /// The child of a hero model that carries its CharSkinsManager: showing it (again) dresses the model.
    public const string LookName = "Look";

    /// Hangs the whole wardrobe on the model and lets it wear the saved look each time its "Look" child is shown.
    public static Skyline.Game.Shop.CharSkinsManager DressInSavedLook(SceneObject root, CharacterBody body)
    {
        // Call this once per model: each call hangs another full set of accessories and adds
        // another "Look" child.
        var outfit = Hang(root, body);
        var skins = SceneObject.Create(LookName, root).Add<Skyline.Game.Shop.CharSkinsManager>();
        // The fields are filled after Add returns, so nothing the manager runs during Add can
        // count on them.
        skins.bodyMesh = outfit.Body;
        skins.masks = outfit.Masks;
        skins.hats = outfit.Hats;
        skins.glasses = outfit.Glasses;
        skins.packs = outfit.Packs;
        // Both texture arrays follow the order of Skins, so one index selects a matching body and
        // head.
        skins.bodyTextures = HeroWardrobe.Skins.Select(s => s.Body).ToArray();
        skins.headTextures = HeroWardrobe.Skins.Select(s => s.Head).ToArray();
        return skins;
    }
}
