/*
 * Builds street, ground, facade, shop and interior textures pixel by pixel. A public texture
 * method creates a new Texture and hands Paint a function from pixel to colour; Paint fills it row
 * by row and marks it changed. Variation comes from Hash, which depends only on pixel or cell and
 * salt, and from Smooth, which blends Hash values into soft patches, so a repeated call paints the
 * same picture. No texture is cached here, so a caller that wants to share one must keep it. Row 0
 * is the top of the wall textures.
 */
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Game.Content.Textures;

/// Generates the city's surface textures in code. Walls are painted near white so a per-building vertex colour
/// tints them; glass keeps its own colour under light tints.
public static class ProceduralTextures
{
    /// The metres one facade texture spans: four window columns by four storeys.
    public const float FacadeTileWidth = 12f, FacadeTileHeight = 14f;
    /// The metres the lane texture spans across the road and along it (one dash period).
    public const float LaneTileAcross = 14f, LaneTileAlong = 12f;
    /// <summary>
    /// Storefront paints 192 by 144 pixels, the same 4:3 shape, so at this size 32 pixels cover a
    /// metre both ways. Change one side here and the texture must change with it to avoid
    /// stretching.
    /// </summary>
    public const float StorefrontTileWidth = 6f, StorefrontHeight = 4.5f;
    public const float PavingTile = 2f, PlazaTile = 3f, GrassTile = 6f, AsphaltTile = 8f, RoofTile = 6f;

    /// <summary>
    /// GlassPane fades an unlit pane from GlassSky at the top to Glass at the bottom; GlassLit is
    /// the top colour of a lit one.
    /// </summary>
    private static readonly Color Glass = Color.Hex("#6A8BA3");
    private static readonly Color GlassSky = Color.Hex("#C4D8E4");
    private static readonly Color GlassLit = Color.Hex("#FFD98A");

    public static Texture AsphaltLanes()
    {
        var t = new Texture("asphalt lanes", 256, 256);
        Paint(t, (x, y) =>
        {
            // Sampling at pixel centres and scaling to metres lets the markings below be written
            // in road measurements; a pixel is about 5.5 cm across the road.
            float u = (x + 0.5f) / t.Width * LaneTileAcross, v = (y + 0.5f) / t.Height * LaneTileAlong;
            var c = AsphaltAt(x, y, 11);
            float centre = LaneTileAcross / 2;
            // Two yellow lines, each 0.12 m wide, with a 0.12 m gap: 6.82 to 6.94 and 7.06 to 7.18
            // on the 14 m span.
            if (MathF.Abs(u - (centre - 0.12f)) < 0.06f || MathF.Abs(u - (centre + 0.12f)) < 0.06f) c = Worn(CityPalette.LaneYellow, x, y);
            // Lane dashes sit 3.5 m either side of the centre. With v below 4 of the 12 m repeat,
            // each is 4 m long with an 8 m gap.
            foreach (float lane in new[] { centre - 3.5f, centre + 3.5f })
                if (MathF.Abs(u - lane) < 0.1f && v < 4f) c = Worn(CityPalette.LaneWhite, x, y);
            if (MathF.Abs(u - 0.35f) < 0.07f || MathF.Abs(u - (LaneTileAcross - 0.35f)) < 0.07f) c = Worn(CityPalette.LaneWhite, x, y);
            return c;
        });
        return t;
    }

    public static Texture AsphaltPlain()
    {
        var t = new Texture("asphalt", 128, 128);
        Paint(t, (x, y) => AsphaltAt(x, y, 5));
        return t;
    }

    /// One stripe and one gap per texture width, across the road.
    public static Texture Zebra()
    {
        var t = new Texture("zebra", 64, 64);
        // The stripe takes 32 of the 64 pixels, so paint and gap stay equally wide when the
        // texture repeats.
        Paint(t, (x, y) => x >= 4 && x < 36 ? Worn(CityPalette.LaneWhite, x, y) : AsphaltAt(x, y, 5));
        return t;
    }

    public static Texture Paving()
    {
        var t = new Texture("paving", 128, 128);
        const int tile = 32;
        Paint(t, (x, y) =>
        {
            int tx = x / tile, ty = y / tile;
            // Only the left and top two pixels of a slab are grout; the next slab, or the next
            // repeat, closes the other sides.
            bool grout = x % tile < 2 || y % tile < 2;
            // Hashing the slab's indices gives all its pixels one tone, while the per-pixel term
            // adds grain of at most 0.02 either way.
            float shade = 0.92f + 0.1f * Hash(tx, ty, 3) + 0.04f * (Hash(x, y, 4) - 0.5f);
            return grout ? new Color(0.72f, 0.69f, 0.64f) : Color.Lerp(Color.Hex("#E4DDD0"), Color.Hex("#D2C8B6"), Hash(tx, ty, 9)) * shade;
        });
        return t;
    }

    public static Texture PlazaTiles()
    {
        var t = new Texture("plaza", 128, 128);
        const int tile = 32;
        Paint(t, (x, y) =>
        {
            int tx = x / tile, ty = y / tile;
            bool grout = x % tile < 2 || y % tile < 2;
            var a = Color.Hex("#E3A878");
            var b = Color.Hex("#F1DDC0");
            // The checker continues across the repeat because four tiles, an even number, fit
            // along each side.
            var c = ((tx + ty) & 1) == 0 ? a : b;
            float shade = 0.94f + 0.08f * Hash(tx, ty, 21) + 0.05f * (Hash(x, y, 22) - 0.5f);
            return grout ? Color.Hex("#B99B7E") : c * shade;
        });
        return t;
    }

    public static Texture Grass()
    {
        var t = new Texture("grass", 128, 128);
        Paint(t, (x, y) =>
        {
            float n = 0.6f * Smooth(x, y, 16, 31) + 0.4f * Hash(x, y, 32);
            var c = Color.Lerp(Color.Hex("#79A955"), Color.Hex("#9BC46A"), n);
            float flower = Hash(x, y, 33);
            // The rarer test must come first: values above 0.995 turn yellow and those from 0.99
            // to 0.995 white, about half a percent of pixels each.
            if (flower > 0.995f) c = Color.Hex("#F7E27A");
            else if (flower > 0.99f) c = Color.Hex("#F4F1EA");
            return c;
        });
        return t;
    }

    public static Texture Roof()
    {
        var t = new Texture("roof", 128, 128);
        Paint(t, (x, y) => Color.Lerp(Color.Hex("#A89C8C"), Color.Hex("#C7BBAA"), 0.5f * Hash(x, y, 41) + 0.5f * Smooth(x, y, 8, 42)));
        return t;
    }

    /// Facade styles: 0 office glass, 1 flats with punched windows, 2 ribbon windows, 3 bank stone, 4 casino panels.
    public const int FacadeStyles = 5;
    /// Window cells across and up one facade texture.
    public const int FacadeCells = 4;

    /// <summary>
    /// Styles 0 to 3 have their own case; any other number gets the casino panels.
    /// </summary>
    public static Texture Facade(int style)
    {
        var t = new Texture($"facade {style}", 256, 256);
        const int cell = 256 / FacadeCells;
        Paint(t, (x, y) =>
        {
            int cx = x / cell, cy = y / cell;
            // Position inside the window cell, 0 to 1, with v growing downwards, so a sill has a
            // larger v than its window.
            float u = (x % cell + 0.5f) / cell, v = (y % cell + 0.5f) / cell;
            float noise = 0.03f * (Hash(x, y, 50 + style) - 0.5f);
            var wall = new Color(0.97f + noise, 0.96f + noise, 0.94f + noise);
            // Hashed per cell so a whole window is lit or dark, about one in five. The style in
            // the salt gives each style its own pattern.
            bool lit = Hash(cx, cy, 60 + style) > 0.8f;
            switch (style)
            {
                case 0:
                    if (u < 0.06f || v > 0.9f) return wall * 0.9f;
                    if (MathF.Abs(u - 0.53f) < 0.015f) return Color.Hex("#C9D2D9");
                    // The last four arguments are the pane's edges and must match the tests that
                    // lead here, or the gradient and reflection shift.
                    return GlassPane(u, v, x, y, lit, 0.06f, 0.0f, 1f, 0.9f);
                case 1:
                    if (v > 0.82f && v < 0.88f && u > 0.22f && u < 0.78f) return wall * 0.82f;
                    if (u > 0.26f && u < 0.74f && v > 0.2f && v < 0.82f)
                        return MathF.Abs(u - 0.5f) < 0.02f ? Color.Hex("#F4F1EA") : GlassPane(u, v, x, y, lit, 0.26f, 0.2f, 0.74f, 0.82f);
                    return (y % 8 == 0 ? wall * 0.95f : wall);
                case 2:
                    if (v > 0.3f && v < 0.82f)
                        return (x % 24) < 2 ? Color.Hex("#D7DDE2") : GlassPane(u, v, x, y, lit, 0f, 0.3f, 1f, 0.82f);
                    return v > 0.82f && v < 0.86f ? wall * 0.85f : wall;
                case 3:
                    // The window head narrows linearly to a point: half-width 0.2 at v = 0.25, 0.1
                    // at v = 0.2 and zero at v = 0.15.
                    if (u > 0.3f && u < 0.7f && v > 0.15f && v < 0.85f)
                        return v < 0.25f && MathF.Abs(u - 0.5f) > 0.2f * (1 - (0.25f - v) / 0.1f) ? wall : GlassPane(u, v, x, y, lit, 0.3f, 0.15f, 0.7f, 0.85f);
                    // Odd courses shift their upright joints by 16 pixels, half a 32-pixel block,
                    // which gives the staggered stone bond.
                    return (y % 16 == 0 || (x + (y / 16 % 2) * 16) % 32 == 0) ? wall * 0.86f : wall;
                default:
                    if (v > 0.1f && v < 0.18f) return Color.Hex("#FFD35A");
                    if (u > 0.15f && u < 0.85f && v > 0.3f && v < 0.85f) return GlassPane(u, v, x, y, true, 0.15f, 0.3f, 0.85f, 0.85f);
                    return wall * 0.95f;
            }
        });
        return t;
    }

    /// A shop front: a sign band, a striped awning (both take the building's accent tint), a window and a door.
    public static Texture Storefront()
    {
        var t = new Texture("storefront", 192, 144);
        Paint(t, (x, y) =>
        {
            float u = (x + 0.5f) / t.Width, v = (y + 0.5f) / t.Height;
            // From here the first match wins, so order matters: the bands across the full width go
            // first, then the door, the pillars, the window frame, and glass for what is left.
            if (v < 0.16f) return v < 0.02f || v > 0.14f ? new Color(0.8f, 0.8f, 0.8f) : Color.White;
            if (v < 0.3f) return (x / 12) % 2 == 0 ? Color.White : new Color(0.72f, 0.72f, 0.72f);
            if (v > 0.96f) return new Color(0.55f, 0.55f, 0.55f);
            if (u > 0.72f && u < 0.9f)
                return u < 0.735f || u > 0.885f || v < 0.34f ? Color.Hex("#4A3A30") : Color.Hex("#3B4F5E");
            if (u < 0.06f || u > 0.94f || (u > 0.66f && u < 0.72f)) return Color.Hex("#EDE7DC");
            if (v < 0.34f || v > 0.9f) return Color.Hex("#4A3A30");
            // Diagonal glints, repeating whenever u * 1.3 + v grows by 0.5; on the window they
            // centre on sums such as 0.75 and 1.25.
            float streak = MathF.Abs((u * 1.3f + v) % 0.5f - 0.25f) < 0.03f ? 0.25f : 0f;
            var glass = Color.Lerp(Color.Hex("#FFE2A8"), Color.Hex("#6E8AA3"), (v - 0.34f) / 0.56f * 0.7f);
            return Color.Lerp(glass, Color.White, streak);
        });
        return t;
    }

    /// A two-colour checkerboard, two squares a side per repeat.
    public static Texture Checker(string name, Color a, Color b)
    {
        var t = new Texture(name, 64, 64);
        Paint(t, (x, y) => (((x / 32) + (y / 32)) & 1) == 0 ? a * (0.97f + 0.03f * Hash(x, y, 81)) : b * (0.97f + 0.03f * Hash(x, y, 82)));
        return t;
    }

    /// Upright wallpaper stripes above a darker wainscot band (the bottom quarter of a repeat).
    public static Texture Wallpaper(string name, Color a, Color b, Color panel)
    {
        var t = new Texture(name, 64, 128);
        // Rows 97 to 99 form a darker rail on top of the panel. Eight stripes of 8 pixels fit the
        // width, so a and b still alternate across the repeat.
        Paint(t, (x, y) => y > 96 ? (y < 100 ? panel * 0.8f : panel) : ((x / 8) & 1) == 0 ? a : b);
        return t;
    }

    private static Color GlassPane(float u, float v, int x, int y, bool lit, float u0, float v0, float u1, float v1)
    {
        // Rescales to 0..1 within the pane, so u1 must differ from u0 and v1 from v0.
        float fu = (u - u0) / (u1 - u0), fv = (v - v0) / (v1 - v0);
        if (lit) return Color.Lerp(GlassLit, Color.Hex("#F2B45E"), fv * 0.6f);
        var c = Color.Lerp(GlassSky, Glass, fv);
        // A slanted reflection whose centre moves from fu = 0.2 at the top to 0.8 at the bottom.
        // Lit panes have returned already and show none.
        if (MathF.Abs(fu - fv * 0.6f - 0.2f) < 0.06f) c = Color.Lerp(c, Color.White, 0.35f);
        return c * (0.97f + 0.06f * Hash(x, y, 77));
    }

    /// <summary>
    /// Uses salt, salt + 1 and salt + 2 for grain, patches and pale stones, so salts of unrelated
    /// patterns should keep clear of all three.
    /// </summary>
    private static Color AsphaltAt(int x, int y, int salt)
    {
        float n = 0.55f * Hash(x, y, salt) + 0.45f * Smooth(x, y, 16, salt + 1);
        var c = Color.Lerp(Color.Hex("#44454C"), Color.Hex("#5A5B62"), n);
        if (Hash(x, y, salt + 2) > 0.985f) c = Color.Hex("#6E6F75");
        return c;
    }

    /// <summary>
    /// About 12 percent of the pixels are blended halfway to a road grey, as if chipped; the rest
    /// keep 95 to 100 percent of the paint's brightness.
    /// </summary>
    private static Color Worn(Color paint, int x, int y) =>
        Hash(x, y, 99) > 0.88f ? Color.Lerp(paint, Color.Hex("#55565C"), 0.5f) : paint * (0.95f + 0.05f * Hash(x, y, 98));

    private static void Paint(Texture t, Func<int, int, Color> colorAt)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, colorAt(x, y));
        t.MarkChanged();
    }

    /// A repeatable pseudo-random value in 0..1 for a pixel.
    public static float Hash(int x, int y, int salt)
    {
        // The mixing relies on products wrapping at 32 bits, which would throw in a checked build
        // without this.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Only 24 bits are kept because a float holds them exactly; the result can be 0 but
            // never reaches 1.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// Value noise with the given cell size that wraps on a 128-pixel repeat, so textures tile.
    private static float Smooth(int x, int y, int cell, int salt)
    {
        // The cell must divide 128 evenly for the wrap to meet; above 128 the period is zero and
        // the remainder below throws.
        int period = 128 / cell;
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Easing the fractions flattens the slope at cell borders, which would otherwise show as
        // creases.
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        // Wraps lattice indices, negative ones too. With cell 16, pixel 127 blends points 7 and 8,
        // and 8 becomes 0, the point where the next repeat starts.
        float H(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, salt);
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }
}
