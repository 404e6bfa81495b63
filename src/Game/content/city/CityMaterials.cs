/*
 * Builds one array of materials on the first use of All and returns that same array afterwards,
 * with the fixed slots first and one slot per facade style behind them, so a change to a material
 * reaches everything that draws with it.
 */
using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// The city's shared materials, made once per process (their textures take a moment to paint). The slot numbers
/// order the sub-meshes of the batched chunks.
public static class CityMaterials
{
    /// <summary>
    /// Facades take the slots from FacadeFirst up, so a new fixed slot must push FacadeFirst up and
    /// be filled in Create, or its entry stays null.
    /// </summary>
    public const int AsphaltLanes = 0, Asphalt = 1, Zebra = 2, Paving = 3, Plaza = 4, Grass = 5, Roof = 6,
        Storefront = 7, Painted = 8, Glow = 9, Water = 10, FacadeFirst = 11;
    /// <summary>
    /// Style runs from 0 to FacadeStyles - 1: style 2 gives slot 13, and FacadeStyles itself would
    /// equal Count, one past the end.
    /// </summary>
    public static int Facade(int style) => FacadeFirst + style;
    public static int Count => FacadeFirst + ProceduralTextures.FacadeStyles;

    private static Material[]? all;

    /// Every slot's material, indexed by the constants above.
    public static Material[] All => all ??= Create();

    private static Material[] Create()
    {
        var m = new Material[Count];
        m[AsphaltLanes] = Textured("asphalt lanes", ProceduralTextures.AsphaltLanes());
        m[Asphalt] = Textured("asphalt", ProceduralTextures.AsphaltPlain());
        m[Zebra] = Textured("zebra", ProceduralTextures.Zebra());
        m[Paving] = Textured("paving", ProceduralTextures.Paving());
        m[Plaza] = Textured("plaza", ProceduralTextures.PlazaTiles());
        m[Grass] = Textured("grass", ProceduralTextures.Grass());
        m[Roof] = Textured("roof", ProceduralTextures.Roof());
        m[Storefront] = Textured("storefront", ProceduralTextures.Storefront());
        m[Painted] = new Material("painted", Color.White);
        m[Glow] = new Material("glow", Color.White) { Shading = Shading.Unlit, Emission = 1f };
        m[Water] = new Material("water", Color.White) { Emission = 0.25f };
        // Must follow the assignments above, because it sets the flag on materials already in the
        // array.
        foreach (int ground in (int[])[AsphaltLanes, Asphalt, Zebra, Paving, Plaza, Grass, Water]) m[ground].Ground = true;
        for (int s = 0; s < ProceduralTextures.FacadeStyles; s++)
        {
            m[Facade(s)] = Textured($"facade {s}", ProceduralTextures.Facade(s));
            // The single FacadeCells value serves both axes of the grid.
            m[Facade(s)].WindowGrid = new Vector2(ProceduralTextures.FacadeCells);
        }
        return m;
    }

    private static Material Textured(string name, Texture texture) => new(name, Color.White) { Texture = texture, Tiling = Vector2.One };
}
