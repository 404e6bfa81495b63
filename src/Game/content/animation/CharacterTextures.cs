using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// Where each part of the body takes its colour from in the body texture.
public enum BodyRegion { Torso, Sleeve, Forearm, Glove, Belt, Trousers, Shin, Shoe, Skin, Sole }

/// Where each part of the head takes its colour from in the head texture.
public enum HeadRegion { Skin, Hair, Eye, Lips, Mask, Lens }

/// The body and head textures: small colour atlases, one cell per region, so a segment's texture coordinates point
/// at its region's cell and swapping the texture re-dresses the whole character.
public static class CharacterTextures
{
    private const int Cells = 4, CellSize = 4, Size = Cells * CellSize;

    public static Vector2 Uv(BodyRegion region) => CellCentre((int)region);
    public static Vector2 Uv(HeadRegion region) => CellCentre((int)region);

    private static Vector2 CellCentre(int cell) =>
        new(((cell % Cells) + 0.5f) / Cells, ((cell / Cells) + 0.5f) / Cells);

    public static Texture Body(CharacterLook look, string name = "body")
    {
        var t = New(name);
        Fill(t, (int)BodyRegion.Torso, look.torso);
        Fill(t, (int)BodyRegion.Sleeve, look.sleeves);
        Fill(t, (int)BodyRegion.Forearm, look.forearms);
        Fill(t, (int)BodyRegion.Glove, look.gloves);
        Fill(t, (int)BodyRegion.Belt, look.belt);
        Fill(t, (int)BodyRegion.Trousers, look.trousers);
        Fill(t, (int)BodyRegion.Shin, look.shins);
        Fill(t, (int)BodyRegion.Shoe, look.shoes);
        Fill(t, (int)BodyRegion.Skin, look.skin);
        Fill(t, (int)BodyRegion.Sole, Color.Lerp(look.shoes, Color.White, 0.5f));
        t.MarkChanged();
        return t;
    }

    public static Texture Head(CharacterLook look, string name = "head")
    {
        var t = New(name);
        bool masked = look.mask.A > 0f;
        Fill(t, (int)HeadRegion.Skin, masked ? look.mask : look.skin);
        Fill(t, (int)HeadRegion.Hair, masked ? look.mask : look.hair);
        Fill(t, (int)HeadRegion.Eye, look.eyes);
        Fill(t, (int)HeadRegion.Lips, masked ? look.mask : look.lips);
        Fill(t, (int)HeadRegion.Mask, masked ? look.mask : look.skin);
        Fill(t, (int)HeadRegion.Lens, masked ? look.eyes : look.eyes);
        t.MarkChanged();
        return t;
    }

    private static Texture New(string name) => new(name, Size, Size) { Filter = TextureFilter.Point, Mipmaps = false, Repeat = false };

    private static void Fill(Texture t, int cell, Color c) =>
        t.FillRect((cell % Cells) * CellSize, (cell / Cells) * CellSize, CellSize, CellSize, c);
}
