/*
 * Keeps an image in memory as a flat byte array whose size is fixed at construction, converting
 * colours between 0 to 1 floats and bytes on each access. Fill and FillRect write through
 * SetPixel, which holds the bounds check and the conversion. The drawing methods leave Version
 * alone, so a batch of edits ends with one MarkChanged call.
 */
namespace Skyline.Platform;

public enum TextureFilter { Point, Bilinear }

/// An RGBA8 image generated in code. Bump Version after editing Pixels so the renderer re-uploads it.
public sealed class Texture
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// Row-major RGBA bytes, top row first.
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool Repeat { get; set; } = true;
    public bool Mipmaps { get; set; } = true;
    public int Version { get; private set; }

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The unsigned casts turn negative coordinates into huge values, so one comparison per
        // axis rejects both sides. Writes outside are dropped, whereas GetPixel clamps to the
        // nearest edge.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // Four bytes per pixel: at width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) SetPixel(x, y, c);
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Clamping before the cast makes bright values saturate instead of wrapping: 1.2 gives 306,
    /// stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
