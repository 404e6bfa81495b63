using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// Small marks on the play screen over what the ropes would catch: where the rope's aiming ray meets a climbable
/// wall (one look) or a car it would pull (another), nothing when it meets neither or the target is out of range or
/// too near; and, in the air, the point a swing would catch, or a crossed ring when there is none.
public sealed class RopeReticle : Behaviour
{
    public CustomPlayerController? hero;
    public RopeSwing? swing;
    public UIImage? ropeMark, anchorMark, noAnchorMark;
    public Sprite? wallLook, carLook;

    public enum Look { None, Wall, Car }
    /// What the rope mark shows this frame (tests and the gallery read it).
    public Look ropeLook;

    public const float MarkSize = 54f, AnchorSize = 62f, NoAnchorSize = 46f;
    private static readonly Color WallColour = Color.Hex("#B58CFF"), CarColour = Color.Hex("#FF8A3D"), NoAnchorColour = new(0.85f, 0.87f, 0.92f, 0.55f);

    public static RopeReticle Build(SceneObject canvas, CustomPlayerController hero, RopeSwing? swing)
    {
        var group = UIBuild.Group(canvas, "RopeReticle");
        group.Stretch();
        group.Owner.SiblingIndex = 0;
        var reticle = group.Owner.Add<RopeReticle>();
        reticle.hero = hero;
        reticle.swing = swing;
        var art = ReticleArt.Shared;
        reticle.wallLook = art.wall;
        reticle.carLook = art.car;
        reticle.ropeMark = Mark(group.Owner, "RopeMark", art.wall, MarkSize);
        reticle.anchorMark = Mark(group.Owner, "SwingAnchorMark", art.anchor, AnchorSize);
        reticle.noAnchorMark = Mark(group.Owner, "NoSwingAnchorMark", art.none, NoAnchorSize);
        reticle.noAnchorMark.color = NoAnchorColour;
        return reticle;
    }

    private static UIImage Mark(SceneObject parent, string name, Sprite sprite, float size)
    {
        var image = UIBuild.Image(parent, name, sprite, Color.White);
        image.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(size), new Vector2(0.5f));
        image.Owner.SetActive(false);
        return image;
    }

    protected override void AfterAnimation()
    {
        if (!hero.Exists()) return;
        var camera = hero._cameraController.Exists() ? hero._cameraController.cam : null;
        var button = hero.ropeBtn;
        // The marks belong to the on-foot controls: driving, a close-up or a hidden screen hides them too.
        bool onFoot = button.Exists() && button.Parent.Exists() && button.Parent.ActiveInHierarchy;

        ropeLook = onFoot && hero.castRayForRope && button!.ActiveSelf ? hero.is_target_a_building ? Look.Wall : Look.Car : Look.None;
        bool ropeShown = ropeLook != Look.None && Place(ropeMark, camera, hero.targetBuilding);
        if (ropeShown) ropeMark!.sprite = ropeLook == Look.Wall ? wallLook : carLook;
        if (ropeShown) ropeMark!.color = ropeLook == Look.Wall ? WallColour : CarColour;
        Show(ropeMark, ropeShown);

        bool anchorShown = onFoot && swing.Exists() && swing.hasAnchor && Place(anchorMark, camera, swing.anchorCandidate);
        Show(anchorMark, anchorShown);
        bool noneShown = onFoot && swing.Exists() && swing.usable && !swing.hasAnchor;
        if (noneShown && noAnchorMark.Exists() && Canvas is { } canvas)
            noAnchorMark.Rect.anchoredPosition = new Vector2(canvas.Size.X * 0.5f, canvas.Size.Y * 0.4f);
        Show(noAnchorMark, noneShown);
    }

    /// The canvas the marks lie on (a hidden mark has none of its own until it shows).
    private UICanvas? Canvas => Owner.Get<UIRect>()?.Canvas;

    /// Puts a mark over a world point; false when the point is behind the camera or off the screen.
    private bool Place(UIImage? mark, Camera? camera, Vector3 world)
    {
        if (!mark.Exists() || !camera.Exists() || Canvas is not { } canvas) return false;
        var v = camera.WorldToViewport(world);
        if (v.Z <= camera.Near || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        mark.Rect.anchoredPosition = new Vector2(v.X * canvas.Size.X, (1f - v.Y) * canvas.Size.Y);
        return true;
    }

    private static void Show(UIImage? mark, bool on)
    {
        if (mark.Exists() && mark.Owner.ActiveSelf != on) mark.Owner.SetActive(on);
    }
}

/// The reticle marks, painted once per process.
public sealed class ReticleArt
{
    private static readonly Lazy<ReticleArt> shared = new(() => new ReticleArt());
    public static ReticleArt Shared => shared.Value;

    public readonly Sprite wall, car, anchor, none;
    private const int Size = 96;

    private ReticleArt()
    {
        // A wall: a ring with four ticks pointing in, like a target on the facade.
        wall = Paint("reticleWall", Shapes.Union(Shapes.Ring(0.5f, 0.5f, 0.3f, 0.07f),
            Shapes.Line(0.5f, 0.04f, 0.5f, 0.2f, 0.07f), Shapes.Line(0.5f, 0.8f, 0.5f, 0.96f, 0.07f),
            Shapes.Line(0.04f, 0.5f, 0.2f, 0.5f, 0.07f), Shapes.Line(0.8f, 0.5f, 0.96f, 0.5f, 0.07f)));
        // A car: a square bracket round a dot, with two hooks pulling towards the hero.
        car = Paint("reticleCar", Shapes.Union(
            Shapes.Subtract(Shapes.Box(0.14f, 0.14f, 0.86f, 0.86f, 0.08f), Shapes.Box(0.22f, 0.22f, 0.78f, 0.78f, 0.04f)),
            Shapes.Circle(0.5f, 0.5f, 0.1f)));
        // A swing's anchor: a diamond with a hook under it.
        anchor = Paint("reticleAnchor", Shapes.Union(
            Shapes.Subtract(Shapes.Poly(0.5f, 0.06f, 0.84f, 0.4f, 0.5f, 0.74f, 0.16f, 0.4f), Shapes.Poly(0.5f, 0.18f, 0.72f, 0.4f, 0.5f, 0.62f, 0.28f, 0.4f)),
            Shapes.Line(0.5f, 0.74f, 0.5f, 0.94f, 0.06f)), Color.Hex("#FFC44D"));
        // No anchor: a crossed ring.
        none = Paint("reticleNone", Shapes.Union(Shapes.Ring(0.5f, 0.5f, 0.34f, 0.07f), Shapes.Line(0.26f, 0.74f, 0.74f, 0.26f, 0.07f)));
    }

    private static Sprite Paint(string name, Shape shape, Color? colour = null)
    {
        var p = new Painter(name, Size, Size);
        p.Glyph(shape, colour);
        return new Sprite(name, p.Texture);
    }
}
