using System.Numerics;

namespace Skyline.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// A picture or a plain colour filling its element's rectangle, optionally stretched by its border (sliced) or
/// partly shown (filled: bars and cool-down sweeps).
public sealed class UIImage : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.
    /// Radial: the sweep always starts at the top.
    public int fillOrigin;
    public bool fillClockwise = true;
    /// Keeps the sprite's aspect inside the rectangle (icons).
    public bool preserveAspect;
    /// Canvas units per texture pixel of a sliced sprite's border.
    public float borderScale = 1f;

    private float fill = 1f;

    /// Shown part of a filled image, 0 to 1.
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// Multiplied into the colour by a button's look.
    internal Color stateTint = Color.White;

    public Color DrawColor => color * stateTint;

    private UIRect? rect;
    public UIRect Rect => rect ??= Owner.Get<UIRect>() ?? Owner.Add<UIRect>();

    protected override void OnEnabled() => Rect.image = this;

    protected override void OnDisabled()
    {
        if (Rect.image == this) Rect.image = null;
    }

    /// The shown part of a horizontal or vertical fill as (u0, v0, u1, v1) of the rectangle, v down.
    public Vector4 FillRegion()
    {
        if (type != ImageType.Filled) return new Vector4(0, 0, 1, 1);
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 1 ? new Vector4(1 - fill, 0, 1, 1) : new Vector4(0, 0, fill, 1),
            FillMethod.Vertical => fillOrigin == 1 ? new Vector4(0, 0, 1, fill) : new Vector4(0, 1 - fill, 1, 1),
            _ => new Vector4(0, 0, 1, 1),
        };
    }

    /// The outline of a radial fill as points in 0 to 1 of the rectangle (v down), not counting the centre,
    /// which is (0.5, 0.5). A fan from the centre through these points covers the shown part. Needs 6 points.
    public int RadialFillOutline(Span<Vector2> points)
    {
        if (fill <= 0f) return 0;
        float sweep = fill * 360f;
        int n = 0;
        points[n++] = RadialPoint(0f);
        for (int corner = 45; corner < 360; corner += 90)
            if (corner < sweep) points[n++] = RadialPoint(corner);
        points[n++] = RadialPoint(sweep);
        return n;
    }

    private Vector2 RadialPoint(float degreesFromTop)
    {
        float a = degreesFromTop * MathF.PI / 180f;
        float dx = MathF.Sin(a) * (fillClockwise ? 1f : -1f), dy = -MathF.Cos(a);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * t, 0.5f + dy * t);
    }

    /// The drawn rectangle inside the element (x, y, w, h in local units), after keeping the aspect.
    public Vector4 DrawnRect()
    {
        var size = Rect.Size;
        if (!preserveAspect || sprite is null || size.X <= 0 || size.Y <= 0) return new Vector4(0, 0, size.X, size.Y);
        float aspect = sprite.Aspect;
        float w = size.X, h = size.X / aspect;
        if (h > size.Y) { h = size.Y; w = h * aspect; }
        return new Vector4((size.X - w) / 2, (size.Y - h) / 2, w, h);
    }

    /// Appends this image's triangles (canvas units) to the draw list.
    internal void BuildGeometry(UIDrawList list)
    {
        var c = DrawColor;
        if (c.A <= 0.001f) return;
        var r = DrawnRect();
        if (r.Z <= 0 || r.W <= 0) return;
        var m = Rect.LocalToCanvas;
        int first = list.Vertices.Count;

        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            Span<Vector2> outline = stackalloc Vector2[6];
            int n = RadialFillOutline(outline);
            var centre = new Vector2(0.5f);
            for (int i = 0; i + 1 < n; i++)
            {
                list.AddVertex(Map(r, centre, m), UvAt(centre), c);
                list.AddVertex(Map(r, outline[i], m), UvAt(outline[i]), c);
                list.AddVertex(Map(r, outline[i + 1], m), UvAt(outline[i + 1]), c);
            }
        }
        else if (type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            BuildSliced(list, r, m, c);
        }
        else if (type == ImageType.Filled && sprite is not null && sprite.HasBorder)
        {
            // A rounded bar shrinks to its fill and keeps its rounded ends instead of being cut off square.
            var f = FillRegion();
            if (f.Z <= f.X || f.W <= f.Y) return;
            BuildSliced(list, new Vector4(r.X + f.X * r.Z, r.Y + f.Y * r.W, (f.Z - f.X) * r.Z, (f.W - f.Y) * r.W), m, c);
        }
        else
        {
            var f = FillRegion();
            if (f.Z <= f.X || f.W <= f.Y) return;
            list.AddQuad(Map(r, new(f.X, f.Y), m), Map(r, new(f.Z, f.Y), m), Map(r, new(f.Z, f.W), m), Map(r, new(f.X, f.W), m),
                UvAt(new(f.X, f.Y)), UvAt(new(f.Z, f.W)), c);
        }
        list.AddCommand(sprite?.Texture, first, list.Vertices.Count - first, Rect.Clip, Rect);
    }

    private void BuildSliced(UIDrawList list, Vector4 r, Matrix3x2 m, Color c)
    {
        var s = sprite!;
        var b = s.Border * borderScale;
        float fitX = MathF.Min(1f, r.Z / MathF.Max(1e-3f, b.X + b.Z)), fitY = MathF.Min(1f, r.W / MathF.Max(1e-3f, b.Y + b.W));
        float fit = MathF.Min(fitX, fitY);
        Span<float> xs = [r.X, r.X + b.X * fit, r.X + r.Z - b.Z * fit, r.X + r.Z];
        Span<float> ys = [r.Y, r.Y + b.Y * fit, r.Y + r.W - b.W * fit, r.Y + r.W];
        Span<float> us = [0f, s.Border.X / s.Width, 1f - s.Border.Z / s.Width, 1f];
        Span<float> vs = [0f, s.Border.Y / s.Height, 1f - s.Border.W / s.Height, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                list.AddQuad(
                    Vector2.Transform(new(xs[i], ys[j]), m), Vector2.Transform(new(xs[i + 1], ys[j]), m),
                    Vector2.Transform(new(xs[i + 1], ys[j + 1]), m), Vector2.Transform(new(xs[i], ys[j + 1]), m),
                    s.Uv(us[i], vs[j]), s.Uv(us[i + 1], vs[j + 1]), c);
            }
    }

    private static Vector2 Map(Vector4 r, Vector2 uv, in Matrix3x2 m) => Vector2.Transform(new Vector2(r.X + uv.X * r.Z, r.Y + uv.Y * r.W), m);

    private Vector2 UvAt(Vector2 p) => sprite is null ? p : sprite.Uv(p.X, p.Y);
}

public static class UIImageExtensions
{
    /// Changes an image's picture; on a button's image the button keeps it as its normal look.
    public static void SetSprite(this UIImage image, Sprite sprite)
    {
        var button = image.Owner.Get<UIButton>();
        if (button is not null && (button.targetGraphic == image || button.targetGraphic is null)) button.SetSprite(sprite);
        else image.sprite = sprite;
    }
}
