/*
 * Builds one CityLayout by passing it through a fixed run of steps, with Index called last.
 * PlanBlocks has to come before FillBlock, because FillBlock branches on the Kind and Landmark
 * that PlanBlocks sets. A single Random goes from PlanBlocks through FillBlock to
 * AddStreetFurniture, so the number and order of draws is part of the result: one extra draw
 * shifts all that follows. The outcome is plain data, which CityGeometry later turns into meshes.
 */
using System.Numerics;
using Skyline.Platform;
using static Skyline.Game.Content.City.CityDimensions;

namespace Skyline.Game.Content.City;

/// Generates the city as data from a seed: the same seed always gives the same city. The street grid is fixed
/// (so the landmarks sit where the player learns them); the seed varies which blocks are parks and plazas, how each
/// block is cut into buildings, their heights, styles and paint, and where furniture stands.
public static partial class CityGenerator
{
    public const int DefaultSeed = 20260;

    /// The landmark blocks, each with the side of its lot the front door faces.
    private static readonly (int Column, int Row, BuildingKind Kind, Side Front)[] Landmarks =
    [
        (3, 2, BuildingKind.Bank, Side.West),
        (2, 3, BuildingKind.Casino, Side.East),
        (3, 3, BuildingKind.BarberShop, Side.North),
    ];

    private enum Side { West, East, North, South }

    public static CityLayout Generate(int seed = DefaultSeed)
    {
        var random = new Random(seed);
        var city = new CityLayout { Seed = seed };
        AddStreets(city);
        PlanBlocks(city, random);
        foreach (var block in city.Blocks) FillBlock(city, block, random);
        AddOuterRing(city);
        AddRoutes(city);
        AddWalkPaths(city);
        AddZebras(city);
        AddStreetFurniture(city, random);
        AddStartAndMission(city);
        city.Index();
        return city;
    }

    /// Streets, intersections and zebra stripes.
    private static void AddStreets(CityLayout city)
    {
        // A row of Blocks blocks is bounded by Blocks + 1 street lines, hence the <= here and in
        // the loop over lines below.
        for (int i = 0; i <= Blocks; i++)
            for (int j = 0; j <= Blocks; j++)
                city.Surfaces.Add(new(SurfaceKind.Intersection, GroundRect.FromCenter(Line(i), Line(j), 2 * RoadHalfWidth, 2 * RoadHalfWidth), 0f));
        for (int line = 0; line <= Blocks; line++)
            for (int s = 0; s < Blocks; s++)
            {
                // a and b are where the street leaves one intersection square and meets the next,
                // so road and intersection share an edge without overlapping; c is the street's
                // centre line.
                float a = Line(s) + RoadHalfWidth, b = Line(s + 1) - RoadHalfWidth, c = Line(line);
                // Streets along X, then along Z.
                city.Surfaces.Add(new(SurfaceKind.Road, new GroundRect(a, c - RoadHalfWidth, b, c + RoadHalfWidth), 0f));
                city.Surfaces.Add(new(SurfaceKind.Road, new GroundRect(c - RoadHalfWidth, a, c + RoadHalfWidth, b), 0f));
                // A crossing strip 4 metres long lies at each end of the street.
                // CityGeometry.AddStreets shortens the lane markings by the same 4 metres, so the
                // two numbers must change together.
                foreach (var (near, far) in new[] { (a, a + 4f), (b - 4f, b) })
                {
                    var alongX = new GroundRect(near, c - RoadHalfWidth, far, c + RoadHalfWidth);
                    var alongZ = new GroundRect(c - RoadHalfWidth, near, c + RoadHalfWidth, far);
                    city.ZebraStripes.Add(alongX);
                    city.ZebraStripes.Add(alongZ);
                    // These overlap the Road surfaces added above. CityGeometry draws nothing for
                    // the Crossing kind; the visible stripes come from ZebraStripes.
                    city.Surfaces.Add(new(SurfaceKind.Crossing, alongX, 0f));
                    city.Surfaces.Add(new(SurfaceKind.Crossing, alongZ, 0f));
                }
            }
    }

    private static void PlanBlocks(CityLayout city, Random random)
    {
        // Rows outside, columns inside: BlockAt computes its index from this order.
        for (int r = 0; r < Blocks; r++)
            for (int c = 0; c < Blocks; c++)
                city.Blocks.Add(new BlockPlan
                {
                    Column = c,
                    Row = r,
                    Outer = new GroundRect(Line(c) + RoadHalfWidth, Line(r) + RoadHalfWidth, Line(c + 1) - RoadHalfWidth, Line(r + 1) - RoadHalfWidth),
                });
        // Landmarks are marked first so that the free list below leaves them out and they can't
        // become a park or plaza.
        foreach (var (col, row, kind, _) in Landmarks) BlockAt(city, col, row).Landmark = kind;

        var free = new List<BlockPlan>();
        foreach (var b in city.Blocks)
            if (b.Landmark == BuildingKind.Ordinary) free.Add(b);

        // The mission plaza lies a walk away from the start, never at the very edge of the city.
        var missionCandidates = free.FindAll(b => Math.Max(Math.Abs(b.Column - 2.5f), Math.Abs(b.Row - 2.5f)) is > 1f and < 2.5f);
        // Columns and rows are whole numbers, so distances from 2.5 are 0.5, 1.5, 2.5 and so on,
        // and only 1.5 passes the filter: the ring around the middle four blocks. The grid must
        // contain that ring, since an empty list has nothing to pick.
        var mission = missionCandidates[random.Next(missionCandidates.Count)];
        mission.Kind = BlockKind.Plaza;
        mission.HasMissionSite = true;
        // Taken out of the list so the loop below can't turn the mission plaza into a park.
        free.Remove(mission);

        // One more plaza and three parks; removing each pick keeps a block from being drawn twice.
        for (int n = 0; n < 4; n++)
        {
            var b = free[random.Next(free.Count)];
            b.Kind = n == 0 ? BlockKind.Plaza : BlockKind.Park;
            free.Remove(b);
        }
    }

    private static BlockPlan BlockAt(CityLayout city, int column, int row) => city.Blocks[row * Blocks + column];

    private static void FillBlock(CityLayout city, BlockPlan block, Random random)
    {
        var o = block.Outer;
        var lot = block.Lot;
        float k = KerbHeight;
        // The first two strips run the full width of the block and the other two only between
        // them, so each corner is paved once.
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(o.MinX, o.MinZ, o.MaxX, lot.MinZ), k));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(o.MinX, lot.MaxZ, o.MaxX, o.MaxZ), k));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(o.MinX, lot.MinZ, lot.MinX, lot.MaxZ), k));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(lot.MaxX, lot.MinZ, o.MaxX, lot.MaxZ), k));

        switch (block.Kind)
        {
            case BlockKind.Park:
                city.Surfaces.Add(new(SurfaceKind.Park, lot, k));
                FillPark(city, block, random);
                return;
            case BlockKind.Plaza:
                city.Surfaces.Add(new(SurfaceKind.Plaza, lot, k));
                FillPlaza(city, block, random);
                return;
        }

        city.Surfaces.Add(new(SurfaceKind.Lot, lot, k));
        GroundRect? reserved = null;
        if (block.Landmark != BuildingKind.Ordinary)
        {
            // The lookup is by Kind, so each kind may stand in Landmarks once; a second entry
            // would get the first one's side.
            var front = Array.Find(Landmarks, l => l.Kind == block.Landmark).Front;
            reserved = AddLandmark(city, block, front);
        }
        AddOrdinaryBuildings(city, block, reserved, random);
    }

    private static void AddOrdinaryBuildings(CityLayout city, BlockPlan block, GroundRect? reserved, Random random)
    {
        var lot = block.Lot;
        // Two or three parts each way give four to nine parcels.
        float[] xs = Cuts(lot.MinX, lot.MaxX, random);
        float[] zs = Cuts(lot.MinZ, lot.MaxZ, random);
        var center = block.Outer.Center;
        // 1 at the origin, falling to 0 at 300 metres along the farther axis; Center.Y holds the Z
        // coordinate. The height limit thus runs from 120 in the middle to 22 at the rim, and is
        // about 68 at 150 metres.
        float centrality = 1f - Math.Clamp(MathF.Max(MathF.Abs(center.X), MathF.Abs(center.Y)) / 300f, 0f, 1f);
        float tallest = 22f + 98f * MathF.Pow(centrality, 1.1f);

        for (int i = 0; i < xs.Length - 1; i++)
            for (int j = 0; j < zs.Length - 1; j++)
            {
                // True only for the middle parcel of a three by three cut, which stays empty half
                // the time.
                bool inner = i > 0 && i < xs.Length - 2 && j > 0 && j < zs.Length - 2;
                if (inner && random.NextDouble() < 0.5) continue;
                var parcel = new GroundRect(xs[i], zs[j], xs[i + 1], zs[j + 1]).Inset(1f);
                if (reserved is { } r && parcel.Overlaps(r))
                {
                    // What is left beside the landmark must measure at least 8 metres both ways,
                    // or the parcel is dropped.
                    parcel = Trim(parcel, r);
                    if (parcel.Width < 8f || parcel.Depth < 8f) continue;
                }
                float t = (float)random.NextDouble();
                // Squaring t favours low buildings: with a limit of 120, t = 0.5 gives 8 + 112 *
                // 0.25 = 36.
                float height = 8f + (tallest - 8f) * t * t;
                if (random.NextDouble() < 0.15 * centrality) height = tallest;
                // Snaps to whole steps of 3.5 plus 1. Both limits lie on that scale: 2 steps give
                // 8 and 34 steps give 120.
                height = Math.Clamp(MathF.Round(height / 3.5f) * 3.5f + 1f, 8f, 120f);
                double pick = random.NextDouble();
                // Above 40 metres, styles 0, 2 and 1 get 40, 35 and 25 percent; below, 15, 30 and
                // 55.
                int style = height > 40f ? (pick < 0.4 ? 0 : pick < 0.75 ? 2 : 1) : (pick < 0.15 ? 0 : pick < 0.45 ? 2 : 1);
                // The initialisers draw in written order, so moving Tint or SetbackFraction
                // changes the city. Only buildings above 45 metres draw for a setback, which takes
                // 20 to 35 percent of the height.
                city.Buildings.Add(new BuildingPlan
                {
                    Footprint = parcel,
                    Height = height,
                    Style = style,
                    Tint = CityPalette.Walls[random.Next(CityPalette.Walls.Length)],
                    SetbackFraction = height > 45f && random.NextDouble() < 0.6 ? 0.2f + 0.15f * (float)random.NextDouble() : 0f,
                });
            }
    }

    /// Cuts an edge of a lot into two or three parcels of irregular widths.
    private static float[] Cuts(float min, float max, Random random)
    {
        int parts = random.NextDouble() < 0.45 ? 2 : 3;
        var cuts = new float[parts + 1];
        cuts[0] = min;
        cuts[parts] = max;
        float span = max - min;
        for (int p = 1; p < parts; p++)
        {
            float even = min + span * p / parts;
            // Moves the cut by at most a quarter of an even part. A span of 60 in three parts cuts
            // near 20 and 40, each off by up to 5, so no part is narrower than 10 and the cuts
            // stay in ascending order.
            cuts[p] = even + ((float)random.NextDouble() - 0.5f) * span / parts * 0.5f;
        }
        return cuts;
    }

    /// The largest part of a parcel that stays clear of a reserved rectangle.
    private static GroundRect Trim(GroundRect p, GroundRect r)
    {
        var options = new[]
        {
            p with { MaxX = MathF.Min(p.MaxX, r.MinX - 1f) },
            p with { MinX = MathF.Max(p.MinX, r.MaxX + 1f) },
            p with { MaxZ = MathF.Min(p.MaxZ, r.MinZ - 1f) },
            p with { MinZ = MathF.Max(p.MinZ, r.MaxZ + 1f) },
        };
        // An empty rectangle that survives if no option fits; the caller's 8 metre test then drops
        // the parcel.
        var best = new GroundRect(0, 0, 0, 0);
        foreach (var o in options)
            if (o.Width > 0 && o.Depth > 0 && !o.Overlaps(r) && o.Width * o.Depth > best.Width * best.Depth) best = o;
        return best;
    }

    /// Yaw (degrees) that turns forward (-Z) to face a ground direction.
    internal static float YawFacing(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathX.Rad2Deg;
}
