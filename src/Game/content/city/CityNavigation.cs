using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// Builds the city's navigation mesh from its layout: roads and intersections for cars, zebra crossings for both,
/// pavements, plazas, parks and open lots (less what stands on them) for walkers.
public static class CityNavigation
{
    /// How far walkers keep from buildings, planters and fountains.
    public const float Clearance = 0.3f;

    public static NavMesh Build(CityLayout city)
    {
        var b = new NavMeshBuilder();
        foreach (var s in city.Surfaces)
        {
            var r = ToNav(s.Rect);
            switch (s.Kind)
            {
                case SurfaceKind.Intersection:
                    b.AddRectangle(r, s.Height, NavArea.Road);
                    break;
                case SurfaceKind.Road:
                    // The stretch between its two zebras; the zebras are their own areas.
                    bool alongX = r.Width > r.Depth;
                    var middle = alongX ? r with { MinX = r.MinX + 4f, MaxX = r.MaxX - 4f } : r with { MinZ = r.MinZ + 4f, MaxZ = r.MaxZ - 4f };
                    b.AddRectangle(middle, s.Height, NavArea.Road);
                    break;
                case SurfaceKind.Crossing:
                    b.AddRectangle(r, s.Height, NavArea.Crossing);
                    break;
                case SurfaceKind.Pavement:
                    b.AddRectangle(r, s.Height, NavArea.Walkable);
                    break;
                case SurfaceKind.Lot or SurfaceKind.Plaza or SurfaceKind.Park:
                    b.AddRectangleMinus(r, Obstacles(city, s.Rect), s.Height, NavArea.Walkable, Clearance);
                    break;
            }
        }
        return b.Build();
    }

    private static List<NavRect> Obstacles(CityLayout city, GroundRect area)
    {
        var list = new List<NavRect>();
        foreach (var building in city.Buildings)
            if (building.Footprint.Overlaps(area)) list.Add(ToNav(building.Footprint));
        foreach (var planter in city.Planters)
            if (planter.Overlaps(area)) list.Add(ToNav(planter));
        foreach (var prop in city.Props)
            if (prop.Kind == PropKind.Fountain && area.Contains(prop.Position.X, prop.Position.Z))
                list.Add(NavRect.FromCenter(prop.Position.X, prop.Position.Z, 7.5f * prop.Scale, 7.5f * prop.Scale));
        return list;
    }

    private static NavRect ToNav(GroundRect r) => new(r.MinX, r.MinZ, r.MaxX, r.MaxZ);
}
