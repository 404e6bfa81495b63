using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.UI;

/// Signed distance in the unit square of a picture (0 to 1 both ways, y down): negative inside a shape.
public delegate float Shape(Vector2 p);

/// Draws anti-aliased flat shapes into a texture from signed distance functions; the interface art is made with it.
public sealed class Painter
{
    public Texture Texture { get; }
    private readonly int width, height;
    private readonly float scale;

    public Painter(string name, int width, int height)
    {
        this.width = width;
        this.height = height;
        scale = MathF.Min(width, height);
        Texture = new Texture(name, width, height) { Repeat = false, Mipmaps = false, Filter = TextureFilter.Bilinear };
    }

    /// Point of a pixel centre in unit coordinates (the shorter side spans 0 to 1).
    private Vector2 Unit(int x, int y) => new((x + 0.5f) / scale, (y + 0.5f) / scale);

    /// Fills a shape with one colour; softness widens the edge (in pixels) for glows and shadows.
    public void Fill(Shape shape, Color color, float softness = 1f, Vector2 offset = default) => Fill(shape, _ => color, softness, offset);

    /// Fills a shape with a colour that depends on the point (gradients).
    public void Fill(Shape shape, Func<Vector2, Color> paint, float softness = 1f, Vector2 offset = default)
    {
        var pixels = Texture.Pixels;
        // Rows are independent and the shapes are pure functions, so a picture is painted on every core: the
        // interface's art is built while the first scene loads.
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                var p = Unit(x, y);
                float d = shape(p - offset) * scale;
                float coverage = Math.Clamp(0.5f - d / MathF.Max(1f, softness), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint(p);
                Blend(pixels, (y * width + x) * 4, c, c.A * coverage);
            }
        });
    }

    private static void Blend(byte[] px, int i, Color c, float a)
    {
        float dstA = px[i + 3] / 255f;
        float outA = a + dstA * (1 - a);
        if (outA <= 0) return;
        px[i] = Byte((c.R * a + px[i] / 255f * dstA * (1 - a)) / outA);
        px[i + 1] = Byte((c.G * a + px[i + 1] / 255f * dstA * (1 - a)) / outA);
        px[i + 2] = Byte((c.B * a + px[i + 2] / 255f * dstA * (1 - a)) / outA);
        px[i + 3] = Byte(outA);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// A white glyph with a soft shadow under it: how every icon is drawn, readable on any button colour.
    public void Glyph(Shape shape, Color? color = null)
    {
        Fill(shape, new Color(0, 0, 0, 0.38f), softness: scale * 0.05f, offset: new Vector2(0, 0.025f));
        Fill(shape, color ?? Color.White);
    }
}

/// Signed distance functions and their combinations.
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// A rectangle from its corners with rounded corners of radius r.
    public static Shape Box(float x0, float y0, float x1, float y1, float r = 0f) => p =>
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2 - r, (y1 - y0) / 2 - r);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    /// A thick line with round ends.
    public static Shape Line(float ax, float ay, float bx, float by, float thickness) => p =>
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness / 2;
    };

    public static Shape Ring(float cx, float cy, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness / 2;

    /// Part of a ring from one angle to another (degrees clockwise from the top), with round ends.
    public static Shape Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg)
    {
        var centre = new Vector2(cx, cy);
        Vector2 At(float deg) => centre + new Vector2(MathF.Sin(deg * MathF.PI / 180f), -MathF.Cos(deg * MathF.PI / 180f)) * r;
        var ends = Union(Circle(At(fromDeg).X, At(fromDeg).Y, thickness / 2), Circle(At(toDeg).X, At(toDeg).Y, thickness / 2));
        return p =>
        {
            var d = p - centre;
            float deg = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            if (deg < fromDeg) deg += 360f;
            bool inside = deg >= fromDeg && deg <= toDeg;
            float ring = MathF.Abs(d.Length() - r) - thickness / 2;
            return inside ? MathF.Min(ring, ends(p)) : ends(p);
        };
    }

    /// A closed polygon (points in order), filled by the even-odd rule.
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((points[i].Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - points[i].X) * (p.Y - points[i].Y) / (a.Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    public static Shape Poly(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(points);
    }

    /// A five-pointed star.
    public static Shape Star(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
        }
        return Polygon(points);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// Grows (positive) or shrinks a shape.
    public static Shape Grow(Shape a, float amount) => p => a(p) - amount;

    /// Turns a shape about a point by degrees (clockwise on screen).
    public static Shape Rotate(Shape a, float cx, float cy, float degrees)
    {
        float r = -degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return p =>
        {
            float x = p.X - cx, y = p.Y - cy;
            return a(new Vector2(cx + x * c - y * s, cy + x * s + y * c));
        };
    }

    /// Mirrors a shape left to right about x = 0.5.
    public static Shape MirrorX(Shape a) => p => a(new Vector2(1f - p.X, p.Y));
}
