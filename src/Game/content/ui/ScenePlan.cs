using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Content.UI;

/// Paints a top-down plan of whatever stands in a scene, for a minimap outside the city: one ray straight down per
/// pixel, coloured by the height it meets (road, pavement, low things, buildings shaded by height), in the city
/// map's colours. Indoors the rays start under the ceiling: a point there inside something solid is wall, and
/// below it floor and furniture. Row 0 is the -Z edge, column 0 the -X edge, as on the city map.
public static class ScenePlan
{
    public static readonly Color Background = Color.Hex("#3C4A5E");
    private const float RayTop = 80f;
    private static readonly List<Collider> inside = [];

    public static Texture Paint(float halfSpan, int size, IReadOnlyList<(Vector3 At, Color Mark)>? marks = null, float? ceiling = null)
    {
        var t = new Texture("scene plan", size, size) { Mipmaps = false, Repeat = false };
        float span = 2f * halfSpan;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = -halfSpan + (px + 0.5f) / size * span, z = -halfSpan + (py + 0.5f) / size * span;
                t.SetPixel(px, py, ceiling is { } top ? IndoorColourAt(x, z, top) : ColourAt(x, z));
            }
        if (marks is not null)
            foreach (var (at, mark) in marks)
                CityMap.Dot(t, (int)((at.X + halfSpan) / span * size), (int)((at.Z + halfSpan) / span * size), Math.Max(3, size / 60), 1, mark);
        t.MarkChanged();
        return t;
    }

    private static Color ColourAt(float x, float z)
    {
        if (!Physics.Raycast(new Vector3(x, RayTop, z), -Vector3.UnitY, out var hit, RayTop + 5f)) return Background;
        float h = hit.Point.Y;
        if (h < 0.08f) return CityMap.Road;
        if (h < 0.4f) return CityMap.Pavement;
        if (h < 2.5f) return Color.Hex("#9DB383");
        return Color.Lerp(CityMap.LowBuilding, CityMap.TallBuilding, Math.Clamp(h / 40f, 0f, 1f));
    }

    private static Color IndoorColourAt(float x, float z, float top)
    {
        var from = new Vector3(x, top, z);
        if (Physics.OverlapSphere(from, 0.05f, Physics.DefaultRayLayers, inside) > 0)
        {
            inside.Clear();
            return CityMap.LowBuilding;
        }
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, top + 5f)) return Background;
        return hit.Point.Y < 0.3f ? Color.Hex("#8C8A94") : CityMap.TallBuilding;
    }
}

/// Paints the scene's plan once everything in it has come to life (its colliders are in the world from the first
/// frame) and puts it under the play screen's minimap and on its full-screen map.
public sealed class ScenePlanPicture : Behaviour
{
    public GameHud? hud;
    /// Metres each way from the middle of the scene.
    public float halfSpan = 100f;
    public int size = 192;
    /// Indoors: the height the rays start from, under the ceiling.
    public float? ceiling;
    /// How many metres the minimap's window shows each way from the player.
    public float minimapReach = 40f;
    public (Vector3 At, Color Mark)[] marks = [];
    public Texture? picture;

    protected override void OnFirstFrame()
    {
        picture = ScenePlan.Paint(halfSpan, size, marks, ceiling);
        if (!hud.Exists()) return;
        hud.ShowCityPicture(picture, halfSpan);
        if (hud.miniMapView.Exists()) hud.miniMapView.ShowReach(minimapReach);
    }
}
