using System.Numerics;

namespace Skyline.Platform.UI;

/// Where an interface element sits inside its parent's rectangle. Canvas units, origin at the top left, +y down.
/// Anchors (0 to 1 of the parent) give the reference point, or stretch the element when min and max differ;
/// the pivot (0 to 1 of the element) is the point placed at the anchored position and the centre of rotation.
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    /// Offset of the pivot from the anchor reference point.
    public Vector2 anchoredPosition;
    /// Size added to the anchored span (the whole size when both anchors are equal).
    public Vector2 sizeDelta = new(100, 100);
    /// Turn in the screen plane in degrees, clockwise as seen on screen, about the pivot.
    public float rotation;
    public float scale = 1f;
    /// Draws this element and its children over siblings of a lower order (and anything earlier with a lower one).
    public int drawOrder;
    /// Children are drawn and hit only inside this rectangle.
    public bool clipChildren;

    /// The element's size in canvas units, from the last layout.
    public Vector2 Size { get; internal set; }
    /// Maps a point of the element (0..Size, origin top left) to canvas units, from the last layout.
    public Matrix3x2 LocalToCanvas { get; internal set; } = Matrix3x2.Identity;
    /// The clip rectangle (min x, min y, max x, max y in canvas units) that applies to this element.
    public Vector4 Clip { get; internal set; } = NoClip;
    public UICanvas? Canvas { get; internal set; }
    /// True when an input blocker is drawn over this element this frame.
    public bool IsCoveredByBlocker { get; internal set; }
    /// Position in the last draw list (higher draws later); -1 when not drawn.
    public int DrawIndex { get; internal set; } = -1;

    internal static readonly Vector4 NoClip = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
    /// The clip value of an element that nothing clips.
    public static Vector4 NoClipValue => NoClip;

    internal UIImage? image;
    internal UIText? text;
    internal UIInteractive? interactive;
    /// Extra scale a button's look applies (pressed buttons shrink a little) on top of the design scale.
    internal float lookScale = 1f;
    internal int effectiveLayer;
    internal int frameSeen = -1;

    public UIImage? Image => image;
    public UIText? Text => text;
    public UIInteractive? Interactive => interactive;

    public Vector2 CanvasCentre => Vector2.Transform(Size * 0.5f, LocalToCanvas);

    /// Centre of the element in window pixels.
    public Vector2 ScreenCentre => CanvasCentre * (Canvas?.ScaleFactor ?? 1f);

    /// The four corners in canvas units, clockwise from the top left.
    public void Corners(Span<Vector2> corners)
    {
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(Vector2.Zero, m);
        corners[1] = Vector2.Transform(new Vector2(Size.X, 0), m);
        corners[2] = Vector2.Transform(Size, m);
        corners[3] = Vector2.Transform(new Vector2(0, Size.Y), m);
    }

    /// Axis-aligned bounds in canvas units (min x, min y, max x, max y).
    public Vector4 CanvasBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// A canvas point in the element's own coordinates (0..Size inside).
    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToCanvas, out var inverse) ? Vector2.Transform(canvasPoint, inverse) : new Vector2(float.NaN);

    public bool Contains(Vector2 canvasPoint)
    {
        if (canvasPoint.X < Clip.X || canvasPoint.Y < Clip.Y || canvasPoint.X > Clip.Z || canvasPoint.Y > Clip.W) return false;
        var p = CanvasToLocal(canvasPoint);
        return p.X >= 0 && p.Y >= 0 && p.X <= Size.X && p.Y <= Size.Y;
    }

    /// Lays this element out in a parent of the given size and transform.
    internal void Layout(Vector2 parentSize, in Matrix3x2 parentToCanvas)
    {
        var size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var anchorPoint = (anchorMin + (anchorMax - anchorMin) * pivot) * parentSize;
        var pivotInParent = anchorPoint + anchoredPosition;
        float s = scale * lookScale;
        var local = Matrix3x2.CreateTranslation(-pivot * size)
                    * Matrix3x2.CreateScale(s)
                    * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(pivotInParent);
        Size = size;
        LocalToCanvas = local * parentToCanvas;
    }

    // ---- Shorthands for builders ---------------------------------------------------------------

    /// Anchors and pivot at one point of the parent (0 to 1), placed at an offset with a fixed size.
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// Fills the parent, inset by a margin on every side.
    public UIRect Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin);
        return this;
    }

    protected override void OnDisabled() => DrawIndex = -1;
}
