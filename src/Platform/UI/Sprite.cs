using System.Numerics;

namespace Skyline.Platform.UI;

/// A picture for interface images: a texture (or a region of one) and, for panels that stretch, a border in
/// texture pixels that keeps its size while the middle stretches.
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// Source region in texture pixels (x, y, width, height).
    public Vector4 Region { get; }
    /// Left, top, right and bottom border in texture pixels for sliced drawing; zero for none.
    public Vector4 Border { get; init; }

    public Sprite(string name, Texture texture, Vector4? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Vector4(0, 0, texture.Width, texture.Height);
    }

    public float Width => Region.Z;
    public float Height => Region.W;
    public float Aspect => Region.W > 0 ? Region.Z / Region.W : 1f;
    public bool HasBorder => Border != Vector4.Zero;

    /// Texture coordinate (0 to 1) of a point of the region given in 0 to 1.
    public Vector2 Uv(float u, float v) =>
        new((Region.X + u * Region.Z) / Texture.Width, (Region.Y + v * Region.W) / Texture.Height);
}
