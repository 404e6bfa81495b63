using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// An axis-aligned rectangle on the ground plane (X and Z).
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public static GroundRect FromCenter(float x, float z, float width, float depth) =>
        new(x - width / 2, z - depth / 2, x + width / 2, z + depth / 2);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Overlaps(GroundRect o) => MinX < o.MaxX && MaxX > o.MinX && MinZ < o.MaxZ && MaxZ > o.MinZ;
    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
}

/// What the ground is at a place; the navigation mesh takes its areas from these.
public enum SurfaceKind
{
    None,
    Road,
    Intersection,
    Crossing,
    Pavement,
    Plaza,
    Park,
    /// Inside a building block, behind the pavement (courtyards and the ground under buildings).
    Lot,
}

/// One flat piece of ground: its kind, extent and the height of its top.
public readonly record struct SurfaceArea(SurfaceKind Kind, GroundRect Rect, float Height);

public enum BuildingKind { Ordinary, Bank, BarberShop, Casino }

/// A building: footprint, height, facade style and paint; colliders and the climbable surfaces come from these.
public sealed class BuildingPlan
{
    public required GroundRect Footprint { get; init; }
    public required float Height { get; init; }
    public BuildingKind Kind { get; init; }
    /// Index of the facade texture.
    public int Style { get; init; }
    public Color Tint { get; init; } = Color.White;
    /// A narrower top storey set back from the edges (0 for none), as a fraction of the height.
    public float SetbackFraction { get; init; }
    public float Base { get; init; } = CityDimensions.KerbHeight;
    /// Outward direction of the front with the door (landmarks only).
    public Vector3 Front { get; init; }
}

public enum BlockKind { Buildings, Park, Plaza }

/// One city block between four streets.
public sealed class BlockPlan
{
    public required int Column { get; init; }
    public required int Row { get; init; }
    /// The block inside the kerbs, pavement included.
    public required GroundRect Outer { get; init; }
    /// The block inside its pavement ring.
    public GroundRect Lot => Outer.Inset(CityDimensions.PavementWidth);
    public BlockKind Kind { get; set; }
    public BuildingKind Landmark { get; set; }
    public bool HasMissionSite { get; set; }
}

/// A looping lane: vehicles drive from point to point and wrap from the last back to the first.
public sealed class RoutePlan
{
    public required string Name { get; init; }
    public List<Vector3> Points { get; } = [];
}

/// A stretch of road between two intersections and the route waypoints on it where traffic may be placed.
public sealed class StretchPlan
{
    public required Vector3 Center { get; init; }
    public List<(int Route, int Waypoint)> SpawnWaypoints { get; } = [];
}

/// A walkers' path: its root position, its waypoints and how walkers treat its ends.
public sealed class WalkPathPlan
{
    public required string Name { get; init; }
    public required Vector3 Root { get; init; }
    public List<Vector3> Points { get; } = [];
    public bool Loops { get; init; }
    public bool ZebraApproach { get; init; }
}

/// One zebra crossing, walked one way: a look point over the middle of the road facing across (its look area
/// reaches both kerbs, so it takes walkers in at one end and releases them at the other), the crossing path (an
/// index into the crossing paths) and the waypoint of the far-side pavement path where walkers continue.
public sealed class ZebraPlan
{
    public required Vector3 Position { get; init; }
    public required Vector3 Forward { get; init; }
    public required int CrossingPath { get; init; }
    public required int FarPath { get; init; }
    public required int FarWaypoint { get; init; }
}

/// Breakable street furniture; Tag is one of the furniture tags.
public readonly record struct FurniturePlan(string Tag, Vector3 Position, float Yaw);

public enum PropKind { Lamp, Tree, Bench, Fountain, Bush }

/// Decoration that never moves; it goes into the batched chunk meshes.
public readonly record struct PropPlan(PropKind Kind, Vector3 Position, float Yaw, float Scale);

/// A named pose the game looks up (entry and exit points, the start, the mission's points).
public readonly record struct MarkerPlan(string Name, Vector3 Position, float Yaw, float Pitch = 0f);

/// A door of an enterable building: the trigger volume in front of it and the scene it leads to. Size is in the
/// volume's own axes: X across the door, Y up, Z out from it (Yaw turns forward to face out).
public readonly record struct DoorPlan(string Name, string SceneName, Vector3 Center, Vector3 Size, float Yaw);

/// Sizes of the street grid (metres).
public static class CityDimensions
{
    public const int Blocks = 6;
    public const float BlockPitch = 100f;
    public const float LaneWidth = 3.5f;
    public const float RoadHalfWidth = 2 * LaneWidth;
    public const float PavementWidth = 4f;
    public const float KerbHeight = 0.15f;
    /// Distance of a zebra crossing's stripes from the centre of its intersection, near and far edge.
    public const float ZebraNear = RoadHalfWidth;
    public const float ZebraFar = RoadHalfWidth + 4f;
    /// The city's streets run from -Extent to +Extent on both axes.
    public const float Extent = Blocks * BlockPitch / 2f;
    /// The pavement ring outside the outermost streets ends here.
    public const float OuterEdge = Extent + RoadHalfWidth + PavementWidth + 2f;

    /// Centre line of street i (0 to Blocks) on either axis.
    public static float Line(int i) => (i - Blocks / 2) * BlockPitch;
}

/// The generated city as plain data: its ground areas, buildings, traffic routes, walking paths, crossings,
/// furniture, props and named places. The scene builder, the physics colliders and the navigation mesh all read it.
public sealed class CityLayout
{
    private const float BucketSize = 25f;
    private readonly Dictionary<(int, int), List<int>> surfaceBuckets = [];
    private readonly Dictionary<(int, int), List<int>> buildingBuckets = [];

    public required int Seed { get; init; }
    public List<SurfaceArea> Surfaces { get; } = [];
    public List<BlockPlan> Blocks { get; } = [];
    public List<BuildingPlan> Buildings { get; } = [];
    public List<RoutePlan> Routes { get; } = [];
    public List<StretchPlan> Stretches { get; } = [];
    public List<WalkPathPlan> WalkPaths { get; } = [];
    public List<WalkPathPlan> CrossingPaths { get; } = [];
    public List<ZebraPlan> Zebras { get; } = [];
    /// The striped areas of the zebra crossings.
    public List<GroundRect> ZebraStripes { get; } = [];
    public List<FurniturePlan> Furniture { get; } = [];
    public List<PropPlan> Props { get; } = [];
    public List<MarkerPlan> Markers { get; } = [];
    /// Street skateboards lying about, ready to ride.
    public List<MarkerPlan> Skateboards { get; } = [];
    /// The save-the-girl site's own points (the girl, the gangsters, the hero's stand, the camera poses).
    public List<MarkerPlan> MissionPoints { get; } = [];
    /// The trigger volume that starts the mission.
    public DoorPlan MissionTrigger { get; set; }
    /// Paved walks through parks and round plaza planters (drawn paved; walkable like the park around them).
    public List<GroundRect> FootPaths { get; } = [];
    /// Planting beds and lawns inside plazas.
    public List<GroundRect> Planters { get; } = [];
    public List<DoorPlan> Doors { get; } = [];

    public MarkerPlan Marker(string name)
    {
        foreach (var m in Markers)
            if (m.Name == name) return m;
        throw new KeyNotFoundException($"The city has no marker {name}.");
    }

    /// Call once all areas and buildings are in, before the queries below.
    public void Index()
    {
        surfaceBuckets.Clear();
        buildingBuckets.Clear();
        for (int i = 0; i < Surfaces.Count; i++) AddToBuckets(surfaceBuckets, Surfaces[i].Rect, i);
        for (int i = 0; i < Buildings.Count; i++) AddToBuckets(buildingBuckets, Buildings[i].Footprint, i);
    }

    /// The surface at a ground point; where areas overlap the more specific one wins (a crossing over a road).
    public SurfaceKind SurfaceAt(float x, float z)
    {
        if (!surfaceBuckets.TryGetValue(Bucket(x, z), out var list)) return SurfaceKind.None;
        var best = SurfaceKind.None;
        foreach (int i in list)
        {
            var s = Surfaces[i];
            if (s.Rect.Contains(x, z) && Priority(s.Kind) > Priority(best)) best = s.Kind;
        }
        return best;
    }

    public static bool IsDriveable(SurfaceKind kind) => kind is SurfaceKind.Road or SurfaceKind.Intersection or SurfaceKind.Crossing;

    public static bool IsPedestrianArea(SurfaceKind kind) =>
        kind is SurfaceKind.Pavement or SurfaceKind.Crossing or SurfaceKind.Plaza or SurfaceKind.Park;

    /// The building whose footprint holds the point, or null.
    public BuildingPlan? BuildingAt(float x, float z)
    {
        if (!buildingBuckets.TryGetValue(Bucket(x, z), out var list)) return null;
        foreach (int i in list)
            if (Buildings[i].Footprint.Contains(x, z)) return Buildings[i];
        return null;
    }

    /// Whether a person can stand here: any open ground (streets included) that no building covers.
    public bool IsWalkable(float x, float z)
    {
        var kind = SurfaceAt(x, z);
        if (kind == SurfaceKind.None) return false;
        return BuildingAt(x, z) is null;
    }

    private static int Priority(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Crossing => 6,
        SurfaceKind.Intersection => 5,
        SurfaceKind.Road => 4,
        SurfaceKind.Pavement => 3,
        SurfaceKind.Plaza or SurfaceKind.Park => 2,
        SurfaceKind.Lot => 1,
        _ => 0,
    };

    private static (int, int) Bucket(float x, float z) => ((int)MathF.Floor(x / BucketSize), (int)MathF.Floor(z / BucketSize));

    private static void AddToBuckets(Dictionary<(int, int), List<int>> buckets, GroundRect r, int index)
    {
        var (x0, z0) = Bucket(r.MinX, r.MinZ);
        var (x1, z1) = Bucket(r.MaxX, r.MaxZ);
        for (int bx = x0; bx <= x1; bx++)
            for (int bz = z0; bz <= z1; bz++)
            {
                if (!buckets.TryGetValue((bx, bz), out var list)) buckets[(bx, bz)] = list = [];
                list.Add(index);
            }
    }
}
