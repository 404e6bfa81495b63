namespace Skyline.Platform;

public enum Shading
{
    /// Sun and ambient light with flat facets (the normals of our meshes are per face).
    Lit,
    /// Colour and texture only (skies, emissive signs, effects).
    Unlit,
}

/// How a surface is drawn: a colour, an optional texture, shading and transparency.
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Shading Shading { get; set; } = Shading.Lit;
    /// Drawn after opaque surfaces with alpha blending.
    public bool Transparent { get; set; }
    /// Added light (0 none); lets windows and lamps glow at dusk.
    public float Emission { get; set; }
    /// Texture coordinates are multiplied by this.
    public System.Numerics.Vector2 Tiling { get; set; } = System.Numerics.Vector2.One;
    /// Window cells per texture repeat (across, up) of a facade whose glass lights window by window at night;
    /// zero for anything else.
    public System.Numerics.Vector2 WindowGrid { get; set; }
    /// Flat ground (roads, paving, grass, water): it has nothing to shadow, so it stays out of the sun's shadow
    /// map (most of the map's fill), and the night's lamps and headlights light it pixel by pixel, where their pools
    /// of light show; everything else takes them per vertex.
    public bool Ground { get; set; }
    /// Culling of back faces; off for thin two-sided things like leaves and flags.
    public bool DoubleSided { get; set; }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// A separate instance that can be changed without touching the original (per-renderer paint, skins).
    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture,
        Shading = Shading,
        Transparent = Transparent,
        Emission = Emission,
        Tiling = Tiling,
        WindowGrid = WindowGrid,
        Ground = Ground,
        DoubleSided = DoubleSided,
    };
}
