/*
 * Supplies the building blocks of the front-end backdrops: dusk lighting, a posed hero, a roof, a
 * procedural skyline, a sun disc and a camera. A backdrop's builder calls these one by one under
 * its own root, then records the hero, animator and camera in a BackdropContent so that the screen
 * drawn over it can find them. The shop reuses Roof and View for its stage. SetDusk and View both
 * consult LowMemoryLook, so fog and far clip change together.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.FrontEnd;

/// What a front-end backdrop is made of, for the screens drawn over it.
public sealed class BackdropContent : Component
{
    /// <summary>
    /// These stay null until the backdrop's builder assigns them, so read them only after it has
    /// run.
    /// </summary>
    public SceneObject? character;
    public Animator? animator;
    public Camera? view;
}

/// Shared pieces of the front-end backdrops: the hero idling on a rooftop in front of a dusk skyline.
public static class FrontEndStage
{
    public static readonly Color DuskTop = Color.Hex("#27204A");
    public static readonly Color DuskHorizon = Color.Hex("#FF9466");
    public static readonly Color DuskFog = Color.Hex("#C8677A");
    private static readonly Color Silhouette = Color.Hex("#4A3C6E");

    /// <summary>
    /// Overwrites the scene's sun, ambient, sky and fog settings.
    /// </summary>
    public static void SetDusk(SceneEnvironment e)
    {
        e.SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.35f, 0.75f));
        e.SunColor = new Color(1f, 0.68f, 0.5f);
        e.Ambient = new Color(0.42f, 0.36f, 0.58f);
        e.SkyTop = DuskTop;
        e.SkyHorizon = DuskHorizon;
        e.FogColor = DuskFog;
        e.FogNear = 60f;
        e.FogFar = 330f;
        if (LowMemoryLook.Applies)
        {
            // Sky and fog become one flat colour here, so towers lost in the nearer fog merge with
            // the sky behind them instead of standing out against a gradient. View shortens its
            // far clip under the same condition.
            e.SkyTop = e.SkyHorizon = e.FogColor = DuskFog;
            e.FogFar = LowMemoryLook.FogFar;
        }
    }

    /// The hero model playing an idle clip, its animator returned.
    public static (SceneObject Character, Animator Animator) Hero(SceneObject parent, Vector3 position, float yaw, AnimationClip idle)
    {
        // The body is built before the outfit because dressing needs it, and the animator is
        // looked up under the body's owner, so a body without one would hand the caller a null.
        var hero = SceneObject.Create("Hero", parent);
        hero.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        var body = CharacterBody.Build(hero, CharacterKind.Hero, CharacterLook.Hero(), AnimationGalleryScene.Showcase(idle));
        Wardrobe.HeroOutfit.DressInSavedLook(hero, body);
        BlobShadows.Attach(hero, 0.8f, 0.8f);
        return (hero, body.Owner.GetInChildren<Animator>()!);
    }

    /// A roof to stand on: slab, parapet round it, a water tank and a vent.
    public static void Roof(SceneObject parent, Vector3 centre, Vector2 size)
    {
        var roof = SceneObject.Create("Roof", parent);
        // The centre is a world position at the level of the floor: the slab is 0.5 thick and
        // centred at -0.25, so its top lies at exactly y 0 and a hero placed at that height stands
        // on it.
        roof.Position = centre;
        var b = new MeshBuilder("roof");
        b.VertexColor = Color.Hex("#8E8197");
        b.AddBox(new Vector3(0, -0.25f, 0), new Vector3(size.X, 0.5f, size.Y), Quaternion.Identity);
        b.VertexColor = Color.Hex("#B9A9B8");
        float hx = size.X / 2, hz = size.Y / 2;
        // Walls stand on the back and the two sides only, leaving +Z open towards the camera.
        // MainMenuBackdrop.RopeAnchor relies on this one: with the centre at z -3 and a depth of
        // 10 it spans z -8 to -7.7 and is 0.8 high, which puts the hook on its top inner edge.
        // Change the size here and the hook must move too.
        b.AddBox(new Vector3(0, 0.4f, -hz + 0.15f), new Vector3(size.X, 0.8f, 0.3f), Quaternion.Identity);
        b.AddBox(new Vector3(-hx + 0.15f, 0.4f, 0), new Vector3(0.3f, 0.8f, size.Y), Quaternion.Identity);
        b.AddBox(new Vector3(hx - 0.15f, 0.4f, 0), new Vector3(0.3f, 0.8f, size.Y), Quaternion.Identity);
        b.VertexColor = Color.Hex("#9A86A0");
        b.AddCylinder(new Vector3(-hx + 1.8f, 2.6f, -hz + 1.8f), 1.1f, 2.2f, 12);
        b.VertexColor = Color.Hex("#4D4256");
        foreach (var (x, z) in new[] { (-hx + 1.4f, -hz + 1.4f), (-hx + 3f, -hz + 1.4f), (-hx + 1.4f, -hz + 3f), (-hx + 3f, -hz + 3f) })
            b.AddBox(new Vector3(x, 0.75f, z), new Vector3(0.12f, 1.5f, 0.12f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#A1949F");
        b.AddBox(new Vector3(hx - 2f, 0.45f, -hz + 2.5f), new Vector3(1.4f, 0.9f, 1f), Quaternion.Identity);
        MeshRenderer.Attach(roof, b.Build(), CityMaterials.All[CityMaterials.Painted]);
    }

    /// Rows of towers from near to far, tinted towards the dusk so the far ones read as silhouettes; lit windows
    /// come from the facade texture.
    public static void Skyline(SceneObject parent, int seed, Vector3 towards, float nearest)
    {
        // Expects a level vector of length 1: it is multiplied by distances in metres below, and
        // one pointing straight up or down would give no sideways direction.
        var right = Vector3.Normalize(Vector3.Cross(towards, Vector3.UnitY));
        // One mesh per facade style collects all towers of that style, so the whole skyline needs
        // only as many renderers as there are styles.
        var facades = new MeshBuilder[Textures.ProceduralTextures.FacadeStyles];
        for (int i = 0; i < facades.Length; i++) facades[i] = new MeshBuilder($"skyline {i}");
        // The same seed gives the same skyline. Adding 1 keeps seed 0 from starting the generator
        // at 0, a state it could never leave.
        uint s = (uint)seed * 2654435761u + 1u;
        // A xorshift step; the top 24 bits divided by 2^24 give a value from 0 up to but not
        // including 1. Adding, removing or reordering calls changes every tower that follows.
        float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s >> 8) / 16777216f; }
        for (int row = 0; row < 4; row++)
        {
            // With nearest at 110 the rows start at 110, 180, 250 and 320, and their half-widths
            // grow from 214 to 508 so that the far rows still fill the view.
            float distance = nearest + row * 70f;
            float width = 60f + distance * 1.4f;
            // Has no step of its own: the end of the body advances by the tower's width plus a gap
            // of 2 to 8, which is at least 14 and so always ends the loop.
            for (float across = -width; across < width;)
            {
                float w = 12f + Next() * 16f;
                // Far rows may grow taller so they show above the near ones: 18 to 53 in row 0, 18
                // to 143 in row 3. Towers that start in the middle quarter of a row get 25 more.
                float h = 18f + Next() * (35f + row * 30f) + (MathF.Abs(across) < width * 0.25f ? 25f : 0f);
                var at = towards * (distance + Next() * 20f) + right * (across + w / 2);
                int style = (int)(Next() * facades.Length) % facades.Length;
                facades[style].VertexColor = Color.Lerp(CityPalette.Walls[style % CityPalette.Walls.Length], Silhouette, 0.35f + row * 0.15f);
                // Sinks every base 30 below the level of the parent's origin, so a 50 high tower
                // tops out at 20 and no foot shows at roof height.
                facades[style].AddBox(at + new Vector3(0, h / 2 - 30f, 0), new Vector3(w, h, w), MathX.LookRotation(towards), uvPerMetre: true);
                across += w + 2f + Next() * 6f;
            }
        }
        var sky = SceneObject.Create("Skyline", parent);
        sky.IsStatic = true;
        for (int i = 0; i < facades.Length; i++)
        {
            // Works on a clone, because tiling and emission are changed next and the entry in
            // CityMaterials.All belongs to the city as well.
            var material = CityMaterials.All[CityMaterials.Facade(i)].Clone($"skyline {i}");
            // The boxes carry texture coordinates in metres, so dividing by the tile size repeats
            // the facade once per tile whatever the tower's size.
            material.Tiling = new Vector2(1f / ProceduralTextures.FacadeTileWidth, 1f / ProceduralTextures.FacadeTileHeight);
            material.Emission = 0.15f;
            var part = SceneObject.Create($"Skyline {i}", sky);
            MeshRenderer.Attach(part, facades[i].Build(), material).CastsShadow = false;
        }
    }

    /// A big low sun disc far behind the skyline.
    public static void Sun(SceneObject parent, Vector3 position, float radius, Vector3 facing)
    {
        var sun = SceneObject.Create("Sun Disc", parent);
        sun.Position = position;
        // The disc is flat in its own XY plane; facing is the direction of view, negated so that
        // the disc looks back at the viewer.
        sun.Rotation = MathX.LookRotation(-facing);
        var b = new MeshBuilder("sun");
        b.VertexColor = Color.Hex("#FFD9A0");
        const int sides = 32;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            b.AddTriangle(Vector3.Zero, new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, 0), new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, 0));
        }
        MeshRenderer.Attach(sun, b.Build(), new Material("sun", Color.White) { Shading = Shading.Unlit, DoubleSided = true }).CastsShadow = false;
    }

    public static Camera View(SceneObject parent, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        // The position is set before LookAt, since the turn depends on where the camera stands;
        // both points are in world space.
        var o = SceneObject.Create("Backdrop Camera", parent);
        o.Position = position;
        o.LookAt(lookAt);
        var c = o.Add<Camera>();
        c.FieldOfView = fieldOfView;
        c.Far = LowMemoryLook.Applies ? LowMemoryLook.FarClip : 600f;
        return c;
    }
}
