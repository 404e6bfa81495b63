using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Textures;

/// Soft round shadows under characters and vehicles: a flat quad just above the ground with a radial fade,
/// drawn with the transparent surfaces. Cheaper than real shadows and enough to seat things on the street.
public static class BlobShadows
{
    public const string ObjectName = "Blob Shadow";
    internal const float LiftAboveGround = 0.03f;
    /// Farther than this a shadow is a few pixels of soft grey that costs a draw call each; it is left out.
    public const float CullDistance = 45f;

    private static Material? material;
    private static Mesh? quad;

    public static Material Material => material ??= new Material("blob shadow", Color.White)
    {
        Texture = Paint(),
        Shading = Shading.Unlit,
        Transparent = true,
    };

    /// Adds a shadow of the given ground size (width across, length along the object's forward) under an object
    /// whose origin is at its feet or wheels' contact.
    public static SceneObject Attach(SceneObject owner, float width, float length)
    {
        var shadow = SceneObject.Create(ObjectName, owner);
        shadow.LocalPosition = new Vector3(0, LiftAboveGround, 0);
        shadow.LocalScale = new Vector3(width, 1f, length);
        var r = MeshRenderer.Attach(shadow, quad ??= MeshFactory.Plane(1f, 1f, 1f, "blob shadow"), Material);
        r.CastsShadow = false;
        r.CullDistance = CullDistance;
        // A body knocked down lies wherever the blow threw it while its root stays where it stood.
        if (owner.Get<HumanRig>() is { } rig && rig.GetBone(HumanBone.Hips).Exists())
            shadow.Add<BlobShadowUnderBody>().hips = rig.GetBone(HumanBone.Hips);
        return shadow;
    }

    private static Texture Paint()
    {
        var t = new Texture("blob shadow", 64, 64) { Repeat = false };
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float dx = (x + 0.5f) / t.Width * 2 - 1, dy = (y + 0.5f) / t.Height * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, fading over the outer half.
                float a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(0.04f, 0.03f, 0.07f, 0.75f * a * a * (3 - 2 * a)));
            }
        t.MarkChanged();
        return t;
    }
}

/// Keeps a character's shadow on the ground under his hips, so it goes with his body when he falls.
public sealed class BlobShadowUnderBody : Behaviour
{
    public SceneObject? hips;

    protected override void AfterAnimation()
    {
        var root = Owner.Parent;
        if (!hips.Exists() || root is null) return;
        var at = hips.Position;
        var p = Owner.Position;
        if (p.X == at.X && p.Z == at.Z) return;
        // The ground under a lying body is his feet's level, the root's.
        Owner.Position = new Vector3(at.X, root.Position.Y + BlobShadows.LiftAboveGround, at.Z);
    }
}
