/*
 * Holds the city's colours as shared constants, each parsed once from its hex string when the
 * class is initialised. Mesh code reads them directly or scales them, as the quay does with Stone.
 * The city map keeps its own colours, so a change here doesn't reach it.
 */
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// The city's colours: warm, sunlit pastels for walls, saturated accents for landmarks and signs.
public static class CityPalette
{
    /// Wall tints multiplied over the facade textures; kept light so windows stay glassy.
    public static readonly Color[] Walls =
    [
        Color.Hex("#F4E1C1"), Color.Hex("#F2C9A0"), Color.Hex("#E8A987"), Color.Hex("#F0D9A8"), Color.Hex("#CFE0C8"),
        Color.Hex("#BFD9DC"), Color.Hex("#F1C7C1"), Color.Hex("#E3E0D8"), Color.Hex("#D9B99B"), Color.Hex("#C9D3E6"),
    ];

    /// <summary>
    /// The three landmark colours stay out of Walls, so an index into that array (0 to 9) can't
    /// give an ordinary building one of them.
    /// </summary>
    public static readonly Color BankStone = Color.Hex("#EFE6D2");
    public static readonly Color CasinoWall = Color.Hex("#E7B8F0");
    public static readonly Color BarberWall = Color.Hex("#F6F0E6");

    public static readonly Color Asphalt = Color.Hex("#4A4B52");
    public static readonly Color LaneWhite = Color.Hex("#F2EFE6");
    public static readonly Color LaneYellow = Color.Hex("#F2C14E");
    public static readonly Color Paving = Color.Hex("#D8CFC0");
    public static readonly Color PlazaTile = Color.Hex("#E0B58F");
    public static readonly Color Grass = Color.Hex("#86B360");
    public static readonly Color Leaves = Color.Hex("#5E9E4A");
    public static readonly Color LeavesAutumn = Color.Hex("#D9A441");
    public static readonly Color Trunk = Color.Hex("#7A5236");
    public static readonly Color Metal = Color.Hex("#3A4250");
    public static readonly Color IronRail = Color.Hex("#2E3440");
    public static readonly Color Wood = Color.Hex("#A8713F");
    public static readonly Color PhoneRed = Color.Hex("#D9453B");
    public static readonly Color SignBlue = Color.Hex("#2F6DB5");
    public static readonly Color LampGlow = Color.Hex("#FFE7A8");
    public static readonly Color Water = Color.Hex("#5FB6D9");
    /// <summary>
    /// The quay's coping takes this as it is and the wall below it takes it times 0.8, so changing
    /// it shifts both together.
    /// </summary>
    public static readonly Color Stone = Color.Hex("#C9BBA5");
    /// <summary>
    /// Same value as CityMap.MissionMark, 242, 182, 50, but a separate copy: edit both to keep them
    /// matching.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#F2B632");
    public static readonly Color Neon = Color.Hex("#FF4FA3");
    /// <summary>
    /// The four awning colours are separate fields, so code must pick one by name, not by index.
    /// </summary>
    public static readonly Color Awnings0 = Color.Hex("#D9534F");
    public static readonly Color Awnings1 = Color.Hex("#3C8D7E");
    public static readonly Color Awnings2 = Color.Hex("#E8A33D");
    public static readonly Color Awnings3 = Color.Hex("#4D6CB3");
}
