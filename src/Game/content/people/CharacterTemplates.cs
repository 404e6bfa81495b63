using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Content.People;

/// The city's other characters: walking police officers with a bat, gangsters, armed civilians with a pistol, and
/// the drivers and passengers that sit in traffic cars. The walking ones share the passers-by's layout (tag, capsule,
/// navigation agent, walker, ragdoll) and only change clothes and carry their props.
public static class CharacterTemplates
{
    public const string PoliceCapName = "Police Cap", BatName = "Bat", PistolName = "Pistol";
    public const string FirePointName = "firePoint", MuzzleFlashName = "muzzleFlash", LeftHandIkName = "leftHandIk";
    /// An armed walker's bullet: launch factor (30 m/s) and the radius of its trigger.
    public const float BulletSpeed = 900f, BulletRadius = 0.06f;
    public const int Gangsters = 4, ArmedCivilians = 2, CarOccupants = 4;
    public const int UniformsPerOfficer = 3;
    public static readonly Vector3 BatTriggerSize = new(0.09f, 0.09f, 0.62f);

    private static readonly string[] UniformShirts = ["#2D4F8A", "#34598F", "#274474"];
    private static readonly string[] DarkTops = ["#1B1C21", "#2B2D33", "#3A1F24", "#1F2B24", "#2A2438"];
    private static readonly string[] DarkTrousers = ["#15161A", "#23252B", "#2E2A26"];

    public static SceneObject PoliceOfficer(int seed = 7100)
    {
        var root = WalkerTemplates.Create("Police Officer", CharacterKind.Man, ShortHairedSeed(seed, CharacterKind.Man));
        var face = CharacterLook.Random(ShortHairedSeed(seed, CharacterKind.Man), CharacterKind.Man);
        var uniforms = new Texture[UniformsPerOfficer];
        for (int i = 0; i < uniforms.Length; i++)
        {
            var look = Dressed(face, UniformShirts[i], "#1C2740", "#111216");
            look.forearms = i == 0 ? look.torso : face.skin;
            look.belt = Color.Hex("#111216");
            uniforms[i] = CharacterTextures.Body(look, $"Police Officer uniform {i}");
        }
        Redress(root, uniforms);

        var walker = root.Get<CivillianWalk>()!;
        walker.isPoliceCharacter = true;
        walker.isWanderingCop = true;

        var cap = new MeshBuilder(PoliceCapName);
        Box(cap, "#1C2740", new(0, -0.01f, 0.01f), new(0.21f, 0.07f, 0.22f), 0.7f);
        Box(cap, "#111216", new(0, -0.04f, -0.12f), new(0.18f, 0.015f, 0.08f), 0.4f);
        Box(cap, "#E8B83A", new(0, 0.0f, -0.105f), new(0.035f, 0.035f, 0.01f), 0.8f);
        Accessory(root, AttachPoint.HeadTop, PoliceCapName, cap.Build());

        var bat = new MeshBuilder(BatName);
        // The shaft leaves the fist on the thumb side, tipped down so it hangs forward rather than pointing ahead.
        var tip = MathX.Euler(-30, 0, 0);
        Box(bat, "#1E1B1A", Vector3.Transform(new(0, 0, -0.28f), tip), new(0.045f, 0.045f, 0.56f), 0.9f, tip);
        Box(bat, "#111216", Vector3.Transform(new(0, 0, 0.01f), tip), new(0.05f, 0.05f, 0.1f), 0.9f, tip);
        var batObj = Accessory(root, AttachPoint.RightHandGrip, BatName, bat.Build());
        var trigger = batObj.Add<BoxCollider>();
        trigger.Size = BatTriggerSize;
        trigger.Center = Vector3.Transform(new(0, 0, -0.28f), tip);
        trigger.IsTrigger = true;
        batObj.Add<BatHit>();
        return root;
    }

    /// Gangsters in dark clothes, each with its own face and a few dark outfits; every other one wears a beanie. They
    /// fight as extremists (they close in nearer) and carry a pistol.
    public static SceneObject[] GangsterTemplates()
    {
        var all = new SceneObject[Gangsters];
        for (int i = 0; i < all.Length; i++)
        {
            int seed = ShortHairedSeed(7300 + i * 53, CharacterKind.Man);
            var root = WalkerTemplates.Create($"Gangster {i}", CharacterKind.Man, seed);
            var face = CharacterLook.Random(seed, CharacterKind.Man);
            var outfits = new Texture[3];
            for (int k = 0; k < outfits.Length; k++)
            {
                var look = Dressed(face, DarkTops[(i + k) % DarkTops.Length], DarkTrousers[(i + k) % DarkTrousers.Length], "#0E0F12");
                look.forearms = (i + k) % 2 == 0 ? look.torso : face.skin;
                look.gloves = i == 3 ? Color.Hex("#0E0F12") : face.skin;
                outfits[k] = CharacterTextures.Body(look, $"Gangster {i} outfit {k}");
            }
            Redress(root, outfits);
            if (i % 2 == 1)
            {
                var beanie = new MeshBuilder("Beanie");
                Box(beanie, "#15161A", new(0, -0.005f, 0.01f), new(0.205f, 0.09f, 0.225f), 0.9f);
                Accessory(root, AttachPoint.HeadTop, "Beanie", beanie.Build());
            }
            var walker = root.Get<CivillianWalk>()!;
            walker.isExtremistChar = true;
            ArmWithPistol(root);
            all[i] = root;
        }
        return all;
    }

    /// A man and a woman who carry a pistol in the right hand, hidden until they draw it. The pistol holds its
    /// muzzle point and a hidden flash.
    public static SceneObject[] ArmedCivilianTemplates()
    {
        var all = new SceneObject[ArmedCivilians];
        for (int i = 0; i < all.Length; i++)
        {
            var kind = i == 0 ? CharacterKind.Man : CharacterKind.Woman;
            var root = WalkerTemplates.Create($"Armed Civilian {i}", kind, 7600 + i * 61);
            ArmWithPistol(root);
            all[i] = root;
        }
        return all;
    }

    /// A pistol in the right hand, hidden until drawn, holding its muzzle point, a hidden flash and the left hand's
    /// hold; the walker fires it through its CivilianWeapon.
    public static CivilianWeapon ArmWithPistol(SceneObject root)
    {
        var gun = new MeshBuilder(PistolName);
        // The barrel runs along the fingers above the thumb, so it points where the arm points when aiming;
        // the grip lies across the palm.
        Box(gun, "#2A2C31", new(0, -0.06f, -0.04f), new(0.03f, 0.17f, 0.045f), 0.3f);
        Box(gun, "#1A1B1E", new(0, 0f, 0f), new(0.028f, 0.045f, 0.09f), 0.4f);
        var pistol = Accessory(root, AttachPoint.RightHandGrip, PistolName, gun.Build());
        var firePoint = SceneObject.Create(FirePointName, pistol);
        firePoint.LocalPosition = new Vector3(0, -0.15f, -0.04f);
        var flash = SceneObject.Create(MuzzleFlashName, firePoint);
        var flashMaterial = new Material("muzzle flash", Color.Hex("#FFD27A")) { Shading = Shading.Unlit };
        MeshRenderer.Attach(flash, MeshFactory.Box(new Vector3(0.06f, 0.1f, 0.06f)), flashMaterial);
        flash.LocalPosition = new Vector3(0, -0.05f, 0);
        flash.SetActive(false);
        // The left hand cups the grip from below while aiming.
        var leftHand = SceneObject.Create(LeftHandIkName, pistol);
        leftHand.LocalPosition = new Vector3(0.03f, -0.02f, 0.05f);
        var weapon = pistol.Add<CivilianWeapon>();
        weapon.firePoint = firePoint;
        weapon.muzzleFlash = flash;
        weapon.projectile = CivilianBulletTemplate;
        pistol.SetActive(false);
        var walker = root.Get<CivillianWalk>()!;
        walker.weapon = weapon;
        walker.leftHandIk = leftHand;
        return weapon;
    }

    private static SceneObject? bulletTemplate;
    private static readonly object bulletGate = new();

    /// The armed walkers' bullet: a small glowing slug on a gravity-free body with a trigger sphere.
    public static SceneObject CivilianBulletTemplate
    {
        get
        {
            lock (bulletGate) return bulletTemplate ??= BuildBullet();
        }
    }

    private static SceneObject BuildBullet()
    {
        var root = SceneObject.CreateTemplate("CivilianBullet");
        var material = new Material("bullet", Color.Hex("#FFE08A")) { Shading = Shading.Unlit };
        MeshRenderer.Attach(root, MeshFactory.Box(new Vector3(0.03f, 0.03f, 0.22f)), material);
        var body = root.Add<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = 0.01f;
        body.CollisionDetection = CollisionDetection.Continuous;
        var sphere = root.Add<SphereCollider>();
        sphere.Radius = BulletRadius;
        sphere.IsTrigger = true;
        var bullet = root.Add<CivilianBullet>();
        bullet.speed = BulletSpeed;
        bullet.rb = body;
        bullet.impactblood = Effects.EffectTemplates.Get(Effects.EffectTemplates.BloodImpact);
        bullet.impactconcrete = Effects.EffectTemplates.Get(Effects.EffectTemplates.BulletHoleConcrete);
        bullet.impactCarhit = Effects.EffectTemplates.Get(Effects.EffectTemplates.BulletHoleConcrete);
        return root;
    }

    /// The people who sit in traffic cars, as driver or passenger: seated on the car-occupant controller, with
    /// outfits to be re-dressed by the car that seats them and the event receiver that plays their exits.
    public static SceneObject[] CarOccupantTemplates()
    {
        var all = new SceneObject[CarOccupants];
        for (int i = 0; i < all.Length; i++)
        {
            var kind = i % 2 == 0 ? CharacterKind.Man : CharacterKind.Woman;
            all[i] = CarOccupant($"Car Occupant {i}", kind, 7800 + i * 67);
        }
        return all;
    }

    public static SceneObject CarOccupant(string name, CharacterKind kind, int seed)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Tag = WalkerTemplates.CivilianTag;
        var face = CharacterLook.Random(seed, kind);
        var body = CharacterBody.Build(root, kind, face, AnimationControllers.CarOccupant());
        var looks = root.Add<GetRandomMaterial>();
        looks.isCharacter = true;
        looks.MeshrenderesToChangeMat = [body.renderer!.Owner];
        var outfits = new Texture[WalkerTemplates.OutfitsPerTemplate];
        outfits[0] = body.BodyMaterial.Texture!;
        for (int k = 1; k < outfits.Length; k++)
        {
            var look = CharacterLook.Random(seed * 29 + k, kind);
            look.skin = face.skin;
            look.gloves = face.skin;
            if (look.forearms != look.torso) look.forearms = face.skin;
            outfits[k] = CharacterTextures.Body(look, $"{name} outfit {k}");
        }
        looks.materialsToReplace = outfits;
        var events = root.Add<AnimEvents>();
        events.isCivilian = true;
        events.isFemale = kind == CharacterKind.Woman;
        var ik = root.Add<Skyline.Game.Vehicles.DriveIkScript>();
        // Dragged out of his car, the driver runs off as this walker, in the same face and outfits.
        var walking = WalkerTemplates.Create($"{name} Walking", kind, seed);
        if (walking.Get<GetRandomMaterial>() is { } walkingLooks) walkingLooks.materialsToReplace = outfits;
        ik.myWalkingCharacter = walking;
        return root;
    }

    /// An officer seated in a police car, in the walking officers' uniforms and cap; the walking officer is the
    /// character it becomes once out of the car.
    public static SceneObject PoliceCarOccupant(int seed = 7100)
    {
        int faceSeed = ShortHairedSeed(seed, CharacterKind.Man);
        var root = CarOccupant("Police Car Occupant", CharacterKind.Man, faceSeed);
        var face = CharacterLook.Random(faceSeed, CharacterKind.Man);
        var uniforms = new Texture[UniformsPerOfficer];
        for (int i = 0; i < uniforms.Length; i++)
        {
            var look = Dressed(face, UniformShirts[i], "#1C2740", "#111216");
            look.forearms = i == 0 ? look.torso : face.skin;
            look.belt = Color.Hex("#111216");
            uniforms[i] = CharacterTextures.Body(look, $"Police Car Occupant uniform {i}");
        }
        Redress(root, uniforms);
        var cap = new MeshBuilder(PoliceCapName);
        Box(cap, "#1C2740", new(0, -0.01f, 0.01f), new(0.21f, 0.07f, 0.22f), 0.7f);
        Box(cap, "#111216", new(0, -0.04f, -0.12f), new(0.18f, 0.015f, 0.08f), 0.4f);
        Box(cap, "#E8B83A", new(0, 0.0f, -0.105f), new(0.035f, 0.035f, 0.01f), 0.8f);
        Accessory(root, AttachPoint.HeadTop, PoliceCapName, cap.Build());
        var events = root.Get<AnimEvents>()!;
        events.isCivilian = false;
        events.isPoliceDriver = true;
        root.Get<Skyline.Game.Vehicles.DriveIkScript>()!.myWalkingCharacter = PoliceOfficer(seed);
        return root;
    }

    /// The first seed from the given one whose random face has short hair or none, so a hat fits over it.
    internal static int ShortHairedSeed(int seed, CharacterKind kind)
    {
        while (CharacterLook.Random(seed, kind).hairStyle is HairStyle.Cap or HairStyle.Long) seed++;
        return seed;
    }

    internal static CharacterLook Dressed(CharacterLook face, string top, string trousers, string shoes)
    {
        var look = new CharacterLook
        {
            skin = face.skin, hair = face.hair, lips = face.lips, hairStyle = face.hairStyle,
            torso = Color.Hex(top), sleeves = Color.Hex(top), trousers = Color.Hex(trousers), shins = Color.Hex(trousers),
            shoes = Color.Hex(shoes), gloves = face.skin, forearms = face.skin,
        };
        return look;
    }

    /// Puts the first outfit on and hands all of them to the look randomiser.
    private static void Redress(SceneObject root, Texture[] outfits)
    {
        var body = root.Get<CharacterBody>()!;
        body.SetMaterial(0, new Material($"{root.Name} body", Color.White) { Texture = outfits[0] });
        root.Get<GetRandomMaterial>()!.materialsToReplace = outfits;
    }

    // Vertex colours carry the props' tones, so they share one white material.
    private static readonly Material PropMaterial = new("character prop", Color.White);

    internal static SceneObject Accessory(SceneObject root, AttachPoint point, string name, Mesh mesh)
    {
        var renderer = CharacterBody.AddAccessory(root, point, mesh, PropMaterial);
        renderer.Owner.Name = name;
        return renderer.Owner;
    }

    internal static void Box(MeshBuilder b, string hex, Vector3 centre, Vector3 size, float rounding, Quaternion? rotation = null)
    {
        b.VertexColor = Color.Hex(hex);
        CharacterMeshes.AddRoundedBox(b, centre, size, rounding, Vector2.Zero, rotation);
    }
}
