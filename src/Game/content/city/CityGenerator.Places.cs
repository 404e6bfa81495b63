/*
 * Fills the special blocks of the layout and the strip round the city. AddLandmark sets a building
 * against one side of its lot, adds its door and markers, and returns the ground it needs.
 * FillPark and FillPlaza add props, planters and fences, using Edges to walk round rectangles, as
 * the street furniture and walk paths also do. AddOuterRing and AddStartAndMission place the outer
 * pavement, the player's start and the mission. FillPlaza and AddStartAndMission share the mission
 * corner's position, so change them together.
 */
using System.Numerics;
using static Skyline.Game.Content.City.CityDimensions;

namespace Skyline.Game.Content.City;

// The landmark buildings with their doors, parks, plazas, the ring round the city, the start and the mission site.
public static partial class CityGenerator
{
    private static GroundRect AddLandmark(CityLayout city, BlockPlan block, Side front)
    {
        // Width runs along the front and depth goes back from it; setback is the gap between the
        // lot's edge and the front wall. The last arm serves every other landmark kind.
        var (width, depth, height, setback, style, tint) = block.Landmark switch
        {
            BuildingKind.Bank => (32f, 22f, 15f, 4f, 3, CityPalette.BankStone),
            BuildingKind.Casino => (40f, 26f, 19f, 3f, 4, CityPalette.CasinoWall),
            _ => (12f, 12f, 8f, 0f, 1, CityPalette.BarberWall),
        };
        var lot = block.Lot;
        var c = lot.Center;
        var (outward, doorX, doorZ) = front switch
        {
            Side.West => (new Vector3(-1, 0, 0), lot.MinX + setback, c.Y),
            Side.East => (new Vector3(1, 0, 0), lot.MaxX - setback, c.Y),
            Side.North => (new Vector3(0, 0, -1), c.X, lot.MinZ + setback),
            _ => (new Vector3(0, 0, 1), c.X, lot.MaxZ - setback),
        };
        var door = new Vector3(doorX, KerbHeight, doorZ);
        var inward = -outward;
        var middle = door + inward * (depth / 2);
        bool alongZ = outward.X != 0;
        // A front facing along X has its width along Z, so the sizes swap. A bank facing west
        // covers 22 in X and 32 in Z, starting 4 inside the lot.
        var footprint = GroundRect.FromCenter(middle.X, middle.Z, alongZ ? depth : width, alongZ ? width : depth);
        city.Buildings.Add(new BuildingPlan
        {
            Footprint = footprint,
            Height = height,
            Kind = block.Landmark,
            Style = style,
            Tint = tint,
            Front = outward,
        });

        var (doorName, scene, enterName, outerName) = block.Landmark switch
        {
            BuildingKind.Bank => ("BankDoor", "Bank", "bankEnterShop", "bankOuterShop"),
            BuildingKind.Casino => ("CasinoDoor", "Casino", "casinoEnterPos", "casinoOuterPos"),
            _ => ("BarberShopDoor", "BarberShop", "barberShopEnterPos", "barberShopOutPos"),
        };
        float doorYaw = YawFacing(outward);
        // The volume's centre is 1.25 up, half its height, so it stands on the pavement. It is 2
        // deep and centred 1 out from the wall, so it reaches from the wall to 2 in front of it.
        city.Doors.Add(new DoorPlan(doorName, scene, door + outward * 1f + new Vector3(0, 1.25f, 0), new(3f, 2.5f, 2f), doorYaw));
        city.Markers.Add(new MarkerPlan(enterName, door + outward * 1.2f, YawFacing(inward)));
        // The minimum of 3.5 keeps this spot beyond the door volume, which ends 2 from the wall.
        // The bank gets 4 + 2.5 = 6.5; the barber shop has no setback, so the minimum applies.
        city.Markers.Add(new MarkerPlan(outerName, door + outward * MathF.Max(setback + 2.5f, 3.5f), doorYaw));

        // The front yard stays open so the door can be seen from the street.
        var yardEnd = door + outward * (setback + 0.5f);
        var yard = GroundRect.FromCenter((door.X + yardEnd.X) / 2, (door.Z + yardEnd.Z) / 2,
            alongZ ? setback + 0.5f : width + 6f, alongZ ? width + 6f : setback + 0.5f);
        var all = footprint;
        all = new GroundRect(MathF.Min(all.MinX, yard.MinX), MathF.Min(all.MinZ, yard.MinZ), MathF.Max(all.MaxX, yard.MaxX), MathF.Max(all.MaxZ, yard.MaxZ));
        // The negative inset grows the area by 2 on each side. For a bank facing west, footprint
        // and yard together are 26.5 by 38, so 30.5 by 42 is returned.
        return all.Inset(-2f);
    }

    private static void FillPark(CityLayout city, BlockPlan block, Random random)
    {
        var lot = block.Lot;
        var c = lot.Center;
        var pathWE = new GroundRect(lot.MinX, c.Y - 1.5f, lot.MaxX, c.Y + 1.5f);
        var pathNS = new GroundRect(c.X - 1.5f, lot.MinZ, c.X + 1.5f, lot.MaxZ);
        city.FootPaths.Add(pathWE);
        city.FootPaths.Add(pathNS);
        // These are 34 attempts, not 34 plants: spots near a walk or the fountain are skipped
        // without a retry. Rejected spots still use up two random draws.
        for (int n = 0; n < 34; n++)
        {
            float x = lot.MinX + 4 + (float)random.NextDouble() * (lot.Width - 8);
            float z = lot.MinZ + 4 + (float)random.NextDouble() * (lot.Depth - 8);
            // The walks are 3 wide, so growing them by 3 keeps plants at least 4.5 from their
            // centre lines.
            if (pathWE.Inset(-3f).Contains(x, z) || pathNS.Inset(-3f).Contains(x, z)) continue;
            // Matches the fountain's offset of 18 below; move both together.
            if (MathF.Abs(x - c.X - 18f) < 5f && MathF.Abs(z - c.Y - 18f) < 5f) continue;
            bool bush = n % 3 == 2;
            city.Props.Add(new PropPlan(bush ? PropKind.Bush : PropKind.Tree, new Vector3(x, KerbHeight, z), (float)random.NextDouble() * 360f,
                0.8f + 0.5f * (float)random.NextDouble()));
        }
        for (int side = 0; side < 4; side++)
        {
            float dx = side < 2 ? (side == 0 ? -9f : 9f) : 0f, dz = side >= 2 ? (side == 2 ? -9f : 9f) : 0f;
            float yaw = side < 2 ? 0f : 90f;
            city.Props.Add(new PropPlan(PropKind.Bench, new Vector3(c.X + dx + (side >= 2 ? 2.6f : 0), KerbHeight, c.Y + dz + (side < 2 ? 2.6f : 0)), yaw, 1f));
        }
        // The fountain sits in a quarter of the lawn, clear of the walks that cross at the middle.
        city.Props.Add(new PropPlan(PropKind.Fountain, new Vector3(c.X + 18f, KerbHeight, c.Y + 18f), 0f, 0.7f));

        // Iron railings round the lawn, open where the walks come in.
        const float segment = 6f;
        foreach (var (a, b) in Edges(lot.Inset(0.4f)))
        {
            var dir = Vector3.Normalize(b - a);
            float length = Vector3.Distance(a, b);
            // Points away from the lawn, given the direction in which Edges goes round.
            float yaw = YawFacing(new Vector3(-dir.Z, 0, dir.X));
            for (float s = segment / 2; s < length; s += segment)
            {
                // Leaves the gap for a walk at the middle of each side. On a 60 m side the pieces
                // at 27 and 33 are dropped, and those at 21 and 39 remain.
                if (MathF.Abs(s - length / 2) < 4f) continue;
                city.Furniture.Add(new FurniturePlan("IronFence", a + dir * s, yaw));
            }
        }
    }

    private static void FillPlaza(CityLayout city, BlockPlan block, Random random)
    {
        var lot = block.Lot;
        var c = lot.Center;
        city.Props.Add(new PropPlan(PropKind.Fountain, new Vector3(c.X, KerbHeight, c.Y), 0f, 1.2f));
        for (int q = 0; q < 4; q++)
        {
            float sx = q % 2 == 0 ? -1 : 1, sz = q < 2 ? -1 : 1;
            var bed = GroundRect.FromCenter(c.X + sx * 22f, c.Y + sz * 22f, 12f, 12f);
            // Quarter q = 3 is where AddStartAndMission puts the girl, also 22 from the centre on
            // both axes, so its bed, tree, fences and bench are left out.
            if (block.HasMissionSite && sx > 0 && sz > 0) continue;
            city.Planters.Add(bed);
            city.Props.Add(new PropPlan(PropKind.Tree, new Vector3(bed.Center.X, KerbHeight, bed.Center.Y), (float)random.NextDouble() * 360f, 1.3f));
            foreach (var (a, b) in Edges(bed))
            {
                var dir = Vector3.Normalize(b - a);
                float yaw = YawFacing(new Vector3(-dir.Z, 0, dir.X));
                // Pieces centred at 3 and 9 split the bed's 12 m edge evenly.
                city.Furniture.Add(new FurniturePlan("WoodFence", a + dir * 3f, yaw));
                city.Furniture.Add(new FurniturePlan("WoodFence", a + dir * 9f, yaw));
            }
            city.Props.Add(new PropPlan(PropKind.Bench, new Vector3(c.X + sx * 10f, KerbHeight, c.Y + sz * 14f), 90f * q, 1f));
        }
        for (int n = 0; n < 8; n++)
        {
            float a = n * MathF.Tau / 8;
            city.Props.Add(new PropPlan(PropKind.Lamp, new Vector3(c.X + MathF.Cos(a) * 12f, KerbHeight, c.Y + MathF.Sin(a) * 12f), 0f, 1f));
        }
    }

    /// The four edges of a rectangle, counter-clockwise seen from above.
    private static IEnumerable<(Vector3, Vector3)> Edges(GroundRect r)
    {
        // Callers turn each edge's direction by 90 degrees to find the inside or outside, so
        // reversing this order would flip fences and street furniture.
        var p0 = new Vector3(r.MinX, KerbHeight, r.MinZ);
        var p1 = new Vector3(r.MinX, KerbHeight, r.MaxZ);
        var p2 = new Vector3(r.MaxX, KerbHeight, r.MaxZ);
        var p3 = new Vector3(r.MaxX, KerbHeight, r.MinZ);
        yield return (p0, p1);
        yield return (p1, p2);
        yield return (p2, p3);
        yield return (p3, p0);
    }

    /// A pavement round the outside of the outermost streets, then a planted verge.
    private static void AddOuterRing(CityLayout city)
    {
        float inner = Extent + RoadHalfWidth, outer = inner + PavementWidth;
        // The first two strips span the full width including the corners, and the other two fit
        // between them, so no pavement overlaps.
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(-outer, -outer, outer, -inner), KerbHeight));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(-outer, inner, outer, outer), KerbHeight));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(-outer, -inner, -inner, inner), KerbHeight));
        city.Surfaces.Add(new(SurfaceKind.Pavement, new GroundRect(inner, -inner, outer, inner), KerbHeight));
        for (float s = -outer + 6f; s < outer; s += 16f)
        {
            float v = outer + 1f;
            // The yaw comes from the position with a different factor per side, which varies the
            // trees without using the Random.
            city.Props.Add(new PropPlan(PropKind.Tree, new Vector3(s, KerbHeight, -v), s * 7f, 1.1f));
            city.Props.Add(new PropPlan(PropKind.Tree, new Vector3(s, KerbHeight, v), s * 5f, 1.1f));
            city.Props.Add(new PropPlan(PropKind.Tree, new Vector3(-v, KerbHeight, s), s * 3f, 1.1f));
            city.Props.Add(new PropPlan(PropKind.Tree, new Vector3(v, KerbHeight, s), s * 11f, 1.1f));
        }
    }

    private static void AddStartAndMission(CityLayout city)
    {
        var start = new Vector3(Line(3) + 9f, KerbHeight, Line(3) + 24f);
        city.Markers.Add(new MarkerPlan("playerStartPos", start, 0f));
        city.Skateboards.Add(new MarkerPlan("Skateboard", start + new Vector3(0.9f, 0, -5f), 20f));
        foreach (var b in city.Blocks)
        {
            if (b.Kind == BlockKind.Buildings) continue;
            var lc = b.Lot.Center;
            city.Skateboards.Add(new MarkerPlan("Skateboard", new Vector3(lc.X - 6.5f, KerbHeight, lc.Y + 1f), 75f));
        }

        // Some block must already have HasMissionSite set; the first one found is used.
        var block = city.Blocks.Find(b => b.HasMissionSite)!;
        var c = block.Lot.Center;
        var girl = new Vector3(c.X + 22f, KerbHeight, c.Y + 22f);
        var towardCentre = Vector3.Normalize(new Vector3(c.X, KerbHeight, c.Y) - girl);
        // Towards the centre is diagonal here, so 11 m moves the hero about 7.8 along each axis,
        // from 22 to about 14.2.
        var stand = girl + towardCentre * 11f;
        city.MissionPoints.Add(new MarkerPlan("savingGirlPos", girl, YawFacing(towardCentre)));
        city.MissionPoints.Add(new MarkerPlan("mainCharStandingPos", stand, YawFacing(-towardCentre)));
        for (int i = 0; i < 4; i++)
        {
            // Fans the four out round 45 degrees, the direction away from the centre, at about -2,
            // 29, 61 and 92 degrees. The girl so stands between them and the hero.
            float a = MathF.PI * 0.25f + (i - 1.5f) * 0.55f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var pos = girl + dir * 8f;
            city.MissionPoints.Add(new MarkerPlan($"GangsterPos{i}", pos, YawFacing(girl - pos)));
        }
        var side = new Vector3(-towardCentre.Z, 0, towardCentre.X);
        // The hero's lines are seen from 4 m in front of him, the gangsters' over his shoulder.
        var camHero = stand - towardCentre * 4f + side * 1.5f + new Vector3(0, 1.7f, 0);
        // Subtracting towardCentre moves towards the girl, which is the way the hero faces.
        city.MissionPoints.Add(new MarkerPlan("camMainCharPos", camHero, YawFacing(stand - camHero), -5f));
        var camEnemy = stand + towardCentre * 2.5f + side * 1.2f + new Vector3(0, 2f, 0);
        city.MissionPoints.Add(new MarkerPlan("camEnemyPos", camEnemy, YawFacing(girl - camEnemy), -5f));
        // Centred 1.5 up, half its height, so the volume stands on the pavement round the hero's
        // spot.
        city.MissionTrigger = new DoorPlan("SaveGirlTrigger", "", stand + new Vector3(0, 1.5f, 0), new Vector3(8f, 3f, 8f), YawFacing(-towardCentre));
        // At 7 from the hero's spot this lies outside the trigger, which reaches 4 that way, so
        // the player still has to walk in.
        city.Markers.Add(new MarkerPlan("saveGirlMissionPos", stand + towardCentre * 7f, YawFacing(-towardCentre)));
    }
}
