using System.Numerics;
using Skyline.Game.Content.Effects;
using Skyline.Platform;

namespace Skyline.Game.Content.Hero;

/// One of the hero's firearms as a designer tunes it: its saved name, damage per shot, magazine and starting counts.
public readonly record struct WeaponTuning(string Name, int Damage, int MagazineSize, int StartMagazine, int StartReserve);

/// The hero's four firearms, built from boxes in code: a pistol, a submachine gun, an assault rifle and a pump
/// shotgun. Each model holds its grip at the origin with the barrel along -Z and the top along +Y, and carries the
/// points the weapon behaviour needs: the muzzle ("ShootPoint") with its flash, the ejection port with its shells,
/// and the left hand's hold ("LeftHandGrip").
public static class WeaponModels
{
    public const string ShootPointName = "ShootPoint", MuzzleFlashName = "MuzzleFlash", ShellsName = "FireShells";
    public const string LeftHandGripName = "LeftHandGrip";

    /// Weapon n of the selection panel is element n - 1.
    public static readonly WeaponTuning[] Tuning =
    [
        new("Pistol", 20, 12, 12, 48),
        new("SMG", 15, 30, 30, 120),
        new("Rifle", 34, 30, 30, 90),
        new("Shotgun", 60, 6, 6, 24),
    ];

    // Vertex colours carry the tones, so every gun shares one white material.
    private static readonly Material GunMaterial = new("hero weapon", Color.White);

    /// The model of weapon n (1 to 4), a scene object under parent.
    public static SceneObject Build(int weaponNum, SceneObject? parent)
    {
        var t = Tuning[weaponNum - 1];
        var root = SceneObject.Create(t.Name, parent);
        var b = new MeshBuilder(t.Name);
        float muzzle;
        Vector3 leftHand;
        switch (weaponNum)
        {
            case 1:
                Box(b, "#2A2C31", new(0, 0.05f, -0.06f), new(0.032f, 0.04f, 0.19f));
                Box(b, "#1A1B1E", new(0, -0.01f, 0.0f), new(0.03f, 0.1f, 0.045f), Tilt(-12f));
                muzzle = -0.16f;
                leftHand = new(-0.035f, -0.02f, 0.0f);
                break;
            case 2:
                Box(b, "#22242A", new(0, 0.04f, -0.1f), new(0.05f, 0.07f, 0.3f));
                Box(b, "#17181B", new(0, 0.04f, -0.3f), new(0.022f, 0.022f, 0.12f));
                Box(b, "#1A1B1E", new(0, -0.03f, 0.0f), new(0.035f, 0.1f, 0.045f), Tilt(-10f));
                Box(b, "#1A1B1E", new(0, -0.06f, -0.1f), new(0.03f, 0.16f, 0.04f));
                Box(b, "#2E3036", new(0, 0.05f, 0.12f), new(0.03f, 0.05f, 0.16f));
                muzzle = -0.37f;
                leftHand = new(0, -0.02f, -0.22f);
                break;
            case 3:
                Box(b, "#2B2E26", new(0, 0.045f, -0.14f), new(0.05f, 0.08f, 0.42f));
                Box(b, "#17181B", new(0, 0.05f, -0.48f), new(0.022f, 0.022f, 0.28f));
                Box(b, "#3D3A2E", new(0, 0.04f, 0.2f), new(0.045f, 0.1f, 0.26f));
                Box(b, "#1A1B1E", new(0, -0.03f, 0.0f), new(0.035f, 0.1f, 0.045f), Tilt(-12f));
                Box(b, "#1A1B1E", new(0, -0.05f, -0.12f), new(0.03f, 0.15f, 0.06f), Tilt(10f));
                Box(b, "#111214", new(0, 0.11f, -0.1f), new(0.03f, 0.04f, 0.14f));
                muzzle = -0.62f;
                leftHand = new(0, -0.01f, -0.3f);
                break;
            default:
                Box(b, "#2A2A2C", new(0, 0.05f, -0.3f), new(0.04f, 0.04f, 0.7f));
                Box(b, "#6B4A2E", new(0, 0.02f, -0.32f), new(0.05f, 0.05f, 0.18f));
                Box(b, "#6B4A2E", new(0, 0.03f, 0.18f), new(0.05f, 0.09f, 0.3f));
                Box(b, "#1A1B1E", new(0, -0.02f, 0.0f), new(0.035f, 0.09f, 0.045f), Tilt(-15f));
                muzzle = -0.65f;
                leftHand = new(0, 0.0f, -0.32f);
                break;
        }
        MeshRenderer.Attach(root, b.Build(), GunMaterial);

        var shoot = SceneObject.Create(ShootPointName, root);
        shoot.LocalPosition = new Vector3(0, 0.05f, muzzle);
        var flash = EffectTemplates.Get(EffectTemplates.MuzzleFlash).Copy(shoot);
        flash.Name = MuzzleFlashName;
        Reusable(flash);
        var shells = EffectTemplates.Get(EffectTemplates.Shells).Copy(root);
        shells.Name = ShellsName;
        shells.LocalPosition = new Vector3(0.03f, 0.07f, -0.04f);
        Reusable(shells);
        var grip = SceneObject.Create(LeftHandGripName, root);
        grip.LocalPosition = leftHand;
        // The left palm faces up under the barrel, fingers to the right.
        grip.LocalRotation = MathX.Euler(0f, 0f, 90f);
        return root;
    }

    /// Where the left hand holds weapon n in the gun's frame, given where the firing pose puts it and the shoulder it
    /// reaches from: a long gun draws it towards its fore-end as far as the arm reaches; the pistol's shooter keeps
    /// the pose's hand.
    public static Vector3 LeftHandHold(int weaponNum, Vector3 poseHand, Vector3 shoulder, float reach)
    {
        if (weaponNum == 1 || reach <= 0f) return poseHand;
        float muzzle = weaponNum switch { 2 => -0.37f, 3 => -0.62f, _ => -0.65f };
        var foreEnd = new Vector3(0f, -0.02f, Math.Clamp(poseHand.Z, muzzle + 0.1f, -0.14f));
        float limit = reach * 0.95f;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Vector3.Distance(Vector3.Lerp(poseHand, foreEnd, mid), shoulder) <= limit) lo = mid;
            else hi = mid;
        }
        return Vector3.Lerp(poseHand, foreEnd, lo);
    }

    /// A one-shot effect kept under the gun: shown to play, hidden after, never removing itself.
    private static void Reusable(SceneObject effect)
    {
        foreach (var system in effect.GetAllInChildren<ParticleSystem>(includeInactive: true)) system.DestroyWhenDone = false;
        effect.SetActive(false);
    }

    private static Quaternion Tilt(float degrees) => MathX.Euler(degrees, 0f, 0f);

    private static void Box(MeshBuilder b, string hex, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        b.VertexColor = Color.Hex(hex);
        CharacterMeshes.AddRoundedBox(b, centre, size, 0.25f, Vector2.Zero, rotation);
    }
}
