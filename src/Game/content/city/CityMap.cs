using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// Paints the top-down map of the city for the full-screen map and the minimap: streets, blocks shaded by building
/// height, parks and plazas, and coloured marks on the bank, barber shop, casino and mission. Row 0 is the city's
/// -Z edge; column 0 its -X edge.
public static class CityMap
{
    public static readonly Color BankMark = Color.Hex("#2F9E5B");
    public static readonly Color BarberMark = Color.Hex("#E0533D");
    public static readonly Color CasinoMark = Color.Hex("#A347D1");
    public static readonly Color MissionMark = Color.Hex("#F2B632");
    public static readonly Color Road = Color.Hex("#5A5C66"), Pavement = Color.Hex("#CFC6B8");
    public static readonly Color LowBuilding = Color.Hex("#E9D8BE"), TallBuilding = Color.Hex("#B59472");

    /// The map spans this many metres each way from the centre.
    public static float HalfSpan => CityDimensions.OuterEdge;

    public static Texture Paint(CityLayout city, int size = 512)
    {
        var t = new Texture("city map", size, size) { Mipmaps = false, Repeat = false };
        float span = 2 * HalfSpan;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = -HalfSpan + (px + 0.5f) / size * span, z = -HalfSpan + (py + 0.5f) / size * span;
                t.SetPixel(px, py, ColorAt(city, x, z));
            }
        foreach (var door in city.Doors)
        {
            var mark = door.SceneName switch { "Bank" => BankMark, "Casino" => CasinoMark, _ => BarberMark };
            Dot(t, door.Center.X, door.Center.Z, 9, mark);
        }
        Dot(t, city.MissionTrigger.Center.X, city.MissionTrigger.Center.Z, 9, MissionMark);
        t.MarkChanged();
        return t;
    }

    /// The pixel of a world point on a map of the given size.
    public static (int X, int Y) ToPixel(float x, float z, int size) =>
        ((int)((x + HalfSpan) / (2 * HalfSpan) * size), (int)((z + HalfSpan) / (2 * HalfSpan) * size));

    private static Color ColorAt(CityLayout city, float x, float z)
    {
        var building = city.BuildingAt(x, z);
        if (building is not null)
            return Color.Lerp(LowBuilding, TallBuilding, Math.Clamp(building.Height / 120f, 0f, 1f));
        return city.SurfaceAt(x, z) switch
        {
            SurfaceKind.Road or SurfaceKind.Intersection => Road,
            SurfaceKind.Crossing => Color.Hex("#8A8C96"),
            SurfaceKind.Pavement => Pavement,
            SurfaceKind.Plaza => Color.Hex("#E6B98F"),
            SurfaceKind.Park => Color.Hex("#8CBF66"),
            SurfaceKind.Lot => Color.Hex("#DCD2C2"),
            _ => Color.Hex("#A9C98A"),
        };
    }

    private static void Dot(Texture t, float x, float z, int radius, Color color)
    {
        var (cx, cy) = ToPixel(x, z, t.Width);
        Dot(t, cx, cy, radius, 2, color);
    }

    /// A filled disc with a white ring round it, clipped to the picture.
    public static void Dot(Texture t, int cx, int cy, int radius, int ring, Color color)
    {
        for (int dy = -radius - ring; dy <= radius + ring; dy++)
            for (int dx = -radius - ring; dx <= radius + ring; dx++)
            {
                int x = cx + dx, y = cy + dy, d2 = dx * dx + dy * dy;
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                if (d2 <= radius * radius) t.SetPixel(x, y, color);
                else if (d2 <= (radius + ring) * (radius + ring)) t.SetPixel(x, y, Color.White);
            }
    }
}
