using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.UI;

/// Paints a small picture of a mesh as it looks: its triangles in their own vertex colours, seen from the front and a
/// little from the side and above, lit from the upper left, far ones first, fitted to the picture with a margin.
/// The shop's tiles show each accessory this way, so two hats never share a picture.
public static class MeshIcon
{
    public const float Yaw = 28f, Pitch = 16f, Margin = 0.1f;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));

    public static Texture Paint(string name, Mesh mesh, int size = 96)
    {
        var texture = new Texture(name, size, size) { Mipmaps = false, Repeat = false };
        var view = Matrix4x4.CreateRotationY(MathF.PI + Yaw * MathX.Deg2Rad) * Matrix4x4.CreateRotationX(Pitch * MathX.Deg2Rad);
        var points = new Vector3[mesh.Positions.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Vector3.Transform(mesh.Positions[i], view);
            min = Vector2.Min(min, new Vector2(points[i].X, points[i].Y));
            max = Vector2.Max(max, new Vector2(points[i].X, points[i].Y));
        }
        if (points.Length == 0) return texture;
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (span <= 0f) return texture;
        float scale = size * (1f - 2f * Margin) / span;
        var centre = (min + max) / 2f;
        Vector2 Screen(Vector3 p) => new(size / 2f + (p.X - centre.X) * scale, size / 2f - (p.Y - centre.Y) * scale);

        int triangles = mesh.Indices.Length / 3;
        var order = new int[triangles];
        var depth = new float[triangles];
        for (int t = 0; t < triangles; t++)
        {
            order[t] = t;
            depth[t] = points[mesh.Indices[3 * t]].Z + points[mesh.Indices[3 * t + 1]].Z + points[mesh.Indices[3 * t + 2]].Z;
        }
        // Far to near: the view looks along -Z, so the most negative depth is farthest.
        Array.Sort(depth, order);
        foreach (int t in order)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var normal = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            float lit = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(normal, Light));
            var colour = mesh.Colors.Length > a ? mesh.Colors[a] : Color.White;
            Fill(texture, Screen(points[a]), Screen(points[b]), Screen(points[c]), new Color(colour.R * lit, colour.G * lit, colour.B * lit, 1f));
        }
        texture.MarkChanged();
        return texture;
    }

    private static void Fill(Texture t, Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(t.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(t.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) t.SetPixel(x, y, colour);
            }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
